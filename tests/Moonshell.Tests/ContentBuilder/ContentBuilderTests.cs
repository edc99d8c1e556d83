/*
 * Builds the fixture source, or small broken sources written on the spot, and checks the stored
 * files, manifests, version file, progress reports and errors. xUnit creates a new instance for
 * each test, so output folders are not shared between tests. Packages are found again by hashing
 * their names, and their content is read past a header of seven bytes. A second class checks how
 * the console thins out progress reports.
 */
using System.Text.Json;
using Moonshell.ContentBuilder;
using Moonshell.Engine.Content;
using Moonshell.Net.Files;

namespace Moonshell.Tests.ContentBuilder;

public class ContentBuilderTests : IDisposable
{
    private static readonly string Fixture = Path.Combine(AppContext.BaseDirectory, "Fixtures", "ContentSource");
    private readonly TempFolder _out = TempFolder.Chosen();

    public void Dispose() => _out.Dispose();

    private BuildResult BuildFixture(List<BuildProgress>? steps = null) =>
        Moonshell.ContentBuilder.ContentBuilder.Build(Fixture, _out.Path, steps is null ? null : new SyncProgress(steps));

    /// <summary>
    /// Records reports directly on the reporting thread. The library's Progress&lt;T&gt; posts them
    /// elsewhere, so they could arrive late or out of order and the stage checks would become
    /// unreliable.
    /// </summary>
    private sealed class SyncProgress(List<BuildProgress> steps) : IProgress<BuildProgress>
    {
        public void Report(BuildProgress value) => steps.Add(value);
    }

    /// <summary>
    /// Takes the name without its suffix, because ".dat" is added before hashing. Find gives
    /// positions in the entry list, and the first match is decoded.
    /// </summary>
    private static PackageManifest ReadManifest(string folder, string name)
    {
        using var reader = PackageReader.OpenFile(Path.Combine(folder, filetool.getfilenamemd5(name + ".dat")), filetool.assetoffset);
        return PackageManifest.Decode(reader.ReadBytes(reader.Entries[reader.Find(PackageManifest.AssetName)[0]]));
    }

    [Fact]
    public void Packages_are_stored_under_hashed_names_with_the_header()
    {
        var result = BuildFixture();
        var expected = new[]
        {
            "allzclua_ui.dat", "allzclua_zstart.dat", "icon_all_1000000.dat", "icon_all_1000001.dat",
            "sound.dat", "temp_ab.dat", "temp_un.dat", "ui_common.dat", "ui_main.dat", "uishaders.dat",
        };
        // Sorted by ordinal comparison, so the test fixes which packages exist but not the order
        // in which they were built.
        Assert.Equal(expected, result.Packages.Select(p => p.Name).Order(StringComparer.Ordinal));
        var stored = Directory.GetFiles(result.PackageFolder).Select(Path.GetFileName).ToHashSet();
        foreach (var name in expected)
        {
            // The hash covers the name without its last four characters: for "ui_main.dat" it is
            // taken of "ui_main", and ".dat" is put back after it.
            var file = filetool.getstringmd5(name[..^4]) + ".dat";
            Assert.Contains(file, stored);
            var bytes = File.ReadAllBytes(Path.Combine(result.PackageFolder, file));
            // Seven zero bytes come first, and the package's own mark follows at offset 7, which
            // is why readers must be opened with that offset.
            Assert.Equal(new byte[7], bytes[..7]);
            Assert.Equal("MSPK"u8.ToArray(), bytes[7..11]);
        }
        Assert.Equal(Path.Combine(_out.Path, "d7b82c2d74cf"), result.PackageFolder);
    }

    [Fact]
    public void Folder_rules_decide_packages_and_assets_keep_their_source_paths()
    {
        var result = BuildFixture();
        var byName = result.Packages.ToDictionary(p => p.Name);
        Assert.Equal(["Assets/allzclua/zstart/startup.bytes"], byName["allzclua_zstart.dat"].Assets);
        // The package takes its name from the first folder below allzclua only, so a file deeper
        // down in ui/main still belongs to allzclua_ui.
        Assert.Equal(["Assets/allzclua/ui/main/view.bytes"], byName["allzclua_ui.dat"].Assets);
        // The file in the subfolder "sub" joins the same package and keeps the subfolder in its
        // path. The order is that of the paths, so "sub/" comes before "uigrey".
        Assert.Equal(["Assets/allshader/uishaders/sub/uigreymat.mat", "Assets/allshader/uishaders/uigrey.shader"], byName["uishaders.dat"].Assets);
        Assert.Equal(["Assets/allres/icons/icon_all_1000000.png"], byName["icon_all_1000000.dat"].Assets);
        Assert.Equal(["Assets/allres/ui/common/btn.png"], byName["ui_common.dat"].Assets); // readme.md is not content

        using var reader = PackageReader.OpenFile(byName["ui_main.dat"].StoredFile, 7);
        // One picture yields two entries with the same name, a texture and a sprite, so a name
        // alone does not identify an entry; the kind is needed too.
        Assert.Equal(
            [(AssetKind.Texture, "icon_main"), (AssetKind.Sprite, "icon_main"), (AssetKind.NodeTemplate, "mainwnd")],
            reader.Entries.Select(e => (e.Kind, e.Name)));
        // Position 1 is the sprite only because the entry order was asserted just above.
        var sprite = SpriteSettings.Decode(reader.ReadBytes(reader.Entries[1]));
        Assert.Equal((0f, 0f, 8f, 4f), (sprite.X, sprite.Y, sprite.Width, sprite.Height));
        Assert.Equal(new System.Numerics.Vector4(1, 1, 2, 1), sprite.Border);
        Assert.Equal(50, sprite.PixelsPerUnit);
        // The sprite refers to its texture by full source path, not by the short name the two
        // entries share.
        Assert.Equal("Assets/allres/ui/main/icon_main.png", sprite.Texture);
    }

    [Fact]
    public void Manifests_list_packages_with_their_dependencies()
    {
        var result = BuildFixture();
        var ab = ReadManifest(result.PackageFolder, "temp_ab");
        // The eight content packages are divided between two manifests: six here and the two
        // script packages in temp_un. Neither manifest lists itself.
        Assert.Equal(["icon_all_1000000.dat", "icon_all_1000001.dat", "sound.dat", "ui_common.dat", "ui_main.dat", "uishaders.dat"], ab.GetAllAssetBundles());
        Assert.Equal(["ui_common.dat"], ab.GetDirectDependencies("ui_main.dat"));
        // Equal to the direct dependencies because ui_common depends on nothing, as the next check
        // shows.
        Assert.Equal(["ui_common.dat"], ab.GetAllDependencies("ui_main.dat"));
        Assert.Empty(ab.GetDirectDependencies("ui_common.dat"));

        var un = ReadManifest(result.PackageFolder, "temp_un");
        Assert.Equal(["allzclua_ui.dat", "allzclua_zstart.dat"], un.GetAllAssetBundles());
    }

    [Fact]
    public void Version_file_carries_settings_and_the_script_package_list()
    {
        var result = BuildFixture();
        Assert.Equal(Path.Combine(result.PackageFolder, "z6f00b5c2804cf9f5a727a5367e2f3de"), result.VersionFile);
        var bytes = File.ReadAllBytes(result.VersionFile);
        Assert.Equal(new byte[7], bytes[..7]);
        // The version file has the same header as the packages, so it is not valid JSON until
        // unencry has been applied.
        using var doc = JsonDocument.Parse(filetool.unencry(bytes));
        var root = doc.RootElement;
        Assert.False(root.GetProperty("split").GetBoolean());
        Assert.True(root.GetProperty("canupdate").GetBoolean());
        Assert.Equal("cn", root.GetProperty("lanstr").GetString());
        Assert.Equal(3, root.GetProperty("ver").GetInt32());
        // Each list entry is an array of name, MD5 and size, read by position.
        var lua = root.GetProperty("lualist").EnumerateArray().Select(e => e[0].GetString()!).ToArray();
        Assert.Equal(["allzclua_ui.dat", "allzclua_zstart.dat"], lua);
        var zstart = result.Packages.Single(p => p.Name == "allzclua_zstart.dat");
        // Index 1 is allzclua_zstart by the order asserted above. Its hash and size are those of
        // the stored file, header included, so they can be compared with the file as it lies on
        // disk.
        var entry = root.GetProperty("lualist")[1];
        Assert.Equal(filetool.getfilemd5(zstart.StoredFile), entry[1].GetString());
        Assert.Equal(new FileInfo(zstart.StoredFile).Length, entry[2].GetInt64());
        // The manifest package is itself listed for updating, although it does not appear in its
        // own package list.
        Assert.Contains("temp_ab.dat", root.GetProperty("reslist").EnumerateArray().Select(e => e[0].GetString()));
        // For a source with no sounds to list, the key is left out altogether rather than written
        // as an empty array.
        Assert.False(root.TryGetProperty("audiolist", out _));
    }

    [Fact]
    public void Raw_files_are_copied_and_progress_reaches_every_stage()
    {
        var steps = new List<BuildProgress>();
        var result = BuildFixture(steps);
        Assert.Equal("mavomove", File.ReadAllText(Path.Combine(result.PackageFolder, "channelcfg.txt")));
        // Distinct keeps the order of first appearance, so this checks the order of the stages as
        // well as their names.
        Assert.Equal(["scan", "package", "manifest", "raw", "version"], steps.Select(s => s.Stage).Distinct());
        var packaging = steps.Where(s => s.Stage == "package").ToList();
        // Eight is the ten stored packages less the two manifests, which have a stage of their
        // own. The total has to be known from the first report on.
        Assert.Equal(8, packaging[^1].Done);
        Assert.All(packaging, s => Assert.Equal(8, s.Total));
    }

    [Fact]
    public void A_rebuild_replaces_the_previous_output()
    {
        BuildFixture();
        // Placed inside the package folder itself, so it can only vanish if the rebuild replaces
        // the folder instead of writing over single files.
        var stale = Path.Combine(_out.Path, "d7b82c2d74cf", "stale.dat");
        File.WriteAllText(stale, "x");
        BuildFixture();
        Assert.False(File.Exists(stale));
    }

    [Fact]
    public void A_failed_build_leaves_the_previous_output_in_place()
    {
        var first = BuildFixture();
        using var src = new TempFolder();
        // A good file beside the broken picture means the build has something valid to package
        // before it fails.
        src.File("Assets/allres/ui/ok/a.txt", "fine");
        src.File("Assets/allres/ui/ok/broken.png", "not a picture");
        Assert.Throws<ContentBuildException>(() => Moonshell.ContentBuilder.ContentBuilder.Build(src.Path, _out.Path));
        Assert.All(first.Packages, p => Assert.True(File.Exists(p.StoredFile)));
        // Besides the old packages surviving, no half-finished folder may be left next to them.
        Assert.Equal(["d7b82c2d74cf"], Directory.GetDirectories(_out.Path).Select(Path.GetFileName));
    }

    /// <summary>
    /// Each row holds the path of the offending file, its content, and a piece of the message that
    /// tells this error from the others.
    /// </summary>
    public static TheoryData<string, string, string> BrokenSources() => new()
    {
        { "Assets/allres/ui/bad/broken.prefab", "{ \"roots\": [ ", "not valid JSON" },
        { "Assets/allres/ui/bad/needs.prefab", "{ \"x\": { \"package\": \"nowhere\", \"asset\": \"a\" } }", "\"nowhere\"" },
        { "Assets/allzclua/loose.bytes", "return 1", "module folder" },
        { "Assets/allres/ui/bad/fake.png", "not a picture", "cannot be decoded" },
        { "Assets/allres/ui/bad/_package.json", "{ \"pakage\": \"x\" }", "unknown key" },
        { "Assets/allres/ui/bad/Bad Name/x.txt", "x", "may hold only" },
    };

    [Theory]
    [MemberData(nameof(BrokenSources))]
    public void Errors_name_the_source_file(string relative, string content, string message)
    {
        using var src = new TempFolder();
        src.File("Assets/allres/ui/ok/a.txt", "fine");
        var path = src.File(relative, content);
        // A folder holding only its settings file has no asset to package, so an ordinary file is
        // put beside it.
        if (relative.EndsWith("_package.json", StringComparison.Ordinal))
            src.File(Path.Combine(Path.GetDirectoryName(relative)!, "b.txt"), "b");
        var ex = Assert.Throws<ContentBuildException>(() => Moonshell.ContentBuilder.ContentBuilder.Build(src.Path, _out.Path));
        // The error must give the full path both as a property and at the start of its message,
        // whatever form the source path was passed in.
        Assert.Equal(Path.GetFullPath(path), ex.SourcePath);
        Assert.Contains(message, ex.Message);
        Assert.StartsWith(Path.GetFullPath(path), ex.Message);
    }

    [Fact]
    public void A_source_without_assets_is_refused()
    {
        using var src = new TempFolder();
        var ex = Assert.Throws<ContentBuildException>(() => Moonshell.ContentBuilder.ContentBuilder.Build(src.Path, _out.Path));
        Assert.Contains("\"Assets\"", ex.Message);
    }
}

public class ConsoleBuildProgressTests
{
    [Fact]
    public void Progress_lines_come_per_tenth_of_a_stage_and_at_its_end()
    {
        var text = new StringWriter();
        var progress = new ConsoleBuildProgress(text);
        // Reports 1 to 9 fall in tenth 0, report 10 opens tenth 1, and report 100 alone is tenth
        // 10. That makes eleven lines out of a hundred reports.
        for (var i = 1; i <= 100; i++)
            progress.Report(new BuildProgress("scan", i, 100, $"f{i}"));
        progress.Report(new BuildProgress("version", 1, 1, "v"));
        var lines = text.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(12, lines.Length); // tenths 0 to 10 of the scan, then the version
        Assert.StartsWith("scan         1/100", lines[0]);
        Assert.Contains("100/100   f100", lines[10]);
        Assert.StartsWith("version", lines[11]);
    }
}

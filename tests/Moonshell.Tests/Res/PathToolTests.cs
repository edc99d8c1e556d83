/*
 * Checks path joining, folder operations and the configured content roots against real temporary
 * folders, then reads a file back through its address. The disk tests build a TempFolder, make a
 * pathtool call and look at what is left on disk. The roots are static state, so the test that
 * changes them holds the handle from pathtool.Override and disposes it when it ends. Argument
 * parsing is compared with the application paths in force at that moment. The address tests step a
 * headless host, because a request finishes over frames.
 */
using Moonshell.Res;

namespace Moonshell.Tests.Res;

public class PathToolTests
{
    /// <summary>
    /// A joint gets one slash, and one slash at most is dropped from each side: "a/" and "/b" give
    /// "a/b", while "//b" keeps its second slash and gives "a//b". A part ending in a colon or
    /// backslash gets no separator, so "c:" and "x" give "c:x". The first empty part ends the join,
    /// so "a", "", "c" gives "a".
    /// </summary>
    [Theory]
    [InlineData(new[] { "a", "b" }, "a/b")]
    [InlineData(new[] { "a/", "/b" }, "a/b")]
    [InlineData(new[] { "a", "", "c" }, "a")]
    [InlineData(new[] { "", "x" }, "")]
    [InlineData(new[] { "c:", "x" }, "c:x")]
    [InlineData(new[] { "a\\", "b" }, "a\\b")]
    [InlineData(new[] { "a", "//b" }, "a//b")]
    [InlineData(new[] { "a", "b/", "c" }, "a/b/c")]
    [InlineData(new[] { "a" }, "a")]
    [InlineData(new string[0], "")]
    public void Combine_joins_with_one_separator_and_stops_at_empty_parts(string[] parts, string expected)
    {
        Assert.Equal(expected, pathtool.combine(parts));
    }

    [Fact]
    public void Combine_of_null_is_empty_and_a_dropped_separator_is_written_back()
    {
        Assert.Equal("", pathtool.combine(null));
        // The null ends the join just as an empty string does, so "y" is not reached.
        string?[] parts = ["root", "/x", null, "y"];
        Assert.Equal("root/x", pathtool.combine(parts));
        // The caller's own array is changed: "/x" has become "x". Do not pass an array whose parts
        // are needed unchanged afterwards.
        Assert.Equal("x", parts[1]);
    }

    [Fact]
    public void Directory_listing_of_a_missing_folder_is_null_not_empty()
    {
        using var temp = TempFolder.Chosen();
        var missing = Path.Combine(temp.Path, "nope");
        // Null means the folder is missing and an empty result means it has no files, so callers
        // must test for null before enumerating.
        Assert.Null(pathtool.getdirectoryfiles(missing));
        Assert.Null(pathtool.getalldirectorys(missing));
        Assert.Empty(pathtool.getdirectoryfiles(temp.Path)!);
        Assert.False(pathtool.exists(""));
        Assert.False(pathtool.delete(missing));
    }

    [Fact]
    public void Deepcopy_skips_both_suffixes_in_every_subfolder_and_reports_what_it_made()
    {
        using var temp = TempFolder.Chosen();
        temp.File("src/a.txt", "a");
        temp.File("src/a.meta", "m");
        temp.File("src/sub/b.txt", "b");
        temp.File("src/sub/b.tmp", "t");
        temp.File("src/sub/deeper/c.bytes", "c");
        var src = Path.Combine(temp.Path, "src");
        var dst = Path.Combine(temp.Path, "dst");
        var reported = new List<string>();

        // The suffixes come as one comma-separated string. The target folder does not exist yet,
        // so the copy has to create it.
        pathtool.deepcopy(src, dst, reported.Add, ".meta,.tmp");

        // Slashes are unified and the names sorted, so the comparison depends neither on the
        // platform nor on the listing order.
        var copied = Directory.GetFiles(dst, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(dst, f).Replace('\\', '/')).Order().ToArray();
        Assert.Equal(["a.txt", "sub/b.txt", "sub/deeper/c.bytes"], copied);
        Assert.Equal("c", File.ReadAllText(Path.Combine(dst, "sub/deeper/c.bytes")));
        Assert.Contains(dst, reported);
        Assert.Contains(Path.Combine(dst, "sub", "deeper"), reported);
        Assert.Contains(Path.Combine(dst, "sub", "b.txt"), reported);
        Assert.Equal(6, reported.Count); // three folders, three files
    }

    [Fact]
    public void Recreatedirectory_empties_an_existing_folder()
    {
        using var temp = TempFolder.Chosen();
        var file = temp.File("box/x.txt", "x");
        // The parent of x.txt is the folder being recreated: it must exist afterwards, without the
        // file.
        pathtool.recreatedirectory(Path.GetDirectoryName(file)!);
        Assert.True(Directory.Exists(Path.GetDirectoryName(file)));
        Assert.False(File.Exists(file));
    }

    [Fact]
    public void Configured_roots_give_the_installed_and_downloaded_content_folders()
    {
        using var temp = TempFolder.Chosen();
        var content = Path.Combine(temp.Path, "content");
        var data = Path.Combine(temp.Path, "data");
        using var roots = pathtool.Override(new ContentRoots { ContentFolder = content, DataFolder = data, ApplicationDataPath = Path.Combine(temp.Path, "Assets") });
        // The joined paths use forward slashes on each platform, so the expected root is converted
        // first.
        var root = temp.Path.Replace('\\', '/');
        var url = ContentRoots.ToFileUrl(temp.Path);

        // The "req" paths are file addresses and the "load" paths plain ones, both for the same
        // folder.
        Assert.Equal(url + "/content/d7b82c2d74cf", pathtool.reqabpackpath);
        Assert.Equal(root + "/content/d7b82c2d74cf", pathtool.loadabpackpath);
        Assert.Equal(url + "/data/assets/r81f0c7eb18cf", pathtool.reqabrespath);
        Assert.Equal(root + "/data/assets/r81f0c7eb18cf", pathtool.loadabrespath);
        Assert.Equal(root + "/content/Audio/GeneratedSoundBanks", pathtool.wwisepackpath);
        Assert.Equal(root + "/data/DecodedBanks", pathtool.wwiserespath);
        Assert.StartsWith("file:///", pathtool.reqabpackpath);
        // The conversion starts from the folder above ApplicationDataPath, so "Assets" appears
        // once in the full path.
        Assert.Equal(root + "/Assets/allres/x.png", pathtool.unitytofullpath("Assets/allres/x.png"));
        Assert.Equal("Assets/allres/x.png", pathtool.fulltounitypath(root + "/Assets/allres/x.png"));
        // The override also reaches the engine's own paths and the update code's download folder,
        // which must agree with pathtool.
        Assert.Equal(content, Moonshell.Engine.Core.Application.ContentPath);
        Assert.Equal(data, Moonshell.Engine.Core.Application.PersistentDataPath);
        Assert.Equal(pathtool.loadabrespath, Moonshell.Net.Updates.DownloadedContentFolder.Path);
    }
}

public class ContentRootsTests
{
    [Fact]
    public void Arguments_name_the_content_and_data_folders()
    {
        // Both spellings are read, "--content value" and "--data=value", and the unrelated
        // arguments are passed over.
        var roots = ContentRoots.FromArguments(["editor", "--content", "/opt/game/content", "--data=/tmp/save", "--screenshot", "x.png"]);
        Assert.Equal(Path.GetFullPath("/opt/game/content"), roots.ContentFolder);
        Assert.Equal(Path.GetFullPath("/tmp/save"), roots.DataFolder);
    }

    [Fact]
    public void Missing_arguments_keep_the_defaults_and_a_dangling_option_is_an_error()
    {
        var roots = ContentRoots.FromArguments([]);
        Assert.Equal(Moonshell.Engine.Core.Application.ContentPath, roots.ContentFolder);
        Assert.Equal(Moonshell.Engine.Core.Application.PersistentDataPath, roots.DataFolder);
        // Here "--data" is the last argument, so no value follows it.
        Assert.Throws<ArgumentException>(() => ContentRoots.FromArguments(["--data"]));
    }
}

public sealed class FileUrlTests : IDisposable
{
    private readonly Moonshell.Engine.Platform.HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// In an address "#", "?" and "%" have a meaning of their own. Unescaped, "take #2" would end
    /// at "take " and the rest would be a fragment.
    /// </summary>
    [Theory]
    [InlineData("plain")]
    [InlineData("with space")]
    [InlineData("take #2")]
    [InlineData("100% done?")]
    [InlineData("中文目录")]
    public void Content_folders_with_any_name_are_read_through_their_file_address(string folder)
    {
        using var temp = TempFolder.Chosen();
        var file = temp.File(Path.Combine(folder, "channelcfg.txt"), "mavomove");
        var url = pathtool.combine([ContentRoots.ToFileUrl(Path.GetDirectoryName(file)!), "channelcfg.txt"]);
        Assert.StartsWith("file:///", url);
        using var request = Moonshell.Engine.Content.EngineWebRequest.GetText(url).Send();
        // The loop is bounded, so a request that never finishes fails the assertions below instead
        // of hanging the run.
        for (var i = 0; i < 10_000 && !request.IsDone; i++)
        {
            _host.Step();
            Thread.Sleep(1);
        }
        Assert.Null(request.Error);
        Assert.Equal("mavomove", request.Text);
    }
}

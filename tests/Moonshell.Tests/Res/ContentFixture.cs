using Moonshell.Engine.Content;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Engine.Rendering;
using Moonshell.Res;

namespace Moonshell.Tests.Res;

/// <summary>A component whose saved field points at a sprite, so templates can depend on picture packages.</summary>
public sealed class SpriteHolder : Component
{
    public Sprite? sprite;
}

/// <summary>
/// A content source written file by file into a temporary folder, built by the content builder into installed
/// content, with the content roots pointed at it (downloaded content in a sibling folder). The log is captured.
/// </summary>
public sealed class ContentFixture : IDisposable
{
    public static readonly string Picture = Path.Combine(AppContext.BaseDirectory, "Fixtures", "ContentSource", "Assets", "allres", "ui", "common", "btn.png");

    private readonly TempFolder _root = new();
    private readonly IDisposable _roots;
    private readonly LogCapture _log = new();

    public ContentFixture()
    {
        _roots = pathtool.Override(new ContentRoots { ContentFolder = ContentFolder, DataFolder = DataFolder });
    }

    public string SourceFolder => Path.Combine(_root.Path, "src");
    public string ContentFolder => Path.Combine(_root.Path, "content");
    public string DataFolder => Path.Combine(_root.Path, "data");

    public ContentFixture Write(string relative, string text)
    {
        var full = Path.Combine(SourceFolder, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return this;
    }

    public ContentFixture WritePicture(string relative)
    {
        var full = Path.Combine(SourceFolder, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.Copy(Picture, full, overwrite: true);
        return this;
    }

    /// <summary>A template with one root and the given children, its holder pointing at a sprite of another package when given.</summary>
    public ContentFixture WriteTemplate(string relative, string rootName, string? spritePackage = null, string? spriteAsset = null, params string[] children)
    {
        var components = spritePackage is null
            ? ""
            : $$""", "components": [ { "type": "{{typeof(SpriteHolder).FullName}}", "fields": { "sprite": { "package": "{{spritePackage}}", "asset": "{{spriteAsset}}" } } } ]""";
        var kids = children.Length == 0 ? "" : ", \"children\": [" + string.Join(", ", children.Select(c => $$"""{ "name": "{{c}}" }""")) + "]";
        return Write(relative, $$"""{ "format": "moonshell.template", "version": 1, "roots": [ { "name": "{{rootName}}"{{components}}{{kids}} } ] }""");
    }

    /// <summary>
    /// The usual tree: ui_bag → ui_main → ui_common by sprite references, a fallback picture package, a package
    /// listed only in "temp_un", and one script package.
    /// </summary>
    public static ContentFixture Standard() => new ContentFixture()
        .WritePicture("Assets/allres/ui/common/btn.png")
        .WritePicture("Assets/allres/ui/main/icon.png")
        .WriteTemplate("Assets/allres/ui/main/mainwnd.prefab", "mainwnd", "ui_common", "btn", "list", "title")
        .WriteTemplate("Assets/allres/ui/bag/bagwnd.prefab", "bagwnd", "ui_main", "icon")
        .WritePicture("Assets/allres/othericon/icon_all_1000000.png")
        .Write("Assets/allres/unonly/_package.json", """{ "manifest": "temp_un", "dependencies": ["ui_common"] }""")
        .Write("Assets/allres/unonly/note.txt", "only in temp_un")
        .Write("Assets/allzclua/zstart/startup.bytes", "return {}")
        .Write("version.json", """{ "ver": 3, "lanstr": "cn" }""")
        .Build();

    /// <param name="checkScripts">False stands for packages made elsewhere, whose scripts nobody compiled before shipping.</param>
    public ContentFixture Build(bool checkScripts = true)
    {
        Directory.CreateDirectory(Path.Combine(SourceFolder, "Assets"));
        Moonshell.ContentBuilder.ContentBuilder.Build(SourceFolder, ContentFolder, checkScripts: checkScripts);
        return this;
    }

    /// <summary>The installed stored file of a package name (with or without ".dat").</summary>
    public static string InstalledFile(string name) =>
        pathtool.combine([pathtool.loadabpackpath, PackageFiles.StoredName(zxsuffix.addassetbundle(name)!)]);

    /// <summary>The downloaded stored file of a package name (with or without ".dat").</summary>
    public static string DownloadedFile(string name) =>
        pathtool.combine([pathtool.loadabrespath, PackageFiles.StoredName(zxsuffix.addassetbundle(name)!)]);

    /// <summary>Puts bytes where the downloaded copy of a stored file lives.</summary>
    public static void Download(string storedName, byte[] bytes)
    {
        Directory.CreateDirectory(pathtool.loadabrespath);
        File.WriteAllBytes(pathtool.combine([pathtool.loadabrespath, storedName]), bytes);
    }

    public IReadOnlyList<string> Messages(LogLevel level) => _log.Of(level);

    public IReadOnlyList<string> Errors => Messages(LogLevel.Error);
    public IReadOnlyList<string> Infos => Messages(LogLevel.Info);

    public void ClearLog() => _log.Clear();

    /// <summary>Steps frames until <paramref name="done"/> holds, giving background reads time to finish; the frames it took.</summary>
    public static int Pump(HeadlessHost host, Func<bool> done)
    {
        for (var frames = 0; frames < 20_000; frames++)
        {
            if (done()) return frames;
            host.Step();
            if (!done()) Thread.Sleep(1);
        }
        throw new TimeoutException("The content operation did not finish.");
    }

    public void Dispose()
    {
        _log.Dispose();
        foreach (var p in Package.OpenPackages.ToArray())
            p.Unload(true);
        _roots.Dispose();
        _root.Dispose();
    }
}

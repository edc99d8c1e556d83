/*
 * Builds the fixture source into a temporary folder, points pathtool at the result, and reads it
 * back both ways: by web request into memory and directly from installed files. Fetch drives the
 * request by stepping the host, while OpenInstalled turns a plain package name into its hashed
 * file. The constructor has to build and override the roots before a test asks for a path. Dispose
 * undoes this in turn, starting with the packages that are still open.
 */
using System.Text.Json;
using Moonshell.Core;
using Moonshell.Engine.Content;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Engine.Rendering;
using Moonshell.Net.Files;
using Moonshell.Res;

namespace Moonshell.Tests.ContentBuilder;

/// <summary>The component the fixture's window template names by its short name.</summary>
public sealed class ButtonSkin : Component
{
    /// <summary>
    /// Nothing in the tests assigns this field; instantiating the template fills it, and the window
    /// test compares it with the sprite loaded from ui_common.
    /// </summary>
    public Sprite? sprite;
}

/// <summary>Built fixture content found and opened the way the catalogue and the loader do it.</summary>
public sealed class BuiltContentTests : IDisposable
{
    private static readonly string Fixture = Path.Combine(AppContext.BaseDirectory, "Fixtures", "ContentSource");
    private readonly HeadlessHost _host = new();
    private readonly TempFolder _root = new();
    private readonly IDisposable _roots;

    public BuiltContentTests()
    {
        var content = Path.Combine(_root.Path, "content");
        Moonshell.ContentBuilder.ContentBuilder.Build(Fixture, content);
        _roots = pathtool.Override(new ContentRoots { ContentFolder = content, DataFolder = Path.Combine(_root.Path, "data") });
    }

    public void Dispose()
    {
        // Loops over a copy, so that unloading may change the set of open packages meanwhile.
        // Packages go first because their files lie in the temporary folder that is disposed last.
        foreach (var p in Package.OpenPackages.ToArray())
            p.Unload(true);
        _roots.Dispose();
        _host.Dispose();
        _root.Dispose();
    }

    /// <summary>
    /// The request is advanced by stepping the host, with a pause of 1 ms a round to give the
    /// transfer time. The limit of 10,000 rounds keeps a stuck request from hanging the test run.
    /// </summary>
    private byte[] Fetch(string url)
    {
        using var request = EngineWebRequest.Get(url).Send();
        for (var i = 0; i < 10_000 && !request.IsDone; i++)
        {
            _host.Step();
            Thread.Sleep(1);
        }
        Assert.Null(request.Error);
        return request.Bytes!;
    }

    /// <summary>
    /// Adds the package suffix, hashes the file name and opens the file past its header, which is
    /// assetoffset bytes long.
    /// </summary>
    private static Package OpenInstalled(string name) =>
        Package.OpenFile(pathtool.combine([pathtool.loadabpackpath, filetool.getfilenamemd5(zxsuffix.addassetbundle(name))]), filetool.assetoffset);

    [Fact]
    public void The_manifest_arrives_by_web_request_and_opens_from_memory()
    {
        var url = pathtool.combine([pathtool.reqabpackpath, filetool.getfilenamemd5(zxsuffix.addassetbundle(zxconfig.resmanifest))]);
        // The fetched bytes still carry the stored header, and OpenMemory is given no offset here,
        // so unencry has to come first.
        var package = Package.OpenMemory(filetool.unencry(Fetch(url)));
        var manifest = package.LoadAsset<PackageManifest>("AssetBundleManifest")!;
        Assert.Equal(["ui_common.dat"], manifest.GetAllDependencies("ui_main.dat"));
        package.Unload(true);
        // Unload(true) also destroys the assets loaded from the package, so the manifest must not
        // be used after it.
        Assert.True(manifest.IsDestroyed);
    }

    [Fact]
    public void The_version_file_arrives_by_web_request()
    {
        var bytes = Fetch(pathtool.combine([pathtool.reqabpackpath, zxconfig.recordfile]));
        using var doc = JsonDocument.Parse(filetool.unencry(bytes));
        Assert.Equal(3, doc.RootElement.GetProperty("ver").GetInt32());
    }

    [Fact]
    public void A_window_template_loads_after_its_dependency_and_points_at_its_sprite()
    {
        // The dependency is opened before ui_main, so that the window's reference to "btn" has an
        // open package to be found in.
        var common = OpenInstalled("ui_common");
        var main = OpenInstalled("ui_main");
        var window = main.LoadAsset<NodeTemplate>("mainwnd")!.Instantiate();
        Assert.Equal("mainwnd(Clone)", window.Name);
        Assert.Same(common.LoadAsset<Sprite>("btn"), window.GetComponent<ButtonSkin>()!.sprite);

        var icon = main.LoadAsset<Sprite>("icon_main")!;
        Assert.Equal(new System.Numerics.Vector4(1, 1, 2, 1), icon.Border);
        Assert.Equal(new Color32(255, 0, 0, 255), icon.Texture.GetPixel32(0, 0));
    }

    [Fact]
    public void Scripts_are_found_by_their_full_asset_path()
    {
        var scripts = OpenInstalled("allzclua_zstart");
        // Scripts are asked for by full source path with extension, unlike the window and sprites
        // above, which go by short name.
        var startup = scripts.LoadAsset<TextAsset>("Assets/allzclua/zstart/startup.bytes")!;
        Assert.Contains("startup.lauchgame", startup.Text);
    }
}

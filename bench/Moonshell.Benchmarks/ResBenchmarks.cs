/*
 * Times opening and closing one window's packages by two routes: through the resource manager, and
 * by opening the same package files by hand. Setup writes a small source tree to a temporary
 * folder, builds it into packages, points the path settings at the result and steps a headless
 * host while the manager's launch routine runs. Both benchmarks then open the packages,
 * instantiate the same template, destroy the node and unload, so each call gives up what it opened
 * before the next one starts.
 */
using BenchmarkDotNet.Attributes;
using Moonshell.Core;
using Moonshell.Engine.Content;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Engine.Rendering;
using Moonshell.Net.Files;
using Moonshell.Res;

namespace Moonshell.Benchmarks;

/// <summary>A saved sprite reference, so the window's template depends on a picture package.</summary>
public sealed class WindowSkin : Component
{
    /// <summary>
    /// The name has to match the "sprite" key under "fields" in the JSON that Template writes.
    /// </summary>
    public Sprite? sprite;
}

/// <summary>
/// Opening a window the way scripts do: the window package after its two dependencies (found in the catalogue),
/// its template instantiated, named, parented and reset, then everything given up again; against opening the same
/// three package files and instantiating the template directly.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class ResBenchmarks
{
    private const int WindowNodes = 60;

    private string _root = "";
    private HeadlessHost? _host;
    private ResManager _res = null!;
    private Node _parent = null!;
    private string[] _dependencies = [];
    private string[] _files = [];

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), $"moonshell-res-bench-{Environment.ProcessId}");
        var src = Path.Combine(_root, "src");
        WritePicture(Path.Combine(src, "Assets/allres/ui/base/frame.tga"));
        WritePicture(Path.Combine(src, "Assets/allres/ui/common/btn.tga"));
        Write(Path.Combine(src, "Assets/allres/ui/common/_package.json"), """{ "dependencies": ["ui_base"] }""");
        Write(Path.Combine(src, "Assets/allres/ui/wnd/bagwnd.prefab"), Template());
        var content = Path.Combine(_root, "content");
        ContentBuilder.ContentBuilder.Build(src, content);
        pathtool.Configure(new ContentRoots { ContentFolder = content, DataFolder = Path.Combine(_root, "data") });

        _host = new HeadlessHost();
        // The success lines are the same for both sides' work; writing them would measure the console.
        zxlogger.enablecsmsg = false;
        Log.ToConsole = false;
        _res = GameCenter.mIns.m_ResMgr;
        var launch = _res.StartRoutine(_res.LaunchOne());
        // The routine is driven by stepping the host, and the sleep gives work on other threads
        // real time to finish. The cap of 100,000 turns keeps a launch that does not end from
        // hanging the setup.
        for (var i = 0; i < 100_000 && launch.IsRunning; i++)
        {
            _host.Step();
            Thread.Sleep(1);
        }
        _parent = new Node("parent");
        _dependencies = _res.CheckDependencies("ui_wnd", true)!;
        // The three names include the window's own package: ui_wnd refers to a ui_common sprite,
        // and ui_common names ui_base in its _package.json. The direct benchmark takes the last
        // entry as the window package, so this order must survive into _files.
        if (_dependencies.Length != 3) throw new InvalidOperationException("The window should depend on two packages.");
        _files = [.. _dependencies.Select(d => pathtool.combine([pathtool.loadabpackpath, PackageFiles.StoredName(d + ".dat")]))];
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    private static string Template()
    {
        // Each child's sprite reference is what ties ui_wnd to ui_common; without it the
        // dependency check in Setup would fail.
        var children = string.Join(", ", Enumerable.Range(0, WindowNodes).Select(i =>
            $$"""{ "name": "item{{i}}", "components": [ { "type": "{{typeof(WindowSkin).FullName}}", "fields": { "sprite": { "package": "ui_common", "asset": "btn" } } } ] }"""));
        return $$"""{ "format": "moonshell.template", "version": 1, "roots": [ { "name": "bagwnd", "children": [ {{children}} ] } ] }""";
    }

    private static void Write(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>A 64 × 64 uncompressed true-colour TGA.</summary>
    private static void WritePicture(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        const int size = 64;
        // An 18-byte header and four bytes a pixel: 18 + 64 * 64 * 4 = 16,402 bytes. The width and
        // height fit in their low bytes, so the high bytes stay zero.
        var bytes = new byte[18 + size * size * 4];
        bytes[2] = 2;
        bytes[12] = size;
        bytes[14] = size;
        bytes[16] = 32;
        bytes[17] = 8;
        for (var i = 18; i < bytes.Length; i++) bytes[i] = (byte)i;
        File.WriteAllBytes(path, bytes);
    }

    [Benchmark(Baseline = true, Description = "Package.OpenFile x3 + NodeTemplate.Instantiate")]
    public int OpenAndInstantiateDirectly()
    {
        var packages = new Package[_files.Length];
        for (var i = 0; i < _files.Length; i++)
            packages[i] = Package.OpenFile(_files[i], filetool.assetoffset);
        var node = packages[^1].LoadAsset<NodeTemplate>("bagwnd")!.Instantiate(_parent.Transform);
        var count = node.Transform.ChildCount;
        EngineObject.DestroyImmediate(node);
        // Unloads in reverse, so a package goes before those it depends on, and only after the
        // node using their assets is destroyed.
        for (var i = packages.Length - 1; i >= 0; i--)
            packages[i].Unload(true);
        return count;
    }

    [Benchmark(Description = "resmgr: dependencies + batch load + LoadSyncPrefab")]
    public int OpenWindowThroughTheResourceManager()
    {
        // The lookup is part of the measured work here, while the direct benchmark uses paths
        // worked out in Setup.
        var dependencies = _res.CheckDependencies("ui_wnd", true);
        _res.LoadSyncAssetBundle(dependencies);
        var node = _res.LoadSyncPrefab(_parent, "ui_wnd", "bagwnd")!;
        var count = node.Transform.ChildCount;
        EngineObject.DestroyImmediate(node);
        _res.UnLoadAssetBundles(false, dependencies);
        return count;
    }
}

/*
 * Checks AssetBundleLoad, which keeps one record with a use count for each open package. A package
 * can be opened at once, in the background or through LoadOneIntelligentAssetBundle; Open hides
 * the difference and returns when the attempt is over. Opening a name again raises refCount
 * instead of opening the file twice, and unloading lowers it until the package closes, unless the
 * unload is forced. The tests compare the record, the engine's own list of open packages and the
 * exact log lines, and also load assets out of open packages.
 */
using Moonshell.Engine.Content;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Engine.Rendering;
using Moonshell.Res;

namespace Moonshell.Tests.Res;

public sealed class AssetBundleLoadTests : IDisposable
{
    private const string Common = "ui_common.dat";
    /// <summary>
    /// Compared as whole strings, colour tags included, so a change to the wording of the log
    /// breaks these tests.
    /// </summary>
    private const string Loaded = "<color=#43CD80>ui_common.dat</color> 加载成功";
    private const string Unloaded = "<color=#CD5C5C>ui_common.dat</color> 卸载成功";

    private readonly HeadlessHost _host = new();
    private readonly ContentFixture _content = ContentFixture.Standard();
    private readonly AssetBundleLoad _load = new();
    private readonly Probe _probe;

    public AssetBundleLoadTests()
    {
        _probe = new Node("probe").AddComponent<Probe>();
        // Drops whatever was logged while the world was set up, so that tests can compare the
        // complete log and not just search it.
        _content.ClearLog();
    }

    public void Dispose()
    {
        _content.Dispose();
        _host.Dispose();
    }

    private sealed class Probe : Behaviour;

    public enum Way { Sync, Async, Memory }

    /// <summary>
    /// The synchronous call is finished when it returns, while the two routines need frames, so the
    /// host is stepped until they end. Success is not checked here, as some tests expect the open
    /// to fail.
    /// </summary>
    private void Open(Way way, string name = Common)
    {
        if (way == Way.Sync)
        {
            _load.LoadOneSyncAssetBundle(name);
            return;
        }
        var run = _probe.StartRoutine(way == Way.Async ? _load.LoadOneAsyncAssetBundle(name) : _load.LoadOneIntelligentAssetBundle(name));
        ContentFixture.Pump(_host, () => !run.IsRunning);
    }

    /// <summary>
    /// Asks the engine and not the loader, so a file opened twice is noticed even when refCount
    /// looks right.
    /// </summary>
    private int OpenCopies(string name) => Package.OpenPackages.Count(p => p.Name == name);

    [Theory]
    [InlineData(Way.Sync)]
    [InlineData(Way.Async)]
    [InlineData(Way.Memory)]
    public void Every_way_of_opening_counts_one_use_and_the_last_unload_closes(Way way)
    {
        // Two opens give refCount 2 but one open package and one log line. The unloads then take
        // the count from 2 to 1, which keeps the package, and from 1 to 0, which closes it and
        // logs the second line.
        Open(way);
        Open(way);
        Assert.Equal(2, _load.GetABLoadRecord(Common)!.refCount);
        Assert.Equal(1, OpenCopies(Common));

        _load.UnLoadOneAssetBundle(Common, bforce: false);
        Assert.Equal(1, _load.GetABLoadRecord(Common)!.refCount);
        _load.UnLoadOneAssetBundle(Common, bforce: false);

        Assert.False(_load.IsLoadAssetBundle(Common));
        Assert.Equal(0, OpenCopies(Common));
        Assert.Equal([Loaded, Unloaded], _content.Infos);
        Assert.Empty(_content.Errors);
    }

    [Fact]
    public void A_forced_unload_closes_at_once_and_destroys_what_was_loaded()
    {
        Open(Way.Sync);
        Open(Way.Sync);
        Open(Way.Sync);
        var picture = _load.LoadOneSyncAsset(Common, "btn");
        Assert.IsType<Texture2D>(picture);

        // Three uses are outstanding, yet one forced unload closes the package and destroys the
        // texture that came from it. Code still holding such an asset is left with a destroyed
        // object.
        _load.UnLoadOneAssetBundle(Common, bforce: true);

        Assert.False(_load.IsLoadAssetBundle(Common));
        Assert.True(picture!.IsDestroyed);
    }

    [Fact]
    public void Two_background_opens_in_one_frame_open_the_file_once()
    {
        // Both routines start before any frame passes, so the second finds the name already
        // loading. It has to wait for the first and then add its own use, giving a count of 2 from
        // a single open.
        var first = _probe.StartRoutine(_load.LoadOneAsyncAssetBundle(Common));
        var second = _probe.StartRoutine(_load.LoadOneAsyncAssetBundle(Common));
        Assert.True(_load.IsLoading(Common));

        ContentFixture.Pump(_host, () => !first.IsRunning && !second.IsRunning);

        Assert.Equal(2, _load.GetABLoadRecord(Common)!.refCount);
        Assert.Equal(1, OpenCopies(Common));
        Assert.Equal([Loaded], _content.Infos);
        Assert.False(_load.IsLoading(Common));
    }

    [Fact]
    public void Opening_at_once_while_the_name_loads_in_the_background_is_refused()
    {
        var run = _probe.StartRoutine(_load.LoadOneAsyncAssetBundle(Common));

        // A synchronous call cannot wait for frames, so it is refused with an error. It leaves no
        // record and adds no use: the background open ends with a count of 1, not 2.
        _load.LoadOneSyncAssetBundle(Common);
        Assert.Equal(["ui_common.dat正在被异步加载, 同步加载失败"], _content.Errors);
        Assert.Null(_load.GetABLoadRecord(Common));

        ContentFixture.Pump(_host, () => !run.IsRunning);
        Assert.Equal(1, _load.GetABLoadRecord(Common)!.refCount);
    }

    [Fact]
    public void A_memory_open_waits_for_a_background_open_of_the_same_name_and_reuses_it()
    {
        var first = _probe.StartRoutine(_load.LoadOneAsyncAssetBundle(Common));
        // The name is still loading when this starts. Going ahead without waiting would open a
        // second copy of the same file.
        var second = _probe.StartRoutine(_load.LoadOneIntelligentAssetBundle(Common));

        ContentFixture.Pump(_host, () => !first.IsRunning && !second.IsRunning);

        Assert.Equal(2, _load.GetABLoadRecord(Common)!.refCount);
        Assert.Equal(1, OpenCopies(Common));
    }

    [Theory]
    [InlineData(Way.Sync)]
    [InlineData(Way.Async)]
    [InlineData(Way.Memory)]
    public void A_missing_file_is_reported_and_leaves_nothing_behind(Way way)
    {
        Open(way, "nowhere.dat");

        Assert.Contains("文件有问题AssetBundle: nowhere.dat 加载失败", _content.Errors);
        Assert.False(_load.IsLoadAssetBundle("nowhere.dat"));
        // The loading mark has to go after a failure too, or later synchronous opens of the name
        // would be refused.
        Assert.False(_load.IsLoading("nowhere.dat"));
        Assert.Empty(_content.Infos);
    }

    [Theory]
    [InlineData(Way.Sync)]
    [InlineData(Way.Async)]
    [InlineData(Way.Memory)]
    public void A_downloaded_copy_is_opened_instead_of_the_installed_one(Way way)
    {
        // A damaged downloaded copy shows which file was chosen: it fails although the installed one is sound.
        ContentFixture.Download(PackageFiles.StoredName(Common), [0, 0, 0, 0, 0, 0, 0, 9, 9, 9, 9]);

        Open(way);

        Assert.Contains("文件有问题AssetBundle: ui_common.dat 加载失败", _content.Errors);
        Assert.False(_load.IsLoadAssetBundle(Common));
    }

    /// <summary>
    /// The switch silences the message only; the open fails either way. With it on there is exactly
    /// one line, so a lower layer must not report the same failure again.
    /// </summary>
    [Theory]
    [InlineData(Way.Sync, true)]
    [InlineData(Way.Async, true)]
    [InlineData(Way.Memory, true)]
    [InlineData(Way.Sync, false)]
    [InlineData(Way.Async, false)]
    [InlineData(Way.Memory, false)]
    public void A_package_that_cannot_be_opened_is_one_line_under_the_error_switch(Way way, bool errorsOn)
    {
        ContentFixture.Download(PackageFiles.StoredName(Common), [0, 0, 0, 0, 0, 0, 0, 9, 9, 9, 9]);
        // The switch is back on with the next world.
        Moonshell.Core.zxlogger.enablecserror = errorsOn;
        Open(way);

        Assert.Equal(errorsOn ? ["文件有问题AssetBundle: ui_common.dat 加载失败"] : [], _content.Errors);
        Assert.False(_load.IsLoadAssetBundle(Common));
    }

    [Fact]
    public void Unloading_a_name_that_is_not_open_is_reported()
    {
        // Forcing skips the use count but not the check that the name is open.
        _load.UnLoadOneAssetBundle(Common, bforce: true);

        Assert.Equal(["卸载了一个未加载的Bundle: ui_common.dat"], _content.Errors);
    }

    [Fact]
    public void Unloading_everything_goes_oldest_first_and_logs_nothing_when_empty()
    {
        _load.UnLoadAllLoadedAssetBundle();
        Assert.Empty(_content.Infos);
        Assert.Empty(_content.Errors);

        // ui_main.dat is opened first and ui_common.dat twice. Unloading everything ignores the
        // count of 2, so each package closes once, in opening order.
        Open(Way.Sync, "ui_main.dat");
        Open(Way.Sync, Common);
        Open(Way.Sync, Common);
        _content.ClearLog();
        _load.UnLoadAllLoadedAssetBundle();

        Assert.Empty(_load.LoadedNames);
        Assert.Equal(["<color=#CD5C5C>ui_main.dat</color> 卸载成功", Unloaded], _content.Infos);
    }

    /// <summary>
    /// An asset is found by its short name or by its full path. An unknown or empty name gives null
    /// without an error line.
    /// </summary>
    [Theory]
    [InlineData("btn", typeof(Texture2D))]
    [InlineData("Assets/allres/ui/common/btn.png", typeof(Texture2D))]
    [InlineData("missing", null)]
    [InlineData("", null)]
    public void Assets_load_from_an_open_package_at_once_or_in_the_background(string asset, Type? expected)
    {
        Open(Way.Sync);

        Assert.Equal(expected, _load.LoadOneSyncAsset(Common, asset)?.GetType());

        EngineObject? arrived = null;
        var called = 0;
        // The callback has to run exactly once even when there is no asset, since a caller waiting
        // for it would otherwise never continue. Loading an asset does not count as a use, so
        // refCount stays at 1.
        var run = _probe.StartRoutine(_load.LoadOneAsyncAsset(a => { arrived = a; called++; }, Common, asset));
        ContentFixture.Pump(_host, () => !run.IsRunning);
        Assert.Equal(1, called);
        Assert.Equal(expected, arrived?.GetType());
        Assert.Equal(1, _load.GetABLoadRecord(Common)!.refCount);
        Assert.Empty(_content.Errors);
    }

    [Fact]
    public void An_asset_of_a_package_still_loading_answers_null_at_once()
    {
        var open = _probe.StartRoutine(_load.LoadOneAsyncAssetBundle(Common));
        var answers = new List<EngineObject?>();

        // The package is not open yet, and the request does not wait for it: the callback gets
        // null before StartRoutine returns.
        var run = _probe.StartRoutine(_load.LoadOneAsyncAsset(answers.Add, Common, "btn"));

        Assert.False(run.IsRunning);
        Assert.Equal([null], answers);
        Assert.Null(_load.LoadOneSyncAsset(Common, "btn"));
        // Lets the background open finish before the fixtures are disposed.
        ContentFixture.Pump(_host, () => !open.IsRunning);
    }

    [Fact]
    public void A_second_copy_handed_in_for_an_open_name_is_closed_and_counts_as_one_more_use()
    {
        Open(Way.Sync);
        // Opens the same file outside the loader; the 7 skips the header that stored packages
        // carry.
        var copy = Package.OpenFile(ContentFixture.InstalledFile(Common), 7);

        // The loader takes ownership of the copy. Since the name is already open it closes the
        // copy and raises the count of the existing record from 1 to 2.
        _load.AddCacheAssetBundle(Common, new AssetBundleRecord(copy));

        Assert.Equal(2, _load.GetABLoadRecord(Common)!.refCount);
        Assert.True(copy.IsUnloaded);
        Assert.Equal(1, OpenCopies(Common));
    }

    /// <summary>
    /// Covers a parent folder, a subfolder, a backslash and a drive prefix. Each has to fail as an
    /// ordinary load error, on every platform, before a file is opened.
    /// </summary>
    [Theory]
    [InlineData(Way.Sync, "../content/ui_common.dat")]
    [InlineData(Way.Async, "sub/ui_common.dat")]
    [InlineData(Way.Memory, "..\\ui_common.dat")]
    [InlineData(Way.Sync, "c:ui_common.dat")]
    public void A_name_with_a_path_in_it_opens_no_file(Way way, string name)
    {
        Open(way, name);

        Assert.Equal([$"文件有问题AssetBundle: {name} 加载失败"], _content.Errors);
        Assert.False(_load.IsLoadAssetBundle(name));
        Assert.Empty(Package.OpenPackages);
    }

    [Fact]
    public void An_asset_loaded_before_arrives_in_the_background_in_the_next_frame()
    {
        Open(Way.Sync);
        // Loads the picture beforehand, so the background request has nothing left to read.
        var picture = _load.LoadOneSyncAsset(Common, "btn");
        var arrivals = new List<int>();

        // Even then the callback must not run inside StartRoutine. It records its frame number,
        // which has to be exactly one above the frame the request was made in.
        _probe.StartRoutine(_load.LoadOneAsyncAsset(a => { Assert.Same(picture, a); arrivals.Add(Time.FrameCount); }, Common, "btn"));
        var started = Time.FrameCount;
        Assert.Empty(arrivals);
        _host.Step();

        Assert.Equal([started + 1], arrivals);
    }
}

/*
 * Checks the hub that carries the managers: how it comes into being, which components it holds,
 * what outlives a scene load, and what its launch sequence resets. Each test gets its own headless
 * host and its own temporary folder, to which downloaded content is redirected. The launch tests
 * add a RecordingStep behind the hub's own managers, start LaunchObjects as a routine and let
 * frames pass until it ends. What that last step recorded then shows how far the earlier steps had
 * come.
 */
using System.Collections;
using Moonshell.Api.HostServices;
using Moonshell.Core;
using Moonshell.Engine.Content;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Net.Downloads;
using Moonshell.Net.Http;
using Moonshell.Net.Updates;
using Moonshell.Res;
using Moonshell.Script;
using Moonshell.Tests.Res;
using HttpClient = NetWork.Http.HttpClient;

namespace Moonshell.Tests.Core;

public sealed class GameCenterTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// The GUID keeps test instances from sharing a folder. Only the path is made here: a test that
    /// needs files creates the folder first, and Dispose has to check that it exists.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "moonshell-hub-" + Guid.NewGuid().ToString("N"));

    private readonly IDisposable _downloads;

    public GameCenterTests() => _downloads = DownloadedContentFolder.Override(_folder);

    /// <summary>
    /// xUnit builds and disposes one instance per test, so the redirect set in the constructor has
    /// to end here or it would carry over into later tests.
    /// </summary>
    public void Dispose()
    {
        _downloads.Dispose();
        _host.Dispose();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// The order is alphabetical by type name and is compared as a sequence, so a new manager
    /// belongs at its sorted position and not at the end.
    /// </summary>
    private static readonly Type[] ManagerOrder =
    [
        typeof(DownLoadManager), typeof(HotUpdateManager), typeof(HttpManager), typeof(LoomManager), typeof(LuaManager),
        typeof(PostProcessManager), typeof(ResManager), typeof(SdkManager), typeof(WwiseManager),
    ];

    [Fact]
    public void The_hub_is_one_persistent_node_with_one_of_each_manager_in_order()
    {
        var hub = GameCenter.mIns;

        Assert.Same(hub, GameCenter.mIns);
        Assert.Equal("CenterManager", hub.Node.Name);
        Assert.Same(SceneManager.PersistentScene, hub.Node.Scene);
        var managers = hub.Node.GetComponents<SingletonOjbect>();
        Assert.Equal(ManagerOrder, managers.Select(m => m.GetType()));
        Assert.Single(hub.Node.GetComponents<GameCenter>());
        // Both sides are compared by position, so each field has to hold the very component found
        // on the node. The element type is object because the fields are of different manager
        // types.
        Assert.Equal<object>(
            managers,
            [hub.m_DownLoadMgr, hub.m_HotUpdateMgr, hub.m_HttpMgr, hub.m_LoomMgr, hub.m_LuaMgr, hub.m_PostProcessMgr, hub.m_ResMgr, hub.m_SdkMgr, hub.m_WwiseMgr]);
    }

    [Fact]
    public void AddComponent_hands_back_the_manager_already_there()
    {
        var hub = GameCenter.mIns;

        Assert.Same(hub.m_LoomMgr, hub.AddComponent<LoomManager>());
        Assert.Single(hub.Node.GetComponents<LoomManager>());
    }

    [Fact]
    public void A_facade_call_before_any_boot_creates_the_hub()
    {
        // Confirms that nothing in the setup has made the hub yet; otherwise the facade call below
        // would prove nothing.
        Assert.Null(Node.Find("CenterManager"));

        // A null callback is enough, since only reaching the loom manager matters here and that is
        // what brings up the hub.
        loommgr.runnextframe(null);

        var node = Node.Find("CenterManager");
        Assert.NotNull(node);
        Assert.Equal(9, node.GetComponents<SingletonOjbect>().Count);
        Assert.Same(GameCenter.mIns.m_HttpMgr, httpmgr.Manager);
    }

    [Fact]
    public void The_hub_survives_a_scene_load_and_a_destroyed_hub_is_replaced()
    {
        SceneManager.Register("other", s => new Node("level"));
        var hub = GameCenter.mIns;

        // The load is carried out during the following step, so the hub is compared only after a
        // frame has run.
        SceneManager.LoadScene("other");
        _host.Step();
        Assert.Same(hub, GameCenter.mIns);

        // Destroying the node takes the managers with it. The next read of mIns has to notice the
        // dead hub and build a new one with new managers, not return the cached reference.
        EngineObject.DestroyImmediate(hub.Node);
        var second = GameCenter.mIns;
        Assert.NotSame(hub, second);
        Assert.False(second.IsDestroyed);
        Assert.NotSame(hub.m_ResMgr, second.m_ResMgr);
    }

    [Fact]
    public void Launch_steps_of_a_fresh_hub_wait_only_for_the_manifest_reads()
    {
        using var content = new ContentFixture();
        var hub = GameCenter.mIns;
        // Reading mIns has already added the nine managers, so this component stands behind them
        // and its step is the last to run.
        var last = hub.Node.AddComponent<RecordingStep>();

        // A routine runs up to its first wait inside StartRoutine. That it is still running
        // afterwards shows that some step really waits for frames.
        var run = hub.StartRoutine(hub.LaunchObjects());
        Assert.True(run.IsRunning);
        ContentFixture.Pump(_host, () => !run.IsRunning);

        // With no content at all, nothing is known and nothing went wrong.
        Assert.Single(last.StartedAtFrames);
        Assert.Empty(hub.m_ResMgr.mABCheck.KnownNames);
        Assert.Empty(content.Errors);
    }

    [Fact]
    public void Each_launch_step_runs_to_its_end_before_the_next_begins()
    {
        using var content = ContentFixture.Standard();
        var hub = GameCenter.mIns;
        // Puts an open package in the cache, as a previous start would leave it. Its absence
        // straight after StartRoutine, with no frame stepped, shows that it is closed before the
        // first wait.
        hub.m_ResMgr.mABLoad.AddCacheAssetBundle("ui_common.dat", new AssetBundleRecord(Package.OpenFile(ContentFixture.InstalledFile("ui_common"), 7)));
        var last = hub.Node.AddComponent<RecordingStep>();

        var run = hub.StartRoutine(hub.LaunchObjects());
        // The package of the last start is closed at once; the manifests take frames to read.
        Assert.False(hub.m_ResMgr.mABLoad.IsLoadAssetBundle("ui_common.dat"));
        Assert.True(run.IsRunning);
        // The manifests are still being read, so an entry here would mean that steps overlap.
        Assert.Empty(last.StartedAtFrames);
        ContentFixture.Pump(_host, () => !run.IsRunning);

        Assert.Single(last.StartedAtFrames);
        // These names were copied when the last step began, so they prove that the manifest reads
        // had finished by then, not merely by the end of the launch.
        Assert.Contains("ui_main.dat", last.KnownWhenStarted);
        Assert.Contains("unonly.dat", last.KnownWhenStarted);
    }

    [Fact]
    public void A_second_launch_runs_every_step_again()
    {
        using var content = ContentFixture.Standard();
        var hub = GameCenter.mIns;
        var last = hub.Node.AddComponent<RecordingStep>();
        // Converted once, so the fields below share one handle and the Assert.Same checks can
        // compare references. Assigning the CountingHandler itself would create a new handle each
        // time.
        ScriptFunction handler = new CountingHandler();

        // Each pass dirties the state again before launching. The second pass would fail if a step
        // did its work only on the first start.
        for (var start = 0; start < 2; start++)
        {
            Directory.CreateDirectory(_folder);
            File.WriteAllText(Path.Combine(_folder, "stale.dat"), "old");
            hub.m_HotUpdateMgr.bClearUpRes = true;
            hub.m_HttpMgr.listClient.Add(new HttpClient(false, "GET", "http://127.0.0.1:9/", null, 1000, null));
            var lua = hub.m_LuaMgr;
            lua.lastWidth = 1920;
            lua.lastHeight = 1080;
            lua.coroutineEvent = lua.updateEvent = lua.lateEvent = lua.adaptevent = handler;
            lua.escapeEvent = lua.focusEvent = lua.pauseEvent = lua.quitEvent = handler;
            lua.onefingerEvent = lua.morefingerEvent = handler;

            hub.m_ResMgr.mABLoad.AddCacheAssetBundle("ui_common.dat", new AssetBundleRecord(Package.OpenFile(ContentFixture.InstalledFile("ui_common"), 7)));

            var run = hub.StartRoutine(hub.LaunchObjects());
            ContentFixture.Pump(_host, () => !run.IsRunning);

            Assert.False(hub.m_ResMgr.mABLoad.IsLoadAssetBundle("ui_common.dat"));
            Assert.Contains("ui_bag.dat", hub.m_ResMgr.mABCheck.KnownNames);
            // The launch consumes the flag, which is why it is set again in each pass.
            Assert.False(hub.m_HotUpdateMgr.bClearUpRes);
            // The folder itself has to remain, with the stale file gone from it.
            Assert.True(Directory.Exists(_folder));
            Assert.Empty(Directory.EnumerateFileSystemEntries(_folder));
            Assert.Empty(hub.m_HttpMgr.listClient);
            Assert.Equal((0, 0), (lua.lastWidth, lua.lastHeight));
            Assert.All(
                new[] { lua.coroutineEvent, lua.updateEvent, lua.lateEvent, lua.adaptevent, lua.escapeEvent, lua.focusEvent, lua.pauseEvent, lua.quitEvent },
                Assert.Null);
            // The two finger events are not part of the reset: they keep the same handle while the
            // eight events above become null.
            Assert.Same(handler, lua.onefingerEvent);
            Assert.Same(handler, lua.morefingerEvent);
        }

        Assert.Equal(2, last.StartedAtFrames.Count);
    }

    [Fact]
    public void Clearing_up_without_the_flag_keeps_the_downloaded_content()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Path.Combine(_folder, "kept.dat"), "new");
        // bClearUpRes is left as a new hub has it, in contrast to the relaunch test, and so the
        // file has to outlast the start.
        var hub = GameCenter.mIns;

        hub.StartRoutine(hub.LaunchObjects());

        Assert.True(File.Exists(Path.Combine(_folder, "kept.dat")));
    }

    [Fact]
    public void Clearing_up_creates_the_folder_when_there_was_none()
    {
        // Called directly, without flag or launch, while the unique folder does not exist yet.
        GameCenter.mIns.m_HotUpdateMgr.ClearUpResource();

        Assert.True(Directory.Exists(_folder));
    }

    /// <summary>
    /// Derives from the managers' base type so that the launch sequence picks it up like one of
    /// them.
    /// </summary>
    private sealed class RecordingStep : SingletonOjbect
    {
        public List<int> StartedAtFrames { get; } = new();

        public List<string> KnownWhenStarted { get; } = new();

        public override IEnumerator LaunchOne()
        {
            StartedAtFrames.Add(Time.FrameCount);
            // Copies the names, since the manager's own collection may grow after this step.
            KnownWhenStarted.AddRange(GameCenter.mIns.m_ResMgr.mABCheck.KnownNames);
            // Ends the step without waiting for a frame; the statement also makes the method an
            // iterator.
            yield break;
        }
    }
}

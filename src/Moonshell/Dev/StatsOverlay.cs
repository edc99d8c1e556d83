using System.Numerics;
using Moonshell.Core;
using Moonshell.Engine.Core;
using Moonshell.Engine.Diagnostics;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Ui;

namespace Moonshell.Dev;

/// <summary>
/// The --stats corner: once a second it shows and logs the frame times, the last frame's draw calls and
/// batches, the Lua heap and the live nodes. It sits above the game and takes no input (no raycaster, no
/// raycast targets), so the game plays as it does without it.
/// </summary>
public sealed class StatsOverlay : Behaviour
{
    public const string NodeName = "Moonshell Stats";
    private const int SortingOrder = DevTools.SortingOrder + 1;

    private readonly FrameStats _stats = new();
    private readonly List<Node> _roots = new();
    private Text _label = null!;

    /// <summary>The text the corner shows; empty until the first second is over.</summary>
    public string ShownText => _label.text;

    /// <summary>Puts the corner on the screen for the rest of the run; once per world.</summary>
    public static StatsOverlay Install()
    {
        if (Node.Find(NodeName) is { } existing && existing.GetComponent<StatsOverlay>() is { } overlay) return overlay;
        var root = new Node(NodeName);
        Node.DontDestroyOnLoad(root);
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>().sortingOrder = SortingOrder;
        return root.AddComponent<StatsOverlay>();
    }

    protected override void Awake()
    {
        var area = DevUi.Area(Transform, "Stats", new Vector2(0, 1), new Vector2(0, 1), new Vector2(8, -56), new Vector2(520, -8));
        DevUi.Box(area, new Color(0f, 0f, 0f, 0.7f)).raycastTarget = false;
        _label = DevUi.Label(DevUi.Area(area, "Text", Vector2.Zero, Vector2.One, new Vector2(6, 4), new Vector2(-6, -4)), 13, DevUi.Bright);
        _label.supportRichText = false;
    }

    protected override void Update()
    {
        // In Update the frame queue still holds the previous frame's draws: those are the counts shown.
        var frame = RenderQueue.Frame;
        if (_stats.Record(Time.UnscaledDeltaTime, frame.DrawCallCount, frame.Lists.Count, LuaBytes, CountLiveNodes) is not { } sample) return;
        var line = sample.ToString();
        _label.text = line;
        Log.Info(line);
    }

    private static long? LuaBytes() =>
        GameCenter.Current?.m_LuaMgr?.m_luaEnv is { IsDisposed: false } env ? env.MemoryBytes : null;

    private int CountLiveNodes()
    {
        _roots.Clear();
        SceneManager.CollectRoots(_roots);
        var n = 0;
        foreach (var root in _roots) n += CountTree(root.Transform);
        return n;
    }

    private static int CountTree(Transform t)
    {
        var n = 1;
        for (var i = 0; i < t.ChildCount; i++) n += CountTree(t.GetChild(i));
        return n;
    }
}

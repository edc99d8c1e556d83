namespace Moonshell.Engine.Core;

/// <summary>
/// Scenes registered by name and loaded in place of every loaded scene at the end of the frame.
/// Nodes marked persistent live in a scene of their own that no load touches.
/// </summary>
public static class SceneManager
{
    private static readonly Dictionary<string, Action<Scene>> Builders = new(StringComparer.Ordinal);
    private static readonly List<Scene> Loaded = new();
    private static Scene _persistent = new("DontDestroyOnLoad");
    private static Scene? _building;
    private static string? _pendingLoad;

    /// <summary>The scene that new root nodes join.</summary>
    public static Scene ActiveScene { get; private set; } = CreateUntitled();

    public static IReadOnlyList<Scene> LoadedScenes => Loaded;

    /// <summary>Raised after a scene has been built by a load.</summary>
    public static event Action<Scene>? SceneLoaded;

    private static Scene CreateUntitled()
    {
        var s = new Scene("Untitled");
        Loaded.Add(s);
        return s;
    }

    /// <summary>Registers how a scene is built: the builder creates the scene's root nodes.</summary>
    public static void Register(string name, Action<Scene> builder)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Builders[name] = builder ?? throw new ArgumentNullException(nameof(builder));
    }

    public static bool IsRegistered(string name) => Builders.ContainsKey(name);

    public static IEnumerable<string> RegisteredNames => Builders.Keys;

    /// <summary>Asks for <paramref name="name"/> to replace every loaded scene at the end of this frame.</summary>
    public static void LoadScene(string name)
    {
        if (!Builders.ContainsKey(name))
            throw new ArgumentException($"No scene named '{name}' is registered.", nameof(name));
        _pendingLoad = name;
    }

    /// <summary>Builds a scene at once, replacing the loaded ones; for hosts starting up and for tests.</summary>
    public static Scene LoadSceneNow(string name)
    {
        if (!Builders.TryGetValue(name, out var builder))
            throw new ArgumentException($"No scene named '{name}' is registered.", nameof(name));
        foreach (var s in Loaded.ToArray())
        {
            foreach (var root in s.Roots.ToArray()) EngineObject.DestroyImmediate(root);
            s.IsLoaded = false;
        }
        Loaded.Clear();
        var scene = new Scene(name);
        Loaded.Add(scene);
        ActiveScene = scene;
        _building = scene;
        try { builder(scene); }
        finally { _building = null; }
        SceneLoaded?.Invoke(scene);
        return scene;
    }

    internal static void ProcessPendingLoad()
    {
        if (_pendingLoad is null) return;
        var name = _pendingLoad;
        _pendingLoad = null;
        LoadSceneNow(name);
    }

    internal static Scene SceneForNewNode() => _building ?? ActiveScene;

    internal static void MakePersistent(Node root)
    {
        if (root.Scene == _persistent) return;
        root.Scene.RemoveRoot(root);
        SetScene(root, _persistent);
        _persistent.AddRoot(root);
    }

    private static void SetScene(Node n, Scene s)
    {
        n.Scene = s;
        for (var i = 0; i < n.Transform.ChildCount; i++) SetScene(n.Transform.GetChild(i).Node, s);
    }

    public static Scene PersistentScene => _persistent;

    internal static IEnumerable<Scene> LoadedScenesAndPersistent()
    {
        foreach (var s in Loaded) yield return s;
        yield return _persistent;
    }

    /// <summary>Every root of every loaded scene, the persistent ones last.</summary>
    public static void CollectRoots(List<Node> into)
    {
        foreach (var s in Loaded) into.AddRange(s.Roots);
        into.AddRange(_persistent.Roots);
    }

    internal static void Reset()
    {
        foreach (var s in LoadedScenesAndPersistent().ToArray())
            foreach (var root in s.Roots.ToArray()) EngineObject.DestroyImmediate(root);
        Loaded.Clear();
        _persistent = new Scene("DontDestroyOnLoad");
        _pendingLoad = null;
        _building = null;
        ActiveScene = CreateUntitled();
    }
}

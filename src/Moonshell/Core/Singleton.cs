using Moonshell.Engine.Core;

namespace Moonshell.Core;

/// <summary>
/// A component of which one instance is enough: <see cref="Instance"/> finds it among the loaded
/// nodes or makes a persistent node for it.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>, new()
{
    private static T? _instance;
    private static readonly object _lock = new();
    private static bool applicationIsQuitting;

    public static T Instance
    {
        get
        {
            lock (_lock)
            {
                if (!IsAlive(_instance)) _instance = FindLoaded();
                if (!IsAlive(_instance))
                {
                    var node = new Node();
                    _instance = node.AddComponent<T>();
                    node.Name = "(singleton) " + typeof(T);
                    Node.DontDestroyOnLoad(node);
                }
                return _instance!;
            }
        }
    }

    /// <summary>Whether an instance has been destroyed, which in a running game means it is shutting down.</summary>
    public static bool IsDestroy() => applicationIsQuitting;

    protected override void OnDestroy() => applicationIsQuitting = true;

    /// <summary>The first T on an active node of the loaded scenes; with several, the first one wins.</summary>
    private static T? FindLoaded()
    {
        var roots = new List<Node>();
        SceneManager.CollectRoots(roots);
        foreach (var root in roots)
        {
            var found = root.GetComponentInChildren<T>();
            if (found is not null) return found;
        }
        return null;
    }
}

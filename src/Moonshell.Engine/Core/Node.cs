/*
 * Ties components, activity and lifetime together for one point in a tree whose parent and child
 * links are kept by the transform. A new node joins a scene as an active root. ActiveInHierarchy
 * is a cached value, so a change to a node's own flag passes through RefreshActiveInHierarchy,
 * which updates the subtree and then tells the components. Searches go down through child
 * transforms or up through parents and rely on that cache. Adding, replacing or removing
 * components, switching a node and destroying it each bump HierarchyVersion.
 */
namespace Moonshell.Engine.Core;

/// <summary>An object of the scene graph: a name, a layer, an active flag, a transform and components.</summary>
public sealed class Node : EngineObject
{
    private readonly List<Component> _components = new(4);
    private bool _activeSelf = true;
    private int _layer;

    public Node(string name = "Node")
    {
        Name = name;
        var t = new Transform();
        Transform = t;
        // The transform is attached before the node has a scene or counts as active, so its
        // OnAttached must not rely on either.
        AttachComponent(t);
        Scene = SceneManager.SceneForNewNode();
        Scene.AddRoot(this);
        // Set directly, so no activation hook runs for a new node.
        ActiveInHierarchy = true;
    }

    public Transform Transform { get; private set; }

    /// <summary>
    /// A live view of the list, not a copy; adding or removing a component while enumerating it
    /// throws.
    /// </summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>The scene whose root list holds this node's root.</summary>
    public Scene Scene { get; internal set; }

    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "Layers run from 0 to 31.");
            _layer = value;
        }
    }

    public bool ActiveSelf => _activeSelf;

    /// <summary>
    /// True only while this node's own flag and those of its ancestors are on; cached, so it must
    /// be refreshed when one of them changes.
    /// </summary>
    public bool ActiveInHierarchy { get; private set; }

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed) return;
        // The flag must change before the refresh, which reads it. Under an inactive parent only
        // the flag changes, and no hook runs.
        _activeSelf = active;
        HierarchyVersion.Bump();
        RefreshActiveInHierarchy();
    }

    /// <summary>The slash-separated names from the root down to this node, starting with "/".</summary>
    public string Path
    {
        get
        {
            // The walk goes from leaf to root and the stack reverses it, so C under B under A
            // gives "/A/B/C".
            var parts = new Stack<string>();
            for (var t = Transform; t is not null; t = t.Parent) parts.Push(t.Node.Name);
            return "/" + string.Join('/', parts);
        }
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add {type.Name} to destroyed node '{Name}'.");
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete component type.", nameof(type));
        if (typeof(Transform).IsAssignableFrom(type))
        {
            // Only an exact type match keeps the present transform; another transform type, base
            // or derived, replaces it, so a node has one transform throughout.
            if (Transform.GetType() == type) return Transform;
            var replacement = (Transform)Activator.CreateInstance(type)!;
            ReplaceTransform(replacement);
            return replacement;
        }
        var c = (Component)Activator.CreateInstance(type)!;
        AttachComponent(c);
        return c;
    }

    private void AttachComponent(Component c)
    {
        // OnAttached comes last so that the hook already finds its node set and itself in the
        // component list.
        c.Attach(this);
        _components.Add(c);
        HierarchyVersion.Bump();
        c.OnAttached();
    }

    private void ReplaceTransform(Transform replacement)
    {
        var old = Transform;
        replacement.Attach(this);
        old.MoveStateTo(replacement);
        // The replacement takes the old transform's slot, so component order is kept. The
        // Transform property switches before the old one is detached, and OnAttached sees the
        // finished swap.
        _components[_components.IndexOf(old)] = replacement;
        HierarchyVersion.Bump();
        Transform = replacement;
        old.DetachForReplacement();
        replacement.OnAttached();
    }

    internal void RemoveComponent(Component c)
    {
        // An unlisted component is ignored, so removing one twice does nothing. OnDetaching runs
        // while the component is still listed.
        var i = _components.IndexOf(c);
        if (i < 0) return;
        c.OnDetaching();
        _components.RemoveAt(i);
        HierarchyVersion.Bump();
    }

    /// <summary>
    /// The first match in attachment order wins. T may be an interface, and destroyed components
    /// are passed over even while still listed.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    /// <summary>
    /// Appends to the caller's list without clearing it, which lets CollectInChildren gather a
    /// whole tree into one list.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>Depth-first from this node; inactive nodes are skipped unless asked for.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive node hides its whole subtree, since nothing below it can be active either.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).Node.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    public void CollectInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        for (var i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).Node.CollectInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            // Unlike the downward searches, an inactive node is only skipped here: the climb goes
            // on, because an ancestor may still be active.
            if (!includeInactive && !t.Node.ActiveInHierarchy) continue;
            var c = t.Node.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>
    /// Finds an active node by name anywhere, or by path: "/A/B" or "A/B" start at a root named A.
    /// </summary>
    public static Node? Find(string nameOrPath)
    {
        if (string.IsNullOrEmpty(nameOrPath)) return null;
        if (nameOrPath.Contains('/'))
        {
            var trimmed = nameOrPath.TrimStart('/');
            var slash = trimmed.IndexOf('/');
            // "/A/B/C" is trimmed to "A/B/C", giving root name "A" and "B/C" for the transform to
            // resolve; "/A" has no slash left and matches the root itself.
            var rootName = slash < 0 ? trimmed : trimmed[..slash];
            foreach (var scene in SceneManager.LoadedScenesAndPersistent())
                foreach (var root in scene.Roots)
                {
                    if (root.Name != rootName || !root.ActiveInHierarchy) continue;
                    if (slash < 0) return root;
                    var t = root.Transform.Find(trimmed[(slash + 1)..]);
                    // A miss does not end the search, as another root may have the same name.
                    if (t is not null && t.Node.ActiveInHierarchy) return t.Node;
                }
            return null;
        }
        foreach (var scene in SceneManager.LoadedScenesAndPersistent())
            foreach (var root in scene.Roots)
            {
                var found = FindActiveByName(root, nameOrPath);
                if (found is not null) return found;
            }
        return null;
    }

    /// <summary>
    /// Checks a node before its children, so the shallower match on a branch wins; an inactive node
    /// ends its branch.
    /// </summary>
    private static Node? FindActiveByName(Node node, string name)
    {
        if (!node.ActiveInHierarchy) return null;
        if (node.Name == name) return node;
        for (var i = 0; i < node.Transform.ChildCount; i++)
        {
            var found = FindActiveByName(node.Transform.GetChild(i).Node, name);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Keeps the node's root alive across scene loads.</summary>
    public static void DontDestroyOnLoad(Node node)
    {
        // Persistence applies to whole trees, so passing a child moves its root and everything
        // under it.
        var root = node.Transform.Root.Node;
        SceneManager.MakePersistent(root);
    }

    /// <summary>Deep copy of <paramref name="original"/>'s tree; see <see cref="Instantiator"/>.</summary>
    public static Node Instantiate(Node original, Transform? parent = null, bool worldPositionStays = false) =>
        Instantiator.Clone(original, parent, worldPositionStays);

    internal void RefreshActiveInHierarchy()
    {
        var parent = Transform.Parent;
        var should = _activeSelf && (parent is null || parent.Node.ActiveInHierarchy);
        // With no change in the effective state the subtree is left alone, and no component hears
        // the same state twice.
        if (should == ActiveInHierarchy) return;
        // Must be set before the children refresh, because each child reads its parent's value: a
        // child with its own flag on gets true and false, so it turns off too.
        ActiveInHierarchy = should;
        // Parents hear first on activation; children first on deactivation, so a parent's
        // OnDisable still sees its children torn down.
        if (should)
        {
            // The whole subtree counts as active before anyone hears of it, so a parent's Awake or OnEnable
            // finds its children's components; hooks still run parents first.
            var woken = new List<Node>();
            MarkActiveSubtree(woken);
            // A hook run earlier in this loop may have switched off or destroyed a later node, so
            // each is checked again.
            foreach (var n in woken)
                if (n.ActiveInHierarchy && !n.IsDestroyed) n.NotifyActive(true);
        }
        else
        {
            for (var i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).Node.RefreshActiveInHierarchy();
            NotifyActive(false);
        }
    }

    private void MarkActiveSubtree(List<Node> woken)
    {
        ActiveInHierarchy = true;
        woken.Add(this);
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).Node;
            // A child whose own flag is off stays inactive, and its subtree is not visited.
            if (child._activeSelf && !child.ActiveInHierarchy) child.MarkActiveSubtree(woken);
        }
    }

    private void NotifyActive(bool active)
    {
        // Hooks may add or remove components; walk a snapshot.
        var snapshot = _components.ToArray();
        // Components removed by an earlier hook are skipped, and those added during the walk are
        // not told by it.
        foreach (var c in snapshot)
            if (!c.IsDestroyed && c.IsAttached) c.OnNodeActiveChanged(active);
    }

    internal override void DestroyNow()
    {
        if (IsDestroyed) return;
        // Children go first so that a parent's OnDestroy sees a consistent, already-emptied subtree.
        for (var i = Transform.ChildCount - 1; i >= 0; i--) Transform.GetChild(i).Node.DestroyNow();
        if (ActiveInHierarchy)
        {
            // Cleared by hand because the node's own flag may still be on. Components hear of the
            // deactivation before they are detached.
            ActiveInHierarchy = false;
            NotifyActive(false);
        }
        foreach (var c in _components.ToArray()) c.OnDetaching();
        Transform.DetachFromParentForDestroy();
        // Does nothing for a node that is not in the root list, so children can take the same
        // path.
        Scene.RemoveRoot(this);
        // Components are marked destroyed only after all of them have had OnDetaching and the node
        // has left its scene.
        foreach (var c in _components.ToArray()) c.MarkDestroyedByNode();
        _components.Clear();
        HierarchyVersion.Bump();
        MarkDestroyed();
    }
}

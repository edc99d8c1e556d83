using Moonshell.Engine.Core;

namespace Moonshell.Engine.Ui;

/// <summary>
/// Rebuilds the layout under one root: sizes are gathered children first and set parents first,
/// the whole of it horizontally, then vertically (heights may depend on the widths just set).
/// A change marks the topmost enclosing layout group as the root to rebuild; the frame's UI
/// update rebuilds each dirty root once, before graphics rebuild.
/// </summary>
public sealed class LayoutRebuilder : ICanvasElement
{
    private static readonly Dictionary<RectTransform, LayoutRebuilder> s_pending = new();
    private static readonly Stack<LayoutRebuilder> s_pool = new();
    private static readonly Stack<List<Component>> s_lists = new();
    private static readonly List<RectTransform> s_roots = new();
    private static bool s_subscribed;
    private static int s_rebuilding;

    private RectTransform? _root;

    public Transform Transform => _root!;

    public bool IsDestroyed => _root == null || _root.IsDestroyed;

    /// <summary>True while any layout is being set, when rectangle changes come from the layout itself.</summary>
    public static bool IsRebuilding => s_rebuilding > 0;

    /// <summary>Makes layout follow the toolkit's dirty marks; layout components call it when enabled.</summary>
    public static void EnsureSubscribed()
    {
        if (s_subscribed) return;
        s_subscribed = true;
        // Layout runs in the UI's frame stage, with or without a canvas to draw it.
        UiSystem.EnsureInstalled();
        CanvasUpdateRegistry.LayoutDirtied += MarkLayoutForRebuild;
        EngineLoop.WorldReset += () => { foreach (var r in s_pending.Values) Release(r); s_pending.Clear(); };
    }

    /// <summary>Queues the layout that <paramref name="rect"/> takes part in for this frame's rebuild.</summary>
    public static void MarkLayoutForRebuild(RectTransform rect)
    {
        if (rect == null || rect.IsDestroyed || IsRebuilding) return;
        var root = rect;
        while (root.Parent is RectTransform parent && HasActive<ILayoutGroup>(parent)) root = parent;
        if (root == rect && !HasActive<ILayoutController>(root)) return;
        if (s_pending.ContainsKey(root)) return;
        var rebuilder = s_pool.Count > 0 ? s_pool.Pop() : new LayoutRebuilder();
        rebuilder._root = root;
        s_pending[root] = rebuilder;
        CanvasUpdateRegistry.RegisterCanvasElementForLayoutRebuild(rebuilder);
    }

    /// <summary>Lays out <paramref name="layoutRoot"/> and everything under it now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform layoutRoot)
    {
        ArgumentNullException.ThrowIfNull(layoutRoot);
        Rebuild(layoutRoot);
    }

    /// <summary>Rebuilds every layout queued for this frame now, for readers that need it current.</summary>
    public static void RebuildPending()
    {
        if (s_pending.Count == 0 || IsRebuilding) return;
        s_roots.Clear();
        s_roots.AddRange(s_pending.Keys);
        s_roots.Sort(static (a, b) => Depth(a).CompareTo(Depth(b)));
        foreach (var root in s_roots)
        {
            if (!s_pending.Remove(root, out var rebuilder)) continue;
            CanvasUpdateRegistry.UnRegisterCanvasElementForRebuild(rebuilder);
            Release(rebuilder);
            if (!root.IsDestroyed) Rebuild(root);
        }
        s_roots.Clear();
    }

    private static int Depth(Transform t)
    {
        int depth = 0;
        for (var p = t.Parent; p != null; p = p.Parent) depth++;
        return depth;
    }

    public void Rebuild(CanvasUpdate executing)
    {
        if (executing != CanvasUpdate.Layout || _root == null) return;
        var root = _root;
        s_pending.Remove(root);
        Release(this);
        if (!root.IsDestroyed) Rebuild(root);
    }

    private static void Release(LayoutRebuilder r)
    {
        r._root = null;
        s_pool.Push(r);
    }

    private static void Rebuild(RectTransform root)
    {
        s_rebuilding++;
        try
        {
            Calculate(root, horizontal: true);
            Control(root, horizontal: true);
            Calculate(root, horizontal: false);
            Control(root, horizontal: false);
        }
        finally { s_rebuilding--; }
    }

    private static void Calculate(RectTransform rect, bool horizontal)
    {
        var elements = Rent();
        try
        {
            Collect<ILayoutElement>(rect, elements);
            // Nothing here takes part in layout; deeper controllers are roots of their own.
            if (elements.Count == 0 && !HasActive<ILayoutGroup>(rect)) return;
            for (int i = 0; i < rect.ChildCount; i++)
                if (rect.GetChild(i) is RectTransform child && child.Node.ActiveInHierarchy) Calculate(child, horizontal);
            foreach (var c in elements)
            {
                var e = (ILayoutElement)c;
                if (horizontal) e.CalculateLayoutInputHorizontal(); else e.CalculateLayoutInputVertical();
            }
        }
        finally { Return(elements); }
    }

    private static void Control(RectTransform rect, bool horizontal)
    {
        var controllers = Rent();
        try
        {
            Collect<ILayoutController>(rect, controllers);
            if (controllers.Count == 0) return;
            // A node sizes itself before it places its children.
            foreach (var c in controllers) if (c is ILayoutSelfController) Apply((ILayoutController)c, horizontal);
            foreach (var c in controllers) if (c is not ILayoutSelfController) Apply((ILayoutController)c, horizontal);
            for (int i = 0; i < rect.ChildCount; i++)
                if (rect.GetChild(i) is RectTransform child && child.Node.ActiveInHierarchy) Control(child, horizontal);
        }
        finally { Return(controllers); }
    }

    private static void Apply(ILayoutController c, bool horizontal)
    {
        if (horizontal) c.SetLayoutHorizontal(); else c.SetLayoutVertical();
    }

    private static void Collect<T>(RectTransform rect, List<Component> into)
    {
        var components = rect.Node.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T && Live(components[i])) into.Add(components[i]);
    }

    private static bool HasActive<T>(RectTransform rect)
    {
        var components = rect.Node.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T && Live(components[i])) return true;
        return false;
    }

    private static bool Live(Component c) => !c.IsDestroyed && (c is not Behaviour b || b.IsActiveAndEnabled);

    private static List<Component> Rent() => s_lists.Count > 0 ? s_lists.Pop() : new List<Component>(4);

    private static void Return(List<Component> list)
    {
        list.Clear();
        s_lists.Push(list);
    }
}

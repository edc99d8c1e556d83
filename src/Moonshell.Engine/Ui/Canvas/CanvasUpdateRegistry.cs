using Moonshell.Engine.Core;

namespace Moonshell.Engine.Ui;

public enum CanvasUpdate { Prelayout, Layout, PostLayout, PreRender }

/// <summary>Something rebuilt by the once-per-frame UI update: layout, then graphics.</summary>
public interface ICanvasElement
{
    Transform Transform { get; }
    bool IsDestroyed { get; }
    void Rebuild(CanvasUpdate executing);
}

/// <summary>
/// Queues of elements whose layout or graphic is dirty. Marking twice in a frame costs nothing
/// more; everything queued is rebuilt once in the frame's UI stage, layout first (parents before
/// children), then graphics.
/// </summary>
public static class CanvasUpdateRegistry
{
    // A graphic rebuild may dirty others (a font atlas that grew); a few passes settle it.
    private const int MaxGraphicPasses = 4;

    private static readonly List<ICanvasElement> s_layoutQueue = new();
    private static readonly HashSet<ICanvasElement> s_layoutSet = new();
    private static readonly List<ICanvasElement> s_graphicQueue = new();
    private static readonly HashSet<ICanvasElement> s_graphicSet = new();
    private static readonly List<ICanvasElement> s_working = new();

    /// <summary>Raised when a rect transform's layout inputs changed; the layout system rebuilds from there.</summary>
    public static event Action<RectTransform>? LayoutDirtied;

    public static bool IsRebuildingLayout { get; private set; }
    public static bool IsRebuildingGraphics { get; private set; }

    public static int PendingGraphicCount => s_graphicQueue.Count;

    public static void RegisterCanvasElementForLayoutRebuild(ICanvasElement element)
    {
        if (s_layoutSet.Add(element)) s_layoutQueue.Add(element);
    }

    public static void RegisterCanvasElementForGraphicRebuild(ICanvasElement element)
    {
        if (s_graphicSet.Add(element)) s_graphicQueue.Add(element);
    }

    public static void UnRegisterCanvasElementForRebuild(ICanvasElement element)
    {
        if (s_layoutSet.Remove(element)) s_layoutQueue.Remove(element);
        if (s_graphicSet.Remove(element)) s_graphicQueue.Remove(element);
    }

    internal static void MarkLayoutDirty(RectTransform rt) => LayoutDirtied?.Invoke(rt);

    internal static void Clear()
    {
        s_layoutQueue.Clear();
        s_layoutSet.Clear();
        s_graphicQueue.Clear();
        s_graphicSet.Clear();
    }

    /// <summary>Rebuilds everything queued: layout in hierarchy depth order, then graphics.</summary>
    public static void PerformUpdate()
    {
        IsRebuildingLayout = true;
        try
        {
            while (s_layoutQueue.Count > 0)
            {
                Take(s_layoutQueue, s_layoutSet);
                s_working.Sort(static (a, b) => Depth(a.Transform).CompareTo(Depth(b.Transform)));
                foreach (var stage in s_layoutStages)
                    foreach (var e in s_working)
                        if (!e.IsDestroyed) e.Rebuild(stage);
            }
        }
        finally { IsRebuildingLayout = false; }

        IsRebuildingGraphics = true;
        try
        {
            for (int pass = 0; pass < MaxGraphicPasses && s_graphicQueue.Count > 0; pass++)
            {
                Take(s_graphicQueue, s_graphicSet);
                foreach (var e in s_working)
                    if (!e.IsDestroyed) e.Rebuild(CanvasUpdate.PreRender);
            }
        }
        finally
        {
            IsRebuildingGraphics = false;
            s_working.Clear();
        }
    }

    private static readonly CanvasUpdate[] s_layoutStages = [CanvasUpdate.Prelayout, CanvasUpdate.Layout, CanvasUpdate.PostLayout];

    private static void Take(List<ICanvasElement> queue, HashSet<ICanvasElement> set)
    {
        s_working.Clear();
        s_working.AddRange(queue);
        queue.Clear();
        set.Clear();
    }

    private static int Depth(Transform t)
    {
        int depth = 0;
        for (var p = t.Parent; p != null; p = p.Parent) depth++;
        return depth;
    }
}

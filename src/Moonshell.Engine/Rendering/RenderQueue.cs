namespace Moonshell.Engine.Rendering;

/// <summary>Everything one frame draws, in order: camera lists by depth, then canvases.</summary>
public sealed class RenderFrame
{
    public readonly List<DrawList> Lists = new();

    /// <summary>The colour the screen starts from when no camera clears it.</summary>
    public Color ClearColor { get; set; } = Color.Black;

    /// <summary>Whether the screen is cleared first; false for one-off renders into targets after the frame was drawn.</summary>
    public bool ClearsScreen { get; set; } = true;

    public int DrawCallCount
    {
        get
        {
            var n = 0;
            foreach (var l in Lists) n += l.Commands.Count + l.Instanced.Count;
            return n;
        }
    }
}

/// <summary>
/// Collects the frame's draw lists during the render stage. Lists are pooled, so a steady frame
/// allocates nothing.
/// </summary>
public static class RenderQueue
{
    private static readonly Stack<DrawList> Pool = new();

    public static RenderFrame Frame { get; } = new();

    /// <summary>A cleared list appended to this frame's draws.</summary>
    public static DrawList Rent(string name)
    {
        var list = Pool.Count > 0 ? Pool.Pop() : new DrawList();
        list.Clear();
        list.Name = name;
        Frame.Lists.Add(list);
        return list;
    }

    internal static void Begin()
    {
        foreach (var l in Frame.Lists) Pool.Push(l);
        Frame.Lists.Clear();
        Frame.ClearColor = Color.Black;
    }

    internal static void Reset() => Begin();
}

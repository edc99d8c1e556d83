using System.Numerics;

namespace Moonshell.Engine.Rendering;

/// <summary>One world-space line of the debug overlay.</summary>
public readonly record struct DebugLine(Vector3 From, Vector3 To, Color Color);

/// <summary>
/// What the window's debug overlay shows: world-space lines that components add during the frame while
/// it is shown (the host toggles it with a key). Components check <see cref="Visible"/> first, so a hidden
/// overlay costs them nothing.
/// </summary>
public static class DebugOverlay
{
    private static readonly List<DebugLine> lines = new();

    public static bool Visible { get; set; }

    /// <summary>The lines added this frame.</summary>
    public static IReadOnlyList<DebugLine> Lines => lines;

    public static void AddLine(Vector3 from, Vector3 to, Color color)
    {
        if (Visible) lines.Add(new DebugLine(from, to, color));
    }

    internal static void BeginFrame() => lines.Clear();

    internal static void Reset()
    {
        lines.Clear();
        Visible = false;
    }
}

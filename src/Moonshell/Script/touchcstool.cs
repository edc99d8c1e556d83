#pragma warning disable CS8981 // the system's host-side tool keeps its lower-case name
using System.Numerics;
using Moonshell.Engine.Core;

namespace Moonshell.Script;

/// <summary>Host side of the touch feeds: the first touch's position and the UI under a point. Not published to scripts.</summary>
public static class touchcstool
{
    private static readonly List<Node> Hits = new();

    /// <summary>The UI hit test in use.</summary>
    public static IUiHitTest HitTest { get; set; } = NoUiHitTest.Instance;

    /// <summary>The first touch's position in screen pixels; (0, 0) when nothing touches.</summary>
    public static Vector2 onefingerpos => Input.TouchCount > 0 ? Input.GetTouch(0).Position : Vector2.Zero;

    /// <summary>The UI nodes hit at <paramref name="touchpos"/>. The list is reused by the next call.</summary>
    public static IReadOnlyList<Node> touchresult(Vector2 touchpos)
    {
        Hits.Clear();
        HitTest.RaycastAll(touchpos, Hits);
        return Hits;
    }

    public static bool istouchui(Vector2 touchpos) => touchresult(touchpos).Count > 0;
}

using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Ui;

namespace Moonshell.Script;

/// <summary>Host side of the touch feeds: the first touch's position and the UI under a point. Not published to scripts.</summary>
public static class touchcstool
{
    private static readonly List<RaycastResult> Hits = new();
    private static PointerEventData? _pointer;

    /// <summary>
    /// The first touch's position in screen pixels; (0, 0) when nothing touches, except in the frame the
    /// one-finger feed reports the end of a touch, which keeps where the touch last was.
    /// </summary>
    public static Vector2 onefingerpos => Input.TouchCount > 0 ? Input.GetTouch(0).Position : Input.LiftedTouchPosition ?? Vector2.Zero;

    /// <summary>
    /// The UI hits at <paramref name="touchpos"/> from every hit-test provider of the current event system
    /// (none without one). The list is reused by the next call.
    /// </summary>
    public static IReadOnlyList<RaycastResult> touchresult(Vector2 touchpos)
    {
        Hits.Clear();
        if (EventSystem.current is not { } events) return Hits;
        if (_pointer is null || !ReferenceEquals(_pointer.eventSystem, events)) _pointer = new PointerEventData(events);
        _pointer.position = touchpos;
        events.RaycastAll(_pointer, Hits);
        return Hits;
    }

    public static bool istouchui(Vector2 touchpos) => touchresult(touchpos).Count > 0;
}

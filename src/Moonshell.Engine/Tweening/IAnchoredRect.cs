using System.Numerics;

namespace Moonshell.Engine.Tweening;

/// <summary>
/// What the rect-transform tween shortcuts need of a UI rectangle. The UI toolkit's rect transform
/// implements it; anything else with an anchored position and a size delta may.
/// </summary>
public interface IAnchoredRect
{
    /// <summary>Position of the pivot relative to the anchors, in UI units.</summary>
    Vector2 AnchoredPosition { get; set; }

    /// <summary>Size added to the span between the anchors, in UI units.</summary>
    Vector2 SizeDelta { get; set; }
}

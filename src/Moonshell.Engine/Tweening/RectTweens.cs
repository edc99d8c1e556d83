/*
 * Builds tweens that write a rectangle's anchored position or size delta through TweenEngine.To.
 * The getters and setters are static lambdas that receive the rectangle as an object and cast it
 * back, so they capture nothing and no closure is allocated per call.
 */
using System.Numerics;

namespace Moonshell.Engine.Tweening;

/// <summary>Tween shortcuts for UI rectangles: anchored position and size delta. Each tween targets the rectangle.</summary>
public static class RectTweens
{
    public static Tweener<Vector2> DoAnchorPos(this IAnchoredRect rect, Vector2 endValue, float duration, bool snapping = false)
        => TweenEngine.To<Vector2>(rect, static o => ((IAnchoredRect)o).AnchoredPosition,
            static (o, v) => ((IAnchoredRect)o).AnchoredPosition = v, endValue, duration).SetSnapping(snapping);

    /// <summary>
    /// The setter rereads the whole position on each write and replaces only X, so a Y tween
    /// running on the same rectangle keeps its own progress.
    /// </summary>
    public static Tweener<float> DoAnchorPosX(this IAnchoredRect rect, float endValue, float duration, bool snapping = false)
        => TweenEngine.To<float>(rect, static o => ((IAnchoredRect)o).AnchoredPosition.X,
            static (o, v) => { var r = (IAnchoredRect)o; var p = r.AnchoredPosition; p.X = v; r.AnchoredPosition = p; }, endValue, duration).SetSnapping(snapping);

    /// <summary>
    /// Mirrors the X form: X is written back as just read.
    /// </summary>
    public static Tweener<float> DoAnchorPosY(this IAnchoredRect rect, float endValue, float duration, bool snapping = false)
        => TweenEngine.To<float>(rect, static o => ((IAnchoredRect)o).AnchoredPosition.Y,
            static (o, v) => { var r = (IAnchoredRect)o; var p = r.AnchoredPosition; p.Y = v; r.AnchoredPosition = p; }, endValue, duration).SetSnapping(snapping);

    public static Tweener<Vector2> DoSizeDelta(this IAnchoredRect rect, Vector2 endValue, float duration, bool snapping = false)
        => TweenEngine.To<Vector2>(rect, static o => ((IAnchoredRect)o).SizeDelta,
            static (o, v) => ((IAnchoredRect)o).SizeDelta = v, endValue, duration).SetSnapping(snapping);
}

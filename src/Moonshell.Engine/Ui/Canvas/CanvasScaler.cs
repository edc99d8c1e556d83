using System.Numerics;
using Moonshell.Engine.Core;

namespace Moonshell.Engine.Ui;

public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }

public enum ScreenMatchMode { MatchWidthOrHeight, Expand, Shrink }

/// <summary>Sets its root canvas's scale factor from the screen size, once per frame before layout.</summary>
public sealed class CanvasScaler : Behaviour
{
    public ScaleMode uiScaleMode { get; set; } = ScaleMode.ConstantPixelSize;
    /// <summary>Scale factor of the constant-pixel-size mode.</summary>
    public float scaleFactor { get; set; } = 1;
    public Vector2 referenceResolution { get; set; } = new(800, 600);
    public ScreenMatchMode screenMatchMode { get; set; } = ScreenMatchMode.MatchWidthOrHeight;
    /// <summary>0 matches the width, 1 the height; values between blend them on a log scale.</summary>
    public float matchWidthOrHeight { get; set; }
    public float referencePixelsPerUnit { get; set; } = 100;

    /// <summary>
    /// The canvas scale for a screen. Width and height are matched by interpolating the two scale
    /// ratios in log space, so that halving one and doubling the other cancels out at 0.5.
    /// </summary>
    public static float ComputeScaleFactor(Vector2 screen, Vector2 reference, ScreenMatchMode mode, float match)
    {
        if (reference.X <= 0 || reference.Y <= 0) throw new ArgumentOutOfRangeException(nameof(reference), "The reference resolution must be positive.");
        float sx = screen.X / reference.X, sy = screen.Y / reference.Y;
        return mode switch
        {
            ScreenMatchMode.Expand => Math.Min(sx, sy),
            ScreenMatchMode.Shrink => Math.Max(sx, sy),
            _ => MathF.Pow(2, float.Lerp(MathF.Log2(sx), MathF.Log2(sy), Math.Clamp(match, 0, 1))),
        };
    }

    internal void Apply(Canvas canvas)
    {
        canvas.scaleFactor = uiScaleMode == ScaleMode.ScaleWithScreenSize
            ? ComputeScaleFactor(new Vector2(Screen.Width, Screen.Height), referenceResolution, screenMatchMode, matchWidthOrHeight)
            : scaleFactor;
        canvas.referencePixelsPerUnit = referencePixelsPerUnit;
    }
}

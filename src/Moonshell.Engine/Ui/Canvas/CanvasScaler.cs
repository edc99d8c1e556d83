using System.Numerics;
using Moonshell.Engine.Core;

namespace Moonshell.Engine.Ui;

public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }

public enum ScreenMatchMode { MatchWidthOrHeight, Expand, Shrink }

/// <summary>Sets its root canvas's scale factor from the screen size, once per frame before layout.</summary>
public class CanvasScaler : Behaviour
{
    [SerializeField] private ScaleMode m_UiScaleMode = ScaleMode.ConstantPixelSize;
    public ScaleMode uiScaleMode { get => m_UiScaleMode; set => m_UiScaleMode = value; }
    /// <summary>Scale factor of the constant-pixel-size mode.</summary>
    [SerializeField] private float m_ScaleFactor = 1;
    public float scaleFactor { get => m_ScaleFactor; set => m_ScaleFactor = value; }
    [SerializeField] private Vector2 m_ReferenceResolution = new(800, 600);
    public Vector2 referenceResolution { get => m_ReferenceResolution; set => m_ReferenceResolution = value; }
    [SerializeField] private ScreenMatchMode m_ScreenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
    public ScreenMatchMode screenMatchMode { get => m_ScreenMatchMode; set => m_ScreenMatchMode = value; }
    /// <summary>0 matches the width, 1 the height; values between blend them on a log scale.</summary>
    [SerializeField] private float m_MatchWidthOrHeight;
    public float matchWidthOrHeight { get => m_MatchWidthOrHeight; set => m_MatchWidthOrHeight = value; }
    [SerializeField] private float m_ReferencePixelsPerUnit = 100;
    public float referencePixelsPerUnit { get => m_ReferencePixelsPerUnit; set => m_ReferencePixelsPerUnit = value; }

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
        float factor = uiScaleMode == ScaleMode.ScaleWithScreenSize
            ? ComputeScaleFactor(new Vector2(Screen.Width, Screen.Height), referenceResolution, screenMatchMode, matchWidthOrHeight)
            : scaleFactor;
        // A minimised window has no size to scale to; the canvas keeps its last scale meanwhile.
        if (float.IsFinite(factor) && factor > 0) canvas.scaleFactor = factor;
        canvas.referencePixelsPerUnit = referencePixelsPerUnit;
    }
}

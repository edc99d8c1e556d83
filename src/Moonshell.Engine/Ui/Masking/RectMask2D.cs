using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Scene3D;

namespace Moonshell.Engine.Ui;

/// <summary>
/// Clips every graphic below it to its rectangle, drawn as a scissor rectangle per batch;
/// nested clips intersect. Pointer hits outside the rectangle do not reach what it clips.
/// </summary>
public sealed class RectMask2D : Behaviour, ICanvasRaycastFilter, ICopyHook
{
    /// <summary>Insets (left, bottom, right, top) of the clip rectangle from the node's rectangle.</summary>
    [SerializeField] private Vector4 m_Padding;
    public Vector4 padding
    {
        get => m_Padding;
        set
        {
            if (m_Padding == value) return;
            m_Padding = value;
            Graphic.CountRenderChange();
        }
    }

    // Padding written straight into the field (the inspector) clips anew as the setter's does.
    void ICopyHook.OnCopied() => Graphic.CountRenderChange();

    public RectTransform rectTransform => Transform as RectTransform ?? Node.AddComponent<RectTransform>();

    protected internal override void Awake()
    {
        if (Transform is not RectTransform) Node.AddComponent<RectTransform>();
    }

    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera)
    {
        if (!IsActiveAndEnabled) return true;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rectTransform, screenPoint, eventCamera, out var local)) return false;
        var r = ClipRectLocal();
        return local.X >= r.X && local.X <= r.X + r.Width && local.Y >= r.Y && local.Y <= r.Y + r.Height;
    }

    private Rect ClipRectLocal()
    {
        var r = rectTransform.rect;
        return new Rect(r.X + padding.X, r.Y + padding.Y, r.Width - padding.X - padding.Z, r.Height - padding.Y - padding.W);
    }

    /// <summary>The clip rectangle in screen pixels (bottom-left origin).</summary>
    public Rect ScreenRect(Camera? camera)
    {
        var r = ClipRectLocal();
        var m = Transform.LocalToWorldMatrix;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            var local = new Vector3(i is 0 or 1 ? r.X : r.X + r.Width, i is 0 or 3 ? r.Y : r.Y + r.Height, 0);
            var screen = RectTransformUtility.WorldToScreenPoint(camera, Vector3.Transform(local, m));
            min = Vector2.Min(min, screen);
            max = Vector2.Max(max, screen);
        }
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }
}

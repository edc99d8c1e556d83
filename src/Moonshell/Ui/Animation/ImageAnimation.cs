/*
 * Plays a sprite flipbook on a UI graphic. Update moves an index through the sprite array when the
 * next step is due and copies the chosen frame into m_Sprite, which is what the mesh, texture,
 * layout size and hit test all read. A sprite assigned directly is therefore drawn only until the
 * next step replaces it. Setters mark the graphic dirty only on a real change, and OnEnable
 * restarts the index.
 */
using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Scene3D;
using Moonshell.Engine.Ui;

namespace Moonshell.Ui.Animation;

/// <summary>
/// Shows one sprite of a frame sequence at a time, stepping at a fixed frame rate forward or
/// backward, looping or switching its node off after one pass. Drawn like a simple image.
/// </summary>
public class ImageAnimation : MaskableGraphic, ICanvasRaycastFilter, ILayoutElement
{
    [SerializeField] private Sprite[]? sprites;
    [SerializeField] private float mIndex;
    [SerializeField] private int framerate;
    [SerializeField] private bool m_isLoop = true;
    [SerializeField] private bool m_ignoreTimeScale = true;
    [SerializeField] private Sprite? m_Sprite;
    [SerializeField] private bool preserveAspect;
    [SerializeField] private float m_EventAlphaThreshold = 1;
    /// <summary>
    /// Clock reading that must be passed before the next step; a step at t = 2.0 with 10 frames per
    /// second sets it to 2.1.
    /// </summary>
    private float mUpdate;

    public Sprite[]? Sprites { get => sprites; set => sprites = value; }

    public float index { get => mIndex; set => mIndex = value; }

    /// <summary>Frames per second; 0 stops, a negative rate runs backward.</summary>
    public int Framerate { get => framerate; set => framerate = value; }

    public bool IsLoop { get => m_isLoop; set => m_isLoop = value; }

    /// <summary>Steps on real time, so a paused game (time scale 0) still animates.</summary>
    public bool IgnoreTimeScale { get => m_ignoreTimeScale; set => m_ignoreTimeScale = value; }

    public Sprite? sprite
    {
        get => m_Sprite;
        // The sprite decides texture and preferred size as well as vertices, so everything is
        // marked dirty; preserveAspect below only moves vertices.
        set { if (SetClass(ref m_Sprite, value)) SetAllDirty(); }
    }

    public bool PreserveAspect
    {
        get => preserveAspect;
        set { if (SetStruct(ref preserveAspect, value)) SetVerticesDirty(); }
    }

    /// <summary>Least texel alpha that counts as a hit; 1 or more makes the whole rectangle hit.</summary>
    public float eventAlphaThreshold { get => m_EventAlphaThreshold; set => m_EventAlphaThreshold = value; }

    public override Texture2D? mainTexture => m_Sprite?.Texture;

    public bool hasBorder => m_Sprite is { } s && s.Border != Vector4.Zero;

    /// <summary>
    /// Sprite pixels per canvas unit, each side falling back to 100. A 200 sprite on a 100 canvas
    /// gives 2, so 64 pixels span 32 units.
    /// </summary>
    public float pixelsPerUnit => (m_Sprite?.PixelsPerUnit ?? 100) / (canvas?.referencePixelsPerUnit ?? 100);

    /// <summary>Wraps <paramref name="val"/> into [0, <paramref name="max"/>); 0 when there is no room.</summary>
    public static float RepeatIndex(float val, int max)
    {
        if (max < 1) return 0;
        // Floor, unlike the % operator, also wraps negatives: with max 4, -1 gives -1 + 4 = 3, and
        // 4 gives 0.
        float r = val - MathF.Floor(val / max) * max;
        // A tiny negative value can round up to exactly max in float arithmetic, which would index
        // past the last frame.
        return r >= max ? 0 : r;
    }

    public static bool SetColor(ref Color current, Color value)
    {
        if (current == value) return false;
        current = value;
        return true;
    }

    public static bool SetStruct<T>(ref T current, T value) where T : struct
    {
        if (EqualityComparer<T>.Default.Equals(current, value)) return false;
        current = value;
        return true;
    }

    /// <summary>
    /// Compares by reference, so an equal but distinct object counts as a change; the result tells
    /// the caller whether to mark anything dirty.
    /// </summary>
    public static bool SetClass<T>(ref T current, T value) where T : class?
    {
        if (ReferenceEquals(current, value)) return false;
        current = value;
        return true;
    }

    public void setColor(Color newColor) => color = newColor;

    public void SetNativeSize()
    {
        if (m_Sprite is not { } s) return;
        var rt = rectTransform;
        // With the anchors together, sizeDelta is the size itself rather than a difference from
        // the anchored area.
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = s.Rect.Size / pixelsPerUnit;
        SetAllDirty();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // Only the index restarts; the sprite last drawn stays until the next step.
        mIndex = 0;
    }

    protected override void Update()
    {
        if (framerate == 0) return;
        float t = m_ignoreTimeScale ? Time.RealTimeSinceStartup : Time.GameTime;
        if (t <= mUpdate) return;
        // Without frames there is nothing to step through; the drawn sprite stays.
        int count = sprites?.Length ?? 0;
        // Leaves before mUpdate is written, so frames assigned later are not held back by a wait.
        if (count == 0) return;
        mIndex = RepeatIndex(mIndex + (framerate > 0 ? 1 : -1), count);
        // Counted from now, not from the missed due time, so a slow frame advances one sprite and
        // never catches up by skipping. The zero rate has already returned above.
        mUpdate = t + Math.Abs(1f / framerate);
        var frame = sprites![(int)MathF.Floor(mIndex)];
        if (SetClass(ref m_Sprite, frame)) SetAllDirty();
        else SetVerticesDirty();
        // Tested after the wrap: with 4 frames, reaching index 3 switches the node off, and
        // switching it on again goes through OnEnable.
        if (!m_isLoop && mIndex == count - 1) Node.SetActive(false);
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        if (m_Sprite is not { } s)
        {
            base.OnPopulateMesh(vh);
            return;
        }
        var v = ImageMesh.DrawingDimensions(s, GetPixelAdjustedRect(), rectTransform.pivot, preserveAspect);
        // The whole outer UV area is stretched over the rectangle, even when the sprite has a
        // border.
        ImageMesh.Simple(vh, v, s.OuterUV, color.ToColor32());
    }

    public virtual void CalculateLayoutInputHorizontal() { }
    public virtual void CalculateLayoutInputVertical() { }
    public virtual float minWidth => 0;
    public virtual float minHeight => 0;
    /// <summary>
    /// Matches the width SetNativeSize would give.
    /// </summary>
    public virtual float preferredWidth => m_Sprite is { } s ? s.Rect.Width / pixelsPerUnit : 0;
    public virtual float preferredHeight => m_Sprite is { } s ? s.Rect.Height / pixelsPerUnit : 0;
    public virtual float flexibleWidth => -1;
    public virtual float flexibleHeight => -1;
    public virtual int layoutPriority => 0;

    /// <summary>Below a threshold of 1, only points over texels at least that opaque hit.</summary>
    public virtual bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera)
    {
        if (m_EventAlphaThreshold >= 1 || m_Sprite is not { } s) return true;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rectTransform, screenPoint, eventCamera, out var local))
            return false;
        var r = GetPixelAdjustedRect();
        var pivot = rectTransform.pivot;
        // Moves the origin from the pivot to the lower left corner, then scales to sprite pixels:
        // the centre of a 200 by 100 rectangle becomes (100, 50), or (50, 25) for a 100 by 50
        // sprite.
        local += new Vector2(pivot.X * r.Width, pivot.Y * r.Height);
        if (r.Width > 0 && r.Height > 0) local *= new Vector2(s.Rect.Width / r.Width, s.Rect.Height / r.Height);
        var tr = s.TextureRect;
        // A texture area without width or height yields 0 here instead of dividing by zero.
        var n = new Vector2(tr.Width > 0 ? local.X / tr.Width : 0, tr.Height > 0 ? local.Y / tr.Height : 0);
        var texel = new Vector2(tr.X + n.X * tr.Width, tr.Y + n.Y * tr.Height);
        var texture = s.Texture;
        // Sampling needs four bytes per texel; when they are not there, the error is logged and
        // the whole rectangle hits.
        if (texture.IsDestroyed || texture.Pixels.Length < texture.Width * texture.Height * 4)
        {
            var reason = texture.IsDestroyed ? "The texture was destroyed." : "The texture keeps no pixels.";
            Log.Error("Using clickAlphaThreshold lower than 1 on Image whose sprite texture cannot be read. " + reason
                + " Also make sure to disable sprite packing for this sprite.");
            return true;
        }
        return s.SampleAlpha(texel.X, texel.Y) >= m_EventAlphaThreshold;
    }
}

/*
 * Turns a sprite and its display settings into a canvas mesh, a preferred layout size and a hit
 * test. Setters store a value and mark the graphic dirty only when it really changed;
 * OnPopulateMesh then picks the ImageMesh builder for the draw mode. Mesh, texture, sizes and hit
 * test all read activeSprite, so an override affects them together. IsRaycastLocationValid
 * retraces the drawing backwards through SpritePixelAt and MapAxis, so a change to how ImageMesh
 * lays out a mode has to be matched there.
 */
using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Scene3D;

namespace Moonshell.Engine.Ui;

/// <summary>
/// Draws a sprite: stretched (simple, optionally keeping its aspect), nine-sliced, tiled, or
/// filled partially along a bar or a wedge. Without a sprite it is a coloured rectangle.
/// </summary>
public class Image : MaskableGraphic, ICanvasRaycastFilter, ILayoutElement
{
    [SerializeField] private Sprite? m_Sprite;
    private Sprite? _overrideSprite;
    [SerializeField] private ImageType m_Type;
    [SerializeField] private bool m_PreserveAspect, m_FillCenter = true, m_FillClockwise = true;
    [SerializeField] private FillMethod m_FillMethod = FillMethod.Radial360;
    [SerializeField] private float m_FillAmount = 1, m_PixelsPerUnitMultiplier = 1;
    [SerializeField] private int m_FillOrigin;

    public Sprite? sprite
    {
        get => m_Sprite;
        // A new sprite can change the texture and the preferred size as well as the vertices,
        // hence the wider SetAllDirty.
        set { if (Set(ref m_Sprite, value)) SetAllDirty(); }
    }

    /// <summary>Drawn instead of <see cref="sprite"/> while set (a pressed state, say).</summary>
    public Sprite? overrideSprite
    {
        // Falls back to the plain sprite, so a non-null result does not prove that an override is
        // set.
        get => activeSprite;
        set { if (Set(ref _overrideSprite, value)) SetAllDirty(); }
    }

    public Sprite? activeSprite => _overrideSprite ?? m_Sprite;

    public ImageType type
    {
        get => m_Type;
        set { if (m_Type != value) { m_Type = value; SetVerticesDirty(); } }
    }

    public bool preserveAspect
    {
        get => m_PreserveAspect;
        set { if (m_PreserveAspect != value) { m_PreserveAspect = value; SetVerticesDirty(); } }
    }

    public bool fillCenter
    {
        get => m_FillCenter;
        set { if (m_FillCenter != value) { m_FillCenter = value; SetVerticesDirty(); } }
    }

    public FillMethod fillMethod
    {
        get => m_FillMethod;
        set
        {
            if (m_FillMethod == value) return;
            m_FillMethod = value;
            // Origin numbers mean different sides in each method: 1 is Top for Vertical but
            // TopLeft for Radial90. The old number is therefore dropped, and callers must set
            // fillOrigin after fillMethod.
            m_FillOrigin = 0;
            SetVerticesDirty();
        }
    }

    public float fillAmount
    {
        get => m_FillAmount;
        set
        {
            // Clamped before the comparison, so assigning 1.5 to an image already at 1 rebuilds
            // nothing.
            value = Math.Clamp(value, 0, 1);
            if (m_FillAmount != value) { m_FillAmount = value; SetVerticesDirty(); }
        }
    }

    public bool fillClockwise
    {
        get => m_FillClockwise;
        set { if (m_FillClockwise != value) { m_FillClockwise = value; SetVerticesDirty(); } }
    }

    /// <summary>See <see cref="FillOrigin"/> for the values of each fill method.</summary>
    public int fillOrigin
    {
        get => m_FillOrigin;
        set { if (m_FillOrigin != value) { m_FillOrigin = value; SetVerticesDirty(); } }
    }

    /// <summary>Least texel alpha that still counts as a hit; 0 makes the whole rectangle hit.</summary>
    [SerializeField] private float m_AlphaHitTestMinimumThreshold;
    public float alphaHitTestMinimumThreshold { get => m_AlphaHitTestMinimumThreshold; set => m_AlphaHitTestMinimumThreshold = value; }

    public float pixelsPerUnitMultiplier
    {
        get => m_PixelsPerUnitMultiplier;
        // The floor of 0.01 keeps the assigned value positive, because borders and tile sizes are
        // divided by it.
        set { value = Math.Max(0.01f, value); if (m_PixelsPerUnitMultiplier != value) { m_PixelsPerUnitMultiplier = value; SetVerticesDirty(); } }
    }

    public override Texture2D? mainTexture => activeSprite?.Texture ?? whiteTexture;

    public bool hasBorder => activeSprite is { } s && s.Border != Vector4.Zero;

    /// <summary>Sprite pixels per UI unit: the sprite's pixels per unit over the canvas's reference.</summary>
    public float pixelsPerUnit
    {
        get
        {
            // A sprite at 200 pixels per unit on a canvas with reference 100 gives 2, so 64 sprite
            // pixels cover 32 UI units. With no sprite or canvas, 100 stands in for the missing
            // side.
            float spritePpu = activeSprite?.PixelsPerUnit ?? 100;
            float reference = canvas?.referencePixelsPerUnit ?? 100;
            return spritePpu / reference;
        }
    }

    public float multipliedPixelsPerUnit => pixelsPerUnit * m_PixelsPerUnitMultiplier;

    /// <summary>Sizes the rectangle to the sprite's own size in UI units.</summary>
    public virtual void SetNativeSize()
    {
        var s = activeSprite;
        if (s == null) return;
        var rt = rectTransform;
        // The anchors are brought together first, so that sizeDelta alone gives the size rather
        // than an addition to a stretched span.
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = s.Rect.Size / pixelsPerUnit;
        SetAllDirty();
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        var s = activeSprite;
        if (s == null)
        {
            base.OnPopulateMesh(vh);
            return;
        }
        var color32 = color.ToColor32();
        var r = GetPixelAdjustedRect();
        switch (m_Type)
        {
            // A sliced image whose sprite has no border falls through to the default case and is
            // stretched whole, where preserveAspect applies.
            case ImageType.Sliced when hasBorder:
                ImageMesh.Sliced(vh, r, s, multipliedPixelsPerUnit, color32, m_FillCenter);
                break;
            case ImageType.Tiled:
                ImageMesh.Tiled(vh, r, s, multipliedPixelsPerUnit, color32, m_FillCenter);
                break;
            case ImageType.Filled:
                ImageMesh.Filled(vh, ImageMesh.DrawingDimensions(s, r, rectTransform.pivot, m_PreserveAspect), s.OuterUV,
                    color32, m_FillMethod, m_FillAmount, m_FillOrigin, m_FillClockwise);
                break;
            default:
                ImageMesh.Simple(vh, ImageMesh.DrawingDimensions(s, r, rectTransform.pivot, m_PreserveAspect), s.OuterUV, color32);
                break;
        }
    }

    /// <summary>
    /// Nothing to prepare: preferred sizes are computed from the sprite each time they are read.
    /// </summary>
    public virtual void CalculateLayoutInputHorizontal() { }
    public virtual void CalculateLayoutInputVertical() { }
    public virtual float minWidth => 0;
    public virtual float minHeight => 0;
    public virtual float flexibleWidth => -1;
    public virtual float flexibleHeight => -1;
    public virtual int layoutPriority => 0;

    public virtual float preferredWidth => PreferredSize(0);
    public virtual float preferredHeight => PreferredSize(1);

    private float PreferredSize(int axis)
    {
        var s = activeSprite;
        if (s == null) return 0;
        float size = axis == 0 ? s.Rect.Width : s.Rect.Height;
        // Sliced and tiled images can stretch or repeat their middle, so they ask only for room
        // for both borders. A sprite 100 pixels wide with 10-pixel side borders prefers 20 units
        // at one pixel per unit, against 100 when simple.
        if (m_Type is ImageType.Sliced or ImageType.Tiled)
            size = axis == 0 ? s.Border.X + s.Border.Z : s.Border.Y + s.Border.W;
        return size / pixelsPerUnit;
    }

    /// <summary>With a threshold above 0, only points over sprite texels at least that opaque hit.</summary>
    public virtual bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera)
    {
        if (alphaHitTestMinimumThreshold <= 0) return true;
        // No texel alpha can exceed 1, so a higher threshold rejects each point without sampling.
        if (alphaHitTestMinimumThreshold > 1) return false;
        var s = activeSprite;
        if (s == null) return true;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rectTransform, screenPoint, eventCamera, out var local))
            return false;
        // Sampling needs four entries per texel: a 64 by 64 texture must hold at least 16384.
        if (s.Texture.IsDestroyed || s.Texture.Pixels.Length < s.Texture.Width * s.Texture.Height * 4)
        {
            Log.Error($"Image '{Node.Name}': its sprite texture has no readable pixels, so every point of it counts as a hit.");
            return true;
        }
        if (!SpritePixelAt(s, local, out var texel)) return false;
        return s.SampleAlpha(texel.X, texel.Y) >= alphaHitTestMinimumThreshold;
    }

    // Maps a local point to the sprite texel drawn there, by the image's own draw mode.
    private bool SpritePixelAt(Sprite s, Vector2 local, out Vector2 texel)
    {
        texel = default;
        var r = GetPixelAdjustedRect();
        var tr = s.TextureRect;
        // Must agree with the cases in OnPopulateMesh: a sliced image without a border is drawn as
        // simple, while a tiled one takes the border path even when its borders are zero.
        bool sliced = m_Type == ImageType.Sliced && hasBorder || m_Type == ImageType.Tiled;
        if (sliced)
        {
            float ppu = multipliedPixelsPerUnit;
            // Uses the same shrunken borders as the mesh, so the regions tested line up with those
            // drawn in a small rectangle.
            var border = ImageMesh.AdjustedBorders(s.Border / ppu, r);
            var p = local - new Vector2(r.X, r.Y);
            if (p.X < 0 || p.Y < 0 || p.X > r.Width || p.Y > r.Height) return false;
            // MapAxis answers relative to the sprite, so the sprite's corner is added to reach
            // texture coordinates.
            texel = new Vector2(
                MapAxis(p.X, r.Width, border.X, border.Z, s.Rect.Width, s.Border.X, s.Border.Z, ppu),
                MapAxis(p.Y, r.Height, border.Y, border.W, s.Rect.Height, s.Border.Y, s.Border.W, ppu))
                + new Vector2(s.Rect.X, s.Rect.Y);
            return true;
        }
        var v = ImageMesh.DrawingDimensions(s, r, rectTransform.pivot, m_PreserveAspect);
        // An empty drawn rectangle has nothing to hit, and returning here also avoids dividing by
        // zero below.
        if (v.Z <= v.X || v.W <= v.Y) return false;
        var n = new Vector2((local.X - v.X) / (v.Z - v.X), (local.Y - v.Y) / (v.W - v.Y));
        // Points in the trimmed margin, or in the bars left by a kept aspect, are misses even
        // though they lie inside the graphic's rectangle.
        if (n.X < 0 || n.Y < 0 || n.X > 1 || n.Y > 1) return false;
        texel = new Vector2(tr.X + n.X * tr.Width, tr.Y + n.Y * tr.Height);
        return true;
    }

    /// <summary>
    /// Maps a distance along one axis to a sprite pixel by region: start border, end border or
    /// middle. Take a length of 200, a 100-pixel sprite, 10-pixel borders and ppu 1. Distance 5
    /// gives pixel 5 and 195 gives 95. Distance 100 is 90 into the middle: sliced gives 10 + 90 /
    /// 180 * 80 = 50, and tiled gives 10 + 90 % 80 = 20.
    /// </summary>
    private float MapAxis(float p, float length, float startBorder, float endBorder, float spriteLength, float spriteStart, float spriteEnd, float ppu)
    {
        if (p < startBorder) return startBorder > 0 ? p / startBorder * spriteStart : 0;
        if (p > length - endBorder) return spriteLength - (length - p) / Math.Max(endBorder, 1e-5f) * spriteEnd;
        float middle = spriteLength - spriteStart - spriteEnd;
        float offset = p - startBorder;
        if (m_Type == ImageType.Tiled)
        {
            // Tile size in UI units. The remainder within a tile is multiplied by ppu to get back
            // to sprite pixels.
            float tile = middle / ppu;
            return spriteStart + (tile > 0 ? offset % tile * ppu : 0);
        }
        float span = length - startBorder - endBorder;
        return spriteStart + (span > 0 ? offset / span * middle : 0);
    }

    private static bool Set<T>(ref T field, T value) where T : class?
    {
        // Compares by reference, and the result tells the setter whether to mark anything dirty.
        if (ReferenceEquals(field, value)) return false;
        field = value;
        return true;
    }
}

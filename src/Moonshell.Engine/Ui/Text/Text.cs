/*
 * Turns a string and its style fields into a UI mesh and reports preferred sizes to the layout
 * system. Setters store a changed value and mark the graphic dirty; the mesh pass then builds the
 * settings, has the drawing generator produce pixel quads and scales them back to canvas units.
 * Size queries go to a second generator. Static tables link fonts to their active texts, so an
 * atlas rebuild makes those texts regenerate; enabling, disabling, destroying and changing the
 * font must all keep the tables in step.
 */
using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Rendering;

namespace Moonshell.Engine.Ui;

/// <summary>
/// A text drawn with a font's glyph atlas. The generator lays it out in pixels at the canvas's
/// scale; the mesh takes its quads scaled back to UI units, snapped so glyphs land on pixels.
/// </summary>
public class Text : MaskableGraphic, ILayoutElement
{
    /// <summary>
    /// The sets hold strong references, so a text stays reachable from here until Untrack or
    /// ResetTracking drops it.
    /// </summary>
    private static readonly Dictionary<Font, HashSet<Text>> s_byFont = new();
    /// <summary>
    /// Fonts whose Rebuilt event already has a handler. ResetTracking leaves this set alone: the
    /// handlers stay subscribed and look up s_byFont when they run, so clearing it too would
    /// subscribe them twice.
    /// </summary>
    private static readonly HashSet<Font> s_listening = new();

    /// <summary>
    /// Uses TryGet rather than Get, so a missing built-in font file leaves the field null instead
    /// of throwing during construction.
    /// </summary>
    [SerializeField] private Font? m_Font = FontRegistry.TryGet(FontRegistry.DefaultFontName, out var builtin) ? builtin : null;
    /// <summary>
    /// The font whose set holds this text now. It still names the old font after m_Font changes,
    /// which is how Untrack finds the right set.
    /// </summary>
    private Font? _trackedFont;
    [SerializeField] private string m_Text = "";
    [SerializeField] private int m_FontSize = 14, m_MinSize = 10, m_MaxSize = 40;
    [SerializeField] private FontStyle m_FontStyle;
    [SerializeField] private float m_LineSpacing = 1;
    [SerializeField] private bool m_RichText = true, m_BestFit;
    [SerializeField] private TextAnchor m_Alignment = TextAnchor.UpperLeft;
    [SerializeField] private HorizontalWrapMode m_HorizontalOverflow = HorizontalWrapMode.Wrap;
    [SerializeField] private VerticalWrapMode m_VerticalOverflow = VerticalWrapMode.Truncate;
    private TextGenerator? _generator, _layoutGenerator;

    public TextGenerator cachedTextGenerator => _generator ??= new TextGenerator();

    /// <summary>A second generator for size queries, so they do not throw away the drawn layout.</summary>
    public TextGenerator cachedTextGeneratorForLayout => _layoutGenerator ??= new TextGenerator();

    /// <summary>The font; a new text starts with the default font. Without one nothing is drawn.</summary>
    public Font? font
    {
        get => m_Font;
        set
        {
            if (ReferenceEquals(m_Font, value)) return;
            m_Font = value;
            Track();
            // The texture comes from the font's atlas, so more than vertices and layout is out of
            // date here.
            SetAllDirty();
        }
    }

    public virtual string text
    {
        get => m_Text;
        set
        {
            value ??= "";
            if (m_Text == value) return;
            m_Text = value;
            SetVerticesDirty();
            SetLayoutDirty();
        }
    }

    /// <summary>
    /// Negative sizes become 0, which the generator still lays out at its minimum of one pixel.
    /// </summary>
    public int fontSize { get => m_FontSize; set => Change(ref m_FontSize, Math.Max(0, value)); }
    public FontStyle fontStyle { get => m_FontStyle; set => Change(ref m_FontStyle, value); }
    public float lineSpacing { get => m_LineSpacing; set => Change(ref m_LineSpacing, value); }
    public bool supportRichText { get => m_RichText; set => Change(ref m_RichText, value); }
    public TextAnchor alignment { get => m_Alignment; set => Change(ref m_Alignment, value); }
    public HorizontalWrapMode horizontalOverflow { get => m_HorizontalOverflow; set => Change(ref m_HorizontalOverflow, value); }
    public VerticalWrapMode verticalOverflow { get => m_VerticalOverflow; set => Change(ref m_VerticalOverflow, value); }
    public bool resizeTextForBestFit { get => m_BestFit; set => Change(ref m_BestFit, value); }
    public int resizeTextMinSize { get => m_MinSize; set => Change(ref m_MinSize, value); }
    public int resizeTextMaxSize { get => m_MaxSize; set => Change(ref m_MaxSize, value); }

    public override Texture2D? mainTexture => m_Font?.Atlas.Texture;

    /// <summary>Screen pixels per UI unit: glyphs are rasterised at the size they are shown.</summary>
    public float pixelsPerUnit
    {
        get
        {
            var c = canvas;
            return c == null || c.renderMode == RenderMode.WorldSpace ? 1 : c.scaleFactor;
        }
    }

    /// <summary>
    /// Writes through the reference only when the value differs, so assigning an equal value causes
    /// no rebuild.
    /// </summary>
    private void Change<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        SetVerticesDirty();
        SetLayoutDirty();
    }

    protected internal override void OnEnable()
    {
        Track();
        base.OnEnable();
    }

    protected internal override void OnDisable()
    {
        Untrack();
        base.OnDisable();
    }

    protected internal override void OnDestroy()
    {
        Untrack();
        base.OnDestroy();
    }

    public static Vector2 GetTextAnchorPivot(TextAnchor anchor)
    {
        // Relies on the enum running left to right, then top to bottom: MiddleRight is 5, so 5 % 3
        // = 2 gives x = 1 and 5 / 3 = 1 gives y = 0.5.
        int a = (int)anchor;
        return new Vector2((a % 3) * 0.5f, 1 - (a / 3) * 0.5f);
    }

    /// <summary>
    /// Extents are in canvas units. Passing the rectangle's pivot makes positions relative to it,
    /// so AddGlyphQuads needs only the scale and the snapping offset to place them.
    /// </summary>
    public TextGenerationSettings GetGenerationSettings(Vector2 extents) => new()
    {
        font = m_Font,
        color = color,
        fontSize = m_FontSize,
        lineSpacing = m_LineSpacing,
        richText = m_RichText,
        scaleFactor = pixelsPerUnit,
        fontStyle = m_FontStyle,
        textAnchor = m_Alignment,
        resizeTextForBestFit = m_BestFit,
        resizeTextMinSize = m_MinSize,
        resizeTextMaxSize = m_MaxSize,
        horizontalOverflow = m_HorizontalOverflow,
        verticalOverflow = m_VerticalOverflow,
        generationExtents = extents,
        pivot = rectTransform.pivot,
    };

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        // Clearing comes before the font check, so a text that lost its font also loses its old
        // quads.
        vh.Clear();
        if (m_Font == null) return;
        var r = rectTransform.rect;
        var settings = GetGenerationSettings(new Vector2(r.Width, r.Height));
        var gen = cachedTextGenerator;
        gen.PopulateWithErrors(m_Text, settings);
        AddGlyphQuads(vh, gen.verts, pixelsPerUnit);
    }

    /// <summary>Adds generated glyph quads scaled to UI units and snapped at the alignment point.</summary>
    protected void AddGlyphQuads(VertexHelper vh, List<UiVertex> verts, float pixelsPerUnit)
    {
        if (verts.Count == 0) return;
        float unitsPerPixel = 1 / pixelsPerUnit;
        var offset = PixelRoundingOffset();
        Span<UiVertex> quad = stackalloc UiVertex[4];
        // Four vertices make one quad, and the bound leaves out an incomplete group at the end. At
        // 2 pixels per unit, a vertex at pixel 30 lands at 15 units plus the offset.
        for (int i = 0; i + 3 < verts.Count; i += 4)
        {
            for (int k = 0; k < 4; k++)
            {
                var v = verts[i + k];
                v.Position = new Vector3(v.Position.X * unitsPerPixel + offset.X, v.Position.Y * unitsPerPixel + offset.Y, v.Position.Z);
                quad[k] = v;
            }
            vh.AddUIVertexQuad(quad);
        }
    }

    /// <summary>How far the glyphs move so the alignment point lands on a whole pixel.</summary>
    protected Vector2 PixelRoundingOffset()
    {
        var r = rectTransform.rect;
        var anchor = GetTextAnchorPivot(m_Alignment);
        var point = new Vector2(r.X + r.Width * anchor.X, r.Y + r.Height * anchor.Y);
        // Glyphs are laid out on whole pixels from this point, so snapping it keeps them sharp.
        var c = canvas;
        return c == null || c.renderMode == RenderMode.WorldSpace ? Vector2.Zero
            : RectTransformUtility.PixelAdjustPoint(point, Transform, c) - point;
    }

    public virtual void CalculateLayoutInputHorizontal() { }
    public virtual void CalculateLayoutInputVertical() { }
    public virtual float minWidth => 0;
    public virtual float minHeight => 0;
    public virtual float flexibleWidth => -1;
    public virtual float flexibleHeight => -1;
    public virtual int layoutPriority => 0;

    /// <summary>
    /// Zero extents do no harm, because the generator turns wrapping off for this query.
    /// </summary>
    public virtual float preferredWidth => m_Font == null ? 0
        : cachedTextGeneratorForLayout.GetPreferredWidth(m_Text, GetGenerationSettings(Vector2.Zero)) / pixelsPerUnit;

    /// <summary>
    /// Wraps at the rectangle's current width, so that width must be settled before this is read.
    /// The height of 0 has no effect, as the query forces vertical overflow.
    /// </summary>
    public virtual float preferredHeight => m_Font == null ? 0
        : cachedTextGeneratorForLayout.GetPreferredHeight(m_Text, GetGenerationSettings(new Vector2(rectTransform.rect.Width, 0))) / pixelsPerUnit;

    // Texts follow their font's atlas: when it grows or starts over, their quads point at stale texels.
    private void Track()
    {
        // Leaving the old set first makes repeated calls harmless and leaves an inactive text in
        // no set.
        Untrack();
        if (m_Font == null || !IsActiveAndEnabled) return;
        if (!s_byFont.TryGetValue(m_Font, out var set))
        {
            set = new HashSet<Text>();
            s_byFont[m_Font] = set;
        }
        if (s_listening.Add(m_Font))
        {
            var font = m_Font;
            // The lambda captures the local, not this, so the subscription keeps no text alive and
            // is unaffected when m_Font changes.
            font.Atlas.Rebuilt += () => OnAtlasRebuilt(font);
        }
        set.Add(this);
        _trackedFont = m_Font;
    }

    private void Untrack()
    {
        // The table may have been emptied by ResetTracking, in which case only the field is
        // cleared. A second call, as on disable followed by destroy, does nothing.
        if (_trackedFont != null && s_byFont.TryGetValue(_trackedFont, out var set)) set.Remove(this);
        _trackedFont = null;
    }

    /// <summary>Forgets every text of the world that was just emptied.</summary>
    internal static void ResetTracking() => s_byFont.Clear();

    private static void OnAtlasRebuilt(Font font)
    {
        if (!s_byFont.TryGetValue(font, out var set)) return;
        // Loops over a copy, so texts may enter or leave the set meanwhile. Invalidate is needed
        // because text and settings have not changed and would otherwise look up to date.
        foreach (var t in set.ToArray())
        {
            t.cachedTextGenerator.Invalidate();
            t.SetVerticesDirty();
        }
    }
}

using System.Numerics;
using Moonshell.Engine.Rendering;

namespace Moonshell.Engine.Ui;

/// <summary>
/// A text drawn with a font's glyph atlas. The generator lays it out in pixels at the canvas's
/// scale; the mesh takes its quads scaled back to UI units, snapped so glyphs land on pixels.
/// </summary>
public class Text : MaskableGraphic, ILayoutElement
{
    static readonly Dictionary<Font, HashSet<Text>> s_byFont = new();
    static readonly HashSet<Font> s_listening = new();

    Font? _font;
    Font? _trackedFont;
    string _text = "";
    int _fontSize = 14, _minSize = 10, _maxSize = 40;
    FontStyle _fontStyle;
    float _lineSpacing = 1;
    bool _richText = true, _bestFit;
    TextAnchor _alignment = TextAnchor.UpperLeft;
    HorizontalWrapMode _horizontalOverflow = HorizontalWrapMode.Wrap;
    VerticalWrapMode _verticalOverflow = VerticalWrapMode.Truncate;
    TextGenerator? _generator, _layoutGenerator;

    public TextGenerator cachedTextGenerator => _generator ??= new TextGenerator();

    /// <summary>A second generator for size queries, so they do not throw away the drawn layout.</summary>
    public TextGenerator cachedTextGeneratorForLayout => _layoutGenerator ??= new TextGenerator();

    /// <summary>The font; a new text starts with the default font. Without one nothing is drawn.</summary>
    public Font? font
    {
        get => _font;
        set
        {
            if (ReferenceEquals(_font, value)) return;
            _font = value;
            Track();
            SetAllDirty();
        }
    }

    public virtual string text
    {
        get => _text;
        set
        {
            value ??= "";
            if (_text == value) return;
            _text = value;
            SetVerticesDirty();
            SetLayoutDirty();
        }
    }

    public int fontSize { get => _fontSize; set => Change(ref _fontSize, Math.Max(0, value)); }
    public FontStyle fontStyle { get => _fontStyle; set => Change(ref _fontStyle, value); }
    public float lineSpacing { get => _lineSpacing; set => Change(ref _lineSpacing, value); }
    public bool supportRichText { get => _richText; set => Change(ref _richText, value); }
    public TextAnchor alignment { get => _alignment; set => Change(ref _alignment, value); }
    public HorizontalWrapMode horizontalOverflow { get => _horizontalOverflow; set => Change(ref _horizontalOverflow, value); }
    public VerticalWrapMode verticalOverflow { get => _verticalOverflow; set => Change(ref _verticalOverflow, value); }
    public bool resizeTextForBestFit { get => _bestFit; set => Change(ref _bestFit, value); }
    public int resizeTextMinSize { get => _minSize; set => Change(ref _minSize, value); }
    public int resizeTextMaxSize { get => _maxSize; set => Change(ref _maxSize, value); }

    public override Texture2D? mainTexture => _font?.Atlas.Texture;

    /// <summary>Screen pixels per UI unit: glyphs are rasterised at the size they are shown.</summary>
    public float pixelsPerUnit
    {
        get
        {
            var c = canvas;
            return c == null || c.renderMode == RenderMode.WorldSpace ? 1 : c.scaleFactor;
        }
    }

    void Change<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        SetVerticesDirty();
        SetLayoutDirty();
    }

    protected internal override void Awake()
    {
        base.Awake();
        if (_font == null && FontRegistry.TryGet(FontRegistry.DefaultFontName, out var fallback)) _font = fallback;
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
        int a = (int)anchor;
        return new Vector2((a % 3) * 0.5f, 1 - (a / 3) * 0.5f);
    }

    public TextGenerationSettings GetGenerationSettings(Vector2 extents) => new()
    {
        font = _font,
        color = color,
        fontSize = _fontSize,
        lineSpacing = _lineSpacing,
        richText = _richText,
        scaleFactor = pixelsPerUnit,
        fontStyle = _fontStyle,
        textAnchor = _alignment,
        resizeTextForBestFit = _bestFit,
        resizeTextMinSize = _minSize,
        resizeTextMaxSize = _maxSize,
        horizontalOverflow = _horizontalOverflow,
        verticalOverflow = _verticalOverflow,
        generationExtents = extents,
        pivot = rectTransform.pivot,
    };

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        if (_font == null) return;
        var r = rectTransform.rect;
        var settings = GetGenerationSettings(new Vector2(r.Width, r.Height));
        var gen = cachedTextGenerator;
        gen.PopulateWithErrors(_text, settings);
        AddGlyphQuads(vh, gen.verts, pixelsPerUnit);
    }

    /// <summary>Adds generated glyph quads scaled to UI units and snapped at the alignment point.</summary>
    protected void AddGlyphQuads(VertexHelper vh, List<UiVertex> verts, float pixelsPerUnit)
    {
        if (verts.Count == 0) return;
        float unitsPerPixel = 1 / pixelsPerUnit;
        var r = rectTransform.rect;
        var anchor = GetTextAnchorPivot(_alignment);
        var point = new Vector2(r.X + r.Width * anchor.X, r.Y + r.Height * anchor.Y);
        var offset = PixelAdjustPoint(point) - point;
        Span<UiVertex> quad = stackalloc UiVertex[4];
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

    public virtual void CalculateLayoutInputHorizontal() { }
    public virtual void CalculateLayoutInputVertical() { }
    public virtual float minWidth => 0;
    public virtual float minHeight => 0;
    public virtual float flexibleWidth => -1;
    public virtual float flexibleHeight => -1;
    public virtual int layoutPriority => 0;

    public virtual float preferredWidth => _font == null ? 0
        : cachedTextGeneratorForLayout.GetPreferredWidth(_text, GetGenerationSettings(Vector2.Zero)) / pixelsPerUnit;

    public virtual float preferredHeight => _font == null ? 0
        : cachedTextGeneratorForLayout.GetPreferredHeight(_text, GetGenerationSettings(new Vector2(rectTransform.rect.Width, 0))) / pixelsPerUnit;

    // Texts follow their font's atlas: when it grows or starts over, their quads point at stale texels.
    void Track()
    {
        Untrack();
        if (_font == null || !IsActiveAndEnabled) return;
        if (!s_byFont.TryGetValue(_font, out var set))
        {
            set = new HashSet<Text>();
            s_byFont[_font] = set;
        }
        if (s_listening.Add(_font))
        {
            var font = _font;
            font.Atlas.Rebuilt += () => OnAtlasRebuilt(font);
        }
        set.Add(this);
        _trackedFont = _font;
    }

    void Untrack()
    {
        if (_trackedFont != null && s_byFont.TryGetValue(_trackedFont, out var set)) set.Remove(this);
        _trackedFont = null;
    }

    /// <summary>Forgets every text of the world that was just emptied.</summary>
    internal static void ResetTracking() => s_byFont.Clear();

    static void OnAtlasRebuilt(Font font)
    {
        if (!s_byFont.TryGetValue(font, out var set)) return;
        foreach (var t in set.ToArray())
        {
            t.cachedTextGenerator.Invalidate();
            t.SetVerticesDirty();
        }
    }
}

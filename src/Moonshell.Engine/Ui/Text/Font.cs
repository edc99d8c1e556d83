using Moonshell.Engine.Core;

namespace Moonshell.Engine.Ui;

public enum FontStyle
{
    Normal = 0,
    Bold = 1,
    Italic = 2,
    BoldAndItalic = 3,
}

/// <summary>Which face draws a character, and what the face lacks that must be faked.</summary>
public readonly record struct ResolvedGlyph(FontFace Face, int Glyph, bool SyntheticBold, bool SyntheticItalic);

/// <summary>
/// A font family: TrueType faces for its styles, a chain of fallback fonts for characters it lacks,
/// and one glyph atlas shared by every size and style it draws, fallback glyphs included, so that
/// a text mixing sizes, styles and scripts is still one texture and one draw.
/// </summary>
public sealed class Font : EngineObject
{
    private readonly FontFace?[] _faces = new FontFace?[4];
    private readonly Dictionary<int, ResolvedGlyph> _resolved = new();
    private Font? _fallback;

    public Font(string name, FontFace regular, FontFace? bold = null, FontFace? italic = null, FontFace? boldItalic = null)
    {
        Name = string.IsNullOrEmpty(name) ? regular?.Name ?? "Font" : name;
        _faces[(int)FontStyle.Normal] = regular ?? throw new ArgumentNullException(nameof(regular));
        _faces[(int)FontStyle.Bold] = bold;
        _faces[(int)FontStyle.Italic] = italic;
        _faces[(int)FontStyle.BoldAndItalic] = boldItalic;
        Atlas = new FontAtlas();
    }

    public FontFace Regular => _faces[0]!;

    public FontAtlas Atlas { get; }

    /// <summary>Consulted, in chain order, for characters none of this font's faces has.</summary>
    public Font? Fallback
    {
        get => _fallback;
        set
        {
            for (var f = value; f != null; f = f._fallback)
                if (f == this) throw new ArgumentException($"Font '{Name}' cannot fall back on itself.", nameof(value));
            _fallback = value;
            _resolved.Clear();
        }
    }

    /// <summary>
    /// A font from TrueType bytes (a game's own font), falling back on the built-in default chain
    /// for what it lacks, Chinese included.
    /// </summary>
    public static Font FromTrueType(string name, byte[] data, Font? fallback = null)
    {
        var font = new Font(name, new FontFace(data, name));
        font.Fallback = fallback ?? (FontRegistry.TryGet(FontRegistry.DefaultFontName, out var d) ? d : null);
        return font;
    }

    protected override void OnDestroyed()
    {
        EngineObject.DestroyImmediate(Atlas.Texture);
        foreach (var face in _faces) face?.Dispose();
    }

    /// <summary>Height of one line at the given size, from the family's regular face.</summary>
    public float LineHeight(float pixelSize) => Regular.LineHeight(pixelSize);

    public float Ascent(float pixelSize) => Regular.Ascent(pixelSize);

    public float Descent(float pixelSize) => Regular.Descent(pixelSize);

    public bool HasCharacter(int codepoint)
    {
        for (var f = this; f != null; f = f._fallback)
            if (f.Regular.GlyphIndex(codepoint) != 0) return true;
        return false;
    }

    /// <summary>Picks the face that draws a character; characters no face has draw the missing-glyph box.</summary>
    public ResolvedGlyph Resolve(int codepoint, FontStyle style)
    {
        int key = codepoint * 4 + (int)style;
        if (_resolved.TryGetValue(key, out var found)) return found;
        found = default;
        for (var f = this; f != null && found.Face == null; f = f._fallback)
        {
            var face = f.FaceFor(style);
            int glyph = face.GlyphIndex(codepoint);
            if (glyph == 0 && face != f.Regular)
            {
                face = f.Regular;
                glyph = face.GlyphIndex(codepoint);
            }
            if (glyph != 0) found = Make(face, glyph, style);
        }
        if (found.Face == null) found = Make(Regular, 0, style);
        _resolved[key] = found;
        return found;
    }

    private static ResolvedGlyph Make(FontFace face, int glyph, FontStyle style) => new(face, glyph,
        (style & FontStyle.Bold) != 0 && !face.IsBold,
        (style & FontStyle.Italic) != 0 && !face.IsItalic);

    private FontFace FaceFor(FontStyle style)
    {
        var face = _faces[(int)style];
        if (face != null) return face;
        if (style == FontStyle.BoldAndItalic) return _faces[(int)FontStyle.Bold] ?? _faces[(int)FontStyle.Italic] ?? Regular;
        return Regular;
    }
}

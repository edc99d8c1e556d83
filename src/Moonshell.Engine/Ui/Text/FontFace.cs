using StbTrueTypeSharp;

namespace Moonshell.Engine.Ui;

/// <summary>One TrueType file: glyph lookup, metrics and rasterisation.</summary>
public sealed unsafe class FontFace : IDisposable
{
    private static int s_nextId;

    private readonly StbTrueType.stbtt_fontinfo _info;
    private readonly int _ascent, _descent, _lineGap;
    private readonly Dictionary<int, int> _glyphOfCodepoint = new();

    public FontFace(byte[] data, string name)
    {
        ArgumentNullException.ThrowIfNull(data);
        Name = name;
        Id = Interlocked.Increment(ref s_nextId);
        if (!HasSoundTableDirectory(data)) throw new InvalidDataException($"'{name}' is not a TrueType font file.");
        _info = StbTrueType.CreateFont(data, 0)
            ?? throw new InvalidDataException($"'{name}' is not a TrueType font file.");
        int a, d, g;
        StbTrueType.stbtt_GetFontVMetrics(_info, &a, &d, &g);
        _ascent = a;
        _descent = d;
        _lineGap = g;
    }

    // The rasteriser trusts the file's table offsets, so they are checked against its length first.
    private static bool HasSoundTableDirectory(ReadOnlySpan<byte> d)
    {
        if (d.Length < 12) return false;
        uint tag = ReadU32(d, 0);
        if (tag is not (0x00010000 or 0x74727565 or 0x4F54544F)) return false; // 1.0, 'true', 'OTTO'
        int tables = (d[4] << 8) | d[5];
        if (tables == 0 || 12 + tables * 16 > d.Length) return false;
        for (int i = 0; i < tables; i++)
        {
            long offset = ReadU32(d, 12 + i * 16 + 8), length = ReadU32(d, 12 + i * 16 + 12);
            if (offset + length > d.Length) return false;
        }
        return true;

        static uint ReadU32(ReadOnlySpan<byte> b, int at) => (uint)(b[at] << 24 | b[at + 1] << 16 | b[at + 2] << 8 | b[at + 3]);
    }

    public static FontFace Load(string path) => new(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path));

    public string Name { get; }

    /// <summary>Process-unique id, part of the glyph keys of the atlases that hold this face's glyphs.</summary>
    internal int Id { get; }

    public bool IsBold { get; init; }
    public bool IsItalic { get; init; }

    /// <summary>Scale from font units to pixels for a font size measured in pixels per em.</summary>
    public float ScaleFor(float pixelSize) => StbTrueType.stbtt_ScaleForMappingEmToPixels(_info, pixelSize);

    /// <summary>Ascent above the baseline in pixels (positive).</summary>
    public float Ascent(float pixelSize) => _ascent * ScaleFor(pixelSize);

    /// <summary>Descent below the baseline in pixels (positive).</summary>
    public float Descent(float pixelSize) => -_descent * ScaleFor(pixelSize);

    public float LineHeight(float pixelSize) => (_ascent - _descent + _lineGap) * ScaleFor(pixelSize);

    /// <summary>The glyph index of a code point, 0 when the face has none.</summary>
    public int GlyphIndex(int codepoint)
    {
        if (_glyphOfCodepoint.TryGetValue(codepoint, out int glyph)) return glyph;
        glyph = StbTrueType.stbtt_FindGlyphIndex(_info, codepoint);
        _glyphOfCodepoint[codepoint] = glyph;
        return glyph;
    }

    public float Advance(int glyph, float pixelSize)
    {
        int advance, bearing;
        StbTrueType.stbtt_GetGlyphHMetrics(_info, glyph, &advance, &bearing);
        return advance * ScaleFor(pixelSize);
    }

    public float Kerning(int glyph1, int glyph2, float pixelSize) =>
        StbTrueType.stbtt_GetGlyphKernAdvance(_info, glyph1, glyph2) * ScaleFor(pixelSize);

    /// <summary>Bitmap box of a glyph in pixels, y down from the baseline (stb's convention).</summary>
    public void BitmapBox(int glyph, float pixelSize, out int x0, out int y0, out int x1, out int y1)
    {
        float scale = ScaleFor(pixelSize);
        int a, b, c, d;
        StbTrueType.stbtt_GetGlyphBitmapBox(_info, glyph, scale, scale, &a, &b, &c, &d);
        x0 = a; y0 = b; x1 = c; y1 = d;
    }

    /// <summary>Renders a glyph's coverage into an 8-bit buffer of the box's size.</summary>
    public void Rasterize(int glyph, float pixelSize, Span<byte> target, int width, int height, int stride)
    {
        float scale = ScaleFor(pixelSize);
        fixed (byte* p = target)
            StbTrueType.stbtt_MakeGlyphBitmap(_info, p, width, height, stride, scale, scale, glyph);
    }

    public void Dispose() => _info.Dispose();
}

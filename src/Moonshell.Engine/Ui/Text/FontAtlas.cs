using System.Numerics;
using Moonshell.Engine.Rendering;

namespace Moonshell.Engine.Ui;

/// <summary>Where a rasterised glyph sits in its atlas and how it is placed against the pen.</summary>
public struct GlyphEntry
{
    public int X, Y, Width, Height;
    /// <summary>Left edge of the bitmap relative to the pen, in pixels.</summary>
    public float BearingX;
    /// <summary>Top edge of the bitmap above the baseline, in pixels.</summary>
    public float BearingTop;
    public float Advance;
}

/// <summary>
/// A dynamic glyph texture: glyphs are rasterised on first use and packed in shelves. When it is
/// full it doubles; at its largest it starts over empty. Either way every texture coordinate
/// handed out so far is stale, which <see cref="Rebuilt"/> announces.
/// </summary>
public sealed class FontAtlas
{
    public const int InitialSize = 256;
    public const int MaxSize = 4096;
    private const int Padding = 1;

    private readonly Dictionary<long, GlyphEntry> _entries = new();
    private byte[] _scratch = new byte[64 * 64];
    // Glyph rows start one pixel below Y; X is where the next glyph's left padding starts.
    private struct Shelf { public int Y, Height, X; }

    private readonly List<Shelf> _shelves = new();
    private bool _pixelsChanged;

    public FontAtlas(int size = InitialSize)
    {
        Texture = new Texture2D(size, size) { Name = "Font Atlas", FilterMode = FilterMode.Bilinear };
    }

    public Texture2D Texture { get; }

    public int GlyphCount => _entries.Count;

    /// <summary>Raised after the texture grew or was cleared; generated texts must be rebuilt.</summary>
    public event Action? Rebuilt;

    /// <summary>Set while a rebuild is pending announcement, so a text generator can restart itself.</summary>
    internal int Generation { get; private set; }

    /// <summary>
    /// Texture coordinate of an atlas pixel position. Glyph bitmaps are stored top row first at
    /// increasing row numbers, so a glyph's top edge takes the smaller v.
    /// </summary>
    public Vector2 Uv(float x, float y) => new(x / Texture.Width, y / Texture.Height);

    internal static long Key(FontFace face, int glyph, int pixelSize, bool syntheticBold) =>
        ((long)face.Id << 40) | ((long)(uint)glyph << 16) | ((long)(pixelSize & 0x7FFF) << 1) | (syntheticBold ? 1L : 0L);

    public GlyphEntry GetOrAdd(FontFace face, int glyph, int pixelSize, bool syntheticBold)
    {
        long key = Key(face, glyph, pixelSize, syntheticBold);
        if (_entries.TryGetValue(key, out var entry)) return entry;
        entry = Rasterize(face, glyph, pixelSize, syntheticBold);
        _entries[key] = entry;
        return entry;
    }

    /// <summary>Pushes the pixels written since the last call to the texture's consumers.</summary>
    public void Apply()
    {
        if (!_pixelsChanged) return;
        _pixelsChanged = false;
        Texture.Apply();
    }

    private GlyphEntry Rasterize(FontFace face, int glyph, int pixelSize, bool bold)
    {
        face.BitmapBox(glyph, pixelSize, out int x0, out int y0, out int x1, out int y1);
        int w = Math.Max(0, x1 - x0), h = Math.Max(0, y1 - y0);
        int outW = w > 0 && bold ? w + 1 : w;
        var entry = new GlyphEntry
        {
            Width = outW,
            Height = h,
            BearingX = x0,
            BearingTop = -y0,
            Advance = face.Advance(glyph, pixelSize) + (bold ? 1 : 0),
        };
        if (outW == 0 || h == 0) return entry;

        Reserve(outW, h, out entry.X, out entry.Y);
        if (_scratch.Length < w * h) _scratch = new byte[w * h * 2];
        var coverage = _scratch.AsSpan(0, w * h);
        coverage.Clear();
        face.Rasterize(glyph, pixelSize, coverage, w, h, w);
        Blit(coverage, w, h, entry.X, entry.Y, bold);
        return entry;
    }

    // Shelves: rows of glyphs of similar height. A glyph goes on the lowest shelf tall enough with
    // room left, else on a new shelf; when the texture doubles, the old shelves get the new width too.
    private void Reserve(int w, int h, out int x, out int y)
    {
        while (true)
        {
            int size = Texture.Width;
            int best = -1;
            for (int i = 0; i < _shelves.Count; i++)
            {
                var shelf = _shelves[i];
                if (shelf.Height < h || shelf.X + w + Padding > size) continue;
                // Do not waste a tall shelf on a small glyph while a closer fit exists.
                if (best < 0 || shelf.Height < _shelves[best].Height) best = i;
            }
            if (best >= 0 && _shelves[best].Height <= h + h / 2 + 2)
            {
                var shelf = _shelves[best];
                x = shelf.X + Padding;
                y = shelf.Y + Padding;
                shelf.X += w + Padding;
                _shelves[best] = shelf;
                return;
            }
            int top = _shelves.Count == 0 ? 0 : _shelves[^1].Y + _shelves[^1].Height + Padding;
            if (top + h + 2 * Padding <= size && w + 2 * Padding <= size)
            {
                _shelves.Add(new Shelf { Y = top, Height = h, X = w + Padding });
                x = Padding;
                y = top + Padding;
                return;
            }
            if (best >= 0)
            {
                var shelf = _shelves[best];
                x = shelf.X + Padding;
                y = shelf.Y + Padding;
                shelf.X += w + Padding;
                _shelves[best] = shelf;
                return;
            }
            if (size >= MaxSize) Clear();
            else Grow();
        }
    }

    private void Grow()
    {
        int oldSize = Texture.Width;
        var old = Texture.Pixels.ToArray();
        var pixels = new byte[oldSize * 2 * oldSize * 2 * 4];
        int newStride = oldSize * 2 * 4, oldStride = oldSize * 4;
        for (int row = 0; row < oldSize; row++)
            Array.Copy(old, row * oldStride, pixels, row * newStride, oldStride);
        Texture.Reinitialize(oldSize * 2, oldSize * 2, pixels);
        MarkRebuilt();
    }

    private void Clear()
    {
        _entries.Clear();
        _shelves.Clear();
        Texture.PixelsForWrite.Clear();
        MarkRebuilt();
    }

    private void MarkRebuilt()
    {
        Generation++;
        _pixelsChanged = true;
        Rebuilt?.Invoke();
    }

    private void Blit(ReadOnlySpan<byte> coverage, int w, int h, int atlasX, int atlasY, bool bold)
    {
        var pixels = Texture.PixelsForWrite;
        int stride = Texture.Width * 4;
        int outW = bold ? w + 1 : w;
        for (int row = 0; row < h; row++)
        {
            int dst = (atlasY + row) * stride + atlasX * 4;
            for (int col = 0; col < outW; col++)
            {
                byte a = col < w ? coverage[row * w + col] : (byte)0;
                // Synthetic bold: smear each row one pixel to the right.
                if (bold && col > 0) a = Math.Max(a, coverage[row * w + col - 1]);
                pixels[dst] = 255;
                pixels[dst + 1] = 255;
                pixels[dst + 2] = 255;
                pixels[dst + 3] = a;
                dst += 4;
            }
        }
        _pixelsChanged = true;
    }
}

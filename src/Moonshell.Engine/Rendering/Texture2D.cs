using Moonshell.Engine.Core;

namespace Moonshell.Engine.Rendering;

public enum FilterMode { Point, Bilinear }

public enum WrapMode { Clamp, Repeat }

/// <summary>
/// An RGBA32 picture in memory. Rows are stored bottom row first, so pixel (x, y) has y up like
/// texture coordinates. The backend uploads it when first drawn and again after <see cref="Apply"/>.
/// </summary>
public class Texture2D : EngineObject
{
    private static int _liveCount;
    private byte[] _pixels;
    private int _released;

    public Texture2D(int width, int height, byte[]? rgba = null)
    {
        Interlocked.Increment(ref _liveCount);
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        if (rgba is not null && rgba.Length != width * height * 4)
            throw new ArgumentException($"Expected {width * height * 4} bytes of RGBA for {width}x{height}, got {rgba.Length}.", nameof(rgba));
        Width = width;
        Height = height;
        _pixels = rgba ?? new byte[width * height * 4];
        Name = "Texture";
    }

    public int Width { get; private set; }
    public int Height { get; private set; }
    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;
    public WrapMode WrapMode { get; set; } = WrapMode.Clamp;

    /// <summary>Whether the pixels stay readable in memory after upload (always, on the desktop).</summary>
    public bool IsReadable => true;

    /// <summary>Changes each time the pixels change; the backend re-uploads when it differs from what it holds.</summary>
    public int Version { get; private set; }

    /// <summary>Backend-owned upload of this texture; the engine never reads it.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>
    /// Raised once per texture when it is destroyed or collected unreferenced, so backends free what they
    /// uploaded. For a collected texture it is raised on the finalizer thread.
    /// </summary>
    public static event Action<Texture2D>? Released;

    /// <summary>Textures neither destroyed nor collected: what a backend may hold uploads of.</summary>
    public static int LiveCount => Volatile.Read(ref _liveCount);

    /// <summary>
    /// Lets go of every texture nothing refers to any more (a splash of an earlier boot, a picture a
    /// closed window loaded), so their uploads are freed by the next frame.
    /// </summary>
    public static void UnloadUnused()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
    }

    public ReadOnlySpan<byte> Pixels => _pixels;

    public Span<byte> PixelsForWrite => _pixels;

    public Color32 GetPixel32(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        var i = (y * Width + x) * 4;
        return new Color32(_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]);
    }

    public Color GetPixel(int x, int y) => GetPixel32(x, y).ToColor();

    /// <summary>Bilinear sample at texture coordinates (0..1, y up).</summary>
    public Color GetPixelBilinear(float u, float v)
    {
        var fx = u * Width - 0.5f;
        var fy = v * Height - 0.5f;
        var x0 = (int)MathF.Floor(fx);
        var y0 = (int)MathF.Floor(fy);
        var tx = fx - x0;
        var ty = fy - y0;
        var a = Color.LerpUnclamped(GetPixel(x0, y0), GetPixel(x0 + 1, y0), tx);
        var b = Color.LerpUnclamped(GetPixel(x0, y0 + 1), GetPixel(x0 + 1, y0 + 1), tx);
        return Color.LerpUnclamped(a, b, ty);
    }

    public void SetPixel(int x, int y, Color32 c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        var i = (y * Width + x) * 4;
        _pixels[i] = c.R; _pixels[i + 1] = c.G; _pixels[i + 2] = c.B; _pixels[i + 3] = c.A;
    }

    public void Fill(Color32 c)
    {
        for (var i = 0; i < _pixels.Length; i += 4)
        {
            _pixels[i] = c.R; _pixels[i + 1] = c.G; _pixels[i + 2] = c.B; _pixels[i + 3] = c.A;
        }
        Apply();
    }

    /// <summary>Replaces size and pixels at once (captures, atlas growth).</summary>
    public void Reinitialize(int width, int height, byte[]? rgba = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        Width = width;
        Height = height;
        _pixels = rgba ?? new byte[width * height * 4];
        Apply();
    }

    /// <summary>
    /// Copies the pixel rectangle <paramref name="source"/> of the active render target (the screen when
    /// <see cref="RenderTexture.Active"/> is null) into this texture at (<paramref name="destX"/>, <paramref name="destY"/>).
    /// Parts outside either picture are skipped; a screen the renderer cannot read leaves the pixels as they were.
    /// Call <see cref="Apply"/> afterwards.
    /// </summary>
    public void ReadPixels(Rect source, int destX, int destY)
    {
        int sx = (int)source.X, sy = (int)source.Y, w = (int)source.Width, h = (int)source.Height;
        var from = RenderTexture.Active;
        int sourceW = from?.Width ?? Core.Screen.Width, sourceH = from?.Height ?? Core.Screen.Height;
        // Clip to both pictures.
        if (sx < 0) { destX -= sx; w += sx; sx = 0; }
        if (sy < 0) { destY -= sy; h += sy; sy = 0; }
        if (destX < 0) { sx -= destX; w += destX; destX = 0; }
        if (destY < 0) { sy -= destY; h += destY; destY = 0; }
        w = Math.Min(w, Math.Min(sourceW - sx, Width - destX));
        h = Math.Min(h, Math.Min(sourceH - sy, Height - destY));
        if (w <= 0 || h <= 0) return;

        ReadOnlySpan<byte> rows;
        byte[]? screen = null;
        int stride;
        if (from is not null)
        {
            rows = from.Pixels;
            stride = from.Width * 4;
        }
        else
        {
            screen = new byte[w * h * 4];
            if (Core.EngineLoop.Renderer?.ReadScreen(sx, sy, w, h, screen) != true) return;
            rows = screen;
            stride = w * 4;
            sx = sy = 0;
        }
        for (var row = 0; row < h; row++)
            rows.Slice((sy + row) * stride + sx * 4, w * 4).CopyTo(_pixels.AsSpan(((destY + row) * Width + destX) * 4, w * 4));
    }

    /// <summary>Marks the pixels changed, so the next draw uploads them.</summary>
    public void Apply() => Version++;

    /// <summary>
    /// The texture of an encoded picture (PNG, JPG, ...), decoded as a picture request decodes it; any thread may
    /// call it. <paramref name="what"/> names the picture in the error.
    /// </summary>
    /// <exception cref="Content.ContentFormatException">Not a picture that can be decoded.</exception>
    public static Texture2D Decode(byte[] encoded, string what, string name)
    {
        var image = Content.AssetDecoder.DecodeImage(encoded, what);
        return new Texture2D(image.Width, image.Height, image.Pixels) { Name = name };
    }

    /// <summary>A 1x1 white texture, the stand-in for "no texture" in draws.</summary>
    public static Texture2D WhiteTexture => _white ??= CreateWhite();

    private static Texture2D? _white;

    private static Texture2D CreateWhite()
    {
        var t = new Texture2D(1, 1, [255, 255, 255, 255]) { Name = "WhiteTexture" };
        return t;
    }

    protected override void OnDestroyed()
    {
        Release();
        _pixels = [];
    }

    // A texture dropped without Destroy still holds a backend upload; the GPU memory must follow it out.
    ~Texture2D() => Release();

    private void Release()
    {
        if (Interlocked.Exchange(ref _released, 1) != 0) return;
        Interlocked.Decrement(ref _liveCount);
        Released?.Invoke(this);
    }
}

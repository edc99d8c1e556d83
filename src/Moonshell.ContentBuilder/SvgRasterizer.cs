using SkiaSharp;
using Svg.Skia;

namespace Moonshell.ContentBuilder;

/// <summary>Draws vector art (an SVG document) into a PNG of the document's own size, at pack time.</summary>
internal static class SvgRasterizer
{
    public const string Extension = ".svg";

    /// <summary>The largest side drawn; art bigger than this is a mistake in its size, not a picture.</summary>
    public const int MaxSide = 4096;

    public static bool IsVector(string path) => path.EndsWith(Extension, StringComparison.OrdinalIgnoreCase);

    public static byte[] ToPng(string sourceFile, byte[] svg)
    {
        using var document = new SKSvg();
        SKPicture? picture;
        try
        {
            using var stream = new MemoryStream(svg);
            picture = document.Load(stream);
        }
        catch (Exception ex) when (ex is not ContentBuildException)
        {
            throw new ContentBuildException(sourceFile, "the vector picture cannot be read: " + ex.Message, ex);
        }
        if (picture is null)
            throw new ContentBuildException(sourceFile, "the vector picture cannot be read: it is not an SVG document.");
        var bounds = picture.CullRect;
        var width = (int)MathF.Ceiling(bounds.Right);
        var height = (int)MathF.Ceiling(bounds.Bottom);
        if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide)
            throw new ContentBuildException(sourceFile, $"the vector picture must give a width and height of 1 to {MaxSide} pixels, not {width}x{height}.");

        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.DrawPicture(picture);
        }
        using var png = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return png.ToArray();
    }
}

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
        using var bitmap = Draw(sourceFile, svg);
        using var png = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return png.ToArray();
    }

    /// <summary>
    /// The picture drawn at its own size, or stretched to <paramref name="width"/> × <paramref name="height"/>
    /// when they are given.
    /// </summary>
    public static SKBitmap Draw(string sourceFile, byte[] svg, int? width = null, int? height = null)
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
        var ownWidth = (int)MathF.Ceiling(bounds.Right);
        var ownHeight = (int)MathF.Ceiling(bounds.Bottom);
        if (ownWidth <= 0 || ownHeight <= 0 || ownWidth > MaxSide || ownHeight > MaxSide)
            throw new ContentBuildException(sourceFile, $"the vector picture must give a width and height of 1 to {MaxSide} pixels, not {ownWidth}x{ownHeight}.");

        var w = width ?? ownWidth;
        var h = height ?? ownHeight;
        var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        canvas.Scale((float)w / ownWidth, (float)h / ownHeight);
        canvas.DrawPicture(picture);
        return bitmap;
    }
}

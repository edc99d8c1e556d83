using System.Numerics;
using System.Text.Json;

namespace Moonshell.Engine.Content;

/// <summary>
/// How a sprite cuts its texture, as a sprite entry stores it: the texture's asset path in the same package,
/// the region in pixels (origin bottom-left), the pivot relative to the region (0..1), the border
/// (left, bottom, right, top, in pixels) and the pixels per world unit.
/// </summary>
public sealed record SpriteSettings(string Texture, float X, float Y, float Width, float Height)
{
    public Vector2 Pivot { get; init; } = new(0.5f, 0.5f);

    public Vector4 Border { get; init; }

    public float PixelsPerUnit { get; init; } = 100;

    public byte[] Encode() => JsonSerializer.SerializeToUtf8Bytes(new Stored(Texture, [X, Y, Width, Height],
        [Pivot.X, Pivot.Y], [Border.X, Border.Y, Border.Z, Border.W], PixelsPerUnit));

    public static SpriteSettings Decode(ReadOnlySpan<byte> data)
    {
        try
        {
            var s = JsonSerializer.Deserialize<Stored>(data) ?? throw new JsonException("empty sprite data");
            if (s.texture is null || s.rect is not { Length: 4 })
                throw new JsonException("a sprite needs \"texture\" and a four-number \"rect\"");
            return Apply(new SpriteSettings(s.texture, s.rect[0], s.rect[1], s.rect[2], s.rect[3]), s);
        }
        catch (JsonException ex)
        {
            throw new ContentFormatException("Sprite data is malformed: " + ex.Message, ex);
        }
    }

    /// <summary>
    /// Reads hand-written sprite options ("rect", "pivot", "border", "pixelsPerUnit", any of them) over
    /// the defaults of a whole-texture sprite.
    /// </summary>
    public static SpriteSettings ReadOptions(SpriteSettings defaults, ReadOnlySpan<byte> json)
    {
        var s = JsonSerializer.Deserialize<Stored>(json, new JsonSerializerOptions { UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow })
            ?? throw new JsonException("empty sprite options");
        var rect = s.rect ?? [defaults.X, defaults.Y, defaults.Width, defaults.Height];
        if (rect.Length != 4)
            throw new JsonException("\"rect\" needs four numbers: x, y, width, height");
        return Apply(defaults with { X = rect[0], Y = rect[1], Width = rect[2], Height = rect[3] }, s);
    }

    private static SpriteSettings Apply(SpriteSettings target, Stored s)
    {
        if (s.pivot is not null)
            target = target with { Pivot = s.pivot.Length == 2 ? new Vector2(s.pivot[0], s.pivot[1]) : throw new JsonException("\"pivot\" needs two numbers") };
        if (s.border is not null)
            target = target with { Border = s.border.Length == 4 ? new Vector4(s.border[0], s.border[1], s.border[2], s.border[3]) : throw new JsonException("\"border\" needs four numbers: left, bottom, right, top") };
        if (s.pixelsPerUnit is { } ppu)
            target = target with { PixelsPerUnit = ppu > 0 ? ppu : throw new JsonException("\"pixelsPerUnit\" must be positive") };
        return target;
    }

#pragma warning disable IDE1006 // stored keys are lower camel case
    private sealed record Stored(string? texture, float[]? rect, float[]? pivot, float[]? border, float? pixelsPerUnit);
#pragma warning restore IDE1006
}

/*
 * Asset bytes become engine objects here through a switch on the entry's kind. Prepare can decode
 * a picture ahead of time, and its result is handed to Create, which decodes the picture itself
 * when given null. Sprites and materials refer to other assets, which Create asks the resolver
 * for, so creating one asset can load others. Malformed pictures, sprites and materials surface as
 * ContentFormatException carrying the source and entry path, which AssetFolder logs before
 * returning null.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.RegularExpressions;
using Moonshell.Engine.Animation;
using Moonshell.Engine.Core;
using Moonshell.Engine.Rendering;
using StbImageSharp;

namespace Moonshell.Engine.Content;

/// <summary>Turns stored asset bytes into engine objects, in two steps: the heavy, thread-safe decode, then creation on the main thread.</summary>
internal static partial class AssetDecoder
{
    /// <summary>
    /// Lets a caller match a requested type against a kind before reading any bytes, as
    /// AssetFolder.Load does. Each type here has to agree with what Create builds for that kind, or
    /// lookups would pick the wrong file.
    /// </summary>
    public static Type TypeOf(AssetKind kind) => kind switch
    {
        AssetKind.Text => typeof(TextAsset),
        AssetKind.Texture => typeof(Texture2D),
        AssetKind.Sprite => typeof(Sprite),
        AssetKind.Material => typeof(Material),
        AssetKind.Shader => typeof(Shader),
        AssetKind.Font => typeof(FontAsset),
        AssetKind.AudioClip => typeof(AudioClip),
        AssetKind.VideoClip => typeof(VideoClip),
        AssetKind.SoundBank => typeof(SoundBank),
        AssetKind.AnimationClip => typeof(AnimationClip),
        AssetKind.Mesh => typeof(Mesh),
        AssetKind.AnimatorController => typeof(AnimatorController),
        AssetKind.NodeTemplate => typeof(NodeTemplate),
        AssetKind.Manifest => typeof(PackageManifest),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, null),
    };

    /// <summary>The decoded form of a picture: RGBA rows bottom first, as textures hold them.</summary>
    internal sealed record DecodedImage(int Width, int Height, byte[] Pixels);

    /// <summary>Work that may run on any thread: decoding pictures.</summary>
    public static object? Prepare(PackageEntry entry, byte[] bytes, string source) =>
        entry.Kind == AssetKind.Texture ? DecodeImage(bytes, $"{source}: \"{entry.Path}\"") : null;

    /// <summary>
    /// Forces four channels whatever the picture holds, so the row arithmetic below can count on 4
    /// bytes per pixel.
    /// </summary>
    public static DecodedImage DecodeImage(byte[] bytes, string what)
    {
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception ex)
        {
            throw new ContentFormatException($"{what} is not a picture that can be decoded: {ex.Message}", ex);
        }
        // Decoders deliver the top row first; textures keep the bottom row first.
        var stride = image.Width * 4;
        var flipped = new byte[image.Data.Length];
        // Row y lands at row Height - 1 - y. In a 2x2 picture the stride is 8, so the top row
        // moves to offset 8 and the bottom row to offset 0.
        for (var y = 0; y < image.Height; y++)
            Array.Copy(image.Data, y * stride, flipped, (image.Height - 1 - y) * stride, stride);
        return new DecodedImage(image.Width, image.Height, flipped);
    }

    /// <summary>Creates the object on the main thread; <paramref name="owner"/> resolves references to other assets.</summary>
    public static EngineObject Create(IAssetResolver owner, PackageEntry entry, byte[] bytes, object? prepared, string source)
    {
        var where = $"{source}: \"{entry.Path}\"";
        EngineObject asset = entry.Kind switch
        {
            AssetKind.Text => new TextAsset(bytes),
            AssetKind.Texture => CreateTexture((DecodedImage)(prepared ?? DecodeImage(bytes, where))),
            AssetKind.Sprite => CreateSprite(owner, bytes, where),
            AssetKind.Material => CreateMaterial(owner, bytes, where),
            AssetKind.Shader => Shader.Find(ShaderName(entry, bytes)),
            AssetKind.Font => new FontAsset(bytes),
            AssetKind.AudioClip => new AudioClip(bytes, AudioClip.FormatOf(entry.Path)),
            AssetKind.VideoClip => new VideoClip(bytes),
            AssetKind.SoundBank => new SoundBank(bytes),
            AssetKind.AnimationClip => new AnimationClip(bytes, where),
            AssetKind.AnimatorController => new AnimatorController(bytes, where, owner),
            AssetKind.Mesh => MeshFormat.Decode(bytes, where),
            AssetKind.NodeTemplate => NodeTemplate.Parse(bytes, where, owner),
            AssetKind.Manifest => PackageManifest.Decode(bytes),
            _ => throw new ContentFormatException($"{where} has unknown kind {entry.Kind}."),
        };
        // A shader is looked up by the name it declares, which can differ from its file name, so
        // naming it after the entry would overwrite that name. The manifest keeps its own name
        // too.
        if (entry.Kind is not (AssetKind.Shader or AssetKind.Manifest))
            asset.Name = entry.Name;
        return asset;
    }

    private static Texture2D CreateTexture(DecodedImage image) => new(image.Width, image.Height, image.Pixels);

    private static Sprite CreateSprite(IAssetResolver owner, byte[] bytes, string where)
    {
        var settings = SpriteSettings.Decode(bytes);
        // The texture comes from the resolver, so sprites cut from one picture can share it. A
        // missing asset or one of another type both end in the exception.
        var texture = owner.Resolve(settings.Texture, typeof(Texture2D)) as Texture2D
            ?? throw new ContentFormatException($"{where}: the sprite's texture \"{settings.Texture}\" is not in the package.");
        try
        {
            return new Sprite(texture, new Rect(settings.X, settings.Y, settings.Width, settings.Height), settings.Pivot, settings.PixelsPerUnit, settings.Border);
        }
        catch (ArgumentException ex)
        {
            // Rewrapped because AssetFolder catches ContentFormatException but not
            // ArgumentException; a bad rectangle would otherwise escape its loading and lack the
            // asset's path.
            throw new ContentFormatException($"{where}: {ex.Message}", ex);
        }
    }

    /// <summary>
    /// Multiline lets the declaration stand at the start of any line, after optional white space. A
    /// line starting with "//" does not match, and neither does an empty name, since at least one
    /// character is required between the quotes.
    /// </summary>
    [GeneratedRegex("^\\s*Shader\\s+\"([^\"]+)\"", RegexOptions.Multiline)]
    private static partial Regex ShaderDeclaration();

    /// <summary>A shader source names itself with a line <c>Shader "Name"</c>; otherwise its file name is its name.</summary>
    private static string ShaderName(PackageEntry entry, byte[] bytes)
    {
        // The first declaration wins: Shader "UI/Tile" in a file named tile gives "UI/Tile", and a
        // file with no declaration gives its entry name.
        var match = ShaderDeclaration().Match(System.Text.Encoding.UTF8.GetString(bytes));
        return match.Success ? match.Groups[1].Value : entry.Name;
    }

    /// <summary>
    /// Material JSON: "shader" (name), "renderQueue", "colors" {name: [r, g, b, a]}, "floats" {name: n},
    /// "vectors" {name: [x, y, z, w]}, "textures" {name: asset reference or null}, "keywords" [..].
    /// </summary>
    private static Material CreateMaterial(IAssetResolver owner, byte[] bytes, string where)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            // Read ahead of the loop because the material needs its shader at construction, which
            // leaves the order of keys in the JSON free. A missing, null or empty name falls back
            // to the default UI shader.
            var shaderName = root.TryGetProperty("shader", out var s) ? s.GetString() : null;
            var material = new Material(Shader.Find(string.IsNullOrEmpty(shaderName) ? Shader.DefaultUi : shaderName));
            foreach (var p in root.EnumerateObject())
            {
                switch (p.Name)
                {
                    // Already handled above; the case only keeps the key from being rejected as
                    // unknown.
                    case "shader":
                        break;
                    case "renderQueue":
                        material.RenderQueue = p.Value.GetInt32();
                        break;
                    case "colors":
                        foreach (var c in p.Value.EnumerateObject())
                            material.SetColor(c.Name, Color.FromVector4(JsonVectors.ReadVector4(c.Value)));
                        break;
                    case "floats":
                        foreach (var f in p.Value.EnumerateObject())
                            material.SetFloat(f.Name, f.Value.GetSingle());
                        break;
                    case "vectors":
                        foreach (var v in p.Value.EnumerateObject())
                            material.SetVector(v.Name, JsonVectors.ReadVector4(v.Value));
                        break;
                    case "textures":
                        // JSON null sets the slot to null explicitly. Other values are read as
                        // references and resolved through the owner, and a result that is not a
                        // Texture2D also sets null.
                        foreach (var t in p.Value.EnumerateObject())
                            material.SetTexture(t.Name, t.Value.ValueKind == JsonValueKind.Null ? null
                                : AssetReference.Read(t.Value, where).Resolve(owner, typeof(Texture2D), where) as Texture2D);
                        break;
                    case "keywords":
                        foreach (var k in p.Value.EnumerateArray())
                            material.EnableKeyword(k.GetString() ?? "");
                        break;
                    default:
                        // Unknown keys fail the whole material, so a misspelt "color" is reported
                        // instead of silently dropped. A new key needs its own case above.
                        throw new ContentFormatException($"{where}: unknown material key \"{p.Name}\".");
                }
            }
            return material;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException)
        {
            // Covers broken JSON, values of the wrong kind (a string where an object is expected)
            // and numbers that do not fit, such as a renderQueue of 1.5, for which GetInt32 throws
            // FormatException.
            throw new ContentFormatException($"{where}: malformed material: {ex.Message}", ex);
        }
    }
}

using System.Text.Json;
using Moonshell.Engine.Content;
using StbImageSharp;

namespace Moonshell.ContentBuilder;

/// <summary>Turns one source file into the package entries it stands for, and finds the packages it refers to.</summary>
internal static class AssetImporter
{
    /// <summary>Beside a picture, optional sprite options: "icon.png" + ".sprite.json".</summary>
    public const string SpriteOptionsSuffix = ".sprite.json";

    public static bool IsSideFile(string path) =>
        path.EndsWith(SpriteOptionsSuffix, StringComparison.OrdinalIgnoreCase)
        || Path.GetFileName(path).Equals(FolderRule.FileName, StringComparison.Ordinal);

    public static AssetKind? KindOf(string assetPath) => AssetKinds.FromPath(assetPath);

    /// <summary>The path a source file has in its package: vector art is packed as the PNG it is drawn into, a glTF model as its node template.</summary>
    public static string PackagedPath(string sourcePath) =>
        SvgRasterizer.IsVector(sourcePath) ? sourcePath[..^SvgRasterizer.Extension.Length] + ".png"
        : GltfImporter.IsModel(sourcePath) ? GltfImporter.TemplatePath(sourcePath)
        : sourcePath;

    private static AssetKind RequireKind(string sourceFile, string assetPath) => KindOf(assetPath)
        ?? throw new ContentBuildException(sourceFile, "models (.fbx) cannot be packaged; export the mesh as a node template instead.");

    /// <summary>Adds the file's entries to <paramref name="writer"/>; a picture is both a texture and a sprite.</summary>
    public static void Import(string sourceFile, string assetPath, PackageWriter writer)
    {
        if (GltfImporter.IsModel(sourceFile))
        {
            GltfImporter.Import(sourceFile, assetPath, writer);
            return;
        }
        var kind = RequireKind(sourceFile, assetPath);
        var data = File.ReadAllBytes(sourceFile);
        if (SvgRasterizer.IsVector(sourceFile)) data = SvgRasterizer.ToPng(sourceFile, data);
        writer.Add(assetPath, kind, data);
        if (kind == AssetKind.Texture)
            writer.Add(assetPath, AssetKind.Sprite, SpriteFor(sourceFile, assetPath, data).Encode());
    }

    /// <summary>The packages a JSON asset (material, template, animation) refers to; checks that it is valid JSON.</summary>
    public static IEnumerable<string> References(string sourceFile, string assetPath) =>
        GltfImporter.IsModel(sourceFile) ? []
        : RequireKind(sourceFile, assetPath) is AssetKind.Material or AssetKind.NodeTemplate or AssetKind.AnimationClip or AssetKind.AnimatorController
            ? PackageReferences(sourceFile, File.ReadAllBytes(sourceFile))
            : [];

    private static SpriteSettings SpriteFor(string sourceFile, string assetPath, byte[] data)
    {
        ImageInfo info;
        try
        {
            info = ImageInfo.FromStream(new MemoryStream(data))
                ?? throw new InvalidDataException("unknown picture format");
        }
        catch (Exception ex) when (ex is not ContentBuildException)
        {
            throw new ContentBuildException(sourceFile, "the picture cannot be decoded (PNG, JPG, TGA, BMP and PSD are read): " + ex.Message, ex);
        }
        var sprite = new SpriteSettings(assetPath, 0, 0, info.Width, info.Height);
        var options = sourceFile + SpriteOptionsSuffix;
        if (!File.Exists(options))
            return sprite;
        try
        {
            sprite = SpriteSettings.ReadOptions(sprite, File.ReadAllBytes(options));
        }
        catch (JsonException ex)
        {
            throw new ContentBuildException(options, "bad sprite options: " + ex.Message, ex);
        }
        if (sprite.X < 0 || sprite.Y < 0 || sprite.Width <= 0 || sprite.Height <= 0
            || sprite.X + sprite.Width > info.Width || sprite.Y + sprite.Height > info.Height)
            throw new ContentBuildException(options, $"the sprite rect lies outside the {info.Width}x{info.Height} picture.");
        return sprite;
    }

    /// <summary>Every object with string members "package" and "asset" refers to an asset of that package.</summary>
    private static List<string> PackageReferences(string sourceFile, byte[] data)
    {
        var found = new List<string>();
        try
        {
            using var doc = JsonDocument.Parse(data);
            Walk(doc.RootElement, found);
        }
        catch (JsonException ex)
        {
            throw new ContentBuildException(sourceFile, "not valid JSON: " + ex.Message, ex);
        }
        return found;
    }

    private static void Walk(JsonElement e, List<string> found)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                if (e.TryGetProperty("package", out var p) && p.ValueKind == JsonValueKind.String
                    && e.TryGetProperty("asset", out var a) && a.ValueKind == JsonValueKind.String)
                    found.Add(p.GetString()!);
                foreach (var member in e.EnumerateObject())
                    Walk(member.Value, found);
                break;
            case JsonValueKind.Array:
                foreach (var item in e.EnumerateArray())
                    Walk(item, found);
                break;
        }
    }
}

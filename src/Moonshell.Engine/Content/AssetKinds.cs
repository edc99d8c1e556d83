namespace Moonshell.Engine.Content;

/// <summary>Which asset kind a source file is, by its extension; shared by the content builder and the built-in resources.</summary>
public static class AssetKinds
{
    private static readonly Dictionary<string, AssetKind> ByExtension = new(StringComparer.OrdinalIgnoreCase)
    {
        [".bytes"] = AssetKind.Text,
        [".txt"] = AssetKind.Text,
        [".json"] = AssetKind.Text,
        [".png"] = AssetKind.Texture,
        [".jpg"] = AssetKind.Texture,
        [".jpeg"] = AssetKind.Texture,
        [".tga"] = AssetKind.Texture,
        [".psd"] = AssetKind.Texture,
        [".bmp"] = AssetKind.Texture,
        [".exr"] = AssetKind.Texture,
        [".tif"] = AssetKind.Texture,
        [".mp3"] = AssetKind.AudioClip,
        [".ogg"] = AssetKind.AudioClip,
        [".wav"] = AssetKind.AudioClip,
        [".flac"] = AssetKind.AudioClip,
        [".mp4"] = AssetKind.VideoClip,
        [".shader"] = AssetKind.Shader,
        [".mat"] = AssetKind.Material,
        [".ttf"] = AssetKind.Font,
        [".otf"] = AssetKind.Font,
        [".anim"] = AssetKind.AnimationClip,
        [".controller"] = AssetKind.AnimatorController,
        [".prefab"] = AssetKind.NodeTemplate,
        [".scene"] = AssetKind.NodeTemplate,
        [".bnk"] = AssetKind.SoundBank,
    };

    /// <summary>The kind of a file by its extension; null for files that are not assets.</summary>
    public static AssetKind? FromPath(string path) =>
        ByExtension.TryGetValue(Path.GetExtension(path), out var kind) ? kind : null;

    /// <summary>The engine type an asset of this kind loads as.</summary>
    public static Type TypeOf(AssetKind kind) => AssetDecoder.TypeOf(kind);
}

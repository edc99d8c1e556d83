using Moonshell.Engine.Core;
using Moonshell.Engine.Rendering;

namespace Moonshell.Engine.Content;

/// <summary>
/// Resources shipped with the executable (content/builtin), loaded by path relative to that folder,
/// with or without extension ("fonts/NotoSans-Regular", "prefabs/WiseInitializer"). Loaded once and kept
/// for the life of the process.
/// </summary>
public static class BuiltinResources
{
    private static readonly Dictionary<(string File, AssetKind Kind), EngineObject> Cache = [];

    /// <summary>The folder holding the built-in resources; the host may point it elsewhere.</summary>
    public static string Root { get; set; } = Path.Combine(AppContext.BaseDirectory, "content", "builtin");

    /// <summary>Points <see cref="Root"/> at <paramref name="root"/> until the result is disposed.</summary>
    public static IDisposable Override(string root) => SettingOverride.Apply(root, () => Root, value => Root = value);

    public static T? Load<T>(string path) where T : EngineObject => Load(path, typeof(T)) as T;

    /// <summary>The resource at <paramref name="path"/> assignable to <paramref name="type"/>; null when there is none (a file that cannot be read is logged).</summary>
    public static EngineObject? Load(string path, Type type)
    {
        foreach (var file in Candidates(path))
        {
            if (AssetKinds.FromPath(file) is not { } kind)
                continue;
            // A picture is a texture and a sprite, as in packages.
            foreach (var k in kind == AssetKind.Texture ? [AssetKind.Texture, AssetKind.Sprite] : new[] { kind })
                if (type.IsAssignableFrom(AssetDecoder.TypeOf(k)))
                    return LoadFile(file, k);
        }
        return null;
    }

    private static IEnumerable<string> Candidates(string path)
    {
        if (string.IsNullOrEmpty(path) || Path.IsPathRooted(path) || path.Split('/', '\\').Contains(".."))
            yield break;
        var full = Path.Combine(Root, path);
        if (File.Exists(full))
            yield return full;
        var folder = Path.GetDirectoryName(full)!;
        if (!Directory.Exists(folder))
            yield break;
        var name = Path.GetFileName(full);
        foreach (var file in Directory.GetFiles(folder, name + ".*").Order(StringComparer.Ordinal))
            if (Path.GetFileNameWithoutExtension(file) == name)
                yield return file;
    }

    private static EngineObject? LoadFile(string file, AssetKind kind)
    {
        if (Cache.TryGetValue((file, kind), out var cached) && EngineObject.IsAlive(cached))
            return cached;
        var relative = Path.GetRelativePath(Root, file).Replace('\\', '/');
        var entry = new PackageEntry(relative, kind, 0, 0, 0);
        try
        {
            byte[] bytes;
            if (kind == AssetKind.Sprite)
            {
                if (LoadFile(file, AssetKind.Texture) is not Texture2D texture)
                    return null;
                bytes = new SpriteSettings(relative, 0, 0, texture.Width, texture.Height).Encode();
            }
            else
                bytes = File.ReadAllBytes(file);
            var asset = AssetDecoder.Create(Resolver.Instance, entry, bytes, null, "built-in resource");
            Cache[(file, kind)] = asset;
            AssetReference.Remember(asset, new AssetReference(null, null, Path.ChangeExtension(relative, null)));
            return asset;
        }
        catch (Exception ex) when (ex is ContentFormatException or IOException)
        {
            Log.Error(ex.Message);
            return null;
        }
    }

    /// <summary>References without a package inside built-in resources mean other built-in resources.</summary>
    private sealed class Resolver : IAssetResolver
    {
        public static readonly Resolver Instance = new();

        public EngineObject? Resolve(string name, Type type) => Load(name, type);
    }
}

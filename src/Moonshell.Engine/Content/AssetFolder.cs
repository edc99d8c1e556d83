using Moonshell.Engine.Core;
using Moonshell.Engine.Rendering;

namespace Moonshell.Engine.Content;

/// <summary>
/// Assets read straight from a folder of source files, by path relative to it with or without extension
/// ("fonts/NotoSans-Regular", "materials/tile"), decoded as package assets are and kept once loaded. The
/// built-in resources are one such folder; a tool that ships its own content folder (the level editor) is
/// another. References without a package inside its files mean other files of the same folder.
/// </summary>
public sealed class AssetFolder : IAssetResolver
{
    private readonly Dictionary<(string File, AssetKind Kind), EngineObject> _cache = [];
    private readonly bool _builtin;

    /// <param name="root">The folder the paths are relative to.</param>
    /// <param name="builtin">Whether assets read here are written back into templates as built-in references.</param>
    public AssetFolder(string root, bool builtin = false)
    {
        Root = root;
        _builtin = builtin;
    }

    public string Root { get; set; }

    public T? Load<T>(string path) where T : EngineObject => Load(path, typeof(T)) as T;

    /// <summary>The asset at <paramref name="path"/> assignable to <paramref name="type"/>; null when there is none (a file that cannot be read is logged).</summary>
    public EngineObject? Load(string path, Type type)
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

    EngineObject? IAssetResolver.Resolve(string name, Type type) => Load(name, type);

    /// <summary>A node template or scene of this folder, its references resolved here; checked as it is read.</summary>
    /// <exception cref="ContentFormatException">The file is missing or not a valid template.</exception>
    public NodeTemplate LoadTemplate(string path)
    {
        var full = Candidates(path).FirstOrDefault(f => AssetKinds.FromPath(f) == AssetKind.NodeTemplate)
            ?? throw new ContentFormatException($"{Path.Combine(Root, path)}: no node template there.");
        return NodeTemplate.Load(full, this);
    }

    private IEnumerable<string> Candidates(string path)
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

    private EngineObject? LoadFile(string file, AssetKind kind)
    {
        if (_cache.TryGetValue((file, kind), out var cached) && EngineObject.IsAlive(cached))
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
            var asset = AssetDecoder.Create(this, entry, bytes, null, _builtin ? "built-in resource" : Root);
            _cache[(file, kind)] = asset;
            var name = Path.ChangeExtension(relative, null);
            AssetReference.Remember(asset, _builtin ? new AssetReference(null, null, name) : new AssetReference(null, name, null));
            return asset;
        }
        catch (Exception ex) when (ex is ContentFormatException or IOException)
        {
            Log.Error(ex.Message);
            return null;
        }
    }
}

/*
 * Keeps a shader together with named values for it: numbers and colours share one dictionary of
 * vectors, textures have another, and keywords form a set. Names match by exact case. The setters
 * raise a version counter that users can compare to detect changes, and getters return a default
 * for names that were not set.
 */
using System.Numerics;
using Moonshell.Engine.Core;

namespace Moonshell.Engine.Rendering;

/// <summary>A shader with its values: colours, floats, textures, keywords and a render queue.</summary>
public class Material : EngineObject
{
    private readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);
    private readonly HashSet<string> _keywords = new(StringComparer.Ordinal);

    public Material(Shader shader)
    {
        Shader = shader ?? throw new ArgumentNullException(nameof(shader));
        Name = shader.Name;
    }

    /// <summary>
    /// Copies the entries into this material's own collections, so later sets on one do not reach
    /// the other; the shader and textures themselves stay shared. The version is not copied and
    /// counts from 0.
    /// </summary>
    public Material(Material source) : this(source.Shader)
    {
        Name = source.Name;
        RenderQueue = source.RenderQueue;
        foreach (var kv in source._vectors) _vectors[kv.Key] = kv.Value;
        foreach (var kv in source._textures) _textures[kv.Key] = kv.Value;
        _keywords.UnionWith(source._keywords);
    }

    public Shader Shader { get; set; }

    public int RenderQueue { get; set; } = 3000;

    /// <summary>Changes whenever a value changes, so batches know when to split.</summary>
    public int Version { get; private set; }

    public Color Color
    {
        // Unset reads as white, which leaves a multiplied colour unchanged, whereas the general
        // getter without a fallback returns transparent black.
        get => GetColor("_Color", Color.White);
        set => SetColor("_Color", value);
    }

    public Texture2D? MainTexture
    {
        get => GetTexture("_MainTex");
        set => SetTexture("_MainTex", value);
    }

    /// <summary>
    /// A texture that was set to null still counts as present, since its key stays.
    /// </summary>
    public bool HasProperty(string name) => _vectors.ContainsKey(name) || _textures.ContainsKey(name);

    /// <summary>
    /// A float occupies X of a vector, so setting a float and a colour under one name overwrites
    /// the earlier value. The version rises even when the value is the same.
    /// </summary>
    public void SetFloat(string name, float v) { _vectors[name] = new Vector4(v, 0, 0, 0); Version++; }
    public float GetFloat(string name) => _vectors.TryGetValue(name, out var v) ? v.X : 0f;
    public void SetVector(string name, Vector4 v) { _vectors[name] = v; Version++; }
    public Vector4 GetVector(string name) => _vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;
    public void SetColor(string name, Color c) { _vectors[name] = c.ToVector4(); Version++; }
    public Color GetColor(string name) => GetColor(name, Color.Clear);
    public Color GetColor(string name, Color fallback) => _vectors.TryGetValue(name, out var v) ? Color.FromVector4(v) : fallback;
    public void SetTexture(string name, Texture2D? t) { _textures[name] = t; Version++; }
    public Texture2D? GetTexture(string name) => _textures.TryGetValue(name, out var t) ? t : null;

    public IReadOnlyDictionary<string, Vector4> Vectors => _vectors;
    public IReadOnlyDictionary<string, Texture2D?> Textures => _textures;

    /// <summary>
    /// Enabling a keyword that is already on leaves the version as it is.
    /// </summary>
    public void EnableKeyword(string k) { if (_keywords.Add(k)) Version++; }
    public void DisableKeyword(string k) { if (_keywords.Remove(k)) Version++; }
    public bool IsKeywordEnabled(string k) => _keywords.Contains(k);
    public IReadOnlyCollection<string> Keywords => _keywords;
}

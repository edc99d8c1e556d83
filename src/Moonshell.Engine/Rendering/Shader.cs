using System.Numerics;
using Moonshell.Engine.Core;

namespace Moonshell.Engine.Rendering;

/// <summary>
/// A shader by name; the backend maps names to its GLSL programs. Global shader values live here
/// too, read by every shader that declares them.
/// </summary>
public sealed class Shader : EngineObject
{
    private static readonly Dictionary<string, Shader> ByName = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Vector4> GlobalVectors = new(StringComparer.Ordinal);
    private static readonly HashSet<string> GlobalKeywords = new(StringComparer.Ordinal);

    private Shader(string name) => Name = name;

    public const string DefaultUi = "UI/Default";
    /// <summary>UI drawn towards its luminance by the float "_GreyFactor" (0 colour, 1 grey).</summary>
    public const string GreyUi = "UI/Grey";
    public const string Unlit = "Unlit/Color";
    public const string Lit = "Standard";
    /// <summary>Particles: texture × vertex colour × "_Color", blended over the scene.</summary>
    public const string Particles = "Particles/Alpha";
    /// <summary>Projectors: the projected texture (its "_MainTex") laid over the receivers by its alpha, outside its frustum nothing.</summary>
    public const string Projector = "Projector/Multiply";
    /// <summary>A camera's picture after its post-processing: bloom, vignette and colour grading.</summary>
    public const string PostProcess = "Hidden/PostProcess";
    /// <summary>Characters drawn by instancing from baked frames (the "_FrameTex"), dissolved by "_DisAmount".</summary>
    public const string InstancedCharacter = "Instanced/BakedAnimation";
    /// <summary>Cloud particles: as <see cref="Particles"/>, tinted by "_CloudsColor" (its alpha included).</summary>
    public const string ParticleClouds = "Particles/Clouds";

    /// <summary>The shader of that name, made on first request (shaders are never unloaded).</summary>
    public static Shader Find(string name)
    {
        lock (ByName)
        {
            if (!ByName.TryGetValue(name, out var s)) ByName[name] = s = new Shader(name);
            return s;
        }
    }

    public static void SetGlobalFloat(string name, float value) => GlobalVectors[name] = new Vector4(value, 0, 0, 0);
    public static void SetGlobalVector(string name, Vector4 value) => GlobalVectors[name] = value;
    public static float GetGlobalFloat(string name) => GlobalVectors.TryGetValue(name, out var v) ? v.X : 0f;
    public static Vector4 GetGlobalVector(string name) => GlobalVectors.TryGetValue(name, out var v) ? v : Vector4.Zero;
    public static IReadOnlyDictionary<string, Vector4> Globals => GlobalVectors;

    public static void EnableKeyword(string keyword) => GlobalKeywords.Add(keyword);
    public static void DisableKeyword(string keyword) => GlobalKeywords.Remove(keyword);
    public static bool IsKeywordEnabled(string keyword) => GlobalKeywords.Contains(keyword);
}

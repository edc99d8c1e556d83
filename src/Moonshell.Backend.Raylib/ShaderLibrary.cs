using System.Reflection;
using Moonshell.Engine.Core;
using EngineShader = Moonshell.Engine.Rendering.Shader;

namespace Moonshell.Backend.Raylib;

/// <summary>
/// The desktop's GLSL programs by the shader names materials use. Names it does not know draw with
/// the default UI program, with one warning per name. Programs build on first use and are shared by
/// every name that maps to the same sources.
/// </summary>
internal sealed class ShaderLibrary : IDisposable
{
    private readonly record struct Sources(string Vertex, string Fragment);

    private static readonly Sources DefaultUi = new("ui.vert", "ui_default.frag");
    private static readonly Sources GreyUi = new("ui.vert", "ui_grey.frag");
    private static readonly Sources UnlitMesh = new("mesh.vert", "unlit.frag");
    private static readonly Sources LitMesh = new("mesh.vert", "lit.frag");
    private static readonly Sources Particles = new("mesh.vert", "particle.frag");
    private static readonly Sources CloudParticles = new("mesh.vert", "clouds.frag");
    private static readonly Sources Projector = new("projector.vert", "projector.frag");
    private static readonly Sources PostProcess = new("ui.vert", "post.frag");
    private static readonly Sources Instanced = new("instanced.vert", "instanced.frag");

    private static readonly Dictionary<string, Sources> Known = new(StringComparer.Ordinal)
    {
        [EngineShader.DefaultUi] = DefaultUi,
        [EngineShader.GreyUi] = GreyUi,
        // The packaged grey shader names itself by its file name.
        ["uigrey"] = GreyUi,
        [EngineShader.Unlit] = UnlitMesh,
        ["Unlit/Texture"] = UnlitMesh,
        [EngineShader.Lit] = LitMesh,
        [EngineShader.Particles] = Particles,
        [EngineShader.ParticleClouds] = CloudParticles,
        [EngineShader.Projector] = Projector,
        [EngineShader.PostProcess] = PostProcess,
        [EngineShader.InstancedCharacter] = Instanced,
    };

    private readonly Dictionary<string, ShaderProgram?> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<Sources, ShaderProgram?> _bySources = new();
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    /// <summary>The name of the program a shader name draws with: its own when known, else the default UI shader's.</summary>
    public string Resolve(string name)
    {
        if (Known.ContainsKey(name)) return name;
        if (_warned.Add(name)) Log.Warning($"Shader \"{name}\" has no desktop program; drawing with \"{EngineShader.DefaultUi}\" instead.");
        return EngineShader.DefaultUi;
    }

    /// <summary>The program for a shader name; null when its GLSL did not build (raylib's own shader stands in).</summary>
    public ShaderProgram? For(string name)
    {
        if (_byName.TryGetValue(name, out var program)) return program;
        var sources = Known[Resolve(name)];
        if (!_bySources.TryGetValue(sources, out program))
        {
            program = ShaderProgram.Load(name, Read(sources.Vertex), Read(sources.Fragment));
            if (program is null) Log.Error($"The desktop program for shader \"{name}\" did not build; its draws use raylib's plain shader.");
            _bySources[sources] = program;
        }
        _byName[name] = program;
        return program;
    }

    private static string Read(string file)
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("Moonshell.Backend.Raylib.Shaders." + file)
            ?? throw new InvalidOperationException($"The shader source {file} is not built into the backend.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>The GLSL of a program, for tests that check what it declares.</summary>
    internal static (string Vertex, string Fragment) SourcesOf(string name)
    {
        var s = Known[name];
        return (Read(s.Vertex), Read(s.Fragment));
    }

    public void Dispose()
    {
        foreach (var p in _bySources.Values) p?.Dispose();
        _bySources.Clear();
        _byName.Clear();
    }
}

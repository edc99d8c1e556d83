using System.Numerics;
using Moonshell.Engine.Rendering;
using Raylib_cs;
using EngineShader = Moonshell.Engine.Rendering.Shader;
using Material = Moonshell.Engine.Rendering.Material;
using RlShader = Raylib_cs.Shader;
using Texture2D = Moonshell.Engine.Rendering.Texture2D;

namespace Moonshell.Backend.Raylib;

/// <summary>
/// A linked GLSL program with the value uniforms it declares. Before each draw it takes every value
/// from the draw's material, else from the global shader values, else from the GLSL initialiser, so
/// values changed since the last frame show at once and one material's values never leak into the next.
/// </summary>
internal sealed class ShaderProgram : IDisposable
{
    private readonly struct Uniform(UniformDeclaration declaration, int location)
    {
        public readonly UniformDeclaration Declaration = declaration;
        public readonly int Location = location;
    }

    private readonly Uniform[] _uniforms;

    private ShaderProgram(RlShader shader, Uniform[] uniforms)
    {
        Shader = shader;
        _uniforms = uniforms;
    }

    public RlShader Shader { get; }

    /// <summary>The first of the four attribute slots of the per-copy matrix "instanceTransform", −1 when the program has none.</summary>
    public int InstanceLocation { get; private init; } = -1;

    public string Name { get; private init; } = "";

    /// <summary>Compiles and links; null (with the driver's log on the console) when the GLSL does not build.</summary>
    public static ShaderProgram? Load(string name, string vertex, string fragment)
    {
        var shader = Raylib_cs.Raylib.LoadShaderFromMemory(vertex, fragment);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault()) return null;
        var uniforms = new List<Uniform>();
        foreach (var d in UniformDeclaration.Parse(vertex, fragment))
        {
            var location = Raylib_cs.Raylib.GetShaderLocation(shader, d.Name);
            // The compiler drops uniforms the program never reads.
            if (location >= 0) uniforms.Add(new Uniform(d, location));
        }
        return new ShaderProgram(shader, uniforms.ToArray()) { Name = name, InstanceLocation = Raylib_cs.Raylib.GetShaderLocationAttrib(shader, "instanceTransform") };
    }

    /// <summary>Sets every declared uniform for a draw with <paramref name="material"/>; textures go through <paramref name="upload"/>.</summary>
    public unsafe void Apply(Material? material, Func<Texture2D, uint> upload)
    {
        // Unit 0 is the draw's own texture; the program's other textures take the units after it.
        var unit = 1;
        foreach (var u in _uniforms)
        {
            var d = u.Declaration;
            switch (d.Kind)
            {
                case UniformKind.Float:
                    Raylib_cs.Raylib.SetShaderValue(Shader, u.Location, ValueOf(material, d).X, ShaderUniformDataType.Float);
                    break;
                case UniformKind.Vector:
                    Raylib_cs.Raylib.SetShaderValue(Shader, u.Location, ValueOf(material, d), ShaderUniformDataType.Vec4);
                    break;
                case UniformKind.Keyword:
                    var on = material?.IsKeywordEnabled(d.Name) == true || EngineShader.IsKeywordEnabled(d.Name);
                    Raylib_cs.Raylib.SetShaderValue(Shader, u.Location, on ? 1 : 0, ShaderUniformDataType.Int);
                    break;
                case UniformKind.Texture:
                    var texture = material?.GetTexture(d.Name) ?? Texture2D.WhiteTexture;
                    Rlgl.ActiveTextureSlot(unit);
                    Rlgl.EnableTexture(upload(texture));
                    Raylib_cs.Raylib.SetShaderValue(Shader, u.Location, unit++, ShaderUniformDataType.Int);
                    break;
            }
        }
        Rlgl.ActiveTextureSlot(0);
    }

    private static Vector4 ValueOf(Material? material, in UniformDeclaration d)
    {
        if (material is not null && material.Vectors.TryGetValue(d.Name, out var own)) return own;
        return EngineShader.Globals.TryGetValue(d.Name, out var global) ? global : d.Default;
    }

    public void Dispose() => Raylib_cs.Raylib.UnloadShader(Shader);
}

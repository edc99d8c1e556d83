/*
 * Checks `ShaderLibrary` and `UniformDeclaration` on names and source text alone. The first tests
 * cover how a material's shader name leads to a program and when a warning is logged. The others
 * parse uniform declarations, first from short snippets and then from the programs' own sources.
 */
using System.Numerics;
using Moonshell.Backend.Raylib;
using Moonshell.Engine.Core;
using Moonshell.Engine.Rendering;

namespace Moonshell.App.Tests.Rendering;

/// <summary>How the desktop maps shader names to its programs, and what the programs declare — no GPU needed.</summary>
public sealed class ShaderLibraryTests
{
    [Theory]
    [InlineData(Shader.DefaultUi, Shader.DefaultUi)]
    [InlineData(Shader.GreyUi, Shader.GreyUi)]
    [InlineData("uigrey", "uigrey")]
    [InlineData(Shader.Unlit, Shader.Unlit)]
    [InlineData(Shader.Lit, Shader.Lit)]
    [InlineData("Legacy Shaders/Diffuse", Shader.DefaultUi)]
    public void Names_resolve_to_their_program_or_to_the_default(string name, string program)
    {
        using var library = new ShaderLibrary();
        Assert.Equal(program, library.Resolve(name));
    }

    [Fact]
    public void An_unknown_name_warns_once_however_often_it_is_drawn()
    {
        // Declared outside the `using` so that the warnings can still be read after the library
        // and the capture are disposed.
        var log = new LogCapture();
        using (log)
        {
            using var library = new ShaderLibrary();
            // Nine calls in all, of which six use unknown names, yet just two warnings are
            // expected: one for each name, in the order first met. `Shader.Lit` is known and adds
            // none.
            for (var i = 0; i < 3; i++)
            {
                library.Resolve("Custom/Glow");
                library.Resolve("Custom/Wave");
                library.Resolve(Shader.Lit);
            }
        }

        var warnings = log.Warnings;
        Assert.Equal(2, warnings.Count);
        Assert.Contains("\"Custom/Glow\"", warnings[0]);
        Assert.Contains("\"Custom/Wave\"", warnings[1]);
    }

    /// <summary>
    /// Every value is held in a `Vector4`: a float or a true bool sets X alone, `vec4(1.0)` fills
    /// all four parts, and a missing initial value gives zero. The `_PlayerPos` row covers number
    /// forms, with 3e1 read as 30 and .25 as 0.25.
    /// </summary>
    public static TheoryData<string, string, string, Vector4> Declarations => new()
    {
        { "uniform float _GreyFactor = 1.0;", "_GreyFactor", "Float", new(1, 0, 0, 0) },
        { "uniform float _RollStrength;", "_RollStrength", "Float", Vector4.Zero },
        { "uniform vec4 _Color = vec4(1.0);", "_Color", "Vector", Vector4.One },
        { "uniform vec4 _PlayerPos = vec4(0.5, -2, 3e1, .25);", "_PlayerPos", "Vector", new(0.5f, -2, 30, 0.25f) },
        { "  uniform bool GroundRollOnlyZ = true;", "GroundRollOnlyZ", "Keyword", new(1, 0, 0, 0) },
        { "uniform bool FogOn;", "FogOn", "Keyword", Vector4.Zero },
        { "uniform sampler2D _DetailTex;", "_DetailTex", "Texture", Vector4.Zero },
    };

    [Theory]
    [MemberData(nameof(Declarations))]
    public void Uniform_declarations_give_their_kind_and_initial_value(string glsl, string name, string kind, Vector4 value)
    {
        var d = Assert.Single(UniformDeclaration.Parse(glsl));
        Assert.Equal((name, kind, value), (d.Name, d.Kind.ToString(), d.Default));
    }

    [Fact]
    public void Uniforms_raylib_sets_itself_are_left_out_and_shared_ones_counted_once()
    {
        // `mvp` and `texture0` are dropped, and `_Color`, declared in both sources, comes back
        // once.
        var found = UniformDeclaration.Parse("uniform mat4 mvp;\nuniform sampler2D texture0;\nuniform vec4 _Color;", "uniform vec4 _Color = vec4(1.0);");
        Assert.Equal(["_Color"], found.Select(d => d.Name));
    }

    [Theory]
    [InlineData(Shader.DefaultUi, new[] { "_Color" })]
    [InlineData(Shader.GreyUi, new[] { "_Color", "_GreyFactor" })]
    [InlineData(Shader.Unlit, new[] { "_RollStrength", "_PlayerPos", "GroundRollOnlyZ", "_Color" })]
    [InlineData(Shader.Lit, new[] { "_RollStrength", "_PlayerPos", "GroundRollOnlyZ", "_Color" })]
    public void Each_program_reads_the_values_its_materials_and_the_scene_set(string shader, string[] uniforms)
    {
        var (vertex, fragment) = ShaderLibrary.SourcesOf(shader);
        // Compares the whole list in order, vertex source first, so adding, removing or reordering
        // a uniform in a program means changing its row.
        Assert.Equal(uniforms, UniformDeclaration.Parse(vertex, fragment).Select(d => d.Name));
    }
}

/*
 * Sets projector values from Lua and verifies them through the matching getters or directly on the
 * component. One projector is registered as "blob", next to a plain node that has none. Calls on
 * the plain node, an unknown id or a missing child path must do nothing, and their getters return
 * 0. The layer tests check how an effect mask becomes the stored ignore mask.
 */
using Moonshell.Engine.Core;
using Moonshell.Engine.Scene3D;

namespace Moonshell.Tests.Api.Components;

/// <summary>zprojector from Lua: frustum and projection values, the layers it reaches, and missing projectors.</summary>
public sealed class ProjectorApiTests : IDisposable
{
    private readonly ApiFixture _api = new();
    private readonly Projector _projector = new Node("blob").AddComponent<Projector>();

    public ProjectorApiTests()
    {
        _api.Name(_projector.Node, "blob");
        _api.Name(new Node("plain"), "plain");
    }

    public void Dispose() => _api.Dispose();

    [Theory]
    [InlineData("setfieldofview(blob, nil, 45)", "getfieldofview(blob, nil)", 45.0)]
    [InlineData("setaspect(blob, nil, 1.5)", "getaspect(blob, nil)", 1.5)]
    [InlineData("setorthographicsize(blob, nil, 2.5)", "getorthographicsize(blob, nil)", 2.5)]
    [InlineData("setfieldofview(plain, nil, 45)", "getfieldofview(plain, nil)", 0.0)]
    [InlineData("setaspect(999, nil, 3)", "getaspect(999, nil)", 0.0)]
    [InlineData("setorthographicsize(blob, 'nowhere', 3)", "getorthographicsize(blob, 'nowhere')", 0.0)]
    public void Projection_values_are_set_and_read_back_and_zero_without_a_projector(string set, string get, double expected)
    {
        _api.Run("zprojector." + set);
        // The result is converted because a Lua number can arrive as an integer or a float. For a
        // missing projector the value just set is dropped, so the getter gives 0 and not, say, 45.
        Assert.Equal(expected, Convert.ToDouble(_api.Eval("zprojector." + get)), 5);
    }

    [Fact]
    public void Clipping_and_projection_mode()
    {
        _api.Run("""
            zprojector.setnearclipplane(blob, nil, 0.5)
            zprojector.setfarclipplane(blob, nil, 40)
            zprojector.setisorthographic(blob, nil, true)
            """);
        Assert.Equal((0.5f, 40f, true), (_projector.NearClipPlane, _projector.FarClipPlane, _projector.Orthographic));
    }

    /// <summary>
    /// An ignore mask is stored as given. An effect mask is inverted within bits 0 to 30, leaving
    /// the sign bit clear: 0x7FFFFFFF without 0x201 is 0x7FFFFDFE. The call on the plain node must
    /// leave the mask of "blob" at 0.
    /// </summary>
    [Theory]
    [InlineData("setignorelayers(blob, nil, 0x300)", 0x300)]
    // Layer 0 only: every layer from 1 to 30 is ignored.
    [InlineData("seteffectlayers(blob, nil, 1)", 0x7FFFFFFE)]
    [InlineData("seteffectlayers(blob, nil, 0x201)", 0x7FFFFDFE)]
    [InlineData("seteffectlayers(plain, nil, 1)", 0)]
    public void The_ignored_layers_are_set_directly_or_as_the_rest_of_the_effect_layers(string call, int ignored)
    {
        _api.Run("zprojector." + call);

        Assert.Equal(ignored, _projector.IgnoreLayers);
        // Both sides are true only in the row where layer 0 alone is projected onto. In the other
        // rows some layer from 1 to 30 is still reached, so both sides are false.
        Assert.Equal(ignored == 0x7FFFFFFE, _projector.ProjectsOnto(0) && !Enumerable.Range(1, 30).Any(_projector.ProjectsOnto));
    }
}

/*
 * These tests check which names Lua can reach and what the generated annotations tell script
 * authors. Most ask Lua for `type(...)` of a member: a bound operation gives "function", and one
 * kept on the host side gives "nil". The others compare exact text in `ScriptBindings.Annotations`
 * or look at the colour value that a script receives.
 */
using Moonshell.Script;

namespace Moonshell.Tests.Api;

/// <summary>What scripts see of the node and UI classes: the operations, not the host-side lookups and helpers.</summary>
public sealed class ScriptSurfaceTests : IDisposable
{
    private readonly ApiFixture _api = new();

    public void Dispose() => _api.Dispose();

    [Theory]
    [InlineData("ztransform")]
    [InlineData("zrecttransform")]
    [InlineData("zimage")]
    [InlineData("zrawimage")]
    [InlineData("zcanvas")]
    [InlineData("zcanvasgroup")]
    [InlineData("zcanvasscaler")]
    [InlineData("zlayoutelement")]
    [InlineData("zscrollview")]
    [InlineData("zinputfield")]
    [InlineData("zdropdown")]
    [InlineData("ztoggle")]
    [InlineData("zslider")]
    public void Each_class_is_registered_without_its_component_lookups(string name)
    {
        Assert.Contains(name, ScriptBindings.ClassNames);
        // The class must be a table before its members are asked for, since indexing a nil global
        // would raise an error instead of giving "nil".
        Assert.Equal("table", _api.Eval($"type({name})"));
        Assert.Equal("nil", _api.Eval($"type({name}.getcomponent)"));
        Assert.Equal("nil", _api.Eval($"type({name}.getcomponentsinchildren)"));
    }

    [Theory]
    [InlineData("zimage.SpriteOf")]
    [InlineData("zrawimage.TextureOf")]
    [InlineData("zxload.LoadAsync")]
    public void Host_helpers_stay_out_of_reach(string member) =>
        Assert.Equal("nil", _api.Eval($"type({member})"));

    [Theory]
    [InlineData("zimage")]
    [InlineData("zrawimage")]
    [InlineData("utext")]
    [InlineData("zimageanimation")]
    public void Each_colour_maker_hands_scripts_the_colour_value(string cls)
    {
        var colour = Assert.IsType<Moonshell.Engine.Rendering.Color>(_api.Eval($"{cls}.NewColor(255, 128, 0, 64)"));

        // The floats are compared exactly, so the expected values repeat the multiplication by
        // 0.00392157, roughly 1/255, and do not divide by 255.
        Assert.Equal((255 * 0.00392157f, 128 * 0.00392157f, 0f, 64 * 0.00392157f), (colour.R, colour.G, colour.B, colour.A));
        // The text form rounds to three places: 128 gives 0.50196, shown as 0.502, and 64 gives
        // 0.25098, shown as 0.251.
        Assert.Equal("Color: RGBA(1, 0.502, 0, 0.251)", _api.Eval($"tostring({cls}.NewColor(255, 128, 0, 64))"));
    }

    [Theory]
    [InlineData("ztransform.getposition")]
    [InlineData("zimage.setgreyval")]
    [InlineData("zscrollview.movetocenter")]
    [InlineData("vectortool.calcangle")]
    public void Operations_are_functions(string member) =>
        Assert.Equal("function", _api.Eval($"type({member})"));

    /// <summary>
    /// Each expected block is matched as one run of text, so the order of the lines and the "\n"
    /// between them count as well. The vector results appear both as return lines and as
    /// parameters.
    /// </summary>
    [Theory]
    [InlineData("---@return number x\n---@return number y\n---@return number z\nfunction ztransform.getposition(temid, tempath, x, y, z) end")]
    [InlineData("---@return number x\n---@return number y\n---@return number width\n---@return number height\nfunction zrecttransform.getrect(temid, tempath, x, y, width, height) end")]
    [InlineData("---@return integer[]\nfunction ztransform.getlistchild(temid, tempath) end")]
    [InlineData("---@param tcallback function?\nfunction zdropdown.dochangeclick(temid, tempath, tcallback) end")]
    public void Script_authors_see_the_vector_results_and_handlers_in_the_annotations(string expected) =>
        Assert.Contains(expected, ScriptBindings.Annotations);

    [Fact]
    public void The_annotations_leave_out_the_host_lookups() =>
        Assert.DoesNotContain("function zimage.getcomponent(", ScriptBindings.Annotations);
}

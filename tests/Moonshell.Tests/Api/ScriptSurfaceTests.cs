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
        Assert.Equal("table", _api.Eval($"type({name})"));
        Assert.Equal("nil", _api.Eval($"type({name}.getcomponent)"));
        Assert.Equal("nil", _api.Eval($"type({name}.getcomponentsinchildren)"));
    }

    [Theory]
    [InlineData("zimage.NewColor")]
    [InlineData("zimage.SpriteOf")]
    [InlineData("zrawimage.NewColor")]
    [InlineData("zrawimage.TextureOf")]
    [InlineData("zxload.LoadAsync")]
    public void Host_helpers_stay_out_of_reach(string member) =>
        Assert.Equal("nil", _api.Eval($"type({member})"));

    [Theory]
    [InlineData("ztransform.getposition")]
    [InlineData("zimage.setgreyval")]
    [InlineData("zscrollview.movetocenter")]
    [InlineData("vectortool.calcangle")]
    public void Operations_are_functions(string member) =>
        Assert.Equal("function", _api.Eval($"type({member})"));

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

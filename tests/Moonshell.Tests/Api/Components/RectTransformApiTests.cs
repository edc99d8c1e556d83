/*
 * Checks rect transform and layout element calls from Lua against a 200 by 100 panel below a
 * registered canvas. Setters are verified on the component or through the getters, which return
 * several numbers at once. Those getters take fallback values as trailing arguments and hand them
 * back when the node or its rect transform is missing. The layout test changes a cell's settings
 * and forces a rebuild, without stepping a frame in between.
 */
using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Ui;

namespace Moonshell.Tests.Api.Components;

/// <summary>zrecttransform and zlayoutelement from Lua: two- and four-number results, passed values for missing nodes, immediate layout.</summary>
public sealed class RectTransformApiTests : IDisposable
{
    private readonly ApiFixture _api = new();
    private readonly RectTransform _canvas = ApiFixture.UiNode("canvas");
    private readonly RectTransform _panel;

    public RectTransformApiTests()
    {
        _panel = ApiFixture.UiNode("panel", _canvas, 200, 100);
        _api.Name(_canvas.Node, "canvas");
    }

    public void Dispose() => _api.Dispose();

    [Fact]
    public void Anchored_position_size_and_rectangle_come_back_as_extra_returns()
    {
        _api.Run("""
            zrecttransform.setsizedelta(canvas, 'panel', 300, 80)
            zrecttransform.setpivot(canvas, 'panel', 0.25, 1)
            zrecttransform.setanchoredpos2d(canvas, 'panel', 12, -7)
            """);

        Assert.Equal([12f, -7f], _api.Numbers("zrecttransform.getanchoredpos2d(canvas, 'panel', 0, 0)"));
        Assert.Equal([300f, 80f], _api.Numbers("zrecttransform.getsizedelta(canvas, 'panel', 0, 0)"));
        // The rectangle is relative to the pivot: x is -0.25 × 300 = -75 and y is -1 × 80 = -80,
        // followed by width and height. The anchored position plays no part in it.
        Assert.Equal([-75f, -80f, 300f, 80f], _api.Numbers("zrecttransform.getrect(canvas, 'panel', 0, 0, 0, 0)"));
        Assert.Equal(new Vector2(0.25f, 1), _panel.pivot);
    }

    [Fact]
    public void Anchors_and_depth_are_set()
    {
        _api.Run("""
            zrecttransform.setanchormin(canvas, 'panel', 0, 0.5)
            zrecttransform.setanchormax(canvas, 'panel', 1, 0.5)
            zrecttransform.setanchoredpos3d(canvas, 'panel', 1, 2, -30)
            """);

        Assert.Equal(new Vector2(0, 0.5f), _panel.anchorMin);
        Assert.Equal(new Vector2(1, 0.5f), _panel.anchorMax);
        Assert.Equal(new Vector3(1, 2, -30), _panel.anchoredPosition3D);
    }

    /// <summary>
    /// The passed numbers differ from each other and from zero, so swapped or defaulted results
    /// would be noticed.
    /// </summary>
    [Theory]
    [InlineData("getanchoredpos2d(canvas, 'nowhere', 3, 4)", new[] { 3f, 4f })]
    [InlineData("getsizedelta(999, nil, 3, 4)", new[] { 3f, 4f })]
    [InlineData("getrect(canvas, 'nowhere', 1, 2, 3, 4)", new[] { 1f, 2f, 3f, 4f })]
    public void Getters_of_a_missing_node_give_back_the_passed_values(string call, float[] expected) =>
        Assert.Equal(expected, _api.Numbers("zrecttransform." + call));

    [Fact]
    public void A_node_without_a_rect_transform_counts_as_missing()
    {
        // The node exists and its path resolves, but it has only a plain transform. The getter
        // therefore returns its fallbacks, and the setter does nothing and raises no error.
        new Node("plain").Transform.SetParent(_canvas);

        Assert.Equal([3f, 4f], _api.Numbers("zrecttransform.getsizedelta(canvas, 'plain', 3, 4)"));
        _api.Run("zrecttransform.setsizedelta(canvas, 'plain', 1, 1)");
        Assert.Empty(_api.Lua.Errors);
    }

    [Fact]
    public void A_forced_rebuild_lays_out_at_once_with_the_preferred_width_a_script_gave()
    {
        var row = _panel.Node.AddComponent<HorizontalLayoutGroup>();
        // The group must control widths for the layout element to matter, and must not force
        // expansion, or the cell could be stretched to fill the 200 wide panel.
        row.childControlWidth = true;
        row.childForceExpandWidth = false;
        var cell = ApiFixture.UiNode("cell", _panel, 10, 10);
        cell.Node.AddComponent<LayoutElement>();
        // Lets the first layout happen now, so the later width change can come only from the
        // forced rebuild.
        _api.Host.Step();

        _api.Run("""
            zlayoutelement.setlayoutlementmaxwidth(canvas, 'panel/cell', 64)
            zrecttransform.forcerebuildimmediate(canvas, 'panel')
            """);
        // No frame has run since the script call; the width went from the script straight into the
        // layout.
        Assert.Equal(64f, cell.rect.Width);

        _api.Run("""
            zlayoutelement.setlayoutlementenable(canvas, 'panel/cell', false)
            zrecttransform.forcerebuildimmediate(canvas, 'panel')
            """);
        Assert.False(cell.Node.GetComponent<LayoutElement>()!.Enabled);
        // A disabled layout element no longer supplies its 64, so the rebuild gives the cell a
        // different width.
        Assert.NotEqual(64f, cell.rect.Width);
    }
}

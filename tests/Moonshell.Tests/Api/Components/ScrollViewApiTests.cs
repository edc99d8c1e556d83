/*
 * Exercises zscrollview on a real scroll area that the constructor builds and names for Lua.
 * Scripts address nodes either by a named global or by a path below the canvas, and the results
 * are compared with the ScrollRect itself. The centring tests go through CentreOn, which formats
 * the Lua call and returns the horizontal and vertical normalized positions; vertically, 1 is the
 * top and 0 the bottom. Tests that move the area run a host step before they look at the effect.
 * DragEventSource stands on the scroll node in one test to supply the drag events that a plain
 * ScrollRect lacks.
 */
using System.Numerics;
using Moonshell.Api.Components;
using Moonshell.Engine.Core;
using Moonshell.Engine.Ui;

namespace Moonshell.Tests.Api.Components;

/// <summary>An extended scroll area's drag events as the node API sees them.</summary>
public sealed class DragEventSource : Component, IScrollDragEvents
{
    /// <summary>
    /// The script functions onbegindrag, ondrag and onenddrag bind to these three events in this
    /// order.
    /// </summary>
    public UiEvent onDragStart { get; } = new();
    public UiEvent onDragIn { get; } = new();
    public UiEvent onDragEnd { get; } = new();
}

/// <summary>
/// zscrollview from Lua over a vertical list: a 200 × 200 viewport over content 1000 high holding ten items of
/// 100, the first at the top.
/// </summary>
public sealed class ScrollViewApiTests : IDisposable
{
    private readonly ApiFixture _api = new();
    private readonly ScrollRect _scroll;
    private readonly RectTransform _view;
    private readonly RectTransform[] _items = new RectTransform[10];

    public ScrollViewApiTests()
    {
        var canvas = ApiFixture.InteractiveCanvas();
        var area = ApiFixture.UiNode("scroll", canvas, 200, 200);
        // Zero size with anchors at 0 and 1 makes the viewport fill the 200 × 200 area.
        _view = ApiFixture.UiNode("viewport", area, 0, 0);
        _view.anchorMin = Vector2.Zero;
        _view.anchorMax = Vector2.One;
        _view.Node.AddComponent<Image>();
        var content = ApiFixture.UiNode("content", _view, 0, 1000);
        // The content is anchored to the viewport's top edge with its pivot there, and takes the
        // viewport's width. It is therefore 200 wide, which leaves nothing to scroll horizontally.
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = Vector2.One;
        content.pivot = new Vector2(0.5f, 1);
        for (var i = 0; i < _items.Length; i++)
        {
            _items[i] = ApiFixture.UiNode("item" + i, content, 200, 100);
            _items[i].anchorMin = _items[i].anchorMax = new Vector2(0.5f, 1);
            // Item centres lie 50, 150, ... 950 below the top of the content; item5 is at 550.
            _items[i].anchoredPosition = new Vector2(0, -50 - 100 * i);
        }
        _scroll = area.Node.AddComponent<ScrollRect>();
        _scroll.viewport = _view;
        _scroll.content = content;
        _scroll.horizontal = false;
        _scroll.movementType = MovementType.Clamped;
        _api.Name(canvas.Node, "canvas");
        _api.Name(area.Node, "scroll");
        _api.Name(_view.Node, "view");
        _api.Name(content.Node, "content");
        for (var i = 0; i < _items.Length; i++) _api.Name(_items[i].Node, "item" + i);
        _api.Host.Step();
    }

    public void Dispose() => _api.Dispose();

    /// <summary>
    /// The defaults of -1 lie outside the range 0 to 1, so a passed value handed back can't be
    /// mistaken for a computed position. Invariant formatting matters because a decimal comma would
    /// split one number into two Lua arguments.
    /// </summary>
    private float[] CentreOn(string item, float x = -1, float y = -1) =>
        _api.Numbers(FormattableString.Invariant($"zscrollview.movetocenter(canvas, nil, {item}, scroll, view, content, {x}, {y})"));

    private float ScreenY(RectTransform r) => r.TransformPoint(Vector3.Zero).Y;

    [Fact]
    public void The_position_that_centres_an_item_brings_it_to_the_middle_of_the_viewport()
    {
        Assert.Equal(1f, _scroll.verticalNormalizedPosition);

        var position = CentreOn("item5");
        // The content is 800 higher than the viewport. To centre item5 it must scroll 550 - 100 =
        // 450 from the top, and 1 - 450 / 800 = 0.4375.
        Assert.Equal(0.4375f, position[1], 4);

        _scroll.verticalNormalizedPosition = position[1];
        _api.Host.Step();
        Assert.Equal(ScreenY(_view), ScreenY(_items[5]), 2);
    }

    /// <summary>
    /// Starts from the answer itself, so the result must not depend on where the area is scrolled
    /// at the time of the call.
    /// </summary>
    [Fact]
    public void An_item_already_in_the_centre_gives_the_current_position()
    {
        _scroll.verticalNormalizedPosition = 0.4375f;
        _api.Host.Step();

        Assert.Equal(0.4375f, CentreOn("item5")[1], 4);
    }

    [Fact]
    public void Positions_beyond_the_ends_are_clamped()
    {
        // Unclamped, item0 would need 1 - (50 - 100) / 800 = 1.0625 and item9 would need 1 - (950
        // - 100) / 800 = -0.0625.
        Assert.Equal(1f, CentreOn("item0")[1]);
        Assert.Equal(0f, CentreOn("item9")[1]);
    }

    [Fact]
    public void An_axis_on_which_the_content_fits_the_viewport_keeps_its_current_position()
    {
        Assert.Equal(_scroll.horizontalNormalizedPosition, CentreOn("item5")[0]);
    }

    /// <summary>
    /// Each case spoils one argument: an unknown item, a node without a ScrollRect, no viewport,
    /// unknown content. The values 7 and 8 can't come from a calculation, since real positions stay
    /// within 0 to 1.
    /// </summary>
    [Theory]
    [InlineData("movetocenter(canvas, nil, 999, scroll, view, content, 7, 8)")]
    [InlineData("movetocenter(canvas, nil, item5, view, view, content, 7, 8)")]
    [InlineData("movetocenter(canvas, nil, item5, scroll, 0, content, 7, 8)")]
    [InlineData("movetocenter(canvas, nil, item5, scroll, view, 999, 7, 8)")]
    public void Missing_nodes_or_a_node_without_a_scroll_area_give_back_the_passed_values(string call) =>
        Assert.Equal([7f, 8f], _api.Numbers("zscrollview." + call));

    [Fact]
    public void A_change_of_position_reaches_the_bound_function_as_two_numbers()
    {
        _api.Run("zscrollview.dochangeclick(canvas, 'scroll', function(x, y) seenx, seeny = x, y end)");

        _scroll.verticalNormalizedPosition = 0.5f;
        _api.Host.Step();

        Assert.Equal(0.5, (double)_api.Eval("seeny")!, 4);
        // The horizontal number only has to arrive, because this test sets just the vertical
        // position.
        Assert.NotNull(_api.Eval("seenx"));
        Assert.Equal(0.5, (double)_api.Eval("zscrollview.getscrollrectverticalvalue(canvas, 'scroll')")!, 4);
    }

    [Fact]
    public void The_scroll_area_holding_an_item_is_found_from_the_item()
    {
        // The search climbs from item3 through content and viewport to the scroll node. It
        // includes the starting node, as the next call shows, and gives id 0 when nothing is
        // found.
        Assert.Equal(_api.Eval("scroll"), _api.Eval("zscrollview.getparentrect_check(canvas, 'scroll/viewport/content/item3')"));
        Assert.Equal(_api.Eval("scroll"), _api.Eval("zscrollview.getparentrect_check(canvas, 'scroll')"));
        Assert.Equal(0L, _api.Eval("zscrollview.getparentrect_check(canvas, nil)"));
        Assert.Equal(0L, _api.Eval("zscrollview.getparentrect_check(canvas, 'nowhere')"));
    }

    [Fact]
    public void The_scrollbar_value_and_the_enabled_flag()
    {
        // The bar is not assigned to the ScrollRect, so its value is the one set here and does not
        // follow the scroll position.
        var bar = ApiFixture.UiNode("bar", (RectTransform)_scroll.Transform, 20, 200).Node.AddComponent<Scrollbar>();
        bar.value = 0.3f;

        Assert.Equal(0.3, (double)_api.Eval("zscrollview.getscrollbarvalue(canvas, 'scroll/bar')")!, 4);
        Assert.Equal(0.0, _api.Eval("zscrollview.getscrollbarvalue(canvas, 'scroll')"));

        _api.Run("zscrollview.setenable(canvas, 'scroll', false)");
        Assert.False(_scroll.Enabled);
    }

    [Fact]
    public void Drag_events_of_the_extended_scroll_area_reach_their_functions()
    {
        // The source must be on the node before the functions are bound, since binding looks for
        // the component that offers the events.
        var drags = _scroll.Node.AddComponent<DragEventSource>();
        _api.Run("""
            seen = {}
            zscrollview.onbegindrag(canvas, 'scroll', function() seen[#seen + 1] = 'start' end)
            zscrollview.ondrag(canvas, 'scroll', function() seen[#seen + 1] = 'drag' end)
            zscrollview.onenddrag(canvas, 'scroll', function() seen[#seen + 1] = 'end' end)
            """);

        drags.onDragStart.Invoke();
        drags.onDragIn.Invoke();
        drags.onDragEnd.Invoke();

        Assert.Equal("start,drag,end", _api.Eval("table.concat(seen, ',')"));
    }

    [Fact]
    public void A_plain_scroll_area_has_no_drag_events_to_bind()
    {
        _api.Run("zscrollview.onbegindrag(canvas, 'scroll', function() end)");

        // With no event to attach to, the call leaves no bindings component behind and raises no
        // script error.
        Assert.Null(_scroll.Node.GetComponent<ScriptEventBindings>());
        Assert.Empty(_api.Lua.Errors);
    }
}

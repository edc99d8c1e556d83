/*
 * Exercises zslider on a slider 200 wide at the centre of an interactive canvas. Scripts reach it
 * as the path 'volume' below the canvas, and the tests compare what Lua reads or receives with the
 * values they set. Clicks go through the fixture's simulated pointer, while the drag end is raised
 * directly on a DragEndSource added to the slider's node.
 */
using System.Numerics;
using Moonshell.Api.Components;
using Moonshell.Engine.Core;
using Moonshell.Engine.Ui;

namespace Moonshell.Tests.Api.Components;

/// <summary>An extended slider's drag end as the node API sees one.</summary>
public sealed class DragEndSource : Component, ISliderDragEnd
{
    public UiEvent<float> onDragEnd { get; } = new();
}

/// <summary>zslider from Lua: range, value, the change function and the extended slider's drag end.</summary>
public sealed class SliderApiTests : IDisposable
{
    private readonly ApiFixture _api = new();
    private readonly Slider _slider;

    public SliderApiTests()
    {
        var canvas = ApiFixture.InteractiveCanvas();
        var rt = ApiFixture.UiNode("volume", canvas, 200, 20);
        rt.Node.AddComponent<Image>();
        var fill = ApiFixture.UiNode("fill", rt, 0, 0);
        // The fill stretches over the whole slider, so positions along it run from x = -100 to
        // 100.
        fill.anchorMin = Vector2.Zero;
        fill.anchorMax = Vector2.One;
        _slider = rt.Node.AddComponent<Slider>();
        _slider.fillRect = fill;
        _api.Name(canvas.Node, "canvas");
        _api.Host.Step();
    }

    public void Dispose() => _api.Dispose();

    [Fact]
    public void Range_and_value_round_trip_and_the_value_stays_in_range()
    {
        // The range is set before the value, because a value is limited to the range in force; 99
        // later comes back as 20.
        _api.Run("""
            zslider.setmin(canvas, 'volume', 10)
            zslider.setmax(canvas, 'volume', 20)
            zslider.setvalue(canvas, 'volume', 12.5)
            """);
        Assert.Equal(12.5, _api.Eval("zslider.getvalue(canvas, 'volume')"));

        _api.Run("zslider.setvalue(canvas, 'volume', 99)");
        Assert.Equal(20.0, _api.Eval("zslider.getvalue(canvas, 'volume')"));
        // A missing slider reads as 0, which lies outside the range 10 to 20 and so can't be the
        // real slider's value.
        Assert.Equal(0.0, _api.Eval("zslider.getvalue(canvas, 'nowhere')"));
    }

    [Fact]
    public void A_click_on_the_slider_reaches_the_bound_function_with_the_value()
    {
        _api.Run("""
            values = {}
            zslider.dochangeclick(canvas, 'volume', function(v) values[#values + 1] = v end)
            """);

        _api.Click(new Vector2(50, 0));

        Assert.Equal(1L, _api.Eval("#values"));
        // A click at x = 50 is 150 of 200 units from the left end, hence 0.75.
        Assert.Equal(0.75, (double)_api.Eval("values[1]")!, 2);
    }

    [Fact]
    public void A_slider_that_does_not_accept_input_keeps_its_value()
    {
        _api.Run("zslider.setinteractable(canvas, 'volume', false)");

        _api.Click(new Vector2(50, 0));

        Assert.Equal(0f, _slider.value);
    }

    [Fact]
    public void The_extended_drag_end_reaches_the_script_and_a_plain_slider_ignores_the_binding()
    {
        _api.Run("zslider.onexdragend(canvas, 'volume', function(v) ended = v end)");
        // Without a drag end source the binding is silently ignored, so the function has to be
        // bound again once the source exists.
        Assert.Empty(_api.Lua.Errors);

        var source = _slider.Node.AddComponent<DragEndSource>();
        _api.Run("zslider.onexdragend(canvas, 'volume', function(v) ended = v end)");
        source.onDragEnd.Invoke(0.5f);

        Assert.Equal(0.5, _api.Eval("ended"));
    }
}

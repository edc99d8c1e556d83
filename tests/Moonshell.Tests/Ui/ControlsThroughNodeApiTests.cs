/*
 * Checks that Lua callbacks registered through zslider, zscrollview and zinputfield hear the
 * events of the extended controls. The constructor registers the bindings, launches GameNode and
 * creates the Lua table "seen"; the callbacks append to it and the tests read it back as one
 * comma-separated string. Scripts address a control by the numeric id of its node, which Id
 * supplies. The mouse and keyboard input is the fixture's, so events run from the host through the
 * control to Lua.
 */
using System.Numerics;
using Moonshell.Core;
using Moonshell.Engine.Core;
using Moonshell.Engine.Ui;
using Moonshell.Tests.Script;
using Moonshell.Tests.Ui.Controls;
using Moonshell.Ui.Controls;

namespace Moonshell.Tests.Ui;

/// <summary>The extended slider, scroll area and input limit as scripts reach them through the component classes.</summary>
public sealed class ControlsThroughNodeApiTests : InputControlsFixture
{
    private readonly ScriptFixture _lua = new(Moonshell.Tests.Script.ScriptBindings.RegisterAll);

    public ControlsThroughNodeApiTests()
    {
        Moonshell.Script.ScriptBindings.RegisterAll(_lua.Env);
        GameNode.Launch();
        _lua.Run("seen = {}");
    }

    /// <summary>
    /// The Lua environment goes first, while the host that the base class disposes still exists.
    /// </summary>
    public override void Dispose()
    {
        _lua.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Joins the entries in the order they arrived, so one comparison checks both their order and
    /// their number.
    /// </summary>
    private string Seen() => (string)_lua.Eval("table.concat(seen, ',')")!;

    private int Id(Component c) => GameNode.CheckId(c.Node);

    [Fact]
    public void A_script_hears_the_slider_value_when_the_drag_ends()
    {
        var slider = Add<Image>(CanvasRect, "slider", Vector2.Zero, new Vector2(200, 20)).Node.AddComponent<SliderEx>();
        var area = Rect(slider.Transform, "area", Vector2.Zero, Vector2.Zero);
        area.SetGeometry(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero);
        slider.handleRect = Add<Image>(area, "handle", Vector2.Zero, new Vector2(20, 20)).rectTransform;
        Step();
        _lua.Run($"zslider.onexdragend({Id(slider)}, nil, function(v) seen[#seen + 1] = string.format('%.2f', v) end)");

        // Goes from the left end of the 200-wide track to its middle, so the value is 100 / 200.
        // Four moves still give a single entry, since the callback runs at the drag's end.
        Drag(Centre + new Vector2(-100, 0), Centre + new Vector2(0, 0), 4);

        Assert.Equal("0.50", Seen());
    }

    [Fact]
    public void A_script_hears_scroll_drags_start_steps_and_end()
    {
        var view = Add<Image>(CanvasRect, "view", Vector2.Zero, new Vector2(200, 200));
        var scroll = view.Node.AddComponent<ScrollRectEx>();
        scroll.content = Rect(view.Transform, "content", Vector2.Zero, new Vector2(200, 800));
        Step();
        var id = Id(scroll);
        _lua.Run($$"""
            zscrollview.onbegindrag({{id}}, nil, function() seen[#seen + 1] = 'start' end)
            zscrollview.ondrag({{id}}, nil, function() seen[#seen + 1] = 'drag' end)
            zscrollview.onenddrag({{id}}, nil, function() seen[#seen + 1] = 'end' end)
            """);

        // Two moves of 30 give two "drag" entries; the first move also starts the drag, so "start"
        // and "drag" come from the same frame.
        Drag(Centre, Centre + new Vector2(0, 60), 2);

        Assert.Equal("start,drag,drag,end", Seen());
    }

    [Fact]
    public void A_script_reads_the_counted_length_and_hears_an_over_long_character()
    {
        var field = Add<Image>(CanvasRect, "field", Vector2.Zero, new Vector2(300, 40)).Node.AddComponent<InputField>();
        field.Node.AddComponent<InputLimit>().MaxLimit = 4;
        Step();
        _lua.Run($"zinputfield.setinputoverlength({Id(field)}, nil, function() seen[#seen + 1] = 'over' end)");
        Click(Centre);

        // The two wide characters fill the limit of 4, so the "a" is refused and reported. The
        // length read back is 4 units, not 2 characters, and arrives as a long because it is a Lua
        // integer.
        Host.Input.Type("中文a");
        Step();

        Assert.Equal("中文", field.text);
        Assert.Equal(4L, _lua.Eval($"zinputfield.getlength({Id(field)}, nil)"));
        Assert.Equal("over", Seen());
    }
}

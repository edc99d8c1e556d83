/*
 * Checks the touch feed and the touch tools from Lua against a canvas with one button. The
 * constructor builds the canvas and works out one screen point on the button and one off it. Each
 * test places the simulated mouse, presses it, steps the host so that the press is taken in, and
 * then asks Lua for the result.
 */
using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Ui;
using Moonshell.Tests.Api;

namespace Moonshell.Tests.Script;

/// <summary>The touch feeds and tools over a real canvas: what lies under the first touch decides.</summary>
public sealed class TouchUiTests : IDisposable
{
    private readonly ApiFixture _api = new();
    private readonly Vector2 _onButton;
    private readonly Vector2 _offButton;

    public TouchUiTests()
    {
        var canvas = ApiFixture.InteractiveCanvas();
        var button = ApiFixture.UiNode("Button", canvas, 100, 100);
        button.Node.AddComponent<Image>();
        _onButton = _api.ScreenPoint(Vector2.Zero);
        _offButton = _api.ScreenPoint(new Vector2(300, 200));
    }

    public void Dispose() => _api.Dispose();

    [Theory]
    [InlineData(true, false, 11)]
    [InlineData(false, true, 1)]
    public void The_one_finger_gesture_takes_its_kind_from_the_first_of_two_touches(bool firstOnUi, bool secondOnUi, long expected)
    {
        // The script collects the states in a global table, so that the last one can be read after
        // the step.
        _api.Run("states = {} luamgr.setonefingerevent(function(ms, state) states[#states + 1] = state end)");
        _api.Host.Step(); // the canvas is laid out

        // Both positions are set before the press, so the gesture begins with the fingers already
        // in place.
        _api.Host.Input.MousePosition = firstOnUi ? _onButton : _offButton;
        _api.Host.Input.SecondFinger = secondOnUi ? _onButton : _offButton;
        _api.Host.Input.SetMouseButton(0, true);
        _api.Host.Step();

        Assert.Equal(true, _api.Eval("touchtool.istouching"));
        Assert.Equal(expected, _api.Eval("states[#states]"));
    }

    [Theory]
    [InlineData("Button", true)]
    [InlineData("button", false)]
    [InlineData("BUTTON", false)]
    [InlineData("Butto", false)]
    public void The_ui_under_the_first_touch_matches_its_node_name_exactly(string name, bool expected)
    {
        _api.Host.Input.MousePosition = _onButton;
        _api.Host.Input.SetMouseButton(0, true);
        _api.Host.Step();

        Assert.Equal(expected, _api.Eval($"touchtool.checkonefingertargetui('{name}')"));
    }
}

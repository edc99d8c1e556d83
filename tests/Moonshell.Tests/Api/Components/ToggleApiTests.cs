/*
 * Exercises ztoggle on two toggles and a group under one interactive canvas. Each call names its
 * target by a node and a path below it, and calls that take a graphic or a group add a second such
 * pair. The tests change state by script or by simulated click, then check the Toggle objects or
 * what the bound Lua functions recorded. AddToggle gives both toggles the same shape and starts
 * them off.
 */
using System.Numerics;
using Moonshell.Engine.Ui;

namespace Moonshell.Tests.Api.Components;

/// <summary>ztoggle from Lua: state, the change function bound and unbound, check mark and group by address.</summary>
public sealed class ToggleApiTests : IDisposable
{
    private readonly ApiFixture _api = new();
    private readonly RectTransform _canvas = ApiFixture.InteractiveCanvas();
    private readonly Toggle _music;
    private readonly Toggle _sound;
    private readonly ToggleGroup _group;

    public ToggleApiTests()
    {
        _music = AddToggle("music", new Vector2(0, 0));
        // The toggles are 60 high and 100 apart, so a click at the origin can hit music but not
        // sound.
        _sound = AddToggle("sound", new Vector2(0, 100));
        _group = ApiFixture.UiNode("group", _canvas).Node.AddComponent<ToggleGroup>();
        _api.Name(_canvas.Node, "canvas");
        _api.Host.Step();
    }

    public void Dispose() => _api.Dispose();

    /// <summary>
    /// Builds an image as background with a smaller image child named check. The child is
    /// deliberately left out of the toggle's graphic, so a graphic seen later comes from
    /// setgraphic.
    /// </summary>
    private Toggle AddToggle(string name, Vector2 position)
    {
        var rt = ApiFixture.UiNode(name, _canvas, 60, 60);
        rt.anchoredPosition = position;
        var background = rt.Node.AddComponent<Image>();
        ApiFixture.UiNode("check", rt, 40, 40).Node.AddComponent<Image>();
        var toggle = rt.Node.AddComponent<Toggle>();
        toggle.targetGraphic = background;
        // Starting off makes the first click report true and the second false.
        toggle.isOn = false;
        return toggle;
    }

    [Fact]
    public void A_click_reaches_the_bound_function_with_the_new_state()
    {
        _api.Run("""
            states = {}
            ztoggle.dochangeclick(canvas, 'music', function(on) states[#states + 1] = on end)
            """);

        _api.Click(Vector2.Zero);
        _api.Click(Vector2.Zero);

        Assert.Equal(2L, _api.Eval("#states"));
        Assert.Equal(true, _api.Eval("states[1]"));
        Assert.Equal(false, _api.Eval("states[2]"));
    }

    [Fact]
    public void Binding_removes_every_listener_first_and_closing_leaves_none()
    {
        var host = new List<bool>();
        // This listener is added from C#, not by a script, to show that a binding clears those as
        // well.
        _music.onValueChanged.AddListener(host.Add);
        _api.Run("""
            calls = {}
            ztoggle.dochangeclick(canvas, 'music', function() calls[#calls + 1] = 'old' end)
            ztoggle.dochangeclick(canvas, 'music', function() calls[#calls + 1] = 'new' end)
            ztoggle.setstate(canvas, 'music', true)
            """);

        // The state change reaches one function, the last one bound: the C# listener and 'old'
        // were both removed by later bindings. It also shows that setstate notifies listeners just
        // as a click does.
        Assert.Empty(host);
        Assert.Equal(1L, _api.Eval("#calls"));
        Assert.Equal("new", _api.Eval("calls[1]"));

        _api.Run("ztoggle.closechangeclick(canvas, 'music')");
        Assert.Equal(0, _music.onValueChanged.ListenerCount);
    }

    [Fact]
    public void State_is_read_and_written_and_false_for_a_missing_toggle()
    {
        _api.Run("ztoggle.setstate(canvas, 'music', true)");

        Assert.Equal(true, _api.Eval("ztoggle.getstate(canvas, 'music')"));
        Assert.True(_music.isOn);
        Assert.Equal(false, _api.Eval("ztoggle.getstate(canvas, 'nowhere')"));
    }

    [Fact]
    public void The_check_mark_becomes_the_image_at_an_address_or_none()
    {
        _api.Run("ztoggle.setgraphic(canvas, 'music', canvas, 'sound/check')");
        Assert.Same(_sound.Transform.Find("check")!.Node.GetComponent<Image>(), _music.graphic);

        // An address that leads nowhere clears the graphic instead of keeping the previous one.
        _api.Run("ztoggle.setgraphic(canvas, 'music', canvas, 'nowhere')");
        Assert.Null(_music.graphic);
    }

    [Fact]
    public void Grouped_toggles_exclude_each_other_and_the_group_may_allow_all_off()
    {
        _api.Run("""
            ztoggle.setgroup(canvas, 'music', canvas, 'group')
            ztoggle.setgroup(canvas, 'sound', canvas, 'group')
            ztoggle.setstate(canvas, 'music', true)
            ztoggle.setstate(canvas, 'sound', true)
            """);
        Assert.Same(_group, _music.group);
        // Turning sound on switched music off, because both are in the group.
        Assert.False(_music.isOn);

        // The call takes the toggle's address first and the group's second; the flag changes on
        // the group.
        _api.Run("ztoggle.setallowswitchoff(canvas, 'sound', canvas, 'group', true)");
        Assert.True(_group.allowSwitchOff);

        _api.Run("ztoggle.setgroup(canvas, 'music', canvas, 'nowhere')");
        // A group address that leads nowhere takes the toggle out of its group.
        Assert.Null(_music.group);
    }

    [Fact]
    public void A_toggle_that_does_not_accept_input_ignores_clicks()
    {
        _api.Run("ztoggle.setinteractable(canvas, 'music', false)");

        _api.Click(Vector2.Zero);

        Assert.False(_music.isOn);
    }
}

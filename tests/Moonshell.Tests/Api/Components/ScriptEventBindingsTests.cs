/*
 * Checks how long Lua functions bound to widget events stay alive. The constructor builds a toggle
 * under a canvas and defines the Lua helper bindnew, which binds a fresh function and otherwise
 * keeps it only in a weak table. The tests bind through that helper, then replace, unbind, destroy
 * or copy, and ask StillHeld whether the function survived. Some also read HeldCount on the node's
 * ScriptEventBindings, which shows the host's side of the same question.
 */
using Moonshell.Api.Components;
using Moonshell.Engine.Core;
using Moonshell.Engine.Ui;

namespace Moonshell.Tests.Api.Components;

/// <summary>
/// Script functions bound to widget events are held by the widget's node and let go when they are replaced or the
/// widget goes: the Lua side sees them collected (a weak table loses them).
/// </summary>
public sealed class ScriptEventBindingsTests : IDisposable
{
    private readonly ApiFixture _api = new();
    private readonly RectTransform _canvas = ApiFixture.UiNode("canvas");
    private readonly Toggle _toggle;

    public ScriptEventBindingsTests()
    {
        var rt = ApiFixture.UiNode("toggle", _canvas);
        _toggle = rt.Node.AddComponent<Toggle>();
        _api.Name(_canvas.Node, "canvas");
        // Once bindnew returns, its local is gone and the weak table has no claim on the value, so
        // only a binding can keep the function alive.
        _api.Run("""
            weak = setmetatable({}, { __mode = 'v' })
            function bindnew(name)
                local f = function() end
                weak[name] = f
                ztoggle.dochangeclick(canvas, 'toggle', f)
            end
            """);
    }

    public void Dispose() => _api.Dispose();

    /// <summary>
    /// Forces a full collection first, because the entry of an unreferenced function stays readable
    /// in the weak table until a collection clears it.
    /// </summary>
    private bool StillHeld(string name)
    {
        _api.Run("collectgarbage('collect')");
        return _api.Eval($"weak.{name}") is not null;
    }

    [Fact]
    public void A_bound_function_is_held_while_its_widget_lives()
    {
        _api.Run("bindnew('first')");

        Assert.True(StillHeld("first"));
        Assert.Equal(1, _toggle.Node.GetComponent<ScriptEventBindings>()!.HeldCount);
    }

    [Fact]
    public void The_replaced_function_is_released_at_once()
    {
        _api.Run("bindnew('first'); bindnew('second')");

        Assert.False(StillHeld("first"));
        Assert.True(StillHeld("second"));
    }

    [Fact]
    public void Unbinding_releases_the_function()
    {
        _api.Run("bindnew('first'); ztoggle.closechangeclick(canvas, 'toggle')");

        Assert.False(StillHeld("first"));
        Assert.Equal(0, _toggle.Node.GetComponent<ScriptEventBindings>()!.HeldCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Destroying_the_node_releases_the_function_also_when_it_never_was_active(bool active)
    {
        // With false, the canvas is already inactive when the function is bound, so its release
        // must not depend on the node having been active.
        _canvas.Node.SetActive(active);
        _api.Run("bindnew('first')");

        _api.Run("znode.delimmediate(canvas, nil)");

        Assert.False(StillHeld("first"));
    }

    [Fact]
    public void Destroying_only_the_widget_releases_its_function_at_the_next_binding_on_the_node()
    {
        // The slider shares the toggle's node, so the node and its bindings outlive the toggle,
        // and a second binding can be made there.
        var slider = _toggle.Node.AddComponent<Slider>();
        _api.Run("bindnew('first')");

        EngineObject.DestroyImmediate(_toggle);
        _api.Run("zslider.dochangeclick(canvas, 'toggle', function() end)");

        Assert.False(StillHeld("first"));
        Assert.Equal(1, slider.Node.GetComponent<ScriptEventBindings>()!.HeldCount);
    }

    [Fact]
    public void A_node_copied_with_its_bindings_holds_none_of_them()
    {
        _api.Run("bindnew('first')");

        var copy = Node.Instantiate(_toggle.Node);

        // A copy with no bindings component at all counts as holding none.
        Assert.Equal(0, copy.GetComponent<ScriptEventBindings>()?.HeldCount ?? 0);
        Assert.Equal(0, copy.GetComponent<Toggle>()!.onValueChanged.ListenerCount);
        Assert.True(StillHeld("first"));
    }
}

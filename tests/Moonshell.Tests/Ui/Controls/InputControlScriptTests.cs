/*
 * Runs the button and drag bindings from Lua against real controls, with clicks and drags
 * simulated by the fixture. The constructor registers the bindings, builds the panel and defines
 * Lua helpers: handler makes a function that logs its name to seen, and a weak table notes each
 * such function. Seen returns the log as one string, while Collected forces a garbage collection
 * and tells whether the handlers were let go. Most tests bind, act, and then check what was heard,
 * what was released, or both.
 */
using System.Globalization;
using System.Numerics;
using Moonshell.Core;
using Moonshell.Engine.Core;
using Moonshell.Engine.Ui;
using Moonshell.Tests.Script;
using Moonshell.Ui.Controls;

namespace Moonshell.Tests.Ui.Controls;

/// <summary>ubutton and udragoperate from Lua: a button "b" (global <c>b</c>) with a label child, in a panel <c>p</c>.</summary>
public sealed class InputControlScriptTests : InputControlsFixture
{
    /// <summary>
    /// Two classes share the name ScriptBindings, so both are written out in full: the test
    /// project's set is passed to the fixture here and the main set is registered in the
    /// constructor.
    /// </summary>
    private readonly ScriptFixture _lua = new(Moonshell.Tests.Script.ScriptBindings.RegisterAll);
    private readonly ButtonEx _button;
    private readonly Node _panel;

    public InputControlScriptTests()
    {
        Moonshell.Script.ScriptBindings.RegisterAll(_lua.Env);
        // Launch comes before the CheckId calls below, which turn nodes into the ids that scripts
        // use to address them.
        GameNode.Launch();
        _panel = Rect(CanvasRect, "panel", Vector2.Zero, new Vector2(600, 600)).Node;
        _button = Add<Image>(_panel.Transform, "b", Vector2.Zero, new Vector2(100, 40)).Node.AddComponent<ButtonEx>();
        var second = Add<Image>(_panel.Transform, "other", new Vector2(0, 200), new Vector2(100, 40)).Node.AddComponent<ButtonEx>();
        // An inactive button under the second one, so that a search through the panel's children
        // shows whether it skips inactive nodes.
        Add<ButtonEx>(second.Transform, "hidden", Vector2.Zero, Vector2.One).Node.SetActive(false);
        Step();
        // The weak table holds its functions by weak values, so it does not keep them alive
        // itself. An entry vanishes once neither a binding nor a Lua variable refers to the
        // function.
        _lua.Run($$"""
            b = {{GameNode.CheckId(_button.Node)}}
            p = {{GameNode.CheckId(_panel)}}
            seen = {}
            weak = setmetatable({}, { __mode = 'v' })
            function handler(name)
                local f = function() seen[#seen + 1] = name end
                weak[#weak + 1] = f
                return f
            end
            """);
    }

    public override void Dispose()
    {
        // The Lua environment goes first, while the nodes its handlers are bound to still exist.
        // The base then tears down the scene.
        _lua.Dispose();
        base.Dispose();
    }

    private string Seen() => (string)_lua.Eval("table.concat(seen, ',')")!;

    /// <summary>
    /// True only when no function made by handler survives a full collection, so a single binding
    /// that is still held anywhere makes it false.
    /// </summary>
    private bool Collected()
    {
        _lua.Env.FullGc();
        return _lua.Eval("next(weak) == nil") is true;
    }

    [Fact]
    public void Script_handlers_hear_press_release_and_click_in_order()
    {
        // The arguments are a node, an optional path below it and the function. A nil path means
        // the node itself. The long-press handler is bound too, and must stay silent on a short
        // click.
        _lua.Run("""
            ubutton.dopress(b, nil, handler('press'))
            ubutton.unpress(b, nil, handler('up'))
            ubutton.doclick(b, nil, handler('click'))
            ubutton.dolongpress(b, nil, handler('long'))
            """);

        Click(Centre);

        Assert.Equal("press,up,click", Seen());
    }

    [Fact]
    public void Binding_again_replaces_and_releases_the_old_handler()
    {
        _lua.Run("ubutton.doclick(b, nil, handler('first'))");
        // The replacement is written inline and not made by handler, so the weak table tracks only
        // the first function and Collected speaks for that one alone.
        _lua.Run("ubutton.doclick(b, nil, function() seen[#seen + 1] = 'second' end)");

        Click(Centre);

        Assert.Equal("second", Seen());
        Assert.True(Collected());
    }

    [Fact]
    public void Binding_nil_only_clears()
    {
        // Binding nil removes the earlier handler without adding an empty one, which is why the
        // listener count falls to zero.
        _lua.Run("ubutton.doclick(b, nil, handler('click')) ubutton.doclick(b, nil, nil)");

        Click(Centre);

        Assert.Equal("", Seen());
        Assert.Equal(0, _button.onExClick.ListenerCount);
        Assert.True(Collected());
    }

    [Fact]
    public void Removing_listeners_of_a_panel_clears_every_active_button_under_it()
    {
        // One handler is reached by path on the other button, so clearing from the panel has to
        // cover several buttons and different events before everything can be collected.
        _lua.Run("""
            ubutton.doclick(b, nil, handler('click'))
            ubutton.dopress(b, nil, handler('press'))
            ubutton.dopress(p, 'other', handler('other'))
            ubutton.delchildrenlisteners(p, nil)
            """);

        Click(Centre);

        Assert.Equal("", Seen());
        Assert.True(Collected());
        // The two are b and other. The hidden button is inactive and is not counted. Lua integers
        // arrive as long, hence 2L.
        Assert.Equal(2L, _lua.Eval("#ubutton.getcomponentsinchildren(p, nil)"));
    }

    [Fact]
    public void A_destroyed_button_lets_its_handlers_go()
    {
        _lua.Run("ubutton.doclick(b, nil, handler('click')) ubutton.dolongpress(b, nil, handler('long'))");

        // The node is destroyed with its handlers still bound, and no script clears them. The
        // frame that follows comes before the collection check.
        EngineObject.Destroy(_button.Node);
        Step();

        Assert.True(Collected());
    }

    [Fact]
    public void Flags_and_interactability_are_set_by_path_and_missing_buttons_answer_false()
    {
        // Paths are resolved from the panel. The last call names a button that does not exist, so
        // it must neither fail nor hold on to the handler it was given.
        _lua.Run("""
            ubutton.setpassevent(p, 'b', true)
            ubutton.setbtnanim(p, 'b', false)
            ubutton.setinteractable(p, 'b', false)
            ubutton.doclick(p, 'nothing', handler('lost'))
            """);

        Assert.True(_button.passEvent);
        Assert.False(_button.btnAnim);
        Assert.Equal(false, _lua.Eval("ubutton.getinteractable(b, nil)"));
        Assert.Equal(false, _lua.Eval("ubutton.getinteractable(p, 'nothing')"));
        Assert.Equal(true, _lua.Eval("ubutton.getcomponent(p, 'nothing') == nil"));
        Assert.True(Collected());
    }

    [Fact]
    public void A_long_press_from_lua_suppresses_the_click()
    {
        _button.longPressNeedTime = 200;
        _lua.Run("ubutton.dolongpress(b, nil, handler('long')) ubutton.doclick(b, nil, handler('click'))");

        Press(Centre);
        // Three frames of 0.1 s go past the 200 ms limit, so the long press fires before the
        // release.
        Step(3);
        Release();

        Assert.Equal("long", Seen());
    }

    [Fact]
    public void A_drag_arbiter_is_added_once_bound_to_a_scroll_area_and_reports_to_lua()
    {
        var view = Add<Image>(CanvasRect, "list", new Vector2(0, -200), new Vector2(200, 200));
        var scroll = view.Node.AddComponent<ScrollRectEx>();
        var item = Add<Image>(view.Transform, "item", Vector2.Zero, new Vector2(100, 100));
        Step();
        // The component check is made twice on purpose, as the second call must find the existing
        // arbiter and not add another. The scroll value call then ties the item to the scroll area
        // on s with direction 1.
        _lua.Run($$"""
            s = {{GameNode.CheckId(view.Node)}}
            udragoperate.checkcomponent(s, 'item')
            udragoperate.checkcomponent(s, 'item')
            udragoperate.setscrollvalue(s, 'item', s, nil, 1)
            udragoperate.setscrollhorizontal(s, nil, false)
            udragoperate.onstart(s, 'item', handler('start'))
            udragoperate.onmove(s, 'item', handler('move'))
            udragoperate.onend(s, 'item', handler('end'))
            """);
        var drag = Assert.Single(item.Node.Components.OfType<DragOperate>());
        Assert.Same(scroll, drag.rootScroll);
        Assert.Equal((1, false), (drag.dragdir, scroll.horizontal));
        Assert.Equal(true, _lua.Eval("udragoperate.getscrollcomponent(s, nil) ~= nil"));

        var at = Centre + new Vector2(0, -200);
        // Moves end at 10, 20, 30 and 40. The drag begins at 10, the arbiter takes it at 30, which
        // is 20 further, and the move to 40 is the single one reported before the end.
        Drag(at, at + new Vector2(40, 0), 4);
        Assert.Equal("start,move,end", Seen());

        _lua.Run("udragoperate.setscrollenable(s, nil, false)");
        Assert.False(scroll.Enabled);
        // Destroying the item takes its arbiter along, and with it the last references to the
        // three handlers.
        EngineObject.Destroy(item.Node);
        Step();
        Assert.True(Collected());
    }
}

/*
 * Checks the Lua side of `TextEmoji`: setting a tagged text, getting click events in a script, and
 * how long the callback is kept alive. The constructor names the canvas for Lua, loads the bundle
 * the icon comes from, and defines `clicks` and the weak table `weak`. `Click` stands in for the
 * mouse by invoking the button of a tag node, which exists only after the frames that build and
 * place it.
 */
using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Tests.Api;
using Moonshell.Tests.Res;
using Moonshell.Ui.Controls;
using Moonshell.Ui.RichText;

namespace Moonshell.Tests.Ui.RichText;

/// <summary>utext.setemojiclick and getemojicom from Lua through the generated bindings.</summary>
public sealed class TextEmojiScriptTests : IDisposable
{
    private readonly ApiFixture _api = new();
    private readonly ContentFixture _content;
    private readonly TextEmoji _text;

    public TextEmojiScriptTests()
    {
        _content = UiContent.Build(_api);
        var canvas = ApiFixture.InteractiveCanvas();
        _text = UiScene.Add<TextEmoji>(canvas, "Chat", Vector2.Zero, new Vector2(400, 100));
        _text.fontSize = 24;
        _api.Name(canvas.Node, "canvas");
        // `weak` does not keep its values alive. A function passed through `held` therefore
        // vanishes from it at a full collection unless something else, such as the text, still
        // refers to it.
        _api.Run("""
            resmgr.loadsyncassetbundle({ 'ui_common' })
            clicks = {}
            weak = setmetatable({}, { __mode = 'v' })
            function held(f) weak[#weak + 1] = f return f end
            """);
    }

    public void Dispose()
    {
        // The content was built on top of `_api`, so it is released first.
        _content.Dispose();
        _api.Dispose();
    }

    /// <summary>
    /// Spare tag nodes may stay as inactive children, so the active check matters. `First` throws
    /// when no such node has been placed.
    /// </summary>
    private void Click(string nodeName)
    {
        var node = Enumerable.Range(0, _text.Transform.ChildCount).Select(i => _text.Transform.GetChild(i).Node)
            .First(n => n.ActiveSelf && n.Name == nodeName);
        node.GetComponent<ButtonEx>()!.onClick.Invoke();
    }

    [Fact]
    public void A_script_sets_a_tagged_text_and_receives_the_clicked_events()
    {
        _api.Run("""
            utext.settext(canvas, 'Chat', 'Buy <t=1,ui_common,btn>coin</t> at the <t=3,ffcc00,shop>open_shop</t>')
            utext.setemojiclick(canvas, 'Chat', function(name) clicks[#clicks + 1] = name end)
            """);
        // One frame builds the mesh and the next places the tag nodes.
        _api.Host.StepFrames(2);
        Click("mix_hyperlink");
        Click("mix_icon");
        // The clicks arrive in click order, link before icon, and the event is the text between
        // the tags: 'open_shop', not the displayed 'shop'.
        Assert.Equal("open_shop,coin", _api.Eval("table.concat(clicks, ',')"));
        Assert.Equal(true, _api.Eval("utext.getemojicom(canvas, 'Chat') ~= nil"));
        Assert.Equal(true, _api.Eval("utext.getemojicom(canvas, 'Nowhere') == nil"));
        Assert.Empty(_api.Lua.Errors);
    }

    [Fact]
    public void A_replaced_callback_goes_at_once_the_held_one_with_the_text_and_a_missing_text_keeps_none()
    {
        _api.Run("""
            utext.setemojiclick(canvas, 'Chat', held(function() end))
            utext.setemojiclick(canvas, 'Chat', held(function() end))
            utext.setemojiclick(canvas, 'Nowhere', held(function() end))
            """);
        _api.Lua.Env.FullGc();
        // The first callback was replaced, the second is still held by the text, and the third was
        // never stored because no such text exists.
        Assert.Equal(true, _api.Eval("weak[1] == nil and weak[2] ~= nil and weak[3] == nil"));

        // Destroying the node and stepping once must also let go of the held callback; otherwise
        // the collection would leave it in `weak`.
        EngineObject.Destroy(_text.Node);
        _api.Host.Step();
        _api.Lua.Env.FullGc();
        Assert.Equal(true, _api.Eval("next(weak) == nil"));
        Assert.Empty(_api.Lua.Errors);
    }
}

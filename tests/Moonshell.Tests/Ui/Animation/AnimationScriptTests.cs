/*
 * Runs the envelope and line animations through their Lua functions and checks both the widgets
 * and the callbacks. The constructor registers the bindings, builds the scene and leaves globals
 * in Lua: the envelope's node id, three counters and a weak table for watching callbacks. Tests
 * then start animations by script, step the host by exact frames and read the counters back. Full
 * collections show whether the C# side still holds a callback.
 */
using Moonshell.Core;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Tests.Script;
using Moonshell.Ui.Animation;

namespace Moonshell.Tests.Ui.Animation;

/// <summary>uenvelopeani and ulineanimator as scripts call them, in a real Lua environment.</summary>
public sealed class AnimationScriptTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly ScriptFixture _lua = new(Moonshell.Tests.Script.ScriptBindings.RegisterAll);
    private readonly EnvelopeScene _scene;
    private readonly LineAnimator _line;

    public AnimationScriptTests()
    {
        // The fixture was given the test assembly's bindings; this adds those of Moonshell.Script,
        // and the full name is needed to tell the two classes apart.
        Moonshell.Script.ScriptBindings.RegisterAll(_lua.Env);
        GameNode.Launch();
        _scene = new EnvelopeScene(withMail: true);
        _line = UiScene.Add<LineAnimator>(_scene.Envelope.Transform, "Line", System.Numerics.Vector2.Zero, new System.Numerics.Vector2(120, 2));
        // Functions passed through held are entered in a table with weak values, so an entry lasts
        // only while something else refers to the function.
        _lua.Run($$"""
            env = {{GameNode.CheckId(_scene.Envelope.Node)}}
            opened, closed, drawn = 0, 0, 0
            weak = setmetatable({}, { __mode = 'v' })
            function held(f) weak[#weak + 1] = f return f end
            """);
        // The envelope reads its closed layout when it starts, so one frame must pass before a
        // script plays it.
        Frames(1);
    }

    public void Dispose()
    {
        _lua.Dispose();
        _host.Dispose();
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) _host.Step(EnvelopeScene.Step);
    }

    private object? Eval(string expression) => _lua.Eval(expression);

    [Fact]
    public void A_script_opens_and_closes_the_envelope_and_is_called_back_once_each()
    {
        // At 0.1 seconds a stage takes two frames of 0.05, so the five stages end on frame 10. The
        // second playopen comes while the first runs; if it were accepted, its callback would add
        // 100 to the counter.
        _lua.Run("""
            uenvelopeani.setanitime(env, nil, 0.1)
            uenvelopeani.playopen(env, nil, function() opened = opened + 1 end)
            uenvelopeani.playopen(env, nil, function() opened = opened + 100 end)
            """);
        Assert.Equal(0.1f, _scene.Mail!.anitime);
        Frames(9);
        Assert.Equal(0L, Eval("opened"));
        Frames(1);
        Assert.Equal(1L, Eval("opened"));
        _lua.Run("uenvelopeani.playclose(env, nil, function() closed = closed + 1 end)");
        Frames(12);
        Assert.Equal((1L, 1L), (Eval("opened"), Eval("closed")));
        Assert.Same(_scene.Envelope, Eval("uenvelopeani.getcomponent(env, nil)"));
        Assert.Empty(_lua.Errors);
    }

    [Fact]
    public void A_script_draws_a_line_and_is_called_back_when_it_is_drawn()
    {
        // A delay of 0.1 and a drawing time of 0.2 make 2 + 4 frames, so the callback is due on
        // the sixth.
        _lua.Run("""
            ulineanimator.setdelay(env, 'Line', 0.1)
            ulineanimator.setanitime(env, 'Line', 0.2)
            ulineanimator.setlength(env, 'Line', 80)
            ulineanimator.setoncomplete(env, 'Line', function() drawn = drawn + 1 end)
            ulineanimator.playanimator(env, 'Line')
            """);
        // Playing sets the width to zero at once, before the delay has passed; it was 120.
        Assert.Equal(0f, _line.rectTransform!.sizeDelta.X);
        Frames(5);
        Assert.Equal(0L, Eval("drawn"));
        Frames(1);
        Assert.Equal(1L, Eval("drawn"));
        Assert.Equal(80f, _line.rectTransform.sizeDelta.X, 3);

        _lua.Run("ulineanimator.playanimatorforce(env, 'Line')");
        Frames(2);
        _lua.Run("ulineanimator.stop(env, 'Line')");
        float partial = _line.rectTransform.sizeDelta.X;
        // Ten frames would be enough to finish the line, so an unchanged width and count show that
        // stop ended it without a callback.
        Frames(10);
        Assert.Equal(partial, _line.rectTransform.sizeDelta.X);
        Assert.Equal(1L, Eval("drawn"));
        Assert.Same(_line, Eval("ulineanimator.getcomponent(env, 'Line')"));
    }

    [Fact]
    public void Missing_nodes_do_nothing_and_let_their_callbacks_go()
    {
        // Both ways of missing are covered: an id without a node, and a path that leads nowhere
        // below an existing node.
        _lua.Run("""
            uenvelopeani.playopen(999, nil, held(function() end))
            uenvelopeani.playclose(env, 'Nowhere', held(function() end))
            ulineanimator.setoncomplete(env, 'Nowhere', held(function() end))
            ulineanimator.playanimator(999, nil)
            uenvelopeani.setanitime(999, nil, 1)
            """);
        Assert.Null(Eval("uenvelopeani.getcomponent(999, nil)"));
        // The envelope's node exists, but the LineAnimator sits on its child, so there is nothing
        // to return.
        Assert.Null(Eval("ulineanimator.getcomponent(env, nil)"));
        _lua.Env.FullGc();
        Assert.Equal(true, Eval("next(weak) == nil"));
        Assert.Empty(_lua.Errors);
    }

    [Fact]
    public void Refused_callbacks_go_at_once_and_held_ones_when_the_widget_is_destroyed()
    {
        _lua.Run("""
            uenvelopeani.playopen(env, nil, held(function() end))
            uenvelopeani.playclose(env, nil, held(function() end))
            ulineanimator.setoncomplete(env, 'Line', held(function() end))
            """);
        _lua.Env.FullGc();
        // The first function waits for the opening to end and the third belongs to the line. The
        // second was refused because the opening was still running, so it is already gone.
        Assert.Equal(true, Eval("weak[1] ~= nil and weak[2] == nil and weak[3] ~= nil"));
        // The line is a child of the envelope, so destroying this one node ends both holders; the
        // frame lets the destruction take effect.
        EngineObject.Destroy(_scene.Envelope.Node);
        Frames(1);
        _lua.Env.FullGc();
        Assert.Equal(true, Eval("next(weak) == nil"));
        Assert.Empty(_lua.Errors);
    }
}

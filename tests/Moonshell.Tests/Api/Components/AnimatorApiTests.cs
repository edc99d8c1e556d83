/*
 * Drives the Lua calls for animators, clip players and skinned renderers against a real node tree,
 * one frame at a time. The constructor writes and builds the package, pumps the launch routine to
 * its end, loads "anim_hero", then creates the nodes and registers them as Lua globals. Each test
 * sends script text through _api.Run or _api.Eval, advances the host by fixed frame times and
 * compares the current state's name and the x position of "arm". That position works as a clock:
 * both clips move it one unit per second from starting points ten units apart.
 */
using LitJson;
using System.Numerics;
using Moonshell.Core;
using Moonshell.Net.Updates;
using Moonshell.Engine.Animation;
using Moonshell.Engine.Core;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Scene3D;
using Moonshell.Tests.Res;

namespace Moonshell.Tests.Api.Components;

/// <summary>
/// zanimator, zanimation and zskinnedmeshrenderer from Lua, with clips and a controller from a built package
/// "anim_hero": "idle" (1 s, looping) and "dash" (1.2345 s, once) on a node "hero" that moves its child "arm".
/// </summary>
public sealed class AnimatorApiTests : IDisposable
{
    /// <summary>
    /// The only way from idle to dash is the "go" trigger, and the only way back is dash reaching
    /// exit time 1, its full length. A test that sees dash has therefore either fired the trigger
    /// or asked for the state by name.
    /// </summary>
    private const string Controller = """
        { "parameters": [ { "name": "go", "type": "Trigger" } ],
          "states": [ { "name": "idle", "clip": { "asset": "idle" } }, { "name": "dash", "clip": { "asset": "dash" }, "loop": false } ],
          "transitions": [ { "from": "idle", "to": "dash", "conditions": [ { "parameter": "go", "mode": "If" } ] },
                           { "from": "dash", "to": "idle", "exitTime": 1 } ] }
        """;

    private readonly ApiFixture _api = new();
    private readonly ContentFixture _content = new();
    private readonly Animator _animator;
    private readonly Transform _arm;

    public AnimatorApiTests()
    {
        // Idle runs x from 0 to 1 in 1 s and dash from 10 to 11.2345 in 1.2345 s, so x tells both
        // which clip posed the arm and how many seconds of it have played: 11.2 means dash at 1.2
        // s.
        _content
            .Write("Assets/allres/anim/hero/idle.anim", Clip(1, "Loop", 0, 1))
            .Write("Assets/allres/anim/hero/dash.anim", Clip(1.2345f, "Once", 10, 10 + 1.2345f))
            .Write("Assets/allres/anim/hero/hero.controller", Controller)
            .Write("Assets/allres/anim/hero/readme.txt", "not a controller")
            .Build();
        zxversion.lualistjson = JsonMapper.ToObject("[]");
        var res = GameCenter.mIns.m_ResMgr;
        var launch = res.StartRoutine(res.LaunchOne());
        // LaunchOne is a routine that only moves on while the host is pumped, so the constructor
        // waits here. The package load below comes after the launch has ended.
        ContentFixture.Pump(_api.Host, () => !launch.IsRunning);
        _api.Run("resmgr.loadsyncassetbundle({ 'anim_hero' })");

        var hero = new Node("hero");
        _arm = new Node("arm").Transform;
        // The name and the parent must match the curve path "arm" in the clips, which is looked up
        // below the animator's node. Rename or move this node and the position stays put in all
        // the pose checks.
        _arm.SetParent(hero.Transform);
        _animator = hero.AddComponent<Animator>();
        _api.Name(hero, "hero");
        // A node that exists but has no Animator, ClipPlayer or renderer, for the calls that must
        // cope with a missing component.
        _api.Name(new Node("plain"), "plain");
    }

    public void Dispose()
    {
        _content.Dispose();
        _api.Dispose();
    }

    /// <summary>A clip moving "arm" along x from <paramref name="from"/> to <paramref name="to"/> over its length.</summary>
    private static string Clip(float length, string wrap, float from, float to) =>
        $$"""{ "length": {{length}}, "wrapMode": "{{wrap}}", "curves": [ { "path": "arm", "property": "localPosition", "keys": [ { "t": 0, "v": [{{from}}, 0, 0] }, { "t": {{length}}, "v": [{{to}}, 0, 0] } ] } ] }""";

    /// <summary>
    /// The state on layer 0, read from the engine object and not through Lua, so a wrong script
    /// getter cannot hide a wrong state.
    /// </summary>
    private string State => _animator.GetCurrentAnimatorStateInfo(0).Name;

    [Fact]
    public void A_trigger_starts_the_dash_in_its_frame_and_the_dash_ends_on_its_exit_time()
    {
        _api.Run("zanimator.setcontroller(hero, nil, 'anim_hero', 'hero')");
        // Six frames of 0.05 s are 0.3 s of idle, which is also x 0.3. The play time read through
        // Lua must agree with the pose.
        _api.Host.StepFrames(6, 0.05);
        Assert.Equal(("idle", 0.3f), (State, _arm.LocalPosition.X), new StateComparer());
        Assert.Equal(0.3f, Convert.ToSingle(_api.Eval("zanimator.getcurrentplaytime(hero, nil)")), 5);

        _api.Run("zanimator.setstrtrigger(hero, nil, 'go', true)");
        // One step is enough to take the trigger, and it shows dash at its very first key: x is
        // 10, not 10.05, so the frame that switches states spends none of its time on the new
        // clip.
        _api.Host.Step(0.05);
        Assert.Equal(("dash", 10f), (State, _arm.LocalPosition.X), new StateComparer());
        // 1.2345 s of dash: 24 frames of 0.05 s leave it at 1.2 s, the 25th passes the end.
        _api.Host.StepFrames(24, 0.05);
        Assert.Equal(("dash", 11.2f), (State, _arm.LocalPosition.X), new StateComparer());
        // The dash has now been given 1.25 s against a length of 1.2345 s. The 0.0155 s left over
        // is not carried into idle, which starts at x 0.
        _api.Host.Step(0.05);
        Assert.Equal(("idle", 0f), (State, _arm.LocalPosition.X), new StateComparer());
    }

    [Fact]
    public void A_reset_trigger_fires_nothing_and_states_play_by_name_and_at_a_point()
    {
        _api.Run("zanimator.setcontroller(hero, nil, 'anim_hero', 'hero')");
        // The trigger is set and taken back in one script, before any frame has run. Triggers are
        // acted on in a step, so the three frames below must find nothing waiting.
        _api.Run("zanimator.setstrtrigger(hero, nil, 'go', true) zanimator.setstrtrigger(hero, nil, 'go', false)");
        _api.Host.StepFrames(3, 0.05);
        Assert.Equal("idle", State);

        // The point is a share of the clip's length: 0.5 of 1.2345 s is 0.61725 s. The following
        // step adds its own 0.05 s, giving x 10.66725, so unlike a triggered switch a state
        // started by script moves on in its first frame.
        _api.Run("zanimator.playatpoint(hero, nil, 'dash', 0.5)");
        _api.Host.Step(0.05);
        Assert.Equal(("dash", 10 + 1.2345f / 2 + 0.05f), (State, _arm.LocalPosition.X), new StateComparer());
        // Starting by name begins at the start of the clip, so one step of 0.25 s puts idle at x
        // 0.25.
        _api.Run("zanimator.playanimation(hero, nil, 'idle')");
        _api.Host.Step(0.25);
        Assert.Equal(("idle", 0.25f), (State, _arm.LocalPosition.X), new StateComparer());
    }

    [Fact]
    public void Lengths_and_names_come_from_the_controllers_clips()
    {
        _api.Run("zanimator.setcontroller(hero, nil, 'anim_hero', 'hero')");
        // Lengths are whole milliseconds: 1.2345 s answers 1234, the odd half not being rounded
        // up. A name no clip has answers 0.
        Assert.Equal(1234L, _api.Eval("zanimator.getlength(hero, nil, 'dash')"));
        Assert.Equal(1000L, _api.Eval("zanimator.getlength(hero, nil, 'idle')"));
        Assert.Equal(0L, _api.Eval("zanimator.getlength(hero, nil, 'nothing')"));
        Assert.Equal("idle,dash", _api.Eval("table.concat(zanimator.getallaniname(hero, nil), ',')"));

        // The asset exists but is text. The controller set before is dropped, not kept, and the
        // list of names is then an empty table rather than nil, so scripts can still take its
        // length.
        _api.Run("zanimator.setcontroller(hero, nil, 'anim_hero', 'readme')");
        Assert.Null(_animator.Controller);
        Assert.Equal(0L, _api.Lua.Eval("#zanimator.getallaniname(hero, nil)"));
    }

    [Fact]
    public void Playing_on_an_inactive_node_changes_nothing_even_once_it_wakes()
    {
        _api.Run("zanimator.setcontroller(hero, nil, 'anim_hero', 'hero')");
        _animator.Node.SetActive(false);
        // Both ways of reaching dash are tried while the node is inactive. Were either one stored
        // for later, the two frames after waking would show dash, since a single frame is enough
        // to take a trigger.
        _api.Run("zanimator.playanimation(hero, nil, 'dash') zanimator.setstrtrigger(hero, nil, 'go', true)");
        _animator.Node.SetActive(true);
        _api.Host.StepFrames(2, 0.05);
        Assert.Equal("idle", State);
    }

    [Fact]
    public void Speed_and_the_clock_decide_how_far_a_frame_moves()
    {
        _api.Run("zanimator.setcontroller(hero, nil, 'anim_hero', 'hero') zanimator.setspeed(hero, nil, 2)");
        Assert.Equal(2.0, _api.Eval("zanimator.getspeed(hero, nil)"));
        // Speed multiplies the frame time: 0.1 s at speed 2 moves the arm 0.2.
        _api.Host.Step(0.1);
        Assert.Equal(0.2f, _arm.LocalPosition.X, 5);

        // With the time scale at 0 the step adds no scaled time, so the arm stays at 0.2.
        Time.TimeScale = 0;
        _api.Host.Step(0.1);
        Assert.Equal(0.2f, _arm.LocalPosition.X, 5);
        // Update mode 2 takes the animator off the scaled clock. The same 0.1 s step now counts at
        // speed 2 although the time scale is still 0, taking x from 0.2 to 0.4.
        _api.Run("zanimator.setplayupdatemode(hero, nil, 2)");
        _api.Host.Step(0.1);
        Assert.Equal(0.4f, _arm.LocalPosition.X, 5);
        // The time scale is static and outlives this test object, so it is put back for whatever
        // steps the clock next.
        Time.TimeScale = 1;
    }

    /// <summary>
    /// Two frames of 0.05 s make 0.1 s. Mode 0 advances both pose and play time, mode 1 lets the
    /// time run to 0.1 but leaves the arm at 0, and mode 2 stops both.
    /// </summary>
    [Theory]
    [InlineData(0, 0.1f, 0.1f)]
    [InlineData(1, 0f, 0.1f)]
    [InlineData(2, 0f, 0f)]
    public void Off_screen_culling_holds_the_pose_or_the_whole_animator(int mode, float armX, float playTime)
    {
        var camera = new Node("eye").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -5);
        var body = new Node("body");
        // The renderer has to sit below the animator, because its visibility is what decides
        // whether this animator counts as on screen.
        body.Transform.SetParent(_animator.Transform);
        // Behind the camera: never drawn.
        body.Transform.Position = new Vector3(0, 0, -50);
        body.AddComponent<SkinnedMeshRenderer>().SharedMesh = Mesh.Cube();
        // The mode is set before the controller, so it already holds for the first frame the
        // animator plays.
        _api.Run($"zanimator.setplaymode(hero, nil, {mode}) zanimator.setcontroller(hero, nil, 'anim_hero', 'hero')");
        _api.Host.StepFrames(2, 0.05);
        Assert.Equal(armX, _arm.LocalPosition.X, 5);
        Assert.Equal(playTime, Convert.ToSingle(_api.Eval("zanimator.getcurrentplaytime(hero, nil)")), 5);
    }

    [Fact]
    public void The_clip_player_plays_its_default_clip_and_sets_a_clips_speed()
    {
        var player = _animator.Node.AddComponent<ClipPlayer>();
        // Nothing may play by itself here, because the first check expects dash to be silent until
        // doplay is called.
        player.PlayAutomatically = false;
        player.Clip = (AnimationClip)Moonshell.Res.zxload.addsync("anim_hero", "dash")!;
        player.AddClip((AnimationClip)Moonshell.Res.zxload.addsync("anim_hero", "idle")!);
        Assert.Equal(false, _api.Eval("zanimation.isplaying(hero, nil, 'dash')"));
        // Without a clip name doplay takes the default clip, dash; idle was only added and stays
        // stopped. At speed 0.5 a step of 0.2 s plays 0.1 s of the clip, hence x 10.1.
        _api.Run("zanimation.doplay(hero, nil) zanimation.setspeed(hero, nil, 'dash', 0.5)");
        Assert.Equal(true, _api.Eval("zanimation.isplaying(hero, nil, 'dash')"));
        Assert.Equal(false, _api.Eval("zanimation.isplaying(hero, nil, 'idle')"));
        _api.Host.Step(0.2);
        Assert.Equal(10.1f, _arm.LocalPosition.X, 5);
        // Played once: it stops at its end, holding the last frame.
        _api.Host.StepFrames(13, 0.2);
        Assert.Equal(false, _api.Eval("zanimation.isplaying(hero, nil, 'dash')"));
        Assert.Equal(10 + 1.2345f, _arm.LocalPosition.X, 5);
    }

    [Fact]
    public void Skinned_renderers_below_a_node_change_layer_and_bounds_and_own_their_material()
    {
        var outer = _animator.Node.AddComponent<SkinnedMeshRenderer>();
        var shared = new Material(Shader.Find(Shader.Lit));
        outer.Material = shared;
        var inner = new Node("skin").AddComponent<SkinnedMeshRenderer>();
        inner.Transform.SetParent(_arm);
        inner.LocalBoundsCenter = new Vector3(1, 2, 3);
        // An inactive renderer below the same node, which shows that the calls for children pass
        // over it.
        var sleeping = new Node("sleeping").AddComponent<SkinnedMeshRenderer>();
        sleeping.Transform.SetParent(_arm);
        sleeping.Node.SetActive(false);

        _api.Run("zskinnedmeshrenderer.setchildrenlayer(hero, nil, 9) zskinnedmeshrenderer.setboundssize(hero, nil, 4, 5, 6)");
        // Layers change on nodes that carry an active skinned renderer, not on whole branches:
        // "arm" lies between outer and inner but has no renderer, so it keeps layer 0.
        Assert.Equal((9, 0, 9, 0), (outer.Node.Layer, _arm.Node.Layer, inner.Node.Layer, sleeping.Node.Layer));
        // Only the size of the bounds is replaced. The centre (1, 2, 3) set earlier survives, and
        // the sleeping renderer keeps its size of one.
        Assert.Equal((new Vector3(1, 2, 3), new Vector3(4, 5, 6), Vector3.One), (inner.LocalBoundsCenter, inner.LocalBoundsSize, sleeping.LocalBoundsSize));

        // Asking for the material gives the renderer one of its own, so later changes by a script
        // do not reach others that use the shared one. The handle is kept in a Lua global for the
        // next call.
        _api.Run("own = zskinnedmeshrenderer.getmat(hero, nil)");
        Assert.NotSame(shared, outer.Material);
        // Handing the handle back must resolve to the very same material object, not to a copy, so
        // both renderers end up sharing it.
        _api.Run("zskinnedmeshrenderer.setmat(hero, 'arm/skin', own)");
        Assert.Same(outer.Material, inner.Material);
    }

    /// <summary>
    /// The rows cover three kinds of absence: 999 as an id without a node, "plain" without the
    /// component, and the path "nowhere" below a real node. Calls that set something return
    /// nothing, while getters return 0, false or an empty table.
    /// </summary>
    [Theory]
    [InlineData("zanimator.setcontroller(999, nil, 'anim_hero', 'hero')", null)]
    [InlineData("zanimator.setcontroller(plain, nil, 'anim_hero', 'hero')", null)]
    [InlineData("zanimator.setplaymode(999, nil, 2)", null)]
    [InlineData("zanimator.clearcontroller(plain, nil)", null)]
    [InlineData("zanimator.setstrtrigger(999, nil, 'go', true)", null)]
    [InlineData("zanimator.playanimation(plain, nil, 'dash')", null)]
    [InlineData("zanimator.playatpoint(hero, 'nowhere', 'dash', 0.5)", null)]
    [InlineData("zanimator.setspeed(999, nil, 3)", null)]
    [InlineData("zanimator.setplayupdatemode(plain, nil, 2)", null)]
    [InlineData("zanimator.getspeed(999, nil)", 0.0)]
    [InlineData("zanimator.getlength(plain, nil, 'dash')", 0L)]
    [InlineData("#zanimator.getallaniname(999, nil)", 0L)]
    [InlineData("zanimator.getcurrentplaytime(plain, nil)", 0.0)]
    [InlineData("zanimation.doplay(999, nil)", null)]
    [InlineData("zanimation.isplaying(plain, nil, 'dash')", false)]
    [InlineData("zanimation.setspeed(999, nil, 'dash', 2)", null)]
    [InlineData("zskinnedmeshrenderer.getmat(plain, nil)", null)]
    [InlineData("zskinnedmeshrenderer.setmat(999, nil, nil)", null)]
    [InlineData("zskinnedmeshrenderer.setchildrenlayer(999, nil, 4)", null)]
    [InlineData("zskinnedmeshrenderer.setboundssize(plain, nil, 1, 1, 1)", null)]
    public void Missing_nodes_and_components_answer_neutral_values(string call, object? expected)
    {
        Assert.Equal(expected, _api.Eval(call));
        // Besides the answer, no Lua error may be recorded and the hero's animator must still have
        // its starting values, so that a failed lookup cannot end up changing another node.
        Assert.Empty(_api.Lua.Errors);
        Assert.Null(_animator.Controller);
        Assert.Equal(1f, _animator.Speed);
        Assert.Equal(AnimatorUpdateMode.Normal, _animator.UpdateMode);
    }

    /// <summary>
    /// Compares a state name exactly and a position within 0.0001, because adding up many frame
    /// times in single precision does not land on the exact sum.
    /// </summary>
    private sealed class StateComparer : IEqualityComparer<(string, float)>
    {
        public bool Equals((string, float) a, (string, float) b) => a.Item1 == b.Item1 && MathF.Abs(a.Item2 - b.Item2) < 1e-4f;
        /// <summary>
        /// Values within the tolerance count as equal and must then share a hash code, which a hash
        /// of the float could not promise. A constant keeps that rule.
        /// </summary>
        public int GetHashCode((string, float) v) => 0;
    }
}

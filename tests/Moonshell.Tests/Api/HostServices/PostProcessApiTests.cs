/*
 * The tests run Lua snippets through `ApiFixture` and then check the engine's own objects. The
 * constructor builds one scene for each test case: a camera without a layer (`main`), a camera
 * with one (`other`), an inactive node with a layer (`hidden`) and a node with neither (`plain`).
 * Results are read from the `PostProcessLayer` components, from `Shown`, and in the last test from
 * the render lists of a stepped frame.
 */
using Moonshell.Core;
using Moonshell.Engine.Core;
using Moonshell.Engine.Scene3D;

namespace Moonshell.Tests.Api.HostServices;

/// <summary>postprocessmgr from Lua: one camera at a time shows post-processing; everything else is switched off.</summary>
public sealed class PostProcessApiTests : IDisposable
{
    private readonly ApiFixture _api = new();
    private readonly Node _main = new("main");
    private readonly PostProcessLayer _other;

    public PostProcessApiTests()
    {
        _main.AddComponent<Camera>();
        var other = new Node("other");
        other.AddComponent<Camera>();
        _other = other.AddComponent<PostProcessLayer>();
        // The inactive node's layer still counts in `PostProcessLayer.All`, so the tests also
        // cover layers whose node is switched off.
        var hidden = new Node("hidden");
        hidden.AddComponent<PostProcessLayer>();
        hidden.SetActive(false);
        _api.Name(_main, "main");
        _api.Name(other, "other");
        _api.Name(new Node("plain"), "plain");
    }

    public void Dispose() => _api.Dispose();

    private static PostProcessLayer? Shown => GameCenter.mIns.m_PostProcessMgr.mPostProcessCom;

    [Fact]
    public void A_camera_without_a_layer_gets_one_on_the_volume_layer_and_shows_it_alone()
    {
        _api.Run("postprocessmgr.doshow(main, nil)");

        var layer = _main.GetComponent<PostProcessLayer>()!;
        Assert.Same(layer, Shown);
        // The volume mask and the node's layer name the same layer in two forms: 0x40000 is 1 <<
        // 18, and 18 is the index.
        Assert.Equal((true, 0x40000, 18), (layer.Enabled, layer.VolumeLayer, _main.Layer));
        Assert.Same(_main.Transform, layer.VolumeTrigger);
        // Three layers exist by now: the new one on main, other's and hidden's. Sorting descending
        // puts true first, so the check does not depend on the order of `All`.
        Assert.Equal([true, false, false], PostProcessLayer.All.Select(l => l.Enabled).OrderDescending());
    }

    [Fact]
    public void A_camera_keeps_its_own_layer_settings()
    {
        // A value unlike 0x40000 shows whether `doshow` overwrites the settings of a layer that
        // was already there.
        _other.VolumeLayer = 4;
        _api.Run("postprocessmgr.doshow(main, nil) postprocessmgr.doshow(other, nil)");

        Assert.Same(_other, Shown);
        Assert.Equal((true, 4, 0), (_other.Enabled, _other.VolumeLayer, _other.Node.Layer));
        Assert.False(_main.GetComponent<PostProcessLayer>()!.Enabled);
    }

    [Theory]
    [InlineData("postprocessmgr.doshow(plain, nil)")]
    [InlineData("postprocessmgr.doshow(main, 'nowhere')")]
    [InlineData("postprocessmgr.doshow(-1, nil)")]
    [InlineData("postprocessmgr.hideall()")]
    public void Showing_nothing_still_switches_every_layer_off(string call)
    {
        // A layer is shown first, so that each call below has something to switch off.
        _api.Run("postprocessmgr.doshow(other, nil)");

        _api.Run(call);

        Assert.Null(Shown);
        Assert.All(PostProcessLayer.All, l => Assert.False(l.Enabled));
        // A failed lookup under main must not leave a new layer behind.
        Assert.Null(_main.GetComponent<PostProcessLayer>());
    }

    /// <summary>
    /// Other's layer starts enabled, so the cases expecting true with a bad target show that
    /// nothing was touched.
    /// </summary>
    [Theory]
    [InlineData("zcamera.setpostenable(other, nil, false)", false)]
    [InlineData("zcamera.setpostenable(other, nil, false) zcamera.setpostenable(other, nil, true)", true)]
    [InlineData("zcamera.setpostenable(plain, nil, false)", true)]
    [InlineData("zcamera.setpostenable(other, 'nowhere', false)", true)]
    public void A_camera_switches_its_own_layer(string calls, bool enabled)
    {
        _api.Run(calls);

        Assert.Equal(enabled, _other.Enabled);
    }

    [Theory]
    [InlineData("postprocessmgr.doshow(main, nil)", true)]
    [InlineData("postprocessmgr.doshow(main, nil) zcamera.setpostenable(main, nil, false)", false)]
    [InlineData("postprocessmgr.doshow(main, nil) postprocessmgr.hideall()", false)]
    public void A_shown_layer_puts_the_cameras_picture_through_the_volumes_effects(string calls, bool drawnThrough)
    {
        var volume = new Node("volume") { Layer = Moonshell.Api.HostServices.PostProcessManager.VolumeLayerIndex }.AddComponent<PostProcessVolume>();
        volume.Vignette = true;
        // Other's layer is switched off by hand, leaving main's as the only one that can be drawn
        // through.
        _other.Enabled = false;
        _api.Run(calls);
        _api.Host.Step();

        var lists = Engine.Rendering.RenderQueue.Frame.Lists;
        Assert.Equal(drawnThrough, lists.Any(l => l.Name == "main post"));
        // With effects on, main's list is drawn into a texture for the "main post" list to use;
        // otherwise its target stays null.
        Assert.Equal(drawnThrough, lists.Single(l => l.Name == "main").Target is not null);
    }
}

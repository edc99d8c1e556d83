/*
 * Tests an effect in which three images grow and fade in turn, each on a timer of its own. Pulse
 * builds the images and switches the effect on, the host is then stepped in fixed frames, and
 * scale, alpha and timers are compared with values worked out from the settings. A timer below
 * zero means that its image is waiting; from zero up to the duration it drives the pulse.
 */
using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Engine.Ui;
using Moonshell.Ui.Shapes;

namespace Moonshell.Tests.Ui.Shapes;

public sealed class LightCircleEffectTests : IDisposable
{
    /// <summary>
    /// A power of two is exact in floating point, so 32 frames add up to exactly half a second and
    /// the checks at the boundaries hold.
    /// </summary>
    private const float Frame = 1 / 64f;
    private readonly HeadlessHost _host = new();
    private readonly Canvas _canvas = UiScene.Canvas();

    public void Dispose() => _host.Dispose();

    /// <summary>An effect authored on an inactive node, as a template would carry it, then switched on.</summary>
    private (LightCircleEffect Effect, Image[] Images) Pulse(float fade)
    {
        var root = UiScene.Add<RectTransform>(_canvas.Transform, "Pulse", Vector2.Zero, new Vector2(100, 100));
        // The node stays inactive until the images and timings are assigned, because waking uses
        // them to hide the images and set the timers.
        root.Node.SetActive(false);
        var images = Enumerable.Range(0, 3)
            .Select(i => UiScene.Add<Image>(root, "Circle " + i, Vector2.Zero, new Vector2(100, 100)))
            .ToArray();
        var effect = root.Node.AddComponent<LightCircleEffect>();
        effect.vcircleImg = images;
        effect.delaytm = 0.5f;
        effect.initsize = 0.5f;
        effect.exitsize = 1.5f;
        effect.duration = 1;
        effect.interval = 0.25f;
        effect.fadeeffect = fade;
        root.Node.SetActive(true);
        return (effect, images);
    }

    [Fact]
    public void Waking_hides_every_image_and_staggers_their_timers()
    {
        var (effect, images) = Pulse(1);
        // Each timer starts at minus its index times the stagger of 0.5, so the third begins at
        // -1.
        Assert.Equal([0f, -0.5f, -1f], effect.vtimer);
        Assert.All(images, i => Assert.Equal(Vector3.Zero, i.Transform.LocalScale));
    }

    [Fact]
    public void With_a_stagger_of_half_a_second_the_second_image_grows_half_a_second_after_the_first_and_the_third_a_second()
    {
        Time.TimeScale = 0; // real time drives it
        var (_, images) = Pulse(1);
        _host.Step(Frame);
        // Scale goes from 0.5 to 1.5 in one second, so one frame adds 1/64. With a fade of 1,
        // alpha equals the progress.
        Assert.Equal(0.5f + Frame, images[0].Transform.LocalScale.X, 5);
        Assert.Equal(Frame, images[0].color.A, 5);
        Assert.Equal(Vector3.Zero, images[1].Transform.LocalScale);
        Assert.Equal((0.5f - Frame) / 0.25f, images[1].color.A, 4); // waiting: alpha from the pause, unclamped

        // These make 31 frames in all, one short of half a second, so the second image must still
        // be hidden.
        _host.StepFrames(30, Frame);
        Assert.Equal(Vector3.Zero, images[1].Transform.LocalScale);
        _host.Step(Frame); // 32 frames: half a second
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), images[1].Transform.LocalScale);
        Assert.Equal(Vector3.Zero, images[2].Transform.LocalScale);
        _host.StepFrames(32, Frame);
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), images[2].Transform.LocalScale);
        // Image 0 has run its whole pulse and starts its pause.
        Assert.Equal(1.5f, images[0].Transform.LocalScale.X, 5);
        Assert.Equal(1, images[0].color.A, 5);
    }

    [Fact]
    public void After_a_pulse_the_pause_comes_before_the_next_one()
    {
        var (effect, images) = Pulse(-1);
        _host.StepFrames(64, Frame);
        // The full second is used up and the timer drops to minus the interval. Another 16 frames,
        // a quarter of a second, bring it back to zero.
        Assert.Equal(-0.25f, effect.vtimer[0], 5);
        Assert.Equal(0, images[0].color.A, 5); // faded out at the end
        _host.StepFrames(16, Frame);
        Assert.Equal(0, effect.vtimer[0], 5);
        Assert.Equal(1, images[0].color.A, 5); // fades from opaque
        Assert.Equal(0.5f, images[0].Transform.LocalScale.X, 5);
    }
}

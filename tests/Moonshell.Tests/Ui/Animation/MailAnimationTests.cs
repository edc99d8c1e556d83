/*
 * Checks how a letter's masks and flaps move while it unfolds, using the mail part of an envelope
 * scene. The geometry tests call init and then a single SetDown or SetUp with a progress from 0 to
 * 1, comparing positions, sizes, pivots and tilts with linear formulas. The stage tests use
 * PlayOpen and PlayClose and step the host, four steps to a stage and eight to a whole opening or
 * closing. AssertStill guards the main rule: the letter stays put in world space while the masks
 * around it move and tilt.
 */
using System.Numerics;
using Moonshell.Engine.Platform;
using Moonshell.Ui.Animation;

namespace Moonshell.Tests.Ui.Animation;

/// <summary>The letter's fold geometry: what it reads at init and what each step sets, the content held still.</summary>
public sealed class MailAnimationTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly MailAnimation _mail;

    public MailAnimationTests()
    {
        // The host field is initialised before this body runs, so the scene is built with the host
        // already there. One step then passes before a test reads any positions.
        _mail = new EnvelopeScene(withMail: true).Mail!;
        _host.Step(EnvelopeScene.Step);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Init_reads_the_folded_layout()
    {
        _mail.init();
        Assert.Same(_mail.Transform, _mail.Rect);
        Assert.Equal(0.125f, _mail.mask1_pivot, 5); // (400 − 300) / 2 / 400
        Assert.Equal(new Vector2(0.125f, 0), _mail.mask1!.pivot);
        // These are the folded offsets that the step formulas below start from: 50 is mask3's
        // travel, 60 is mask2's, and 80 with -40 are the first mask's height and position.
        Assert.Equal((60f, 50f, 80f, -40f, -60f), (_mail.mask2dis, _mail.mask3dis, _mail.mask1sizey, _mail.mask1ancy, _mail.mask1_upy));
        Assert.Equal(50 + 80 + 200, _mail.mask1_upsizey);
        Assert.Equal((0.2f, 15f, false), (new MailAnimation().anitime, new MailAnimation().angle, new MailAnimation().isplay));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void The_lower_flap_step_moves_resizes_and_tilts_its_masks(float t)
    {
        // The position is taken before init because init itself shifts the letter. Taking it
        // afterwards would compare against the displaced place.
        var letterAt = _mail.mail!.Position;
        _mail.init(); // turning the opening mask's pivot moves the letter; every step puts it back
        _mail.SetDown(t);
        Assert.Equal(50 - 50 * t, _mail.mask3!.anchoredPosition.Y, 4);
        Assert.Equal(new Vector2(0, t), _mail.down!.pivot);
        Assert.Equal(Vector2.Zero, _mail.down.anchoredPosition);
        // The first mask drops by the same 50 × t that its height gains. At t = 0.5 it sits at -65
        // with a height of 105.
        Assert.Equal(new Vector2(-150, -40 - 50 * t), _mail.mask1!.anchoredPosition);
        Assert.Equal(80 + 50 * t, _mail.mask1.sizeDelta.Y, 4);
        Assert.Equal(Tilt(t), Tilt(_mail.down), 3);
        Assert.Equal(Tilt(t), Tilt(_mail.mask3), 3);
        Assert.Equal(Tilt(t), Tilt(_mail.mask1), 3);
        AssertStill(letterAt);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void The_upper_flap_step_moves_resizes_and_tilts_its_masks(float t)
    {
        var letterAt = _mail.mail!.Position;
        _mail.init(); // turning the opening mask's pivot moves the letter; every step puts it back
        _mail.SetUp(t);
        // Here position and height both rise by 60 × t from the upper stage's start of -60 and
        // 330. At t = 0.5 that is -30 and 360.
        Assert.Equal(new Vector2(150, -60 + 60 * t), _mail.mask1!.anchoredPosition);
        Assert.Equal(330 + 60 * t, _mail.mask1.sizeDelta.Y, 4);
        Assert.Equal(60 * t - 60, _mail.mask2!.anchoredPosition.Y, 4);
        Assert.Equal(new Vector2(1, 1 - t), _mail.up!.pivot);
        Assert.Equal(Tilt(t), Tilt(_mail.up), 3);
        Assert.Equal(Tilt(t), Tilt(_mail.mask2), 3);
        Assert.Equal(Tilt(t), Tilt(_mail.mask1), 3);
        AssertStill(letterAt);
    }

    [Fact]
    public void Between_the_stages_the_opening_mask_turns_to_the_other_flap()
    {
        _mail.PlayOpen();
        // Four steps finish the lower stage. The mask must then already hold the upper stage's
        // start values, with its pivot mirrored from 0.125 to 1 - 0.125 = 0.875.
        for (int i = 0; i < 4; i++) _host.Step(EnvelopeScene.Step);
        var m = _mail.mask1!;
        Assert.Equal(new Vector2(0.875f, 1), m.pivot);
        Assert.Equal(330f, m.sizeDelta.Y, 3);
        Assert.Equal(new Vector2(150, -60), m.anchoredPosition);
        Assert.True(_mail.isplay); // the upper stage has begun
    }

    [Fact]
    public void Opening_and_closing_the_mail_alone_call_back_once_each_after_two_stages()
    {
        int opened = 0, closed = 0;
        _mail.PlayOpen(() => opened++);
        _mail.PlayOpen(() => opened += 100); // refused while playing
        // One step short of the two stages, which proves that the callback waits for the second
        // one and does not fire between them.
        for (int i = 0; i < 7; i++) _host.Step(EnvelopeScene.Step);
        Assert.Equal(0, opened);
        _host.Step(EnvelopeScene.Step);
        Assert.Equal(1, opened);
        _mail.PlayClose(() => closed++);
        for (int i = 0; i < 8; i++) _host.Step(EnvelopeScene.Step);
        Assert.Equal((1, 1), (opened, closed));
        // After closing, the three masks are back at the folded values read by init, so a full
        // cycle leaves no drift.
        Assert.Equal(50f, _mail.mask3!.anchoredPosition.Y, 3);
        Assert.Equal(-60f, _mail.mask2!.anchoredPosition.Y, 3);
        Assert.Equal(new Vector2(-150, -40), _mail.mask1!.anchoredPosition);
    }

    /// <summary>
    /// The expected tilt is linear, from 0 to -15 degrees. The overload below measures the actual
    /// one in the same signed form.
    /// </summary>
    private static float Tilt(float t) => -15 * t;

    private static float Tilt(Moonshell.Engine.Core.Transform tr)
    {
        // The angle may be reported in the range 0 to 360, where a tilt of -15 reads as 345.
        // Subtracting 360 above 180 brings it back to -15.
        float z = tr.LocalEulerAngles.Z;
        return z > 180 ? z - 360 : z;
    }

    private void AssertStill(Vector3 at)
    {
        // The comparison is to two decimals because the letter's place is recomputed through
        // tilted parents, which leaves small rounding errors.
        var p = _mail.mail!.Position;
        Assert.Equal(at.X, p.X, 2);
        Assert.Equal(at.Y, p.Y, 2);
        float z = _mail.mail.EulerAngles.Z; // held in world space, against its tilted mask
        Assert.Equal(0f, z > 180 ? z - 360 : z, 2);
    }
}

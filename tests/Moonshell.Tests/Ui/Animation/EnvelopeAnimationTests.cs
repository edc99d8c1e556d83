/*
 * Plays an EnvelopeScene frame by frame and compares positions, sizes, parents and callback counts
 * with values worked out from the scene's layout. A stage lasts 0.2 seconds by default and a frame
 * 0.05, so a stage is four frames: opening takes one stage without a mail and five with one, and
 * closing with a mail takes five again. Many tests stop one frame short, check that nothing has
 * been reported, and then step once more. Each scene must run one frame before it is played, which
 * Started takes care of.
 */
using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Ui.Animation;

namespace Moonshell.Tests.Ui.Animation;

/// <summary>Envelope and mail stages over exact frames of the fake clock: order, timings, callbacks and refusals.</summary>
public sealed class EnvelopeAnimationTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) _host.Step(EnvelopeScene.Step);
    }

    private EnvelopeScene Started(bool withMail)
    {
        var scene = new EnvelopeScene(withMail);
        Frames(1); // the envelope reads its layout when it starts
        return scene;
    }

    /// <summary>
    /// Three decimals leave room for the rounding of floats that the tweens compute.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
    }

    [Fact]
    public void The_envelope_reads_its_closed_layout_when_it_starts()
    {
        var e = Started(withMail: false).Envelope;
        // The cover travels 100, the height of its mask; the mail's 200 is that plus half of its
        // own height, 100 + 200 / 2.
        Assert.Equal(100f, e.dis2);
        Assert.Equal(200f, e.maildis); // the cover's travel and half the mail's height
        Assert.Equal(new Vector2(0, -20), e.initrootmailpos);
        Assert.Equal(new Vector2(400, 200), e.initmasksize1);
        Assert.Equal(new Vector2(-150, 80), e.initSLpos);
        // The scene sets offset to 30, so its default is read from a new instance instead.
        Assert.Equal((0.2f, 0f, 0.1f), (e.anitime, new EnvelopeAnimation().offset, e.mailscale));
    }

    [Fact]
    public void Without_a_mail_the_cover_stage_alone_opens_it_in_one_stage_time()
    {
        var s = Started(withMail: false);
        s.Open();
        Frames(3);
        Assert.True(s.Envelope.isPlay);
        Assert.Equal(0, s.Opened);
        Frames(1);
        Assert.Equal(1, s.Opened);
        Assert.False(s.Envelope.isPlay);
        var e = s.Envelope;
        // The mask goes from 100 to 200 and the cover, placed relative to it, from 10 to 110. The
        // shadows go from 80 to 280, and the first mask grows in height from 200 to 300.
        Near(new Vector2(0, 200), e.mask2!.anchoredPosition);
        Near(new Vector2(0, 110), e.cover2!.anchoredPosition);
        Near(new Vector2(-150, 280), e.shadowL!.anchoredPosition); // the shadows travel twice as far
        Near(new Vector2(150, 280), e.shadowR!.anchoredPosition);
        Near(new Vector2(400, 300), e.mask1!.sizeDelta);
        Near(new Vector2(0, -20), e.rootMail!.anchoredPosition);
        // Running on shows that the callback is not repeated.
        Frames(10);
        Assert.Equal(1, s.Opened);
    }

    [Fact]
    public void Halfway_through_the_cover_stage_every_part_is_at_the_same_fraction()
    {
        var s = Started(withMail: false);
        s.Open();
        Frames(2); // half the time: 0.75 of the way on the default out-quadratic curve
        var e = s.Envelope;
        // With 0.75 of 100 travelled, the mask is at 100 + 75, and the shadows, with twice the way
        // to go, at 80 + 150.
        Near(new Vector2(0, 175), e.mask2!.anchoredPosition);
        Near(new Vector2(0, 85), e.cover2!.anchoredPosition);
        Near(new Vector2(-150, 230), e.shadowL!.anchoredPosition);
        Near(new Vector2(400, 275), e.mask1!.sizeDelta);
    }

    [Fact]
    public void With_a_mail_five_stages_play_in_order_one_stage_time_each()
    {
        var s = Started(withMail: true);
        var e = s.Envelope;
        var mail = s.Mail!;
        s.Open();

        Frames(4); // cover up; the mail has not moved yet
        Near(new Vector2(0, 200), e.mask2!.anchoredPosition);
        Near(new Vector2(0, -20), e.rootMail!.anchoredPosition);

        Frames(4); // mail risen and shrunk, handed to the outer holder
        // The mail rises 200 from -20 and shrinks by mailscale, 1 - 0.1 = 0.9. The outer holder is
        // brought to the same height, so the change of parent does not make the mail jump.
        Near(new Vector2(0, 180), e.rootMail.anchoredPosition);
        Assert.Same(e.rootout, e.mailview!.Parent);
        Assert.Equal(0.9f, e.mailview.LocalScale.X, 4);
        Near(new Vector2(0, 180), e.rootout!.anchoredPosition);

        Frames(4); // mail out: full size, settled at the offset
        Assert.Equal(1f, e.mailview.LocalScale.Z, 4);
        // The holder comes down to its resting place plus the offset, -20 + 30 = 10.
        Near(new Vector2(0, 10), e.rootout.anchoredPosition);
        Assert.True(e.isPlay);
        Assert.Equal(50f, mail.mask3!.anchoredPosition.Y, 3);

        Frames(4); // lower flap down
        Assert.Equal(0f, mail.mask3.anchoredPosition.Y, 3);
        // The upper flap's mask still has its starting value, which shows that the flaps move one
        // after the other.
        Assert.Equal(-60f, mail.mask2!.anchoredPosition.Y, 3);
        Assert.True(e.isPlay); // still playing while the mail unfolds
        Assert.Equal(0, s.Opened);

        Frames(3);
        Assert.Equal(0, s.Opened);
        Frames(1); // upper flap up: opened after 5 × 4 frames
        Assert.Equal(0f, mail.mask2.anchoredPosition.Y, 3);
        Assert.Equal(1, s.Opened);
        Assert.False(e.isPlay);
        Assert.False(mail.isplay);
    }

    [Fact]
    public void Closing_plays_the_stages_backwards_and_restores_the_closed_layout()
    {
        var s = Started(withMail: true);
        var e = s.Envelope;
        var letter = s.Mail!.mail!;
        var letterAt = letter.Position;
        // Taken after the first frame and before opening, so these are the closed positions that
        // closing must bring back.
        var before = new[] { e.mask2!, e.cover2!, e.shadowL!, e.shadowR!, e.rootMail!, e.rootout! }.Select(r => r.anchoredPosition).ToArray();
        s.Open();
        Frames(20);
        s.Close();
        Frames(19);
        Assert.Equal(0, s.Closed);
        Frames(1);
        Assert.Equal((1, 1), (s.Opened, s.Closed));
        var after = new[] { e.mask2!, e.cover2!, e.shadowL!, e.shadowR!, e.rootMail!, e.rootout! }.Select(r => r.anchoredPosition).ToArray();
        for (int i = 0; i < before.Length; i++) Near(before[i], after[i]);
        // The mail view must return to the inner holder, or the next opening would start with the
        // wrong parent.
        Assert.Same(e.rootMail, e.mailview!.Parent);
        Assert.Equal(1f, e.mailview.LocalScale.X, 4);
        Near(new Vector2(400, 200), e.mask1!.sizeDelta);
        Assert.Equal(50f, s.Mail.mask3!.anchoredPosition.Y, 3);
        Assert.Equal(letterAt.X, letter.Position.X, 2);
        Assert.Equal(letterAt.Y, letter.Position.Y, 2);
    }

    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 10)]
    [InlineData(true, 17)] // while the mail unfolds
    public void Opening_or_closing_while_a_stage_runs_is_refused_and_its_callback_dropped(bool withMail, int after)
    {
        var s = Started(withMail);
        s.Open();
        Frames(after);
        int second = 0, closed = 0;
        s.Envelope.PlayOpen(() => second++);
        s.Envelope.PlayClose(() => closed++);
        // Forty frames would cover the rest of the opening and a full closing, so a play that was
        // queued instead of refused would show up here.
        Frames(40);
        Assert.Equal((1, 0, 0), (s.Opened, second, closed));
    }

    [Fact]
    public void A_play_during_the_mail_folding_is_refused_too()
    {
        var s = Started(withMail: true);
        s.Open();
        Frames(20);
        s.Close();
        // Two frames into closing, the first stage is still running, and that is the mail folding.
        Frames(2);
        Assert.True(s.Envelope.isPlay);
        int opened = 0;
        s.Envelope.PlayOpen(() => opened++);
        Frames(40);
        Assert.Equal((0, 1), (opened, s.Closed));
        Assert.Same(s.Envelope.rootMail, s.Envelope.mailview!.Parent);
    }

    [Fact]
    public void The_stage_time_set_on_the_envelope_is_the_mails_too()
    {
        var s = Started(withMail: true);
        // Half the default time makes two frames a stage, so five stages end on frame 10.
        s.Envelope.SetAniTime(0.1f);
        Assert.Equal(0.1f, s.Mail!.anitime);
        s.Open();
        Frames(9);
        Assert.Equal(0, s.Opened);
        Frames(1);
        Assert.Equal(1, s.Opened);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_stage_time_that_is_no_time_is_an_error(float t)
    {
        var s = Started(withMail: false);
        // The exception comes before the value is stored, so the stage time keeps its default.
        Assert.Throws<ArgumentOutOfRangeException>(() => s.Envelope.SetAniTime(t));
        Assert.Equal(0.2f, s.Envelope.anitime);
    }

    [Fact]
    public void An_envelope_with_a_part_missing_logs_which_and_does_not_play()
    {
        using var log = new LogCapture();
        var s = Started(withMail: true);
        // The part is taken away after the start, so the play itself has to notice it. It must
        // refuse before the first stage, leaving isPlay false and the callback uncalled.
        s.Mail!.up = null;
        s.Open();
        Frames(30);
        Assert.Equal(0, s.Opened);
        Assert.False(s.Envelope.isPlay);
        Assert.Contains(log.Errors, m => m.Contains("mail's up", StringComparison.Ordinal));
    }

    [Fact]
    public void Stopping_the_nodes_tweens_stops_a_stage_where_it_is()
    {
        var s = Started(withMail: false);
        s.Open();
        Frames(2);
        // Stopping differs from finishing: the parts stay where they are and the callback is not
        // called.
        Moonshell.Api.Tweens.udotween.stopself(s.Envelope.Node);
        float y = s.Envelope.mask2!.anchoredPosition.Y;
        Frames(10);
        Assert.Equal(y, s.Envelope.mask2.anchoredPosition.Y);
        // The range rules out both ends, 100 and 200, so the stage really was stopped midway.
        Assert.InRange(y, 101f, 199f);
        Assert.Equal(0, s.Opened);
    }
}

/*
 * Loads the widget gallery scene and checks it at chosen moments: meshes, animations and touch
 * hits after 30 frames, then the line and envelope along their repeating timeline. The log is
 * captured from before the scene loads, so warnings and errors during loading or playing fail the
 * tests.
 */
using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Engine.Ui;
using Moonshell.Gallery;
using Moonshell.Tests.Ui;
using Moonshell.Ui.Animation;
using Moonshell.Ui.Shapes;

namespace Moonshell.Tests.Gallery;

public sealed class SystemWidgetsGalleryTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly LogCapture _log = new();

    public SystemWidgetsGalleryTests()
    {
        // Scene registration outlasts a single test, and the constructor runs before each one, so
        // an already registered name is skipped.
        if (!SceneManager.IsRegistered(SystemWidgetsGallery.Name)) SystemWidgetsGallery.Register();
    }

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// The query runs again on each read, so a later check also sees lines logged since the last
    /// one.
    /// </summary>
    private IEnumerable<string> _errors => _log.Lines.Where(l => l.Level != LogLevel.Info).Select(l => l.Message);

    [Fact]
    public void The_gallery_runs_its_widgets_and_lets_touches_through_its_overlay_hole_only()
    {
        SceneManager.LoadSceneNow(SystemWidgetsGallery.Name);
        _host.StepFrames(30);
        Assert.Empty(_errors);

        var animations = Node.Find("Widgets Canvas")!.GetComponentsInChildren<ImageAnimation>();
        Assert.Equal(3, animations.Count);
        Assert.All(animations, a => Assert.NotEqual(0, a.index));
        Assert.Equal(8, Node.Find("Overlay")!.GetComponent<HollowOutMask>()!.meshVertices.Count);
        Assert.Equal(SystemWidgetsGallery.RadarValues.Length + 1, Node.Find("Radar")!.GetComponent<RadarMap>()!.meshVertices.Count);

        Assert.True(Node.Find("Envelope")!.GetComponent<EnvelopeAnimation>()!.isPlay);
        // The line is caught partway through its growth, neither empty nor at full width.
        Assert.InRange(Node.Find("Line")!.GetComponent<LineAnimator>()!.rectTransform!.sizeDelta.X, 1f, SystemWidgetsGallery.LineRect.Width - 1);

        var events = EventSystem.current!;
        // Gallery positions are from the top-left of a 1280 × 720 screen.
        Assert.Equal("Button 1", UiScene.HitsAt(events, new Vector2(745, 720 - 484))[0]);
        Assert.Equal("Overlay", UiScene.HitsAt(events, new Vector2(630, 720 - 484))[0]);
        Assert.Equal("Hit Area", UiScene.HitsAt(events, new Vector2(1125, 720 - 244))[0]);
    }
    [Fact]
    public void The_line_stays_drawn_between_its_draws_and_the_envelope_rests_open_and_closed()
    {
        SceneManager.LoadSceneNow(SystemWidgetsGallery.Name);
        var line = Node.Find("Line")!.GetComponent<LineAnimator>()!.rectTransform!;
        var envelope = Node.Find("Envelope")!.GetComponent<EnvelopeAnimation>()!;
        float full = SystemWidgetsGallery.LineRect.Width;

        StepTo(1.4f); // drawn after 0.4 s of delay and 0.8 s of growth
        Assert.Equal(full, line.sizeDelta.X);
        StepTo(2.6f); // the envelope is open: its letter lies in front
        Assert.False(envelope.isPlay);
        Assert.Same(envelope.rootout, envelope.mailview!.Parent);
        // The first draw ends at 0.4 + 0.8 = 1.2 s and the hold counts from there. The line is
        // still full 0.2 s before the hold ends and is being redrawn 0.3 s after.
        StepTo(1.2f + SystemWidgetsGallery.LineHoldSeconds - 0.2f);
        Assert.Equal(full, line.sizeDelta.X);
        StepTo(1.2f + SystemWidgetsGallery.LineHoldSeconds + 0.3f);
        Assert.InRange(line.sizeDelta.X, 1f, full - 1);
        StepTo(6.2f); // closed, its flap back in place
        Assert.False(envelope.isPlay);
        Assert.Equal(envelope.initcoverpos2, envelope.cover2!.anchoredPosition);
        StepTo(7.2f);
        Assert.True(envelope.isPlay);
        Assert.Empty(_errors);
    }

    /// <summary>
    /// Steps to an absolute game time, not by a duration. A time already passed does nothing, so
    /// calls must come in ascending order.
    /// </summary>
    private void StepTo(float seconds)
    {
        while (Time.GameTime < seconds) _host.Step();
    }
}

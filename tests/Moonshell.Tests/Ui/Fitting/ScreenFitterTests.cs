/*
 * Checks that the canvas scaler, AdaptUI and AdaptIgnore take their sizes from the current screen
 * adaptation. The constructor puts one of each on the fixture's canvas; tests then change the
 * screen, call ScreenAdaptation.Apply and read the sizes. The scaler and AdaptIgnore follow the
 * full canvas, AdaptUI the usable area. The adaptation state is reached through static members, so
 * it is shared and not owned by a test.
 */
using System.Numerics;
using Moonshell.Core;
using Moonshell.Engine.Core;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Ui;
using Moonshell.Tests.Ui.Controls;
using Moonshell.Ui.Fitting;

namespace Moonshell.Tests.Ui.Fitting;

public sealed class ScreenFitterTests : InputControlsFixture
{
    private readonly CanvasScalerEx _scaler;
    private readonly RectTransform _usable, _full;

    public ScreenFitterTests()
    {
        _scaler = Canvas.Node.AddComponent<CanvasScalerEx>();
        _scaler.uiScaleMode = ScaleMode.ScaleWithScreenSize;
        // A match of 1 scales by height alone, which is why the scale factor is later expected to
        // be h / fullH.
        _scaler.matchWidthOrHeight = 1;
        // Starts off-centre and stretched, so the centred anchors found later must have come from
        // AdaptUI.
        _usable = Rect(CanvasRect, "usable", new Vector2(30, 40), new Vector2(10, 10));
        _usable.anchorMin = Vector2.Zero;
        _usable.anchorMax = Vector2.One;
        _usable.Node.AddComponent<AdaptUI>();
        _full = Rect(CanvasRect, "full", Vector2.Zero, new Vector2(10, 10));
        _full.Node.AddComponent<AdaptIgnore>();
    }

    /// <summary>
    /// Nothing is applied or stepped here, so the fitters must take their values as soon as they
    /// are added.
    /// </summary>
    [Fact]
    public void Before_any_adaptation_the_fitters_take_the_design_size_centred()
    {
        Assert.Equal(new Vector2(1280, 720), _scaler.referenceResolution);
        Assert.Equal(new Vector2(1280, 720), _usable.sizeDelta);
        Assert.Equal(new Vector2(1280, 720), _full.sizeDelta);
        Assert.Equal((new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f)), (_usable.anchorMin, _usable.anchorMax, _usable.pivot));
    }

    /// <summary>
    /// A wide screen keeps height 720 and widens: 2400 / (1080 / 720) = 1600. The 4:3 screen keeps
    /// width 1280 and grows taller: 1536 / (2048 / 1280) = 960. The first two rows differ only in
    /// the safe area, which changes the usable width but not the full one.
    /// </summary>
    public static TheoryData<int, int, int, float, float, float, float> Screens => new()
    {
        // screen w, h, safe-area w → full canvas w, h, usable w, h
        { 2400, 1080, 2400, 1600, 720, 1480, 720 },
        { 2400, 1080, 2320, 1600, 720, 1493, 720 },
        { 1920, 1080, 1920, 1280, 720, 1280, 720 },
        { 2048, 1536, 2048, 1280, 960, 1280, 960 },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void An_adaptation_refits_the_scaler_the_usable_area_and_the_full_canvas(int w, int h, int safeW, float fullW, float fullH, float usableW, float usableH)
    {
        Screen.SetSize(w, h);
        // Centres the safe area, so a width of 2320 on 2400 leaves 40 pixels on each side.
        Screen.SafeArea = new Rect((w - safeW) / 2f, 0, safeW, h);

        ScreenAdaptation.Apply();
        Step();

        Assert.Equal(new Vector2(fullW, fullH), _scaler.referenceResolution);
        Assert.Equal(new Vector2(fullW, fullH), _full.sizeDelta);
        Assert.Equal(new Vector2(usableW, usableH), _usable.sizeDelta);
        // The canvas, matched on height, is the full canvas: the full-canvas panel covers the screen.
        Assert.Equal(h / fullH, Canvas.scaleFactor, 4);
        Assert.Equal(fullW, CanvasRect.rect.Width, 0);
    }

    /// <summary>
    /// The anchors were centred when the fitter was added. A later Apply rewrites the size but
    /// leaves the changed anchor as it is.
    /// </summary>
    [Fact]
    public void Anchors_are_set_once_then_left_to_whoever_changes_them()
    {
        _usable.anchorMin = Vector2.Zero;
        Screen.SetSize(2400, 1080);

        ScreenAdaptation.Apply();

        Assert.Equal(Vector2.Zero, _usable.anchorMin);
        Assert.Equal(new Vector2(1480, 720), _usable.sizeDelta);
    }

    [Fact]
    public void A_fitter_enabled_again_takes_the_current_values()
    {
        var fitter = _full.GetComponent<AdaptIgnore>()!;
        fitter.Enabled = false;
        // Writes the values directly without calling Apply, so only the enabling itself can bring
        // 1500 × 700 to the panel.
        zxconfig.adaptwidth = 1500;
        zxconfig.adaptheight = 700;

        fitter.Enabled = true;

        Assert.Equal(new Vector2(1500, 700), _full.sizeDelta);
    }

    /// <summary>
    /// After the list is emptied only an AdaptUI is added, yet all three kinds are back after Apply
    /// with the scaler first. The older AdaptIgnore panel is refitted too, so emptying the list
    /// does not cut off existing fitters.
    /// </summary>
    [Fact]
    public void Fitters_refresh_in_kind_order_even_after_the_list_was_emptied()
    {
        ScreenAdaptation.FitterKinds.Clear();
        var late = Rect(CanvasRect, "late", Vector2.Zero, Vector2.One);
        late.Node.AddComponent<AdaptUI>();
        Screen.SetSize(2400, 1080);

        ScreenAdaptation.Apply();

        Assert.Equal([typeof(CanvasScalerEx), typeof(AdaptUI), typeof(AdaptIgnore)], ScreenAdaptation.FitterKinds);
        Assert.Equal(new Vector2(1480, 720), late.sizeDelta);
        Assert.Equal(new Vector2(1600, 720), _full.sizeDelta);
    }
}

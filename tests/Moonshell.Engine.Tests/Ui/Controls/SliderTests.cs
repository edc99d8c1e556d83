/*
 * Checks how a slider turns pointer positions into values and values into fill and handle layout.
 * The constructor builds a 200 x 20 track centred on the canvas with a stretched fill and a
 * 20-wide handle, and records each reported value in a list. The tests then press, drag or assign,
 * and compare the slider's value, the anchors and that list.
 */
using System.Numerics;
using Moonshell.Engine.Ui;

namespace Moonshell.Engine.Tests.Ui.Controls;

public class SliderTests : ControlsFixture
{
    private readonly Slider _slider;
    private readonly RectTransform _fill, _handle;
    private readonly List<float> _changes = new();

    public SliderTests()
    {
        var background = UiScene.Add<Image>(CanvasRect, "Slider", Vector2.Zero, new Vector2(200, 20));
        var fillArea = Stretched(background.Transform, "Fill Area");
        _fill = Stretched(fillArea, "Fill");
        _fill.Node.AddComponent<Image>().raycastTarget = false;
        var handleArea = Stretched(background.Transform, "Handle Area");
        _handle = Stretched(handleArea, "Handle");
        // Once the slider narrows the handle's anchors to one x, this is its whole width: it
        // reaches 10 units either side of the value.
        _handle.sizeDelta = new Vector2(20, 0);
        _handle.Node.AddComponent<Image>();
        _slider = background.Node.AddComponent<Slider>();
        _slider.fillRect = _fill;
        _slider.handleRect = _handle;
        _slider.onValueChanged.AddListener(_changes.Add);
        Host.Step();
    }

    /// <summary>
    /// A press maps its distance along the track to the range: x -50 is 50 of 200 units from the
    /// left, so 0.25, or 0.75 from the right. With whole numbers, 70 / 200 of 10 is 3.5 and rounds
    /// to 4.
    /// </summary>
    [Theory]
    [InlineData(SlideDirection.LeftToRight, 0f, 1f, false, -50f, 0f, 0.25f)]
    [InlineData(SlideDirection.RightToLeft, 0f, 1f, false, -50f, 0f, 0.75f)]
    [InlineData(SlideDirection.LeftToRight, 0f, 10f, true, -30f, 0f, 4f)]
    [InlineData(SlideDirection.LeftToRight, -1f, 1f, false, 100f, 0f, 1f)]
    [InlineData(SlideDirection.BottomToTop, 0f, 1f, false, 50f, 5f, 0.75f)]
    public void PressingTheTrackSetsTheValueUnderThePointer(SlideDirection direction, float min, float max, bool whole, float x, float y, float expected)
    {
        _slider.direction = direction;
        _slider.minValue = min;
        _slider.maxValue = max;
        _slider.wholeNumbers = whole;
        // Parks the handle at the minimum end, so the press lands on bare track instead of
        // grabbing the handle.
        _slider.SetValueWithoutNotify(min);
        Host.Step();
        _changes.Clear();
        Press(Screen(new Vector2(x, y)));
        Release();
        Assert.Equal(expected, _slider.value, 4);
        Assert.Equal(new[] { expected }, _changes);
    }

    [Fact]
    public void TheFillEndsAndTheHandleSitsAtTheValue()
    {
        _slider.value = 0.3f;
        Host.Step();
        Assert.Equal((0f, 0.3f), (_fill.anchorMin.X, _fill.anchorMax.X));
        // 0.3 of the 200-unit track.
        Assert.Equal(60, _fill.rect.Width, 3);
        Assert.Equal((0.3f, 0.3f), (_handle.anchorMin.X, _handle.anchorMax.X));
    }

    [Fact]
    public void DraggingMovesTheValueWithThePointerAndGrabbingTheHandleOffCentreDoesNotMakeItJump()
    {
        _slider.value = 0.5f;
        Host.Step();
        _changes.Clear();
        // The handle is centred at canvas x 0; grab it 6 units right of its centre.
        Press(Screen(new Vector2(6, 0)));
        Assert.Empty(_changes);
        // The grab offset of 6 is kept, so the handle's centre goes to x 40: (40 + 100) / 200 =
        // 0.7.
        MoveTo(Screen(new Vector2(46, 0)));
        Assert.Equal(0.7f, _slider.value, 4);
        MoveTo(Screen(new Vector2(500, 0)));
        Assert.Equal(1f, _slider.value);
        Release();
        Assert.Equal(new[] { 0.7f, 1f }, _changes.Select(v => MathF.Round(v, 4)));
    }

    [Fact]
    public void SettingTheSameValueOrAValueOutsideTheRangeIsClampedAndReportedOnce()
    {
        _slider.value = 5;
        // Clamps to 1, which is already the value, so nothing more is reported.
        _slider.value = 2;
        Assert.Equal(1f, _slider.value);
        Assert.Equal(new[] { 1f }, _changes);
    }
}

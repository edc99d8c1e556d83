/*
 * Checks how a scroll view moves its content: by assigned position, speed, spring, drag, wheel,
 * scrollbar and nested views. The constructor puts a 400 by 1000 content in a 200 by 200 viewport,
 * so it can travel 200 sideways and 800 down, figures that recur in the expected values. Scrolling
 * down raises the content's y while the normalised y falls from 1 to 0. Tests of motion step
 * frames of fixed length and compare with values they calculate themselves.
 */
using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Ui;

namespace Moonshell.Engine.Tests.Ui.Controls;

public class ScrollRectTests : ControlsFixture
{
    /// <summary>
    /// Length of a frame in seconds. It is used both to step the host and to calculate the expected
    /// motion, and the two must agree.
    /// </summary>
    private const float Frame = 1f / 60;
    private readonly ScrollRect _scroll;
    private readonly RectTransform _content;

    /// <summary>A 200 × 200 viewport at the centre over a 400 × 1000 content whose top-left starts at the viewport's.</summary>
    public ScrollRectTests()
    {
        var view = UiScene.Add<Image>(CanvasRect, "Scroll View", Vector2.Zero, new Vector2(200, 200));
        view.Node.AddComponent<RectMask2D>();
        _scroll = view.Node.AddComponent<ScrollRect>();
        var node = new Node("Content");
        _content = node.AddComponent<RectTransform>();
        _content.SetParent(view.Transform, false);
        // Anchors and pivot are all at the top left, so position zero lines up the two top-left
        // corners. Showing the right side gives a negative x and showing lower rows a positive y.
        _content.SetGeometry(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(400, 1000));
        _content.anchoredPosition = Vector2.Zero;
        _scroll.content = _content;
        Host.Step();
    }

    /// <summary>
    /// The content's x is -200 * x and its y is 800 * (1 - y). For (0.25, 0.75) that gives -50 and
    /// 200.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, 0f)]
    [InlineData(1f, 0f, -200f, 800f)]
    [InlineData(0.25f, 0.75f, -50f, 200f)]
    [InlineData(0.5f, 0.5f, -100f, 400f)]
    public void NormalisedPositionsRoundTripAndPlaceTheContent(float x, float y, float contentX, float contentY)
    {
        _scroll.normalizedPosition = new Vector2(x, y);
        Assert.Equal(contentX, _content.anchoredPosition.X, 3);
        Assert.Equal(contentY, _content.anchoredPosition.Y, 3);
        var back = _scroll.normalizedPosition;
        Assert.Equal(x, back.X, 4);
        Assert.Equal(y, back.Y, 4);
    }

    [Fact]
    public void AtTheStartTheTopLeftShows()
    {
        Assert.Equal(new Vector2(0, 1), _scroll.normalizedPosition);
    }

    [Fact]
    public void ReleasedWithASpeedTheContentSlowsByTheDecelerationRateEachFrame()
    {
        // Without edges, no spring or clamp interferes with the pure slowdown.
        _scroll.movementType = MovementType.Unrestricted;
        _scroll.horizontal = false;
        _scroll.velocity = new Vector2(0, 600);
        float y = 0, v = 600;
        for (int frame = 0; frame < 30; frame++)
        {
            Host.Step(Frame);
            // The speed is reduced before the content moves, so the order of these two lines
            // matters: the first frame moves by about 580.3 / 60 = 9.67, not by 10. The 0.135 has
            // to match the scroll rect's own rate, which this test leaves as it is.
            v *= MathF.Pow(0.135f, Frame);
            y += v * Frame;
            Assert.Equal(y, _content.anchoredPosition.Y, 2);
            Assert.Equal(v, _scroll.velocity.Y, 2);
        }
        // Below one unit a second it stops.
        Host.StepFrames(300, Frame);
        // The speed drops below one after about 3.2 seconds, and 330 frames cover 5.5.
        Assert.Equal(Vector2.Zero, _scroll.velocity);
        float resting = _content.anchoredPosition.Y;
        Host.Step(Frame);
        Assert.Equal(resting, _content.anchoredPosition.Y);
    }

    [Fact]
    public void WithoutInertiaReleasedContentStopsAtOnce()
    {
        _scroll.inertia = false;
        _scroll.velocity = new Vector2(0, 600);
        Host.Step(Frame);
        // The speed is dropped before it is applied, so the content does not move even for one
        // frame.
        Assert.Equal(0f, _content.anchoredPosition.Y);
        Assert.Equal(Vector2.Zero, _scroll.velocity);
    }

    [Fact]
    public void ContentPulledPastItsEdgeSpringsBackLikeACriticallyDampedSpringWithoutOvershoot()
    {
        _scroll.inertia = false;
        // A negative y puts the content below its top edge, where only the spring can bring it
        // back.
        _content.anchoredPosition = new Vector2(0, -100);
        float omega = 2 / _scroll.elasticity;
        float previous = -100;
        for (int frame = 1; frame <= 12; frame++)
        {
            Host.Step(Frame);
            float t = frame * Frame;
            // Closed form of a critically damped spring released at rest from -100. It is worked
            // out from the total time on every pass, so drift in the frame-by-frame motion shows
            // up; 0.6 is the error allowed.
            float spring = -100 * (1 + omega * t) * MathF.Exp(-omega * t);
            float y = _content.anchoredPosition.Y;
            Assert.True(MathF.Abs(y - spring) < 0.6f, $"frame {frame}: {y} against {spring}");
            // The content may only move towards the edge and never cross it, which is what no
            // overshoot means here.
            Assert.True(y >= previous && y <= 0, $"frame {frame}: {y} after {previous}");
            previous = y;
        }
        Host.StepFrames(60, Frame);
        Assert.InRange(_content.anchoredPosition.Y, -0.05f, 0f);
    }

    [Fact]
    public void DraggingPastTheEdgeStretchesLessThanThePointerMovesAndClampedDoesNotStretchAtAll()
    {
        // Pull down by 100: the content is already at its top, so all of it is over-stretch.
        Drag(Centre, Centre - new Vector2(0, 100), 4);
        // For a full pull of 100 the formula gives 100 * 0.55 / 200 = 0.275, then (1 - 1 / 1.275)
        // * 200, about 43. The drag threshold takes off part of the pull, so only the bounds are
        // checked.
        float elastic = _content.anchoredPosition.Y;
        // The rubber band: (1 - 1 / (100 * 0.55 / 200 + 1)) * 200.
        Assert.True(elastic < 0 && elastic > -100, $"stretched to {elastic}");

        // Two seconds let the stretched content spring back, so the clamped drag starts from the
        // edge.
        Host.StepFrames(120, Frame);
        _scroll.movementType = MovementType.Clamped;
        Drag(Centre, Centre - new Vector2(0, 100), 4);
        Assert.Equal(0f, _content.anchoredPosition.Y, 3);
        Drag(Centre, Centre + new Vector2(0, 100), 4);
        // The drag takes hold once past the threshold, at the first step (25 up); inertia adds a little.
        Assert.True(_content.anchoredPosition.Y > 75, $"moved to {_content.anchoredPosition.Y}");
        // 800 is the whole travel: 1000 of content less 200 of viewport.
        Assert.True(_content.anchoredPosition.Y <= 800);
    }

    [Fact]
    public void ADragMovesTheContentWithThePointerAndReportsTheNormalisedPosition()
    {
        _scroll.inertia = false;
        var seen = new List<Vector2>();
        _scroll.onValueChanged.AddListener(seen.Add);
        // Five steps of (-8, 40). The first one passes the threshold and is not applied, leaving
        // four: -32 across and about 160 up.
        Drag(Centre, Centre + new Vector2(-40, 200), 5);
        Host.Step();
        // The drag starts after the 10-pixel threshold, measured from where it was recognised.
        Assert.Equal(-40 + 8, _content.anchoredPosition.X, 1);
        Assert.True(_content.anchoredPosition.Y > 150);
        Assert.NotEmpty(seen);
        // Inertia is off, so nothing moves after the release and the last report must equal the
        // current position.
        Assert.Equal(_scroll.normalizedPosition, seen[^1]);
    }

    [Fact]
    public void TheWheelScrollsByTheSensitivityAndUpShowsWhatIsAbove()
    {
        _scroll.scrollSensitivity = 30;
        _scroll.inertia = false;
        // The pointer has to be over the viewport for the wheel to reach this scroll rect.
        Host.Input.MousePosition = Centre;
        // Two notches down at 30 each move the content up by 60; the single notch up that follows
        // takes it back to 30.
        Host.Input.Scroll = new Vector2(0, -2);
        Host.Step();
        Assert.Equal(60, _content.anchoredPosition.Y, 3);
        Host.Input.Scroll = new Vector2(0, 1);
        Host.Step();
        Assert.Equal(30, _content.anchoredPosition.Y, 3);
    }

    [Fact]
    public void StopMovementDropsTheSpeed()
    {
        _scroll.velocity = new Vector2(100, 100);
        _scroll.StopMovement();
        Assert.Equal(Vector2.Zero, _scroll.velocity);
    }

    [Fact]
    public void AVerticalScrollbarFollowsTheContentAndMovesIt()
    {
        var track = UiScene.Add<Image>(CanvasRect, "Bar", new Vector2(120, 0), new Vector2(20, 200));
        var handle = Stretched(track.Transform, "Handle");
        var bar = track.Node.AddComponent<Scrollbar>();
        bar.handleRect = handle;
        bar.direction = SlideDirection.BottomToTop;
        _scroll.verticalScrollbar = bar;
        Host.Step();
        // The handle's size is the visible share of the content, 200 / 1000.
        Assert.Equal(0.2f, bar.size, 3);
        Assert.Equal(1f, bar.value, 3);
        _scroll.verticalNormalizedPosition = 0.5f;
        Host.Step();
        Assert.Equal(0.5f, bar.value, 3);
        // In this direction the content follows during the assignment, with no frame in between: 0
        // is the bottom, at 800.
        bar.value = 0;
        Assert.Equal(800, _content.anchoredPosition.Y, 2);
    }

    [Fact]
    public void ACrossAxisDragOnANestedStripIsHandedToTheEnclosingScrollRect()
    {
        _scroll.horizontal = false;
        _scroll.inertia = false;
        var strip = UiScene.Add<Image>(_content, "Strip", Vector2.Zero, new Vector2(200, 60));
        strip.rectTransform.SetGeometry(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0.5f, 0.5f), new Vector2(200, 60));
        // The strip's pivot is its centre, so this puts it in the middle of the viewport, where
        // the drags can reach it.
        strip.rectTransform.anchoredPosition = new Vector2(100, -100);
        var inner = strip.Node.AddComponent<ScrollRect>();
        inner.vertical = false;
        inner.passCrossAxisDragsToParent = true;
        var innerContent = Stretched(strip.Transform, "Strip Content");
        // Added to the stretched width, 400 makes the inner content 600 wide in a strip of 200, so
        // it has room to scroll sideways.
        innerContent.sizeDelta = new Vector2(400, 0);
        inner.content = innerContent;
        Host.Step();
        var stripCentre = RectTransformUtility.WorldToScreenPoint(null, strip.Transform.Position);

        // An upward drag runs across the inner view's only axis, so the outer content must take
        // it. Of the four steps of 20 the first is spent on the threshold, leaving about 60.
        Drag(stripCentre, stripCentre + new Vector2(0, 80), 4);
        Assert.True(_content.anchoredPosition.Y > 50, $"outer moved {_content.anchoredPosition.Y}");
        Assert.Equal(0, innerContent.anchoredPosition.X, 3);

        float outerBefore = _content.anchoredPosition.Y;
        // The first drag moved the strip along with the outer content, so its place on the screen
        // is worked out again.
        stripCentre = RectTransformUtility.WorldToScreenPoint(null, strip.Transform.Position);
        // Along its own axis the strip keeps the drag, and the outer content must stay where it
        // was.
        Drag(stripCentre, stripCentre + new Vector2(-80, 0), 4);
        Assert.True(innerContent.anchoredPosition.X < -50, $"inner moved {innerContent.anchoredPosition.X}");
        Assert.Equal(outerBefore, _content.anchoredPosition.Y, 3);
    }
}

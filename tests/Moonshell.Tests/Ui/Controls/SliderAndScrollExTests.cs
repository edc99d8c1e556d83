/*
 * Drives the extended slider and scroll area with simulated mouse drags and checks which drag
 * events they raise, how often and when. Each test builds its control under the fixture's canvas,
 * adds listeners that record into local variables, and steps one frame before it touches the
 * mouse. The expected values follow from the geometry, so changing a size or a drag distance
 * changes them too.
 */
using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Ui;
using Moonshell.Ui.Controls;

namespace Moonshell.Tests.Ui.Controls;

public sealed class SliderAndScrollExTests : InputControlsFixture
{
    /// <summary>A 200-wide horizontal track at the centre with a 20 × 20 handle, value 0–1.</summary>
    private SliderEx MakeSlider()
    {
        var slider = Add<Image>(CanvasRect, "slider", Vector2.Zero, new Vector2(200, 20)).Node.AddComponent<SliderEx>();
        var area = Rect(slider.Transform, "handle area", Vector2.Zero, Vector2.Zero);
        // Stretches the area over the whole track with no margin, so the handle travels the full
        // 200 units and value = (x + 100) / 200 for a pointer x measured from the centre.
        area.SetGeometry(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero);
        var handle = Add<Image>(area, "handle", Vector2.Zero, new Vector2(20, 20));
        slider.handleRect = handle.rectTransform;
        return slider;
    }

    [Fact]
    public void The_slider_reports_its_value_once_when_a_drag_ends()
    {
        var slider = MakeSlider();
        var reported = new List<float>();
        slider.onDragEnd.AddListener(reported.Add);
        Step();

        // The press is at the track's left end, value 0, and the last move is to x = 50, so the
        // single report is (50 + 100) / 200 = 0.75. The empty list halfway shows that moves alone
        // report nothing.
        Press(Centre + new Vector2(-100, 0));
        MoveTo(Centre + new Vector2(-50, 0));
        MoveTo(Centre + new Vector2(0, 0));
        Assert.Empty(reported);
        MoveTo(Centre + new Vector2(50, 0));
        Release();

        Assert.Equal([0.75f], reported.Select(v => MathF.Round(v, 3)));
    }

    [Fact]
    public void A_press_without_a_drag_reports_no_drag_end()
    {
        var slider = MakeSlider();
        var reported = 0;
        slider.onDragEnd.AddListener(_ => reported++);
        Step();

        // The click still moves the value to 0.75; only the drag-end event stays silent, because
        // the pointer never moved while pressed.
        Click(Centre + new Vector2(50, 0));

        Assert.Equal(0, reported);
        Assert.Equal(0.75f, slider.value, 3);
    }

    [Fact]
    public void The_scroll_area_reports_start_steps_and_end_after_moving_its_content()
    {
        var view = Add<Image>(CanvasRect, "view", Vector2.Zero, new Vector2(200, 200));
        view.Node.AddComponent<RectMask2D>();
        var scroll = view.Node.AddComponent<ScrollRectEx>();
        scroll.horizontal = false;
        // Without inertia the content stays put on release, so no motion follows the last recorded
        // position.
        scroll.inertia = false;
        var content = Rect(view.Transform, "content", Vector2.Zero, new Vector2(200, 1000));
        // Pinned to the view's top-left corner, so anchoredPosition.Y starts at 0 and grows as the
        // content is pulled up.
        content.SetGeometry(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(200, 1000));
        content.anchoredPosition = Vector2.Zero;
        scroll.content = content;
        var seen = new List<string>();
        scroll.onDragStart.AddListener(() => seen.Add($"start {content.anchoredPosition.Y}"));
        scroll.onDragIn.AddListener(() => seen.Add($"drag {content.anchoredPosition.Y}"));
        scroll.onDragEnd.AddListener(() => seen.Add("end"));
        Step();

        // The pointer moves 30 per frame. The first move starts the drag and leaves the content at
        // 0; the next two bring it to 30 and 60, and each listener call sees the position already
        // updated.
        Drag(Centre, Centre + new Vector2(0, 90), 3);

        // The drag begins where the pointer passed the threshold, so the content follows from there.
        Assert.Equal(["start 0", "drag 0", "drag 30", "drag 60", "end"], seen);
    }
}

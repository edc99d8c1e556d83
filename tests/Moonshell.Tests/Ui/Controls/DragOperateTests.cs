/*
 * Checks how a drag arbiter decides whether a drag belongs to an item or to the scrolling list
 * around it. The constructor builds the list, its content and one item, and lets both the scroll
 * area and the item write their callbacks to _seen, so a test can read the handover from one
 * combined sequence. DragBy simulates a press, a number of equal moves and a release starting on
 * the item. The list hears the start of the gesture first, and the arbiter then lets it scroll or
 * takes over the moves, depending on dragdir and the self lock.
 */
using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Ui;
using Moonshell.Ui.Controls;

namespace Moonshell.Tests.Ui.Controls;

/// <summary>An item with a drag arbiter inside a 300 × 300 list that scrolls both ways over a 1000 × 1000 content.</summary>
public sealed class DragOperateTests : InputControlsFixture
{
    private readonly List<string> _seen = new();
    private readonly ScrollRectEx _scroll;
    private readonly RectTransform _content;
    private readonly DragOperate _item;

    public DragOperateTests()
    {
        var view = Add<Image>(CanvasRect, "list", Vector2.Zero, new Vector2(300, 300));
        _scroll = view.Node.AddComponent<ScrollRectEx>();
        // Without inertia, and without limits on movement, the content shifts exactly as far as
        // the drag tells it to, so a test can compare positions with no tolerance.
        _scroll.inertia = false;
        _scroll.movementType = MovementType.Unrestricted;
        _content = Rect(view.Transform, "content", Vector2.Zero, new Vector2(1000, 1000));
        // Content and item are anchored and pivoted at the top left, so a position of zero lines
        // up the corners and downward offsets are negative.
        _content.SetGeometry(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(1000, 1000));
        _content.anchoredPosition = Vector2.Zero;
        _scroll.content = _content;
        _scroll.onDragStart.AddListener(() => _seen.Add("scroll start"));
        _scroll.onDragIn.AddListener(() => _seen.Add("scroll drag"));
        _scroll.onDragEnd.AddListener(() => _seen.Add("scroll end"));

        var item = Add<Image>(_content, "item", Vector2.Zero, new Vector2(200, 200));
        item.rectTransform.SetGeometry(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(200, 200));
        item.rectTransform.anchoredPosition = new Vector2(50, -50);
        _item = item.Node.AddComponent<DragOperate>();
        // The arbiter needs to know which scroll area it competes with. The three callbacks below
        // only log, so the order in _seen is the order of the calls.
        _item.rootScroll = _scroll;
        _item.starttouch = () => _seen.Add("item start");
        _item.movetouch = () => _seen.Add("item move");
        _item.endtouch = () => _seen.Add("item end");
        Step();
    }

    /// <summary>
    /// The list is centred at (640, 360), so its top left corner is (490, 510). Adding 150 right
    /// and 150 down gives (640, 360), the middle of an item that starts 50 in from that corner and
    /// is 200 wide.
    /// </summary>
    private static readonly Vector2 OnItem = new(640 - 150 + 150, 360 + 150 - 150);

    /// <summary>Presses on the item, moves by <paramref name="step"/> a frame for <paramref name="steps"/> frames, releases.</summary>
    private void DragBy(Vector2 step, int steps) => Drag(OnItem, OnItem + step * steps, steps);

    [Fact]
    public void Direction_right_takes_the_drag_once_the_finger_is_16_right_of_where_the_drag_began()
    {
        _item.dragdir = 1;

        // The drag begins at 10 (the threshold); 20 more makes 30, the first step 16 or more beyond it.
        DragBy(new Vector2(10, 0), 5);

        // The moves end at 10, 20, 30, 40 and 50. The first two scroll the list, the third reports
        // only the item's start, and the last two are item moves. On release the list ends before
        // the item does.
        Assert.Equal(["scroll start", "scroll drag", "scroll drag", "item start", "item move", "item move", "scroll end", "item end"], _seen);
        Assert.False(_item.beffect);
    }

    [Theory]
    [InlineData(-10f, 0f)]
    [InlineData(0f, 10f)]
    [InlineData(0f, -10f)]
    public void Direction_right_leaves_leftward_and_vertical_drags_to_the_list(float dx, float dy)
    {
        _item.dragdir = 1;

        DragBy(new Vector2(dx, dy), 5);

        Assert.DoesNotContain("item start", _seen);
        Assert.Equal(5, _seen.Count(s => s == "scroll drag"));
        // Five moves shift the content by four steps, because the first only reaches the threshold
        // where the drag begins and later movement is measured from there.
        Assert.Equal(new Vector2(dx * 4, dy * 4), _content.anchoredPosition);
    }

    /// <summary>
    /// Direction 0 takes leftward drags, 2 upward and 3 downward. With direction 1 for rightward,
    /// covered above, each gesture yields one start and one end.
    /// </summary>
    [Theory]
    [InlineData(0, -10f, 0f)]
    [InlineData(2, 0f, 10f)]
    [InlineData(3, 0f, -10f)]
    public void Each_direction_takes_its_own_drags(int dir, float dx, float dy)
    {
        _item.dragdir = dir;

        DragBy(new Vector2(dx, dy), 5);

        Assert.Equal(1, _seen.Count(s => s == "item start"));
        Assert.Equal(1, _seen.Count(s => s == "item end"));
    }

    [Fact]
    public void An_unknown_direction_takes_the_first_step()
    {
        // The direction is left at its default here, which matches none of the four. The item
        // takes over on the first move, so the content never scrolls.
        DragBy(new Vector2(0, 10), 3);

        Assert.Equal(["scroll start", "item start", "item move", "item move", "scroll end", "item end"], _seen);
        Assert.Equal(Vector2.Zero, _content.anchoredPosition);
    }

    [Fact]
    public void A_self_lock_gives_the_whole_drag_to_the_list()
    {
        // With -1 the item would otherwise claim the first move, so the list getting all three
        // moves is due to the lock alone.
        _item.dragdir = -1;
        _item.SetSelfLock(true);

        DragBy(new Vector2(0, 10), 3);

        Assert.DoesNotContain("item start", _seen);
        Assert.Equal(3, _seen.Count(s => s == "scroll drag"));
    }

    [Fact]
    public void Drag_over_ends_the_taken_gesture_at_once_and_only_once()
    {
        Press(OnItem);
        // The first move starts the drag and the second goes on with it, so the gesture is in the
        // item's hands before it is cut short.
        MoveTo(OnItem + new Vector2(0, 20));
        MoveTo(OnItem + new Vector2(0, 30));
        Assert.True(_item.beffect);

        _item.DragOver();
        _item.DragOver();
        Assert.Equal(1, _seen.Count(s => s == "item end"));
        // The real release arrives after the gesture was already ended in code. It must not report
        // a second end.
        Release();
        Assert.Equal(1, _seen.Count(s => s == "item end"));
    }

    [Fact]
    public void Destroying_the_item_drops_its_callbacks()
    {
        // Only the component is destroyed, not its node. The managed object can still be read
        // afterwards, which is how the cleared callbacks are checked.
        EngineObject.DestroyImmediate(_item);

        Assert.Null(_item.starttouch);
        Assert.Null(_item.movetouch);
        Assert.Null(_item.endtouch);
    }
}

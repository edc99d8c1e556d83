/*
 * Drives a TouchPump by hand, one call for each frame, with the list of fingers that are down in
 * that frame. OneFinger returns one state for the whole gesture, while MoreFinger updates a list
 * of four records, one for each tracked finger. The function given to the constructor answers
 * whether a touch is on the UI, and the tests change its answer midway to see when it is asked.
 * The order of calls matters throughout, because each state follows from the one before.
 */
using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Script;

namespace Moonshell.Tests.Script;

public sealed class TouchPumpTests
{
    /// <summary>
    /// The phase is Moved for every touch, so a begin or an end shows only as a finger appearing in
    /// the list or missing from it.
    /// </summary>
    private static Touch T(int finger, float x = 10.7f, float y = 20.2f) => new(finger, new Vector2(x, y), Vector2.Zero, TouchPhase.Moved);

    private static int[] States(TouchPump p) => p.m_recordList.Select(r => r.state).ToArray();

    [Fact]
    public void One_finger_gesture_that_begins_on_ui_reports_11_12_13_then_0()
    {
        var onUi = true;
        var pump = new TouchPump(_ => onUi);
        var seen = new List<int>
        {
            pump.OneFinger([T(0)]),
        };
        onUi = false; // moving off the button does not change the gesture's kind
        seen.Add(pump.OneFinger([T(0)]));
        seen.Add(pump.OneFinger([]));
        seen.Add(pump.OneFinger([]));
        Assert.Equal([11, 12, 13, 0], seen);
    }

    [Fact]
    public void The_gesture_is_held_while_any_finger_stays()
    {
        var pump = new TouchPump(_ => false);
        Assert.Equal(1, pump.OneFinger([T(0)]));
        Assert.Equal(2, pump.OneFinger([T(0), T(1)]));
        Assert.Equal(2, pump.OneFinger([T(1)])); // first finger lifted
        Assert.Equal(3, pump.OneFinger([]));
    }

    [Fact]
    public void A_finger_reports_1_2_3_then_its_record_is_freed()
    {
        var pump = new TouchPump(_ => false);
        pump.MoreFinger([T(7, 3.9f, 4.99f)]);
        // Coordinates are cut to whole numbers, not rounded: 3.9 becomes 3 and 4.99 becomes 4.
        Assert.Equal((7, 1, 3, 4), (pump.m_recordList[0].finger, pump.m_recordList[0].state, pump.m_recordList[0].touchx, pump.m_recordList[0].touchy));
        pump.MoreFinger([T(7)]);
        Assert.Equal(2, pump.m_recordList[0].state);
        pump.MoreFinger([]);
        Assert.Equal(3, pump.m_recordList[0].state);
        // An ended record keeps its finger for one call, so that state 3 can be read; the next
        // call frees it, with -1 as the finger.
        pump.MoreFinger([]);
        Assert.Equal((-1, 0), (pump.m_recordList[0].finger, pump.m_recordList[0].state));
    }

    [Fact]
    public void Two_fingers_first_lifted_ends_only_its_record()
    {
        var pump = new TouchPump(_ => false);
        pump.MoreFinger([T(0), T(1)]);
        pump.MoreFinger([T(0), T(1)]);
        pump.MoreFinger([T(1)]);
        // Records keep their places: finger 1 stays in the second one when the first ends.
        Assert.Equal([3, 2, 0, 0], States(pump));
        pump.MoreFinger([T(1)]);
        Assert.Equal([0, 2, 0, 0], States(pump));
    }

    [Fact]
    public void A_fifth_finger_waits_until_a_record_has_passed_through_3_and_0()
    {
        var pump = new TouchPump(_ => false);
        pump.MoreFinger([T(0), T(1), T(2), T(3), T(4)]);
        // All four records are taken in list order, so finger 4 gets none yet.
        Assert.Equal([0, 1, 2, 3], pump.m_recordList.Select(r => r.finger));
        pump.MoreFinger([T(0), T(1), T(2), T(3), T(4)]);
        pump.MoreFinger([T(1), T(2), T(3), T(4)]); // finger 0 lifted: its record ends (3)
        Assert.Equal([3, 2, 2, 2], States(pump));
        pump.MoreFinger([T(1), T(2), T(3), T(4)]); // freed first, then taken by finger 4
        Assert.Equal(4, pump.m_recordList[0].finger);
        Assert.Equal(1, pump.m_recordList[0].state);
    }

    [Fact]
    public void A_finger_id_back_right_after_its_end_gets_a_fresh_record()
    {
        var isUi = true;
        var pump = new TouchPump(_ => isUi);
        pump.MoreFinger([T(5)]);
        Assert.True(pump.m_recordList[0].isui);
        pump.MoreFinger([]);
        // A finger seen in a single call needs two empty calls to reach 3, unlike one seen twice,
        // which needs one.
        pump.MoreFinger([]);
        Assert.Equal(3, pump.m_recordList[0].state);
        isUi = false;
        // This one call frees the ended record and takes it again for the same id, so the UI
        // question is asked anew and now gets false.
        pump.MoreFinger([T(5)]);
        Assert.Equal((5, 1, false), (pump.m_recordList[0].finger, pump.m_recordList[0].state, pump.m_recordList[0].isui));
    }
}

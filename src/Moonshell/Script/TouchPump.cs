using System.Numerics;
using Moonshell.Engine.Core;

namespace Moonshell.Script;

/// <summary>
/// Condenses the frame's touches into the two feeds scripts receive: the one-finger gesture state
/// (0, 1/2/3 or 11/12/13) and up to four tracked finger records. Records are reused every frame, so
/// the pump allocates nothing per frame.
/// </summary>
public sealed class TouchPump
{
    public const int MAX_FINGER = 4;

    private readonly Func<Vector2, bool> _isTouchUi;
    private Touch[] _realList = new Touch[8];
    private int _realCount;

    /// <param name="isTouchUi">Whether a UI element lies under a screen position.</param>
    public TouchPump(Func<Vector2, bool> isTouchUi)
    {
        _isTouchUi = isTouchUi;
        for (var i = 0; i < MAX_FINGER; i++) m_recordList[i] = new TouchRecord();
    }

    /// <summary>0 when no gesture is under way, otherwise 1 or 11.</summary>
    public int _lastState { get; private set; }

    /// <summary>The one-finger value reported this frame.</summary>
    public int _curState { get; private set; }

    public TouchRecord[] m_recordList { get; } = new TouchRecord[MAX_FINGER];

    /// <summary>This frame's touches from the engine, in the platform's order (<c>m_realList</c>).</summary>
    public ReadOnlySpan<Touch> CurrentTouches()
    {
        _realCount = Input.TouchCount;
        if (_realList.Length < _realCount) _realList = new Touch[_realCount * 2];
        for (var i = 0; i < _realCount; i++) _realList[i] = Input.GetTouch(i);
        return _realList.AsSpan(0, _realCount);
    }

    /// <summary>Advances the one-finger gesture by one frame and returns the state to report.</summary>
    public int OneFinger(ReadOnlySpan<Touch> touches)
    {
        _curState = 0;
        var touching = touches.Length > 0;
        if (_lastState != 0)
        {
            if (touching) _curState = _lastState + 1;
            else
            {
                _curState = _lastState + 2;
                _lastState = 0;
            }
        }
        else if (touching)
        {
            _lastState = _curState = _isTouchUi(touches[0].Position) ? 11 : 1;
        }
        return _curState;
    }

    /// <summary>Advances the finger records by one frame.</summary>
    public void MoreFinger(ReadOnlySpan<Touch> touches)
    {
        foreach (var r in m_recordList)
            if (r.state >= 3) r.Reset();
        foreach (var r in m_recordList) r.beffect = false;

        foreach (var touch in touches)
        {
            TouchRecord? match = null, free = null;
            foreach (var r in m_recordList)
            {
                // The first free record is the candidate and is not compared by finger id.
                if (r.state == 0 && free is null)
                {
                    free = r;
                    continue;
                }
                if (r.finger == touch.FingerId)
                {
                    match = r;
                    break;
                }
            }
            TouchRecord? taken;
            if (match is not null)
            {
                match.state = 2;
                taken = match;
            }
            else if (free is not null)
            {
                free.finger = touch.FingerId;
                free.state = 1;
                free.isui = _isTouchUi(touch.Position);
                taken = free;
            }
            else continue;
            taken.touchx = (int)touch.Position.X;
            taken.touchy = (int)touch.Position.Y;
            taken.beffect = true;
        }

        foreach (var r in m_recordList)
            if (!r.beffect && r.state >= 1) r.state += 1;
    }
}

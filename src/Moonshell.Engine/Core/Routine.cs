/*
 * Drives an iterator, and iterators nested in it, from one wait to the next. RoutineScheduler
 * calls Step once at the start, then again when ReadyInUpdatePass allows it or, for end-of-frame
 * waits, in its own later pass. Step records each wait through SetWait, and Stop ends the routine
 * for good.
 */
using System.Collections;

namespace Moonshell.Engine.Core;

/// <summary>A running iterator started on a behaviour; the engine resumes it when its wait is over.</summary>
public sealed class Routine : YieldInstruction
{
    /// <summary>
    /// The innermost iterator is on top; the ones below wait for it to finish.
    /// </summary>
    private readonly Stack<IEnumerator> _frames = new(2);
    internal object? Waiting;
    internal int WaitFrame;
    internal double WaitTarget;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        _frames.Push(body);
    }

    public Behaviour Owner { get; }

    public bool IsRunning { get; private set; } = true;

    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        _frames.Clear();
        Waiting = null;
        Owner.ForgetRoutine(this);
    }

    /// <summary>Whether the routine's wait is over in the routine pass of this frame.</summary>
    internal bool ReadyInUpdatePass()
    {
        // A wait lasts at least one frame: yielded in frame 10, it can end in frame 11 at the
        // earliest.
        if (Time.FrameCount <= WaitFrame) return false;
        switch (Waiting)
        {
            case null: return true;
            // The small tolerance keeps rounding in summed frame times from costing an extra
            // frame.
            case WaitSeconds: return Time.GameTimeExact >= WaitTarget - 1e-7;
            case WaitRealSeconds: return Time.UnscaledTimeExact >= WaitTarget - 1e-7;
            case WaitUntil u: return u.Condition();
            case AsyncOperation op: return op.IsDone;
            case Routine r: return !r.IsRunning;
            default: return true;
        }
    }

    /// <summary>Runs the routine up to its next wait. Returns false once it has finished.</summary>
    internal bool Step()
    {
        while (IsRunning && _frames.Count > 0)
        {
            var top = _frames.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Error($"Routine on '{Owner.Name}' ({Owner.GetType().Name}) failed: {e}");
                Stop();
                return false;
            }
            // The body may have stopped its own routine, which empties the stack, so it must not
            // be popped.
            if (!IsRunning) return false;
            if (!moved)
            {
                // The outer iterator resumes within the same step, without losing a frame.
                _frames.Pop();
                continue;
            }
            var yielded = top.Current;
            if (yielded is IEnumerator nested)
            {
                _frames.Push(nested);
                continue;
            }
            SetWait(yielded);
            return true;
        }
        // Marks the routine finished, which releases routines waiting on it.
        if (IsRunning) Stop();
        return false;
    }

    private void SetWait(object? yielded)
    {
        Waiting = yielded;
        WaitFrame = Time.FrameCount;
        WaitTarget = yielded switch
        {
            WaitSeconds s => Time.GameTimeExact + s.Seconds,
            WaitRealSeconds r => Time.UnscaledTimeExact + r.Seconds,
            _ => 0,
        };
    }
}

using Moonshell.Engine.Core;

namespace Moonshell.Engine.Tweening;

/// <summary>
/// What value tweens and sequences share: timing (delay, duration, loops), ease, options, callbacks
/// and the play state. Instances are pooled and reused: a reference kept after the tween was killed
/// may point at a later tween, so keep a <see cref="TweenHandle{T}"/> (or compare <see cref="Version"/>)
/// instead of a bare reference when the tween can end without you.
/// </summary>
/// <remarks>
/// A tween's own time runs from 0 to <see cref="Duration"/> × loops (its delay comes first and is not part
/// of it). A root tween is advanced by the engine once per frame; a tween placed in a sequence is driven
/// by that sequence, and the play controls (play, pause, restart, rewind, complete, go to) act on root
/// tweens only. Callbacks run while a tween's own time moves forward.
/// </remarks>
public abstract class Tween
{
    // Float sums of frame times land a hair short of exact ends; closer than this counts as there.
    private const double EndTolerance = 1e-5;

    // Options.
    internal float duration;
    internal float delay;
    internal int loops = 1;
    internal LoopType loopType;
    internal Ease easeType;
    internal float overshootOrAmplitude = EaseCurves.DefaultOvershootOrAmplitude;
    internal float period = EaseCurves.DefaultPeriod;
    internal bool isRelative;
    internal bool autoKill = true;
    internal UpdateType updateType;
    internal object? id;
    internal object? target;
    private EngineObject? engineTarget; // the target when it is an engine object, checked every frame
    internal Action? onStart, onUpdate, onStepComplete, onComplete, onKill;

    // State.
    internal Sequence? parent;
    internal bool isActive;
    internal bool isPooled;
    internal bool isPlaying;
    internal bool isComplete;
    internal bool hasEntered;   // the current pass has rendered its start
    internal bool startupDone;  // start values read
    internal bool startFired;
    internal double time;
    internal double elapsedDelay;
    internal int completedLoops;
    internal int version;

    private protected Tween() { }

    /// <summary>Changes every time this instance is killed, so a remembered version tells a stale reference apart.</summary>
    public int Version => version;

    /// <summary>True from creation until the tween is killed (a completed tween without auto-kill stays active).</summary>
    public bool IsActive => isActive;

    /// <summary>True while the tween is active, not paused and not complete.</summary>
    public bool IsPlaying => isActive && isPlaying && !isComplete;

    public bool IsComplete => isComplete;

    /// <summary>True once the tween has begun playing (after its delay); a sequence takes no more content from then on.</summary>
    public bool HasStarted => startupDone;

    /// <summary>True once the tween sits inside a sequence.</summary>
    public bool IsNested => parent != null;

    public Ease Ease => easeType;
    public float Delay => delay;
    public float ElapsedDelay => (float)elapsedDelay;
    public int Loops => loops;
    public LoopType LoopType => loopType;
    public int CompletedLoops => completedLoops;
    public bool IsRelative => isRelative;
    public bool AutoKill => autoKill;
    public UpdateType UpdateType => updateType;
    public object? Id => id;
    public object? Target => target;

    /// <summary>Length of one loop, or of all loops (infinity for endless ones).</summary>
    public float Duration(bool includeLoops = true) => includeLoops ? (float)TotalDuration : duration;

    /// <summary>Time played, excluding the delay; without loops, the position within the current loop.</summary>
    public float Elapsed(bool includeLoops = true) => (float)(includeLoops ? time : LocalTime());

    /// <summary>Elapsed time as a fraction 0–1 of the whole tween or of the current loop.</summary>
    public float ElapsedPercentage(bool includeLoops = true)
    {
        if (includeLoops)
        {
            double total = TotalDuration;
            if (double.IsPositiveInfinity(total)) return 0f;
            return total <= 0 ? (isComplete ? 1f : 0f) : (float)(time / total);
        }
        return duration <= 0 ? (isComplete ? 1f : 0f) : (float)(LocalTime() / duration);
    }

    internal double TotalDuration
        => loops < 0 ? (duration > 0 ? double.PositiveInfinity : 0) : (double)duration * loops;

    private double LocalTime()
    {
        if (duration <= 0) return 0;
        double local = time - (double)completedLoops * duration;
        return Math.Clamp(local, 0, duration);
    }

    // ---- Play controls ----

    /// <summary>Resumes a paused root tween.</summary>
    public void Play()
    {
        if (isActive && parent == null && !isComplete) isPlaying = true;
    }

    public void Pause()
    {
        if (isActive && parent == null) isPlaying = false;
    }

    public void TogglePause()
    {
        if (isPlaying) Pause(); else Play();
    }

    /// <summary>Goes back to the start (values included, without callbacks) and plays again.</summary>
    public void Restart(bool includeDelay = true)
    {
        if (!isActive || parent != null) return;
        Rewind(includeDelay);
        isPlaying = true;
    }

    /// <summary>Goes back to the start (values included, without callbacks) and pauses.</summary>
    public void Rewind(bool includeDelay = true)
    {
        if (!isActive || parent != null) return;
        int v = version;
        if (startupDone) MoveBackward(0);
        if (version != v) return;
        ResetPass();
        if (includeDelay) elapsedDelay = 0;
        isPlaying = false;
    }

    /// <summary>
    /// Jumps to <paramref name="position"/> seconds of the tween's own time (loops included), without callbacks.
    /// Reaching the end completes the tween silently.
    /// </summary>
    public void Goto(float position, bool andPlay = false)
    {
        if (!isActive || parent != null) return;
        int v = version;
        double to = Math.Clamp((double)position, 0, TotalDuration);
        elapsedDelay = delay;
        if (to >= time || !hasEntered) MoveForward(to, callbacks: false);
        else MoveBackward(to);
        if (version != v) return;
        isPlaying = andPlay && !isComplete;
        if (isComplete && autoKill) Kill();
    }

    /// <summary>
    /// Jumps to the end (the end of the current loop for endless tweens). With <paramref name="withCallbacks"/>
    /// false no callback runs on the way except <c>OnKill</c> when the tween is auto-killed. A tween inside a
    /// sequence jumps to its end and drops out of the sequence, which plays on without it.
    /// </summary>
    public void Complete(bool withCallbacks = true)
    {
        if (!isActive || isComplete) return;
        int v = version;
        if (parent != null)
        {
            MoveForward(TotalDuration, withCallbacks);
            if (version == v) KillCore();
            return;
        }
        int savedLoops = loops;
        // An endless tween completes by finishing the loop it is in.
        if (loops < 0) loops = Math.Max(1, completedLoops + 1);
        elapsedDelay = delay;
        MoveForward(TotalDuration, withCallbacks);
        if (version != v) return;
        loops = savedLoops;
        isPlaying = false;
        if (autoKill) Kill();
    }

    /// <summary>
    /// Stops the tween for good (<c>OnKill</c> runs). With <paramref name="complete"/> it first jumps to its end
    /// with callbacks. A killed tween inside a running sequence is skipped from then on.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (!isActive) return;
        if (complete && parent != null)
        {
            Complete();
            return;
        }
        if (complete && !isComplete)
        {
            int v = version;
            bool saved = autoKill;
            autoKill = false;
            Complete();
            if (version != v) return;
            autoKill = saved;
        }
        KillCore();
    }

    internal void KillCore()
    {
        if (!isActive) return;
        isActive = false;
        isPlaying = false;
        version++;
        TweenEngine.MarkForCompaction();
        KillChildren();
        TweenEngine.Invoke(onKill);
    }

    // ---- Time stepping (internal) ----

    /// <summary>One engine frame for a root tween.</summary>
    internal void AdvanceRoot(double dt)
    {
        if (dt < 0) dt = 0;
        if (elapsedDelay < delay)
        {
            elapsedDelay += dt;
            if (elapsedDelay < delay) return;
            dt = elapsedDelay - delay;
            elapsedDelay = delay;
        }
        int v = version;
        MoveForward(time + dt, callbacks: true);
        if (version != v || !isComplete) return;
        isPlaying = false;
        if (autoKill) KillCore();
    }

    /// <summary>Moves the own time forward to <paramref name="to"/>, crossing loop ends one by one.</summary>
    internal void MoveForward(double to, bool callbacks)
    {
        if (!isActive) return;
        if (IsTargetGone) { KillCore(); return; }
        int v = version;
        bool moved = false;

        if (!hasEntered)
        {
            if (!startupDone)
            {
                startupDone = true;
                Startup();
                if (version != v) return;
            }
            hasEntered = true;
            if (callbacks && !startFired)
            {
                startFired = true;
                TweenEngine.Invoke(onStart);
                if (version != v) return;
            }
            Render(0f, entering: true, callbacks);
            if (version != v) return;
            moved = true;
        }

        if (!isComplete && duration <= 0)
        {
            // Nothing to wait for: the single loop ends as soon as it starts.
            time = 0;
            Render(1f, entering: false, callbacks);
            if (version != v) return;
            completedLoops = 1;
            isComplete = true;
            moved = true;
            if (callbacks)
            {
                TweenEngine.Invoke(onStepComplete);
                if (version != v) return;
            }
        }

        double total = TotalDuration;
        if (to > total) to = total;
        while (!isComplete && to > time)
        {
            moved = true;
            int loop = completedLoops;
            double loopStart = (double)loop * duration;
            double loopEnd = loopStart + duration;
            bool reachesEnd = to >= loopEnd - Math.Min(EndTolerance, duration * 0.001);
            time = reachesEnd ? loopEnd : to;
            Render(LoopFraction(loop, reachesEnd ? 1.0 : (time - loopStart) / duration), entering: false, callbacks);
            if (version != v) return;
            if (!reachesEnd) break;

            completedLoops = loop + 1;
            if (callbacks)
            {
                TweenEngine.Invoke(onStepComplete);
                if (version != v) return;
            }
            if (loops >= 0 && completedLoops >= loops)
            {
                isComplete = true;
                break;
            }
            if (loopType != LoopType.Yoyo)
            {
                // A restart loop plays its content again from the start values; an incremental one
                // from where the last loop left them.
                if (loopType == LoopType.Restart) Render(0f, entering: false, callbacks: false);
                else ContinueContent();
                if (version != v) return;
                Render(0f, entering: true, callbacks);
                if (version != v) return;
            }
        }

        if (!moved) return;
        if (callbacks)
        {
            TweenEngine.Invoke(onUpdate);
            if (version != v) return;
            if (isComplete) TweenEngine.Invoke(onComplete);
        }
    }

    /// <summary>Moves the own time back to <paramref name="to"/> without callbacks.</summary>
    internal void MoveBackward(double to)
    {
        if (!isActive) return;
        if (IsTargetGone) { KillCore(); return; }
        if (to < 0) to = 0;
        isComplete = false;
        int loop;
        double fraction;
        if (duration <= 0)
        {
            loop = 0;
            fraction = 0;
        }
        else
        {
            loop = (int)Math.Floor(to / duration);
            double local = to - (double)loop * duration;
            if (loop > 0 && local <= EndTolerance)
            {
                // Coming from above, a loop boundary is the end of the earlier loop.
                loop--;
                local = duration;
            }
            if (loops >= 0 && loop >= loops)
            {
                loop = loops - 1;
                local = duration;
            }
            fraction = local / duration;
        }
        time = to;
        completedLoops = loop;
        if (startupDone)
        {
            int v = version;
            Render(LoopFraction(loop, fraction), entering: false, callbacks: false);
            if (version != v) return;
        }
        if (to <= 0) hasEntered = false;
    }

    private float LoopFraction(int loop, double fraction)
    {
        float f = (float)Math.Clamp(fraction, 0, 1);
        return loopType == LoopType.Yoyo && (loop & 1) == 1 ? 1f - f : f;
    }

    /// <summary>Whole changes already made by this tween's own incremental loops.</summary>
    internal float IncrementalOffset()
    {
        if (loopType != LoopType.Incremental) return 0f;
        // The end of the last loop still belongs to that loop.
        return loops >= 0 && completedLoops >= loops ? loops - 1 : completedLoops;
    }

    internal void AssignTarget(object? value)
    {
        target = value;
        engineTarget = value as EngineObject;
    }

    /// <summary>True when the target is an engine object that has been destroyed.</summary>
    internal bool IsTargetGone => engineTarget is { IsDestroyed: true };

    internal bool IsRelativeInTree()
    {
        for (Tween? t = this; t != null; t = t.parent)
            if (t.isRelative) return true;
        return false;
    }

    /// <summary>Back to a fresh pass: the next forward move enters from the start again.</summary>
    internal void ResetPass()
    {
        time = 0;
        completedLoops = 0;
        isComplete = false;
        hasEntered = false;
        startFired = false;
        ResetChildPasses();
    }

    internal float EvaluateEase(float fraction)
        => EaseCurves.Evaluate(easeType == Ease.Unset ? TweenEngine.DefaultEase : easeType, fraction, overshootOrAmplitude, period);

    /// <summary>Reads start values; runs once, when the tween first plays.</summary>
    internal abstract void Startup();

    /// <summary>
    /// Shows the tween's content at <paramref name="fraction"/> (0–1) of a loop, after yoyo mirroring and before
    /// the ease. <paramref name="entering"/> marks the first render of a pass at its start.
    /// </summary>
    internal abstract void Render(float fraction, bool entering, bool callbacks);

    internal virtual void KillChildren() { }

    /// <summary>
    /// Readies the content for another incremental loop: a value tween keeps its own increments; a sequence
    /// lets each tween in it start again from the current value with the same change.
    /// </summary>
    internal virtual void ContinueContent() { }

    /// <summary>As a tween inside a sequence entering an incremental loop: replay the same change from wherever the value now is.</summary>
    internal virtual void ContinueFromCurrent()
    {
        time = 0;
        completedLoops = 0;
        isComplete = false;
        hasEntered = false;
    }

    internal virtual void ResetChildPasses() { }

    /// <summary>Hands tweens owned by this one back to their pools, before this one is reset.</summary>
    internal virtual void DespawnChildren() { }

    /// <summary>Puts the (already reset) instance back in its pool.</summary>
    internal abstract void ReturnToPool();

    /// <summary>Clears options, callbacks and state for reuse (the version is kept).</summary>
    internal virtual void ResetForReuse()
    {
        duration = 0;
        delay = 0;
        loops = 1;
        loopType = LoopType.Restart;
        easeType = Ease.Unset;
        overshootOrAmplitude = EaseCurves.DefaultOvershootOrAmplitude;
        period = EaseCurves.DefaultPeriod;
        isRelative = false;
        autoKill = true;
        updateType = UpdateType.Normal;
        id = null;
        AssignTarget(null);
        onStart = onUpdate = onStepComplete = onComplete = onKill = null;
        parent = null;
        isActive = false;
        isPlaying = false;
        isComplete = false;
        hasEntered = false;
        startupDone = false;
        startFired = false;
        time = 0;
        elapsedDelay = 0;
        completedLoops = 0;
    }
}

namespace Moonshell.Engine.Tweening;

/// <summary>
/// A timeline of tweens, nested sequences, intervals and callbacks. Its own options (delay, loops, ease,
/// update type) and callbacks apply to the whole timeline; its ease (linear unless set) bends the timeline's
/// clock, while the tweens in it keep their own eases. Marking a
/// sequence relative makes every tween in it take its end value as an offset from its start.
/// Content can be added only before the sequence starts playing.
/// </summary>
public sealed class Sequence : Tween
{
    private struct Entry
    {
        public Tween? Tween;
        public int TweenVersion;
        public Action? Callback;
        public double Start;
    }

    private readonly List<Entry> entries = new();
    private double lastInsertAt;
    private double placedEnd;  // end of intervals and callbacks
    private double playhead;   // eased position in seconds that the content was last shown at

    internal Sequence()
    {
        easeType = Ease.Linear;
    }

    /// <summary>Number of tweens and callbacks placed in the sequence.</summary>
    public int EntryCount => entries.Count;

    /// <summary>Places <paramref name="tween"/> after everything already in the sequence.</summary>
    public Sequence Append(Tween tween) => Place(duration, tween);

    /// <summary>Places <paramref name="tween"/> at the same time as the last tween appended, joined or inserted.</summary>
    public Sequence Join(Tween tween) => Place(lastInsertAt, tween);

    /// <summary>Places <paramref name="tween"/> at <paramref name="atPosition"/> seconds of the sequence.</summary>
    public Sequence Insert(float atPosition, Tween tween)
    {
        CheckPosition(atPosition);
        return Place(atPosition, tween);
    }

    /// <summary>Lengthens the sequence by <paramref name="interval"/> seconds of nothing.</summary>
    public Sequence AppendInterval(float interval)
    {
        CheckEditable();
        if (!(interval >= 0) || float.IsInfinity(interval))
            throw new ArgumentOutOfRangeException(nameof(interval), interval, "An interval must be a finite number of seconds, 0 or more.");
        lastInsertAt = duration;
        duration += interval;
        placedEnd = duration;
        parent?.Relayout();
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when the timeline reaches its current end.</summary>
    public Sequence AppendCallback(Action callback) => PlaceCallback(duration, callback);

    /// <summary>Calls <paramref name="callback"/> when the timeline reaches <paramref name="atPosition"/> seconds.</summary>
    public Sequence InsertCallback(float atPosition, Action callback)
    {
        CheckPosition(atPosition);
        return PlaceCallback(atPosition, callback);
    }

    private Sequence Place(double at, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        CheckEditable();
        if (!tween.isActive)
            throw new InvalidOperationException("A killed tween cannot be added to a sequence.");
        if (tween.parent != null)
            throw new InvalidOperationException("The tween is already in a sequence.");
        if (tween.hasEntered || tween.elapsedDelay > 0)
            throw new InvalidOperationException("A tween that has started playing cannot be added to a sequence.");
        if (tween.loops < 0 && tween.duration > 0)
            throw new InvalidOperationException("A tween with endless loops cannot be added to a sequence.");
        for (Tween? t = this; t != null; t = t.parent)
            if (ReferenceEquals(t, tween))
                throw new InvalidOperationException("A sequence cannot contain itself.");

        double start = at + tween.delay;
        tween.parent = this;
        TweenEngine.MarkForCompaction(); // its root slot goes
        tween.elapsedDelay = tween.delay; // its delay is spent as lead time on this timeline
        entries.Add(new Entry { Tween = tween, TweenVersion = tween.version, Start = start });
        lastInsertAt = at;
        duration = (float)Math.Max(duration, start + tween.TotalDuration);
        parent?.Relayout();
        return this;
    }

    private Sequence PlaceCallback(double at, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        CheckEditable();
        entries.Add(new Entry { Callback = callback, Start = at });
        lastInsertAt = at;
        placedEnd = Math.Max(placedEnd, at);
        if (at > duration) duration = (float)at;
        parent?.Relayout();
        return this;
    }

    /// <summary>Content in this sequence changed its length: the timeline ends where its content now ends.</summary>
    internal void Relayout()
    {
        if (startupDone) return;
        double end = placedEnd;
        for (int i = 0; i < entries.Count; i++)
        {
            Tween? child = entries[i].Tween;
            if (child != null) end = Math.Max(end, entries[i].Start + child.TotalDuration);
        }
        duration = (float)end;
        parent?.Relayout();
    }

    private void CheckEditable()
    {
        if (!isActive) throw new InvalidOperationException("The sequence has been killed.");
        if (startupDone) throw new InvalidOperationException("A sequence cannot be changed once it has started playing.");
    }

    private static void CheckPosition(float atPosition)
    {
        if (!(atPosition >= 0) || float.IsInfinity(atPosition))
            throw new ArgumentOutOfRangeException(nameof(atPosition), atPosition, "A position must be a finite number of seconds, 0 or more.");
    }

    internal override void Startup()
    {
        playhead = 0;
    }

    internal override void Render(float fraction, bool entering, bool callbacks)
    {
        double to = duration <= 0 ? 0 : Math.Clamp(duration * (double)EvaluateEase(fraction), 0, duration);
        double from = playhead;
        if (entering) SweepForward(to, to, inclusive: true, callbacks);
        else if (to > from) SweepForward(from, to, inclusive: false, callbacks);
        else if (to < from) SweepBackward(from, to, callbacks);
    }

    private void SweepForward(double from, double to, bool inclusive, bool callbacks)
    {
        int v = version;
        playhead = to;
        for (int i = 0; i < entries.Count; i++)
        {
            Entry e = entries[i];
            if (e.Callback != null)
            {
                if (callbacks && e.Start <= to && (inclusive ? e.Start >= from : e.Start > from))
                {
                    TweenEngine.Invoke(e.Callback);
                    if (version != v) return;
                }
                continue;
            }
            Tween child = e.Tween!;
            if (child.version != e.TweenVersion || !child.isActive) continue;
            double end = e.Start + child.TotalDuration;
            if (e.Start > to || (inclusive ? end < from : end <= from)) continue;
            child.MoveForward(Math.Clamp(to - e.Start, 0, child.TotalDuration), callbacks);
            if (version != v) return;
        }
    }

    private void SweepBackward(double from, double to, bool callbacks)
    {
        int v = version;
        playhead = to;
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            Entry e = entries[i];
            if (e.Callback != null)
            {
                // Yoyo loops play the timeline backwards; its callbacks still mark those moments.
                if (callbacks && e.Start >= to && e.Start < from)
                {
                    TweenEngine.Invoke(e.Callback);
                    if (version != v) return;
                }
                continue;
            }
            Tween child = e.Tween!;
            if (child.version != e.TweenVersion || !child.isActive) continue;
            double end = e.Start + child.TotalDuration;
            if (to >= end || from < e.Start) continue;
            child.MoveBackward(Math.Clamp(to - e.Start, 0, child.TotalDuration));
            if (version != v) return;
        }
    }

    /// <summary>Live tweens in this sequence and the sequences nested in it, outermost first.</summary>
    internal void CollectNested(List<Tween> into)
    {
        for (int i = 0; i < entries.Count; i++)
        {
            Tween? child = entries[i].Tween;
            if (child == null || child.version != entries[i].TweenVersion || !child.isActive) continue;
            into.Add(child);
            if (child is Sequence nested) nested.CollectNested(into);
        }
    }

    // Skips the entries whose pooled tween has since been reused for another life.
    private void ForEachPlacedTween(Action<Tween> action)
    {
        for (int i = 0; i < entries.Count; i++)
        {
            Tween? child = entries[i].Tween;
            if (child != null && child.version == entries[i].TweenVersion) action(child);
        }
    }

    internal override void KillChildren() => ForEachPlacedTween(static child => child.KillCore());

    internal override void ContinueContent()
    {
        playhead = 0;
        ForEachPlacedTween(static child => child.ContinueFromCurrent());
    }

    internal override void ContinueFromCurrent()
    {
        base.ContinueFromCurrent();
        ContinueContent();
    }

    internal override void ResetChildPasses()
    {
        playhead = 0;
        ForEachPlacedTween(static child => child.ResetPass());
    }

    internal override void DespawnChildren()
    {
        for (int i = 0; i < entries.Count; i++)
        {
            Tween? child = entries[i].Tween;
            // A child killed on its own keeps its place here until the sequence goes.
            if (child != null && !child.isPooled && ReferenceEquals(child.parent, this)) TweenEngine.Despawn(child);
        }
    }

    internal override void ReturnToPool() => TweenPool<Sequence>.Return(this);

    internal override void ResetForReuse()
    {
        base.ResetForReuse();
        easeType = Ease.Linear;
        entries.Clear();
        lastInsertAt = 0;
        placedEnd = 0;
        playhead = 0;
    }
}

using Moonshell.Engine.Core;

namespace Moonshell.Engine.Tweening;

/// <summary>
/// Creates tweens and sequences, advances every root tween once per frame (after the behaviours' Update,
/// before LateUpdate) and keeps the pools. Tweens start playing by themselves: one created now gets its
/// first step in the next frame's tween stage, with that frame's time.
/// </summary>
public static class TweenEngine
{
    public const int DefaultTweenerCapacity = 200;
    public const int DefaultSequenceCapacity = 50;

    private static Tween[] active = new Tween[DefaultTweenerCapacity + DefaultSequenceCapacity];
    private static int activeCount;
    private static bool ticking;
    private static bool needsCompaction;
    private static bool clearPoolsAfterTick;
    private static IDisposable? frameRegistration;
    private static bool worldResetHooked;
    private static int aliveTweeners, aliveSequences;
    private static readonly List<(Action Clear, Func<int> Count)> pools = new();
    private static readonly Action frameTick = TickFrame;

    private static Ease defaultEase = Ease.OutQuad;

    /// <summary>The ease that <see cref="Ease.Unset"/> stands for (out quadratic unless changed).</summary>
    public static Ease DefaultEase
    {
        get => defaultEase;
        set
        {
            if (!Enum.IsDefined(value) || value == Ease.Unset)
                throw new ArgumentOutOfRangeException(nameof(value), value, "The default ease must be a real curve.");
            defaultEase = value;
        }
    }

    /// <summary>Makes <see cref="DefaultEase"/> <paramref name="ease"/> until the result is disposed.</summary>
    public static IDisposable OverrideDefaultEase(Ease ease) => SettingOverride.Apply(ease, () => DefaultEase, value => DefaultEase = value);

    /// <summary>How many tweens (other than sequences) the engine is sized for; grows when exceeded.</summary>
    public static int TweenerCapacity { get; private set; } = DefaultTweenerCapacity;

    /// <summary>How many sequences the engine is sized for; grows when exceeded.</summary>
    public static int SequenceCapacity { get; private set; } = DefaultSequenceCapacity;

    /// <summary>Root tweens and sequences not yet killed.</summary>
    public static int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < activeCount; i++)
            {
                Tween t = active[i];
                if (t.isActive && t.parent == null && !t.isPooled) n++;
            }
            return n;
        }
    }

    /// <summary>Spare instances kept for reuse (all kinds).</summary>
    public static int PooledCount
    {
        get
        {
            int n = 0;
            lock (pools)
                foreach (var pool in pools) n += pool.Count();
            return n;
        }
    }

    /// <summary>Sizes the engine for this many tweens and sequences alive at once.</summary>
    public static void SetCapacity(int tweeners, int sequences)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(tweeners);
        ArgumentOutOfRangeException.ThrowIfNegative(sequences);
        EnsureSetUp();
        TweenerCapacity = Math.Max(tweeners, aliveTweeners);
        SequenceCapacity = Math.Max(sequences, aliveSequences);
        int slots = TweenerCapacity + SequenceCapacity;
        if (active.Length < slots) Array.Resize(ref active, slots);
    }

    // ---- Creation ----

    /// <summary>Tweens a value through <paramref name="getter"/> and <paramref name="setter"/> to <paramref name="endValue"/>.</summary>
    public static Tweener<T> To<T>(Func<T> getter, Action<T> setter, T endValue, float duration) where T : struct
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var tween = CreateTweener<T>(endValue, duration);
        tween.SetAccessors(getter, setter);
        return tween;
    }

    /// <summary>
    /// Tweens a value of <paramref name="target"/> through accessors that take the target, so static lambdas
    /// serve and creating the tween allocates nothing once the pool is warm. The tween's target is set too:
    /// it stops when the target is a destroyed engine object, and target-wide calls find it.
    /// </summary>
    public static Tweener<T> To<T>(object target, Func<object, T> getter, Action<object, T> setter, T endValue, float duration)
        where T : struct
        => To(TweenPool<Tweener<T>>.Rent() ?? new Tweener<T>(), target, getter, setter, endValue, duration);

    /// <summary>The targeted form of <see cref="To{T}(object, Func{object, T}, Action{object, T}, T, float)"/> for a tween subclass.</summary>
    internal static TTween To<TTween, T>(TTween fresh, object target, Func<object, T> getter, Action<object, T> setter, T endValue, float duration)
        where TTween : Tweener<T>
        where T : struct
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        _ = TweenMath<T>.Required;
        CheckDuration(duration);
        var tween = Activate(fresh);
        tween.givenValue = endValue;
        tween.duration = duration;
        tween.SetAccessors(target, getter, setter);
        tween.AssignTarget(target);
        return tween;
    }

    /// <summary>A new, empty sequence.</summary>
    public static Sequence Sequence() => Activate(TweenPool<Sequence>.Rent() ?? new Sequence());

    private static Tweener<T> CreateTweener<T>(T endValue, float duration) where T : struct
    {
        _ = TweenMath<T>.Required;
        CheckDuration(duration);
        var tween = Activate(TweenPool<Tweener<T>>.Rent() ?? new Tweener<T>());
        tween.givenValue = endValue;
        tween.duration = duration;
        return tween;
    }

    internal static void CheckDuration(float duration)
    {
        if (!(duration >= 0) || float.IsInfinity(duration))
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween's duration must be a finite number of seconds, 0 or more.");
    }

    /// <summary>Makes a fresh or pooled instance a live root tween, playing from the next frame.</summary>
    internal static TTween Activate<TTween>(TTween tween) where TTween : Tween
    {
        EnsureSetUp();
        tween.isPooled = false;
        tween.isActive = true;
        tween.isPlaying = true;
        if (tween is Sequence)
        {
            if (++aliveSequences > SequenceCapacity) SequenceCapacity = aliveSequences;
        }
        else if (++aliveTweeners > TweenerCapacity) TweenerCapacity = aliveTweeners;

        if (activeCount == active.Length) Array.Resize(ref active, Math.Max(16, active.Length * 2));
        active[activeCount++] = tween;
        return tween;
    }

    // ---- Frame ----

    private static void EnsureSetUp()
    {
        if (frameRegistration != null) return;
        frameRegistration = EngineLoop.AddSystem(FrameStage.AfterUpdate, 0, frameTick);
        if (worldResetHooked) return;
        worldResetHooked = true;
        // Tweens belong to the world like routines do: an emptied world keeps none.
        EngineLoop.WorldReset += static () => Clear();
    }

    private static void TickFrame() => Tick(Time.DeltaTime, Time.UnscaledDeltaTime);

    /// <summary>
    /// Advances every playing root tween by the frame time of its clock. The engine calls this once per
    /// frame; tests and tools may drive it directly.
    /// </summary>
    public static void Tick(float deltaTime, float unscaledDeltaTime)
    {
        if (ticking) return;
        ticking = true;
        try
        {
            // Tweens made during this pass (by callbacks) wait for the next frame.
            int count = activeCount;
            for (int i = 0; i < count; i++)
            {
                Tween t = active[i];
                if (!t.isActive || t.parent != null) continue;
                if (t.IsTargetGone)
                {
                    // Paused or finished tweens let go of a destroyed target too.
                    t.KillCore();
                    continue;
                }
                if (!t.isPlaying || t.isComplete) continue;
                t.AdvanceRoot(t.updateType == UpdateType.Unscaled ? unscaledDeltaTime : deltaTime);
            }
        }
        finally
        {
            ticking = false;
            if (needsCompaction) Compact();
            if (clearPoolsAfterTick) ClearPools();
        }
    }

    private static void Compact()
    {
        needsCompaction = false;
        int kept = 0;
        for (int i = 0; i < activeCount; i++)
        {
            Tween t = active[i];
            if (t.isPooled || t.parent != null) continue; // back in a pool, or driven by its sequence
            if (!t.isActive)
            {
                Despawn(t);
                continue;
            }
            active[kept++] = t;
        }
        Array.Clear(active, kept, activeCount - kept);
        activeCount = kept;
    }

    internal static void MarkForCompaction() => needsCompaction = true;

    internal static void Despawn(Tween tween)
    {
        if (tween.isPooled) return;
        tween.isPooled = true;
        tween.DespawnChildren();
        if (tween is Sequence) aliveSequences--; else aliveTweeners--;
        tween.ResetForReuse();
        tween.ReturnToPool();
    }

    // ---- Many tweens at once ----

    /// <summary>
    /// Kills every root tween whose target or id is <paramref name="targetOrId"/> (with <paramref name="includeNested"/>,
    /// also such tweens inside sequences, which play on without them); returns how many.
    /// </summary>
    public static int Kill(object targetOrId, bool complete = false, bool includeNested = false)
        => complete ? ForEachMatch(targetOrId, includeNested, static t => t.Kill(complete: true))
            : ForEachMatch(targetOrId, includeNested, static t => t.Kill());

    /// <summary>
    /// Completes every root tween whose target or id is <paramref name="targetOrId"/> (with <paramref name="includeNested"/>,
    /// also such tweens inside sequences: each jumps to its end and drops out); returns how many.
    /// </summary>
    public static int Complete(object targetOrId, bool withCallbacks = true, bool includeNested = false)
        => withCallbacks ? ForEachMatch(targetOrId, includeNested, static t => t.Complete())
            : ForEachMatch(targetOrId, includeNested, static t => t.Complete(withCallbacks: false));

    public static int Pause(object targetOrId) => ForEachMatch(targetOrId, false, static t => t.Pause());

    public static int Play(object targetOrId) => ForEachMatch(targetOrId, false, static t => t.Play());

    public static int Restart(object targetOrId) => ForEachMatch(targetOrId, false, static t => t.Restart());

    public static int Rewind(object targetOrId) => ForEachMatch(targetOrId, false, static t => t.Rewind());

    /// <summary>True when a root tween with that target or id is active and playing.</summary>
    public static bool IsTweening(object targetOrId)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        for (int i = 0; i < activeCount; i++)
        {
            Tween t = active[i];
            if (IsLiveRoot(t) && t.IsPlaying && Matches(t, targetOrId)) return true;
        }
        return false;
    }

    /// <summary>Kills every root tween (with <paramref name="complete"/>, after completing it); returns how many.</summary>
    public static int KillAll(bool complete = false)
    {
        int n = 0, count = activeCount;
        for (int i = 0; i < count && i < activeCount; i++)
        {
            Tween t = active[i];
            if (!IsLiveRoot(t)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    /// <summary>
    /// Kills every tween and empties the pools. With <paramref name="destroy"/> the engine is also taken off the
    /// frame loop and back to its default sizes; the next use sets it up again.
    /// </summary>
    public static void Clear(bool destroy = false)
    {
        KillAll();
        if (ticking) clearPoolsAfterTick = true;
        else
        {
            Compact();
            ClearPools();
        }
        if (!destroy) return;
        frameRegistration?.Dispose();
        frameRegistration = null;
        TweenerCapacity = DefaultTweenerCapacity;
        SequenceCapacity = DefaultSequenceCapacity;
        defaultEase = Ease.OutQuad;
    }

    private static readonly List<Tween> matches = new();

    private static int ForEachMatch(object targetOrId, bool includeNested, Action<Tween> action)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        // Collect first: the actions run callbacks, which may add, kill or reorder tweens.
        var found = matches.Count == 0 ? matches : new List<Tween>();
        try
        {
            for (int i = 0; i < activeCount; i++)
            {
                Tween t = active[i];
                if (!IsLiveRoot(t)) continue;
                if (Matches(t, targetOrId)) found.Add(t);
                else if (includeNested && t is Sequence seq) CollectNestedMatches(seq, targetOrId, found);
            }
            int n = 0;
            foreach (Tween t in found)
            {
                if (!t.isActive) continue;
                action(t);
                n++;
            }
            return n;
        }
        finally
        {
            found.Clear();
        }
    }

    private static readonly List<Tween> nestedScratch = new();

    private static void CollectNestedMatches(Sequence seq, object targetOrId, List<Tween> found)
    {
        var nested = nestedScratch.Count == 0 ? nestedScratch : new List<Tween>();
        seq.CollectNested(nested);
        foreach (Tween t in nested)
            if (Matches(t, targetOrId)) found.Add(t);
        nested.Clear();
    }

    private static bool IsLiveRoot(Tween t) => t.isActive && t.parent == null && !t.isPooled;

    private static bool Matches(Tween t, object targetOrId)
        => ReferenceEquals(t.target, targetOrId) || (t.id != null && t.id.Equals(targetOrId));

    private static void ClearPools()
    {
        clearPoolsAfterTick = false;
        lock (pools)
            foreach (var pool in pools) pool.Clear();
    }

    internal static void RegisterPool(Action clear, Func<int> count)
    {
        lock (pools) pools.Add((clear, count));
    }

    // ---- Shared helpers ----

    internal static void Invoke(Action? callback)
    {
        if (callback == null) return;
        try
        {
            callback();
        }
        catch (Exception ex)
        {
            // One faulty callback must not stop every other tween of the frame.
            Log.Error("A tween callback failed: " + ex);
        }
    }

    internal static void Fail(Tween tween, string doing, Exception ex)
    {
        Log.Error("A tween was stopped after failing while " + doing + ": " + ex);
        tween.KillCore();
    }
}

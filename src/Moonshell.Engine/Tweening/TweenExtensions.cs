namespace Moonshell.Engine.Tweening;

/// <summary>
/// Chainable options and callbacks. Each returns the tween it was called on, typed as it was, and does
/// nothing on a killed tween. Options that decide how a tween starts (relative) count only until it starts.
/// </summary>
public static class TweenExtensions
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        CheckEase(ease);
        if (tween.isActive) tween.easeType = ease;
        return tween;
    }

    /// <summary>Ease with its overshoot (back), amplitude (elastic) or number of flashes (flash).</summary>
    public static T SetEase<T>(this T tween, Ease ease, float overshootOrAmplitude) where T : Tween
    {
        CheckEase(ease);
        if (!tween.isActive) return tween;
        tween.easeType = ease;
        tween.overshootOrAmplitude = overshootOrAmplitude;
        return tween;
    }

    /// <summary>Ease with its amplitude and period (elastic) or flashes and their fading, −1 to 1 (flash).</summary>
    public static T SetEase<T>(this T tween, Ease ease, float overshootOrAmplitude, float period) where T : Tween
    {
        CheckEase(ease);
        if (!tween.isActive) return tween;
        tween.easeType = ease;
        tween.overshootOrAmplitude = overshootOrAmplitude;
        tween.period = period;
        return tween;
    }

    /// <summary>Number of loops (−1 endless; 0 counts as 1) and how each new loop starts.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        if (loops < -1) throw new ArgumentOutOfRangeException(nameof(loops), loops, "Loops must be −1 (endless) or 0 and more.");
        if (!Enum.IsDefined(loopType)) throw new ArgumentOutOfRangeException(nameof(loopType), loopType, "Unknown loop type.");
        if (!tween.isActive) return tween;
        if (loops < 0 && tween.parent != null)
            throw new InvalidOperationException("A tween inside a sequence cannot loop endlessly.");
        tween.loops = loops == 0 ? 1 : loops;
        tween.loopType = loopType;
        tween.parent?.Relayout();
        return tween;
    }

    /// <summary>
    /// Seconds to wait before the tween starts. A tween placed in a sequence afterwards starts that much later
    /// on the timeline; once placed, its delay no longer changes.
    /// </summary>
    public static T SetDelay<T>(this T tween, float delay) where T : Tween
    {
        if (!(delay >= 0) || float.IsInfinity(delay))
            throw new ArgumentOutOfRangeException(nameof(delay), delay, "A delay must be a finite number of seconds, 0 or more.");
        if (tween.isActive && !tween.hasEntered && tween.parent == null) tween.delay = delay;
        return tween;
    }

    /// <summary>End values become offsets from the start values; on a sequence, for every tween in it.</summary>
    public static T SetRelative<T>(this T tween, bool isRelative = true) where T : Tween
    {
        if (tween.isActive && !tween.startupDone) tween.isRelative = isRelative;
        return tween;
    }

    /// <summary>True: the tween runs on unscaled time, unaffected by the time scale.</summary>
    public static T SetUpdate<T>(this T tween, bool isIndependentUpdate) where T : Tween
        => tween.SetUpdate(isIndependentUpdate ? UpdateType.Unscaled : UpdateType.Normal);

    public static T SetUpdate<T>(this T tween, UpdateType updateType) where T : Tween
    {
        if (!Enum.IsDefined(updateType)) throw new ArgumentOutOfRangeException(nameof(updateType), updateType, "Unknown update type.");
        if (tween.isActive) tween.updateType = updateType;
        return tween;
    }

    /// <summary>Whether the tween is killed when it completes (the default) or stays to be replayed.</summary>
    public static T SetAutoKill<T>(this T tween, bool autoKill = true) where T : Tween
    {
        if (tween.isActive) tween.autoKill = autoKill;
        return tween;
    }

    /// <summary>An id that target-wide calls (<see cref="TweenEngine.Kill"/> and the like) match by equality.</summary>
    public static T SetId<T>(this T tween, object? id) where T : Tween
    {
        if (tween.isActive) tween.id = id;
        return tween;
    }

    /// <summary>
    /// The object the tween animates: target-wide calls match it by reference, and a destroyed engine object
    /// as target stops the tween.
    /// </summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        if (tween.isActive) tween.AssignTarget(target);
        return tween;
    }

    /// <summary>Called once, when the tween first plays (after its delay).</summary>
    public static T OnStart<T>(this T tween, Action? action) where T : Tween
    {
        if (tween.isActive) tween.onStart = action;
        return tween;
    }

    /// <summary>Called after every step that moved the tween.</summary>
    public static T OnUpdate<T>(this T tween, Action? action) where T : Tween
    {
        if (tween.isActive) tween.onUpdate = action;
        return tween;
    }

    /// <summary>Called each time one loop ends.</summary>
    public static T OnStepComplete<T>(this T tween, Action? action) where T : Tween
    {
        if (tween.isActive) tween.onStepComplete = action;
        return tween;
    }

    /// <summary>Called when the last loop ends.</summary>
    public static T OnComplete<T>(this T tween, Action? action) where T : Tween
    {
        if (tween.isActive) tween.onComplete = action;
        return tween;
    }

    /// <summary>Called when the tween is killed, by a call or by completing with auto-kill.</summary>
    public static T OnKill<T>(this T tween, Action? action) where T : Tween
    {
        if (tween.isActive) tween.onKill = action;
        return tween;
    }

    /// <summary>A handle that notices when this life of the pooled tween ends.</summary>
    public static TweenHandle<T> ToHandle<T>(this T tween) where T : Tween => new(tween);

    private static void CheckEase(Ease ease)
    {
        if (!Enum.IsDefined(ease)) throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown ease.");
    }
}

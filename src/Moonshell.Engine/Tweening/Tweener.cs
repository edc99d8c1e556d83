namespace Moonshell.Engine.Tweening;

/// <summary>
/// A tween of one value through a getter and a setter: float, int, Vector2, Vector3, Vector4, Color or
/// Quaternion (rotations turn the short way). The start value is read when the tween first plays, so a
/// tween placed after others in a sequence starts from where they left the value.
/// </summary>
public class Tweener<T> : Tween where T : struct
{
    private static readonly TweenMath<T> math = TweenMath<T>.Instance!; // creation refuses other types first

    private Func<T>? getter;
    private Action<T>? setter;
    private object? accessorTarget;
    private Func<object, T>? targetGetter;
    private Action<object, T>? targetSetter;

    internal T givenValue;
    internal T explicitStart;
    internal bool hasExplicitStart;
    internal bool isFrom;
    internal bool snapping;
    private bool continuing;
    internal T startValue, endValue, changeValue;

    internal Tweener() { }

    /// <summary>The value the tween starts from (known once it has started).</summary>
    public T StartValue => startValue;

    /// <summary>The value the tween ends at (known once it has started).</summary>
    public T EndValue => endValue;

    /// <summary>True when the given value is where the tween starts and the current value where it ends.</summary>
    public bool IsFrom => isFrom;

    /// <summary>True when values are rounded to whole numbers while tweening.</summary>
    public bool Snapping => snapping;

    /// <summary>
    /// Plays backwards: from the given value (an offset from the current one when <paramref name="relative"/>)
    /// to the current value. Takes effect only before the tween starts.
    /// </summary>
    public Tweener<T> From(bool relative = false)
    {
        if (isActive && !startupDone)
        {
            isFrom = true;
            if (relative) isRelative = true;
        }
        return this;
    }

    /// <summary>Starts from <paramref name="fromValue"/> instead of the current value. Only before the tween starts.</summary>
    public Tweener<T> From(T fromValue)
    {
        if (isActive && !startupDone)
        {
            explicitStart = fromValue;
            hasExplicitStart = true;
        }
        return this;
    }

    /// <summary>Rounds values to whole numbers while tweening (ints are whole already; rotations ignore it).</summary>
    public Tweener<T> SetSnapping(bool snap = true)
    {
        if (isActive) snapping = snap;
        return this;
    }

    internal void SetAccessors(Func<T> get, Action<T> set)
    {
        getter = get;
        setter = set;
    }

    internal void SetAccessors(object owner, Func<object, T> get, Action<object, T> set)
    {
        accessorTarget = owner;
        targetGetter = get;
        targetSetter = set;
    }

    internal object? AccessorTarget => accessorTarget;

    internal T GetValue() => getter != null ? getter() : targetGetter!(accessorTarget!);

    internal void SetValue(T value)
    {
        if (setter != null) setter(value);
        else targetSetter!(accessorTarget!, value);
    }

    internal override void Startup()
    {
        T current;
        try
        {
            current = GetValue();
        }
        catch (Exception ex)
        {
            TweenEngine.Fail(this, "reading its start value", ex);
            return;
        }
        if (continuing)
        {
            continuing = false;
            ContinueRange(current);
        }
        else ComputeRange(current, IsRelativeInTree());
    }

    internal override void ContinueFromCurrent()
    {
        base.ContinueFromCurrent();
        if (!startupDone) return;   // never played: it reads its range normally
        startupDone = false;
        continuing = true;
    }

    /// <summary>The same change again, starting from <paramref name="current"/>.</summary>
    internal virtual void ContinueRange(T current)
    {
        startValue = current;
        endValue = math.Offset(current, changeValue);
    }

    /// <summary>Sets start, end and change from the current value and the given options.</summary>
    internal virtual void ComputeRange(T current, bool relative)
    {
        if (isFrom)
        {
            startValue = relative ? math.Offset(current, givenValue) : givenValue;
            endValue = current;
        }
        else
        {
            startValue = hasExplicitStart ? explicitStart : current;
            endValue = relative ? math.Offset(startValue, givenValue) : givenValue;
        }
        changeValue = math.Change(startValue, endValue);
    }

    internal override void Render(float fraction, bool entering, bool callbacks)
    {
        float eased = EvaluateEase(fraction);
        if (loopType == LoopType.Incremental) eased += IncrementalOffset();
        T value = Evaluate(eased, fraction);
        if (snapping) value = math.Snap(value);
        try
        {
            SetValue(value);
        }
        catch (Exception ex)
        {
            TweenEngine.Fail(this, "setting its value", ex);
        }
    }

    /// <summary>The value at <paramref name="progress"/> of the change (eased, whole incremental loops added).</summary>
    internal virtual T Evaluate(float progress, float fraction) => math.Along(startValue, changeValue, progress);

    internal override void ReturnToPool() => TweenPool<Tweener<T>>.Return(this);

    internal override void ResetForReuse()
    {
        base.ResetForReuse();
        getter = null;
        setter = null;
        accessorTarget = null;
        targetGetter = null;
        targetSetter = null;
        givenValue = default;
        explicitStart = default;
        hasExplicitStart = false;
        isFrom = false;
        snapping = false;
        continuing = false;
        startValue = endValue = changeValue = default;
    }
}

using System.Diagnostics.CodeAnalysis;

namespace Moonshell.Engine.Tweening;

/// <summary>
/// A reference to one life of a pooled tween: once that tween is killed the handle reports it gone,
/// even after the instance has been reused for another tween.
/// </summary>
public readonly struct TweenHandle<T> : IEquatable<TweenHandle<T>> where T : Tween
{
    private readonly T? tween;
    private readonly int version;

    public TweenHandle(T tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        this.tween = tween;
        version = tween.version;
    }

    /// <summary>True while the tween this handle was made for has not been killed.</summary>
    public bool IsActive => tween != null && tween.isActive && tween.version == version;

    /// <summary>The tween, or null once it has been killed.</summary>
    public T? Tween => IsActive ? tween : null;

    public bool TryGet([NotNullWhen(true)] out T? value)
    {
        value = Tween;
        return value != null;
    }

    /// <summary>Kills the tween when it is still active; does nothing otherwise.</summary>
    public void Kill(bool complete = false) => Tween?.Kill(complete);

    public bool Equals(TweenHandle<T> other) => ReferenceEquals(tween, other.tween) && version == other.version;
    public override bool Equals(object? obj) => obj is TweenHandle<T> other && Equals(other);
    public override int GetHashCode() => HashCode.Combine(tween, version);
    public static bool operator ==(TweenHandle<T> a, TweenHandle<T> b) => a.Equals(b);
    public static bool operator !=(TweenHandle<T> a, TweenHandle<T> b) => !a.Equals(b);
}

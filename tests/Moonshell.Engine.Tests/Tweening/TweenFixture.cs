using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Engine.Tweening;

namespace Moonshell.Engine.Tests.Tweening;

/// <summary>A fresh world on the fake clock, an emptied tween engine, and every error the log receives.</summary>
public abstract class TweenFixture : IDisposable
{
    protected readonly HeadlessHost Host;
    private readonly LogCapture _log = new();

    protected TweenFixture()
    {
        TweenEngine.Clear(destroy: true);
        Host = new HeadlessHost();
    }

    protected IReadOnlyList<string> Errors => _log.Errors;

    /// <summary>A float the tests tween through a getter and a setter.</summary>
    protected sealed class Box
    {
        public float Value;
    }

    /// <summary>A linear tween of <paramref name="box"/> to <paramref name="end"/>, so values read straight off the clock.</summary>
    protected static Tweener<float> Linear(Box box, float end, float duration)
        => TweenEngine.To(() => box.Value, v => box.Value = v, end, duration).SetEase(Ease.Linear);

    public virtual void Dispose()
    {
        _log.Dispose();
        Host.Dispose();
        TweenEngine.Clear(destroy: true);
    }
}

using Moonshell.Engine.Core;
using Moonshell.Engine.Platform;
using Moonshell.Engine.Tweening;

namespace Moonshell.Engine.Tests.Tweening;

/// <summary>A fresh world on the fake clock, an emptied tween engine, and every error the log receives.</summary>
public abstract class TweenFixture : IDisposable
{
    protected readonly HeadlessHost Host;
    protected readonly List<string> Errors = new();

    protected TweenFixture()
    {
        TweenEngine.Clear(destroy: true);
        Host = new HeadlessHost();
        Log.Logged += Record;
    }

    private void Record(LogLevel level, string message)
    {
        if (level == LogLevel.Error) Errors.Add(message);
    }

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
        Log.Logged -= Record;
        Host.Dispose();
        TweenEngine.Clear(destroy: true);
    }
}

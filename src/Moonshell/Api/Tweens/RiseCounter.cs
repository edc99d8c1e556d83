using Moonshell.Script;

namespace Moonshell.Api.Tweens;

/// <summary>
/// The counting number of a rising-number tween: every value the tween sets is reported to the script,
/// and the end value once more the first time it is reached, so a script can tell the finish apart.
/// </summary>
internal sealed class RiseCounter
{
    private static readonly Stack<RiseCounter> spare = new();

    private ScriptFunction? callback;
    private Action<int>? hostCallback;
    private int endValue;
    private bool reachedEnd;
    private int life; // a callback may end the tween and a new counter may take this instance

    /// <summary>The value last set; the tween's start value before that.</summary>
    public int Value { get; private set; }

    internal readonly Action Release;

    private RiseCounter() => Release = ReleaseSelf;

    public static RiseCounter Rent(int initnum, int endnum, ScriptFunction? callback)
    {
        var counter = spare.Count > 0 ? spare.Pop() : new RiseCounter();
        counter.Value = initnum;
        counter.endValue = endnum;
        counter.reachedEnd = false;
        counter.callback = callback;
        counter.hostCallback = null;
        return counter;
    }

    /// <summary>A counter that reports to host code instead of a script.</summary>
    public static RiseCounter Rent(int initnum, int endnum, Action<int> callback)
    {
        var counter = Rent(initnum, endnum, (ScriptFunction?)null);
        counter.hostCallback = callback;
        return counter;
    }

    public void Set(int v)
    {
        Value = v;
        int current = life;
        if (!reachedEnd) Report(v);
        if (v != endValue || life != current) return;
        reachedEnd = true;
        Report(v);
    }

    private void Report(int v)
    {
        if (hostCallback is not null) hostCallback(v);
        else callback?.Call(v);
    }

    private void ReleaseSelf()
    {
        callback?.Dispose();
        callback = null;
        hostCallback = null;
        life++;
        spare.Push(this);
    }
}

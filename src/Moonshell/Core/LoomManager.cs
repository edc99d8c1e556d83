using System.Collections;
using Moonshell.Engine.Core;

namespace Moonshell.Core;

/// <summary>
/// Runs a callback a little later: at the end of this frame, in the next frame, or after a delay of
/// game time. Every request is a routine of its own on this manager, so it lives as long as the hub.
/// </summary>
public sealed class LoomManager : SingletonOjbect
{
    public void RunEndofFrame(Action? tcallback) => StartRoutine(StartEndOfFrame(tcallback));

    public void RunNextFrame(Action? tcallback) => StartRoutine(StartNextFrame(tcallback));

    public void RunDelay(Action? tcallback, int mseconds) => StartRoutine(StartDelay(tcallback, mseconds));

    public IEnumerator StartEndOfFrame(Action? tcallback)
    {
        yield return Wait.EndOfFrame;
        tcallback?.Invoke();
    }

    public IEnumerator StartNextFrame(Action? tcallback)
    {
        yield return null;
        tcallback?.Invoke();
    }

    /// <summary>Waits <paramref name="mseconds"/> of scaled game time, so a paused game holds the callback.</summary>
    public IEnumerator StartDelay(Action? tcallback, int mseconds)
    {
        yield return Wait.Seconds(mseconds * 0.001f);
        tcallback?.Invoke();
    }
}

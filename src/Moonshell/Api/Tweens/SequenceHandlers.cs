using Moonshell.Engine.Tweening;
using Moonshell.Script;

namespace Moonshell.Api.Tweens;

/// <summary>
/// The script handlers of one tween sequence. They live exactly as long as the sequence: when it is
/// killed (stopped, replaced, completed with auto-kill, or its node destroyed) every handler is released
/// and the instance goes back for the next sequence.
/// </summary>
internal sealed class SequenceHandlers
{
    private static readonly Stack<SequenceHandlers> spare = new();

    private ScriptFunction? stepComplete, complete, update;
    private readonly Action callStepComplete, callComplete, callUpdate, release;

    private SequenceHandlers()
    {
        callStepComplete = () => stepComplete?.Call();
        callComplete = () => complete?.Call();
        callUpdate = () => update?.Call();
        release = Release;
    }

    /// <summary>Handlers for <paramref name="sequence"/>, released when it is killed.</summary>
    public static SequenceHandlers For(Sequence sequence)
    {
        var handlers = spare.Count > 0 ? spare.Pop() : new SequenceHandlers();
        sequence.OnKill(handlers.release);
        return handlers;
    }

    public void SetStepComplete(Sequence sequence, ScriptFunction? cb)
    {
        Replace(ref stepComplete, cb);
        sequence.OnStepComplete(cb is null ? null : callStepComplete);
    }

    public void SetComplete(Sequence sequence, ScriptFunction? cb)
    {
        Replace(ref complete, cb);
        sequence.OnComplete(cb is null ? null : callComplete);
    }

    public void SetUpdate(Sequence sequence, ScriptFunction? cb)
    {
        Replace(ref update, cb);
        sequence.OnUpdate(cb is null ? null : callUpdate);
    }

    private static void Replace(ref ScriptFunction? slot, ScriptFunction? cb)
    {
        if (ReferenceEquals(slot, cb)) return;
        slot?.Dispose();
        slot = cb;
    }

    private void Release()
    {
        Replace(ref stepComplete, null);
        Replace(ref complete, null);
        Replace(ref update, null);
        spare.Push(this);
    }
}

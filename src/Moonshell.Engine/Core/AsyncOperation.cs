namespace Moonshell.Engine.Core;

/// <summary>
/// Work that finishes later (a web request, a package or asset load, a capture). Routines can yield
/// it; <see cref="Completed"/> fires once, on the main thread.
/// </summary>
public class AsyncOperation : YieldInstruction
{
    private Action<AsyncOperation>? _completed;

    public bool IsDone { get; private set; }

    /// <summary>0 to 1; 1 once done.</summary>
    public float Progress { get; protected set; }

    /// <summary>Fires when the operation finishes; added after that, it fires at once.</summary>
    public event Action<AsyncOperation> Completed
    {
        add
        {
            if (IsDone) value(this);
            else _completed += value;
        }
        remove => _completed -= value;
    }

    /// <summary>Marks the operation finished and tells listeners. Call on the main thread.</summary>
    protected void Complete()
    {
        if (IsDone) return;
        IsDone = true;
        Progress = 1f;
        var c = _completed;
        _completed = null;
        c?.Invoke(this);
    }

    /// <summary>
    /// Polled once a frame by the engine while registered with <see cref="EngineLoop.Track"/>:
    /// operations whose work runs on other threads finish themselves here, on the main thread.
    /// </summary>
    protected internal virtual void Poll() { }
}

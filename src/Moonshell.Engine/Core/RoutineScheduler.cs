namespace Moonshell.Engine.Core;

/// <summary>Keeps the running routines and resumes them in the frame's routine and end-of-frame passes.</summary>
internal sealed class RoutineScheduler
{
    private readonly List<Routine> _running = new();

    public int Count => _running.Count;

    public void Start(Routine r)
    {
        // Passes visit only the routines present when they began, so one started inside a pass
        // (even one waiting for the end of the frame) waits for the next pass.
        _running.Add(r);
        r.Step();
    }

    public void RunUpdatePass()
    {
        var count = _running.Count;
        for (var i = 0; i < count && i < _running.Count; i++)
        {
            var r = _running[i];
            if (!r.IsRunning || r.Waiting is WaitEndOfFrame) continue;
            if (!EngineObject.IsAlive(r.Owner)) { r.Stop(); continue; }
            if (r.ReadyInUpdatePass()) r.Step();
        }
        Compact();
    }

    public void RunEndOfFramePass()
    {
        {
            var count = _running.Count;
            for (var i = 0; i < count && i < _running.Count; i++)
            {
                var r = _running[i];
                if (!r.IsRunning || r.Waiting is not WaitEndOfFrame) continue;
                if (!EngineObject.IsAlive(r.Owner)) { r.Stop(); continue; }
                r.Step();
            }
        }
        Compact();
    }

    private void Compact() => _running.RemoveAll(static r => !r.IsRunning);

    public void Clear()
    {
        foreach (var r in _running.ToArray()) r.Stop();
        _running.Clear();
    }
}

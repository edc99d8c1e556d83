using Moonshell.Engine.Core;

namespace Moonshell.Engine.Ui;

/// <summary>
/// A control's event: listeners run in the order they were added. A listener that throws is
/// logged and the rest still run; listeners may add or remove listeners while it fires.
/// </summary>
public class UiEvent
{
    private readonly List<Action> _listeners = new();
    private Action[] _snapshot = [];
    private bool _changed;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        _changed = true;
    }

    public void RemoveListener(Action listener)
    {
        if (_listeners.Remove(listener)) _changed = true;
    }

    public void RemoveAllListeners()
    {
        if (_listeners.Count == 0) return;
        _listeners.Clear();
        _changed = true;
    }

    public void Invoke()
    {
        if (_changed) { _snapshot = _listeners.ToArray(); _changed = false; }
        foreach (var listener in _snapshot)
        {
            try { listener(); }
            catch (Exception e) { Log.Error($"A UI event listener failed: {e}"); }
        }
    }
}

/// <summary>A control's event with one value, such as a new slider value or the edited text.</summary>
public class UiEvent<T>
{
    private readonly List<Action<T>> _listeners = new();
    private Action<T>[] _snapshot = [];
    private bool _changed;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        _changed = true;
    }

    public void RemoveListener(Action<T> listener)
    {
        if (_listeners.Remove(listener)) _changed = true;
    }

    public void RemoveAllListeners()
    {
        if (_listeners.Count == 0) return;
        _listeners.Clear();
        _changed = true;
    }

    public void Invoke(T value)
    {
        if (_changed) { _snapshot = _listeners.ToArray(); _changed = false; }
        foreach (var listener in _snapshot)
        {
            try { listener(value); }
            catch (Exception e) { Log.Error($"A UI event listener failed: {e}"); }
        }
    }
}

using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Ui;
using Moonshell.Script;

namespace Moonshell.Api.Components;

/// <summary>
/// Holds the script functions bound to the events of the widgets on its node, one per event, and
/// releases them when the event is re-bound, when their widget goes, and when the node goes.
/// Added to a node the first time a script binds one of its events.
/// </summary>
public sealed class ScriptEventBindings : Component
{
    private readonly Dictionary<object, (EngineObject Widget, ScriptFunction Function)> _held = new(ReferenceEqualityComparer.Instance);

    /// <summary>Script functions held for live widgets.</summary>
    public int HeldCount => _held.Count;

    /// <summary>Removes every listener of <paramref name="evt"/>, then adds <paramref name="tcallback"/> when given.</summary>
    public static void Bind(Component widget, UiEvent evt, ScriptFunction? tcallback)
    {
        evt.RemoveAllListeners();
        if (Hold(widget, evt, tcallback) is { } f) evt.AddListener(() => f.Call());
    }

    /// <summary>Removes every listener of <paramref name="evt"/>, then adds <paramref name="tcallback"/>, called with the event's value.</summary>
    public static void Bind<T>(Component widget, UiEvent<T> evt, ScriptFunction? tcallback)
    {
        evt.RemoveAllListeners();
        if (Hold(widget, evt, tcallback) is { } f) evt.AddListener(v => f.Call(v));
    }

    /// <summary>A position event reaches the script as two numbers.</summary>
    public static void Bind(Component widget, UiEvent<Vector2> evt, ScriptFunction? tcallback)
    {
        evt.RemoveAllListeners();
        if (Hold(widget, evt, tcallback) is { } f) evt.AddListener(v => f.Call(v.X, v.Y));
    }

    /// <summary>
    /// Keeps <paramref name="tcallback"/> as the one function of <paramref name="slot"/> (an event or any
    /// other single-handler slot of <paramref name="widget"/>), releasing the one held before.
    /// </summary>
    public static ScriptFunction? Hold(Component widget, object slot, ScriptFunction? tcallback)
    {
        var bindings = widget.Node.GetComponent<ScriptEventBindings>();
        if (bindings is null)
        {
            if (tcallback is null) return null;
            bindings = widget.Node.AddComponent<ScriptEventBindings>();
        }
        bindings.Keep(widget, slot, tcallback);
        return tcallback;
    }

    private void Keep(EngineObject widget, object slot, ScriptFunction? function)
    {
        ReleaseDeadWidgets();
        if (_held.Remove(slot, out var old) && !ReferenceEquals(old.Function, function)) old.Function.Dispose();
        if (function is not null) _held[slot] = (widget, function);
    }

    private void ReleaseDeadWidgets()
    {
        List<object>? dead = null;
        foreach (var (slot, entry) in _held)
            if (!IsAlive(entry.Widget)) (dead ??= []).Add(slot);
        if (dead is null) return;
        foreach (var slot in dead)
            if (_held.Remove(slot, out var entry)) entry.Function.Dispose();
    }

    // Runs once however the node goes (also one never activated, whose behaviours never woke).
    protected override void OnDestroyed()
    {
        foreach (var entry in _held.Values) entry.Function.Dispose();
        _held.Clear();
    }
}

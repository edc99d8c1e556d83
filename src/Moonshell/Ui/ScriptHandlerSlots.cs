using Moonshell.Engine.Ui;
using Moonshell.Script;

namespace Moonshell.Ui;

/// <summary>
/// The script functions a widget keeps for its events, one per slot. Binding a slot again releases
/// the function it held before; the widget releases them all when it is cleared or destroyed.
/// </summary>
public sealed class ScriptHandlerSlots
{
    private readonly ScriptFunction?[] _held;

    public ScriptHandlerSlots(int count) => _held = new ScriptFunction?[count];

    /// <summary>Functions held now.</summary>
    public int HeldCount
    {
        get
        {
            var n = 0;
            foreach (var f in _held) if (f is not null) n++;
            return n;
        }
    }

    /// <summary>Keeps <paramref name="function"/> in <paramref name="slot"/>; an action calling it, or null for no function.</summary>
    public Action? Bind(int slot, ScriptFunction? function)
    {
        Keep(slot, function);
        return function is null ? null : () => function.Call();
    }

    /// <summary>The same for a handler that takes one value.</summary>
    public Action<T>? Bind<T>(int slot, ScriptFunction? function)
    {
        Keep(slot, function);
        return function is null ? null : value => function.Call(value);
    }

    /// <summary>Empties <paramref name="evt"/>, then makes <paramref name="function"/> its one listener.</summary>
    public void BindOnly(int slot, UiEvent evt, ScriptFunction? function)
    {
        evt.RemoveAllListeners();
        if (Bind(slot, function) is { } call) evt.AddListener(call);
    }

    public void Release(int slot) => Keep(slot, null);

    public void ReleaseAll()
    {
        for (var i = 0; i < _held.Length; i++) Keep(i, null);
    }

    private void Keep(int slot, ScriptFunction? function)
    {
        var old = _held[slot];
        if (ReferenceEquals(old, function)) return;
        old?.Dispose();
        _held[slot] = function;
    }
}

using Moonshell.Script;

namespace Moonshell.Ui;

/// <summary>
/// One parameterless callback slot of a widget: host code or a script function. The widget owns a
/// script function until the slot is set again or the widget is destroyed, then releases it.
/// </summary>
public sealed class WidgetCallback
{
    private Action? _action;
    private ScriptFunction? _function;

    public bool IsSet => _action is not null || _function is not null;

    public void Set(Action? action)
    {
        Release();
        _action = action;
    }

    public void Set(ScriptFunction? function)
    {
        if (ReferenceEquals(function, _function)) return;
        Release();
        _function = function;
    }

    public void Invoke()
    {
        if (_function is { } f) f.Call();
        else _action?.Invoke();
    }

    public void Release()
    {
        _function?.Dispose();
        _function = null;
        _action = null;
    }
}

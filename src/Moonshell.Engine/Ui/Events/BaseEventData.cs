using Moonshell.Engine.Core;

namespace Moonshell.Engine.Ui;

/// <summary>What every event carries: its event system and whether a handler used it up.</summary>
public class BaseEventData(EventSystem eventSystem)
{
    public EventSystem eventSystem { get; } = eventSystem;

    public bool used { get; private set; }

    public void Use() => used = true;

    public virtual void Reset() => used = false;

    public Node? selectedObject
    {
        get => eventSystem.currentSelectedGameObject;
        set => eventSystem.SetSelectedGameObject(value, this);
    }
}

namespace Moonshell.Engine.Ui;

/// <summary>A selectable that reports a left click (or a submit) through <see cref="onClick"/>.</summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public UiEvent onClick { get; } = new();

    protected void Press()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        onClick.Invoke();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left) return;
        Press();
    }

    public virtual void OnSubmit(BaseEventData eventData) => Press();
}

using Moonshell.Api.Components;
using Moonshell.Engine.Ui;

namespace Moonshell.Ui.Controls;

/// <summary>A scroll area that reports drag start, every drag step and drag end, each after its own handling.</summary>
public class ScrollRectEx : ScrollRect, IScrollDragEvents
{
    public UiEvent onDragStart { get; } = new();
    public UiEvent onDragIn { get; } = new();
    public UiEvent onDragEnd { get; } = new();

    public override void OnBeginDrag(PointerEventData eventData)
    {
        base.OnBeginDrag(eventData);
        onDragStart.Invoke();
    }

    public override void OnDrag(PointerEventData eventData)
    {
        base.OnDrag(eventData);
        onDragIn.Invoke();
    }

    public override void OnEndDrag(PointerEventData eventData)
    {
        base.OnEndDrag(eventData);
        onDragEnd.Invoke();
    }
}

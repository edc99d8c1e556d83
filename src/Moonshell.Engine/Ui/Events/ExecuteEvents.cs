using Moonshell.Engine.Core;

namespace Moonshell.Engine.Ui;

/// <summary>
/// Delivers events to the handler components of a node, or of the nearest node up the hierarchy
/// that has one. Only enabled handlers on active nodes receive anything.
/// </summary>
public static class ExecuteEvents
{
    public delegate void EventFunction<in T>(T handler, BaseEventData eventData);

    public static readonly EventFunction<IPointerEnterHandler> pointerEnterHandler = (h, d) => h.OnPointerEnter((PointerEventData)d);
    public static readonly EventFunction<IPointerExitHandler> pointerExitHandler = (h, d) => h.OnPointerExit((PointerEventData)d);
    public static readonly EventFunction<IPointerDownHandler> pointerDownHandler = (h, d) => h.OnPointerDown((PointerEventData)d);
    public static readonly EventFunction<IPointerUpHandler> pointerUpHandler = (h, d) => h.OnPointerUp((PointerEventData)d);
    public static readonly EventFunction<IPointerClickHandler> pointerClickHandler = (h, d) => h.OnPointerClick((PointerEventData)d);
    public static readonly EventFunction<IInitializePotentialDragHandler> initializePotentialDrag = (h, d) => h.OnInitializePotentialDrag((PointerEventData)d);
    public static readonly EventFunction<IBeginDragHandler> beginDragHandler = (h, d) => h.OnBeginDrag((PointerEventData)d);
    public static readonly EventFunction<IDragHandler> dragHandler = (h, d) => h.OnDrag((PointerEventData)d);
    public static readonly EventFunction<IEndDragHandler> endDragHandler = (h, d) => h.OnEndDrag((PointerEventData)d);
    public static readonly EventFunction<IDropHandler> dropHandler = (h, d) => h.OnDrop((PointerEventData)d);
    public static readonly EventFunction<IScrollHandler> scrollHandler = (h, d) => h.OnScroll((PointerEventData)d);
    public static readonly EventFunction<ISelectHandler> selectHandler = (h, d) => h.OnSelect(d);
    public static readonly EventFunction<IDeselectHandler> deselectHandler = (h, d) => h.OnDeselect(d);
    public static readonly EventFunction<IUpdateSelectedHandler> updateSelectedHandler = (h, d) => h.OnUpdateSelected(d);
    public static readonly EventFunction<ISubmitHandler> submitHandler = (h, d) => h.OnSubmit(d);
    public static readonly EventFunction<ICancelHandler> cancelHandler = (h, d) => h.OnCancel(d);

    [ThreadStatic] private static List<IEventSystemHandler>? t_handlers;

    /// <summary>Calls the event on every handler of type <typeparamref name="T"/> on the node; true when there was one.</summary>
    public static bool Execute<T>(Node? target, BaseEventData eventData, EventFunction<T> functor) where T : IEventSystemHandler
    {
        if (target == null || target.IsDestroyed) return false;
        // Handlers may add or remove components; deliver to those present when the event began.
        var handlers = t_handlers ??= new List<IEventSystemHandler>();
        int start = handlers.Count;
        Collect<T>(target, handlers);
        int count = handlers.Count - start;
        try
        {
            for (int i = start; i < handlers.Count; i++)
            {
                try
                {
                    functor((T)handlers[i], eventData);
                }
                catch (Exception e)
                {
                    Log.Error($"Event handler {handlers[i].GetType().Name} on '{target.Name}' failed: {e}");
                }
            }
        }
        finally
        {
            handlers.RemoveRange(start, handlers.Count - start);
        }
        return count > 0;
    }

    /// <summary>Delivers to the nearest node at or above <paramref name="root"/> that handles it; returns that node.</summary>
    public static Node? ExecuteHierarchy<T>(Node? root, BaseEventData eventData, EventFunction<T> functor) where T : IEventSystemHandler
    {
        for (var t = root?.Transform; t != null; t = t.Parent)
            if (Execute(t.Node, eventData, functor)) return t.Node;
        return null;
    }

    /// <summary>The nearest node at or above <paramref name="root"/> with an enabled handler of the kind.</summary>
    public static Node? GetEventHandler<T>(Node? root) where T : IEventSystemHandler
    {
        for (var t = root?.Transform; t != null; t = t.Parent)
            if (CanHandleEvent<T>(t.Node)) return t.Node;
        return null;
    }

    public static bool CanHandleEvent<T>(Node node) where T : IEventSystemHandler
    {
        if (node.IsDestroyed || !node.ActiveInHierarchy) return false;
        var components = node.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T && IsLive(components[i])) return true;
        return false;
    }

    private static void Collect<T>(Node node, List<IEventSystemHandler> into) where T : IEventSystemHandler
    {
        if (!node.ActiveInHierarchy) return;
        var components = node.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T handler && IsLive(components[i])) into.Add(handler);
    }

    private static bool IsLive(Component c) => !c.IsDestroyed && (c is not Behaviour b || b.IsActiveAndEnabled);
}

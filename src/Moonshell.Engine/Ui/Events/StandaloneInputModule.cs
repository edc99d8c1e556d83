/*
 * Turns touches, the mouse and a few keys into events on nodes. Process handles the touches first,
 * then lets the mouse hover if finger 0 was not among them, then serves the selected node. Each
 * pointer's data stays in _pointers between frames, which is how a press, a drag and a click find
 * each other's state. Pointer refreshes that data and its raycast, and ProcessPress, ProcessDrag
 * and ProcessHover then act on it.
 */
using System.Numerics;
using Moonshell.Engine.Core;

namespace Moonshell.Engine.Ui;

/// <summary>
/// Pointer events from the engine's input: every touch is a pointer; the mouse is finger 0 and
/// keeps its pointer between presses, so it also hovers (enter and exit) and scrolls.
/// Per press: down, potential drag; on moving past the threshold: begin drag, drag; on release:
/// up, then click (released over what was pressed) or drop, then end drag. The selected node gets
/// an update every frame, and submit or cancel on Return or Escape.
/// </summary>
public sealed class StandaloneInputModule : BaseInputModule
{
    private const int MousePointerId = 0;
    private const float DoubleClickSeconds = 0.3f;

    private readonly Dictionary<int, PointerEventData> _pointers = new();
    /// <summary>
    /// Fingers lifted in this pass. They are dropped after the touch loop, so their data can still
    /// be looked up while the other touches are handled.
    /// </summary>
    private readonly List<int> _released = new();
    private Vector2 _lastMousePosition;
    private BaseEventData? _selectionData;
    /// <summary>
    /// False until the first hover, when there is no earlier mouse position to measure a delta
    /// from.
    /// </summary>
    private bool _mouseSeen;

    public override bool IsPointerOverGameObject(int pointerId) =>
        _pointers.TryGetValue(pointerId, out var data) && data.pointerEnter != null;

    /// <summary>The pointer's state this frame, or null when it does not exist.</summary>
    public PointerEventData? GetPointerEventData(int pointerId) => _pointers.GetValueOrDefault(pointerId);

    public override void Process()
    {
        var system = eventSystem;
        if (system == null) return;
        bool mouseTouched = false;
        for (int i = 0; i < Input.TouchCount; i++)
        {
            var touch = Input.GetTouch(i);
            if (touch.FingerId == MousePointerId) mouseTouched = true;
            bool pressed = touch.Phase == TouchPhase.Began;
            bool released = touch.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            var data = Pointer(system, touch.FingerId, touch.Position, touch.DeltaPosition, pressed);
            data.scrollDelta = Vector2.Zero;
            // The press must come before the drag, since it sets pointerDrag and pressPosition. A
            // release frame skips ProcessDrag, so movement in that frame sends no drag event.
            ProcessPress(data, pressed, released);
            if (!released)
            {
                HandlePointerExitAndEnter(data, data.pointerCurrentRaycast.node);
                ProcessDrag(data);
            }
            else if (touch.FingerId != MousePointerId)
            {
                // A lifted finger is over nothing, so it leaves what it had entered before its
                // data goes. Finger 0 keeps both, and the next hover updates them.
                HandlePointerExitAndEnter(data, null);
                _released.Add(touch.FingerId);
            }
        }
        foreach (int id in _released) _pointers.Remove(id);
        _released.Clear();

        if (!mouseTouched) ProcessHover(system);
        // Stored on touch frames too. After a drag from x 100 to 300, the next hover measures its
        // delta from 300, not from 100.
        if (_mouseSeen) _lastMousePosition = Input.MousePosition;
        ProcessSelection(system);
    }

    // The selected node hears about every frame (text entry reads its keys there), and Return and
    // Escape submit or cancel it.
    private void ProcessSelection(EventSystem system)
    {
        var selected = system.currentSelectedGameObject;
        if (selected == null) return;
        var data = _selectionData ??= new BaseEventData(system);
        data.Reset();
        ExecuteEvents.Execute(selected, data, ExecuteEvents.updateSelectedHandler);
        // An update handler that marks the data used keeps Return and Escape from becoming submit
        // or cancel this frame.
        if (data.used) return;
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter))
            ExecuteEvents.Execute(selected, data, ExecuteEvents.submitHandler);
        else if (Input.GetKeyDown(KeyCode.Escape))
            ExecuteEvents.Execute(selected, data, ExecuteEvents.cancelHandler);
    }

    /// <summary>
    /// Finds or creates the data for a finger and brings it up to date. The position has to be set
    /// before RaycastAll, which gets it through the data. The delta is zero on a press, and also
    /// for a pointer first seen without one, as it has no earlier position here.
    /// </summary>
    private PointerEventData Pointer(EventSystem system, int id, Vector2 position, Vector2 delta, bool pressed)
    {
        if (!_pointers.TryGetValue(id, out var data))
        {
            data = new PointerEventData(system) { pointerId = id };
            _pointers[id] = data;
            if (!pressed) delta = Vector2.Zero;
        }
        data.Reset();
        data.position = position;
        data.delta = pressed ? Vector2.Zero : delta;
        data.button = PointerButton.Left;
        system.RaycastAll(data, RaycastResultCache);
        data.pointerCurrentRaycast = FindFirstRaycast(RaycastResultCache);
        RaycastResultCache.Clear();
        return data;
    }

    private void ProcessHover(EventSystem system)
    {
        var position = Input.MousePosition;
        var delta = _mouseSeen ? position - _lastMousePosition : Vector2.Zero;
        _mouseSeen = true;
        var data = Pointer(system, MousePointerId, position, delta, false);
        data.scrollDelta = Input.MouseScrollDelta;
        HandlePointerExitAndEnter(data, data.pointerCurrentRaycast.node);
        if (data.IsScrolling())
        {
            var target = ExecuteEvents.GetEventHandler<IScrollHandler>(data.pointerCurrentRaycast.node);
            ExecuteEvents.ExecuteHierarchy(target, data, ExecuteEvents.scrollHandler);
        }
    }

    /// <summary>
    /// Runs the press or the release half; both flags come from one touch phase, so at most one is
    /// set.
    /// </summary>
    private void ProcessPress(PointerEventData data, bool pressed, bool released)
    {
        var current = data.pointerCurrentRaycast.node;
        var system = data.eventSystem;
        if (pressed)
        {
            data.eligibleForClick = true;
            data.delta = Vector2.Zero;
            data.dragging = false;
            data.useDragThreshold = true;
            data.pressPosition = data.position;
            data.pointerPressRaycast = data.pointerCurrentRaycast;

            // Pressing elsewhere than the selection deselects it.
            if (ExecuteEvents.GetEventHandler<ISelectHandler>(current) != system.currentSelectedGameObject)
                system.SetSelectedGameObject(null, data);

            // Enter is sent ahead of down, so handlers see the pointer arrive before it presses.
            if (data.pointerEnter != current)
                HandlePointerExitAndEnter(data, current);

            var pressedNode = ExecuteEvents.ExecuteHierarchy(current, data, ExecuteEvents.pointerDownHandler)
                ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(current);
            // Counts quick presses on one node: at 1.0, 1.2 and 1.6 seconds they give 1, 2 and 1.
            // The old clickTime must be read before it is overwritten. Fingers other than 0 lose
            // their data on release, so their next press starts at 1.
            float now = Time.UnscaledTime;
            if (pressedNode != null && pressedNode == data.lastPress && now - data.clickTime < DoubleClickSeconds) data.clickCount++;
            else data.clickCount = 1;
            data.clickTime = now;
            data.SetPress(pressedNode);
            data.rawPointerPress = current;

            // The drag node is looked up apart from the pressed one and may be a parent of it,
            // such as a scrolling area around a button. A handler of the potential drag event can
            // switch off useDragThreshold, which is why that is reset before this point.
            data.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(current);
            if (data.pointerDrag != null) ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.initializePotentialDrag);
        }

        if (released)
        {
            ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUpHandler);
            var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(current);
            // The null check matters because with nothing pressed and no click handler below the
            // pointer, both sides would be null and equal. If a child took the press with a down
            // handler and only its parent handles clicks, the nodes differ and no click is sent.
            if (data.pointerPress != null && data.pointerPress == clickHandler && data.eligibleForClick)
                ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerClickHandler);
            else if (data.pointerDrag != null && data.dragging)
                ExecuteEvents.ExecuteHierarchy(current, data, ExecuteEvents.dropHandler);

            data.eligibleForClick = false;
            data.SetPress(null);
            data.rawPointerPress = null;
            // End drag comes after the drop, and its handler sees dragging still true but
            // pointerPress already null.
            if (data.pointerDrag != null && data.dragging)
                ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.endDragHandler);
            data.dragging = false;
            data.pointerDrag = null;
        }
    }

    /// <summary>
    /// Sends nothing while the pointer rests. The frame that passes the threshold gets both begin
    /// drag and the first drag, and dragging turns true only after the begin handler returns.
    /// </summary>
    private void ProcessDrag(PointerEventData data)
    {
        if (data.pointerDrag == null || !data.IsPointerMoving()) return;
        if (!data.dragging && ShouldStartDrag(data))
        {
            ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.beginDragHandler);
            data.dragging = true;
        }
        if (!data.dragging) return;
        // A drag takes the pointer from what was pressed, which will see no click.
        if (data.pointerPress != data.pointerDrag)
        {
            // Sent now because the release will find pointerPress null and send no second up. On
            // later drag frames this branch runs again, but Execute does nothing for a null node.
            ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUpHandler);
            data.eligibleForClick = false;
            data.SetPress(null);
            data.rawPointerPress = null;
        }
        ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.dragHandler);
    }

    private bool ShouldStartDrag(PointerEventData data)
    {
        if (!data.useDragThreshold) return true;
        float threshold = data.eventSystem.pixelDragThreshold;
        // Compares squares to avoid a root. With a threshold of 10, a move of (6, 8) gives 100
        // against 100 and starts the drag. Distance is taken from the press position, so slow
        // movement adds up over frames.
        return (data.pressPosition - data.position).LengthSquared() >= threshold * threshold;
    }
}

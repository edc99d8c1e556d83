/*
 * Scrolls a content rectangle behind a viewport. Drag and wheel handlers move the content during
 * the frame; LateUpdate then applies inertia, spring or clamping, measures drag speed, updates the
 * scrollbars and raises the change event. Decisions rest on cached bounds in the viewport's space,
 * which UpdateBounds must refresh after anything moves or resizes. Scrollbar input and normalised
 * positions take a separate path that sets the content's local position directly and stops
 * movement on that axis.
 */
using System.Numerics;
using Moonshell.Engine.Core;

namespace Moonshell.Engine.Ui;

/// <summary>
/// Chooses what happens past an edge: Unrestricted computes no correction, Elastic allows the
/// overshoot and springs back, and Clamped removes it before the move is applied.
/// </summary>
public enum MovementType { Unrestricted, Elastic, Clamped }

/// <summary>
/// Moves a content rectangle inside a viewport in answer to drags and the scroll wheel. Released,
/// the content keeps its speed and slows down (inertia); dragged past its edges it stretches back
/// (elastic) or stops (clamped). The position reads and writes as a normalised pair, 0–1 per axis
/// (0 = left or bottom). Drag and scroll handlers are virtual so that list views can build on them.
/// </summary>
public class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    [SerializeField] private RectTransform? m_Content, m_Viewport;
    [SerializeField] private Scrollbar? m_HorizontalScrollbar, m_VerticalScrollbar;
    [SerializeField] private bool m_Horizontal = true, m_Vertical = true, m_Inertia = true, m_PassCrossAxisDragsToParent;
    [SerializeField] private MovementType m_MovementType = MovementType.Elastic;
    [SerializeField] private float m_Elasticity = 0.1f, m_DecelerationRate = 0.135f, m_ScrollSensitivity = 1;
    /// <summary>
    /// Pointer and content positions at the start of a drag. Later positions are worked out from
    /// these, not added up step by step, so rounding does not build up and the content stays under
    /// the pointer.
    /// </summary>
    private Vector2 _pointerStartLocal, _contentStartPosition;
    /// <summary>
    /// Cache written by UpdateBounds, in the viewport's space; stale as soon as the content or
    /// viewport moves until that is called again.
    /// </summary>
    private Vector2 _viewMin, _viewMax, _contentMin, _contentMax;
    /// <summary>
    /// State as of the last reported change. LateUpdate compares with it to decide whether to
    /// report again, and takes the drag speed from _prevPosition.
    /// </summary>
    private Vector2 _prevPosition, _prevViewMin, _prevViewMax, _prevContentMin, _prevContentMax;
    private Vector2 _velocity;
    /// <summary>
    /// _scrolling marks wheel input since the last LateUpdate. A false _hasPrev makes the next
    /// LateUpdate refresh the scrollbars without raising onValueChanged.
    /// </summary>
    private bool _dragging, _scrolling, _hasPrev;
    /// <summary>
    /// The enclosing scroll rect that took over the current drag; while set, drag and end-drag
    /// events are forwarded to it.
    /// </summary>
    private ScrollRect? _handedOverTo;
    /// <summary>
    /// Kept in fields so that the very delegate that was added can be removed again.
    /// </summary>
    private readonly Action<float> _onHorizontalBar, _onVerticalBar;

    public ScrollRect()
    {
        _onHorizontalBar = v => SetNormalizedPosition(v, 0);
        _onVerticalBar = v => SetNormalizedPosition(v, 1);
    }

    public RectTransform? content { get => m_Content; set => m_Content = value; }

    /// <summary>The clipping window; the scroll rect's own rectangle when none is set.</summary>
    public RectTransform? viewport { get => m_Viewport; set => m_Viewport = value; }

    public bool horizontal { get => m_Horizontal; set => m_Horizontal = value; }
    public bool vertical { get => m_Vertical; set => m_Vertical = value; }
    public MovementType movementType { get => m_MovementType; set => m_MovementType = value; }

    /// <summary>Seconds the content takes, roughly, to spring back after being pulled past an edge.</summary>
    public float elasticity { get => m_Elasticity; set => m_Elasticity = value; }

    public bool inertia { get => m_Inertia; set => m_Inertia = value; }

    /// <summary>Share of its speed the released content keeps after one second.</summary>
    public float decelerationRate { get => m_DecelerationRate; set => m_DecelerationRate = value; }

    /// <summary>Content units moved per unit of scroll wheel.</summary>
    public float scrollSensitivity { get => m_ScrollSensitivity; set => m_ScrollSensitivity = value; }

    /// <summary>
    /// When only one axis scrolls and a drag starts mostly along the other, the drag goes to the
    /// nearest enclosing scroll rect instead (a horizontal strip inside a vertical list).
    /// </summary>
    public bool passCrossAxisDragsToParent { get => m_PassCrossAxisDragsToParent; set => m_PassCrossAxisDragsToParent = value; }

    /// <summary>
    /// Raised from LateUpdate, so several moves in one frame give one event. A change in the size
    /// of the content or viewport raises it too.
    /// </summary>
    public UiEvent<Vector2> onValueChanged { get; } = new();

    public Scrollbar? horizontalScrollbar
    {
        get => m_HorizontalScrollbar;
        set => SetScrollbar(ref m_HorizontalScrollbar, value, _onHorizontalBar);
    }

    public Scrollbar? verticalScrollbar
    {
        get => m_VerticalScrollbar;
        set => SetScrollbar(ref m_VerticalScrollbar, value, _onVerticalBar);
    }

    // Bars are listened to while the scroll rect is enabled, so copies and re-enables hook up alike.
    private void SetScrollbar(ref Scrollbar? field, Scrollbar? value, Action<float> listener)
    {
        // While disabled nothing is registered, and OnEnable adds the listener for whichever bar
        // is set by then; adding it here as well would register it twice.
        if (IsActiveAndEnabled) field?.onValueChanged.RemoveListener(listener);
        field = value;
        if (IsActiveAndEnabled) field?.onValueChanged.AddListener(listener);
        // Makes the next LateUpdate give the new bar its size and value even if nothing has moved.
        _hasPrev = false;
    }

    /// <summary>Content speed in units per second.</summary>
    public Vector2 velocity { get => _velocity; set => _velocity = value; }

    public RectTransform rectTransform => (RectTransform)Transform;

    protected RectTransform viewRect => m_Viewport ?? rectTransform;

    protected bool isDragging => _dragging;

    /// <summary>Viewport bounds in the viewport's space.</summary>
    protected (Vector2 min, Vector2 max) viewBounds => (_viewMin, _viewMax);

    /// <summary>Content bounds in the viewport's space, grown to at least the viewport's size.</summary>
    protected (Vector2 min, Vector2 max) contentBounds => (_contentMin, _contentMax);

    /// <summary>
    /// Ends coasting. Elastic content lying past an edge is still pulled back, since that pull
    /// comes from its offset and not from its speed.
    /// </summary>
    public void StopMovement() => _velocity = Vector2.Zero;

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    public float horizontalNormalizedPosition
    {
        get => GetNormalizedPosition(0);
        set => SetNormalizedPosition(value, 0);
    }

    public float verticalNormalizedPosition
    {
        get => GetNormalizedPosition(1);
        set => SetNormalizedPosition(value, 1);
    }

    /// <summary>
    /// Gives the part of the hidden length that lies before the viewport's low edge. With the view
    /// at 0..100 and content at -50..250, 50 of the 200 hidden units lie below, giving 0.25.
    /// </summary>
    private float GetNormalizedPosition(int axis)
    {
        UpdateBounds();
        float contentSize = Get(_contentMax - _contentMin, axis), viewSize = Get(_viewMax - _viewMin, axis);
        float viewMin = Get(_viewMin, axis), contentMin = Get(_contentMin, axis);
        // With nothing hidden the division would be by zero or nearly so; the answer is then 1 or
        // 0, depending on whether the content starts below the view.
        if (contentSize <= viewSize + 0.0001f) return viewMin > contentMin + 0.0001f ? 1 : 0;
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    /// <summary>
    /// Solves the same relation backwards: for a view at 0..100 and content 300 long, 0.25 wants
    /// the content's low edge at -50, and the content shifts by the difference from where that edge
    /// is now. The value is not clamped, so one outside 0–1 places content past the edge.
    /// </summary>
    protected virtual void SetNormalizedPosition(float value, int axis)
    {
        if (m_Content == null) return;
        // Pending layout can change the content's size, so it has to be finished before the bounds
        // are measured.
        EnsureLayoutHasRebuilt();
        UpdateBounds();
        float hidden = Get(_contentMax - _contentMin, axis) - Get(_viewMax - _viewMin, axis);
        float wantedMin = Get(_viewMin, axis) - value * hidden;
        var local = m_Content.LocalPosition;
        float current = axis == 0 ? local.X : local.Y;
        float target = current + wantedMin - Get(_contentMin, axis);
        // A request for practically the present position returns before the speed is cleared, so
        // it does not stop content that is coasting.
        if (MathF.Abs(current - target) <= 0.01f) return;
        if (axis == 0) { local.X = target; _velocity.X = 0; }
        else { local.Y = target; _velocity.Y = 0; }
        m_Content.LocalPosition = local;
        UpdateBounds();
    }

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    protected internal override void OnEnable()
    {
        _hasPrev = false;
        _handedOverTo = null;
        m_HorizontalScrollbar?.onValueChanged.AddListener(_onHorizontalBar);
        m_VerticalScrollbar?.onValueChanged.AddListener(_onVerticalBar);
    }

    protected internal override void OnDisable()
    {
        m_HorizontalScrollbar?.onValueChanged.RemoveListener(_onHorizontalBar);
        m_VerticalScrollbar?.onValueChanged.RemoveListener(_onVerticalBar);
        // A drag cut short by disabling does not resume: OnDrag ignores events until a new drag
        // begins.
        _dragging = _scrolling = false;
        _velocity = Vector2.Zero;
    }

    /// <summary>The layout of the content must be current before its bounds are read.</summary>
    protected void EnsureLayoutHasRebuilt()
    {
        // Skipped during a layout rebuild, so that a call made from inside one does not start
        // another.
        if (m_Content != null && !CanvasUpdateRegistry.IsRebuildingLayout) LayoutRebuilder.RebuildPending();
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left) return;
        // Pressing on coasting content stops it, even if no drag follows.
        _velocity = Vector2.Zero;
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left || !IsActiveAndEnabled) return;
        if (passCrossAxisDragsToParent && CrossAxisParent(eventData) is { } parent)
        {
            _handedOverTo = parent;
            // The parent did not get the press itself, so it is given the preparation step first;
            // that stops its own coasting before the drag starts.
            parent.OnInitializePotentialDrag(eventData);
            parent.OnBeginDrag(eventData);
            return;
        }
        UpdateBounds();
        RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.position, eventData.pressEventCamera, out _pointerStartLocal);
        _contentStartPosition = m_Content?.anchoredPosition ?? Vector2.Zero;
        _dragging = true;
    }

    /// <summary>
    /// Finds who should take a drag that runs across this rect's single axis. A horizontal strip
    /// dragged by (3, 10) looks for a parent; dragged by (10, 3) it keeps the drag. Equal distances
    /// count as vertical.
    /// </summary>
    private ScrollRect? CrossAxisParent(PointerEventData eventData)
    {
        // With both axes or neither scrolling there is no cross axis to pass on.
        if (horizontal == vertical) return null;
        var moved = eventData.position - eventData.pressPosition;
        bool mostlyHorizontal = MathF.Abs(moved.X) > MathF.Abs(moved.Y);
        if (mostlyHorizontal == horizontal) return null;
        for (var t = Transform.Parent; t != null; t = t.Parent)
            if (t.Node.GetComponent<ScrollRect>() is { IsActiveAndEnabled: true } s) return s;
        return null;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (_handedOverTo != null)
        {
            _handedOverTo.OnDrag(eventData);
            return;
        }
        if (!_dragging || eventData.button != PointerButton.Left || !IsActiveAndEnabled || m_Content == null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.position, eventData.pressEventCamera, out var local)) return;
        UpdateBounds();
        var position = _contentStartPosition + (local - _pointerStartLocal);
        // Asks how far the wanted position would lie past an edge. CalculateOffset works from the
        // cached bounds, which is why they are refreshed just above and why the argument is
        // relative to the current position.
        var offset = CalculateOffset(position - m_Content.anchoredPosition);
        position += offset;
        // Adding the offset put the content exactly at the edge; elastic movement gives back a
        // damped part of the pull. In a view of size 100, pulling 50 past the edge shows about
        // 21.6.
        if (movementType == MovementType.Elastic)
        {
            if (offset.X != 0) position.X -= RubberDelta(offset.X, _viewMax.X - _viewMin.X);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, _viewMax.Y - _viewMin.Y);
        }
        SetContentAnchoredPosition(position);
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (_handedOverTo != null)
        {
            var to = _handedOverTo;
            // Cleared before forwarding, so the hand-over is finished whatever the parent does
            // with the event.
            _handedOverTo = null;
            to.OnEndDrag(eventData);
            return;
        }
        if (eventData.button != PointerButton.Left) return;
        _dragging = false;
    }

    public virtual void OnScroll(PointerEventData data)
    {
        if (!IsActiveAndEnabled || m_Content == null) return;
        UpdateBounds();
        var delta = data.scrollDelta;
        // Wheel up shows what lies above: the content moves down.
        delta.Y = -delta.Y;
        if (vertical && !horizontal)
        {
            // With one scrolling axis the larger wheel component drives it, so sideways wheel
            // input also moves a vertical list.
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
            delta.X = 0;
        }
        if (horizontal && !vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y;
            delta.Y = 0;
        }
        // Makes the spring three times slower in the next LateUpdate, so that it works less
        // strongly against wheel input past an edge.
        if (data.IsScrolling()) _scrolling = true;
        var position = m_Content.anchoredPosition + delta * scrollSensitivity;
        // Clamped content is trimmed before it moves. Elastic content may overshoot here, and
        // LateUpdate brings it back.
        if (movementType == MovementType.Clamped) position += CalculateOffset(position - m_Content.anchoredPosition);
        SetContentAnchoredPosition(position);
        UpdateBounds();
    }

    /// <summary>Moves the content, on the axes that scroll.</summary>
    protected virtual void SetContentAnchoredPosition(Vector2 position)
    {
        if (m_Content == null) return;
        var current = m_Content.anchoredPosition;
        if (!horizontal) position.X = current.X;
        if (!vertical) position.Y = current.Y;
        if (position == current) return;
        m_Content.anchoredPosition = position;
        UpdateBounds();
    }

    protected internal override void LateUpdate()
    {
        if (m_Content == null) return;
        EnsureLayoutHasRebuilt();
        UpdateBounds();
        float dt = Time.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        // A frame without elapsed time skips all movement; the drag speed below divides by dt.
        if (dt > 0)
        {
            if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero))
            {
                var position = m_Content.anchoredPosition;
                for (int axis = 0; axis < 2; axis++)
                {
                    float off = Get(offset, axis);
                    float speed = Get(_velocity, axis);
                    float p = Get(position, axis);
                    // Past an edge the spring replaces inertia on that axis, starting from the
                    // current speed, while the other axis may go on coasting.
                    if (movementType == MovementType.Elastic && off != 0)
                    {
                        float smoothTime = _scrolling ? elasticity * 3 : elasticity;
                        p = SmoothDamp(p, p + off, ref speed, smoothTime, dt);
                        if (MathF.Abs(speed) < 1) speed = 0;
                    }
                    else if (inertia)
                    {
                        // Raising the rate to the power dt makes the slowdown independent of frame
                        // rate. With 0.135 and a frame of 1/60 s the factor is about 0.967, so 600
                        // units per second become about 580.
                        speed *= MathF.Pow(decelerationRate, dt);
                        // The decay alone would not reach zero, so speeds below 1 are cut off and
                        // the content comes to rest.
                        if (MathF.Abs(speed) < 1) speed = 0;
                        p += speed * dt;
                    }
                    else speed = 0;
                    if (axis == 0) { position.X = p; _velocity.X = speed; }
                    else { position.Y = p; _velocity.Y = speed; }
                }
                if (movementType == MovementType.Clamped)
                {
                    offset = CalculateOffset(position - m_Content.anchoredPosition);
                    position += offset;
                }
                SetContentAnchoredPosition(position);
            }
            if (_dragging && inertia)
            {
                // Measures speed from the move since the recorded position, so it has to run
                // before UpdatePrevData. The blend takes a sixth of the new value at 1/60 s, which
                // smooths jitter and lets the speed die away if the pointer rests before release.
                var newVelocity = (m_Content.anchoredPosition - _prevPosition) / dt;
                _velocity = Vector2.Lerp(_velocity, newVelocity, Math.Min(1, dt * 10));
            }
        }

        if (!_hasPrev || _viewMin != _prevViewMin || _viewMax != _prevViewMax || _contentMin != _prevContentMin
            || _contentMax != _prevContentMax || m_Content.anchoredPosition != _prevPosition)
        {
            UpdateScrollbars(offset);
            // Listeners run before the state is recorded, so a move they make through this scroll
            // rect is part of the record and does not raise another event in the next frame.
            if (_hasPrev) onValueChanged.Invoke(normalizedPosition);
            UpdatePrevData();
        }
        _scrolling = false;
    }

    private void UpdatePrevData()
    {
        _prevPosition = m_Content?.anchoredPosition ?? Vector2.Zero;
        _prevViewMin = _viewMin; _prevViewMax = _viewMax;
        _prevContentMin = _contentMin; _prevContentMax = _contentMax;
        _hasPrev = true;
    }

    private void UpdateScrollbars(Vector2 offset)
    {
        var contentSize = _contentMax - _contentMin;
        var viewSize = _viewMax - _viewMin;
        if (m_HorizontalScrollbar != null && !m_HorizontalScrollbar.IsDestroyed)
        {
            // The handle shows the visible share and shrinks while content is pulled past an edge:
            // a view of 100 over content of 300 gives 1/3, and 40 past the edge gives 60/300, or
            // 0.2.
            m_HorizontalScrollbar.size = contentSize.X > 0 ? Math.Clamp((viewSize.X - MathF.Abs(offset.X)) / contentSize.X, 0, 1) : 1;
            // Set without notifying, since the bar's event would come back through
            // SetNormalizedPosition and stop the movement being shown.
            m_HorizontalScrollbar.SetValueWithoutNotify(horizontalNormalizedPosition);
        }
        if (m_VerticalScrollbar != null && !m_VerticalScrollbar.IsDestroyed)
        {
            m_VerticalScrollbar.size = contentSize.Y > 0 ? Math.Clamp((viewSize.Y - MathF.Abs(offset.Y)) / contentSize.Y, 0, 1) : 1;
            m_VerticalScrollbar.SetValueWithoutNotify(verticalNormalizedPosition);
        }
    }

    /// <summary>Recomputes the viewport's and the content's bounds in the viewport's space.</summary>
    protected void UpdateBounds()
    {
        var view = viewRect.rect;
        _viewMin = view.Min;
        _viewMax = view.Max;
        if (m_Content == null)
        {
            _contentMin = _contentMax = Vector2.Zero;
            return;
        }
        // Applied left to right: content space to world, then world to viewport space. All four
        // corners are transformed, so scaled or rotated content still gets a box that encloses it.
        var toView = m_Content.LocalToWorldMatrix * viewRect.WorldToLocalMatrix;
        var r = m_Content.rect;
        var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
        Grow(ref min, ref max, new Vector3(r.X, r.Y, 0), toView);
        Grow(ref min, ref max, new Vector3(r.X, r.YMax, 0), toView);
        Grow(ref min, ref max, new Vector3(r.XMax, r.YMax, 0), toView);
        Grow(ref min, ref max, new Vector3(r.XMax, r.Y, 0), toView);

        // Content smaller than the view counts as the view's size, placed by the content's pivot.
        var size = max - min;
        var centre = (min + max) / 2;
        var excess = (_viewMax - _viewMin) - size;
        var pivot = m_Content.pivot;
        // A pivot of 0.5 grows the box evenly on both sides; other pivots shift it. Content at
        // 60..100 in a view of 0..100 with pivot Y 1 has an excess of 60, so its centre moves from
        // 80 to 50 and the box becomes 0..100: top-aligned content counts as in place.
        if (excess.X > 0) { centre.X -= excess.X * (pivot.X - 0.5f); size.X = _viewMax.X - _viewMin.X; }
        if (excess.Y > 0) { centre.Y -= excess.Y * (pivot.Y - 0.5f); size.Y = _viewMax.Y - _viewMin.Y; }
        _contentMin = centre - size / 2;
        _contentMax = centre + size / 2;
    }

    private static void Grow(ref Vector2 min, ref Vector2 max, Vector3 corner, Matrix4x4 m)
    {
        var p = Vector3.Transform(corner, m);
        min = Vector2.Min(min, new Vector2(p.X, p.Y));
        max = Vector2.Max(max, new Vector2(p.X, p.Y));
    }

    /// <summary>How far the content, moved by <paramref name="delta"/>, would have to move back to sit within the view.</summary>
    protected Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (movementType == MovementType.Unrestricted) return offset;
        var min = _contentMin + delta;
        var max = _contentMax + delta;
        if (horizontal)
        {
            // Measures the gap at each edge; a small tolerance ignores rounding. For a view at
            // 0..100, content at 20..220 leaves a gap on the left and gives -20, while content at
            // -150..50 gives 50.
            float maxOffset = _viewMax.X - max.X, minOffset = _viewMin.X - min.X;
            if (minOffset < -0.001f) offset.X = minOffset;
            else if (maxOffset > 0.001f) offset.X = maxOffset;
        }
        if (vertical)
        {
            float maxOffset = _viewMax.Y - max.Y, minOffset = _viewMin.Y - min.Y;
            if (maxOffset > 0.001f) offset.Y = maxOffset;
            else if (minOffset < -0.001f) offset.Y = minOffset;
        }
        return offset;
    }

    /// <summary>Pulling past an edge moves the content less and less, never more than the view's size.</summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    /// <summary>A critically damped spring toward <paramref name="target"/> that never overshoots.</summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        // An elasticity of zero would divide by zero below; the floor makes it a practically
        // instant return instead.
        smoothTime = Math.Max(0.0001f, smoothTime);
        float omega = 2 / smoothTime;
        float x = omega * dt;
        // Approximates e to the power -x without calling Exp. A smooth time of 0.1 and a frame of
        // 1/60 s give x of 0.333 and a decay of about 0.717.
        float decay = 1 / (1 + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        // From rest at 0 with target 10 and those numbers, temp is about -3.33, the new speed
        // about 47.8 and the output about 0.45: the pull starts gently and builds up.
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * decay;
        float output = target + (change + temp) * decay;
        // True when the result has passed the target on the way from current; it then lands
        // exactly on the target and stops, instead of swinging back.
        if (target - current > 0 == output > target)
        {
            output = target;
            velocity = 0;
        }
        return output;
    }
}

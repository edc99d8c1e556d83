using System.Numerics;

namespace Moonshell.Engine.Ui;

/// <summary>
/// A handle that moves along a track: <see cref="value"/> 0–1 is its place, <see cref="size"/>
/// 0–1 its share of the track. Dragging the handle moves it; pressing the track beside it pages
/// one handle length toward the pointer. Scroll areas drive and follow it.
/// </summary>
public class Scrollbar : Selectable, IBeginDragHandler, IDragHandler, IInitializePotentialDragHandler
{
    RectTransform? _handleRect;
    SlideDirection _direction;
    float _value, _size = 0.2f;
    int _steps;
    Vector2 _grabOffset;
    bool _dragging;

    public UiEvent<float> onValueChanged { get; } = new();

    public RectTransform? handleRect { get => _handleRect; set { _handleRect = value; UpdateVisuals(); } }
    public SlideDirection direction { get => _direction; set { _direction = value; UpdateVisuals(); } }

    public float value
    {
        get => Snap(_value);
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(float input) => Set(input, false);

    public float size
    {
        get => _size;
        set { _size = Math.Clamp(value, 0, 1); UpdateVisuals(); }
    }

    /// <summary>Positions the value snaps to; 0 or 1 means it moves freely.</summary>
    public int numberOfSteps
    {
        get => _steps;
        set { _steps = Math.Max(0, value); Set(_value, true); UpdateVisuals(); }
    }

    float Snap(float v) => _steps > 1 ? MathF.Round(v * (_steps - 1)) / (_steps - 1) : v;

    void Set(float input, bool notify)
    {
        float v = Math.Clamp(input, 0, 1);
        float before = value;
        _value = v;
        if (value == before) return;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(value);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    protected void UpdateVisuals()
    {
        if (_handleRect == null || _handleRect.IsDestroyed) return;
        int axis = _direction.Axis();
        float movement = value * (1 - _size);
        float lo = _direction.Reversed() ? 1 - movement - _size : movement;
        var min = Vector2.Zero; var max = Vector2.One;
        if (axis == 0) { min.X = lo; max.X = lo + _size; }
        else { min.Y = lo; max.Y = lo + _size; }
        _handleRect.SetGeometry(min, max, _handleRect.pivot, _handleRect.sizeDelta);
    }

    RectTransform? Track => _handleRect?.Parent as RectTransform;

    bool MayDrag(PointerEventData e) => IsActiveAndEnabled && IsInteractable() && e.button == PointerButton.Left;

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (!MayDrag(eventData) || _handleRect == null) return;
        _dragging = true;
        _grabOffset = Vector2.Zero;
        var cam = eventData.pressEventCamera;
        if (RectTransformUtility.RectangleContainsScreenPoint(_handleRect, eventData.pressPosition, cam)
            && RectTransformUtility.ScreenPointToLocalPointInRectangle(_handleRect, eventData.pressPosition, cam, out var inHandle))
            _grabOffset = inHandle - _handleRect.rect.Center;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!MayDrag(eventData) || !_dragging || _handleRect == null || Track is not { } track) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(track, eventData.position, eventData.pressEventCamera, out var local)) return;
        int axis = _direction.Axis();
        var r = track.rect;
        var corner = local - _grabOffset - r.Position - _handleRect.rect.Size * 0.5f;
        float remaining = (axis == 0 ? r.Width : r.Height) * (1 - _size);
        if (remaining <= 0) return;
        float t = (axis == 0 ? corner.X : corner.Y) / remaining;
        value = _direction.Reversed() ? 1 - t : t;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (!MayDrag(eventData)) return;
        base.OnPointerDown(eventData);
        _dragging = false;
        if (_handleRect == null) return;
        var cam = eventData.pressEventCamera;
        if (RectTransformUtility.RectangleContainsScreenPoint(_handleRect, eventData.position, cam)) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(_handleRect, eventData.position, cam, out var local)) return;
        var r = _handleRect.rect;
        float along = _direction.Axis() == 0 ? local.X - r.Center.X : local.Y - r.Center.Y;
        // The value grows along the track unless reversed; page toward the pointer either way.
        bool towardMax = (along > 0) != _direction.Reversed();
        value += towardMax ? _size : -_size;
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;
}

using System.Numerics;
using Moonshell.Engine.Core;

namespace Moonshell.Engine.Ui;

/// <summary>
/// A value between a minimum and a maximum, set by dragging the handle or by pressing anywhere on
/// the track (the value jumps there). The fill stretches from the minimum end to the value; the
/// handle sits at the value. <see cref="onValueChanged"/> fires only when the value really changes.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    float _min, _max = 1, _value;
    bool _wholeNumbers;
    SlideDirection _direction;
    RectTransform? _fillRect, _handleRect;
    Vector2 _grabOffset;

    public UiEvent<float> onValueChanged { get; } = new();

    public RectTransform? fillRect { get => _fillRect; set { _fillRect = value; UpdateVisuals(); } }
    public RectTransform? handleRect { get => _handleRect; set { _handleRect = value; UpdateVisuals(); } }

    public SlideDirection direction { get => _direction; set { _direction = value; UpdateVisuals(); } }

    public float minValue { get => _min; set { _min = value; Set(_value, true); UpdateVisuals(); } }
    public float maxValue { get => _max; set { _max = value; Set(_value, true); UpdateVisuals(); } }
    public bool wholeNumbers { get => _wholeNumbers; set { _wholeNumbers = value; Set(_value, true); UpdateVisuals(); } }

    public float value
    {
        get => _wholeNumbers ? MathF.Round(_value) : _value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(float input) => Set(input, false);

    /// <summary>The value as a fraction 0–1 of the range.</summary>
    public float normalizedValue
    {
        get => _max == _min ? 0 : Math.Clamp((value - _min) / (_max - _min), 0, 1);
        set => this.value = _min + (_max - _min) * value;
    }

    float Clamp(float input)
    {
        float lo = Math.Min(_min, _max), hi = Math.Max(_min, _max);
        float v = Math.Clamp(input, lo, hi);
        return _wholeNumbers ? MathF.Round(v) : v;
    }

    protected virtual void Set(float input, bool notify)
    {
        float v = Clamp(input);
        if (_value == v) return;
        _value = v;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(v);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Set(_value, false);
        UpdateVisuals();
    }

    /// <summary>Places the fill and the handle for the current value.</summary>
    protected void UpdateVisuals()
    {
        int axis = _direction.Axis();
        bool reverse = _direction.Reversed();
        float nv = normalizedValue;
        if (_fillRect != null && !_fillRect.IsDestroyed)
        {
            if (_fillRect.Node.GetComponent<Image>() is { type: ImageType.Filled } filled)
            {
                filled.fillAmount = nv;
                _fillRect.SetGeometry(Vector2.Zero, Vector2.One, _fillRect.pivot, _fillRect.sizeDelta);
            }
            else
            {
                var min = Vector2.Zero; var max = Vector2.One;
                if (reverse) Set(ref min, axis, 1 - nv); else Set(ref max, axis, nv);
                _fillRect.SetGeometry(min, max, _fillRect.pivot, _fillRect.sizeDelta);
            }
        }
        if (_handleRect != null && !_handleRect.IsDestroyed)
        {
            var min = Vector2.Zero; var max = Vector2.One;
            float at = reverse ? 1 - nv : nv;
            Set(ref min, axis, at); Set(ref max, axis, at);
            _handleRect.SetGeometry(min, max, _handleRect.pivot, _handleRect.sizeDelta);
        }
    }

    static void Set(ref Vector2 v, int axis, float x)
    {
        if (axis == 0) v.X = x; else v.Y = x;
    }

    RectTransform? ClickRect => _handleRect?.Parent as RectTransform ?? _fillRect?.Parent as RectTransform;

    bool MayDrag(PointerEventData e) => IsActiveAndEnabled && IsInteractable() && e.button == PointerButton.Left;

    /// <summary>Sets the value from a screen point over the track, keeping where the handle was grabbed.</summary>
    protected void UpdateDrag(PointerEventData eventData)
    {
        var track = ClickRect;
        if (track == null) return;
        int axis = _direction.Axis();
        var r = track.rect;
        float length = axis == 0 ? r.Width : r.Height;
        if (length <= 0) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(track, eventData.position, eventData.pressEventCamera, out var local)) return;
        local -= r.Position + _grabOffset;
        float t = Math.Clamp((axis == 0 ? local.X : local.Y) / length, 0, 1);
        normalizedValue = _direction.Reversed() ? 1 - t : t;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (!MayDrag(eventData)) return;
        base.OnPointerDown(eventData);
        _grabOffset = Vector2.Zero;
        var cam = eventData.pressEventCamera;
        if (_handleRect != null && RectTransformUtility.RectangleContainsScreenPoint(_handleRect, eventData.position, cam)
            && RectTransformUtility.ScreenPointToLocalPointInRectangle(_handleRect, eventData.position, cam, out var inHandle))
        {
            // Grabbing the handle off-centre must not make it jump.
            _grabOffset = inHandle - _handleRect.rect.Center;
        }
        else UpdateDrag(eventData);
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!MayDrag(eventData)) return;
        UpdateDrag(eventData);
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;
}

/*
 * Holds a number within a range and shows it by anchoring a fill and a handle to a fraction of
 * their parents. Pointer input runs from OnPointerDown or OnDrag through UpdateDrag, which turns a
 * track position into normalizedValue, then into value and Set. Set clamps, stores, redraws and
 * then notifies, in that order, so listeners see the slider already moved. Changes to the range or
 * to whole numbers pass the stored value through Set again.
 */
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
    [SerializeField] private float m_MinValue, m_MaxValue = 1, m_Value;
    [SerializeField] private bool m_WholeNumbers;
    [SerializeField] private SlideDirection m_Direction;
    [SerializeField] private RectTransform? m_FillRect, m_HandleRect;
    /// <summary>
    /// Set at each accepted press and used for the whole drag after it; zero when the press was on
    /// the track rather than the handle.
    /// </summary>
    private Vector2 _grabOffset;

    public UiEvent<float> onValueChanged { get; } = new();

    public RectTransform? fillRect { get => m_FillRect; set { m_FillRect = value; UpdateVisuals(); } }
    public RectTransform? handleRect { get => m_HandleRect; set { m_HandleRect = value; UpdateVisuals(); } }

    public SlideDirection direction { get => m_Direction; set { m_Direction = value; UpdateVisuals(); } }

    /// <summary>
    /// Changing a bound may move the value and notify. The redraw is needed even if it doesn't: 5
    /// in 0–10 sits at 0.5, but at 0.25 once the maximum is 20.
    /// </summary>
    public float minValue { get => m_MinValue; set { m_MinValue = value; Set(m_Value, true); UpdateVisuals(); } }
    public float maxValue { get => m_MaxValue; set { m_MaxValue = value; Set(m_Value, true); UpdateVisuals(); } }
    public bool wholeNumbers { get => m_WholeNumbers; set { m_WholeNumbers = value; Set(m_Value, true); UpdateVisuals(); } }

    public float value
    {
        get => m_WholeNumbers ? MathF.Round(m_Value) : m_Value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(float input) => Set(input, false);

    /// <summary>The value as a fraction 0–1 of the range.</summary>
    public float normalizedValue
    {
        // Equal bounds would divide by zero, so they give 0. A minimum above the maximum works
        // too: 2.5 between 10 and 0 is -7.5 / -10 = 0.75.
        get => m_MaxValue == m_MinValue ? 0 : Math.Clamp((value - m_MinValue) / (m_MaxValue - m_MinValue), 0, 1);
        set => this.value = m_MinValue + (m_MaxValue - m_MinValue) * value;
    }

    private float Clamp(float input)
    {
        // Math.Clamp throws if its lower bound exceeds the upper, so the two are ordered first.
        float lo = Math.Min(m_MinValue, m_MaxValue), hi = Math.Max(m_MinValue, m_MaxValue);
        float v = Math.Clamp(input, lo, hi);
        return m_WholeNumbers ? MathF.Round(v) : v;
    }

    protected virtual void Set(float input, bool notify)
    {
        float v = Clamp(input);
        // Compares after clamping, so setting 12 on a 0–10 slider already at 10 does nothing.
        if (m_Value == v) return;
        m_Value = v;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(v);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        // Brings the stored value into range without notifying. Set returns early if nothing
        // changed, so the redraw below is still needed.
        Set(m_Value, false);
        UpdateVisuals();
    }

    /// <summary>Places the fill and the handle for the current value.</summary>
    protected void UpdateVisuals()
    {
        int axis = m_Direction.Axis();
        bool reverse = m_Direction.Reversed();
        float nv = normalizedValue;
        if (m_FillRect != null && !m_FillRect.IsDestroyed)
        {
            // A filled image is cut by its fill amount, so its rect stays stretched over the
            // parent; shrinking the anchors as well would apply the fraction twice.
            if (m_FillRect.Node.GetComponent<Image>() is { type: ImageType.Filled } filled)
            {
                filled.fillAmount = nv;
                m_FillRect.SetGeometry(Vector2.Zero, Vector2.One, m_FillRect.pivot, m_FillRect.sizeDelta);
            }
            else
            {
                var min = Vector2.Zero; var max = Vector2.One;
                // Only the end away from the minimum moves: at 0.25 the fill spans 0 to 0.25, or
                // 0.75 to 1 when reversed.
                if (reverse) Set(ref min, axis, 1 - nv); else Set(ref max, axis, nv);
                m_FillRect.SetGeometry(min, max, m_FillRect.pivot, m_FillRect.sizeDelta);
            }
        }
        if (m_HandleRect != null && !m_HandleRect.IsDestroyed)
        {
            var min = Vector2.Zero; var max = Vector2.One;
            float at = reverse ? 1 - nv : nv;
            // Both anchors meet at one point along the axis, so the handle's length there comes
            // from sizeDelta alone, while across the axis it stretches with the parent.
            Set(ref min, axis, at); Set(ref max, axis, at);
            m_HandleRect.SetGeometry(min, max, m_HandleRect.pivot, m_HandleRect.sizeDelta);
        }
    }

    private static void Set(ref Vector2 v, int axis, float x)
    {
        if (axis == 0) v.X = x; else v.Y = x;
    }

    /// <summary>
    /// The handle's parent comes first because the handle is anchored to it; a slider with only a
    /// fill uses the fill's parent.
    /// </summary>
    private RectTransform? ClickRect => m_HandleRect?.Parent as RectTransform ?? m_FillRect?.Parent as RectTransform;

    private bool MayDrag(PointerEventData e) => IsActiveAndEnabled && IsInteractable() && e.button == PointerButton.Left;

    /// <summary>Sets the value from a screen point over the track, keeping where the handle was grabbed.</summary>
    protected void UpdateDrag(PointerEventData eventData)
    {
        var track = ClickRect;
        if (track == null) return;
        int axis = m_Direction.Axis();
        var r = track.rect;
        float length = axis == 0 ? r.Width : r.Height;
        if (length <= 0) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(track, eventData.position, eventData.pressEventCamera, out var local)) return;
        // Makes the point relative to the track's lower corner. On a 200 long track, 60 with a
        // grab offset of 10 gives 50 / 200 = 0.25, which is 2.5 in 0–10, or 7.5 when reversed.
        local -= r.Position + _grabOffset;
        float t = Math.Clamp((axis == 0 ? local.X : local.Y) / length, 0, 1);
        normalizedValue = m_Direction.Reversed() ? 1 - t : t;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (!MayDrag(eventData)) return;
        base.OnPointerDown(eventData);
        // Cleared before the track case below, or an offset left from an earlier press would shift
        // the jump.
        _grabOffset = Vector2.Zero;
        var cam = eventData.pressEventCamera;
        if (m_HandleRect != null && RectTransformUtility.RectangleContainsScreenPoint(m_HandleRect, eventData.position, cam)
            && RectTransformUtility.ScreenPointToLocalPointInRectangle(m_HandleRect, eventData.position, cam, out var inHandle))
        {
            // Grabbing the handle off-centre must not make it jump.
            _grabOffset = inHandle - m_HandleRect.rect.Center;
        }
        else UpdateDrag(eventData);
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        // Checked again on each move, since the control can be disabled or made non-interactable
        // during a drag.
        if (!MayDrag(eventData)) return;
        UpdateDrag(eventData);
    }

    /// <summary>
    /// Without the threshold, small pointer movements can adjust the value too.
    /// </summary>
    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;
}

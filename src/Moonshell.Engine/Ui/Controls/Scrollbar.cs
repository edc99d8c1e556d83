/*
 * Turns a clamped value and a handle size into anchors for the handle within its parent, the
 * track. Changes to the value go through Set, which redraws before it notifies. A press beside the
 * handle pages in OnPointerDown; a drag starts in OnBeginDrag, which records where the handle is
 * held, and OnDrag then maps the pointer back to a value.
 */
using System.Numerics;
using Moonshell.Engine.Core;

namespace Moonshell.Engine.Ui;

/// <summary>
/// A handle that moves along a track: <see cref="value"/> 0–1 is its place, <see cref="size"/>
/// 0–1 its share of the track. Dragging the handle moves it; pressing the track beside it pages
/// one handle length toward the pointer. Scroll areas drive and follow it.
/// </summary>
public class Scrollbar : Selectable, IBeginDragHandler, IDragHandler, IInitializePotentialDragHandler
{
    [SerializeField] private RectTransform? m_HandleRect;
    [SerializeField] private SlideDirection m_Direction;
    /// <summary>
    /// The value is stored clamped but unsnapped; readers go through the property, which applies
    /// the steps.
    /// </summary>
    [SerializeField] private float m_Value, m_Size = 0.2f;
    [SerializeField] private int m_NumberOfSteps;
    /// <summary>
    /// Pointer offset from the handle's centre at the press, subtracted in OnDrag so the held point
    /// stays under the pointer.
    /// </summary>
    private Vector2 _grabOffset;
    private bool _dragging;

    public UiEvent<float> onValueChanged { get; } = new();

    public RectTransform? handleRect { get => m_HandleRect; set { m_HandleRect = value; UpdateVisuals(); } }
    public SlideDirection direction { get => m_Direction; set { m_Direction = value; UpdateVisuals(); } }

    public float value
    {
        get => Snap(m_Value);
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(float input) => Set(input, false);

    public float size
    {
        get => m_Size;
        // Resizing leaves the stored value alone and raises no event, but the handle's place
        // depends on the size, so it is laid out again.
        set { m_Size = Math.Clamp(value, 0, 1); UpdateVisuals(); }
    }

    /// <summary>Positions the value snaps to; 0 or 1 means it moves freely.</summary>
    public int numberOfSteps
    {
        get => m_NumberOfSteps;
        set { m_NumberOfSteps = Math.Max(0, value); Set(m_Value, true); UpdateVisuals(); }
    }

    /// <summary>
    /// With 5 steps, 0.6 becomes round(2.4) / 4 = 0.5. A single step would divide by zero, hence
    /// the test for more than 1.
    /// </summary>
    private float Snap(float v) => m_NumberOfSteps > 1 ? MathF.Round(v * (m_NumberOfSteps - 1)) / (m_NumberOfSteps - 1) : v;

    private void Set(float input, bool notify)
    {
        float v = Math.Clamp(input, 0, 1);
        float before = value;
        m_Value = v;
        // Compares snapped values, so a move within one step keeps the new raw value but neither
        // redraws nor notifies.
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
        if (m_HandleRect == null || m_HandleRect.IsDestroyed) return;
        int axis = m_Direction.Axis();
        // The handle can travel only the part of the track it doesn't cover. Value 0.25 with size
        // 0.2 gives 0.2, so it spans 0.2 to 0.4, or 0.6 to 0.8 when reversed.
        float movement = value * (1 - m_Size);
        float lo = m_Direction.Reversed() ? 1 - movement - m_Size : movement;
        var min = Vector2.Zero; var max = Vector2.One;
        if (axis == 0) { min.X = lo; max.X = lo + m_Size; }
        else { min.Y = lo; max.Y = lo + m_Size; }
        m_HandleRect.SetGeometry(min, max, m_HandleRect.pivot, m_HandleRect.sizeDelta);
    }

    private RectTransform? Track => m_HandleRect?.Parent as RectTransform;

    private bool MayDrag(PointerEventData e) => IsActiveAndEnabled && IsInteractable() && e.button == PointerButton.Left;

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (!MayDrag(eventData) || m_HandleRect == null) return;
        _dragging = true;
        _grabOffset = Vector2.Zero;
        var cam = eventData.pressEventCamera;
        // Uses the press position, since the pointer may have moved before the drag began. Outside
        // the handle the offset stays zero, which centres the handle on the pointer.
        if (RectTransformUtility.RectangleContainsScreenPoint(m_HandleRect, eventData.pressPosition, cam)
            && RectTransformUtility.ScreenPointToLocalPointInRectangle(m_HandleRect, eventData.pressPosition, cam, out var inHandle))
            _grabOffset = inHandle - m_HandleRect.rect.Center;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!MayDrag(eventData) || !_dragging || m_HandleRect == null || Track is not { } track) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(track, eventData.position, eventData.pressEventCamera, out var local)) return;
        int axis = m_Direction.Axis();
        var r = track.rect;
        // The handle's lower corner measured from the track's: on a 200 wide track with a 40 wide
        // handle, a pointer at 100 held at the centre gives 80.
        var corner = local - _grabOffset - r.Position - m_HandleRect.rect.Size * 0.5f;
        float remaining = (axis == 0 ? r.Width : r.Height) * (1 - m_Size);
        // A handle that fills the track has nowhere to go, and the division below would fail. With
        // size 0.2, 80 / 160 gives 0.5.
        if (remaining <= 0) return;
        float t = (axis == 0 ? corner.X : corner.Y) / remaining;
        value = m_Direction.Reversed() ? 1 - t : t;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (!MayDrag(eventData)) return;
        base.OnPointerDown(eventData);
        // Drags are ignored until OnBeginDrag has taken a fresh grab offset for this press.
        _dragging = false;
        if (m_HandleRect == null) return;
        var cam = eventData.pressEventCamera;
        if (RectTransformUtility.RectangleContainsScreenPoint(m_HandleRect, eventData.position, cam)) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(m_HandleRect, eventData.position, cam, out var local)) return;
        var r = m_HandleRect.rect;
        float along = m_Direction.Axis() == 0 ? local.X - r.Center.X : local.Y - r.Center.Y;
        // The value grows along the track unless reversed; page toward the pointer either way.
        bool towardMax = (along > 0) != m_Direction.Reversed();
        // The setter clamps the step: from 0.9 with size 0.2, paging up ends at 1.
        value += towardMax ? m_Size : -m_Size;
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;
}

/*
 * Holds an on/off state and keeps it in step with a check-mark graphic and an optional group.
 * Clicks, submits and the isOn setter all end in Set, which stores the value, lets the group
 * switch the others off, refreshes the graphic and then raises onValueChanged. The toggle is
 * registered with its group only while enabled, and the group throws on a notification from an
 * unregistered toggle, so registration has to come first.
 */
using Moonshell.Engine.Core;

namespace Moonshell.Engine.Ui;

/// <summary>
/// An on/off selectable. Its check-mark graphic shows while it is on. In a group, switching one
/// on switches the others off, and the last one on cannot be switched off unless the group allows it.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    [SerializeField] private bool m_IsOn;
    [SerializeField] private ToggleGroup? m_Group;
    [SerializeField] private Graphic? m_Graphic;

    public UiEvent<bool> onValueChanged { get; } = new();

    /// <summary>The check mark: enabled while on.</summary>
    public Graphic? graphic
    {
        get => m_Graphic;
        set { m_Graphic = value; ShowState(); }
    }

    public ToggleGroup? group
    {
        get => m_Group;
        set
        {
            if (ReferenceEquals(m_Group, value)) return;
            m_Group?.UnregisterToggle(this);
            m_Group = value;
            if (m_Group != null && IsActiveAndEnabled)
            {
                m_Group.RegisterToggle(this);
                if (m_IsOn) m_Group.NotifyToggleOn(this);
            }
        }
    }

    public bool isOn
    {
        get => m_IsOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        if (m_IsOn == value) return;
        bool before = m_IsOn;
        // Stored before the group is told: when the group switches the others off, their own Set
        // finds this one on through AnyTogglesOn and lets them go.
        m_IsOn = value;
        if (m_Group != null && m_Group.IsActiveAndEnabled && IsActiveAndEnabled)
        {
            // With this the only toggle on and switch-off not allowed, clearing it leaves none on,
            // so it is put back on; the value then equals before and no event fires.
            if (m_IsOn || (!m_Group.AnyTogglesOn() && !m_Group.allowSwitchOff))
            {
                m_IsOn = true;
                m_Group.NotifyToggleOn(this, notify);
            }
        }
        ShowState();
        if (notify && m_IsOn != before) onValueChanged.Invoke(m_IsOn);
    }

    private void ShowState()
    {
        if (m_Graphic != null && !m_Graphic.IsDestroyed) m_Graphic.Enabled = m_IsOn;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (m_Group != null)
        {
            m_Group.RegisterToggle(this);
            if (m_IsOn && m_Group.IsActiveAndEnabled) m_Group.NotifyToggleOn(this);
        }
        ShowState();
    }

    protected internal override void OnDisable()
    {
        // Once unregistered, the toggle no longer counts in AnyTogglesOn, though it keeps its own
        // m_IsOn.
        m_Group?.UnregisterToggle(this);
        base.OnDisable();
    }

    private void Flip()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        isOn = !isOn;
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left) return;
        Flip();
    }

    public virtual void OnSubmit(BaseEventData eventData) => Flip();
}

namespace Moonshell.Engine.Ui;

/// <summary>
/// An on/off selectable. Its check-mark graphic shows while it is on. In a group, switching one
/// on switches the others off, and the last one on cannot be switched off unless the group allows it.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    bool _isOn;
    ToggleGroup? _group;
    Graphic? _graphic;

    public UiEvent<bool> onValueChanged { get; } = new();

    /// <summary>The check mark: enabled while on.</summary>
    public Graphic? graphic
    {
        get => _graphic;
        set { _graphic = value; ShowState(); }
    }

    public ToggleGroup? group
    {
        get => _group;
        set
        {
            if (ReferenceEquals(_group, value)) return;
            _group?.UnregisterToggle(this);
            _group = value;
            if (_group != null && IsActiveAndEnabled)
            {
                _group.RegisterToggle(this);
                if (_isOn) _group.NotifyToggleOn(this);
            }
        }
    }

    public bool isOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        bool before = _isOn;
        _isOn = value;
        if (_group != null && _group.IsActiveAndEnabled && IsActiveAndEnabled)
        {
            if (_isOn || (!_group.AnyTogglesOn() && !_group.allowSwitchOff))
            {
                _isOn = true;
                _group.NotifyToggleOn(this, notify);
            }
        }
        ShowState();
        if (notify && _isOn != before) onValueChanged.Invoke(_isOn);
    }

    void ShowState()
    {
        if (_graphic != null && !_graphic.IsDestroyed) _graphic.Enabled = _isOn;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (_group != null)
        {
            _group.RegisterToggle(this);
            if (_isOn && _group.IsActiveAndEnabled) _group.NotifyToggleOn(this);
        }
        ShowState();
    }

    protected internal override void OnDisable()
    {
        _group?.UnregisterToggle(this);
        base.OnDisable();
    }

    void Flip()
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

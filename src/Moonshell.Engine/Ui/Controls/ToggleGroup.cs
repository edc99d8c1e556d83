using Moonshell.Engine.Core;

namespace Moonshell.Engine.Ui;

/// <summary>Keeps at most one of its toggles on; with <see cref="allowSwitchOff"/> false, exactly one once any exists.</summary>
public class ToggleGroup : Behaviour
{
    private readonly List<Toggle> _toggles = new();

    [SerializeField] private bool m_AllowSwitchOff;

    public bool allowSwitchOff
    {
        get => m_AllowSwitchOff;
        set => m_AllowSwitchOff = value;
    }

    public IReadOnlyList<Toggle> toggles => _toggles;

    internal void RegisterToggle(Toggle toggle)
    {
        if (!_toggles.Contains(toggle)) _toggles.Add(toggle);
    }

    internal void UnregisterToggle(Toggle toggle) => _toggles.Remove(toggle);

    /// <summary>Switches every other toggle of the group off.</summary>
    public void NotifyToggleOn(Toggle toggle, bool notify = true)
    {
        if (!_toggles.Contains(toggle))
            throw new ArgumentException($"Toggle '{toggle.Node.Name}' is not part of group '{Node.Name}'.", nameof(toggle));
        foreach (var other in _toggles.ToArray())
        {
            if (other == toggle) continue;
            if (notify) other.isOn = false;
            else other.SetIsOnWithoutNotify(false);
        }
    }

    public bool AnyTogglesOn()
    {
        foreach (var t in _toggles)
            if (t.isOn) return true;
        return false;
    }

    public IEnumerable<Toggle> ActiveToggles() => _toggles.Where(t => t.isOn);

    /// <summary>The toggle that is on, or null.</summary>
    public Toggle? GetFirstActiveToggle() => _toggles.FirstOrDefault(t => t.isOn);

    public void SetAllTogglesOff(bool notify = true)
    {
        bool old = allowSwitchOff;
        allowSwitchOff = true;
        try
        {
            foreach (var t in _toggles.ToArray())
                if (notify) t.isOn = false; else t.SetIsOnWithoutNotify(false);
        }
        finally { allowSwitchOff = old; }
    }

    protected internal override void Start() => EnsureValidState();

    protected internal override void OnEnable() => EnsureValidState();

    /// <summary>Without switch-off, one toggle must be on: the first that is, or else the first of all.</summary>
    public void EnsureValidState()
    {
        if (_toggles.Count == 0) return;
        var on = GetFirstActiveToggle();
        if (on == null)
        {
            if (!allowSwitchOff) _toggles[0].isOn = true;
            return;
        }
        NotifyToggleOn(on);
    }
}

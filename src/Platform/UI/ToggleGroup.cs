namespace Platform.UI;

/// <summary>Makes its switches a choice of one: turning one on turns the others off.</summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> _toggles = [];

    /// <summary>Whether the last switch on may be turned off, leaving none on.</summary>
    public bool allowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> toggles => _toggles;

    public bool AnyTogglesOn()
    {
        foreach (Toggle toggle in _toggles)
            if (toggle.isOn)
                return true;
        return false;
    }

    /// <summary>Turns every switch off, raising their events, whatever <see cref="allowSwitchOff"/> says.</summary>
    public void SetAllTogglesOff(bool notify = true)
    {
        foreach (Toggle toggle in _toggles.ToArray())
            toggle.ForceOff(notify);
    }

    internal void Register(Toggle toggle)
    {
        if (!_toggles.Contains(toggle))
            _toggles.Add(toggle);
    }

    internal void Unregister(Toggle toggle) => _toggles.Remove(toggle);

    internal bool AnyOtherOn(Toggle except)
    {
        foreach (Toggle toggle in _toggles)
            if (toggle.isOn && !ReferenceEquals(toggle, except))
                return true;
        return false;
    }

    internal void TurnOthersOff(Toggle turnedOn, bool notify)
    {
        foreach (Toggle toggle in _toggles.ToArray())
            if (!ReferenceEquals(toggle, turnedOn))
                toggle.ForceOff(notify);
    }
}

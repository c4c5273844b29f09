namespace Platform.UI;

/// <summary>
/// A switch. Pressing it flips <see cref="isOn"/>; every change of <see cref="isOn"/> raises
/// <see cref="onValueChanged"/> with the new state (<see cref="SetIsOnWithoutNotify"/> does not).
/// In a <see cref="ToggleGroup"/>, turning one on turns the others off first, and the last one on
/// cannot be turned off unless the group allows it.
/// </summary>
public sealed class Toggle : Selectable
{
    private bool _isOn;
    private ToggleGroup? _group;

    public UIEvent<bool> onValueChanged { get; } = new();

    /// <summary>The mark that shows the switch is on; it is switched on and off with the state.</summary>
    public Graphic? graphic { get; set; }

    public bool isOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public ToggleGroup? group
    {
        get => _group;
        set
        {
            if (ReferenceEquals(_group, value))
                return;
            _group?.Unregister(this);
            _group = value;
            _group?.Register(this);
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    internal override void PointerClick()
    {
        if (IsInteractable())
            isOn = !_isOn;
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value)
            return;
        if (!value && _group is not null && !_group.allowSwitchOff && !_group.AnyOtherOn(this))
            return;
        _isOn = value;
        if (value)
            _group?.TurnOthersOff(this, notify);
        if (graphic is not null)
            graphic.enabled = value;
        if (notify)
            onValueChanged.Invoke(value);
    }

    internal void ForceOff(bool notify)
    {
        if (!_isOn)
            return;
        _isOn = false;
        if (graphic is not null)
            graphic.enabled = false;
        if (notify)
            onValueChanged.Invoke(false);
    }

    protected override void OnDestroy() => group = null;
}

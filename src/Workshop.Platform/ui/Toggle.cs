using System.Numerics;

namespace Workshop.Platform;

/// <summary>
/// An on/off switch. Setting <see cref="IsOn"/> to a new value tells the listeners, as a press
/// would; in a group, switching one on switches the others off, and the last one on stays on
/// unless the group allows none.
/// </summary>
public sealed class Toggle : Selectable
{
    private bool _isOn;
    private ToggleGroup? _group;

    /// <summary>Shown while the toggle is on (a check mark, a lit flag).</summary>
    public UiGraphic? Checkmark { get; set; }

    public List<UiCall> OnValueChanged { get; set; } = [];
    public event Action<bool>? ValueChanged;

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            _group?.Unregister(this);
            _group = value;
            _group?.Register(this);
            if (_isOn) _group?.TurnedOn(this);
        }
    }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        _isOn = value;
        if (!Created) notify = false; // values from data files are the start state, not a change
        ShowCheckmark();
        if (value) _group?.TurnedOn(this);
        if (!notify) return;
        ValueChanged?.Invoke(value);
        UiCall.InvokeAll(OnValueChanged, value);
    }

    protected internal override void OnCreated()
    {
        base.OnCreated();
        _group?.Register(this);
        ShowCheckmark();
    }

    protected internal override void OnDestroyed() => _group?.Unregister(this);

    private void ShowCheckmark()
    {
        if (Checkmark is not null) Checkmark.Enabled = _isOn;
    }

    protected override void OnRelease(Vector2 p)
    {
        if (_isOn && _group is { AllowSwitchOff: false }) return;
        IsOn = !_isOn;
    }
}

using Gridbots.Engine.Drawing;

namespace Gridbots.Engine.Widgets;

/// <summary>
/// An on/off control: a click flips it (while interactable); every change of <see cref="IsOn"/> shows or hides
/// the <see cref="Checkmark"/> and tells the <see cref="ValueChanged"/> listeners. In a <see cref="UiToggleGroup"/>
/// at most one toggle is on.
/// </summary>
public sealed class UiToggle : Trait, IClickHandler, ICopyAware
{
    private bool _isOn;
    private bool _interactable = true;
    private UiToggleGroup? _group;

    /// <summary>The graphic shown while on.</summary>
    public UiGraphic? Checkmark;

    /// <summary>The graphic tinted grey while not interactable; by default the graphic on the element.</summary>
    public UiGraphic? TargetGraphic;

    public Rgba DisabledTint = new(128, 128, 128, 160);

    public UiEvent<bool> ValueChanged { get; private set; } = new();

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    /// <summary>Sets the state without telling the listeners (the group rules still apply).</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            UpdateLook();
        }
    }

    public UiToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.Unregister(this);
            _group = value;
            if (value != null)
            {
                value.Register(this);
                if (_isOn) value.NotifyOn(this);
            }
        }
    }

    protected internal override void OnCreate()
    {
        TargetGraphic ??= Owner.GetTrait<UiGraphic>();
        _group?.Register(this);
        UpdateLook();
    }

    protected internal override void OnDestroy() => _group?.Unregister(this);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        if (!value && _group != null && !_group.AllowSwitchOff && _group.IsOnlyOn(this)) return;
        _isOn = value;
        if (value) _group?.NotifyOn(this);
        UpdateLook();
        if (notify) ValueChanged.Invoke(value, Scene?.Log);
    }

    public void OnPointerClick(PointerEvent e)
    {
        if (!_interactable) return;
        IsOn = !_isOn;
    }

    private void UpdateLook()
    {
        if (Checkmark != null) Checkmark.Enabled = _isOn;
        if (TargetGraphic != null) TargetGraphic.Tint = _interactable ? Rgba.White : DisabledTint;
    }

    public void AfterCopy(CopyMap map) => ValueChanged = ValueChanged.CopyFor(map);
}

/// <summary>Keeps at most one of its toggles on; with <see cref="AllowSwitchOff"/> false, the last one on stays on.</summary>
public sealed class UiToggleGroup : Trait
{
    private List<UiToggle> _toggles = new();

    public bool AllowSwitchOff;

    public IReadOnlyList<UiToggle> Toggles => _toggles;

    internal void Register(UiToggle t)
    {
        if (!_toggles.Contains(t)) _toggles.Add(t);
    }

    internal void Unregister(UiToggle t) => _toggles.Remove(t);

    internal bool IsOnlyOn(UiToggle t) => t.IsOn && _toggles.All(o => o == t || !o.IsOn);

    /// <summary>Turns every other toggle off (telling their listeners).</summary>
    internal void NotifyOn(UiToggle on)
    {
        foreach (var t in _toggles.ToArray())
            if (t != on && t.IsOn) ForceOff(t);
    }

    private static void ForceOff(UiToggle t)
    {
        // Bypass the last-one-on rule: another toggle of the group is on now.
        var group = t.Group;
        bool allow = group!.AllowSwitchOff;
        group.AllowSwitchOff = true;
        t.IsOn = false;
        group.AllowSwitchOff = allow;
    }

    /// <summary>The toggle that is on, if any.</summary>
    public UiToggle? ActiveToggle => _toggles.FirstOrDefault(t => t.IsOn);

    /// <summary>Turns all toggles off (even when switching off is not allowed).</summary>
    public void SetAllOff()
    {
        foreach (var t in _toggles.ToArray()) if (t.IsOn) ForceOff(t);
    }
}

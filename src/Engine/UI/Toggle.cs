using Engine.Input;

namespace Engine.UI;

/// <summary>An on/off control. Clicking flips it; in a group, turning one on turns the others off.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    bool _isOn;
    ToggleGroup? _group;

    /// <summary>Shown while on (enabled), hidden while off.</summary>
    [EditorSet] public Graphic? Checkmark
    {
        get => _checkmark;
        set { _checkmark = value; ShowCheckmark(); }
    }
    Graphic? _checkmark;

    public UIEvent<bool> OnValueChanged { get; } = new();

    [EditorSet] public bool IsOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    [EditorSet] public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.Unregister(this);
            _group = value;
            if (value is not null && IsActiveAndEnabled) value.Register(this);
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        var group = _group is { IsDestroyed: false } g && g.IsActiveAndEnabled && IsActiveAndEnabled ? g : null;
        // The last toggle on in a group that must keep one on stays on.
        if (!value && group is not null && !group.AllowSwitchOff && group.OnlyOn(this)) return;
        _isOn = value;
        ShowCheckmark();
        if (value && group is not null) group.TurnOthersOff(this, notify);
        if (notify) OnValueChanged.Invoke(value);
    }

    void ShowCheckmark()
    {
        if (_checkmark is { IsDestroyed: false } c) c.Enabled = _isOn;
    }

    public virtual void OnPointerClick(PointerEvent e)
    {
        if (e.Button != PointerButton.Left || !IsInteractable()) return;
        IsOn = !IsOn;
    }

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        _group?.Register(this);
        ShowCheckmark();
    }

    protected internal override void OnDisabled()
    {
        base.OnDisabled();
        _group?.Unregister(this);
    }
}

/// <summary>Toggles of which at most one is on; unless switching off is allowed, exactly one stays on once one was.</summary>
public sealed class ToggleGroup : Component
{
    readonly List<Toggle> _toggles = new();

    [EditorSet] public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => _toggles;

    internal void Register(Toggle t)
    {
        if (_toggles.Contains(t)) return;
        _toggles.Add(t);
        // Keep only one on: the one already on wins over a newcomer.
        if (t.IsOn)
            foreach (var other in _toggles)
                if (other != t && other.IsOn) { t.SetIsOnWithoutNotify(false); break; }
    }

    internal void Unregister(Toggle t) => _toggles.Remove(t);

    internal bool OnlyOn(Toggle t)
    {
        foreach (var o in _toggles)
            if (o != t && o.IsOn) return false;
        return t.IsOn;
    }

    internal void TurnOthersOff(Toggle on, bool notify)
    {
        foreach (var o in _toggles.ToArray())
        {
            if (o == on || !o.IsOn) continue;
            if (notify) o.IsOn = false; else o.SetIsOnWithoutNotify(false);
        }
    }

    public bool AnyOn()
    {
        foreach (var t in _toggles) if (t.IsOn) return true;
        return false;
    }

    /// <summary>The first toggle that is on, or null.</summary>
    public Toggle? FirstOn()
    {
        foreach (var t in _toggles) if (t.IsOn) return t;
        return null;
    }

    /// <summary>Turns every toggle off, even when switching off is not allowed.</summary>
    public void SetAllTogglesOff(bool notify = true)
    {
        bool allow = AllowSwitchOff;
        AllowSwitchOff = true;
        try
        {
            foreach (var t in _toggles.ToArray())
                if (notify) t.IsOn = false; else t.SetIsOnWithoutNotify(false);
        }
        finally { AllowSwitchOff = allow; }
    }

    protected internal override void OnFirstFrame()
    {
        // A group that must keep one on starts with one on.
        if (!AllowSwitchOff && !AnyOn() && _toggles.Count > 0) _toggles[0].IsOn = true;
    }
}

namespace Voxalon.Engine;

/// <summary>
/// An on/off switch (a checkbox, a tab, a flag in a picker). Clicking flips it; in a
/// <see cref="ToggleGroup"/> turning one on turns the others off first (their handlers hear false
/// before this one hears true), and the one that is on stays on unless the group allows switching off.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler
{
    [Authored] private bool _isOn;
    [Authored] private ToggleGroup? _group;

    /// <summary>Shown while on (a check mark, a highlight frame); hidden while off.</summary>
    public Graphic? graphic;

    /// <summary>Raised on the main thread with the new state whenever it changes through <see cref="isOn"/> or a click.</summary>
    [NotCopied] public UIEvent<bool> onValueChanged = new();

    public bool isOn { get => _isOn; set => Set(value, true); }

    /// <summary>Changes the state without calling the handlers (the group still turns the others off, silently).</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    public ToggleGroup? group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.UnregisterToggle(this);
            _group = value;
            if (_group != null && isActiveAndEnabled)
            {
                _group.RegisterToggle(this);
                if (_isOn) _group.NotifyToggleOn(this, true);
            }
        }
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        if (!value && _group != null && !_group.allowSwitchOff && _group.isActiveAndEnabled && isActiveAndEnabled && !_group.AnyOtherOn(this))
            return; // the last one on in a group that needs one
        _isOn = value;
        if (_isOn && _group != null && _group.isActiveAndEnabled) _group.NotifyToggleOn(this, notify);
        ShowGraphic();
        if (notify) onValueChanged.Invoke(_isOn);
    }

    /// <summary>Off regardless of the group's rule (the group turning the others off).</summary>
    internal void ForceOff(bool notify)
    {
        if (!_isOn) return;
        _isOn = false;
        ShowGraphic();
        if (notify) onValueChanged.Invoke(false);
    }

    private void ShowGraphic()
    {
        if (graphic.IsAlive()) graphic!.enabled = _isOn;
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (e.button != 0 || !IsInteractable() || !isActiveAndEnabled) return;
        isOn = !_isOn;
    }

    protected override void OnSubmit() => isOn = !_isOn;

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (_group != null) _group.RegisterToggle(this);
        ShowGraphic();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        _group?.UnregisterToggle(this);
    }

    protected internal override void OnCopiedFrom(Component original, ObjectCopier copier)
    {
        base.OnCopiedFrom(original, copier);
        if (original is Toggle t) onValueChanged = t.onValueChanged.CopyFor(copier);
    }
}

/// <summary>Makes its toggles exclusive: at most one on, and exactly one unless <see cref="allowSwitchOff"/>.</summary>
public class ToggleGroup : Behaviour
{
    /// <summary>True lets the toggle that is on be clicked off, leaving none on.</summary>
    public bool allowSwitchOff;

    private readonly List<Toggle> _toggles = new();

    internal void RegisterToggle(Toggle t) { if (!_toggles.Contains(t)) _toggles.Add(t); }
    internal void UnregisterToggle(Toggle t) => _toggles.Remove(t);

    /// <summary>Turns every other toggle off; their handlers are called when <paramref name="notify"/>.</summary>
    internal void NotifyToggleOn(Toggle on, bool notify)
    {
        foreach (var t in _toggles.ToArray())
        {
            if (t == on || !t.isOn) continue;
            t.ForceOff(notify);
        }
    }

    internal bool AnyOtherOn(Toggle t)
    {
        foreach (var x in _toggles) if (x != t && x.isOn) return true;
        return false;
    }

    public bool AnyTogglesOn()
    {
        foreach (var x in _toggles) if (x.isOn) return true;
        return false;
    }

    public IEnumerable<Toggle> ActiveToggles() => _toggles.Where(t => t.isOn).ToArray();

    /// <summary>The first toggle that is on, or null.</summary>
    public Toggle? GetFirstActiveToggle() => _toggles.FirstOrDefault(t => t.isOn);

    /// <summary>Turns every toggle off (even when switching off is not allowed), calling their handlers.</summary>
    public void SetAllTogglesOff()
    {
        foreach (var t in _toggles.ToArray()) t.ForceOff(true);
    }

    /// <summary>With switching off disallowed, one toggle must be on: the first when none is.</summary>
    protected internal override void Start()
    {
        if (allowSwitchOff || _toggles.Count == 0 || AnyTogglesOn()) return;
        _toggles[0].isOn = true;
    }

    protected internal override void OnCopiedFrom(Component original, ObjectCopier copier) => _toggles.Clear();
}

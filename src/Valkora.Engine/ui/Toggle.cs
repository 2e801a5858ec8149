/*
 * Holds an on/off state, shows it by fading a mark, and coordinates with an optional group of
 * toggles. Clicks and submits pass through InternalToggle to Set, which consults the group before
 * updating the mark and notifying. The group turns the other toggles off through their own
 * setters, so Set is re-entered on them while the first call is still running. Only enabled
 * toggles are registered, and registration must come before NotifyToggleOn.
 */
using System.Numerics;

namespace Valkora.Engine;

/// <summary>An on/off control; in a group with switching off disallowed exactly one is on.</summary>
public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    [SerializeField] private bool _isOn;
    [SerializeField] private ToggleGroup? _group;

    /// <summary>The mark shown while on.</summary>
    public Graphic? Graphic { get; set; }
    public UiEvent<bool> OnValueChanged { get; set; } = new();

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            _group?.UnregisterToggle(this);
            _group = value;
            // While disabled, only the reference is stored; OnEnable registers the toggle later.
            if (value is not null && IsActiveAndEnabled) value.RegisterToggle(this);
            if (value is not null && _isOn && IsActiveAndEnabled) value.NotifyToggleOn(this);
        }
    }

    public bool IsOn { get => _isOn; set => Set(value, notify: true); }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        // Stored before the group is asked, so AnyTogglesOn sees the new state, both here and when
        // the other toggles re-enter Set.
        _isOn = value;
        if (_group is not null && IsActiveAndEnabled)
        {
            // Switching off the last active toggle of a group that needs one puts it back on. When
            // A turns on and B is switched off in turn, B finds A on and stays off.
            if (_isOn || (!_group.AnyTogglesOn() && !_group.AllowSwitchOff))
            {
                _isOn = true;
                _group.NotifyToggleOn(this, notify);
            }
        }
        UpdateMark();
        // Toggles switched off by the group have already raised their events by now.
        if (notify) OnValueChanged.Invoke(_isOn);
    }

    private void UpdateMark()
    {
        Graphic?.CrossFadeAlpha(_isOn ? 1f : 0f, 0f, true);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _group?.RegisterToggle(this);
        // A toggle that was on when disabled takes over again here, silently switching off one
        // chosen meanwhile.
        if (_isOn) _group?.NotifyToggleOn(this, false);
        UpdateMark();
    }

    protected override void OnDisable()
    {
        // The state is kept, but AnyTogglesOn no longer counts this toggle.
        _group?.UnregisterToggle(this);
        base.OnDisable();
    }

    private void InternalToggle()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        // In a group that needs one on, the on toggle stays on.
        if (_isOn && _group is { AllowSwitchOff: false }) return;
        IsOn = !_isOn;
    }

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (e.Button != PointerButton.Left) return;
        InternalToggle();
    }

    public virtual void OnSubmit() => InternalToggle();
}

/// <summary>Keeps at most one of its toggles on (exactly one unless switching off is allowed).</summary>
public sealed class ToggleGroup : Behaviour
{
    private readonly List<Toggle> _toggles = new();

    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => _toggles;

    /// <summary>
    /// The check prevents duplicates when a toggle registers again.
    /// </summary>
    internal void RegisterToggle(Toggle t) { if (!_toggles.Contains(t)) _toggles.Add(t); }
    internal void UnregisterToggle(Toggle t) => _toggles.Remove(t);

    public void NotifyToggleOn(Toggle toggle, bool sendCallback = true)
    {
        for (int i = 0; i < _toggles.Count; i++)
        {
            var t = _toggles[i];
            if (t == toggle || !t.IsOn) continue;
            if (sendCallback) t.IsOn = false;
            else t.SetIsOnWithoutNotify(false);
        }
    }

    public bool AnyTogglesOn()
    {
        for (int i = 0; i < _toggles.Count; i++) if (_toggles[i].IsOn) return true;
        return false;
    }
}

using System.Numerics;

namespace Valkora.Engine;

public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }
public enum Transition { None, ColorTint, SpriteSwap, Animation }

/// <summary>Tints of the four looks of a selectable, with the fade time between them.</summary>
public struct ColorBlock
{
    public Color NormalColor, HighlightedColor, PressedColor, SelectedColor, DisabledColor;
    public float ColorMultiplier, FadeDuration;

    public static ColorBlock DefaultColorBlock => new()
    {
        NormalColor = new Color32(255, 255, 255, 255),
        HighlightedColor = new Color32(245, 245, 245, 255),
        PressedColor = new Color32(200, 200, 200, 255),
        SelectedColor = new Color32(245, 245, 245, 255),
        DisabledColor = new Color32(200, 200, 200, 128),
        ColorMultiplier = 1f,
        FadeDuration = 0.1f,
    };
}

/// <summary>Sprites of the looks for the sprite-swap transition (null keeps the image's own sprite).</summary>
public struct SpriteState
{
    public Sprite? HighlightedSprite, PressedSprite, SelectedSprite, DisabledSprite;
}

/// <summary>Trigger names set on the object's animator for the animation transition.</summary>
public sealed class AnimationTriggers
{
    public string NormalTrigger { get; set; } = "Normal";
    public string HighlightedTrigger { get; set; } = "Highlighted";
    public string PressedTrigger { get; set; } = "Pressed";
    public string SelectedTrigger { get; set; } = "Selected";
    public string DisabledTrigger { get; set; } = "Disabled";
}

/// <summary>
/// A control with an interactable flag and four looks (normal, highlighted, pressed, disabled) shown by tinting,
/// swapping sprites or animator triggers. Any non-interactable canvas group above disables it.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    private static readonly List<Selectable> s_live = new();
    [SerializeField] private bool _interactable = true;
    private SelectionState _shown = (SelectionState)(-1);

    static Selectable() => EngineStatics.RegisterReset(static () => s_live.Clear());

    public bool Interactable { get => _interactable; set { if (_interactable == value) return; _interactable = value; Evaluate(instant: false); } }
    public Transition Transition { get; set; } = Transition.ColorTint;
    public Graphic? TargetGraphic { get; set; }
    public ColorBlock Colors { get; set; } = ColorBlock.DefaultColorBlock;
    public SpriteState SpriteState { get; set; }
    public AnimationTriggers AnimationTriggers { get; set; } = new();

    public Image? Image { get => TargetGraphic as Image; set => TargetGraphic = value; }

    protected bool IsPointerInside { get; private set; }
    protected bool IsPointerDown { get; private set; }
    protected bool HasSelection { get; private set; }

    /// <summary>Every live selectable (read-only, reused).</summary>
    public static IReadOnlyList<Selectable> AllSelectables => s_live;

    /// <summary>Interactable itself and allowed by the canvas groups above it.</summary>
    public bool IsInteractable() => _interactable && CanvasGroup.AllowsInteraction(GameObject);

    public SelectionState CurrentSelectionState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (IsPointerDown) return SelectionState.Pressed;
            if (HasSelection) return SelectionState.Selected;
            if (IsPointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    protected override void Awake()
    {
        TargetGraphic ??= GetComponent<Graphic>();
    }

    protected override void OnEnable()
    {
        s_live.Add(this);
        _shown = (SelectionState)(-1);
        Evaluate(instant: true);
    }

    protected override void OnDisable()
    {
        s_live.Remove(this);
        IsPointerDown = IsPointerInside = HasSelection = false;
        InstantClearState();
    }

    internal static void RefreshAll()
    {
        for (int i = 0; i < s_live.Count; i++) s_live[i].Evaluate(instant: false);
    }

    private void InstantClearState()
    {
        switch (Transition)
        {
            case Transition.ColorTint: TargetGraphic?.CrossFadeColor(Color.White, 0f, true, true); break;
            case Transition.SpriteSwap: if (Image is { } img) img.OverrideSprite = null; break;
        }
        _shown = (SelectionState)(-1);
    }

    protected void Evaluate(bool instant)
    {
        if (!IsActiveAndEnabled) return;
        var state = CurrentSelectionState;
        if (state == _shown) return;
        _shown = state;
        DoStateTransition(state, instant);
    }

    /// <summary>Shows the look of a state.</summary>
    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        var cb = Colors;
        switch (Transition)
        {
            case Transition.ColorTint:
            {
                var c = state switch
                {
                    SelectionState.Highlighted => cb.HighlightedColor,
                    SelectionState.Pressed => cb.PressedColor,
                    SelectionState.Selected => cb.SelectedColor,
                    SelectionState.Disabled => cb.DisabledColor,
                    _ => cb.NormalColor,
                };
                TargetGraphic?.CrossFadeColor(c * cb.ColorMultiplier, instant ? 0f : cb.FadeDuration, true, true);
                break;
            }
            case Transition.SpriteSwap:
                if (Image is { } img)
                {
                    var ss = SpriteState;
                    img.OverrideSprite = state switch
                    {
                        SelectionState.Highlighted => ss.HighlightedSprite,
                        SelectionState.Pressed => ss.PressedSprite,
                        SelectionState.Selected => ss.SelectedSprite,
                        SelectionState.Disabled => ss.DisabledSprite,
                        _ => null,
                    };
                }
                break;
            case Transition.Animation:
                if (GetComponent<Animator>() is { } animator)
                {
                    var t = AnimationTriggers;
                    animator.ResetTrigger(t.NormalTrigger);
                    animator.ResetTrigger(t.HighlightedTrigger);
                    animator.ResetTrigger(t.PressedTrigger);
                    animator.ResetTrigger(t.SelectedTrigger);
                    animator.ResetTrigger(t.DisabledTrigger);
                    animator.SetTrigger(state switch
                    {
                        SelectionState.Highlighted => t.HighlightedTrigger,
                        SelectionState.Pressed => t.PressedTrigger,
                        SelectionState.Selected => t.SelectedTrigger,
                        SelectionState.Disabled => t.DisabledTrigger,
                        _ => t.NormalTrigger,
                    });
                }
                break;
        }
    }

    /// <summary>Re-shows the current state's look (after its colours or sprites changed).</summary>
    public void RefreshLook()
    {
        _shown = (SelectionState)(-1);
        Evaluate(instant: true);
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (e.Button != PointerButton.Left) return;
        IsPointerDown = true;
        Evaluate(instant: false);
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        if (e.Button != PointerButton.Left) return;
        IsPointerDown = false;
        Evaluate(instant: false);
    }

    public virtual void OnPointerEnter(PointerEventData e)
    {
        IsPointerInside = true;
        Evaluate(instant: false);
    }

    public virtual void OnPointerExit(PointerEventData e)
    {
        IsPointerInside = false;
        Evaluate(instant: false);
    }

    public virtual void OnSelect()
    {
        HasSelection = false; // touch screens show no selected look
        Evaluate(instant: false);
    }

    public virtual void OnDeselect()
    {
        HasSelection = false;
        Evaluate(instant: false);
    }

    public void Select()
    {
        if (GameEngine.Current is not null) EventSystem.Current.SetSelectedGameObject(GameObject);
    }
}

/// <summary>A selectable that raises <see cref="OnClick"/> on a press and release inside it (left button only).</summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public UiEvent OnClick { get; set; } = new();

    protected void Press()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        OnClick.Invoke();
    }

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (e.Button != PointerButton.Left) return;
        Press();
    }

    public virtual void OnSubmit() => Press();
}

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
            if (value is not null && IsActiveAndEnabled) value.RegisterToggle(this);
            if (value is not null && _isOn && IsActiveAndEnabled) value.NotifyToggleOn(this);
        }
    }

    public bool IsOn { get => _isOn; set => Set(value, notify: true); }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        _isOn = value;
        if (_group is not null && IsActiveAndEnabled)
        {
            if (_isOn || (!_group.AnyTogglesOn() && !_group.AllowSwitchOff))
            {
                _isOn = true;
                _group.NotifyToggleOn(this, notify);
            }
        }
        UpdateMark();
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
        if (_isOn) _group?.NotifyToggleOn(this, false);
        UpdateMark();
    }

    protected override void OnDisable()
    {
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

    public Toggle? FirstActiveToggle()
    {
        for (int i = 0; i < _toggles.Count; i++) if (_toggles[i].IsOn) return _toggles[i];
        return null;
    }

    public void SetAllTogglesOff(bool sendCallback = true)
    {
        bool old = AllowSwitchOff;
        AllowSwitchOff = true;
        for (int i = 0; i < _toggles.Count; i++)
        {
            if (sendCallback) _toggles[i].IsOn = false;
            else _toggles[i].SetIsOnWithoutNotify(false);
        }
        AllowSwitchOff = old;
    }
}

/// <summary>A value between a minimum and a maximum shown by a fill rectangle and a handle; set by pressing or dragging.</summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    [SerializeField] private float _min, _max = 1f, _value;
    [SerializeField] private bool _whole;

    public RectTransform? FillRect { get; set; }
    public RectTransform? HandleRect { get; set; }
    public SliderDirection Direction { get; set; }
    public UiEvent<float> OnValueChanged { get; set; } = new();

    public float MinValue { get => _min; set { _min = value; Set(_value, false); UpdateVisuals(); } }
    public float MaxValue { get => _max; set { _max = value; Set(_value, false); UpdateVisuals(); } }
    public bool WholeNumbers { get => _whole; set { _whole = value; Set(_value, false); UpdateVisuals(); } }

    public float Value { get => _whole ? MathF.Round(_value) : _value; set => Set(value, true); }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    public float NormalizedValue
    {
        get => MathF.Abs(_max - _min) < 1e-6f ? 0f : Math.Clamp((Value - _min) / (_max - _min), 0f, 1f);
        set => Value = _min + (_max - _min) * value;
    }

    private int AxisIndex => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;
    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void Set(float input, bool notify)
    {
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        float v = Math.Clamp(input, lo, hi);
        if (_whole) v = MathF.Round(v);
        if (_value == v) return;
        _value = v;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(v);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        int axis = AxisIndex;
        if (FillRect is { } fill)
        {
            var min = Vector2.Zero; var max = Vector2.One;
            if (Reversed) { if (axis == 0) min.X = 1 - n; else min.Y = 1 - n; }
            else { if (axis == 0) max.X = n; else max.Y = n; }
            fill.AnchorMin = min;
            fill.AnchorMax = max;
        }
        if (HandleRect is { } handle)
        {
            var min = Vector2.Zero; var max = Vector2.One;
            float p = Reversed ? 1 - n : n;
            if (axis == 0) { min.X = max.X = p; } else { min.Y = max.Y = p; }
            handle.AnchorMin = min;
            handle.AnchorMax = max;
        }
    }

    private RectTransform ClickRect => HandleRect?.ParentRect ?? FillRect?.ParentRect ?? (RectTransform)Transform;

    private void UpdateDrag(PointerEventData e)
    {
        var area = ClickRect;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(area, e.Position, null, out var local)) return;
        var r = area.Rect;
        int axis = AxisIndex;
        float size = axis == 0 ? r.Width : r.Height;
        if (size <= 0) return;
        float t = Math.Clamp(((axis == 0 ? local.X - r.X : local.Y - r.Y)) / size, 0f, 1f);
        NormalizedValue = Reversed ? 1 - t : t;
    }

    public override void OnPointerDown(PointerEventData e)
    {
        if (e.Button != PointerButton.Left || !IsInteractable()) return;
        base.OnPointerDown(e);
        UpdateDrag(e);
    }

    public void OnDrag(PointerEventData e)
    {
        if (e.Button != PointerButton.Left || !IsActiveAndEnabled || !IsInteractable()) return;
        UpdateDrag(e);
    }

    public void OnInitializePotentialDrag(PointerEventData e) { }
}

/*
 * Gives UI controls a shared base that turns pointer events, the interactable flag and canvas
 * groups into one selection state and shows that state on a graphic or animator. Events and
 * setters only change flags and then call Evaluate, which works out the state, compares it with
 * the one last shown and calls DoStateTransition when they differ. Enabling a control adds it to a
 * shared live list and shows its look at once; disabling removes it and clears flags and look.
 * RefreshAll walks that list to pick up changes made outside the controls.
 */
using System.Numerics;

namespace Valkora.Engine;

public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }
public enum Transition { None, ColorTint, SpriteSwap, Animation }

/// <summary>Tints of the four looks of a selectable, with the fade time between them.</summary>
public struct ColorBlock
{
    /// <summary>
    /// The chosen tint is multiplied by ColorMultiplier before it is shown; FadeDuration is ignored
    /// for instant changes.
    /// </summary>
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
    /// <summary>
    /// Holds the enabled controls in the order they were enabled; OnEnable and OnDisable keep it in
    /// step.
    /// </summary>
    private static readonly EngineLocal<List<Selectable>> s_live = new(static () => new());
    [SerializeField] private bool _interactable = true;
    /// <summary>
    /// The state last shown. The value -1 matches no state, so the next Evaluate on an active
    /// control applies a look even if the state is the same.
    /// </summary>
    private SelectionState _shown = (SelectionState)(-1);

    public bool Interactable { get => _interactable; set { if (_interactable == value) return; _interactable = value; Evaluate(instant: false); } }
    public Transition Transition { get; set; } = Transition.ColorTint;
    public Graphic? TargetGraphic { get; set; }
    public ColorBlock Colors { get; set; } = ColorBlock.DefaultColorBlock;
    public SpriteState SpriteState { get; set; }
    public AnimationTriggers AnimationTriggers { get; set; } = new();

    /// <summary>
    /// A typed view of TargetGraphic, not a separate reference: null when the target is some other
    /// graphic, and setting it replaces the target.
    /// </summary>
    public Image? Image { get => TargetGraphic as Image; set => TargetGraphic = value; }

    protected bool IsPointerInside { get; private set; }
    protected bool IsPointerDown { get; private set; }
    protected bool HasSelection { get; private set; }

    /// <summary>Every live selectable (read-only, reused).</summary>
    public static IReadOnlyList<Selectable> AllSelectables => s_live.Value;

    /// <summary>Interactable itself and allowed by the canvas groups above it.</summary>
    public bool IsInteractable() => _interactable && CanvasGroup.AllowsInteraction(GameObject);

    /// <summary>
    /// The order of the tests is the priority. A control that is not interactable reads as Disabled
    /// even while pressed, and a pressed one stays Pressed while the pointer is inside.
    /// </summary>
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
        // Falls back to a graphic on the same object only when none has been assigned.
        TargetGraphic ??= GetComponent<Graphic>();
    }

    protected override void OnEnable()
    {
        s_live.Value.Add(this);
        // Forgetting the shown state forces the look to be applied, and the instant change avoids
        // a fade when the control appears.
        _shown = (SelectionState)(-1);
        Evaluate(instant: true);
    }

    protected override void OnDisable()
    {
        s_live.Value.Remove(this);
        // Flags are cleared because a control switched off mid-press would otherwise come back
        // looking pressed or highlighted.
        IsPointerDown = IsPointerInside = HasSelection = false;
        InstantClearState();
    }

    /// <summary>
    /// A canvas group's change reaches no setter here, so the state has to be checked again from
    /// outside. Controls whose state is unchanged return early from Evaluate, with no new fade or
    /// trigger.
    /// </summary>
    internal static void RefreshAll()
    {
        var live = s_live.Value;
        for (int i = 0; i < live.Count; i++) live[i].Evaluate(instant: false);
    }

    /// <summary>
    /// Undoes what a transition left on the graphic: a white tint with no fade, or no override
    /// sprite. Animator triggers are left alone.
    /// </summary>
    private void InstantClearState()
    {
        switch (Transition)
        {
            case Transition.ColorTint: TargetGraphic?.CrossFadeColor(Color.White, 0f, true, true); break;
            case Transition.SpriteSwap: if (Image is { } img) img.OverrideSprite = null; break;
        }
        _shown = (SelectionState)(-1);
    }

    /// <summary>
    /// The gate in front of DoStateTransition. An inactive control is skipped without recording the
    /// state, and OnEnable evaluates it afresh later. The state is stored before the transition
    /// runs, so a nested call with the same state ends here.
    /// </summary>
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
                    // Normal, or a state with no sprite set, gives null, which removes the
                    // override left by the previous state.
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
                    // A trigger stays set until the animator uses it, so a quick change of state
                    // could leave an older one waiting. Clearing all five first leaves only the
                    // new state's trigger pending.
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
        // Evaluate would otherwise see an unchanged state and skip the new colours or sprites.
        _shown = (SelectionState)(-1);
        Evaluate(instant: true);
    }

    /// <summary>
    /// Only the left button counts. The flag stays set when the pointer leaves the control and is
    /// cleared by the left button's release or by disabling, so dragging off keeps the pressed
    /// look.
    /// </summary>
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
        // Recorded even while the control is pressed or not interactable, so the highlight can
        // show as soon as the higher-ranking state ends.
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

    /// <summary>
    /// Asks the event system to make this object the selected one and sets no flag itself; without
    /// a running engine it does nothing.
    /// </summary>
    public void Select()
    {
        if (GameEngine.Current is not null) EventSystem.Current.SetSelectedGameObject(GameObject);
    }
}

/*
 * Holds two complete looks and copies the one matching m_Selected into the inherited selectable
 * properties. UIToggleBase decides when the state changes and calls UpdateViewState, which also
 * switches each look's optional object. GraphicState is a struct, so the look properties hand out
 * copies: change the copy, then assign it back, which also refreshes the view.
 */
using Valkora.Engine;

namespace UI;

/// <summary>One look of a toggle: what the selectable transition tints or swaps, and an object shown with it.</summary>
public struct GraphicState
{
    private Graphic? m_TargetGraphic;
    private ColorBlock m_Colors;
    private SpriteState m_SpriteState;
    private AnimationTriggers? m_AnimationTriggers;
    private bool m_RequriedActiveObject;
    private Transform? m_ActiveTarget;

    /// <summary>
    /// Runs for new GraphicState() but not for default, which leaves the colours zeroed and the
    /// triggers null.
    /// </summary>
    public GraphicState()
    {
        m_TargetGraphic = null;
        m_Colors = ColorBlock.DefaultColorBlock;
        m_SpriteState = default;
        m_AnimationTriggers = new AnimationTriggers();
        m_RequriedActiveObject = false;
        m_ActiveTarget = null;
    }

    public Graphic? targetGraphic { readonly get => m_TargetGraphic; set => m_TargetGraphic = value; }

    public ColorBlock colors { readonly get => m_Colors; set => m_Colors = value; }

    public SpriteState spriteState { readonly get => m_SpriteState; set => m_SpriteState = value; }

    /// <summary>
    /// Creates the triggers on first read, so a defaulted struct never returns null here; the
    /// getter may write the field and so is not readonly.
    /// </summary>
    public AnimationTriggers animationTriggers { get => m_AnimationTriggers ??= new AnimationTriggers(); set => m_AnimationTriggers = value; }

    public bool requriedActiveObject { readonly get => m_RequriedActiveObject; set => m_RequriedActiveObject = value; }

    public Transform? activeTarget { readonly get => m_ActiveTarget; set => m_ActiveTarget = value; }
}

/// <summary>A toggle that swaps its whole look (graphic, colours, sprites, triggers, an object) between unselected and selected.</summary>
public class UIToggle : UIToggleBase
{
    [SerializeField]
    protected GraphicState m_Graphic = new();

    [SerializeField]
    protected GraphicState m_SelectedGraphic = new();

    /// <summary>Set on the object template; the toggle itself does not play it.</summary>
    [SerializeField]
    protected AudioClip? m_ClickAudio;

    public GraphicState graphicState { get => m_Graphic; set { m_Graphic = value; UpdateViewState(); } }

    public GraphicState selectedGraphicState { get => m_SelectedGraphic; set { m_SelectedGraphic = value; UpdateViewState(); } }

    public AudioClip? clickAudio { get => m_ClickAudio; set => m_ClickAudio = value; }

    public override void UpdateViewState()
    {
        GraphicState current = m_Selected ? m_SelectedGraphic : m_Graphic;
        GraphicState other = m_Selected ? m_Graphic : m_SelectedGraphic;
        TargetGraphic = current.targetGraphic;
        Colors = current.colors;
        SpriteState = current.spriteState;
        AnimationTriggers = current.animationTriggers;
        // The properties above must be set first, as the refresh draws from them. An inactive
        // toggle skips it and catches up when OnEnable calls this method again.
        if (IsActiveAndEnabled) RefreshLook();
        // Hiding comes before showing, so an object that both looks share ends up active.
        if (other.requriedActiveObject && other.activeTarget != null) other.activeTarget.GameObject.SetActive(false);
        if (current.requriedActiveObject && current.activeTarget != null) current.activeTarget.GameObject.SetActive(true);
    }
}

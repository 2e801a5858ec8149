using Valkora.Engine;

namespace UI;

/// <summary>Raised with a toggle's new selected state.</summary>
public sealed class ToggleEvent : UiEvent<bool>
{
}

/// <summary>
/// A toggle that can be locked and that hands its switching to its <see cref="UIToggleGroup"/> when it has one.
/// Pointer clicks (primary button only) and submits toggle it.
/// </summary>
public class UIToggleBase : Selectable, IPointerClickHandler, ISubmitHandler
{
    [SerializeField]
    protected UIToggleGroup? m_Group;

    public ToggleEvent onChanged = new();

    [SerializeField]
    protected bool m_Selected;

    [SerializeField]
    protected bool m_Locked;

    public UIToggleGroup? group => m_Group;

    public bool selected
    {
        get => m_Selected;
        set => CommitSelected(value, true, false);
    }

    public bool locked
    {
        get => m_Locked;
        set => SetToggleLockState(value);
    }

    /// <summary>Sets the state directly, bypassing the group.</summary>
    public void SetSelectedNo(bool value) => CommitSelected(value, true, true);

    public void SetGroup(UIToggleGroup? newGroup)
    {
        m_Group = newGroup;
        UpdateViewState();
    }

    public void InternalSetGroup(UIToggleGroup? newGroup) => m_Group = newGroup;

    /// <summary>Shows the look of the current state; the base shows nothing.</summary>
    public virtual void UpdateViewState()
    {
    }

    /// <summary>Applies a new state (n bypasses the group); a locked toggle refuses every change.</summary>
    public void CommitSelected(bool value, bool sendCallback = true, bool n = false)
    {
        if (value == m_Selected || m_Locked) return;
        if (m_Group == null || n)
        {
            m_Selected = value;
            UpdateViewState();
            if (sendCallback) onChanged.Invoke(value);
            return;
        }

        m_Group.HandleToggleChange(m_Group.ToggleIndexOf(this));
    }

    protected void SetToggleLockState(bool isLock)
    {
        if (isLock == m_Locked) return;
        Interactable = !isLock;
        m_Locked = isLock;
        UpdateViewState();
    }

    private void InternalToggle()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        CommitSelected(!m_Selected, true, false);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        InternalToggle();
    }

    public virtual void OnSubmit() => InternalToggle();

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateViewState();
    }

    protected override void Start() => UpdateViewState();
}

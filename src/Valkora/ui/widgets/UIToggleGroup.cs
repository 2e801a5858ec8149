using Valkora.Engine;

namespace UI;

/// <summary>Raised with the group's selected index after each change.</summary>
public sealed class ChangedEvent : UiEvent<int>
{
}

/// <summary>
/// Single or multiple selection over its member toggles, with or without a required selection; reports the
/// selected index (the first of the selected list, −1 when none).
/// </summary>
public class UIToggleGroup : Behaviour
{
    [SerializeField]
    protected bool m_AllowMultiselection;

    [SerializeField]
    protected bool m_RequiredSelection = true;

    [SerializeField]
    protected int m_DefaultSelected;

    [SerializeField]
    protected List<UIToggleBase> m_OwnedToggles = new();

    public ChangedEvent onChanged = new();

    private int mSelectedIndex = -1;
    private List<int> mSelectedIndices = new();
    private bool _hasSelByCode;

    public bool allowMultiselection { get => m_AllowMultiselection; set => m_AllowMultiselection = value; }

    public bool requiredSelection { get => m_RequiredSelection; set => m_RequiredSelection = value; }

    public int defaultSelected { get => m_DefaultSelected; set => m_DefaultSelected = value; }

    public List<UIToggleBase> ownedToggles { get => m_OwnedToggles; set => m_OwnedToggles = value; }

    public int selectedIndex => mSelectedIndex;

    public IReadOnlyList<int> selectedIndices => mSelectedIndices;

    public UIToggleBase? selectedToggle =>
        mSelectedIndex >= 0 && mSelectedIndex < m_OwnedToggles.Count ? m_OwnedToggles[mSelectedIndex] : null;

    protected override void Awake() => mSelectedIndices = new List<int>(m_OwnedToggles.Count);

    protected override void Start()
    {
        foreach (UIToggleBase toggle in m_OwnedToggles)
        {
            if (toggle != null && !toggle.IsDestroyed) toggle.SetGroup(this);
        }

        if (_hasSelByCode) return;
        for (int i = 0; i < m_OwnedToggles.Count; i++) SetToggle(i, i == m_DefaultSelected, true);
    }

    /// <summary>Selects by code as a tap would, unless the index is already selected; suppresses the default selection.</summary>
    public void Select(int index)
    {
        if (mSelectedIndices.Contains(index)) return;
        HandleToggleChange(index);
        _hasSelByCode = true;
    }

    public void Unselect(int index)
    {
        if (index >= 0 && mSelectedIndices.Contains(index)) HandleToggleChange(index);
    }

    public int ToggleIndexOf(UIToggleBase toggle) => m_OwnedToggles.IndexOf(toggle);

    /// <summary>The group rule for a tap on member i; raises <see cref="onChanged"/> for every valid index.</summary>
    public void HandleToggleChange(int toggleIdx)
    {
        if (toggleIdx < 0 || toggleIdx > m_OwnedToggles.Count - 1) return;
        UIToggleBase t = m_OwnedToggles[toggleIdx];
        int s = mSelectedIndex;
        if (!m_AllowMultiselection)
        {
            if (m_RequiredSelection)
            {
                if (toggleIdx != s)
                {
                    if (s >= 0) SetToggle(s, false);
                    SetToggle(toggleIdx, true);
                }
            }
            else
            {
                if (toggleIdx != s && !t.selected && s >= 0) SetToggle(s, false);
                SetToggle(toggleIdx, !t.selected);
            }
        }
        else if (!m_RequiredSelection || !(t.selected && mSelectedIndices.Count < 2))
        {
            SetToggle(toggleIdx, !t.selected);
        }

        onChanged.Invoke(mSelectedIndex);
    }

    /// <summary>Updates the selected list first, then asks the member (a locked member refuses but still counts).</summary>
    public void SetToggle(int index, bool selected, bool n = true)
    {
        if (index < 0 || index >= m_OwnedToggles.Count) return;
        if (selected)
        {
            mSelectedIndices.Add(index);
            mSelectedIndex = mSelectedIndices[0];
        }
        else
        {
            mSelectedIndices.Remove(index);
            mSelectedIndex = mSelectedIndices.Count > 0 ? mSelectedIndices[0] : -1;
        }

        m_OwnedToggles[index].CommitSelected(selected, true, n);
    }
}

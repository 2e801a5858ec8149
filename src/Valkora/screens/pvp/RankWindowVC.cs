using System.Collections;
using System.Globalization;
using Quorvane.UI;
using Tamsel.UIFramework;
using Valkora.Engine;
using Valkora.UI.Frame;

namespace Valkora.Screens.Pvp;

/// <summary>
/// A ranking window: the rows around the player ("MyRank") or the top rows ("GlobalRank") of the last ranking answer,
/// switched by two toggles, one list item per row captioned by its index and tagged by its list.
/// </summary>
public abstract class RankWindowVC : AWindowController
{
    public const int MyRange = 1;
    public const int GlobalRange = 2;
    public const string MyRankTag = "MyRank";
    public const string GlobalRankTag = "GlobalRank";

    [SerializeField] public UIButton? m_CloseBtn;
    [SerializeField] public UIListView? m_RankListView;
    [SerializeField] public Toggle? m_ToggleMy;
    [SerializeField] public Toggle? m_ToggleGlobal;

    public int RangeType { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        m_RankListView?.Init();
    }

    protected override void AddListeners()
    {
        base.AddListeners();
        m_CloseBtn.SetClick(UI_Close);

        m_ToggleMy?.OnValueChanged.RemoveAllListeners();
        m_ToggleMy?.OnValueChanged.AddListener(OnMyToggleValueChanged);
        m_ToggleGlobal?.OnValueChanged.RemoveAllListeners();
        m_ToggleGlobal?.OnValueChanged.AddListener(OnGlobalToggleValueChanged);
    }

    public void OnMyToggleValueChanged(bool on)
    {
        if (!on) return;
        m_ToggleGlobal?.SetIsOnWithoutNotify(false);
        ChangeRangeType(MyRange);
    }

    public void OnGlobalToggleValueChanged(bool on)
    {
        if (!on) return;
        m_ToggleMy?.SetIsOnWithoutNotify(false);
        ChangeRangeType(GlobalRange);
    }

    /// <summary>The window opens on the player's own list, its toggle on and the other off.</summary>
    protected void ShowMyRange()
    {
        m_ToggleMy?.SetIsOnWithoutNotify(true);
        m_ToggleGlobal?.SetIsOnWithoutNotify(false);
        ChangeRangeType(MyRange);
    }

    /// <summary>One list item per row of the chosen list (any other range: none); scrolled to the top.</summary>
    public void ChangeRangeType(int rangeType)
    {
        RangeType = rangeType;
        (int count, string tag) = rangeType switch
        {
            MyRange => (RowCount(MyRankTag), MyRankTag),
            GlobalRange => (RowCount(GlobalRankTag), GlobalRankTag),
            _ => (0, string.Empty),
        };
        OnRangeChosen(rangeType, count);
        if (m_RankListView == null) return;
        m_RankListView.RemoveAllItems();
        for (int i = 0; i < count; i++) m_RankListView.AddItem(i.ToString(CultureInfo.InvariantCulture), tag);
        m_RankListView.ScrollTo(0);
    }

    /// <summary>The number of rows in the list of a tag.</summary>
    protected abstract int RowCount(string tag);

    /// <summary>Runs when a range is chosen, before the list is filled.</summary>
    protected virtual void OnRangeChosen(int rangeType, int count)
    {
    }

    /// <summary>The row of a tagged list at an index; null outside the list or for another tag.</summary>
    public static T? RowAt<T>(string? tag, int index, List<T> mine, List<T> top)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(mine);
        ArgumentNullException.ThrowIfNull(top);
        List<T>? list = tag switch
        {
            MyRankTag => mine,
            GlobalRankTag => top,
            _ => null,
        };
        return list is not null && index >= 0 && index < list.Count ? list[index] : null;
    }
}

/// <summary>A ranking row of a list view: its head picture is fetched once the row shows.</summary>
public abstract class RankListItem : UIListItemViewStandard
{
    private RankHeadPicture? m_picture;

    protected RankHeadPicture Picture => m_picture ??= NewPicture();

    /// <summary>The row's picture fetcher, with what it logs.</summary>
    protected abstract RankHeadPicture NewPicture();

    protected override void OnEnable()
    {
        base.OnEnable();
        Picture.FetchPending();
    }

    /// <summary>Fetches the row's head picture; no picture (refused, failed, bad data) leaves the atlas head.</summary>
    public IEnumerator IGetPicture(string address, int load) => Picture.Fetch(address, load);
}

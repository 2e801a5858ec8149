using System.Collections;
using System.Globalization;
using Quorvane.UI;
using Tamsel.UIFramework;
using Valkora.App;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Modes;
using Valkora.Screens.Pvp;
using Valkora.UI.Frame;

namespace Valkora.Screens.Battle;

/// <summary>
/// The challenge ranking "ChallengeRankView": the rows around the player ("MyRank") or the global top
/// ("GlobalRank") of the last ranking answer, switched by two toggles, and the player's own row.
/// </summary>
public class ChallengeRankVC : AWindowController
{
    public const int MyRange = 1;
    public const int GlobalRange = 2;
    public const string MyRankTag = "MyRank";
    public const string GlobalRankTag = "GlobalRank";

    [SerializeField] public UIButton? m_CloseBtn;
    [SerializeField] public UIListView? m_RankListView;
    [SerializeField] public Toggle? m_ToggleMy;
    [SerializeField] public Toggle? m_ToggleGlobal;
    [SerializeField] public ChallengeRankItemNormal? m_MyRankInfo;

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
        m_ToggleMy?.OnValueChanged.AddListener(on =>
        {
            if (!on) return;
            m_ToggleGlobal?.SetIsOnWithoutNotify(false);
            ChangeRangeType(MyRange);
        });
        m_ToggleGlobal?.OnValueChanged.RemoveAllListeners();
        m_ToggleGlobal?.OnValueChanged.AddListener(on =>
        {
            if (!on) return;
            m_ToggleMy?.SetIsOnWithoutNotify(false);
            ChangeRangeType(GlobalRange);
        });
    }

    protected override void OnPropertiesSet()
    {
        m_ToggleMy?.SetIsOnWithoutNotify(true);
        m_ToggleGlobal?.SetIsOnWithoutNotify(false);
        ChangeRangeType(MyRange);
        if (ChallengeInfoMgr.Instance.GetMyRankInfo() is { } mine) m_MyRankInfo?.LoadData(mine);
    }

    public void ChangeRangeType(int type)
    {
        RangeType = type;
        ChallengeInfoMgr ranks = ChallengeInfoMgr.Instance;
        (List<ChallengeRankInfo> list, string tag) = type switch
        {
            GlobalRange => (ranks.m_TopList, GlobalRankTag),
            MyRange => (ranks.m_MyList, MyRankTag),
            _ => (new List<ChallengeRankInfo>(), string.Empty),
        };
        if (type == GlobalRange) AppMain.SendAllAFandTDandGaEvent("ChallengeGlobalRankClick");
        else if (type == MyRange) AppMain.SendAllAFandTDandGaEvent("ChallengeMyRankClick");
        if (m_RankListView == null) return;
        m_RankListView.RemoveAllItems();
        for (int i = 0; i < list.Count; i++) m_RankListView.AddItem(i.ToString(CultureInfo.InvariantCulture), tag);
        m_RankListView.ScrollTo(0);
    }
}

/// <summary>A ranking row: it reads its entry from the tagged list at its index when it is shown.</summary>
public class ChallengeRankItem : UIListItemViewStandard
{
    [SerializeField] public Image? m_HeadIcon;
    [SerializeField] public Text? m_NumberText;
    [SerializeField] public Text? m_NickNameText;
    [SerializeField] public Text? m_ScoreText;
    [SerializeField] public Text? m_SuccessValueText;
    [SerializeField] public Image? m_MilitaryRank;
    [SerializeField] public List<Sprite?> m_BgList = [];

    public int m_RowIndex;

    private RankHeadPicture? m_picture;

    private RankHeadPicture Picture => m_picture ??= new RankHeadPicture(this,
        "A ranking head picture address was refused: only https is fetched", "A ranking head picture could not be fetched",
        "A ranking head picture could not be fetched");

    public override void OnCommitData(UIListView.ListItem item)
    {
        base.OnCommitData(item);
        if (item is null || !int.TryParse(item.Caption, NumberStyles.None, CultureInfo.InvariantCulture, out m_RowIndex)) return;
        ChallengeInfoMgr ranks = ChallengeInfoMgr.Instance;
        List<ChallengeRankInfo>? list = item.Tag switch
        {
            ChallengeRankVC.MyRankTag => ranks.m_MyList,
            ChallengeRankVC.GlobalRankTag => ranks.m_TopList,
            _ => null,
        };
        if (list is not null && m_RowIndex < list.Count) LoadData(list[m_RowIndex]);
    }

    public void LoadData(ChallengeRankInfo row)
    {
        ArgumentNullException.ThrowIfNull(row);
        ChallengeRankText.Fill(row, "Lv." + row.level.ToString(CultureInfo.InvariantCulture), m_NumberText, m_NickNameText, m_ScoreText, m_SuccessValueText, m_MilitaryRank, m_BgList);
        // The atlas head first: a row reused for another entry must not keep the last one's picture.
        ChallengeRankText.Head(m_HeadIcon, row);
        Picture.Ask(m_HeadIcon, row.fbHeadUrl);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Picture.FetchPending();
    }

    /// <summary>Fetches the entry's head picture and shows the whole of it; no picture leaves the atlas head and is logged.</summary>
    public IEnumerator IGetPicture(string address, int load) => Picture.Fetch(address, load);
}

/// <summary>The player's own row: the player's own level and head.</summary>
public class ChallengeRankItemNormal : Behaviour
{
    [SerializeField] public Image? m_HeadIcon;
    [SerializeField] public Text? m_NumberText;
    [SerializeField] public Text? m_NickNameText;
    [SerializeField] public Text? m_ScoreText;
    [SerializeField] public Text? m_LevelValueText;
    [SerializeField] public Image? m_MilitaryRank;
    [SerializeField] public List<Sprite?> m_BgList = [];

    public void LoadData(ChallengeRankInfo row)
    {
        ArgumentNullException.ThrowIfNull(row);
        int level = DataManager.Instance.userData?.CurrLevel ?? row.level;
        ChallengeRankText.Fill(row, "Lv." + level.ToString(CultureInfo.InvariantCulture), m_NumberText, m_NickNameText, m_ScoreText, m_LevelValueText, m_MilitaryRank, m_BgList);
        if (m_HeadIcon != null) GameController.Instance?.GetPlayerHeadIcon(m_HeadIcon);
    }
}

internal static class ChallengeRankText
{
    public static void Fill(ChallengeRankInfo row, string level, Text? number, Text? name, Text? score, Text? levelText, Image? rank, List<Sprite?> sprites)
    {
        number?.Value = row.number.ToString(CultureInfo.InvariantCulture);
        PvpTexts.ShowName(name, row.userNetInfo?.nickName);
        score?.Value = row.score.ToString(CultureInfo.InvariantCulture);
        levelText?.Value = level;
        if (rank != null && sprites.Count == 3 && sprites[ChallengeRules.RankSpriteIndex(row.number)] is { } sprite) rank.Sprite = sprite;
    }

    /// <summary>The profile's head icon from the user-icon atlas.</summary>
    public static void Head(Image? image, ChallengeRankInfo row)
    {
        if (image == null) return;
        string icon = (row.userNetInfo?.headIconId ?? 1).ToString(CultureInfo.InvariantCulture);
        if (ResourceManager.LoadCacheSprite(GameConst.UI_SPRITE_ATLAS_USERICON, icon) is { } sprite) image.Sprite = sprite;
    }
}

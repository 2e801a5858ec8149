using System.Collections;
using System.Globalization;
using Quorvane.UI;
using Tamsel.UIFramework;
using Valkora.App;
using BattleCore;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Modes;
using Valkora.Net;
using Valkora.PlayerData;
using Valkora.Screens.Common;
using Valkora.Screens.Liveops;
using Valkora.Screens.Progression;
using Valkora.Screens.Pvp;
using Valkora.UI.Frame;

namespace Valkora.Screens.Battle;

/// <summary>
/// The event-modes hub "OtherBattleListView": one card per mode. Card i (from 0) is loaded with event row i + 1,
/// so the template lists the endless card first and the boss card second.
/// </summary>
public class OtherBattleListVC : AWindowController<OtherBattleListViewProperties>, ITablesScreen
{
    [SerializeField] public UIButton? backBtn;
    [SerializeField] public Text? titleTxt;
    [SerializeField] public List<OtherBattleItemBase> m_OtherBattleItemBaseList = [];

    DataManager ITablesScreen.Tables => properties.tables;

    protected override void AddListeners()
    {
        backBtn.SetClick(OnBackClick);
    }

    protected override void OnPropertiesSet()
    {
        for (int i = 0; i < m_OtherBattleItemBaseList.Count; i++)
        {
            OtherBattleItemBase card = m_OtherBattleItemBaseList[i];
            card.Tables = properties.tables;
            card.LoadData(i + 1);
        }
    }

    /// <summary>Back to the home stage map.</summary>
    public void OnBackClick()
    {
        UI_Close();
        var level = new LevelSelectProperties();
        ViewConst.Bind(null, level);
        AppMain.OpenWindow(ViewConst.VIEW_LEVEL, level);
    }

    /// <summary>Opens the endless milestone window over the hub, showing the tables given.</summary>
    public static void OpenEndlessBattleRewardView(DataManager tables)
    {
        ArgumentNullException.ThrowIfNull(tables);
        var record = new EndlessBattleRewardViewProperties { userData = tables.userData, tables = tables };
        ViewConst.Bind(null, record);
        AppMain.OpenWindow(ViewConst.VIEW_ENDLESSBATTLEREWARDVIEW, record);
    }
}

/// <summary>A mode's card in the hub: its enter button and title; the cards below fill in what each mode shows.</summary>
public class OtherBattleItemBase : Behaviour
{
    [SerializeField] public UIButton? m_SureBtn;
    [SerializeField] public Text? m_TitleText;

    protected override void Awake() => AddListener();

    /// <summary>Wires the card's buttons, once, when the card is created.</summary>
    public virtual void AddListener()
    {
    }

    /// <summary>Fills the card for its event row (the card's position + 1).</summary>
    public virtual void LoadData(int eventId)
    {
    }

    public virtual void SureToBattle()
    {
    }

    private DataManager? m_tables;

    /// <summary>The hub's tables and records, handed in when the hub is shown (kept past its closing).</summary>
    public DataManager Tables { get => m_tables ??= ScreenTables.Of(this); set => m_tables = value; }

    protected UserData? Records => Tables.userData;

    protected OtherBattleInfo? EventRow(int id) => Tables.otherBattleConfig?.GetOtherBattleInfoByID(id);

    protected static string TicketText(int tickets, OtherBattleInfo? row) =>
        tickets.ToString(CultureInfo.InvariantCulture) + "/" + (row?.ticket ?? 0).ToString(CultureInfo.InvariantCulture);
}

/// <summary>The endless card: tickets, the refill of the day, the milestone button and its red dot.</summary>
public class EndlessBattleItem : OtherBattleItemBase
{
    [SerializeField] public UIButton? m_RewardBtn;
    [SerializeField] public UIButton? m_EnterLevel;
    [SerializeField] public Text? m_ticketNum;
    [SerializeField] public Text? m_TimeLeftNum;
    [SerializeField] public GameObject? m_RewardReddot;
    [SerializeField] public Image? m_TimeLeftImage;

    /// <summary>The tickets read when the card was last loaded; the entry pays from this count.</summary>
    public int ticketNum;

    public override void AddListener()
    {
        UIButtonClick.SetClick(m_RewardBtn, OpenEndlessBattleRewardView);
        UIButtonClick.SetClick(m_EnterLevel, SureToBattle);
    }

    public override void LoadData(int eventId)
    {
        if (Records is not { } records) return;
        OtherBattleInfo? row = EventRow(eventId);
        m_RewardReddot?.SetActive(records.IsHaveEndlessReward());
        ticketNum = records.EndlessModeTicketCount;
        m_ticketNum?.Value = TicketText(ticketNum, row);
        m_TitleText?.Value = Tables.Localization(row?.name ?? string.Empty);
        (string text, float fill) = RefillDisplay(NetworkManager.Instance.GetServerDateTime(), row?.cooldown ?? 0, m_TimeLeftNum != null);
        m_TimeLeftNum?.Value = text;
        m_TimeLeftImage?.FillAmount = fill;
    }

    /// <summary>
    /// The refill shown at a server time: x, the seconds to the next midnight, over the refill period c; with a text
    /// the part of the period gone by as a whole percentage and the fill 1 - x / c, without one the fill x / c. A
    /// period that is not positive shows the refill as complete.
    /// </summary>
    public static (string text, float fill) RefillDisplay(DateTime serverTime, int cooldown, bool hasText)
    {
        if (cooldown <= 0) return ("100%", 1f);
        int x = 86_400 - ((3_600 * serverTime.Hour) + (60 * serverTime.Minute) + serverTime.Second);
        double part = (double)x / cooldown;
        if (!hasText) return (string.Empty, (float)part);
        return ((100 - (int)(part * 100)).ToString(CultureInfo.InvariantCulture) + "%", (float)(1 - part));
    }

    public void OpenEndlessBattleRewardView() => OtherBattleListVC.OpenEndlessBattleRewardView(Tables);

    public override void SureToBattle()
    {
        if (Records is not { } records) return;
        if (EventModeEntry.EnterEndless(Tables, records, ticketNum)) ticketNum = records.EndlessModeTicketCount;
    }
}

/// <summary>The challenge card: it opens the season window, and points at its enter button while a guide runs.</summary>
public class ChallengeBattleItem : OtherBattleItemBase
{
    /// <summary>How long after showing the card looks for a running guide.</summary>
    public const float GuideDelay = 0.1f;

    [SerializeField] public UIButton? m_RewardBtn;
    [SerializeField] public UIButton? m_EnterLevel;
    [SerializeField] public Text? m_ticketNum;
    [SerializeField] public Text? m_TimeLeftNum;
    [SerializeField] public GameObject? m_RewardReddot;
    [SerializeField] public Image? m_TimeLeftImage;

    public override void AddListener()
    {
        UIButtonClick.SetClick(m_RewardBtn, OpenEndlessBattleRewardView);
        UIButtonClick.SetClick(m_EnterLevel, SureToBattle);
    }

    // Its finger goes, untapped, when the list is left.
    private readonly ScreenGuide m_guide = new(ViewConst.VIEW_OTHERBATTLELISTVIEW);

    // Whether a guide runs is read as the card shows: the finger that opened the list ends with its tap, before the wait is over.
    protected override void OnEnable()
    {
        if (GameController.Instance is { IsGuiding: true }) StartCoroutine(GuideAfterShowing());
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        m_guide.Drop();
    }

    private IEnumerator GuideAfterShowing()
    {
        yield return new WaitForSeconds(GuideDelay);
        if (m_EnterLevel != null) m_guide.Show(m_EnterLevel.Transform, SureToBattle);
    }

    public void OpenEndlessBattleRewardView() => OtherBattleListVC.OpenEndlessBattleRewardView(Tables);

    public override void SureToBattle()
    {
        if (Achievement_UIData.fininshStageIndex <= EventModeEntry.ChallengeStagesPassed)
        {
            GameController.ShowTipsText(EventModeEntry.StagePassTip(Tables, EventModeEntry.ChallengeStagesPassed + 1));
            return;
        }

        AppMain.SendAllAFandTDandGaEvent("ChallengeItemClick");
        AppMain.UI?.CloseWindow(ViewConst.VIEW_OTHERBATTLELISTVIEW);
        var record = new RankBattleViewProperties { userData = Records, tables = Tables, previewGenerator = GameController.Instance?.previewGenerator };
        ViewConst.Bind(null, record);
        AppMain.OpenWindow(ViewConst.VIEW_RANKBATTLEVIEW, record);
    }
}

/// <summary>The boss card: the boss tickets, and the ladder over the hub.</summary>
public class BossBattleItem : OtherBattleItemBase
{
    [SerializeField] public Text? m_ticketNum;
    [SerializeField] public UIButton? m_EnterLevel;

    public int ticketNum;

    public override void AddListener() => UIButtonClick.SetClick(m_EnterLevel, OpenBattleBossView);

    public override void LoadData(int eventId)
    {
        if (Records is not { } records) return;
        ticketNum = records.BossModeTicketCount;
        m_ticketNum?.Value = TicketText(ticketNum, EventRow(eventId));
    }

    public void OpenBattleBossView()
    {
        if (Achievement_UIData.fininshStageIndex <= EventModeEntry.BossStagesPassed)
        {
            GameController.ShowTipsText(EventModeEntry.StagePassTip(Tables, EventModeEntry.BossStagesPassed + 1));
            return;
        }

        AppMain.SendAllAFandTDandGaEvent("BattleBossViewEnter");
        var record = new BattleBossViewProperties { userData = Records, tables = Tables };
        ViewConst.Bind(null, record);
        AppMain.OpenWindow(ViewConst.VIEW_BATTLEBOSSVIEW, record);
    }
}

/// <summary>The race card: the first-visit mark, the player's rank, the ranking and the lobby.</summary>
public class PVPBattleItem : OtherBattleItemBase
{
    /// <summary>Stages passed in a row before the race opens, from the hub's card and from the home's race button alike.</summary>
    public const int unLockLevel = 4;

    [SerializeField] public UIButton? m_RewardBtn;
    [SerializeField] public UIButton? m_EnterLevel;
    [SerializeField] public GameObject? m_redDot;
    [SerializeField] public Image? m_rank_image;

    public override void AddListener()
    {
        UIButtonClick.SetClick(m_RewardBtn, OpenEndlessBattleRewardView);
        UIButtonClick.SetClick(m_EnterLevel, SureToBattle);
    }

    public override void LoadData(int eventId)
    {
        if (Records is not { } records) return;
        m_redDot?.SetActive(!records.GetCorePrstData().isClickEnterPVP);
        if (m_rank_image == null) return;
        Sprite? sprite = PvpTexts.RankSprite(PvpTexts.RankConfig(Tables, PVPManager.GetInstance().GetPvpInfo().pvpScore));
        // Without its sprite the image would show as a blank square.
        m_rank_image.GameObject.SetActive(sprite is not null);
        if (sprite is null) return;
        m_rank_image.Sprite = sprite;
        m_rank_image.SetNativeSize();
    }

    public override void SureToBattle()
    {
        if (Achievement_UIData.fininshStageIndex >= unLockLevel || !Temp_Emitting_StarLevel.PvpLevelLockOpen)
        {
            AppMain.UI?.CloseWindow(ViewConst.VIEW_OTHERBATTLELISTVIEW);
            AppMain.OpenWindow(ViewConst.VIEW_PVPVIEW, null);
            SaveIsClickPVP();
            return;
        }

        GameController.ShowTipsText(EventModeEntry.StagePassTip(Tables, unLockLevel));
    }

    /// <summary>The first visit hides the mark for good; later visits save nothing.</summary>
    public void SaveIsClickPVP()
    {
        if (Records is not { } records || records.GetCorePrstData().isClickEnterPVP) return;
        m_redDot?.SetActive(false);
        records.GetCorePrstData().isClickEnterPVP = true;
        records.SaveCoreData();
    }

    /// <summary>Asks for the ranking and opens it with the answer.</summary>
    public void OpenEndlessBattleRewardView() =>
        NetworkManager.Instance.getPvpRankingList.SendMessage(new GetPvpRankingListData(), _ => PVPVC.OpenRanking());
}

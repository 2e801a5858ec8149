using System.Globalization;
using System.Numerics;
using Quorvane.UI;
using Tamsel.UIFramework;
using Valkora.App;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.PlayerData;
using Valkora.Screens.Battle;
using Valkora.Screens.Liveops;
using Valkora.Screens.Shop;
using Valkora.UI.Frame;

namespace Valkora.Screens.Progression;

/// <summary>
/// The column of side buttons beside the home map: the windows they open, their labels and their red dots.
/// </summary>
public partial class LevelSelectVC
{
    /// <summary>How far the stage name moves up when there is no season pass button.</summary>
    public const float NoSeasonNameLift = 140f;

    [SerializeField]
    protected UIButton? achieveBtn;

    [SerializeField]
    protected Text? achieveText;

    [SerializeField]
    protected GameObject? achieveRedDot;

    [SerializeField]
    protected UIButton? scoreAchieveBtn;

    [SerializeField]
    protected Text? scoreAchieveText;

    [SerializeField]
    protected Text? achievementLvTxt;

    [SerializeField]
    protected GameObject? achievementDot;

    [SerializeField]
    protected UIButton? dailyGiftBtn;

    [SerializeField]
    protected GameObject? dailyGiftRedDot;

    [SerializeField]
    protected UIButton? taskBtn;

    [SerializeField]
    protected GameObject? questRedDot;

    [SerializeField]
    protected UIButton? otherBattleListBtn;

    [SerializeField]
    protected GameObject? otherBattleRedDot;

    [SerializeField]
    protected UIButton? pvpBattleBtn;

    [SerializeField]
    protected UIButton? firstRechargeBtn;

    [SerializeField]
    protected UIButton? growupRewardBtn;

    [SerializeField]
    protected UIButton? timeGiftBtn;

    [SerializeField]
    protected UIButton? m_ActivityDailyTask_Btn;

    [SerializeField]
    protected Text? m_ActivityDailyTask_Text;

    /// <summary>The stage name has been moved up for a missing season pass.</summary>
    public bool isAddPosy;

    // The season found at this showing; asking again would clear a stale pass a second time.
    private int m_passSeason;

    public UIButton? AchieveButton => achieveBtn;
    public Text? AchieveText => achieveText;
    public GameObject? AchieveDot => achieveRedDot;
    public UIButton? SeasonPassButton => scoreAchieveBtn;
    public Text? SeasonText => scoreAchieveText;
    public Text? SeasonLevelText => achievementLvTxt;
    public GameObject? SeasonDot => achievementDot;
    public UIButton? DailyGiftButton => dailyGiftBtn;
    public GameObject? DailyGiftDot => dailyGiftRedDot;
    public UIButton? TaskButton => taskBtn;
    public GameObject? QuestDot => questRedDot;
    public UIButton? OtherBattleButton => otherBattleListBtn;
    public GameObject? OtherBattleDot => otherBattleRedDot;
    public UIButton? PvpButton => pvpBattleBtn;
    public UIButton? FirstRechargeButton => firstRechargeBtn;
    public UIButton? GrowupRewardButton => growupRewardBtn;
    public UIButton? TimeGiftButton => timeGiftBtn;
    public UIButton? DailyTaskEventButton => m_ActivityDailyTask_Btn;
    public Text? DailyTaskEventText => m_ActivityDailyTask_Text;
    public Text? StageNameText => stageNameText;

    // The buttons whose windows need nothing from this screen's state; wired once.
    private void AddSideButtonListeners()
    {
        pvpBattleBtn?.onClick.AddListener(_ => OnPvpBattleBtnClick());
        firstRechargeBtn?.onClick.AddListener(_ => Open(ViewConst.VIEW_FIRSTRECHARGEVIEW, new FirstRechargeProperties()));
        growupRewardBtn?.onClick.AddListener(_ => Open(ViewConst.VIEW_GROWUPREWARDVIEW, new GrowupRewardProperties()));
        timeGiftBtn?.onClick.AddListener(_ => Open(ViewConst.VIEW_TIMEGIFTVIEW, new TimeGiftProperties()));
    }

    // Renewed on every showing so that each handler is there once.
    private void RenewSideButtonListeners(UserData? records)
    {
        achieveBtn.SetClick(() => Open(ViewConst.VIEW_STAGEREWARD, new StageRewardProperties { tables = Tables }));
        scoreAchieveBtn.SetClick(() => Open(ViewConst.VIEW_SCOREACHIEVE, new AchievementProperties()));
        dailyGiftBtn.SetClick(() => Open(ViewConst.VIEW_DAILYGIFT, new DailyGiftProperties()));
        taskBtn.SetClick(() => Open(ViewConst.VIEW_TASKVIEW, new TaskViewProperties { userData = properties.userData }));
        otherBattleListBtn.SetClick(OnOtherBattleListBtnClick);
        if (records is null) return;
        records.refreshLevelBtnRedDot -= RefreshRedDot;
        records.refreshLevelBtnRedDot += RefreshRedDot;
    }

    private static void Open(string screenId, WindowProperties record)
    {
        ViewConst.Bind(null, record);
        AppMain.OpenWindow(screenId, record);
    }

    // The home gives way to a mode's own screen; it stays when that screen is not built, or nothing would be left.
    private static void LeaveHome(string screenId)
    {
        if (AppMain.UI is not { } frame || !frame.IsScreenRegistered(screenId)) return;
        frame.ClearWindowHistory();
        frame.CloseWindow(ViewConst.VIEW_LEVEL);
    }

    /// <summary>The event-modes list, in place of the home.</summary>
    public void OnOtherBattleListBtnClick()
    {
        LeaveHome(ViewConst.VIEW_OTHERBATTLELISTVIEW);
        AppMain.SendAllAFandTDandGaEvent("ActivityBattleEnter");
        Open(ViewConst.VIEW_OTHERBATTLELISTVIEW, new OtherBattleListViewProperties { userData = properties.userData });
    }

    /// <summary>The race lobby once enough stages are finished in order; a tip before that.</summary>
    public void OnPvpBattleBtnClick()
    {
        if (Achievement_UIData.fininshStageIndex >= PVPBattleItem.unLockLevel)
        {
            LeaveHome(ViewConst.VIEW_PVPVIEW);
            AppMain.OpenWindow(ViewConst.VIEW_PVPVIEW, null);
            return;
        }

        Tip("achievement_stagepass", PVPBattleItem.unLockLevel);
    }

    private static void SetShown(Component? part, bool shown)
    {
        if (part != null) part.GameObject.SetActive(shown);
    }

    private static void SetShown(GameObject? part, bool shown) => part?.SetActive(shown);

    // The two offer buttons exist only while their offer does.
    private void ShowOfferButtons(UserData? records)
    {
        if (records is null) return;
        SetShown(firstRechargeBtn, !records.IsFirstRechargeEquip);
        SetShown(timeGiftBtn, records.IsHaveTimeGiftGet());
    }

    /// <summary>The stage milestone button: hidden once every milestone is claimed, else the next one's stage and wave.</summary>
    public void RefreshAchieveBtn()
    {
        UserData? records = properties.userData;
        StageConfig? stages = properties.stageConfig;
        if (records is null || stages is null) return;
        int key = records.StageRewardId;
        if (stages.stageRewardDic.Count < key || !stages.stageRewardDic.TryGetValue(key, out StageData.StageRewardsTemplate? row))
        {
            SetShown(achieveBtn, false);
            return;
        }

        SetShown(achieveBtn, true);
        if (achieveText == null) return;
        int stage = stages.StageTemplateIndexOf(row.stageId) + 1;
        int wave = stages.GetWaveIndexById(row.stageId, row.waveId) + 1;
        achieveText.Value = string.Format(CultureInfo.InvariantCulture, Tables.Localization("achieve_desc"), stage, wave);
    }

    /// <summary>The side buttons' red dots from the player's records.</summary>
    public void RefreshRedDot()
    {
        UserData? records = properties.userData;
        if (records is null) return;
        SetShown(dailyGiftRedDot, records.IsHaveCanGetDailyGift());
        SetShown(achieveRedDot, records.IsHaveGetAchieveReward());
        SetShown(questRedDot, records.IsHaveQuestReward());
        SetShown(otherBattleRedDot, records.IsHaveEndlessTicket || records.IsHaveEndlessReward() || !records.GetCorePrstData().isClickEnterPVP);
    }

    /// <summary>The season number at the server date, 0 when no season is running.</summary>
    private int CurrentSeason() =>
        Tables.battlePassSeasonConfig?.GetSeason(properties.userData) ?? 0;

    // The pass button shows only while a season runs.
    private void ShowSeasonButton()
    {
        int season = m_passSeason = CurrentSeason();
        SetShown(scoreAchieveBtn, season > 0);
        if (season > 0 && scoreAchieveText != null)
        {
            scoreAchieveText.Value = string.Format(CultureInfo.InvariantCulture, Tables.Localization("battlepass_seasonNo"), season);
        }
    }

    /// <summary>
    /// The season pass level on its button, and its dot, for the season of this showing; without a season the stage
    /// name moves up, once.
    /// </summary>
    public void OnRefresh()
    {
        UserData? records = properties.userData;
        BattlePassConfig? pass = Tables.battlePassConfig;
        int season = m_passSeason;
        BattlePassSeasonItem? seasonItem = season > 0 ? Tables.battlePassSeasonConfig?.GetCurrentSeasonInfo() : null;
        CurrentLevelInfo? info = records is null || pass is null || season <= 0 ? null : pass.GetCurrentLevelInfo(season, records.BattlePassExpTotal, seasonItem);
        if (info is not null)
        {
            if (achievementLvTxt != null) achievementLvTxt.Value = PassLevelText(info, pass!.GetDateCurrentSeason(season).Count);
            SetShown(achievementDot, pass!.IsHaveRewardToGet(season, seasonItem, records!));
            return;
        }

        if (isAddPosy || stageNameText == null) return;
        isAddPosy = true;
        Vector3 at = stageNameText.Transform.LocalPosition;
        stageNameText.Transform.LocalPosition = new Vector3(at.X, at.Y + NoSeasonNameLift, at.Z);
    }

    /// <summary>A regular level as its number; past them "MAX" at the very end and "EX" on the extra levels.</summary>
    public static string PassLevelText(CurrentLevelInfo info, int regularLevels)
    {
        ArgumentNullException.ThrowIfNull(info);
        if (info.level <= regularLevels) return info.level.ToString(CultureInfo.InvariantCulture);
        return info.expStr == BattlePassConfig.MaxText ? "MAX" : "EX";
    }

    /// <summary>The dated daily-task event's button: shown while the event is open, with its whole days left.</summary>
    public void UpdateActivityDailyTask()
    {
        m_ActivityDailyTask_Btn.SetClick(ActivityDailyTask_UIManager.Show);
        ActivityDailyTask_UIData? data = UIDataMaster.Inst.Get<ActivityDailyTask_UIData>();
        bool open = data is { isOpen: true };
        SetShown(m_ActivityDailyTask_Btn, open);
        if (!open || m_ActivityDailyTask_Text == null) return;
        m_ActivityDailyTask_Text.Value = DaysLeftText(data!.EndLeft);
    }

    /// <summary>"{0} day left" with the whole days of the span, cut towards zero.</summary>
    public static string DaysLeftText(TimeSpan left) =>
        string.Format(CultureInfo.InvariantCulture, "{0} day left", (int)left.TotalDays);
}

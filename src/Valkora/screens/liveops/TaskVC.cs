using System.Globalization;
using Quorvane.UI;
using Tamsel.UIFramework;
using UI;
using Valkora.App;
using Valkora.Core;
using Valkora.Engine;
using Valkora.PlayerData;
using Valkora.UI.Frame;

namespace Valkora.Screens.Liveops;

/// <summary>
/// The task window "TaskView": the login gifts, the daily quests and the achievements, one tab each, every tab
/// button with a badge while something in it waits to be taken. The window reopens on the tab last shown.
/// </summary>
public class TaskVC : AWindowController<TaskViewProperties>, ITablesScreen
{
    public enum TaskType
    {
        LoginGifts = 0,
        DailyQuests = 1,
        Achievement = 2,
    }

    [SerializeField] public UIToggleGroup? taskToggleGroup;
    [SerializeField] public UIButton? backBtn;
    [SerializeField] public Text? titleTxt;
    [SerializeField] public GameObject? loginGiftsObj;
    [SerializeField] public GameObject? dailyQuestsObj;
    [SerializeField] public GameObject? achievementObj;
    [SerializeField] public UIListView? loginGiftsList;
    [SerializeField] public UIListView? achievementList;

    public TaskType currTaskType = TaskType.LoginGifts;
    public Dictionary<int, LoginGift>? loginGift;
    public Dictionary<int, Achievement>? achievement;

    private bool m_inited;
    private GameController? m_scoreSource;

    DataManager ITablesScreen.Tables => Tables;

    private DataManager Tables => properties.tables;

    private UserData? Records => Tables.userData;

    protected override void AddListeners()
    {
        taskToggleGroup?.onChanged.AddListener(OnToggleChanged);
        backBtn.SetClick(OnBackClick);
    }

    private void OnInit()
    {
        if (m_inited) return;
        m_inited = true;
        loginGiftsList?.Init();
        achievementList?.Init();
        loginGiftsList?.ScrollTo(0f, 1f);
        achievementList?.ScrollTo(0f, 1f);
    }

    protected override void OnPropertiesSet()
    {
        OnInit();
        // The controller of the running game; a new game (a new login) brings a new one.
        if (GameController.Instance is { } game && !ReferenceEquals(game, m_scoreSource))
        {
            if (m_scoreSource is not null) m_scoreSource.onDailyGiftScoreUpdate -= CheckDailyQuestsRedDot;
            m_scoreSource = game;
            game.onDailyGiftScoreUpdate += CheckDailyQuestsRedDot;
        }

        taskToggleGroup?.Select((int)currTaskType);
        OnRefresh(currTaskType);
        CheckLoginGiftsRedDot();
        CheckDailyQuestsRedDot(0);
        CheckAchievementRedDot();
    }

    // A badge is lit through the graphics shown under it, which the window only has once it is up: the first
    // opening sets its properties before that, so the badges are set again as it comes up.
    protected override void OnEnable()
    {
        base.OnEnable();
        CheckLoginGiftsRedDot();
        CheckDailyQuestsRedDot(0);
        CheckAchievementRedDot();
    }

    public void OnToggleChanged(int index) => OnRefresh((TaskType)index);

    public void OnBackClick() => AppMain.UI?.CloseWindow(ViewConst.VIEW_TASKVIEW);

    /// <summary>The title key of each tab.</summary>
    public static string? TitleKey(TaskType type) => type switch
    {
        TaskType.LoginGifts => "login_gift_title",
        TaskType.DailyQuests => "quest_title",
        TaskType.Achievement => "achievement_title",
        _ => null,
    };

    public void OnRefresh(TaskType type)
    {
        currTaskType = type;
        if (TitleKey(type) is { } key)
        {
            loginGiftsObj?.SetActive(type == TaskType.LoginGifts);
            dailyQuestsObj?.SetActive(type == TaskType.DailyQuests);
            achievementObj?.SetActive(type == TaskType.Achievement);
            titleTxt?.Value = Tables.Localization(key);
        }

        RefreshList(type);
    }

    public void RefreshList(TaskType type)
    {
        UserData? records = Records;
        switch (type)
        {
            case TaskType.LoginGifts when loginGiftsList != null && Tables.loginGiftConfig is { } gifts && records is not null:
                loginGiftsList.RemoveAllItems();
                loginGift = gifts.GetDateCurrentSeason();
                foreach (LoginGift row in SortedLoginGifts(loginGift.Values, records.CurrLoginGiftsDay, records.CurrLoginGiftsIsDraw))
                {
                    loginGiftsList.AddItem(row.id.ToString(CultureInfo.InvariantCulture), null, true, row);
                }

                break;
            case TaskType.Achievement when achievementList != null && Tables.achievementConfig is { } table:
                achievementList.RemoveAllItems();
                achievement = table.GetDateCurrentSeason();
                Achievement_UIData? cells = UIDataMaster.Inst.Find<Achievement_UIData>();
                foreach (Achievement row in SortedAchievements(achievement.Values, id => cells?.GetAchievementCell(id)))
                {
                    achievementList.AddItem(row.id.ToString(CultureInfo.InvariantCulture), null, true, row);
                }

                break;
        }
    }

    /// <summary>True for a day already behind: before the current day, or the current day once taken.</summary>
    public static bool LoginGiftsCompare(int dayId, int currentDay, bool taken) => dayId < currentDay || (dayId == currentDay && taken);

    /// <summary>Days to come and today's untaken gift first, the taken days last, each group in table order.</summary>
    public static List<LoginGift> SortedLoginGifts(IEnumerable<LoginGift> rows, int currentDay, bool taken) =>
        rows.OrderBy(r => LoginGiftsCompare(r.id, currentDay, taken)).ToList();

    public static bool AchievementCompare(Achievement_UIData.Cell? cell) => cell is not null && cell.isRewardGot && cell.GetIsReach();

    public static bool AchievementDescend(Achievement_UIData.Cell? cell) => cell is not null && cell.GetIsReach();

    /// <summary>Reached and unclaimed first, then unreached, then claimed, each group in table order.</summary>
    public static List<Achievement> SortedAchievements(IEnumerable<Achievement> rows, Func<int, Achievement_UIData.Cell?> cellOf)
    {
        ArgumentNullException.ThrowIfNull(cellOf);
        return rows.OrderBy(r => AchievementCompare(cellOf(r.id))).ThenByDescending(r => AchievementDescend(cellOf(r.id))).ToList();
    }

    public void CheckLoginGiftsRedDot() => SetBadge(TaskType.LoginGifts, Records?.IsHaveLoginReward() ?? false);

    public void CheckDailyQuestsRedDot(int _) => SetBadge(TaskType.DailyQuests, Records?.IsHaveDailyQuestReward() ?? false);

    public void CheckAchievementRedDot() => SetBadge(TaskType.Achievement, Records?.IsHaveAchievementReward() ?? false);

    private void SetBadge(TaskType type, bool visible)
    {
        if (taskToggleGroup is null || (int)type >= taskToggleGroup.ownedToggles.Count) return;
        (taskToggleGroup.ownedToggles[(int)type] as TaskToggle)?.SetBadgeSymbolVisible(visible);
    }
}

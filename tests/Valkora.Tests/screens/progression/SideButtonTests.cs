/*
 * Drives the home map screen built from the shipped template and tables, with the clock set to a
 * fixed date. The constructor builds fresh tables, a new player and one home instance; tests then
 * change the records, call Show or raise the refresh event, and read the buttons, dots and texts.
 * Window openings reach the opened list through a static event, which Dispose must unhook. Two
 * tests install the full screen frame instead and work on the home that the frame creates. Showing
 * twice is a recurring step: it exposes listeners or offsets that would be applied once per
 * showing.
 */
using Valkora.Modes;
using Valkora.Tests.Platform;
using System.Globalization;
using Quorvane.UI;
using Tamsel.UIFramework;
using UI;
using Valkora.App;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Net;
using Valkora.Platform;
using Valkora.PlayerData;
using Valkora.Screens.Battle;
using Valkora.Screens.Common;
using Valkora.Screens.Liveops;
using Valkora.Screens.Progression;
using Valkora.Screens.Shop;
using Valkora.Tests.Core;
using Valkora.UI.Frame;

namespace Valkora.Tests.Screens.Progression;

/// <summary>
/// The home map in the shipped template: what its side buttons open, their labels and red dots, and the selection it
/// shows.
/// </summary>
public sealed class SideButtonTests : IDisposable
{
    /// <summary>
    /// Made first and disposed last, so the host lives and ends within the span of this state.
    /// </summary>
    private readonly CoreTestState state = new();
    private readonly HeadlessHost host = HeadlessHost.Create();
    private readonly UserData records;
    private readonly LevelSelectVC home;
    /// <summary>
    /// Holds the id and record of each window opened while the test is subscribed, in order; the
    /// record may be null.
    /// </summary>
    private readonly List<(string Id, WindowProperties? Record)> opened = new();

    public SideButtonTests()
    {
        // A date inside the first season of the shipped pass table.
        GameClock.Local = static () => new DateTime(2026, 10, 1, 12, 0, 0, DateTimeKind.Local);
        GameClock.Utc = static () => new DateTime(2026, 10, 1, 12, 0, 0, DateTimeKind.Utc);
        // A new manager for each test matters because several tests clear or edit its tables in
        // place.
        DataManager.ins = new DataManager();
        DataManager.Instance.InitLocalization();
        DataManager.Instance.Init();
        NetworkManager.Configure(new GameServerSettings());
        // The player is created after the tables are loaded and the server settings are
        // configured, and is then made the manager's current player.
        records = new UserData();
        records.NewUser();
        DataManager.Instance.userData = records;
        UIDataMaster.Inst.Clear();
        // The daily task data is registered but its event is not open, so that button starts
        // hidden.
        UIDataMaster.Inst.Add(new ActivityDailyTask_UIData());
        // Registration comes before the template is instantiated, as its LevelSelectVC component
        // is fetched straight afterwards.
        ComponentRegistry.RegisterAssembly(typeof(LevelSelectVC).Assembly);
        var canvas = UiBuilder.Canvas("home");
        home = TemplateLibrary.LoadTree("Prefabs/UI/LevelView")!.Instantiate(canvas.Transform).GetComponent<LevelSelectVC>()!;
        AppMain.WindowOpened += Record;
    }

    /// <summary>
    /// The handler goes first, so nothing opened during the teardown is recorded. The event is
    /// static: a handler left on it would keep this instance alive and record windows of later
    /// tests.
    /// </summary>
    public void Dispose()
    {
        AppMain.WindowOpened -= Record;
        UIDataMaster.Inst.Clear();
        UIManagerMaster.Inst.Clear();
        host.Dispose();
        state.Dispose();
    }

    private void Record(string id, WindowProperties? record) => opened.Add((id, record));

    /// <summary>
    /// Fills by hand the fields that ViewConst.Bind supplies in the frame tests. Each call makes a
    /// new object, so one showing cannot hand its properties on to the next.
    /// </summary>
    private LevelSelectProperties NewRecord() => new()
    {
        stageTemplates = DataManager.Instance.stageConfig!.stageDic.Values.ToArray(),
        userData = records,
        stageConfig = DataManager.Instance.stageConfig,
        StageTemplateIDIndexOf = DataManager.Instance.StageTemplateIndexOf,
    };

    private void Show() => home.Show(NewRecord());

    /// <summary>
    /// The click is delivered straight to the button, past any hit test, so the visibility check
    /// here is what stops a test from pressing a button the player could not see.
    /// </summary>
    private static void Press(UIButton? button)
    {
        Assert.NotNull(button);
        Assert.True(button.GameObject.ActiveInHierarchy, button.GameObject.Name + " is hidden");
        button.OnPointerClick(new PointerEventData());
    }

    /// <summary>
    /// Marks the first stages in table order as finished: Finish(2) completes the first two and
    /// leaves the rest without a record. A number beyond the table's length simply finishes them
    /// all.
    /// </summary>
    private void Finish(int leading)
    {
        foreach (StageData.Template stage in DataManager.Instance.stageConfig!.stageDic.Values.Take(leading))
        {
            records.SetStageRecord(new StageRecord { stageID = stage.id, isFinished = true });
        }
    }

    /// <summary>
    /// Expected texts are built from the same language table as the screen's, so a changed
    /// translation does not break the tests while a wrong key or argument does.
    /// </summary>
    private static string Loc(string key, params object[] values) =>
        string.Format(CultureInfo.InvariantCulture, DataManager.Instance.Localization(key), values);

    // Every dot's data off: no gift opening left, no milestone reached, nothing waiting in the tasks (login gift
    // taken, no daily quests or score boxes), no endless ticket or milestone, the race entry opened once.
    private void NothingWaiting()
    {
        // Only the data changes here; the dots keep their state until the next showing or refresh
        // event.
        DataManager.Instance.dailyGiftConfig!.dailyGiftDic.Clear();
        records.CurrLoginGiftsIsDraw = true;
        DataManager.Instance.dailyQuestConfig!.compDefDic.Clear();
        DataManager.Instance.dailyQuestRewardConfig!.compDefDic.Clear();
        records.EndlessModeTicketCount = 0;
        records.GetCorePrstData().isClickEnterPVP = true;
    }

    /// <summary>
    /// Undoes exactly one part of NothingWaiting, which must have run before. A name without a case
    /// changes nothing, and the test then fails because the expected dot stays dark.
    /// </summary>
    private void MakeWaiting(string cause)
    {
        switch (cause)
        {
            case "gift opening left":
                DataManager.Instance.dailyGiftConfig!.dailyGiftDic.Add(1, new DailyGiftTemplate { id = 1, openCount = 1 });
                records.LastDailyGiftTime = 0;
                break;
            case "milestone stage finished":
                Finish(1);
                break;
            case "milestone wave reached":
                StageData.StageRewardsTemplate row = DataManager.Instance.stageConfig!.stageRewardDic[1];
                // The stored highest wave is one more than the index found for the milestone's
                // wave, so an index of 2 is stored as 3.
                int wave = DataManager.Instance.stageConfig!.GetWaveIndexById(row.stageId, row.waveId);
                records.SetStageRecord(new StageRecord { stageID = row.stageId, waveHighest = wave + 1 });
                break;
            case "login gift":
                records.CurrLoginGiftsIsDraw = false;
                break;
            case "score box reached":
                // A box that asks for 0 points is reached by a player with no score at all.
                DataManager.Instance.dailyQuestRewardConfig!.compDefDic.Add(1, new DailyQuestReward { id = 1, exp = 0 });
                break;
            case "achievement reached":
                int first = DataManager.Instance.achievementConfig!.compDefDic.Keys.First();
                records.achievementsData.cellList.Add(new Achievement_NetworkDiskData.Cell { elementID = first, isReach = true });
                break;
            case "endless ticket":
                records.EndlessModeTicketCount = 1;
                break;
            case "endless milestone":
                records.ResetEndlessData();
                // The index is set after the reset, which therefore cannot overwrite it. It equals
                // the first reward's wave count, so reaching the limit exactly must be enough.
                records.EndlessWaveAchieveIndex = DataManager.Instance.otherBattleConfig!.endlessBattleRewardDic.Values.First().waves;
                break;
            case "race never opened":
                records.GetCorePrstData().isClickEnterPVP = false;
                break;
        }
    }

    public static TheoryData<string, string> Dots => new()
    {
        // cause, the one dot it lights
        { "gift opening left", "daily gift" },
        { "milestone stage finished", "milestone" },
        { "milestone wave reached", "milestone" },
        { "login gift", "tasks" },
        { "score box reached", "tasks" },
        { "achievement reached", "tasks" },
        { "endless ticket", "modes" },
        { "endless milestone", "modes" },
        { "race never opened", "modes" },
    };

    /// <summary>
    /// The keys must match the second column of Dots. ActiveSelf reads each dot's own switch,
    /// whether or not its parents are active.
    /// </summary>
    private Dictionary<string, bool> DotsShown() => new()
    {
        ["daily gift"] = home.DailyGiftDot!.ActiveSelf,
        ["milestone"] = home.AchieveDot!.ActiveSelf,
        ["tasks"] = home.QuestDot!.ActiveSelf,
        ["modes"] = home.OtherBattleDot!.ActiveSelf,
    };

    [Theory]
    [MemberData(nameof(Dots))]
    public void Each_dot_follows_its_own_data_when_shown_and_on_the_refresh_event(string cause, string dot)
    {
        NothingWaiting();
        Show();
        // Without this dark start, a dot that was lit from the beginning would pass as lit by the
        // cause.
        Assert.All(DotsShown(), d => Assert.False(d.Value, d.Key + " is lit with nothing waiting"));

        MakeWaiting(cause);
        records.RaiseRefreshLevelBtnRedDot();
        // Each dot is compared, not just the expected one: for "login gift" the tasks dot must be
        // lit and the other three must stay dark.
        Assert.All(DotsShown(), d => Assert.True(d.Value == (d.Key == dot), $"{cause}: {d.Key} is {(d.Value ? "lit" : "dark")}"));

        // A fresh showing reads the same.
        Show();
        Assert.True(DotsShown()[dot], cause + " after a new showing");
    }

    [Fact]
    public void A_hidden_home_stops_listening_and_a_second_showing_listens_once()
    {
        NothingWaiting();
        Show();
        // If each showing added another listener, the single Hide below would remove one and leave
        // one. The event would then still light the tasks dot, and the last assertion would fail.
        Show();
        home.Hide(false);
        records.CurrLoginGiftsIsDraw = false;
        records.RaiseRefreshLevelBtnRedDot();
        Assert.False(home.QuestDot!.ActiveSelf);
    }

    public static TheoryData<int, string?> Milestones => new()
    {
        // next milestone to claim, the button's text (null: hidden)
        { 1, "St.1 W3" },
        { 3, "St.2 W3" },
        { 0, null },
    };

    [Theory]
    [MemberData(nameof(Milestones))]
    public void The_milestone_button_names_the_next_milestone_and_hides_once_all_are_claimed(int key, string? text)
    {
        int rows = DataManager.Instance.stageConfig!.stageRewardDic.Count;
        // 0 stands for one past the last row; the last row itself still shows.
        records.StageRewardId = key == 0 ? rows + 1 : key;
        Show();
        Assert.Equal(text is not null, home.AchieveButton!.GameObject.ActiveSelf);
        if (text is not null) Assert.Equal(text, home.AchieveText!.Value);

        if (key != 0) return;
        // The record is built before the stored milestone is moved back to the last row, and the
        // button must still appear: the screen reads the milestone when it is shown.
        var last = NewRecord();
        records.corePrstData.stageRewardId = rows;
        home.Show(last);
        Assert.True(home.AchieveButton.GameObject.ActiveSelf, "the last milestone's button is hidden");
    }

    private int RegularLevels => DataManager.Instance.battlePassConfig!.GetDateCurrentSeason(1).Count;

    /// <summary>
    /// Summed as long, so large experience rows cannot overflow an int.
    /// </summary>
    private long RegularExp => DataManager.Instance.battlePassConfig!.GetDateCurrentSeason(1).Values.Sum(r => (long)r.exp);

    private BattlePassSeasonItem Season1 => DataManager.Instance.battlePassSeasonConfig!.GetSeasonItemByID(1)!;

    public static TheoryData<string> PassCases => new() { "none", "first", "last regular", "extra", "end" };

    [Theory]
    [MemberData(nameof(PassCases))]
    public void The_pass_button_shows_the_season_and_its_level_as_a_number_ex_or_max(string name)
    {
        // Suppose the regular rows sum to 1000, with a specialExp of 200 and a specialCount of 3.
        // The cases then give 1000 for the last regular level, 1200 for the first extra one and
        // 1000 + 600 = 1600 for the end. Each value lies exactly on its threshold, so a comparison
        // that needs more than the threshold would show the level before it.
        long exp = name switch
        {
            "none" => 0,
            "first" => DataManager.Instance.battlePassConfig!.GetDateCurrentSeason(1).Values.First().exp,
            "last regular" => RegularExp,
            "extra" => RegularExp + Season1.specialExp,
            _ => RegularExp + (long)Season1.specialExp * Season1.specialCount,
        };
        string expected = name switch
        {
            "none" => "0",
            "first" => "1",
            "last regular" => RegularLevels.ToString(CultureInfo.InvariantCulture),
            "extra" => "EX",
            _ => "MAX",
        };
        records.BattlePassSeason = 1;
        records.BattlePassExpTotal = exp;
        Show();
        Assert.True(home.SeasonPassButton!.GameObject.ActiveSelf);
        Assert.Equal(Loc("battlepass_seasonNo", 1), home.SeasonText!.Value);
        Assert.Equal(expected, home.SeasonLevelText!.Value);
        // A level reached and not claimed lights the dot.
        Assert.Equal(name != "none", home.SeasonDot!.ActiveSelf);
    }

    [Fact]
    public void Without_a_season_the_pass_button_hides_and_the_stage_name_moves_up_140_only_once()
    {
        // Read before the first showing, because that showing is what moves the name.
        float y = home.StageNameText!.Transform.LocalPosition.Y;
        // A date with no running season. The settings are configured again after the clock moves,
        // and both happen before the first showing.
        GameClock.Local = static () => new DateTime(2035, 1, 1, 12, 0, 0, DateTimeKind.Local);
        NetworkManager.Configure(new GameServerSettings());
        Show();
        Show();
        // A shift applied at each showing would put the name 420 higher after three of them; 140
        // is expected.
        Show();
        Assert.False(home.SeasonPassButton!.GameObject.ActiveSelf);
        Assert.Equal(y + 140f, home.StageNameText.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void With_a_season_the_stage_name_stays()
    {
        float y = home.StageNameText!.Transform.LocalPosition.Y;
        Show();
        // The second showing would reveal an offset that builds up even while the season button is
        // visible.
        Show();
        Assert.Equal(y, home.StageNameText.Transform.LocalPosition.Y, 3);
    }

    [Theory]
    [InlineData(3, false)]
    [InlineData(4, true)]
    public void The_race_button_opens_the_lobby_after_four_leading_finished_stages_as_the_hub_s_card_and_tips_before(int finished, bool opens)
    {
        // Three finished stages are one short: no lobby opens and the tip names the 4 that are
        // needed. With four, the lobby opens with a null record.
        Finish(finished);
        Show();
        Press(home.PvpButton);
        Assert.Equal(opens, opened.Contains((ViewConst.VIEW_PVPVIEW, null)));
        if (!opens) Assert.Equal(Loc("achievement_stagepass", 4), GameController.LastTip);
    }

    /// <summary>
    /// The first column must match the names in the test's switch, where the last one, the time
    /// gift, falls to the default arm.
    /// </summary>
    public static TheoryData<string, string, Type> Windows => new()
    {
        // button, screen id, record
        { "milestone", ViewConst.VIEW_STAGEREWARD, typeof(StageRewardProperties) },
        { "pass", ViewConst.VIEW_SCOREACHIEVE, typeof(AchievementProperties) },
        { "daily gift", ViewConst.VIEW_DAILYGIFT, typeof(DailyGiftProperties) },
        { "tasks", ViewConst.VIEW_TASKVIEW, typeof(TaskViewProperties) },
        { "modes", ViewConst.VIEW_OTHERBATTLELISTVIEW, typeof(OtherBattleListViewProperties) },
        { "growth", ViewConst.VIEW_GROWUPREWARDVIEW, typeof(GrowupRewardProperties) },
        { "first purchase", ViewConst.VIEW_FIRSTRECHARGEVIEW, typeof(FirstRechargeProperties) },
        { "time gift", ViewConst.VIEW_TIMEGIFTVIEW, typeof(TimeGiftProperties) },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void Each_side_button_opens_its_window_with_its_record(string button, string screenId, Type recordType)
    {
        // The first purchase and time gift buttons are hidden unless their offers run, and Press
        // refuses a hidden button.
        ArmOffers();
        Show();
        Show();
        // Showing the home may open windows by itself, so the list is emptied to leave only what
        // the press opens.
        opened.Clear();
        Press(button switch
        {
            "milestone" => home.AchieveButton,
            "pass" => home.SeasonPassButton,
            "daily gift" => home.DailyGiftButton,
            "tasks" => home.TaskButton,
            "modes" => home.OtherBattleButton,
            "growth" => home.GrowupRewardButton,
            "first purchase" => home.FirstRechargeButton,
            _ => home.TimeGiftButton,
        });

        // Once per press, even after two showings.
        var (id, record) = Assert.Single(opened);
        Assert.Equal(screenId, id);
        Assert.Contains(screenId, ViewConst.AllScreenIds);
        Assert.IsType(recordType, record);
        // The windows must receive the live records and tables, not copies, so that what they
        // change is what the home reads afterwards.
        if (record is TaskViewProperties tasks) Assert.Same(records, tasks.userData);
        if (record is DailyGiftProperties gifts) Assert.Same(DataManager.Instance.dailyGiftConfig, gifts.dailyGiftConfig);
        // Entering the modes hub reports this moment once; the other buttons must not report it.
        int entered = SentNames.Moments.Count(t => t == "ActivityBattleEnter");
        Assert.Equal(button == "modes" ? 1 : 0, entered);
        if (record is OtherBattleListViewProperties modes) Assert.Same(records, modes.userData);
    }

    [Fact]
    public void In_the_screen_frame_the_tasks_button_opens_the_task_window_over_the_home_and_closing_it_shows_the_home_again()
    {
        UiDemoScene.RegisterComponents();
        // From here on the test uses the home that the frame opens, not the instance in the home
        // field.
        UIFrame frame = UIRoot.Install(UISettings.Load(AppMain.SettingsPath)!)!;
        Finish(5);
        // The first-purchase offer came on an earlier day: the home does not open it again.
        records.FirstRechargeEquipTriggerDay = 1;
        var record = new LevelSelectProperties();
        ViewConst.Bind(null, record);
        AppMain.OpenWindow(ViewConst.VIEW_LEVEL, record);
        host.RunSeconds(1f);
        // The offers that the home opens for a player this far along come first.
        for (int i = 0; i < 3 && frame.CurrentWindows() is NotAvailableVC or Valkora.Screens.Shop.TimeGiftVC; i++)
        {
            frame.CloseWindow(frame.CurrentWindows()!.ScreenId);
            host.RunSeconds(1f);
        }

        var shown = Assert.IsType<LevelSelectVC>(frame.CurrentWindows());
        Press(shown.TaskButton);
        host.RunSeconds(1f);

        // The task window is a popup over the home: the home stays drawn under it.
        Assert.True(shown.IsVisible);
        // A subclass of the task screen is accepted here, unlike the exact type check used for the
        // home.
        var window = Assert.IsType<TaskVC>(frame.CurrentWindows(), exactMatch: false);
        Assert.Same(records, window.Properties.userData);
        window.OnBackClick();
        host.RunSeconds(1f);
        Assert.True(shown.IsVisible);
        Assert.Equal(ViewConst.VIEW_LEVEL, frame.CurrentWindows()?.ScreenId);
    }

    [Fact]
    public void In_the_screen_frame_the_modes_button_puts_the_hub_in_the_home_s_place_and_its_back_button_brings_the_home_back()
    {
        UiDemoScene.RegisterComponents();
        UIFrame frame = UIRoot.Install(UISettings.Load(AppMain.SettingsPath)!)!;
        // Five finished stages put the player far enough for the modes button to be visible, which
        // Press requires.
        Finish(5);
        // The first-purchase offer came on an earlier day: the home does not open it again.
        records.FirstRechargeEquipTriggerDay = 1;
        var record = new LevelSelectProperties();
        ViewConst.Bind(null, record);
        AppMain.OpenWindow(ViewConst.VIEW_LEVEL, record);
        host.RunSeconds(1f);
        // The offers that the home opens for a player this far along come first.
        for (int i = 0; i < 3 && frame.CurrentWindows() is NotAvailableVC or Valkora.Screens.Shop.TimeGiftVC; i++)
        {
            frame.CloseWindow(frame.CurrentWindows()!.ScreenId);
            host.RunSeconds(1f);
        }

        var shown = Assert.IsType<LevelSelectVC>(frame.CurrentWindows());
        Press(shown.OtherBattleButton);
        host.RunSeconds(1f);

        var hub = Assert.IsType<OtherBattleListVC>(frame.CurrentWindows());
        // The hub is a full screen and not a popup: the home is hidden under it, whereas it stays
        // visible under the task window.
        Assert.False(shown.IsVisible);
        // The cards load event rows by position: endless first, boss second.
        Assert.Collection(hub.m_OtherBattleItemBaseList,
            card => Assert.IsType<EndlessBattleItem>(card),
            card => Assert.IsType<BossBattleItem>(card),
            card => Assert.IsType<ChallengeBattleItem>(card),
            card => Assert.IsType<PVPBattleItem>(card));
        var endless = (EndlessBattleItem)hub.m_OtherBattleItemBaseList[0];
        // The ticket text is the stored count over a fixed 3, so a count of 2 would read "2/3".
        Assert.Equal(records.EndlessModeTicketCount.ToString(CultureInfo.InvariantCulture) + "/3", endless.m_ticketNum!.Value);
        Press(hub.backBtn);
        host.RunSeconds(1f);
        // Going back must return to the home by its screen id, with no second call to open it.
        Assert.Equal(ViewConst.VIEW_LEVEL, frame.CurrentWindows()?.ScreenId);
    }

    // Both offers running: the first purchase armed after stage 2, the equipment gift within its time.
    private void ArmOffers()
    {
        Finish(2);
        // Called for its effect, as the result is dropped. It has to follow Finish so that the
        // finished stages are there to be found.
        records.GetCurMaxStageId_Finish();
        records.IsFirstRechargeEquip = false;
        records.IsTimeGiftEquip = true;
        // The trigger time is stamped while the clock stands at the constructor's date, and the
        // offer's remaining time counts from it.
        records.UpTimeGiftTriggertime(TimeGiftType.EquipmentGift);
    }

    [Fact]
    public void The_offer_buttons_show_only_while_their_offers_run()
    {
        // A new player has finished nothing and has no gift running, so neither button may appear.
        Show();
        Assert.False(home.FirstRechargeButton!.GameObject.ActiveSelf, "first purchase before stage 1 is passed");
        Assert.False(home.TimeGiftButton!.GameObject.ActiveSelf, "time gift with none running");

        ArmOffers();
        Show();
        Assert.True(home.FirstRechargeButton.GameObject.ActiveSelf);
        Assert.True(home.TimeGiftButton.GameObject.ActiveSelf);

        // Bought: the first purchase goes; the gift's time runs out.
        records.IsFirstRechargeEquip = true;
        // The clock moves 29 days past the trigger time, which ends the gift; the purchase flag
        // alone ends the other offer.
        GameClock.Local = static () => new DateTime(2026, 10, 30, 12, 0, 0, DateTimeKind.Local);
        Show();
        Assert.False(home.FirstRechargeButton.GameObject.ActiveSelf);
        Assert.False(home.TimeGiftButton.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The negative row tells cutting from rounding down: -0.5 days cut towards zero is 0, while
    /// rounding down would give -1. In the same way 2.9 stays 2 and is not rounded up to 3.
    /// </summary>
    [Theory]
    [InlineData(2.9, "2 day left")]
    [InlineData(3.0, "3 day left")]
    [InlineData(0.5, "0 day left")]
    [InlineData(-0.5, "0 day left")]
    public void The_daily_task_label_counts_whole_days_cut_towards_zero(double days, string text) =>
        Assert.Equal(text, LevelSelectVC.DaysLeftText(TimeSpan.FromDays(days)));

    [Fact]
    public void The_daily_task_button_shows_while_the_event_is_open_with_its_days_left_and_opens_the_event()
    {
        Show();
        Assert.False(home.DailyTaskEventButton!.GameObject.ActiveSelf);

        var data = UIDataMaster.Inst.Get<ActivityDailyTask_UIData>()!;
        UIManagerMaster.Inst.Add(new ActivityDailyTask_UIManager());
        // The end time travels as text holding an OLE Automation date number, written with the
        // invariant culture so the decimal sign does not depend on the machine. The 4.75 days left
        // must show as 4.
        double end = GameClock.LocalNow.AddDays(4.75).ToOADate();
        data.activityID = new ActivityOpentime_element { id = 1, EndTime = end.ToString(CultureInfo.InvariantCulture) };
        data.isOpen = true;
        Show();
        // A second showing must not hook the button twice, or the single press below would open
        // two windows.
        Show();
        Assert.Equal("4 day left", home.DailyTaskEventText!.Value);
        Press(home.DailyTaskEventButton);
        var (id, record) = Assert.Single(opened);
        Assert.Equal(ViewConst.VIEW_ACTIVITYDAILYTASK, id);
        Assert.IsType<ActivityDailyTaskViewData>(record);
    }

    /// <summary>
    /// The content moves to half the screen width minus the point, held between screen width minus
    /// map width and 0. For 720, 600 and 1500 that is 360 - 600 = -240. Point 1400 would give -1040
    /// and stops at 720 - 1500 = -780, and point -300 would give 660 and stops at 0. A map of 580
    /// or 720 has no room to scroll and stays at 0. With the odd width 721, the exact -139.5 is
    /// expected as -139.
    /// </summary>
    public static TheoryData<int, float, float, float> Centring => new()
    {
        // screen width, point x, map width, content x
        { 720, -225, 580, 0 },
        { 720, 225, 580, 0 },
        { 720, 225, 720, 0 },
        { 720, 600, 1500, -240 },
        { 721, 500, 1500, -139 },
        { 720, -300, 1500, 0 },
        { 720, 1400, 1500, -780 },
    };

    [Theory]
    [MemberData(nameof(Centring))]
    public void The_map_centres_the_stage_within_its_scroll_range_and_a_narrow_map_stays_put(int screen, float pointX, float mapWidth, float x) =>
        Assert.Equal(x, LevelSelectVC.CentredContentX(screen, pointX, mapWidth), 3);

    [Fact]
    public void The_shipped_map_is_the_scroll_content_narrower_than_the_screen_and_stays_at_zero()
    {
        // The second stage is selected so that a zero position is not merely the result of showing
        // the first one.
        records.SelectedStageID = DataManager.Instance.stageConfig!.stageDic.Values.ElementAt(1).id;
        Show();
        ScrollRect scroll = home.MapScroll!;
        Assert.Same(home.MapView!.Transform, scroll.Content);
        Assert.True(scroll.Content!.Rect.Width < Screen.Width);
        Assert.Equal(0f, scroll.Content.LocalPosition.X, 3);

        // The daily tasks' jump does not slide a map that has no room to scroll.
        home.MapView.JumpToStage(5);
        Assert.Equal(0f, scroll.Content.LocalPosition.X, 3);
        Assert.Equal(4, home.MapView.SelectedIndex);
    }

    [Fact]
    public void A_selection_stored_elsewhere_is_shown_on_the_next_showing_and_the_players_own_pick_is_kept()
    {
        StageData.Template[] stages = DataManager.Instance.stageConfig!.stageDic.Values.ToArray();
        Show();
        Assert.Equal(0, home.MapView!.SelectedIndex);

        // A victory on the first stage selects the one it unlocked while the home is hidden.
        records.SelectedStageID = stages[1].id;
        Show();
        Assert.Equal(1, home.MapView.SelectedIndex);
        // The screen's own index must follow the map's, since both describe the same selection.
        Assert.Equal(1, home.selectedStageIdx);
        Assert.Equal(DataManager.Instance.Localization(stages[1].name!), home.StageNameText!.Value);

        // The player's pick on the map is the stored one: showing again keeps it.
        home.MapView.SelectStage(2);
        Show();
        Assert.Equal(2, home.MapView.SelectedIndex);
        Assert.Equal(stages[2].id, records.SelectedStageID);

        // A stored id outside the table stands for the last stage, which is what the start button would play.
        records.SelectedStageID = 99999;
        Show();
        Assert.Equal(stages.Length - 1, home.MapView.SelectedIndex);
        // Showing the home also replaces the unknown id in the records with the last stage's id,
        // so the stored value and the map agree again.
        Assert.Equal(stages[^1].id, records.SelectedStageID);
    }
}

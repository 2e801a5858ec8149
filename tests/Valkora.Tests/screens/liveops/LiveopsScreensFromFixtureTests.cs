/*
 * Opens liveops screens in the frame with a properties record that carries the fixture's tables,
 * then reads back the texts they show and the records they change. The constructor gives each
 * language key a text that contains the key itself, so an assertion names the key a screen looked
 * up. The tests that need config tables fill them on the fixture from short JSON before the screen
 * is opened. The host then runs some frames or seconds, and Shown collects the visible texts in
 * drawing order. The frame, host, fixture and records come from the base class.
 */
using Quorvane.UI;
using Tamsel.UIFramework;
using Valkora.App;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Net;
using Valkora.PlayerData;
using Valkora.Screens.Common;
using Valkora.Screens.Liveops;
using Valkora.Tests.Core;
using Valkora.UI.Frame;

namespace Valkora.Tests.Screens.Liveops;

/// <summary>
/// The task, rating, settings, start, not-available and tips screens made in the real frame from small tables handed
/// in with their records, while the game's own tables hold nothing: what they show and grant comes from the tables
/// given.
/// </summary>
public sealed class LiveopsScreensFromFixtureTests : FixtureScreens
{

    /// <summary>
    /// The keys fixture_quest and fixture_tip exist only for this test data; the rest are keys the
    /// screens ask for themselves. A screen text asserted below as "Fixture ..." needs its key in
    /// this list.
    /// </summary>
    public LiveopsScreensFromFixtureTests()
    {
        foreach (string key in new[] { "login_gift_title", "quest_title", "stage_reward_get", "quest_incomplete", "fixture_quest", "version_code", "on", "screen_not_available", "start_loading", "fixture_tip", "quest_goto", "achievement_claimed" })
        {
            Say(key, "Fixture " + key);
        }

        Install();
    }

    // The texts showing under a screen, in drawing order.
    private static List<string> Shown(Behaviour screen) =>
        screen.GameObject.GetComponentsInChildren<Text>(false).Select(t => t.Value).ToList();

    [Fact]
    public void The_task_window_lists_the_fixture_gifts_and_quests_and_a_claim_lands_in_the_fixture_records()
    {
        // The two amounts differ, so 7 and 9 tie each amount on screen to its own day.
        var gifts = new LoginGiftConfig();
        gifts.FromJson("""{"array": [{"id": 1, "reward": [{"type": 4, "num": 7}]}, {"id": 2, "reward": [{"type": 1, "num": 9}]}]}""");
        fixture.loginGiftConfig = gifts;
        var quests = new DailyQuestConfig();
        quests.FromJson("""{"array": [{"id": 1, "name": "fixture_quest", "quantity": 2, "exp": 5}]}""");
        fixture.dailyQuestConfig = quests;
        var boxes = new DailyQuestRewardConfig();
        boxes.FromJson("""{"array": [{"id": 1, "exp": 5, "reward": [{"type": 1, "num": 3}]}]}""");
        fixture.dailyQuestRewardConfig = boxes;
        // Day 1 is current, so its row offers the gift, while day 2 still lies ahead and reads as
        // incomplete.
        records.CurrLoginGiftsDay = 1;
        records.corePrstData.DailyQuestDataList.Clear();
        // Progress 2 meets the quantity of 2 exactly, which leaves the quest reached but
        // unclaimed, so the row can be claimed further down.
        records.corePrstData.DailyQuestDataList.Add(new DailyQuestData { id = 1, progress = 2 });

        TaskVC window = Open<TaskVC>(ViewConst.VIEW_TASKVIEW, new TaskViewProperties { tables = fixture, userData = records });

        // The game's own gift table is still missing after the window opened, so the rows checked
        // next can only have come from the fixture's table.
        Assert.Null(DataManager.Instance.loginGiftConfig);
        List<string> shown = Shown(window);
        Assert.Contains("Fixture login_gift_title", shown);
        // Each gift row draws three texts: day, amount and state. Skipping to the first "DAY 1"
        // keeps the titles and toggle labels drawn earlier out of the comparison.
        Assert.Equal(["DAY 1", "X7", "Fixture stage_reward_get", "DAY 2", "X9", "Fixture quest_incomplete"], shown.SkipWhile(t => t != "DAY 1").Take(6));

        // The quest list sits behind a toggle, so it is selected first and given half a second
        // before the texts are read again.
        window.taskToggleGroup!.Select((int)TaskVC.TaskType.DailyQuests);
        host.RunSeconds(0.5f);
        shown = Shown(window);
        Assert.Contains("Fixture quest_title", shown);
        Assert.Equal(["Fixture fixture_quest", "x5", "2/2"], shown.SkipWhile(t => t != "Fixture fixture_quest").Take(3));
        DailyQuestView tab = window.GameObject.GetComponentInChildren<DailyQuestView>(false)!;
        Assert.Equal(5f, tab.mMaxScore);

        // The claim is made on the row itself and checked on both sides: the record is marked as
        // taken, and the row swaps its claim button for the claimed one.
        DailyQuestItem row = window.GameObject.GetComponentsInChildren<DailyQuestItem>(false).Single(r => r.m_DailyQuestId == 1);
        row.GetReward();
        Assert.True(records.GetDailyQuest(1)!.isGetReward);
        Assert.True(row.m_HaveGotBtn!.GameObject.ActiveSelf);
        Assert.False(row.m_GetRewardBtn!.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_rating_window_offers_the_fixture_drop_and_grants_it_into_the_fixture_records_once(bool bound)
    {
        var items = new BaseConfig();
        // Probability 1.0, a single candidate and equal minimum and maximum counts take chance out
        // of the draw, so the reward is exactly 43 of item 2, which the assertions below read as
        // stars.
        items.FromJson(
            DataManager.LoadConfigText("item_def"),
            """{"array": [{"id": 1, "dropWeight": 1, "itemId": 2, "equipId": 0, "countMin": 43, "countMax": 43}]}""",
            """{"array": [{"id": 1, "dropProb": 1.0, "DropID": [1]}]}""");
        fixture.baseConfig = items;
        GameConst.SCORE_REWARD_ITEM_ID = 1;
        // The game's only record is another player, who must gain nothing.
        var other = new UserData();
        other.NewUser();
        DataManager.Instance.userData = other;
        // Both star counts are noted before the window opens, because a record may already hold
        // stars; the checks compare the gain, not a total.
        int stars = records.StarCount;
        int otherStars = other.StarCount;
        var rate = new RateMeProperties { tables = fixture };
        // Bound, the record carries the tables' items and player; unbound, the window reads them from its tables.
        if (bound) ViewConst.Bind(null, rate);

        RateMeVC window = Open<RateMeVC>(ViewConst.VIEW_RATEME, rate);
        // The reward amount is looked for after the second box has been asked for and two frames
        // have run.
        window.ShowSecondBox();
        host.RunFrames(2);

        Assert.Null(DataManager.Instance.baseConfig);
        Assert.Contains("43", Shown(window));
        // The second call must add nothing: the stars rise by 43, not 86, and the record stays
        // rated.
        window.GetReward();
        window.GetReward();
        Assert.Equal(stars + 43, records.StarCount);
        Assert.True(records.IsRated);
        Assert.Equal(otherStars, other.StarCount);
        Assert.False(other.IsRated);
    }

    [Fact]
    public void The_event_windows_task_buttons_say_the_texts_of_the_language_table_it_is_opened_with()
    {
        // The event's day as its module makes it at login: a task to go to, one to claim and one claimed.
        var day = new ActivityDailyTask_UIData { isOpen = true };
        foreach ((int id, int done, bool claimed) in new[] { (1, 0, false), (2, 3, false), (3, 3, true) })
        {
            // No text is registered for task1 to task3, and the window shows such names with a
            // leading "@". Each task needs 3, so a done count of 0 shows 0/3 with the go-to
            // button, 3 shows 3/3 with the claim button, and the claimed row differs from that
            // only in its flag.
            var row = new ActivityDailyTask_element { id = id, day = 1, name = "task" + id, type = 2, target = -1, time = 3, reward = 5 };
            day.cellList.Add(new ActivityDailyTask_UIData.Cell(row, done, claimed));
        }

        // Both calls are made for their effect, as their results are dropped. They come after the
        // last cell is added and before the day is registered.
        day.GetCellDayDic();
        day.GetCellDayDic_Type();
        // The properties below hold only the tables, so the window has to find the event's day in
        // this registry; it must be added before the window opens.
        UIDataMaster.Inst.Add(day);

        ActivityDailyTask_View window = Open<ActivityDailyTask_View>(ViewConst.VIEW_ACTIVITYDAILYTASK, new ActivityDailyTaskViewData { tables = fixture });

        Assert.Equal(
            ["@task1", "5", "0/3", "Fixture quest_goto", "@task2", "5", "3/3", "Fixture stage_reward_get", "@task3", "5", "3/3", "Fixture achievement_claimed"],
            Shown(window).SkipWhile(t => t != "@task1").Take(12));
    }

    public static TheoryData<string, string> Texts => new()
    {
        // screen -> the language key whose fixture text it shows
        { ViewConst.VIEW_SETTING, "version_code" },
        { ViewConst.VIEW_SETTING, "on" },
        { ViewConst.VIEW_NOT_AVAILABLE, "screen_not_available" },
        { ViewConst.VIEW_START, "start_loading" },
        { ViewConst.VIEW_TIPSTEXT, "fixture_tip" },
    };

    /// <summary>
    /// Windows and the tips panel take different routes: a window is opened and then read as the
    /// frame's current one, while the tips panel is shown, found in the hierarchy and told which
    /// key to display.
    /// </summary>
    [Theory]
    [MemberData(nameof(Texts))]
    public void A_screen_shows_the_text_of_the_language_table_it_is_opened_with(string screenId, string key)
    {
        Behaviour screen;
        if (screenId == ViewConst.VIEW_TIPSTEXT)
        {
            frame.ShowPanel(screenId, new TipsTextProperties { tables = fixture });
            host.RunFrames(2);
            // The search includes inactive objects, since the panel may not be showing before it
            // has a text.
            TipsTextVC tips = frame.GameObject.GetComponentInChildren<TipsTextVC>(true)!;
            tips.ShowTipsTextAction(key);
            screen = tips;
        }
        else
        {
            // The last arm serves the start screen and catches whatever id is not named above, so
            // a new window in Texts needs its own arm to get the right properties type.
            WindowProperties properties = screenId switch
            {
                ViewConst.VIEW_SETTING => new SettingProperties { tables = fixture },
                ViewConst.VIEW_NOT_AVAILABLE => new NotAvailableProperties { tables = fixture },
                _ => new StartProperties { tables = fixture },
            };
            frame.OpenWindow(screenId, properties);
            host.RunSeconds(1f);
            // The id is compared before the cast, so a window that failed to open is reported as a
            // wrong screen and not as a null reference.
            Assert.Equal(screenId, frame.CurrentWindows()?.ScreenId);
            screen = (Behaviour)frame.CurrentWindows()!;
        }

        host.RunFrames(2);
        Assert.Contains("Fixture " + key, Shown(screen));
    }
}

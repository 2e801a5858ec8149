/*
 * Checks the rules behind the event-mode cards: pure calculations such as the refill display and
 * bar fill, claims on the milestone list, and entry into endless and boss battles. The constructor
 * puts the player in a state where entry is allowed, and each refusal case then breaks one
 * condition. An accepted entry is judged by several traces together: the ticket or video spent,
 * the fight type, the daily quest count, the log line and the sent moment. A refused one must
 * leave its payment, quest count and log untouched and show its tip.
 */
using System.Globalization;
using Quorvane.UI;
using Valkora.App;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Modes;
using Valkora.Platform;
using Valkora.PlayerData;
using Valkora.Screens.Battle;
using Valkora.Screens.Liveops;
using Valkora.Tests.App;
using Valkora.Tests.Platform;

namespace Valkora.Tests.Screens.Battle;

/// <summary>The event-modes hub's rules: the endless refill display and milestones, and what the endless and boss entries take.</summary>
public sealed class EventModeTests : HomeFixture
{
    private const string BattleScene = "event-mode-test-battle";
    /// <summary>
    /// Starting ticket count for both modes, and also the limit the daily reset may fill up to.
    /// </summary>
    private const int Cap = 3;

    public EventModeTests()
    {
        // A scene to load, so an entry stays under way (its loading window up) as it does in the game.
        SceneManager.RegisterScene(BattleScene, _ => new GameObject("battle"));
        GameController.BattleSceneName = BattleScene;
        // Readies the daily quests so that an accepted entry can be counted in BattlesPlayedToday.
        records.ResetDailyQuestData();
        // Six stages satisfy the endless mode's need of three, so tests of other conditions are
        // not stopped by this one.
        Achievement_UIData.fininshStageIndex = 6;
        records.EndlessModeTicketCount = Cap;
        records.BossModeTicketCount = Cap;
    }

    /// <summary>
    /// A missing quest counts as 0, so a test expecting 1 also proves that the quest exists.
    /// </summary>
    private int BattlesPlayedToday => records.GetDailyQuest(EventModeEntry.QuestBattlesPlayed)?.progress ?? 0;

    /// <summary>
    /// Builds the expected tip from the localized text, so the tests depend on the number shown and
    /// not on the wording.
    /// </summary>
    private static string StagePass(int stages) =>
        string.Format(CultureInfo.InvariantCulture, DataManager.Instance.Localization("achievement_stagepass"), stages);

    /// <summary>
    /// Matches only the start and end of a log line. "Endless" counts entries into any stage, while
    /// "stage 10011, Endless" also pins the stage.
    /// </summary>
    private int ModeEntries(string what) => Log.Entries.Count(e => e.Text.StartsWith("Mode battle: stage ", StringComparison.Ordinal) && e.Text.EndsWith(what, StringComparison.Ordinal));

    /// <summary>
    /// 18:00 is 64,800 of 86,400 seconds, or 75% gone by. A card with text fills to that part,
    /// 0.75; a card without text fills to what remains, 0.25. At 23:59:59 the text rounds up to
    /// 100% while the fill stays one second short. Noon is a whole multiple of 43,200, so a new
    /// period starts at 0%. A period of 0 counts as full instead of being divided by.
    /// </summary>
    public static TheoryData<int, int, int, int, bool, string, float> Refills => new()
    {
        // server time, refill period, card with a percentage text -> text, fill
        { 18, 0, 0, 86_400, true, "75%", 0.75f },
        { 18, 0, 0, 86_400, false, "", 0.25f },
        { 0, 0, 0, 86_400, true, "0%", 0f },
        { 23, 59, 59, 86_400, true, "100%", 1f - (1f / 86_400) },
        { 12, 0, 0, 43_200, true, "0%", 0f },
        { 6, 0, 0, 0, true, "100%", 1f },
    };

    [Theory]
    [MemberData(nameof(Refills))]
    public void The_endless_card_shows_the_part_of_the_refill_period_gone_by_at_the_server_time(int hour, int minute, int second, int cooldown, bool hasText, string text, float fill)
    {
        (string shown, float filled) = EndlessBattleItem.RefillDisplay(new DateTime(2026, 3, 4, hour, minute, second, DateTimeKind.Unspecified), cooldown, hasText);

        Assert.Equal(text, shown);
        // Five decimals are enough to tell one second short of a day, 0.99999, from a full bar.
        Assert.Equal(fill, filled, 5);
    }

    [Fact]
    public void The_milestone_list_puts_every_untaken_milestone_before_the_taken_ones_each_in_table_order()
    {
        OtherBattleConfig table = DataManager.Instance.otherBattleConfig!;
        // A claim marks the record that the milestone's first reading built.
        foreach (int id in (int[])[1, 4])
        {
            // This read is also a needed step: it builds the claim records that the next line
            // marks.
            Assert.False(records.GetEndlessRewardData(id).isGetReward);
            records.SavEndlessRewardData(id, 1);
        }

        // The comparison only separates taken from untaken, so the order inside each group has to
        // come from the table's own order.
        List<OtherBattleReward> rows = EndlessBattleRewardVC.OrderedRows(table.endlessBattleRewardDic.Values, id => EndlessBattleRewardVC.Compare(records, id));

        // Expected order with 1 and 4 claimed: all other ids as the table lists them, then 1, then
        // 4.
        int[] untaken = table.endlessBattleRewardDic.Keys.Where(id => id is not 1 and not 4).ToArray();
        Assert.Equal([.. untaken, 1, 4], rows.Select(r => r.id));
    }

    /// <summary>
    /// Row 1 runs from 0 over its threshold 100 to the midpoint 150: 50 waves give half of the
    /// lower half, 0.25, and 130 give 0.5 + 0.5 * 30 / 50 = 0.8. Row 2 starts at 150, so 130 gives
    /// 0 and 180 gives 0.5 * 30 / 50 = 0.3; exactly on 200 it is expected full. Row 3 starts at the
    /// midpoint 300, so 350 gives 0.5 * 50 / 100 = 0.25.
    /// </summary>
    public static TheoryData<int, int, float> Bars => new()
    {
        // milestone id, waves gathered -> bar fill, with thresholds 100, 200, 400 in a table of three rows
        { 1, 50, 0.25f },
        { 1, 130, 0.8f },
        { 2, 130, 0f },
        { 2, 180, 0.3f },
        { 2, 200, 1f },
        { 3, 300, 0f },
        { 3, 350, 0.25f },
    };

    [Theory]
    [MemberData(nameof(Bars))]
    public void A_milestone_bar_fills_its_halves_between_the_midpoints_with_its_neighbours(int id, int waves, float fill)
    {
        var rows = new Dictionary<int, OtherBattleReward>
        {
            [1] = new() { id = 1, event_id = 1, waves = 100 },
            [2] = new() { id = 2, event_id = 1, waves = 200 },
            [3] = new() { id = 3, event_id = 1, waves = 400 },
        };

        // The lookup returns null for ids 0 and 4, so the first and last rows are computed without
        // a neighbour on one side.
        Assert.Equal(fill, EndlessRewardItem.BarFill(id, waves, i => rows.GetValueOrDefault(i), rows.Count), 5);
    }

    [Fact]
    public void The_claim_list_built_on_first_use_keeps_the_month_s_waves()
    {
        // Emptying the list makes the next GetEndlessRewardData call build it again, which is the
        // moment the wave count could be lost.
        records.corePrstData.EndlessRewardDataList.Clear();
        records.EndlessWaveAchieveIndex = 37;

        Assert.False(records.GetEndlessRewardData(1).isGetReward);

        Assert.Equal(37, records.EndlessWaveAchieveIndex);
        // The rebuilt list has one entry for each milestone, in table order.
        Assert.Equal(DataManager.Instance.otherBattleConfig!.endlessBattleRewardDic.Keys, records.corePrstData.EndlessRewardDataList.Select(e => e.id));
        // 37 waves reach the first milestones, which are not taken yet.
        Assert.True(records.IsHaveEndlessReward());
    }

    [Fact]
    public void A_reached_milestone_pays_once_and_then_shows_as_taken()
    {
        records.EndlessWaveAchieveIndex = 37;
        var cell = new GameObject("milestone").AddComponent<EndlessRewardItem>();
        cell.m_GetRewardBtn = Button("get");
        cell.m_HaveGotBtn = Button("got");
        cell.m_NotAchieveBtn = Button("not yet");
        cell.m_EndlessRewardId = 1;
        // Refresh draws the state for the id set just above; the button check confirms that the
        // milestone is claimable before it is claimed.
        cell.Refresh();
        Assert.True(cell.m_GetRewardBtn.GameObject.ActiveSelf);
        // Taken after the setup, so that only windows opened by the claim are counted.
        int opened = windows.Count;

        cell.GetReward();
        // A repeated claim must open no second reward window; the count below allows exactly one.
        cell.GetReward();

        Assert.Equal(opened + 1, windows.Count);
        Assert.True(records.GetEndlessRewardData(1).isGetReward);
        Assert.True(cell.m_HaveGotBtn.GameObject.ActiveSelf);
        Assert.False(cell.m_GetRewardBtn.GameObject.ActiveSelf || cell.m_NotAchieveBtn.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Each row fails one condition and meets the others: 2 stages where 3 are needed, 0 tickets,
    /// or no equipped parts. The name also selects the setup and the expected tip in the test, so a
    /// new row needs a matching branch there.
    /// </summary>
    public static TheoryData<string, int, int> EndlessRefusals => new()
    {
        // case, stages passed in a row, tickets read by the card -> refused with a tip
        { "two stages passed", 2, Cap },
        { "no ticket", 6, 0 },
        { "no main gun", 6, Cap },
    };

    [Theory]
    [MemberData(nameof(EndlessRefusals))]
    public void A_refused_endless_entry_shows_its_tip_and_takes_nothing(string name, int stagesPassed, int tickets)
    {
        Achievement_UIData.fininshStageIndex = stagesPassed;
        if (name == "no main gun") records.equipPrstData.usedComps.Clear();
        // Set before LoadData, because the card takes its ticket count from there.
        records.EndlessModeTicketCount = tickets;
        var card = new GameObject("endless").AddComponent<EndlessBattleItem>();
        card.LoadData(OtherBattleConfig.EndlessEventId);

        card.SureToBattle();

        string expected = name switch
        {
            "two stages passed" => StagePass(3),
            "no ticket" => "event_ticket_none",
            _ => "maingun_not_equipped",
        };
        Assert.Equal(expected, GameController.LastTip);
        Assert.Equal(tickets, records.EndlessModeTicketCount);
        Assert.Equal(0, BattlesPlayedToday);
        // The mode is switched only for an accepted entry, so it still has its starting value.
        Assert.Equal(FightType.None, PVPManager.GetInstance().CurFightType);
        Assert.DoesNotContain("SurvivalBattleEnter", SentNames.Moments);
        Assert.Equal(0, ModeEntries("Endless"));
    }

    [Fact]
    public void Three_stages_passed_open_the_endless_mode_and_a_second_tap_while_it_loads_takes_no_second_ticket()
    {
        // Three is the smallest count that opens the mode; two is refused above.
        Achievement_UIData.fininshStageIndex = 3;
        var card = new GameObject("endless").AddComponent<EndlessBattleItem>();
        card.LoadData(OtherBattleConfig.EndlessEventId);

        card.SureToBattle();
        // No frame runs between the two taps, so the first entry is still loading when the second
        // arrives. It must leave one ticket spent (3 to 2), one log line, one quest step and one
        // sent moment.
        card.SureToBattle();

        Assert.Equal(Cap - 1, records.EndlessModeTicketCount);
        Assert.Equal(1, ModeEntries("stage 10011, Endless"));
        Assert.Equal(FightType.Endless, PVPManager.GetInstance().CurFightType);
        Assert.Equal(1, BattlesPlayedToday);
        Assert.Equal(1, SentNames.Moments.Count(m => m == "SurvivalBattleEnter"));
    }

    [Fact]
    public void The_last_ticket_starts_a_run_and_leaves_none()
    {
        // Lower edge of the ticket check: 1 is still enough, and the count ends at 0, not below.
        records.EndlessModeTicketCount = 1;

        Assert.True(EventModeEntry.EnterEndless(DataManager.Instance, records, records.EndlessModeTicketCount));

        Assert.Equal(0, records.EndlessModeTicketCount);
    }

    /// <summary>
    /// With the unlock level at 1, row 0 is open and row 1 is locked. An empty tip means the
    /// expected text carries a number and is built in the test. The last row pays by video, so a
    /// used video refuses it although tickets remain.
    /// </summary>
    public static TheoryData<string, int, bool, string> BossRefusals => new()
    {
        // case, level row index, ticket entry (else video) -> the tip key ("" = the formatted texts below)
        { "level locked", 1, true, "" },
        { "too few stages passed", 0, true, "" },
        { "no main gun", 0, true, "maingun_not_equipped" },
        { "no ticket", 0, true, "event_ticket_none" },
        { "video used today", 0, false, "event_ticket_none" },
    };

    [Theory]
    [MemberData(nameof(BossRefusals))]
    public void A_refused_boss_entry_shows_its_tip_and_spends_neither_ticket_nor_video(string name, int index, bool useTicket, string tip)
    {
        records.BossBattleUnLockLevel = 1;
        StageData.Template stage = EventModeEntry.BossStageAt(DataManager.Instance, index)!;
        // One stage below the requirement read from the table, so the case stays on the boundary
        // if the table changes.
        if (name == "too few stages passed") Achievement_UIData.fininshStageIndex = stage.unlockPlayerLevel - 1;
        if (name == "no main gun") records.equipPrstData.usedComps.Clear();
        if (name == "no ticket") records.BossModeTicketCount = 0;
        if (name == "video used today") records.SetBossBattleADEnter(1);
        // Both payment values are read after the case has changed them, so the later checks
        // compare with the state just before the attempt.
        int tickets = records.BossModeTicketCount;
        bool videoUsed = records.IsBossBattleADEnter;

        Assert.False(EventModeEntry.EnterBoss(DataManager.Instance, records, index, useTicket, tickets));

        string expected = name switch
        {
            "level locked" => EventModeEntry.BossLockText(DataManager.Instance, 1),
            "too few stages passed" => StagePass(stage.unlockPlayerLevel),
            _ => tip,
        };
        Assert.Equal(expected, GameController.LastTip);
        Assert.Equal(tickets, records.BossModeTicketCount);
        Assert.Equal(videoUsed, records.IsBossBattleADEnter);
        Assert.Equal(0, BattlesPlayedToday);
        Assert.Equal(0, ModeEntries("Boss"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_boss_entry_pays_with_one_ticket_or_with_the_day_s_video_and_plays_the_level_s_stage(bool useTicket)
    {
        // Level 2 unlocked makes row index 1 the highest open one.
        records.BossBattleUnLockLevel = 2;

        Assert.True(EventModeEntry.EnterBoss(DataManager.Instance, records, 1, useTicket, records.BossModeTicketCount));

        // Only the chosen payment is used: a ticket entry goes from 3 to 2 and leaves the video,
        // while a video entry keeps all 3 tickets and marks the video as used.
        Assert.Equal(useTicket ? Cap - 1 : Cap, records.BossModeTicketCount);
        Assert.Equal(!useTicket, records.IsBossBattleADEnter);
        Assert.Equal(FightType.Boss, PVPManager.GetInstance().CurFightType);
        Assert.Equal(1, ModeEntries("stage " + EventModeEntry.BossStageAt(DataManager.Instance, 1)!.id.ToString(CultureInfo.InvariantCulture) + ", Boss"));
        // The two ways of paying send different moment names for the same battle.
        Assert.Contains(useTicket ? "BossBattleEnter" : "BossBattleEnterByAD", SentNames.Moments);
        Assert.Equal(1, BattlesPlayedToday);
    }

    private static UIButton Button(string name)
    {
        var go = new GameObject(name);
        go.AddComponent<Image>();
        return go.AddComponent<UIButton>();
    }

    // A boss level's cell as the ladder shows it, with its texts filled at the end of the frame.
    private BattleBossChooseItem ShowLevel(int index)
    {
        var cell = new GameObject("level").AddComponent<BattleBossChooseItem>();
        cell.m_DesText = new GameObject("name").AddComponent<Text>();
        cell.m_UnLockText = new GameObject("lock").AddComponent<Text>();
        cell.m_GoToBtn = Button("ticket");
        cell.m_GoToByAdBtn = Button("video");
        var list = new GameObject("list").AddComponent<UIListView>();
        // The row index travels as the list item's text, and the cell's texts and buttons must be
        // set before this call. The frames run afterwards let it fill them.
        cell.OnCommitData(list.GenerateListItem(index.ToString(CultureInfo.InvariantCulture), null, true, null));
        host.RunFrames(2);
        return cell;
    }

    /// <summary>
    /// A ticket hides the video button. Without one the video button takes its place, and once used
    /// today it stays visible but cannot be pressed. A locked row shows neither button, only the
    /// text naming the level before it: row 1 is titled Lv.2 and asks for Lv.1.
    /// </summary>
    public static TheoryData<int, int, bool, bool, bool, bool, string> BossCells => new()
    {
        // level row, tickets, video used today -> ticket button, video button, video button usable, lock text
        { 0, 1, false, true, false, true, "" },
        { 0, 0, false, false, true, true, "" },
        { 0, 0, true, false, true, false, "" },
        { 1, 1, false, false, false, true, "Lv.1" },
    };

    [Theory]
    [MemberData(nameof(BossCells))]
    public void A_boss_level_offers_the_ticket_or_once_a_day_the_video_and_a_locked_one_names_the_level_to_win(
        int index, int tickets, bool videoUsed, bool ticketShown, bool videoShown, bool videoUsable, string lockArgument)
    {
        // Only row 0 is open, which makes row 1 the locked case.
        records.BossBattleUnLockLevel = 1;
        records.BossModeTicketCount = tickets;
        records.SetBossBattleADEnter(videoUsed ? 1 : 0);

        BattleBossChooseItem cell = ShowLevel(index);

        Assert.Equal("Lv." + (index + 1).ToString(CultureInfo.InvariantCulture), cell.m_DesText!.Value);
        Assert.Equal(ticketShown, cell.m_GoToBtn!.GameObject.ActiveSelf);
        Assert.Equal(videoShown, cell.m_GoToByAdBtn!.GameObject.ActiveSelf);
        // Checked even where the button is hidden: it follows the day's video alone, so the locked
        // row still expects true.
        Assert.Equal(videoUsable, cell.m_GoToByAdBtn.Interactable);
        Assert.Equal(lockArgument.Length > 0, cell.m_UnLockText!.GameObject.ActiveSelf);
        if (lockArgument.Length > 0)
        {
            string expected = string.Format(CultureInfo.InvariantCulture, DataManager.Instance.Localization("boss_level_unlock"), lockArgument);
            Assert.Equal(expected, cell.m_UnLockText.Value);
        }
    }

    /// <summary>
    /// One ticket is added and not a refill: 0 becomes 1. 2 becomes 3, and 3 stays at the cap.
    /// </summary>
    public static TheoryData<int, int> DailyTickets => new()
    {
        // tickets held -> after the daily reset, with the cap of 3
        { 3, 3 },
        { 2, 3 },
        { 0, 1 },
    };

    [Theory]
    [MemberData(nameof(DailyTickets))]
    public void The_daily_reset_adds_one_ticket_of_each_mode_up_to_the_cap(int held, int after)
    {
        records.EndlessModeTicketCount = held;
        records.BossModeTicketCount = held;

        records.AddDailyModeTickets();

        Assert.Equal(after, records.EndlessModeTicketCount);
        Assert.Equal(after, records.BossModeTicketCount);
    }
}

/*
 * Plays short battles on a simulated stage world and checks how they end: the revival offer, the
 * slow death, and the records, items, unlocks and analytics events that a win or a loss leaves
 * behind. Each test first calls ToNormal, which loads a stage and runs frames until its wave is
 * out, then drives the end through PlayerFalls, Win or a direct call on the controller. The checks
 * read the shared player records, the screens and reports the world has logged, and the sent
 * events. Hit points have to be set after ToNormal, because it refills them.
 */
using Valkora.Tests.Platform;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Modes;
using Valkora.Net;
using Valkora.Platform;
using Valkora.PlayerData;
using Valkora.Screens.Liveops;
using Valkora.Tests.Core;
using Valkora.UI.Frame;
using static Valkora.Battle.World.StageController;
using static Valkora.Tests.Battle.World.Stage.StageTestWorld;

namespace Valkora.Tests.Battle.World.Stage;

/// <summary>How a battle ends: the one revival offer, the slow death after it, and what a win or a loss writes.</summary>
public sealed class BattleEndTests : IDisposable
{
    // Stage 10001 (one wave of two scouts) is followed by 10002; 10005 is a boss stage of the boss table's kind.
    private static StageConfig Tables() => StageTestWorld.Tables(
        stages: Table(
            """{"id": 10001, "waveId": [1]}""",
            """{"id": 10002, "prevID": 10001, "waveId": [1]}""",
            """{"id": 10003, "prevID": 10002, "waveId": [1]}"""),
        waves: Table("""{"id": 1, "waveType": 0, "batchTriggerWeight": [{"group": 1, "weight": 1}], "batchTrigger": [{"time": 0, "weightGroup": 1, "batchIDs": [11]}]}"""),
        batches: Table("""{"id": 11, "unitName": "scout", "unitCount": 2, "interval": 0.1, "path": [{"x": 0, "y": 0, "z": 9}, {"x": 0, "y": 0, "z": 2}]}"""));

    private readonly CoreTestState m_state = new();
    private readonly StageTestWorld m_world;
    private readonly UserData m_records = new();

    /// <summary>
    /// The field initializers run before this body, so the core state and the empty records already
    /// exist when the world is built. The stage tables and the records then go into the
    /// DataManager, where the battle code looks for them.
    /// </summary>
    public BattleEndTests()
    {
        m_world = new StageTestWorld();
        DataManager.ins!.stageConfig = Tables();
        NetworkManager.Configure(new GameServerSettings());
        DataManager.ins!.userData = m_records;
        UIManagerMaster.Inst.Init();
        m_world.Player.hpMAX = 100;
        m_world.Player.hp = 100;
    }

    /// <summary>
    /// Teardown runs in the reverse of construction: the world goes first, while the core state it
    /// was built on still stands.
    /// </summary>
    public void Dispose()
    {
        m_world.Dispose();
        m_state.Dispose();
    }

    private StageController C => m_world.Controller;

    /// <summary>The stage loaded, tapped and its wave launched, the fighter at full hit points.</summary>
    private void ToNormal(int stageId = 10001)
    {
        m_records.SelectedStageID = stageId;
        m_world.Load(stageId);
        // Ready can be the current state before the Start state has finished, so both are awaited
        // before the battle is entered.
        Assert.True(m_world.RunUntil(() => C.GetCurrState() == StageState.Ready && C.IsStateFinished(StageState.Start)));
        m_world.Host.RunFrames(1);
        // A test that needs a wounded fighter has to lower the hit points after this method
        // returns, since they are refilled here.
        m_world.Player.hp = m_world.Player.hpMAX;
        C.HandleEnterBattleAction();
        // Normal alone is too early to act: units may still be waiting to launch. Only when both
        // launch lists are empty is the whole wave in stageCurUnit, ready to be killed or put to
        // sleep.
        Assert.True(m_world.RunUntil(() => C.GetCurrState() == StageState.Normal && C.stageCurFL.Count == 0 && C.stageUnFL.Count == 0, 120));
    }

    /// <summary>What the fighter's unit does when its last part dies: a revival request, or straight to its death once revived.</summary>
    private void PlayerFalls()
    {
        // The hit points go to zero first because a failure with some left takes the immediate
        // path, as the quitting test shows. The first fall then goes through the controller, which
        // offers the revival or, in a race, fails the stage; a later fall destroys the unit.
        m_world.Player.hp = 0;
        if (ModelProxy.Inst.isRevivaled) m_world.Player.Destroy();
        else C.OnBattleUnitRevival(m_world.Player.unit);
    }

    private void Win()
    {
        m_world.Units.KillAll(C);
        // The flag stays on after the win, so a second battle in the same test starts with it
        // already set.
        m_world.Background.autoFinish = true;
        Assert.True(m_world.RunUntil(() => C.GetCurrState() == StageState.Victory, 400));
    }

    /// <summary>
    /// The two diamond rows sit on either side of the price of 20: holding 20 leaves 0 and revives,
    /// holding 19 leaves 19 and keeps the offer waiting.
    /// </summary>
    public static TheoryData<string, bool, int, string[], int, StageState> Revivals => new()
    {
        // answer, race, diamonds held -> screens after the answer, diamonds left, state
        { "video", false, 0, ["Revival"], 0, StageState.Normal },
        { "diamonds", false, 20, ["Revival"], 0, StageState.Normal },
        { "diamonds", false, 19, ["Revival"], 19, StageState.WaitRevival },
        { "decline", false, 50, ["Revival", "Failed"], 50, StageState.Failed },
        { "none", true, 50, [], 50, StageState.Failed },
    };

    [Theory]
    [MemberData(nameof(Revivals))]
    public void The_first_death_offers_one_revival_except_in_a_race(string answer, bool race, int diamonds, string[] screens, int diamondsLeft, StageState state)
    {
        m_records.DiamondCount = diamonds;
        // The quest has to be in the list beforehand, because the progress check below looks it up
        // by id and reads it without a null check.
        m_records.corePrstData.DailyQuestDataList.Add(new DailyQuestData { id = StageController.RevivalDailyQuestId });
        ToNormal();
        // The fight type is switched once the battle is under way but before the fall, which is
        // when the controller chooses between the offer and the failure.
        if (race) PVPManager.GetInstance().CurFightType = FightType.PVP;
        // Loading has already logged the BattleView screen; clearing the log leaves just what the
        // death and the answer open.
        m_world.Screens.opened.Clear();

        PlayerFalls();
        Assert.Equal(race ? StageState.Failed : StageState.WaitRevival, C.GetCurrState());
        bool answered = answer switch
        {
            "video" => C.RevivalPlayer(),
            "diamonds" => C.DiamondRevivalPlayer(),
            "decline" => C.SetStageFailed(),
            _ => true,
        };
        m_world.Host.RunFrames(1);

        Assert.Equal(screens, m_world.Screens.opened);
        Assert.Equal(diamondsLeft, m_records.DiamondCount);
        Assert.Equal(state, C.GetCurrState());
        bool revived = state == StageState.Normal;
        Assert.Equal(revived, C.battleData.isRevivaled);
        Assert.Equal(revived ? 1 : 0, m_world.Player.revivals);
        // The answer returns false in one row, the 19 diamonds that can't pay. The "none" row
        // makes no call, and its default of true matches the expected value because the race has
        // already failed.
        Assert.Equal(state != StageState.WaitRevival, answered);
        Assert.Equal(state == StageState.WaitRevival ? "diamond_not_enough" : null, GameControllerTip());
        Assert.Equal(answer == "diamonds" && revived, SentAnalytics.Events.Any(e => e.Reason == AddOrCostType.buyLife && e.Amount == 20f));
        // Quest progress grows by the diamonds spent, so one paid revival adds 20, not 1. The
        // video revival adds nothing.
        Assert.Equal(answer == "diamonds" && revived ? 20 : 0, m_records.GetDailyQuest(StageController.RevivalDailyQuestId)!.progress);
        // The offer drops the continue record; a revival stores the run again.
        Assert.Equal(revived, m_records.HasBattlingStage);
    }

    private static string? GameControllerTip() => Valkora.App.GameController.LastTip;

    [Fact]
    public void A_death_after_the_revival_skips_the_offer_and_fails_after_the_slow_death()
    {
        ToNormal();
        PlayerFalls();
        C.RevivalPlayer();
        m_world.Host.RunFrames(1);
        Assert.Equal(StageState.Normal, C.GetCurrState());
        Assert.True(ModelProxy.Inst.isRevivaled);
        m_world.Screens.opened.Clear();

        // isRevivaled is now set, so this fall destroys the unit instead of asking for a revival.
        PlayerFalls();
        Assert.Equal(StageState.Failed, C.GetCurrState());
        Assert.Empty(m_world.Screens.opened);
        Assert.True(C.isSlowDeathRunning);
        // The record is written at once; the failure shows when the 2-second tween ends.
        Assert.False(m_records.GetStageRecord(10001)!.isFinished);
        // At 60 frames a second the two seconds last 120 frames. The checks at 115 and 125 frames
        // bracket that moment without depending on the exact frame.
        m_world.Host.RunFrames(115);
        Assert.Empty(m_world.Screens.opened);
        m_world.Host.RunFrames(10);
        Assert.Equal(["Failed"], m_world.Screens.opened);
        Assert.False(C.isSlowDeathRunning);
    }

    [Fact]
    public void Quitting_with_hit_points_left_fails_at_once()
    {
        ToNormal();
        // No frame runs between this call and the checks, so the Failed screen has to open within
        // the call itself.
        C.SetStageFailed();
        Assert.Equal(StageState.Failed, C.GetCurrState());
        Assert.Equal(["BattleView", "Failed"], m_world.Screens.opened);
        Assert.False(C.isSlowDeathRunning);
    }

    /// <summary>
    /// The rows at 50 and 51 hit points mark the damage limit: losing 0.5 of the total costs a
    /// star, losing 0.49 does not. Missing one of two kills drops an undamaged win to one star.
    /// </summary>
    public static TheoryData<int, int, int> Ratings => new()
    {
        // kills of 2, hit points left of 100 -> stars
        { 2, 100, 3 }, { 2, 50, 2 }, { 2, 51, 3 }, { 1, 100, 1 }, { 0, 10, 0 },
    };

    [Theory]
    [MemberData(nameof(Ratings))]
    public void A_win_rates_the_battle_by_its_kills_and_the_damage_taken(int kills, int hpLeft, int stars)
    {
        ToNormal();
        m_world.Player.hp = hpLeft;
        // The wave is copied to an array first, so putting units to sleep can't disturb the loop
        // if it changes the controller's own list.
        BattleUnit[] wave = [.. C.stageCurUnit];
        for (int i = 0; i < wave.Length; i++)
        {
            // A sleeping unit leaves the wave without counting as a kill. With kills at 1, the
            // second scout sleeps and Win kills the first, giving 1 / 2 = 0.5 destroyed.
            if (i >= kills) C.StageWaveUnitSleep(wave[i]);
        }

        Win();
        StageRecord record = m_records.GetStageRecord(10001)!;
        Assert.Equal(stars, record.topStarRating);
        Assert.Equal(1f - (hpLeft / 100f), record.damagedLowest, 4);
        Assert.Equal(kills / 2f, record.enemyDestroyedHighest, 4);
    }

    [Theory]
    [InlineData(2, 1, 2)]
    [InlineData(3, 2, 3)]
    [InlineData(1, 2, 2)]
    public void A_win_records_its_difficulty_as_the_stage_s_best_which_opens_the_next_one(int played, int before, int after)
    {
        // The difficulty choice opens a level once the one below it is the stage's best: a Hard win opens Nightmare.
        DifficultyLevels_UIManager manager = DifficultyLevels_UIManager.Registered!;
        // The earlier best is stored before the battle. The last row plays level 1 over a best of
        // 2 and expects 2, so an easier win must not lower it.
        manager.SetComleteLevel(10001, before);
        manager.SetCurSelLeve(played, 10001);
        ToNormal();

        Win();

        Assert.Equal(after, DifficultyLevels_UIData.Current.GetCompleteLevel(10001, refresh: false));
    }

    [Fact]
    public void A_win_grants_what_was_picked_up_and_only_the_first_one_unlocks_the_next_stage()
    {
        ToNormal();
        C.battleData.AcquireItem((int)ItemType.Star, 7, null);
        C.battleData.AcquireItem((int)ItemType.MainModule, 3, null);
        C.battleData.AcquireItem((int)ItemType.EndlessModeTicket, 1, null);
        C.battleData.AddEquip(120, 2);
        // These counts are taken after the pickups and before the win. The later stars + 7
        // therefore proves that picked-up stars stay with the battle until it ends.
        int stars = m_records.StarCount, tickets = m_records.EndlessModeTicketCount;
        Valkora.App.AppMain.NewScene = "1";
        Win();

        BattleEndReport report = m_world.Screens.reports.Single();
        Assert.Equal(StageOutcome.Victory, report.outcome);
        Assert.Equal(stars + 7, m_records.StarCount);
        Assert.Equal(3, m_records.GetItemCount((int)ItemType.MainModule));
        Assert.Equal(Math.Min(tickets + 1, m_records.EndlessModeTicketCount), m_records.EndlessModeTicketCount);
        Assert.Equal(2, m_records.equipPrstData.ownedComps.Count(e => e.compId == 120 && e.level == 1));
        Assert.Equal(10002, report.newUnlockedStage?.id);
        // The flag tells whether the stage had been finished before this win, so it is false here
        // and true in the replay below.
        Assert.False(report.isStageFinished);
        Assert.Equal(10002, m_records.NewUnlockStageID);
        Assert.Equal(10002, m_records.SelectedStageID);
        Assert.True(m_records.IsStageFinished(10001));
        Assert.False(m_records.HasBattlingStage);
        // The win's level text carries the 0-based wave index.
        Assert.Contains(SentAnalytics.Events, e => e.Kind == "progression complete" && e.EventText == "Level1_0");
        Assert.Contains(SentAnalytics.Events, e => e.Reason == AddOrCostType.BattleReward && e.Type == (int)ResourceType.star && e.Amount == 7f);

        // The first win left 10002 here. Unless it is reset, the final check for 0 could not show
        // that the replay unlocks nothing.
        m_records.NewUnlockStageID = 0;
        C.ClearStage();
        m_world.Screens.reports.Clear();
        ToNormal();
        Win();
        Assert.Null(m_world.Screens.reports.Single().newUnlockedStage);
        Assert.True(m_world.Screens.reports.Single().isStageFinished);
        Assert.Equal(0, m_records.NewUnlockStageID);
    }

    [Fact]
    public void A_loss_keeps_what_was_picked_up_and_the_tutorial_battle_grants_its_equipment()
    {
        m_records.GuideId = GameConst.GUIDE_3;
        ToNormal(10002);
        C.battleData.AcquireItem((int)ItemType.Star, 4, null);
        C.battleData.AcquireItem((int)ItemType.UVAModule, 2, null);
        int stars = m_records.StarCount;
        Valkora.App.AppMain.NewScene = "2";
        // The fall opens the revival offer and the next call declines it. With hit points at zero,
        // the recorded damage is the full 1.
        PlayerFalls();
        C.SetStageFailed();

        Assert.Equal(stars + 4, m_records.StarCount);
        Assert.Equal(2, m_records.GetItemCount((int)ItemType.UVAModule));
        Assert.Single(m_records.equipPrstData.ownedComps, e => e.compId == StageController.TutorialEquipCompId);
        Assert.Equal(GameConst.GUIDE_4, m_records.GuideId);
        StageRecord record = m_records.GetStageRecord(10002)!;
        Assert.False(record.isFinished);
        Assert.Equal(1f, record.damagedLowest);
        // The highest wave is counted from 1, so losing during the first wave, index 0, records 1.
        Assert.Equal(1, record.waveHighest);
        Assert.Equal(0, m_records.NewUnlockStageID);
        // The loss's level text carries the 1-based wave number, its score the index.
        // Two fail events, the second with the score.
        Assert.Equal([("Level2_1", 0f), ("Level2_1", 0f)], SentAnalytics.Events.Where(e => e.Kind == "progression fail").Select(e => (e.EventText, e.Amount)));
    }

    [Fact]
    public void A_boss_win_only_raises_the_unlock_level_and_never_unlocks_a_stage()
    {
        m_records.BossBattleUnLockLevel = 1;
        ToNormal(10003);
        PVPManager.GetInstance().CurFightType = FightType.Boss;
        Win();
        // Stage 10003 ends in 3, so its win opens level 4, straight from 1. The second battle
        // starts at 6 and stays there, because 4 is lower.
        Assert.Equal(4, m_records.BossBattleUnLockLevel);
        BattleEndReport report = m_world.Screens.reports.Single();
        Assert.Null(report.newUnlockedStage);
        Assert.False(report.isStageFinished);
        Assert.Null(m_records.GetStageRecord(10003));

        m_records.BossBattleUnLockLevel = 6;
        C.ClearStage();
        ToNormal(10003);
        PVPManager.GetInstance().CurFightType = FightType.Boss;
        Win();
        Assert.Equal(6, m_records.BossBattleUnLockLevel);
    }

    /// <summary>
    /// The result is the larger of the level already open and the stage's last digit plus one:
    /// 10002 gives 3, which raises 2 but leaves 3 as it is.
    /// </summary>
    public static TheoryData<int, int, int> BossUnlocks => new()
    {
        // open level before, stage won (its last digit is the level) -> open level after
        { 1, 10001, 2 },
        { 1, 10003, 4 },
        { 2, 10001, 2 },
        { 2, 10002, 3 },
        { 3, 10002, 3 },
    };

    [Theory]
    [MemberData(nameof(BossUnlocks))]
    public void A_boss_win_opens_the_level_after_the_one_its_stage_id_names_and_never_closes_one(int before, int stageId, int after)
    {
        m_records.BossBattleUnLockLevel = before;
        ToNormal(stageId);
        PVPManager.GetInstance().CurFightType = FightType.Boss;

        Win();

        Assert.Equal(after, m_records.BossBattleUnLockLevel);
    }

    [Fact]
    public void The_race_end_pauses_the_battle_and_calls_back_after_two_seconds_of_real_time_a_second_call_restarting_the_wait()
    {
        ToNormal();
        int called = 0;
        // Game time is slowed to a tenth, so a wait measured in scaled time would need about 1200
        // frames and miss the checks below.
        Engine.Time.TimeScale = 0.1f;
        C.PvpEndPause(() => called++);
        Assert.True(C.isPause);
        m_world.Host.RunFrames(60);
        // The first wait would have ended 60 frames from here. Still having 0 after 115 more shows
        // it was dropped, and the final 10 rather than 11 shows that just the second callback ran.
        C.PvpEndPause(() => called += 10);
        m_world.Host.RunFrames(115);
        Assert.Equal(0, called);
        m_world.Host.RunFrames(10);
        Assert.Equal(10, called);

        C.PvpCloseEndUI();
        Assert.False(C.isPause);
        Engine.Time.TimeScale = 1f;
    }

    /// <summary>Kills before the fall, kills after it; what the event's kill task counted by the win.</summary>
    [Theory]
    [InlineData(2, 3, 5)]
    [InlineData(0, 4, 4)]
    [InlineData(3, 0, 3)]
    public void Kills_told_to_the_event_at_a_death_and_again_at_a_later_win_count_once(int before, int after, int counted)
    {
        var tasks = new ActivityDailyTaskConfig();
        tasks.FromJson("""{"array": [{"id": 1, "day": 1, "name": "Kills", "type": 2, "target": -1, "time": 100, "reward": 5, "activityID": 1}]}""");
        DataManager.ins!.activityDailyTaskConfig = tasks;
        DateTime start = "46370.416667".To_ActivityOpenTimeTable_DateTime();
        // The local clock is replaced with a fixed time two hours past the parsed start, so the
        // result doesn't depend on when the test runs.
        GameClock.Local = () => start.AddHours(2);
        BattleCore.Temp_Emitting_StarLevel.ActivityOpen = true;
        try
        {
            var data = new ActivityDailyTask_UIData();
            UIDataMaster.Inst.Add(data);
            UIManagerMaster.Inst.Add(new ActivityDailyTask_UIManager());
            ToNormal();
            // Kills are added straight to the battle data while the scouts stay alive, which keeps
            // the count exact.
            for (int i = 0; i < before; i++) C.battleData.AddKillCount();

            C.OnBattleUnitBeginToDied(m_world.Player.unit);
            Assert.Equal(before, data.cellDic[1].curTime);
            for (int i = 0; i < after; i++) C.battleData.AddKillCount();
            // The death has already reported its kills, so the finish may add just the later ones.
            // With 2 and then 3 the task goes from 2 to 5, not to 7.
            C.FinishStage();

            Assert.Equal(counted, data.cellDic[1].curTime);
            Assert.Equal(counted, m_records.corePrstData.activityDailyTaskData.GetCur(1).cells.Single().curTime);
        }
        finally
        {
            // The activity flag and the UI data are shared static state, so they are reset even
            // when a check fails, or later tests would see the activity still open.
            BattleCore.Temp_Emitting_StarLevel.ActivityOpen = false;
            UIDataMaster.Inst.Clear();
        }
    }
}

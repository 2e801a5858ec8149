/*
 * Drives the stage controller frame by frame through its states, from loading over the waves to
 * victory, with small hand-written tables. World builds the stage world and, if asked, a deck for
 * skill choices; ToReady loads stage 10001 and LaunchFirstWave taps and waits until the first wave
 * is out. Nothing dies or stops scrolling by itself here: tests mark units dead through
 * world.Units and end scrolls through world.Background, then run frames so that the controller
 * notices. Several states can pass within one frame, so the tests check the state after a set
 * number of frames or read stateTrace.
 */
using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Modes;
using Valkora.PlayerData;
using static Valkora.Battle.World.StageController;
using static Valkora.Tests.Battle.World.Stage.StageTestWorld;

namespace Valkora.Tests.Battle.World.Stage;

public class StageControllerTests
{
    // Stage 10001: a normal wave (two scouts and a meteor at 0 s, a gunship at 1 s), then a boss wave.
    private static StageConfig Tables() => StageTestWorld.Tables(
        stages: Table("""{"id": 10001, "waveId": [1, 2], "skillPool": 1}""", """{"id": 10012, "name": "event_survival", "waveId": [1, 2]}"""),
        waves: Table(
            """{"id": 1, "waveType": 0, "batchTriggerWeight": [{"group": 1, "weight": 1}], "batchTrigger": [{"time": 1, "weightGroup": 1, "batchIDs": [13]}, {"time": 0, "weightGroup": 1, "batchIDs": [11, 99, 12]}]}""",
            """{"id": 2, "waveType": 1, "batchTriggerWeight": [{"group": 1, "weight": 1}], "batchTrigger": [{"time": 0, "weightGroup": 1, "batchIDs": [14]}]}"""),
        batches: Table(
            """{"id": 11, "unitName": "scout", "unitCount": 2, "interval": 0.5, "path": [{"x": 0, "y": 0, "z": 9}, {"x": 1, "y": 0, "z": 5}, {"x": 0, "y": 0, "z": 2}], "pathSmooth": 5}""",
            """{"id": 12, "unitName": "rock", "unitCount": 1, "isMeteo": true}""",
            """{"id": 13, "unitName": "tankNew_blue", "unitCount": 1}""",
            """{"id": 14, "unitName": "boss", "unitCount": 1, "unitInfoShow": true}"""));

    /// <summary>
    /// The deck is needed only by tests in which a choice has to open. Its single kind holds six
    /// cards, more than any test here takes.
    /// </summary>
    private static StageTestWorld World(bool deck = false)
    {
        var world = new StageTestWorld(loadTables: false);
        DataManager.ins!.stageConfig = Tables();
        if (deck)
        {
            var skills = new BattleSkillConfig();
            skills.FromJson(
                """{"array": [{"id": 501, "kindId": 5, "type": 2, "canUseEquipIds": [-1]}]}""",
                """{"array": [{"id": 1, "cardConf": [{"kindId": 5, "quantity": 6, "waveMaxQuantity": 3}]}]}""");
            DataManager.ins!.skillConfig = skills;
            world.Controller.battleData.usedEquipCompIds.Add(1);
        }

        return world;
    }

    /// <summary>
    /// Ready alone is not enough to wait for, as Start may still be unfinished. The extra frame
    /// gives the controller one pass with both conditions met, the pass in which a ready reward
    /// would open its choice.
    /// </summary>
    private static void ToReady(StageTestWorld world, UserData.BattlingPrstData? prev = null)
    {
        world.Load(10001, prev);
        Assert.True(world.RunUntil(() => world.Controller.GetCurrState() == StageState.Ready && world.Controller.IsStateFinished(StageState.Start)));
        world.Host.RunFrames(1);
    }

    /// <summary>The tap, then frames until every factory of the first wave has launched all its units.</summary>
    private static void LaunchFirstWave(StageTestWorld world)
    {
        // The units come within about a second, the last at 1 s, so 120 frames leave room to
        // spare. Both lists must be empty: stageUnFL holds factories still waiting for their time
        // and stageCurFL those that still have units to launch.
        StageController c = world.Controller;
        c.HandleEnterBattleAction();
        world.Host.RunFrames(1);
        Assert.Equal(StageState.Normal, c.GetCurrState());
        Assert.True(world.RunUntil(() => c.stageUnFL.Count == 0 && c.stageCurFL.Count == 0, 120));
    }

    /// <summary>
    /// Stands in for the player's tap in the choice window: draws one card and reports it to the
    /// controller. It needs a world built with a deck.
    /// </summary>
    private static void Choose(StageTestWorld world)
    {
        var offer = new Dictionary<int, BattleSkillDef>();
        world.Controller.battleData.SelectBattleSkills(1, offer);
        (int card, BattleSkillDef def) = offer.First();
        world.Controller.OnSkillSelected(card, def);
    }

    [Fact]
    public void A_stage_runs_from_load_through_both_waves_to_victory_after_the_final_pause()
    {
        using StageTestWorld world = World();
        StageController c = world.Controller;
        Assert.Equal(1f, c.AttackMultiple);
        var entered = new List<int>();
        c.waveFinished.AddListener(w => entered.Add(w.waveId));
        var shown = new List<string>();
        c.showInfo.AddListener(u => shown.Add(u.GameObject.Name));

        world.Load(10001);
        Assert.True(world.RunUntil(() => c.GetCurrState() == StageState.Start));
        // The pass that leaves Load enters Start, whose flag it has just reset.
        Assert.False(c.IsStateFinished(StageState.Start));
        Assert.True(world.RunUntil(() => c.GetCurrState() == StageState.Ready));
        Assert.Equal(StageState.Ready, c.GetCurrState());
        Assert.Same(world.Player, c.player);
        Assert.Equal(["BattleView"], world.Screens.opened);

        c.HandleEnterBattleAction();
        world.Host.RunFrames(1);
        // A normal wave enters without a scroll, and its factories are built in the same pass.
        Assert.Equal(StageState.Normal, c.GetCurrState());
        // Batch 13 waits for its second. Batch 12 is in neither list, because its only unit left
        // in this same frame, and the unknown batch 99 is passed over without an error.
        Assert.Equal([13], c.stageUnFL.Select(f => f.template!.id));
        Assert.Equal([11], c.stageCurFL.Select(f => f.template!.id));
        // Two scouts and one gunship make 3; the meteor is not counted as an enemy.
        Assert.Equal(3, c.battleData.EnemyCountOfWave);
        // The table itself now holds the folded name, so the unit is launched as tankNew further
        // down.
        Assert.Equal("tankNew", DataManager.ins!.stageConfig!.batchDic[13].unitName);

        Assert.True(world.RunUntil(() => c.stageUnFL.Count == 0 && c.stageCurFL.Count == 0, 120));
        Assert.Equal(StageState.Normal, c.GetCurrState());
        // One frame is enough to go from Normal to WaveFinishing. WaveClearing is passed inside
        // it, so it shows up only in the trace at the end.
        world.Units.KillAll(c);
        world.Host.RunFrames(1);
        Assert.Equal(StageState.WaveFinishing, c.GetCurrState());
        world.Host.RunFrames(1);
        // Wave 1 finished; the next wave is a boss wave: its scroll runs until the background says it ended.
        Assert.Equal(StageState.WaveEntering, c.GetCurrState());
        Assert.Contains("Scroll 8 1.5 0.8 0.8 15", world.Background.calls);
        Assert.Equal([1], entered);
        Assert.Equal(3, c.battleData.KillCount); // the meteor's death counts no kill
        world.Host.RunFrames(3);
        Assert.Equal(StageState.WaveEntering, c.GetCurrState());

        world.Background.FinishScrolls();
        world.Host.RunFrames(2);
        Assert.Equal(StageState.Normal, c.GetCurrState());
        // Launched units are named by batch id and unit name. Both waves are in the list: two
        // scouts, the meteor, the gunship and the boss.
        Assert.Equal(["11%scout", "11%scout", "12%rock", "13%tankNew", "14%boss"], world.Units.launches.Keys.Select(u => u.GameObject.Name).Order());
        // Only batch 14 asks for its unit's information to be shown.
        Assert.Equal(["14%boss"], shown);
        world.Units.KillAll(c);
        world.Host.RunFrames(1);
        Assert.Equal(StageState.WaveFinishing, c.GetCurrState());
        Assert.Contains("DecelScroll 0.01 2", world.Background.calls);
        Assert.Equal(1, world.Player.returnVoyages);

        world.Background.FinishScrolls();
        // The pause lasts two seconds, 120 frames at 60 a second. It must still run after 119 and
        // be over after 121; the frame between is left open because the time is a sum of floats.
        world.Host.RunFrames(119);
        Assert.Equal(StageState.WaveFinishing, c.GetCurrState());
        world.Host.RunFrames(2);
        Assert.Equal(StageState.Victory, c.GetCurrState());
        // Two scouts, the gunship and the boss make 4 enemies, all of them killed, so the ratio is
        // 4 / 4 = 1 even though a meteor flew as well.
        Assert.Equal(4, c.battleData.EnemyCount);
        Assert.Equal(4, c.battleData.KillCount);
        Assert.Equal(1f, c.battleData.KillRatio);
        Assert.Equal(
            [StageState.Load, StageState.Start, StageState.Ready, StageState.WaveEntering, StageState.Normal, StageState.WaveClearing,
                StageState.WaveFinishing, StageState.WaveEntering, StageState.Normal, StageState.WaveClearing, StageState.WaveFinishing, StageState.Victory],
            c.stateTrace);
        Assert.Equal(StageState.WaveFinishing, c.LastState);
    }

    [Fact]
    public void A_ready_reward_opens_the_choice_in_the_same_pass_and_returns_to_ready()
    {
        using StageTestWorld world = World(deck: true);
        // The reward has to be set before loading, as the controller looks at it right after Start
        // has finished.
        world.Player.attribute.readyReward = true;
        var events = new List<bool>();
        world.Controller.battleEvent.AddListener(events.Add);

        world.Load(10001);
        Assert.True(world.RunUntil(() => world.Controller.IsStateFinished(StageState.Start)));
        world.Host.RunFrames(1);

        Assert.Equal(StageState.WaitSkillSelect, world.Controller.GetCurrState());
        Assert.Equal(SkillRewardSource.BattleReady, world.Screens.lastSource);
        Choose(world);
        world.Host.RunFrames(1);
        Assert.Equal(StageState.Ready, world.Controller.GetCurrState());
        // The event fires with false once the reward is taken, and with true only after the tap
        // that starts the battle.
        Assert.Equal([false], events);
        world.Controller.HandleEnterBattleAction();
        world.Host.RunFrames(1);
        Assert.Equal(StageState.Normal, world.Controller.GetCurrState());
        Assert.Equal([false, true], events);
    }

    [Fact]
    public void A_continued_battle_never_takes_the_ready_reward()
    {
        using StageTestWorld world = World(deck: true);
        // Deck and reward are both present, so the continued record is the only thing that can
        // keep the choice from opening.
        world.Player.attribute.readyReward = true;
        var prev = new UserData.BattlingPrstData { stageId = 10001, waveIndex = 0, stageLevel = 1, playerHP = 50 };

        ToReady(world, prev);

        Assert.Equal(StageState.Ready, world.Controller.GetCurrState());
        Assert.DoesNotContain(world.Screens.opened, s => s.StartsWith("SkillSelect", StringComparison.Ordinal));
        // The hit points come from the record and not from the fighter's maximum.
        Assert.Equal(50, world.Player.hp);
    }

    [Fact]
    public void Play_again_after_a_continued_battle_starts_from_the_first_wave_not_from_the_record()
    {
        using StageTestWorld world = World();
        StageController c = world.Controller;
        ToReady(world, new UserData.BattlingPrstData { stageId = 10001, waveIndex = 1, stageLevel = 1, playerHP = 50 });
        // The record puts the battle at its second wave. After the replay the index is -1, meaning
        // that no wave has been entered, and the tap then moves it to 0.
        Assert.Equal(1, c.currWaveIndex);

        c.ReplayStage();

        Assert.True(world.RunUntil(() => c.GetCurrState() == StageState.Ready && c.IsStateFinished(StageState.Start)), $"stuck in {c.GetCurrState()}");
        Assert.Equal(-1, c.currWaveIndex);
        LaunchFirstWave(world);
        Assert.Equal(0, c.currWaveIndex);
    }

    [Fact]
    public void The_final_pause_lasts_its_full_time_again_after_play_again()
    {
        using StageTestWorld world = World();
        StageController c = world.Controller;
        ToReady(world);
        int first = FramesOfFinalPause(world);
        Assert.InRange(first, 120, 122); // two seconds at 60 frames a second, give or take the float sum

        c.ReplayStage();
        Assert.True(world.RunUntil(() => c.GetCurrState() == StageState.Ready && c.IsStateFinished(StageState.Start)), $"stuck in {c.GetCurrState()}");
        world.Host.RunFrames(1);

        // The two counts must match exactly. A pause timer that kept its old value through the
        // replay would make the second pause shorter, or skip it.
        Assert.Equal(first, FramesOfFinalPause(world));
    }

    /// <summary>Plays both waves from Ready, then counts the frames from the last wave's finished scroll to victory.</summary>
    private static int FramesOfFinalPause(StageTestWorld world)
    {
        // The first wave enters without a scroll, but the boss wave's scroll and the final one
        // have to be ended by hand. The limit of 600 frames stops the loop if victory never comes,
        // and the caller's range check then fails.
        StageController c = world.Controller;
        LaunchFirstWave(world);
        world.Units.KillAll(c);
        Assert.True(world.RunUntil(() => c.GetCurrState() == StageState.WaveEntering));
        world.Background.FinishScrolls();
        Assert.True(world.RunUntil(() => c.GetCurrState() == StageState.Normal));
        world.Units.KillAll(c);
        Assert.True(world.RunUntil(() => c.GetCurrState() == StageState.WaveFinishing));
        world.Background.FinishScrolls();
        int frames = 0;
        while (c.GetCurrState() != StageState.Victory && frames < 600)
        {
            world.Host.RunFrames(1);
            frames++;
        }

        return frames;
    }

    [Fact]
    public void Two_pending_level_ups_give_two_choices_before_the_next_wave()
    {
        using StageTestWorld world = World(deck: true);
        StageController c = world.Controller;
        ToReady(world);
        LaunchFirstWave(world);
        c.battleData.AcquireItem((int)ItemType.Exp, 0, null);
        // Two choices are owed, but the count alone does not open a window; SetLevelUp raises the
        // flag that goes with it.
        c.battleData.WaveLevelUpNum = 2;
        SetLevelUp(c.battleData);

        world.Units.KillAll(c);
        world.Host.RunFrames(1);
        Assert.Equal(StageState.WaveFinishing, c.GetCurrState());
        // The slowing scroll is shorter after this wave, 1.2 against the 2 used after the last
        // one.
        Assert.Contains("DecelScroll 0.01 1.2", world.Background.calls);
        world.Background.FinishScrolls();
        world.Host.RunFrames(2);
        Assert.Equal(StageState.WaitSkillSelect, c.GetCurrState());
        Choose(world);
        // The first choice pays one of the two level-ups, so the controller comes back to the same
        // state with a second window instead of entering the next wave.
        world.Host.RunFrames(2);
        Assert.Equal(StageState.WaitSkillSelect, c.GetCurrState());
        Assert.Equal(2, world.Screens.opened.Count(s => s == "SkillSelect Normal"));
        Choose(world);
        world.Host.RunFrames(1);
        Assert.Equal(StageState.WaveEntering, c.GetCurrState());
        Assert.Equal(2, c.battleData.GetUsedSkills().Length);
    }

    // The owed choice flag is raised by experience; a level row that needs 1 point gives it here.
    private static void SetLevelUp(BattleData data)
    {
        // The level table is replaced by one row that a single point of experience fills. The
        // final assertion makes the helper fail by itself if the flag does not rise, before the
        // calling test goes on.
        DataManager.ins!.stageConfig!.stageLevels = [new StageData.LevelTemplate { id = 1001, expMax = 1 }];
        data.currLevel = 1;
        data.AcquireItem((int)ItemType.Exp, 1, null);
        Assert.True(data.IsWaveLevelUp);
    }

    [Fact]
    public void While_paused_nothing_advances_and_a_restart_waits_in_start()
    {
        using StageTestWorld world = World();
        StageController c = world.Controller;
        ToReady(world);
        c.HandleEnterBattleAction();
        // The tap comes before the pause, and still the battle stays in Ready for ten frames: a
        // paused controller does not act on it.
        c.SetPause(true);
        world.Host.RunFrames(10);
        Assert.Equal(StageState.Ready, c.GetCurrState());

        c.SetPause(false);
        // The restart goes through Clear into Start and stays there for all 30 frames, unlike
        // ReplayStage, which comes back to Ready by itself.
        c.RestartStage();
        world.Host.RunFrames(30);
        Assert.Equal(StageState.Start, c.GetCurrState());
        Assert.Equal(StageState.Clear, c.LastState);
    }

    [Fact]
    public void Meteors_and_ground_units_never_hold_a_wave_open()
    {
        using StageTestWorld world = World();
        StageController c = world.Controller;
        ToReady(world);
        LaunchFirstWave(world);
        BattleUnit ground = world.Units.GetBattleUnit("land_turret")!;
        // The turret is put straight into the current units, since no batch of these tables
        // launches one.
        c.stageCurUnit.Add(ground);
        // The meteor is found as the launch without re-entry; the other units of the wave have it.
        BattleUnit rock = world.Units.launches.First(kv => !kv.Value.isReEntry).Key;

        foreach (BattleUnit u in c.stageCurUnit.Where(u => u != rock && u != ground).ToArray())
        {
            // Checked before each death, so every ordinary unit is shown to hold the wave while it
            // lives. After the loop only the meteor and the turret are still alive, and neither of
            // them counts.
            Assert.False(c.IsWaveUnitsDestroy());
            world.Units.died.Add(u);
        }

        Assert.True(c.IsWaveUnitsDestroy());
        Assert.True(c.IsWaveUnitsCleared());
    }

    [Fact]
    public void A_dying_unit_ends_the_destroy_test_but_the_wave_clears_only_once_it_is_dead()
    {
        using StageTestWorld world = World();
        StageController c = world.Controller;
        ToReady(world);
        LaunchFirstWave(world);
        // The last unit must be one that re-enters, since a meteor would not hold the wave in the
        // first place.
        BattleUnit last = c.stageCurUnit.First(u => world.Units.IsReEntry(u));
        foreach (BattleUnit u in c.stageCurUnit.Where(u => u != last)) world.Units.died.Add(u);
        // A unit in Destroying no longer counts for IsWaveUnitsDestroy, so the wave leaves Normal.
        // Clearing waits for the unit's death, which the test reports only after three more
        // frames.
        last.curState = BattleUnit.BattleUnitState.Destroying;

        world.Host.RunFrames(1);
        Assert.Equal(StageState.WaveClearing, c.GetCurrState());
        world.Host.RunFrames(3);
        Assert.Equal(StageState.WaveClearing, c.GetCurrState());
        world.Units.died.Add(last);
        world.Host.RunFrames(1);
        Assert.NotEqual(StageState.WaveClearing, c.GetCurrState());
    }

    [Fact]
    public void Factories_start_in_time_order_and_those_due_together_start_together()
    {
        using StageTestWorld world = World();
        StageController c = world.Controller;
        ToReady(world);
        c.HandleEnterBattleAction();
        world.Host.RunFrames(1);

        // Both factories due at 0 s launched their first unit in the wave's first frame; the 1 s one waits.
        Assert.Equal(["11%scout", "12%rock"], world.Units.launches.Keys.Select(u => u.GameObject.Name).Order());
        Assert.Equal([13], c.stageUnFL.Select(f => f.template!.id));
        // With the first frame this makes 56, just under the 60 frames of one second, so batch 13
        // still waits. Ten more make 66 and it has started.
        world.Host.RunFrames(55);
        Assert.Equal([13], c.stageUnFL.Select(f => f.template!.id));
        world.Host.RunFrames(10);
        Assert.Empty(c.stageUnFL);
    }

    [Fact]
    public void Survival_and_challenge_battles_never_reach_their_last_wave()
    {
        using StageTestWorld world = World();
        StageController c = world.Controller;
        c.SelectStage(DataManager.ins!.stageConfig!.GetStageTemplate(10001));
        c.battleData.InitStage(c.currStageTmpl!, null);
        // The stage has two waves, so index 1 is the last. The index stays the same through all
        // the checks, and only the kind of battle or the stage changes the answer.
        c.battleData.currWaveIndex = 1;
        Assert.True(c.isLastWave);

        PVPManager.GetInstance().CurFightType = FightType.Challenge;
        Assert.False(c.isLastWave);
        PVPManager.GetInstance().CurFightType = FightType.Endless;
        c.SelectStage(DataManager.ins!.stageConfig!.GetStageTemplate(10012));
        Assert.True(c.isSurival);
        Assert.False(c.isLastWave);
    }

    /// <summary>
    /// Only certain colour endings of certain units are folded: scout_green keeps its colour, so
    /// the ending is not simply cut off, and a name without one passes through unchanged.
    /// </summary>
    [Theory]
    [InlineData("base_small_green", "base_small")]
    [InlineData("base_small_yellow", "base_small")]
    [InlineData("tankNew_black", "tankNew")]
    [InlineData("tankNew_blue", "tankNew")]
    [InlineData("tankNew", "tankNew")]
    [InlineData("scout_green", "scout_green")]
    public void Recoloured_unit_names_fold_into_their_base_templates(string name, string expected) =>
        Assert.Equal(expected, RemapUnitName(name));
}

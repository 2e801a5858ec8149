/*
 * Checks how the difficulty module picks its current row and scales enemies, bullets and rewards
 * with it. The static getters read the row for the selected stage, or the race or endless row in a
 * survival battle, and survival adds a factor that grows with the wave index. Managers write
 * choices and completions into the user's core record and read them back on Init. The tests share
 * the DataManager, the fight type and the debug flags as global state, so the fixture installs its
 * own user record and the changed flags are put back.
 */
using BattleCore;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Modes;
using Valkora.Net;
using Valkora.PlayerData;
using Valkora.Tests.Battle.World.Stage;
using Valkora.Tests.Core;
using Valkora.Tests.DevTools;
using Valkora.UI.Frame;

namespace Valkora.Tests.Battle.World;

/// <summary>The difficulty module over the shipped difficulty table (hard: hp 1.8, atk and reward 1.5; endless rate 1.15).</summary>
public sealed class DifficultyLevelsTests : IDisposable
{
    /// <summary>
    /// Built before the stage world and disposed after it, so the world lives wholly inside the
    /// core state.
    /// </summary>
    private readonly CoreTestState state = new();
    private readonly StageTestWorld world = new();
    private readonly UserData records = new();

    /// <summary>
    /// The field initialisers have run by now, so a DataManager exists to receive this test's user
    /// record. Choices and completions made by the managers land in that record.
    /// </summary>
    public DifficultyLevelsTests()
    {
        NetworkManager.Configure(new GameServerSettings());
        DataManager.ins!.userData = records;
    }

    public void Dispose()
    {
        // The unlock flag is static and would otherwise give later tests full completion.
        Debug_UIData.UnLockAll_DiffLevel = false;
        world.Dispose();
        state.Dispose();
    }

    /// <summary>
    /// Ties go to the even neighbour: 2.5 gives 2 and 3.5 gives 4. The float 2147483648 is one
    /// above int.MaxValue and is clamped, while -2147483648 is int.MinValue itself.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-2.5f, -2)]
    [InlineData(0.5f, 0)]
    [InlineData(2.4f, 2)]
    [InlineData(2.6f, 3)]
    [InlineData(3e9f, int.MaxValue)]
    [InlineData(2147483648f, int.MaxValue)]
    [InlineData(-3e9f, int.MinValue)]
    [InlineData(-2147483648f, int.MinValue)]
    public void IntLimit_rounds_halves_to_even_and_saturates_at_the_int_range(float value, int expected)
        => Assert.Equal(expected, DifficultyLevels_UIData.IntLimit(value));

    /// <summary>
    /// The power is (waveIndex + 1) / cap in whole numbers: with a cap of 10, index 8 gives 9 / 10
    /// = 0, index 9 gives 1, 18 still gives 1 and 19 gives 2. A cap of 1 already scales the first
    /// wave.
    /// </summary>
    [Theory]
    [InlineData(10, 0, 0)]
    [InlineData(10, 8, 0)]
    [InlineData(10, 9, 1)]
    [InlineData(10, 18, 1)]
    [InlineData(10, 19, 2)]
    [InlineData(1, 0, 1)]
    public void Survival_scaling_grows_by_the_rate_once_per_cap_of_waves(int cap, int waveIndex, int power)
    {
        GameConst.ENDLESS_DIFFCUILTY_CAP = cap;
        world.Controller.isSurival = true;
        world.Controller.battleData.currWaveIndex = waveIndex;
        var row = DataManager.ins!.difficultyLevelsConfig!.Get(GameConst.ENDLESS_DIFFCUILTY_ID)!;
        // The expected factors below are built on this rate, so a changed table fails here first.
        Assert.Equal(1.15f, row.rate);

        // At power 2 the factor is 1.15 x 1.15 = 1.3225, which takes a bullet speed of 2 to 2.645.
        // Hit points go through the same factor and are then rounded by IntLimit.
        float factor = (float)Math.Pow(1.15, power);
        Assert.Equal(power, DifficultyLevels_UIData.LevelPowNum);
        Assert.Equal(factor, DifficultyLevels_UIData.GetLevelRatio(row.rate), 5);
        Assert.Equal(DifficultyLevels_UIData.IntLimit(1000f * factor), DifficultyLevels_UIData.GetHp(1000));
        Assert.Equal(2f * factor, DifficultyLevels_UIData.GetBulletspeed(2f), 4);
    }

    /// <summary>
    /// A row id of -1 stands for the endless row, whose id is looked up in the body.
    /// </summary>
    [Theory]
    [InlineData(FightType.PVP, DifficultyLevels_UIData.pvpEleid)]
    [InlineData(FightType.Endless, -1)]
    [InlineData(FightType.Level, -1)]
    public void A_survival_battle_uses_the_race_row_in_a_race_and_the_endless_row_otherwise(FightType fight, int rowId)
    {
        PVPManager.GetInstance().CurFightType = fight;
        try
        {
            world.Controller.isSurival = true;
            int expected = rowId < 0 ? GameConst.ENDLESS_DIFFCUILTY_ID : rowId;
            // If both ids were equal, the next check could not tell which row was used.
            Assert.NotEqual(DifficultyLevels_UIData.pvpEleid, GameConst.ENDLESS_DIFFCUILTY_ID);
            Assert.Equal(expected, DifficultyLevels_UIData.CurDiffEle.id);
        }
        finally
        {
            // The fight type sits on a singleton, so it is put back even when an assertion fails.
            PVPManager.GetInstance().CurFightType = FightType.None;
        }
    }

    /// <summary>
    /// On row 2 the speed is 2 x 1.15 = 2.3 and the delays are 0.5 x 0.9 = 0.45 and 1 x 0.9 = 0.9.
    /// The kept count rises to 2 because the second queue entry is built at difficulty 2 but not at
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 2f, 0.5f, 1f)]
    [InlineData(2, 2, 2.3f, 0.45f, 0.9f)]
    public void Enemy_fire_follows_the_chosen_difficulty_in_speeds_delays_and_hard_mode_entries(int difficulty, int kept, float speed, float between, float after)
    {
        var manager = new DifficultyLevels_UIManager();
        manager.Init();
        // The choice is stored per stage, so the selected stage has to match the one given to
        // SetCurSelLeve for the row to apply.
        records.SelectedStageID = 10002;
        manager.SetCurSelLeve(difficulty, 10002);
        var preset = new EmittingSystemPreset();
        preset.m_emitterQueues.Add(new EmitterParams.EmitterQueue { m_emitParam = new EmitterParams.Param { m_bulletSpeed = 2f, m_betweenDelay = 0.5f }, m_afterDelay = 1f });
        // This entry differs by its hard mode value, which decides whether an emitter is made for
        // it.
        preset.m_emitterQueues.Add(new EmitterParams.EmitterQueue { m_emitParam = new EmitterParams.Param { m_hardMode = 2 } });

        // A gun on no player's unit is an enemy's.
        var gun = new Valkora.Engine.GameObject("enemy gun").AddComponent<EmittingSystem>();
        gun.SetPreset(preset);
        gun.InitEmitters();

        Assert.False(gun.isPlayer);
        Assert.Equal(kept, gun.emitters.Count);
        Assert.Equal(speed, gun.emitters[0].m_bulletSpeed, 4);
        Assert.Equal(between, gun.emitters[0].m_betweenDelay, 4);
        // The scaled after delay is written to its own field on the preset's queue entry, whereas
        // speed and between delay are read from the emitter.
        Assert.Equal(after, preset.m_emitterQueues[0].m_DifficultyLevelsAfterDelay, 4);
    }

    [Fact]
    public void The_chosen_row_scales_enemies_and_rewards_and_a_stage_never_chosen_plays_at_row_1()
    {
        var manager = new DifficultyLevels_UIManager();
        manager.Init();
        records.SelectedStageID = 10002;
        // Nothing is stored for this stage yet, so row 1 applies and 100 hit points stay 100.
        Assert.Equal(1, DifficultyLevels_UIData.CurSelDifficultyLevels.id);
        Assert.Equal(100, DifficultyLevels_UIData.GetHp(100));

        manager.SetCurSelLeve(2, 10002);
        Assert.Equal(2, DifficultyLevels_UIData.CurSelDifficultyLevels.id);
        Assert.Equal(180, DifficultyLevels_UIData.GetHp(100));
        Assert.Equal(15, DifficultyLevels_UIData.GetAtk(10));
        Assert.Equal(15, DifficultyLevels_UIData.GetReward(10));
        // 1.5 x 5 = 7.5 goes to the even 8; 1.5 x 3 = 4.5 to 4.
        Assert.Equal(8, DifficultyLevels_UIData.GetReward(5));
        Assert.Equal(4, DifficultyLevels_UIData.GetReward(3));
        Assert.Equal(0.9f, DifficultyLevels_UIData.GetAtkSpeed(1f), 5);
        Assert.Equal("_DifficultyLevelsEnter_2", DifficultyLevels_UIData.AnalysisStr);

        // The maths' reward hook and the drop weights now carry the factor.
        Assert.Equal(15, MathUtil.RewardScale(10));
        Assert.Equal(15, new BattleUnitConfig().RewardScale(10));

        // Another stage keeps its own (absent) choice.
        records.SelectedStageID = 10003;
        Assert.Equal(1, DifficultyLevels_UIData.CurSelDifficultyLevels.id);
        Assert.Equal(10, DifficultyLevels_UIData.GetReward(10));
    }

    [Fact]
    public void Choices_and_completions_are_saved_in_the_core_record_and_load_back()
    {
        var manager = new DifficultyLevels_UIManager();
        manager.Init();
        manager.SetCurSelLeve(3, 10001);
        // A second choice for the same stage replaces the first, which leaves one entry in the
        // saved lists.
        manager.SetCurSelLeve(2, 10001);
        manager.SetComleteLevel(10001, 2);
        // A completion at a lower difficulty does not bring down the stored 2.
        manager.SetComleteLevel(10001, 1);
        manager.SetComleteLevel(10004, 3);

        var stored = records.corePrstData.difficultyLevelsData;
        // Stages and levels are parallel lists matched by position, so both must keep the same
        // length and order.
        Assert.Equal([10001], stored.curSelLevel!);
        Assert.Equal([2], stored.curSelLevel_lv!);
        Assert.Equal([10001, 10004], stored.completeLevel!);
        Assert.Equal([2, 3], stored.completeLevel_lv!);

        // A stored difficulty the table no longer has is dropped, so that stage plays at row 1.
        stored.curSelLevel!.Add(10005);
        stored.curSelLevel_lv!.Add(9);
        // A fresh manager has to rebuild its data from the record alone.
        var again = new DifficultyLevels_UIManager();
        again.Init();
        Assert.Equal(2, again.uIData.GetSelDifficulty(10001).id);
        Assert.Equal(1, again.uIData.GetSelDifficulty(10005).id);
        Assert.Equal(2, again.uIData.Complete_StageDifficultyLeve[10001]);
    }

    [Fact]
    public void Completed_level_is_the_stored_one_else_1_inside_the_finished_run_and_0_beyond_and_all_with_the_unlock()
    {
        var manager = new DifficultyLevels_UIManager();
        manager.Init();
        var data = manager.uIData;
        records.stagePrstData.records.Add(new StageRecord { stageID = 10001, isFinished = true });
        // Without a refresh the finished run is not consulted, so the answer is 0. With it, a
        // finished stage counts as level 1 and an unfinished one as 0.
        Assert.Equal(0, data.GetCompleteLevel(10001, refresh: false));
        Assert.Equal(1, data.GetCompleteLevel(10001, refresh: true));
        Assert.Equal(0, data.GetCompleteLevel(10002, refresh: true));

        manager.SetComleteLevel(10002, 2);
        Assert.Equal(2, data.GetCompleteLevel(10002, refresh: false));

        // The developer scope is set before the flag, so the unlock is tested as it applies in a
        // developer build.
        DeveloperBuildScope.Set(true);
        Debug_UIData.UnLockAll_DiffLevel = true;
        // With the unlock on, a stage with no stored completion reports the table's row count less
        // one.
        Assert.Equal(DataManager.ins!.difficultyLevelsConfig!.Dic.Count - 1, data.GetCompleteLevel(10009, refresh: false));
    }

    [Fact]
    public void The_managers_init_on_registration_takes_the_registrys_data_module()
    {
        // Data modules are registered first because a manager's Init looks its module up there;
        // the checks below need one shared instance.
        UIDataMaster.Inst.Init();
        UIManagerMaster.Inst.Init();
        var registered = UIDataMaster.Inst.Get<DifficultyLevels_UIData>();
        Assert.NotNull(registered);
        Assert.Same(registered, DifficultyLevels_UIData.Current);
        Assert.Same(registered, UIManagerMaster.Inst.Get<DifficultyLevels_UIManager>().uIData);
        // Pins that destroying the module throws.
        Assert.Throws<NotImplementedException>(registered.Destroy);
    }
}

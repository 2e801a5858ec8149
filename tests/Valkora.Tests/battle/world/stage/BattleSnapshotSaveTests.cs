using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Net;
using Valkora.PlayerData;
using Valkora.Screens.Battle;
using Valkora.Screens.Liveops;
using Valkora.Tests.Core;
using Valkora.UI.Frame;
using static Valkora.Battle.World.StageController;
using static Valkora.Tests.Battle.World.Stage.StageTestWorld;

namespace Valkora.Tests.Battle.World.Stage;

/// <summary>The continue-battle snapshot as the battle writes it: every save goes out under a newer version than the last.</summary>
public sealed class BattleSnapshotSaveTests : IDisposable
{
    private readonly CoreTestState m_state = new();
    private readonly StageTestWorld m_world;
    private readonly UserData m_records = new();

    public BattleSnapshotSaveTests()
    {
        m_world = new StageTestWorld();
        DataManager.ins!.stageConfig = StageTestWorld.Tables(
            stages: Table("""{"id": 10001, "waveId": [1, 1]}"""),
            waves: Table("""{"id": 1, "waveType": 0, "batchTriggerWeight": [{"group": 1, "weight": 1}], "batchTrigger": [{"time": 0, "weightGroup": 1, "batchIDs": [11]}]}"""),
            batches: Table("""{"id": 11, "unitName": "scout", "unitCount": 2, "interval": 0.1, "path": [{"x": 0, "y": 0, "z": 9}, {"x": 0, "y": 0, "z": 2}]}"""));
        NetworkManager.Configure(new GameServerSettings());
        DataManager.ins!.userData = m_records;
        UIManagerMaster.Inst.Init();
        m_world.Player.hpMAX = 100;
        m_world.Player.hp = 100;
    }

    public void Dispose()
    {
        m_world.Dispose();
        m_state.Dispose();
    }

    private StageController C => m_world.Controller;

    private int Version => m_records.battlingPrstData.versionData;

    private void ToNormal()
    {
        m_world.Load(10001);
        Assert.True(m_world.RunUntil(() => C.GetCurrState() == StageState.Ready && C.IsStateFinished(StageState.Start)));
        m_world.Host.RunFrames(1);
        C.HandleEnterBattleAction();
        Assert.True(m_world.RunUntil(() => C.GetCurrState() == StageState.Normal && C.stageCurFL.Count == 0 && C.stageUnFL.Count == 0, 120));
    }

    [Fact]
    public void Wave_saves_the_end_of_the_battle_and_the_next_battle_s_saves_each_raise_the_stored_version()
    {
        // Records that were saved before (another battle, another session).
        m_records.battlingPrstData.versionData = 7;
        var versions = new List<int>();
        ToNormal();
        C.SaveBattleData();
        versions.Add(Version);
        Assert.Equal(10001, m_records.battlingPrstData.stageId);
        Assert.Equal(NetworkManager.Instance.userId, m_records.battlingPrstData.userID);

        // The first wave ends (a save), the second is the last: the win clears the snapshot (a save).
        m_world.Units.KillAll(C);
        m_world.Background.autoFinish = true;
        Assert.True(m_world.RunUntil(() => C.GetCurrState() == StageState.Normal && C.currWaveIndex == 1, 400), $"stuck in {C.GetCurrState()}");
        versions.Add(Version);
        Assert.True(m_world.RunUntil(() => C.stageCurFL.Count == 0 && C.stageUnFL.Count == 0, 120));
        m_world.Units.KillAll(C);
        Assert.True(m_world.RunUntil(() => C.GetCurrState() == StageState.Victory, 400), $"stuck in {C.GetCurrState()}");
        versions.Add(Version);
        Assert.False(m_records.battlingPrstData.IsValid());

        // The next battle's first save.
        C.ClearStage();
        m_world.Background.autoFinish = false;
        ToNormal();
        C.SaveBattleData();
        versions.Add(Version);
        Assert.True(m_records.battlingPrstData.IsValid());

        for (int i = 1; i < versions.Count; i++) Assert.True(versions[i] > versions[i - 1], "versions " + string.Join(", ", versions));
        Assert.True(versions[0] > 7, "versions " + string.Join(", ", versions));
    }

    // Plays on until the given wave (0-based) is current with all its units launched.
    private void PlayInto(int wave)
    {
        ToNormal();
        while (C.currWaveIndex < wave)
        {
            m_world.Units.KillAll(C);
            Assert.True(m_world.RunUntil(() => C.GetCurrState() == StageState.Normal && C.currWaveIndex == wave && C.stageCurFL.Count == 0 && C.stageUnFL.Count == 0, 600), $"stuck in {C.GetCurrState()}");
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_battle_left_in_the_middle_of_a_wave_continues_with_that_wave_from_its_start_and_one_left_after_it_with_the_next(int wave)
    {
        PlayInto(wave);
        Assert.Equal(wave, C.currWaveIndex);

        C.SaveBattleData();

        // The stored record names the last wave finished, so continuing it plays the interrupted wave again.
        Assert.Equal(wave - 1, m_records.GetBattlingData().waveIndex);
        m_world.Units.KillAll(C);
        Assert.True(m_world.RunUntil(() => C.GetCurrState() is StageState.WaveFinishing or StageState.WaveEntering, 120));
        C.SaveBattleData();
        Assert.Equal(wave, m_records.GetBattlingData().waveIndex);
    }

    // Loads the stored record as a continued battle and plays it until its first wave is under way.
    private void Continue(UserData.BattlingPrstData stored)
    {
        // The battle scene is left (as at a quit) and entered again with the record.
        C.ClearStage();
        m_world.Load(10001, Json.FromJson<UserData.BattlingPrstData>(Json.ToJson(stored)));
        Assert.True(m_world.RunUntil(() => C.GetCurrState() == StageState.Ready && C.IsStateFinished(StageState.Start)));
        m_world.Host.RunFrames(1);
        C.HandleEnterBattleAction();
    }

    [Fact]
    public void A_wave_start_is_saved_and_a_save_inside_the_wave_undoes_what_the_wave_gave_and_took()
    {
        ToNormal();
        BattleData data = C.battleData;
        // A special move used in the first wave stays used.
        BattleDisplayBinding.FireSpecialMove(C, data.PlayerSpecialMoves().Last(m => m.ApplyPoint > 0));
        m_world.Units.KillAll(C);
        Assert.True(m_world.RunUntil(() => C.GetCurrState() == StageState.Normal && C.currWaveIndex == 1 && C.stageCurFL.Count == 0 && C.stageUnFL.Count == 0, 600), $"stuck in {C.GetCurrState()}");
        // Saved by the wave's start alone: a crash from here on continues with this wave.
        UserData.BattlingPrstData atStart = Json.FromJson<UserData.BattlingPrstData>(Json.ToJson(m_records.GetBattlingData()))!;
        Assert.Equal((10001, 0), (atStart.stageId, atStart.waveIndex));
        int stars = data.ItemCount((int)ItemType.Star);
        int[] points = [.. data.PlayerSpecialMoves().Select(m => m.ApplyPoint)];
        Assert.Contains(points, p => p > 0);

        // Inside the wave: stars gathered, hit points lost, a special move used; then the game is left.
        data.AcquireItem((int)ItemType.Star, 30, null);
        m_world.Player.hp -= 40;
        BattleDisplayBinding.FireSpecialMove(C, data.PlayerSpecialMoves().First(m => m.ApplyPoint > 0));
        C.SaveBattleData();

        UserData.BattlingPrstData stored = m_records.GetBattlingData();
        Assert.Equal((0, stars, 100), (stored.waveIndex, stored.items.Where(i => i.itemType == (int)ItemType.Star).Sum(i => i.itemCount), stored.playerHP));
        m_world.Units.launches.Clear();
        Continue(stored);
        Assert.True(m_world.RunUntil(() => C.GetCurrState() == StageState.Normal && C.currWaveIndex == 1, 120), $"stuck in {C.GetCurrState()}");
        Assert.Equal(stars, data.ItemCount((int)ItemType.Star));
        Assert.Equal(100, m_world.Player.hp);
        Assert.Equal(points, data.PlayerSpecialMoves().Select(m => m.ApplyPoint));
    }

    // A deck of one kind for a new player's gear (without a gun no card is dealt), and a stage of the given waves:
    // 1 a wave of two scouts, 3 a surprise wave.
    private void CardsAndWaves(string waveIds)
    {
        var skills = new BattleSkillConfig();
        skills.FromJson(
            """{"array": [{"id": 501, "kindId": 5, "type": 2, "canUseEquipIds": [-1], "name": "skill_name_18", "specialBuffer": {"suctionRange": 0.5}}]}""",
            """{"array": [{"id": 1, "cardConf": [{"kindId": 5, "quantity": 8, "waveMaxQuantity": 3}]}]}""");
        DataManager.ins!.skillConfig = skills;
        m_records.NewUser();
        DataManager.ins!.stageConfig = StageTestWorld.Tables(
            stages: Table("""{"id": 10001, "waveId": [""" + waveIds + """], "skillPool": 1}"""),
            waves: Table("""{"id": 1, "waveType": 0, "batchTriggerWeight": [{"group": 1, "weight": 1}], "batchTrigger": [{"time": 0, "weightGroup": 1, "batchIDs": [11]}]}""",
                """{"id": 3, "waveType": 3}"""),
            batches: Table("""{"id": 11, "unitName": "scout", "unitCount": 2, "interval": 0.1, "path": [{"x": 0, "y": 0, "z": 9}, {"x": 0, "y": 0, "z": 2}]}"""),
            levels: Table("""{"id": 1001, "expMax": 10}""", """{"id": 1002, "expMax": 10}""", """{"id": 1003, "expMax": 0}"""));
        m_world.Background.autoFinish = true;
    }

    [Fact]
    public void A_surprise_card_open_when_the_game_was_left_is_offered_again_and_once_taken_is_not()
    {
        CardsAndWaves("1, 3, 1");
        ToNormal();
        m_world.Units.KillAll(C);
        Assert.True(m_world.RunUntil(() => C.GetCurrState() == StageState.WaitSkillSelect && C.currWaveIndex == 1, 400), $"stuck in {C.GetCurrState()}");
        Assert.Equal("SkillSelect Surprise", m_world.Screens.opened.Last());

        // Left with the surprise card open, the record names the wave before it: the surprise comes again.
        C.SaveBattleData();
        Assert.Equal(0, m_records.GetBattlingData().waveIndex);
        m_world.Screens.opened.Clear();
        Continue(m_records.GetBattlingData());
        Assert.True(m_world.RunUntil(() => C.GetCurrState() == StageState.WaitSkillSelect, 400), $"stuck in {C.GetCurrState()}");
        Assert.Equal((1, "SkillSelect Surprise"), (C.currWaveIndex, m_world.Screens.opened.Last()));

        // Taken, the surprise is done: the record names it, so it is not offered a second time.
        C.battleData.SelectBattleSkill(5, out int card, out BattleSkillDef? def);
        C.FinishSkillReward(card, def!);
        Assert.Equal(1, m_records.GetBattlingData().waveIndex);
    }

    [Fact]
    public void A_skill_card_open_when_the_game_was_left_is_offered_again_before_the_next_wave()
    {
        CardsAndWaves("1, 1, 1");
        ToNormal();
        C.battleData.AcquireItem((int)ItemType.Exp, 10, null);
        m_world.Units.KillAll(C);
        Assert.True(m_world.RunUntil(() => C.GetCurrState() == StageState.WaitSkillSelect, 400), $"stuck in {C.GetCurrState()}");
        Assert.Equal("SkillSelect Normal", m_world.Screens.opened.Last());

        // The game is left with the card open, and continued.
        C.SaveBattleData();
        UserData.BattlingPrstData stored = Json.FromJson<UserData.BattlingPrstData>(Json.ToJson(m_records.GetBattlingData()))!;
        Assert.Equal((0, 2), (stored.waveIndex, stored.stageLevel));
        m_world.Screens.opened.Clear();
        Continue(stored);
        Assert.True(m_world.RunUntil(() => C.GetCurrState() == StageState.WaitSkillSelect, 120), $"stuck in {C.GetCurrState()}");
        Assert.Equal(["SkillSelect Normal"], m_world.Screens.opened.Where(o => o.StartsWith("Skill", StringComparison.Ordinal)));
        Assert.Equal(0, C.currWaveIndex);

        // Taken, the owed card is paid and the next wave comes; the record owes nothing any more.
        C.battleData.SelectBattleSkill(5, out int card, out BattleSkillDef? def);
        C.FinishSkillReward(card, def!);
        Assert.True(m_world.RunUntil(() => C.GetCurrState() == StageState.Normal && C.currWaveIndex == 1, 400), $"stuck in {C.GetCurrState()}");
        Assert.Equal(0, m_records.GetBattlingData().owedSkillChoices);
        Assert.Single(m_world.Screens.opened, o => o.StartsWith("Skill", StringComparison.Ordinal));
    }

    [Fact]
    public void A_continued_battle_meets_the_waves_its_seed_drew_before_it_was_left()
    {
        // The second wave draws one of two groups: scouts or raiders.
        DataManager.ins!.stageConfig = StageTestWorld.Tables(
            stages: Table("""{"id": 10001, "waveId": [1, 2]}"""),
            waves: Table("""{"id": 1, "waveType": 0, "batchTriggerWeight": [{"group": 1, "weight": 1}], "batchTrigger": [{"time": 0, "weightGroup": 1, "batchIDs": [11]}]}""",
                """{"id": 2, "waveType": 0, "batchTriggerWeight": [{"group": 1, "weight": 1}, {"group": 2, "weight": 1}], "batchTrigger": [{"time": 0, "weightGroup": 1, "batchIDs": [11]}, {"time": 0, "weightGroup": 2, "batchIDs": [12]}]}"""),
            batches: Table("""{"id": 11, "unitName": "scout", "unitCount": 2, "interval": 0.1, "path": [{"x": 0, "y": 0, "z": 9}, {"x": 0, "y": 0, "z": 2}]}""",
                """{"id": 12, "unitName": "raider", "unitCount": 2, "interval": 0.1, "path": [{"x": 0, "y": 0, "z": 9}, {"x": 0, "y": 0, "z": 2}]}"""));
        string SecondWave() => string.Join(",", m_world.Units.launches.Keys.Select(u => u.GameObject.Name).Distinct());
        var seen = new HashSet<string>();
        try
        {
            for (int seed = 1; seed <= 8; seed++)
            {
                BattleSeed.Fixed = seed;
                ToNormal();
                UserData.BattlingPrstData atFirstWave = Json.FromJson<UserData.BattlingPrstData>(Json.ToJson(m_records.GetBattlingData()))!;
                Assert.Equal(seed, atFirstWave.battleSeed);
                m_world.Units.launches.Clear();
                m_world.Units.KillAll(C);
                Assert.True(m_world.RunUntil(() => C.GetCurrState() == StageState.Normal && C.currWaveIndex == 1 && C.stageUnFL.Count == 0 && C.stageCurFL.Count == 0, 600), $"stuck in {C.GetCurrState()}");
                string straight = SecondWave();
                seen.Add(straight);

                // Continued from the first wave's start under another fixed seed: the record's own seed holds.
                BattleSeed.Fixed = seed + 100;
                m_world.Units.launches.Clear();
                Continue(atFirstWave);
                Assert.True(m_world.RunUntil(() => C.GetCurrState() == StageState.Normal && C.currWaveIndex == 0 && C.stageUnFL.Count == 0 && C.stageCurFL.Count == 0, 120));
                m_world.Units.launches.Clear();
                m_world.Units.KillAll(C);
                Assert.True(m_world.RunUntil(() => C.GetCurrState() == StageState.Normal && C.currWaveIndex == 1 && C.stageUnFL.Count == 0 && C.stageCurFL.Count == 0, 600), $"stuck in {C.GetCurrState()}");
                Assert.Equal((seed, straight), (seed, SecondWave()));
                C.ClearStage();
            }
        }
        finally
        {
            BattleSeed.Fixed = null;
        }

        // The seed decides: both groups come up among the seeds.
        Assert.Equal(["11%scout", "12%raider"], seen.Order());
    }

    [Fact]
    public void A_battle_left_during_its_last_wave_is_not_won_by_continuing_it()
    {
        PlayInto(1);
        C.SaveBattleData();
        UserData.BattlingPrstData stored = Json.FromJson<UserData.BattlingPrstData>(Json.ToJson(m_records.GetBattlingData()))!;
        m_world.Units.launches.Clear();

        m_world.Load(10001, stored);
        Assert.True(m_world.RunUntil(() => C.GetCurrState() == StageState.Ready && C.IsStateFinished(StageState.Start)));
        m_world.Host.RunFrames(1);
        C.HandleEnterBattleAction();
        Assert.True(m_world.RunUntil(() => C.GetCurrState() == StageState.Normal && C.stageCurFL.Count == 0 && C.stageUnFL.Count == 0, 120), $"stuck in {C.GetCurrState()}");

        // The last wave is played again: its units come, and the stage waits for them.
        Assert.Equal(1, C.currWaveIndex);
        Assert.NotEmpty(m_world.Units.launches);
        m_world.Host.RunFrames(60);
        Assert.Equal(StageState.Normal, C.GetCurrState());
    }
}

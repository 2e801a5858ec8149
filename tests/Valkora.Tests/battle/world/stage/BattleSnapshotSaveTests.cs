using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Net;
using Valkora.PlayerData;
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
        DataManager.ins.userData = m_records;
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

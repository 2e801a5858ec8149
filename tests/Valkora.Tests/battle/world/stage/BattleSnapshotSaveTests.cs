using Valkora.Battle.World;
using Valkora.Core;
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
}

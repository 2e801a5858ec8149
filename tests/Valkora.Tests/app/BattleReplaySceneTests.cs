/*
 * Plays a real battle scene on a headless host up to its ready state, replays the stage, and
 * checks that the counters kept on GameController start again from zero. Those counters outlive a
 * single run because they sit on the shared controller, not on the stage.
 */
using Valkora.App;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Modes;
using Valkora.Net;
using Valkora.PlayerData;
using Valkora.Tests.Core;
using static Valkora.Battle.World.StageController;

namespace Valkora.Tests.App;

/// <summary>The battle scene when its stage is played again from the settlement.</summary>
public sealed class BattleReplaySceneTests : IDisposable
{
    private readonly CoreTestState m_state = new();
    private readonly HeadlessHost m_host = HeadlessHost.Create(new HeadlessHostOptions { FixedStep = 1f / 60f, Seed = 6 });

    public void Dispose()
    {
        // The fight type sits on a shared singleton, so it is put back before the host and then
        // the state it was built on are torn down.
        PVPManager.GetInstance().CurFightType = FightType.None;
        m_host.Dispose();
        m_state.Dispose();
    }

    [Fact]
    public void A_battle_played_again_counts_its_skill_windows_from_its_own_start()
    {
        DataManager.ins = new DataManager();
        DataManager.Instance.Init();
        NetworkManager.Configure(new GameServerSettings());
        var records = new UserData();
        records.NewUser();
        DataManager.Instance.userData = records;
        GameController game = GameController.instance!;
        game.SelectStage(DataManager.Instance.stageConfig!.stageDic[StageScene.DefaultStageId]);
        BattleEntryScene scene = new GameObject("Battle").AddComponent<BattleEntryScene>();
        Assert.True(m_host.RunUntil(() => scene.Stage?.controller.GetCurrState() == StageState.Ready, 60 * 30));
        StageController c = scene.Stage!.controller;

        // Windows of the first run were counted.
        game.showRefreshBtnCount = 4;
        game.showDoubleBtnCount = 2;
        c.ReplayStage();

        // Waits for the replayed run to be ready with its Start state finished before the counters
        // are read; on a timeout the message names the state it stuck in.
        Assert.True(m_host.RunUntil(() => c.GetCurrState() == StageState.Ready && c.IsStateFinished(StageState.Start), 60 * 30), $"stuck in {c.GetCurrState()}");
        // The values 4 and 2 set before the replay make a missed reset visible.
        Assert.Equal(0, game.showRefreshBtnCount);
        Assert.Equal(0, game.showDoubleBtnCount);
    }
}

using Valkora.App;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Modes;

namespace Valkora.Tests.Battle.World.Stage;

/// <summary>The stage scene on a headless host with the shipped tables; disposing puts the shared state back.</summary>
public sealed class StageSceneRun : IDisposable
{
    private readonly DataManager? m_previous = DataManager.ins;

    public StageSceneRun(int seed = 1)
    {
        Host = HeadlessHost.Create(new HeadlessHostOptions { FixedStep = 1f / 60f, Seed = seed });
        DataManager.ins = new DataManager();
        DataManager.ins.Init();
    }

    public HeadlessHost Host { get; }

    /// <summary>Builds the scene (through the developer's wrapper when dev) and steps it to the tap-to-start.</summary>
    public StageSceneDriver ToReady(Func<StageSceneDriver> build, Action<StageSceneDriver>? beforeLoading = null)
    {
        StageSceneDriver driver = build();
        Assert.Null(driver.error);
        beforeLoading?.Invoke(driver);
        Assert.True(Host.RunUntil(() => driver.controller.GetCurrState() == StageController.StageState.Ready, 600), "the stage did not reach Ready");
        return driver;
    }

    public void Dispose()
    {
        PVPManager.GetInstance().CurFightType = FightType.None;
        DataManager.ins = m_previous;
        AppMain.NewScene = "1";
        Host.Dispose();
    }
}

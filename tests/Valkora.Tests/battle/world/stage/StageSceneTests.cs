using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Modes;
using static Valkora.Battle.World.StageController;

namespace Valkora.Tests.Battle.World.Stage;

public class StageSceneTests
{
    private const int Seed = 5;

    private sealed record Run(List<StageState> States, int Kills, int Enemies, List<string> Deaths, Dictionary<int, int> Items, int Waves, HashSet<string> Ground);

    private static Run PlayStage(int seed)
    {
        var previous = DataManager.ins;
        using var host = HeadlessHost.Create(new HeadlessHostOptions { FixedStep = 1f / 60f, Seed = seed });
        try
        {
            DataManager.ins = new DataManager();
            DataManager.ins.Init();
            StageSceneDriver driver = StageScene.Build(StageScene.DefaultStageId, autoPlay: true);
            StageController c = driver.controller;
            var waves = new List<int>();
            c.waveFinished.AddListener(w => waves.Add(w.waveId));
            // Ground units seen standing on the tiles, by template.
            var ground = new HashSet<string>(StringComparer.Ordinal);
            bool ended = host.RunUntil(() =>
            {
                foreach (BattleUnit? u in driver.units.manager.curUnitList)
                {
                    if (u is { isLandUnit: true }) ground.Add(u.GameObject.Name.Replace("(Clone)", "", StringComparison.Ordinal));
                }

                return c.GetCurrState() is StageState.Victory or StageState.Failed;
            }, 60 * 600);
            Assert.True(ended, $"stuck in {c.GetCurrState()} at wave {c.currWaveIndex}, {driver.UnitCount} units flying: {driver.DescribeUnits()}; fighter at {driver.fighter.Transform.Position}, bullets {Valkora.Battle.Mechanics.BulletUpdater.Existing?.activeBulletList.Count}, kills {c.battleData.KillCount}, main gun {driver.fighter.mainEntity!.emittingSysList[0].m_preset is not null} {driver.fighter.mainEntity!.emittingSysList[0].shooting}, player bullets {Valkora.Battle.Mechanics.BulletUpdater.Existing?.activeBulletList.Count(b => b!.layer == GameConst.STAGE_BULLET_LAYER_P)}; log: {string.Join(" | ", host.Log.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Text).Distinct().Take(8))}");
            Assert.Equal([101, 102, 103, 104], waves);
            return new Run([.. c.stateTrace], c.battleData.KillCount, c.battleData.EnemyCount, [.. StageSceneTemplates.deaths],
                new Dictionary<int, int>(c.battleData.ItemData()), waves.Count, ground);
        }
        finally
        {
            PVPManager.GetInstance().CurFightType = FightType.None;
            DataManager.ins = previous;
        }
    }

    [Fact]
    public void The_first_stage_plays_from_load_to_victory_and_replays_alike_with_the_same_seed()
    {
        Run first = PlayStage(Seed);

        Assert.Equal(StageState.Victory, first.States[^1]);
        Assert.Equal([StageState.Load, StageState.Start, StageState.Ready, StageState.WaveEntering, StageState.Normal], first.States.Take(5));
        Assert.Equal(4, first.States.Count(s => s == StageState.WaveClearing));
        Assert.True(first.Kills > 0 && first.Kills <= first.Enemies, $"{first.Kills} of {first.Enemies}");
        Assert.Contains(first.Deaths, d => d.Contains("%boss_dreadnought", StringComparison.Ordinal));
        Assert.NotEmpty(first.Ground);

        Run second = PlayStage(Seed);
        Assert.Equal(first.Kills, second.Kills);
        Assert.Equal(first.Deaths, second.Deaths);
        Assert.Equal(first.Items, second.Items);
        Assert.Equal(first.States, second.States);
        Assert.Equal(first.Ground, second.Ground);
    }
}

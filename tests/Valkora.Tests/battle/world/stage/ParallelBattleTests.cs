/*
 * Plays one seeded battle alone, then the same battle on three threads at once, and compares the
 * summaries as strings. PlayAlone builds its own host and data and runs a fixed number of frames,
 * so any difference comes from state that leaks between threads.
 */
using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Modes;

namespace Valkora.Tests.Battle.World.Stage;

/// <summary>Battles on several threads at once each play as the same battle alone does: they share no state.</summary>
public sealed class ParallelBattleTests
{
    /// <summary>
    /// 480 frames at the fixed step of 1/60 s are 8 seconds of battle.
    /// </summary>
    private const int Frames = 8 * 60;

    /// <summary>A seeded, auto-played stage after a fixed number of frames, summed up.</summary>
    private static string PlayAlone()
    {
        using var host = HeadlessHost.Create(new HeadlessHostOptions { FixedStep = 1f / 60f, Seed = 11, DrawFrames = false });
        try
        {
            DataManager.ins = new DataManager();
            DataManager.ins.Init();
            var driver = StageScene.Build(StageScene.DefaultStageId, autoPlay: true);
            host.RunFrames(Frames);
            var c = driver.controller;
            // Guards the comparison: battles that never started would also sum up alike.
            Assert.True(BulletUpdater.Existing!.activeBulletCount > 0, "no bullet flies: the battle never started");
            var fighter = driver.fighter.Transform.Position;
            // The "R" format keeps every digit of the position, and the closing random value
            // differs if a run drew more or fewer numbers.
            return string.Join(" ", c.GetCurrState(), c.battleData.KillCount, BulletUpdater.Existing!.activeBulletCount,
                Camera.AllCamerasCount, fighter.X.ToString("R", System.Globalization.CultureInfo.InvariantCulture),
                fighter.Z.ToString("R", System.Globalization.CultureInfo.InvariantCulture), GameRandom.Value);
        }
        finally
        {
            PVPManager.GetInstance().CurFightType = FightType.None;
        }
    }

    [Fact]
    public void Three_battles_at_once_play_as_one_alone()
    {
        string alone = PlayAlone();
        var results = new string[3];
        var errors = new Exception?[3];
        using var start = new Barrier(results.Length);
        var threads = Enumerable.Range(0, results.Length).Select(i => new Thread(() =>
        {
            // Each thread is its own test call, as a runner's are.
            using var own = EngineContext.EnterNew();
            // The barrier lets the three go together, so the battles really overlap.
            start.SignalAndWait();
            try
            {
                results[i] = PlayAlone();
            }
            catch (Exception e)
            {
                // An exception left to escape would end the whole process, so it is kept and
                // asserted after the joins, ahead of the results.
                errors[i] = e;
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        Assert.All(errors, e => Assert.Null(e));
        Assert.All(results, r => Assert.Equal(alone, r));
    }
}

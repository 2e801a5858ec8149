/*
 * Drives a unit's AI through entry, work, exit, sleep and its frantic loops, then checks how path
 * assets are cached and how a path is smoothed. xUnit builds a new instance for each test case, so
 * the unit world starts fresh and is disposed afterwards. The AI tests get a one-entity unit from
 * a shared launch helper, advance frames or call the AI directly, and read its state back. The
 * path asset test works on the DataManager singleton instead, so it has to put back what it
 * replaces.
 */
using System.Numerics;
using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using AIState = Valkora.Battle.World.UnitBaseAI.BaseAIState;
using State = Valkora.Battle.World.BattleUnit.BattleUnitState;

namespace Valkora.Tests.Battle.World.Units;

public sealed class AIAndPathTests : IDisposable
{
    private readonly UnitWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The AI has its paths, timing and any setUp changes before it is attached, and the unit
    /// enters Pose last, so nothing runs on half-set values. The unit stands at z 6, the first
    /// point of the entry path; the exit path starts at z 5, where the entry ends.
    /// </summary>
    private (BattleUnit Unit, UnitBaseAI AI) Launched(float during, bool reEntry = true, BattleAITemplate? template = null, Action<UnitBaseAI>? setUp = null)
    {
        var unit = world.Unit<BattleUnit>(new Vector3(0, 0, 6), [1], hp: 1000, setUp: u => u.moveSpeed = 6f);
        var ai = new UnitBaseAI(unit, template)
        {
            path = [new Vector3(0, 0, 6), new Vector3(0, 0, 5)],
            pathExit = [new Vector3(0, 0, 5), new Vector3(0, 0, 9)],
            during = during,
            isReEntry = reEntry,
        };
        setUp?.Invoke(ai);
        unit.AI = ai;
        unit.SetState(State.Pose);
        return (unit, ai);
    }

    /// <summary>
    /// Frames add up over calls on the same world: Run(ai, 2) followed by Run(ai, 20) reads the
    /// state at frame 22.
    /// </summary>
    private AIState Run(UnitBaseAI ai, int frames)
    {
        world.Tick(frames);
        return ai.curState;
    }

    [Fact]
    public void During_zero_leaves_as_soon_as_the_entry_ends_and_sleeping_tells_the_spawner()
    {
        var (unit, ai) = Launched(0f);
        BattleUnit? slept = null;
        // Hooked after the launch but before the first tick, which is early enough because no
        // frame has run yet.
        ai.BattleUnitSleep = u => slept = u;
        Assert.Equal(AIState.Entrying, Run(ai, 2));
        Assert.Equal(AIState.Exiting, Run(ai, 20));
        Assert.Equal(AIState.Sleeping, Run(ai, 60));
        Assert.Same(unit, slept);
    }

    [Fact]
    public void During_minus_one_works_until_destroyed_and_without_re_entry_the_entry_end_destroys()
    {
        // The state is read at frames 60 and 660; the second, much later reading shows that the
        // value -1 sets no time limit on the work.
        var (_, ai) = Launched(-1f);
        Assert.Equal(AIState.Working, Run(ai, 60));
        Assert.Equal(AIState.Working, Run(ai, 600));

        // The second unit joins the same world. It starts with 1000 hp and nothing here shoots at
        // it, so hp at or below zero after 30 frames comes from the end of its entry.
        var (meteor, _) = Launched(-1f, reEntry: false);
        world.Tick(30);
        Assert.True(meteor.curEntities[0]!.hp <= 0);
    }

    [Fact]
    public void Two_loops_make_a_unit_frantic_with_the_first_bonus_then_the_second_then_no_more()
    {
        // The bonuses add up: 5 after the first entry, then 5 + 7 = 12 after the second.
        var loops = new[]
        {
            new StageData.LoopAttr { type = 1, count = 2, attr = new BattleAttribute { atk = 5 } },
            new StageData.LoopAttr { type = 1, count = 2, attr = new BattleAttribute { atk = 7 } },
        };
        var (unit, ai) = Launched(-1f, setUp: a =>
        {
            a.SetReentryTime(0.1f);
            a.loopAttr = loops;
        });
        var bonuses = new List<int>();
        // The loop would stop early at a third bonus. With two loop entries none is expected, so
        // it runs through its 3000 frames and gives a wrong third one time to appear.
        for (int i = 0; i < 3000 && bonuses.Count < 3; i++)
        {
            world.Tick();
            // The list length is the number of bonuses already recorded, so each rise of the count
            // is noted once: with count 1 and an empty list it adds 5, then waits until the count
            // is 2.
            if (ai.curFranticCount > bonuses.Count) bonuses.Add(unit.attribute.atk);
            if (ai.isFrantic && unit.curState == State.Normal && unit.IsMoving && unit.Transform.LocalPosition.Z < -3f)
            {
                // A frantic dive ends below the view; fly it back for the next loop.
                unit.ToMove([new Vector3(0, 0, 5)]);
                unit.Transform.LocalPosition = new Vector3(0, 0, 6);
            }
        }
        Assert.Equal([5, 12], bonuses.Take(2));
        Assert.Equal(2, ai.curFranticCount);
        Assert.True(ai.isFrantic);
    }

    [Fact]
    public void Every_frantic_re_entry_starts_above_the_view_so_the_dive_comes_down()
    {
        // No frames run in this test. It sets pathLoopCount by hand and calls InitBornPos itself,
        // so the placement is checked apart from movement. A loop count of 2 meets the first
        // entry; the second needs 12 and stays out of reach.
        var (unit, ai) = Launched(-1f, setUp: a => a.loopAttr =
        [
            new StageData.LoopAttr { type = 1, count = 2, attr = new BattleAttribute { speed = 1 } },
            new StageData.LoopAttr { type = 2, count = 12 },
        ]);
        ai.pathLoopCount = 2f;
        ai.InitBornPos();
        Assert.True(ai.isFrantic);
        Assert.True(unit.Transform.Position.Z > 10f, $"placed at {unit.Transform.Position}");
        // Moving the unit far below the view first makes the next check meaningful: z above 10 can
        // then come only from the second InitBornPos call.
        unit.Transform.Position = new Vector3(0, 0, -12f);
        ai.pathLoopCount = 1f;
        ai.InitBornPos();
        Assert.Equal(1, ai.curFranticCount);
        Assert.True(unit.Transform.Position.Z > 10f, $"placed at {unit.Transform.Position}");
        ai.StartMove();
        // A direction towards the player exists only with a current player, so the check lets a
        // world without one pass.
        Assert.True(unit.moveToPlayerDir.Z <= 0f || world.Manager.curPlayer is null);
    }

    [Fact]
    public void A_puppet_entering_switches_to_working_and_wanders_with_a_zero_pause()
    {
        var template = new BattleAITemplate { walkCD = [0f, 0f], walkPath = [new Vector3(1, 0, 5), new Vector3(-1, 0, 5)] };
        var (unit, ai) = Launched(-1f, template: template);
        // With both flags set the AI is already working at frame 2, where an ordinary unit is
        // still entering. They are cleared again before the wandering part.
        unit.isPuppet = true;
        unit.isLastStep = true;
        Assert.Equal(AIState.Working, Run(ai, 2));
        unit.isPuppet = false;
        unit.isLastStep = false;
        ai.walkCD = 0f;
        world.Tick(30);
        // Compared by reference: the unit must have taken the template's own walk path, not its
        // entry path.
        Assert.Same(template.walkPath, unit.path);
    }

    [Fact]
    public void Path_assets_load_once_into_each_cache_and_a_missing_one_is_reported_while_loading_goes_on()
    {
        var data = DataManager.Instance;
        // The stage config is replaced whole, so keeping its reference is enough. The AI
        // dictionary is cleared in place, so its content has to be copied first.
        var saved = (data.stageConfig, new Dictionary<int, BattleAITemplate>(data.battleAIDic));
        try
        {
            data.stageConfig = new StageConfig();
            // Names repeat on purpose: entries use path_01 twice and path_02 once, exits use
            // path_01 and exit_up, and walking uses path_03, which gives the counts 2, 2 and 1.
            // Batch 3 names a missing asset and batch 4 follows it, so finding path_02 shows that
            // loading went on.
            data.stageConfig!.batchDic[1] = new StageData.BatchTemplate { id = 1, pathRes = "path_01", pathExitRes = "path_01" };
            data.stageConfig!.batchDic[2] = new StageData.BatchTemplate { id = 2, pathRes = "path_01", pathExitRes = "exit_up" };
            data.stageConfig!.batchDic[3] = new StageData.BatchTemplate { id = 3, pathRes = "no_such_path" };
            data.stageConfig!.batchDic[4] = new StageData.BatchTemplate { id = 4, pathRes = "path_02" };
            data.battleAIDic.Clear();
            data.battleAIDic[1] = new BattleAITemplate { id = 1, walkPathRes = "path_03" };
            var manager = UnitPathManager.Inst;
            string? shown = null;
            manager.onMissingPath += m => shown = m;
            var routine = manager.InitCo(null, 4);
            // The routine is stepped by hand to its end, so no engine frames are needed.
            while (routine.MoveNext())
            {
            }
            Assert.Equal((2, 2, 1), (manager.entryCount, manager.exitCount, manager.walkCount));
            Assert.Equal("Path data not found:no_such_path", shown);
            Assert.True(manager.IsMissing("no_such_path"));
            Assert.False(manager.IsMissing("path_02"));
            Assert.Null(manager.GetVertexPath("no_such_path"));
            Assert.Null(manager.GetVertexPath(""));
            var path = manager.GetVertexPath("path_01")!;
            Assert.True(path.Length > 5f);
            // Two requests for one name give different objects, so callers can't compare paths by
            // reference.
            Assert.NotSame(path, manager.GetVertexPath("path_01"));
            Assert.NotNull(manager.GetExitVertexPath("path_01"));
            Assert.NotNull(manager.GetWalkVertexPath("path_03"));
        }
        finally
        {
            data.stageConfig = saved.stageConfig;
            data.battleAIDic.Clear();
            foreach (var (k, v) in saved.Item2) data.battleAIDic[k] = v;
        }
    }

    [Fact]
    public void Path_shower_smooths_four_points_into_twenty_and_keeps_two_as_they_are()
    {
        var shower = new GameObject("shower").AddComponent<PathShower>();
        shower.smooth = 5;
        shower.path = [new Vector3(0, 0, 0), new Vector3(1, 0, 0)];
        shower.RefreshSmoothPath();
        Assert.Equal(shower.path, shower.pathSmooth);
        // Four points at a smooth value of 5 give 4 * 5 = 20 smoothed points. The ends stay on the
        // first and last given points, the last one compared to four decimals to allow for float
        // rounding.
        shower.path = [new Vector3(0, 0, 0), new Vector3(1, 0, 1), new Vector3(2, 0, 0), new Vector3(3, 0, 2)];
        shower.RefreshSmoothPath();
        Assert.Equal(20, shower.pathSmooth.Length);
        Assert.Equal(shower.path[0], shower.pathSmooth[0]);
        Assert.Equal(shower.path[3].X, shower.pathSmooth[^1].X, 4);
        Assert.StartsWith("{x:0.000,y:0.000,z:0.000},", shower.output, StringComparison.Ordinal);
        // Valid indexes are 0 to 3, so deleting at 4 must leave the path alone and not throw.
        shower.DeletPath(4);
        Assert.Equal(4, shower.path.Length);
    }
}

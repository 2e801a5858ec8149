using System.Text.RegularExpressions;
using BattleCore;
using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Valkora.Engine;

namespace Valkora.Tests.Battle.Mechanics;

public sealed partial class BattleFrameTests : IDisposable
{
    // The battle frame as the architecture document describes it.
    private static readonly BattlePhase[] Documented =
    [
        BattlePhase.Clock, BattlePhase.Bullets, BattlePhase.Emitters, BattlePhase.Background, BattlePhase.Sky,
        BattlePhase.Effects, BattlePhase.Items, BattlePhase.Units, BattlePhase.Camera, BattlePhase.StageState,
        BattlePhase.Waves, BattlePhase.Race, BattlePhase.Hits,
    ];

    private readonly BattleTestWorld world = new();
    private readonly StageController stage;

    public BattleFrameTests()
    {
        stage = new GameObject("StageController").AddComponent<StageController>();
        stage.SetPause(false);
    }

    public void Dispose() => world.Dispose();

    private BattleFrame Frame => world.Timer.frame;

    [Fact]
    public void Every_phase_runs_once_a_frame_in_the_documented_order()
    {
        var ran = new List<BattlePhase>();
        foreach (BattlePhase phase in Enum.GetValues<BattlePhase>()) Frame.Register(phase, _ => ran.Add(phase));
        world.Host.RunFrames(1);
        Assert.Equal(Documented, ran);
        ran.Clear();
        world.Host.RunFrames(2);
        Assert.Equal(Documented.Concat(Documented), ran);
    }

    [Fact]
    public void The_architecture_document_lists_the_table_in_its_order()
    {
        string doc = File.ReadAllText(Path.Combine(RepositoryRoot(), "docs", "architecture.md"));
        int start = doc.IndexOf("## One battle frame", StringComparison.Ordinal);
        Assert.True(start >= 0, "the document has no battle frame section");
        int end = doc.IndexOf("\n## ", start + 1, StringComparison.Ordinal);
        string section = doc[start..(end < 0 ? doc.Length : end)];
        var listed = PhaseLine().Matches(section).Select(m => m.Groups[1].Value).ToList();
        Assert.Equal(BattleFrame.Phases.Select(r => r.Phase.ToString()), listed);
        Assert.Equal(Documented, BattleFrame.Phases.Select(r => r.Phase));
    }

    // The battle's managers and their steps, after a frame of a stage with its managers.
    [Theory]
    [InlineData(BattlePhase.Clock, "GameTimer.Measure")]
    [InlineData(BattlePhase.Bullets, "BulletUpdater.UpdateBullets")]
    [InlineData(BattlePhase.Emitters, "EmittingUpdater.UpdateShots")]
    [InlineData(BattlePhase.Background, "StageController.UpdateBackground")]
    [InlineData(BattlePhase.Sky, "StageController.UpdateSky")]
    [InlineData(BattlePhase.Effects, "StageController.UpdateEffects")]
    [InlineData(BattlePhase.Items, "StageController.UpdateItems")]
    [InlineData(BattlePhase.Units, "StageController.UpdateUnits")]
    [InlineData(BattlePhase.Camera, "StageController.UpdateView")]
    [InlineData(BattlePhase.StageState, "StageController.UpdateState")]
    [InlineData(BattlePhase.Waves, "StageController.UpdateWaves")]
    [InlineData(BattlePhase.Race, "StageController.UpdateRace")]
    [InlineData(BattlePhase.Hits, "BulletUpdater.HitStep")]
    public void Each_manager_step_is_registered_under_its_phase(BattlePhase phase, string step)
    {
        world.Host.RunFrames(1);
        Assert.Equal(new[] { step }, Frame.StepsOf(phase).Select(s => s.Method.DeclaringType!.Name + "." + s.Method.Name));
    }

    [Fact]
    public void A_replaced_stage_controller_leaves_its_phases_to_the_new_one()
    {
        world.Host.RunFrames(1);
        EngineObject.DestroyImmediate(stage.GameObject);
        var next = new GameObject("StageController").AddComponent<StageController>();
        next.SetPause(false);
        world.Host.RunFrames(1);
        foreach (BattlePhaseRow row in BattleFrame.Phases)
        {
            if (row.Slot != BattleFrameSlot.Stage) continue;
            Assert.Same(next, Assert.Single(Frame.StepsOf(row.Phase)).Target);
        }
    }

    [Fact]
    public void Bullets_and_emitters_take_the_battle_step_the_stage_the_frame_step_and_the_race_the_unscaled_step()
    {
        var seen = new Dictionary<BattlePhase, float>();
        foreach (BattlePhase phase in Enum.GetValues<BattlePhase>()) Frame.Register(phase, dt => seen[phase] = dt);
        Time.TimeScale = 0.5f;
        world.Timer.Pause();
        world.Host.RunFrames(1);
        Assert.Equal(0f, seen[BattlePhase.Bullets]);
        Assert.Equal(0f, seen[BattlePhase.Emitters]);
        Assert.Equal(BattleTestWorld.Step * 0.5f, seen[BattlePhase.Units], 6);
        Assert.Equal(BattleTestWorld.Step * 0.5f, seen[BattlePhase.Waves], 6);
        Assert.Equal(BattleTestWorld.Step, seen[BattlePhase.Race], 6);
        world.Timer.Resume();
        world.Host.RunFrames(1);
        Assert.Equal(BattleTestWorld.Step * 0.5f, seen[BattlePhase.Bullets], 6);
        Assert.Equal(seen[BattlePhase.Bullets], seen[BattlePhase.Emitters]);
    }

    [Fact]
    public void A_paused_stage_skips_its_phases_while_the_clock_and_the_hits_go_on()
    {
        var ran = new List<BattlePhase>();
        foreach (BattlePhase phase in Enum.GetValues<BattlePhase>()) Frame.Register(phase, _ => ran.Add(phase));
        stage.isPause = true;
        world.Host.RunFrames(1);
        Assert.Equal(new[] { BattlePhase.Clock, BattlePhase.Bullets, BattlePhase.Emitters, BattlePhase.Hits }, ran);
    }

    [Fact]
    public void Steps_of_a_phase_run_in_registration_order_and_an_unregistered_one_no_more()
    {
        var ran = new List<string>();
        Action<float> first = _ => ran.Add("first"), second = _ => ran.Add("second");
        Frame.Register(BattlePhase.Items, first);
        Frame.Register(BattlePhase.Items, second);
        Frame.Register(BattlePhase.Items, first);
        world.Host.RunFrames(1);
        Assert.Equal(new[] { "first", "second" }, ran);
        Frame.Unregister(BattlePhase.Items, first);
        ran.Clear();
        world.Host.RunFrames(1);
        Assert.Equal(new[] { "second" }, ran);
    }

    [Fact]
    public void Walking_a_frame_allocates_nothing()
    {
        int count = 0;
        foreach (BattlePhase phase in Enum.GetValues<BattlePhase>()) Frame.Register(phase, _ => count++);
        world.Host.RunFrames(3);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            Frame.Run(BattleFrameSlot.Clock, BattleTestWorld.Step, BattleTestWorld.Step);
            stage.Step(BattleTestWorld.Step, BattleTestWorld.Step);
            Frame.Run(BattleFrameSlot.Physics, 0f, 0f);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(count >= 10 * Documented.Length);
    }

    private static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Valkora.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("No Valkora.slnx above " + AppContext.BaseDirectory);
    }

    // A line of the numbered list that names a phase: "4. `Background` (stage; scaled): ...".
    [GeneratedRegex(@"^\d+\. `(\w+)` \(", RegexOptions.Multiline)]
    private static partial Regex PhaseLine();
}

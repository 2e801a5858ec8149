/*
 * Checks that BattleFrame runs its phases in one fixed order, gives each the right time step and
 * treats each by its own pause rule. Most tests register recording steps on the frame owned by the
 * world's timer, run the headless host and compare what was recorded. The order is held in three
 * places that must agree: the Documented list here, BattleFrame.Phases and the numbered list in
 * the architecture document. The StageController made in the constructor drives the stage's part
 * of the frame, and without it the race socket is read outside the battle frame.
 */
using System.Text.RegularExpressions;
using BattleCore;
using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Quorvane.Common;
using Valkora.Engine;
using Valkora.Modes;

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
        // The stage must be running, or the phases skipped while paused would record nothing.
        stage.SetPause(false);
    }

    public void Dispose() => world.Dispose();

    private BattleFrame Frame => world.Timer.frame;

    [Fact]
    public void Every_phase_runs_once_a_frame_in_the_documented_order()
    {
        var ran = new List<BattlePhase>();
        // The steps are registered in enum order, but the order they record comes from the frame's
        // table and not from registration.
        foreach (BattlePhase phase in Enum.GetValues<BattlePhase>()) Frame.Register(phase, _ => ran.Add(phase));
        world.Host.RunFrames(1);
        Assert.Equal(Documented, ran);
        ran.Clear();
        // Two frames must give the list twice over, which shows that no phase runs twice or is
        // carried over into the next frame.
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
        // The section runs to the next second-level heading, or to the end of the document when it
        // is the last one.
        string section = doc[start..(end < 0 ? doc.Length : end)];
        // Group 1 is the phase name and group 2 the text in brackets, giving for example
        // "Background (stage; scaled; skipped while paused)". The table's rows are put into the
        // same form below, so a changed row fails until the document follows.
        var listed = PhaseLine().Matches(section).Select(m => $"{m.Groups[1].Value} ({m.Groups[2].Value})").ToList();
        Assert.Equal(BattleFrame.Phases.Select(r => $"{r.Phase} ({Moment[r.Slot]}; {Step[r.Time]}; {Paused[r.Pause]})"), listed);
        // Ties the list in this class to the table too, so the three cannot drift apart.
        Assert.Equal(Documented, BattleFrame.Phases.Select(r => r.Phase));
    }

    [Fact]
    public void A_replaced_stage_controller_leaves_its_phases_to_the_new_one()
    {
        world.Host.RunFrames(1);
        // Destroyed at once, so the old controller has given up its steps before the new one
        // registers.
        EngineObject.DestroyImmediate(stage.GameObject);
        var next = new GameObject("StageController").AddComponent<StageController>();
        next.SetPause(false);
        world.Host.RunFrames(1);
        // A delegate's Target is the object it is bound to. Single shows that the old stage's step
        // is gone, and Same that the one left belongs to the new stage.
        Assert.Same(next, Assert.Single(Frame.StepsOf(BattlePhase.StageState)).Target);
        Assert.Same(next, Assert.Single(Frame.StepsOf(BattlePhase.Waves)).Target);
        // The race step is bound to the PVPManager singleton, so two stages in turn must still
        // leave one registration.
        Assert.Same(PVPManager.GetInstance(), Assert.Single(Frame.StepsOf(BattlePhase.Race)).Target);
    }

    [Fact]
    public void Bullets_and_emitters_take_the_battle_step_the_stage_the_frame_step_and_the_race_the_unscaled_step()
    {
        var seen = new Dictionary<BattlePhase, float>();
        foreach (BattlePhase phase in Enum.GetValues<BattlePhase>()) Frame.Register(phase, dt => seen[phase] = dt);
        // Half speed tells the steps apart: a scaled phase gets 1/120 s and an unscaled one keeps
        // 1/60 s.
        Time.TimeScale = 0.5f;
        // Pauses the battle clock and not the stage, so bullets and emitters get 0 while units and
        // waves go on.
        world.Timer.Pause();
        world.Host.RunFrames(1);
        Assert.Equal(0f, seen[BattlePhase.Bullets]);
        Assert.Equal(0f, seen[BattlePhase.Emitters]);
        Assert.Equal(BattleTestWorld.Step * 0.5f, seen[BattlePhase.Units], 6);
        Assert.Equal(BattleTestWorld.Step * 0.5f, seen[BattlePhase.Waves], 6);
        Assert.Equal(BattleTestWorld.Step, seen[BattlePhase.Race], 6);
        world.Timer.Resume();
        world.Host.RunFrames(1);
        // With the clock running again the battle step is scaled as well: 1/60 x 0.5.
        Assert.Equal(BattleTestWorld.Step * 0.5f, seen[BattlePhase.Bullets], 6);
        Assert.Equal(seen[BattlePhase.Bullets], seen[BattlePhase.Emitters]);
    }

    // What a paused stage does to each phase: null skipped, else the step the phase is given (one frame of 1/60 s).
    [Theory]
    [InlineData(BattlePhase.Clock, 0f)]
    [InlineData(BattlePhase.Bullets, BattleTestWorld.Step)]
    [InlineData(BattlePhase.Emitters, BattleTestWorld.Step)]
    [InlineData(BattlePhase.Background, null)]
    [InlineData(BattlePhase.Sky, null)]
    [InlineData(BattlePhase.Effects, null)]
    [InlineData(BattlePhase.Items, null)]
    [InlineData(BattlePhase.Units, null)]
    [InlineData(BattlePhase.Camera, null)]
    [InlineData(BattlePhase.StageState, null)]
    [InlineData(BattlePhase.Waves, null)]
    [InlineData(BattlePhase.Race, 0f)]
    [InlineData(BattlePhase.Hits, 0f)]
    public void A_paused_stage_skips_or_stops_each_phase_by_its_row(BattlePhase phase, float? pausedStep)
    {
        // Stays null when the phase is not called, which keeps "skipped" apart from "called with
        // step 0".
        float? seen = null;
        Frame.Register(phase, dt => seen = dt);
        // Pausing the stage leaves the battle clock alone, which is why the bullet and emitter
        // rows still expect a full step.
        stage.isPause = true;
        world.Host.RunFrames(1);
        Assert.Equal(pausedStep, seen);
        stage.isPause = false;
        // Cleared so that the value from the paused frame cannot satisfy the check below.
        seen = null;
        world.Host.RunFrames(1);
        Assert.NotNull(seen);
        // The race must get its whole step back and not merely be called again.
        if (phase == BattlePhase.Race) Assert.Equal(BattleTestWorld.Step, seen!.Value, 6);
    }

    [Fact]
    public void A_battle_reads_the_race_socket_in_the_race_phase_only_and_the_lobby_every_frame()
    {
        GlobalEventDetector.Init();
        var order = new List<string>();
        // Each read of the socket writes "socket" into the same list as the phases, which places
        // it among them.
        var socket = new CountingSocket(() => order.Add("socket"));
        PVPNetManager.GetInstance().webSocket = socket;
        PVPManager race = PVPManager.GetInstance();
        // Starts the race timer, whose standing still under a pause is checked below.
        race.StartGameTime();
        world.Host.RunFrames(1);
        Frame.Register(BattlePhase.Waves, _ => order.Add("Waves"));
        // Registered after the race manager's own step, and steps of a phase run in registration
        // order, so "socket" comes before "Race".
        Frame.Register(BattlePhase.Race, _ => order.Add("Race"));
        Frame.Register(BattlePhase.Hits, _ => order.Add("Hits"));

        order.Clear();
        world.Host.RunFrames(2);
        Assert.Equal(new[] { "Waves", "socket", "Race", "Hits", "Waves", "socket", "Race", "Hits" }, order);

        // Paused, the socket is still read and the race's timer stands.
        float time = race.FightTime;
        stage.isPause = true;
        order.Clear();
        world.Host.RunFrames(1);
        // Waves is skipped by the pause while Race and Hits still run with step 0, so messages
        // keep being read.
        Assert.Equal(new[] { "socket", "Race", "Hits" }, order);
        Assert.Equal(time, race.FightTime);

        // Without a battle (the lobby) every frame reads it once.
        EngineObject.DestroyImmediate(stage.GameObject);
        // Once the stage is gone the race manager no longer counts itself inside a battle frame
        // and reads the socket itself.
        Assert.False(race.InBattleFrame);
        // The count already holds the battle's reads, so the lobby's three are taken as a
        // difference.
        int before = socket.Reads;
        world.Host.RunFrames(3);
        Assert.Equal(3, socket.Reads - before);
    }

    // A socket with nothing to report that counts how often it was asked.
    private sealed class CountingSocket(Action read) : IMatchSocket
    {
        public int Reads;

        public void Send(string text)
        {
        }

        public void Close()
        {
        }

        /// <summary>
        /// Answers false each time, so a caller that reads until the queue is empty stops after one
        /// ask, and Reads counts visits and not messages.
        /// </summary>
        public bool TryDequeue(out MatchSocketEvent socketEvent)
        {
            Reads++;
            read();
            socketEvent = default;
            return false;
        }
    }

    [Fact]
    public void Steps_of_a_phase_run_in_registration_order_and_an_unregistered_one_no_more()
    {
        var ran = new List<string>();
        Action<float> first = _ => ran.Add("first"), second = _ => ran.Add("second");
        Frame.Register(BattlePhase.Items, first);
        Frame.Register(BattlePhase.Items, second);
        // Registering the same delegate again adds nothing and does not move it: "first" still
        // runs once, ahead of "second".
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
        // A few frames beforehand let one-time allocations, such as those of first calls, happen
        // outside the measured stretch.
        world.Host.RunFrames(3);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            // The three slots are walked by hand in frame order, because RunFrames would add
            // whatever the host itself allocates to the measure.
            Frame.Run(BattleFrameSlot.Clock, BattleTestWorld.Step, BattleTestWorld.Step);
            stage.Step(BattleTestWorld.Step, BattleTestWorld.Step);
            Frame.Run(BattleFrameSlot.Physics, 0f, 0f);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against an empty pass: ten rounds of 13 phases are at least 130 calls. The
        // warm-up frames add to the count, hence "at least".
        Assert.True(count >= 10 * Documented.Length);
    }

    /// <summary>
    /// Climbs from the test binaries' folder to the first one holding Valkora.slnx, so the document
    /// is found whatever the build's output path. Reaching the root of the drive without it throws.
    /// </summary>
    private static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Valkora.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("No Valkora.slnx above " + AppContext.BaseDirectory);
    }

    // The words of the document's list for a row's moment, time step and pause rule.
    private static readonly Dictionary<BattleFrameSlot, string> Moment = new()
    {
        [BattleFrameSlot.Clock] = "simulation step", [BattleFrameSlot.Stage] = "stage", [BattleFrameSlot.Physics] = "physics step",
    };

    /// <summary>
    /// These words must match the document letter for letter, and a value without an entry makes
    /// the lookup throw.
    /// </summary>
    private static readonly Dictionary<BattlePhaseTime, string> Step = new()
    {
        [BattlePhaseTime.Battle] = "battle", [BattlePhaseTime.Scaled] = "scaled", [BattlePhaseTime.Unscaled] = "unscaled", [BattlePhaseTime.None] = "none",
    };

    private static readonly Dictionary<BattlePhasePause, string> Paused = new()
    {
        [BattlePhasePause.Runs] = "runs while paused", [BattlePhasePause.Skipped] = "skipped while paused", [BattlePhasePause.Stopped] = "time 0 while paused",
    };

    // A line of the numbered list that names a phase: "4. `Background` (stage; scaled; skipped while paused): ...".
    [GeneratedRegex(@"^\d+\. `(\w+)` \(([^)]*)\)", RegexOptions.Multiline)]
    private static partial Regex PhaseLine();
}

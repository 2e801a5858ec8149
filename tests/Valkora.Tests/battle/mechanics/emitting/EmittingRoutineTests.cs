/*
 * Checks the timetable of an emitting system: when it starts its queue entries, how it waits
 * between them, and when it finishes, loops, refuses to start or stops. Many tests call UpdateShot
 * directly with a chosen step, through Run or a loop, which keeps the arithmetic exact; the others
 * advance the whole world by frames. A wait ends in the first step where the elapsed time exceeds
 * the delay, not the one where it equals it. Starting the routine must come before stepping.
 */
using System.Numerics;
using BattleCore;
using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Valkora.Engine;

namespace Valkora.Tests.Battle.Mechanics;

public sealed class EmittingRoutineTests : IDisposable
{
    private readonly BattleTestWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// One bullet per start, so the number of bullets equals the number of emitter starts.
    /// </summary>
    private EmitterParams.Param One() => world.Param(p => p.m_bulletNum = 1);

    /// <summary>Steps the system directly and returns, per step, the indexes of the emitters that started in it.</summary>
    private static List<List<int>> Run(EmittingSystem sys, int steps, float dt)
    {
        // loopIndex grows by one per start, so the difference across a step tells how often that
        // emitter started. The snapshot is taken here, after StartShotRoutine, so earlier starts
        // are not logged.
        var before = sys.emitters.Select(e => ((StandardEmitter)e).loopIndex).ToArray();
        var log = new List<List<int>>();
        for (int s = 0; s < steps; s++)
        {
            sys.UpdateShot(dt);
            var started = new List<int>();
            for (int i = 0; i < sys.emitters.Count; i++)
            {
                int now = ((StandardEmitter)sys.emitters[i]).loopIndex;
                // An emitter that starts twice in one step is listed twice. Within a step the log
                // is in emitter order, not in the order of the starts.
                for (int k = before[i]; k < now; k++) started.Add(i);
                before[i] = now;
            }
            log.Add(started);
        }
        return log;
    }

    /// <summary>
    /// Four steps of 0.125 add up to exactly 0.5, which does not yet exceed the delay; the fifth
    /// does and fires. Eighths are exact in binary, so rounding cannot move the result by a step.
    /// </summary>
    [Fact]
    public void Start_delay_of_half_a_second_fires_in_the_fifth_step_of_an_eighth()
    {
        var preset = BattleTestWorld.Preset(false, (One(), 1f));
        preset.m_startDelay = 0.5f;
        var sys = world.Shooter(preset, Vector3.Zero);
        sys.StartShotRoutine();
        Assert.Equal(EmittingSystem.UpdateStep.StartDelay, sys.updateStep);

        var log = Run(sys, 6, 0.125f);

        Assert.Equal(new[] { 0, 0, 0, 0, 1, 0 }, log.Select(l => l.Count));
        Assert.Single(world.Bullets());
    }

    /// <summary>
    /// The wait includes the time of the step that started the entry: 0.125 in step 0, 0.25 in step
    /// 1, and past the delay in step 2, where the next entry starts.
    /// </summary>
    [Fact]
    public void After_delay_counts_the_start_frame_so_the_next_entry_starts_two_frames_later()
    {
        var sys = world.Shooter(BattleTestWorld.Preset(true, (One(), 0.25f), (One(), 0.25f)), Vector3.Zero);
        sys.StartShotRoutine();

        var log = Run(sys, 7, 0.125f);

        Assert.Equal(new[] { "0", "", "1", "", "0", "", "1" }, log.Select(l => string.Join(",", l)));
    }

    [Fact]
    public void Non_looping_queue_raises_finished_once_after_the_last_wait()
    {
        var sys = world.Shooter(BattleTestWorld.Preset(false, (One(), 0.125f), (One(), 0.125f)), Vector3.Zero);
        int finished = 0;
        sys.m_shotRoutineFinishedCallbackEvents += () => finished++;
        sys.StartShotRoutine();

        // More steps than the queue needs, so a second finished event would be counted.
        var log = Run(sys, 6, 0.125f);

        Assert.Equal(new[] { "0", "1", "", "", "", "" }, log.Select(l => string.Join(",", l)));
        Assert.Equal(1, finished);
        Assert.False(sys.shooting);
        Assert.Equal(EmittingSystem.UpdateStep.FinishShot, sys.updateStep);
    }

    /// <summary>
    /// Delay and step are both 0.1, so one entry starts in each step and 30 steps make ten passes
    /// of three. Sorting a pass must give 0, 1, 2, which shows that nothing repeats before the bag
    /// is empty.
    /// </summary>
    [Fact]
    public void Random_bag_plays_every_kept_entry_once_per_pass_with_its_own_emitter()
    {
        var preset = BattleTestWorld.Preset(true, (One(), 0.1f), (One(), 0.1f), (One(), 0.1f));
        preset.m_atRandom = true;
        var sys = world.Shooter(preset, Vector3.Zero);
        sys.StartShotRoutine();

        var starts = Run(sys, 30, 0.1f).SelectMany(l => l).ToList();

        Assert.Equal(30, starts.Count);
        for (int pass = 0; pass < 10; pass++)
            Assert.Equal(new[] { 0, 1, 2 }, starts.Skip(pass * 3).Take(3).OrderBy(i => i));
        // Rules out plain list order. A fair shuffle would give that order in all ten passes about
        // once in 60 million runs.
        Assert.NotEqual(Enumerable.Range(0, 30).Select(i => i % 3), starts);
    }

    [Theory]
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    public void Entries_of_another_difficulty_are_neither_fired_nor_waited_for(int difficulty, int kept)
    {
        // Set before the shooter is built, because the emitter list is already filtered when its
        // count is checked. Factors of 1 leave delays and speeds unchanged.
        DifficultyLevels_UIData.Current.Sel_StageDifficultyLeve[0] = new DifficultyLevels_Element { id = difficulty, atkspeed = 1, bulletspeed = 1, rate = 1 };
        var hard = world.Param(p =>
        {
            p.m_bulletNum = 1;
            // Entries without this setting are kept at both difficulties; this one is kept at 2
            // and dropped at 1.
            p.m_hardMode = 2;
        });
        var sys = world.Shooter(BattleTestWorld.Preset(false, (One(), 0.1f), (hard, 0.1f), (One(), 0.1f)), Vector3.Zero);
        Assert.Equal(kept, sys.emitters.Count);
        sys.StartShotRoutine();
        var log = Run(sys, 8, 0.1f);
        Assert.Equal(kept, log.Sum(l => l.Count));
        Assert.Equal(kept, world.Bullets().Count);
    }

    /// <summary>
    /// A looping pass that takes no time would never let the step end, so the start is refused.
    /// Without looping the queue runs out, so all three entries start and the routine finishes
    /// within a single step.
    /// </summary>
    [Fact]
    public void Looping_preset_with_only_zero_after_delays_refuses_to_start_while_a_one_shot_plays_all_at_once()
    {
        var looping = world.Shooter(BattleTestWorld.Preset(true, (One(), 0f), (One(), 0f)), Vector3.Zero);
        looping.StartShotRoutine();
        Assert.False(looping.shooting);
        Assert.True(world.Host.Log.Contains(LogLevel.Warning, "Cannot shot because loop is true and all AfterDelay of ShotList is zero."));

        var once = world.Shooter(BattleTestWorld.Preset(false, (One(), 0f), (One(), 0f), (One(), 0f)), Vector3.Zero);
        once.StartShotRoutine();
        var log = Run(once, 1, 1f / 60f);
        Assert.Equal(new[] { 0, 1, 2 }, log[0]);
        Assert.False(once.shooting);
    }

    [Fact]
    public void Starting_twice_warns_and_changes_nothing()
    {
        var sys = world.Shooter(BattleTestWorld.Preset(true, (One(), 0.5f)), Vector3.Zero);
        sys.StartShotRoutine(0.3f);
        // If this second call took effect, its zero delay would replace the 0.3 second wait.
        sys.StartShotRoutine(0f);
        Assert.Equal(EmittingSystem.UpdateStep.StartDelay, sys.updateStep);
        Assert.True(world.Host.Log.Contains(LogLevel.Warning, "Already shooting."));
    }

    /// <summary>
    /// The buff arrives after the start, when the check for zero delays has already passed with the
    /// preset's own 0.2. From then on a pass takes no time, and the limit on starts per step is
    /// what ends the step. The routine keeps shooting.
    /// </summary>
    [Fact]
    public void Buff_that_zeroes_every_wait_is_capped_to_one_pass_per_step()
    {
        var owner = world.Entity(Vector3.Zero, player: false);
        var sys = world.Shooter(BattleTestWorld.Preset(true, (One(), 0.2f), (One(), 0.2f)), Vector3.Zero);
        sys.SetOwners(owner.ownerUnit, owner, null);
        sys.StartShotRoutine();
        // A loop delay of -0.2 makes every effective after delay 0 after the start.
        sys.AddBuffer(new ShooterBuffer { loopDelay = -0.2f });

        var log = Run(sys, 3, 1f / 60f);

        Assert.All(log, l => Assert.InRange(l.Count, 1, sys.MaxStartsPerStep));
        Assert.True(sys.shooting);
    }

    [Fact]
    public void Buffed_delays_and_speed_follow_the_attribute_and_buffer_formulas()
    {
        var owner = world.Entity(Vector3.Zero, player: false);
        var sys = world.Shooter(BattleTestWorld.Preset(true, (One(), 1f)), Vector3.Zero);
        sys.SetOwners(owner.ownerUnit, owner, null);

        owner.levelAttribute.atkRate = 1f;
        // An attack rate of 1 halves the delay.
        Assert.Equal(0.1f, sys.BufferedBetweenDelay(0.2f), 5);
        // Set back to 0 so that the next result comes from the loop delay alone: 0.4 + 0.1.
        owner.levelAttribute.atkRate = 0f;
        owner.levelAttribute.loopDelay = 0.1f;
        Assert.Equal(0.5f, sys.BufferedEmitDelay(0.4f), 5);
        owner.levelAttribute.bulletSpeedP = 0.5f;
        owner.levelAttribute.bulletSpeed = 1f;
        sys.AddBuffer(new ShooterBuffer { bulletSpeed = 2f });
        // The result is the bonus without the base speed: 4 * 0.5 from the percentage, 1 from the
        // attribute and 2 from the buffer make 5.
        Assert.Equal(5f, sys.BufferedBulletSpeed(4f), 5);

        // With no owner set, the delay comes back unchanged and the speed bonus is 0.
        var loose = world.Shooter(BattleTestWorld.Preset(true, (One(), 1f)), Vector3.Zero, "loose");
        Assert.Equal(0.2f, loose.BufferedBetweenDelay(0.2f));
        Assert.Equal(0f, loose.BufferedBulletSpeed(4f));
    }

    /// <summary>
    /// The step that fires does not count towards the between delay, unlike the after delay. Two
    /// more steps reach 0.25 and the third exceeds it, so shots fall in steps 0, 3, 6 and 9.
    /// </summary>
    [Fact]
    public void Bullets_leave_every_third_frame_with_a_quarter_second_delay_and_stop_at_the_count()
    {
        var p = world.Param(p =>
        {
            p.m_bulletNum = 4;
            p.m_betweenDelay = 0.25f;
        });
        var sys = world.Shooter(BattleTestWorld.Preset(false, (p, 5f)), Vector3.Zero);
        int fired = 0, finished = 0;
        sys.emitters[0].m_shotFiredCallbackEvents += () => fired++;
        sys.emitters[0].m_shotFinishedCallbackEvents += () => finished++;
        sys.StartShotRoutine();
        var counts = new List<int>();
        for (int i = 0; i < 12; i++)
        {
            sys.UpdateShot(0.125f);
            counts.Add(fired);
        }
        Assert.Equal(new[] { 1, 1, 1, 2, 2, 2, 3, 3, 3, 4, 4, 4 }, counts);
        Assert.Equal(1, finished);
    }

    /// <summary>
    /// A count of -1 means no limit, while 0 is refused with a warning. The delay is just over one
    /// frame, so a shot leaves every second frame: 20 in 40. Those 40 frames are shorter than the 1
    /// second after delay, so the routine is still running when it is stopped.
    /// </summary>
    [Fact]
    public void Unlimited_count_fires_until_stopped_and_zero_count_warns()
    {
        var forever = world.Param(p =>
        {
            p.m_bulletNum = -1;
            p.m_betweenDelay = 0.0167f;
        });
        var sys = world.Shooter(BattleTestWorld.Preset(false, (forever, 1f)), Vector3.Zero);
        sys.StartShotRoutine();
        world.Frames(40);
        Assert.Equal(20, world.Bullets().Count);
        sys.StopShotRoutine();
        world.Frames(10);
        // Stopping adds no bullets and leaves those in flight alone.
        Assert.Equal(20, world.Updater.activeBulletCount);

        var none = world.Shooter(BattleTestWorld.Preset(false, (world.Param(p => p.m_bulletNum = 0), 1f)), Vector3.Zero, "none");
        none.StartShotRoutine();
        world.Frames(1);
        Assert.True(world.Host.Log.Contains(LogLevel.Warning, "Cannot shot because BulletNum or BulletSpeed is not set."));
    }

    [Fact]
    public void Stopping_or_swapping_presets_releases_the_emitters_line_data()
    {
        var player = new GameObject("player");
        player.Transform.Position = new Vector3(0f, 0f, -8f);
        world.Emitting.player = player.Transform;
        var p = world.Param(p =>
        {
            p.m_bulletNum = 6;
            p.m_betweenDelay = 0.0167f;
            p.m_multiWay = false;
            p.m_linkBullets = true;
            p.m_useRestriction = true;
            p.m_restrictionParam.m_allInLine = true;
        });
        var sys = world.Shooter(BattleTestWorld.Preset(true, (p, 0.5f)), new Vector3(0f, 0f, 5f));
        sys.StartShotRoutine();
        // About four of the six bullets have left by now, so the preset is swapped while the
        // emitter is still in use.
        world.Frames(8);
        Assert.Equal(1, world.Updater.chainKeyCount);
        Assert.Equal(1, world.Updater.allInLineKeyCount);

        sys.SetPreset(BattleTestWorld.Preset(true, (One(), 0.5f)));
        // Both keys must be gone right after the swap, before another frame runs; the routine
        // itself carries on with the new preset.
        Assert.Equal(0, world.Updater.chainKeyCount);
        Assert.Equal(0, world.Updater.allInLineKeyCount);
        world.Frames(1);
        Assert.True(sys.shooting);
    }
}

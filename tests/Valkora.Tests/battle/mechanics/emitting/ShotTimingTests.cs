/*
 * Drives emitting systems through a headless battle world and checks on which frames shots leave,
 * how fast bullets fly and where they head. Most tests set a difficulty row, build a preset from
 * one parameter set, start the shot routine, step the world frame by frame and then read the live
 * bullets. Systems with an owning player unit take their factors from the fighter, and those
 * without one take them from the difficulty row. Timer settings, the difficulty row and the
 * fighter source are static, so a test sets what it depends on before it builds or starts the
 * shooter.
 */
using System.Numerics;
using BattleCore;
using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Valkora.Engine;

namespace Valkora.Tests.Battle.Mechanics;

/// <summary>When shots leave and how fast: the between delay as each side sees it, per-volley shift and the clock.</summary>
public sealed class ShotTimingTests : IDisposable
{
    private readonly BattleTestWorld world = new();

    /// <summary>
    /// xUnit builds a new instance per test case, so this runs after each one and returns the clock
    /// statics changed by the fixed-step test to their defaults. The world's timer is reset while
    /// the world still exists.
    /// </summary>
    public void Dispose()
    {
        GameTimer.VSyncCount = 0;
        GameTimer.ScreenRefreshRate = 60;
        world.Timer.deltaTimeType = EmittingUtil.TIME.DELTA_TIME;
        world.Dispose();
    }

    /// <summary>
    /// The sign is flipped because headings count against the transform's Y rotation. The result
    /// can be 360 as well as 0, so comparisons of headings must wrap.
    /// </summary>
    private static float Heading(BattleBullet b) => EmittingUtil.GetNormalizedAngle(-b.Transform.EulerAngles.Y);

    /// <summary>
    /// Stores the row under key 0. The first factor multiplies delays and the second multiplies
    /// bullet speeds; a rate of 1 leaves both unscaled by level.
    /// </summary>
    private static void SetDifficulty(float atkSpeed, float bulletSpeed)
        => DifficultyLevels_UIData.Current.Sel_StageDifficultyLeve[0] = new DifficultyLevels_Element { id = 1, atkspeed = atkSpeed, bulletspeed = bulletSpeed, rate = 1 };

    /// <summary>
    /// A shot leaves on the first frame at which the delay has passed: 0.06 s needs 4 frames
    /// (0.0667 s), and doubled to 0.12 s it needs 8, since 7 give 0.1167 s. Players divide the
    /// delay by asPow, so 0.22 / 2 = 0.11 s takes 7 frames. Cooldowns are added after that
    /// division: 0.02 / 2 + 0.1 = 0.11 s, again 7. A delay shorter than a frame still leaves 2
    /// frames between shots.
    /// </summary>
    public static TheoryData<bool, float, float, float, float, float, int, float> Delays => new()
    {
        // player side, fighter asPow, difficulty factor (delays and speeds), between delay, attribute cooldown,
        // buffer cooldown, frames between two shots at 60 per second, speed of a bullet of base speed 2
        { false, 1f, 1f, 0.06f, 0f, 0f, 4, 2f },
        { false, 1f, 2f, 0.06f, 0f, 0f, 8, 4f },
        { true, 1f, 2f, 0.06f, 0f, 0f, 4, 2f },
        { true, 2f, 1f, 0.22f, 0f, 0f, 7, 2f },
        { true, 0.5f, 1f, 0.03f, 0f, 0f, 4, 2f },
        { true, 1f, 1f, 0.001f, 0f, 0f, 2, 2f },
        { false, 1f, 1f, 0.001f, 0f, 0f, 2, 2f },
        { false, 1f, 1f, 0.06f, 0.05f, 0f, 7, 2f },
        { false, 1f, 1f, 0.06f, 0f, 0.05f, 7, 2f },
        { true, 2f, 1f, 0.02f, 0.1f, 0f, 7, 2f },
    };

    [Theory]
    [MemberData(nameof(Delays))]
    public void Shots_leave_at_the_delay_each_side_sees(bool player, float asPow, float difficulty, float betweenDelay,
        float cooldown, float bufferCooldown, int frames, float speed)
    {
        SetDifficulty(difficulty, difficulty);
        BattlePlayerInfo.FighterSource = () => new UnitData.FighterDef { id = 1, atkPow = 1f, asPow = asPow, lifePow = 1f };
        var owner = world.Entity(Vector3.Zero, player);
        // With the entity's own list emptied, the shooter built below is the system under test.
        owner.emittingSysList.Clear();
        // A player's entity takes its level values from the fighter-scaled record.
        (player ? owner.newLevelAttribute : owner.levelAttribute).cooldown = cooldown;
        var p = world.Param(p =>
        {
            // A count of -1 keeps the emitter firing, so the run yields enough shots to measure
            // several gaps.
            p.m_bulletNum = -1;
            p.m_betweenDelay = betweenDelay;
        });
        var sys = world.Shooter(BattleTestWorld.Preset(false, (p, 10f)), Vector3.Zero);
        sys.SetOwners(owner.ownerUnit, owner, null);
        sys.AddBuffer(new ShooterBuffer { cooldown = bufferCooldown });
        var shotFrames = new List<int>();
        int frame = 0;
        // The lambda captures the variable rather than its value, so each shot records the frame
        // the loop below has reached.
        sys.emitters[0].m_shotFiredCallbackEvents += () => shotFrames.Add(frame);
        sys.StartShotRoutine();
        // Forty frames leave room for at least three shots even at the longest gap of 8.
        for (frame = 0; frame < 40; frame++) world.Frames(1);

        Assert.True(shotFrames.Count >= 3, $"{shotFrames.Count} shots");
        for (int i = 1; i < shotFrames.Count; i++) Assert.Equal(frames, shotFrames[i] - shotFrames[i - 1]);
        var first = world.Bullets().OrderBy(b => b.uniqueId).First();
        Assert.Equal(speed, first.speed, 3);
    }

    [Fact]
    public void A_difficulty_change_between_frames_scales_the_next_shots_speed_and_delay()
    {
        SetDifficulty(1f, 1f);
        // The speed and the between delay are the same number, and the after delay another: each is scaled as itself.
        var p = world.Param(p =>
        {
            p.m_bulletNum = -1;
            p.m_bulletSpeed = 0.06f;
            p.m_betweenDelay = 0.06f;
        });
        var sys = world.Shooter(BattleTestWorld.Preset(false, (p, 10f)), Vector3.Zero);
        var shots = new List<int>();
        int frame = 0;
        sys.emitters[0].m_shotFiredCallbackEvents += () => shots.Add(frame);
        sys.StartShotRoutine();
        for (; frame < 20; frame++) world.Frames(1);
        // Splits the shot and bullet lists into those fired before and after the difficulty
        // change.
        int before = shots.Count;
        // The two factors differ so that a mix-up shows: the delay becomes 0.12 s (8 frames) and
        // the speed 0.18.
        SetDifficulty(2f, 3f);
        for (; frame < 60; frame++) world.Frames(1);

        var speeds = world.Bullets().OrderBy(b => b.uniqueId).Select(b => b.speed).ToList();
        // One bullet per shot, all still alive, lets a bullet's position in the list stand for its
        // shot.
        Assert.Equal(shots.Count, speeds.Count);
        Assert.All(speeds.Take(before), v => Assert.Equal(0.06f, v, 5));
        Assert.All(speeds.Skip(before), v => Assert.Equal(0.18f, v, 5));
        // The delay to the first shot after the change was made before it.
        var gaps = shots.Zip(shots.Skip(1), (a, b) => b - a).ToList();
        // Gap i lies between shots i and i + 1, so the gap at before - 1 spans the change and
        // still measures 4.
        Assert.All(gaps.Take(before), g => Assert.Equal(4, g));
        // Guards the next check, which would pass on an empty list.
        Assert.True(gaps.Count > before + 2, $"{gaps.Count} gaps");
        Assert.All(gaps.Skip(before), g => Assert.Equal(8, g));
        Assert.Equal(EmittingSystem.UpdateStep.WaitDelay, sys.updateStep);
    }

    [Fact]
    public void A_system_touched_before_it_is_parented_finds_its_player_unit_later()
    {
        SetDifficulty(2f, 2f);
        var owner = world.Entity(new Vector3(0f, 0f, -3f), player: true);
        owner.emittingSysList.Clear();
        var sys = world.Shooter(BattleTestWorld.Preset(false, (world.Param(p => p.m_bulletNum = 1), 10f)), Vector3.Zero);
        // This read happens while no owner can be found; if the answer were kept for good, the
        // checks after parenting would fail.
        Assert.False(sys.isPlayer);
        // Without an owner the system counts as an enemy's, so the base speed 2 is doubled.
        Assert.Equal(4f, ((StandardEmitter)sys.emitters[0]).m_bulletSpeed);

        // Parenting is the only link made here. SetOwners is not called, so the system has to find
        // the entity through its transform.
        sys.Transform.SetParent(owner.Transform, false);

        Assert.True(sys.isPlayer);
        Assert.Same(owner, sys.ownerEntity);
        sys.StartShotRoutine();
        world.Frames(1);
        var b = Assert.Single(world.Bullets());
        // The emitter held 4 before parenting, so the speed must have been worked out again for
        // the player side.
        Assert.Equal(2f, b.speed);
        Assert.True(b.isPlayerBullet);
    }

    [Fact]
    public void A_multi_way_system_that_fired_without_an_owner_finds_its_player_unit_for_the_next_volley()
    {
        SetDifficulty(2f, 2f);
        var owner = world.Entity(new Vector3(0f, 0f, -3f), player: true);
        owner.emittingSysList.Clear();
        var p = world.Param(p =>
        {
            p.m_bulletNum = -1;
            p.m_multiWay = true;
            p.m_wayNum = 3;
            p.m_betweenDelay = 0.1f;
        });
        var sys = world.Shooter(BattleTestWorld.Preset(false, (p, 10f)), Vector3.Zero);
        sys.StartShotRoutine();
        world.Frames(1);
        var first = world.Bullets();
        // One volley is three ways, all fired as an enemy's at 2 x 2 = 4.
        Assert.Equal(3, first.Count);
        Assert.All(first, b => Assert.False(b.isPlayerBullet));
        Assert.All(first, b => Assert.Equal(4f, b.speed));

        // The routine is already running, so ownership has to be picked up between volleys without
        // a restart.
        sys.Transform.SetParent(owner.Transform, false);
        world.Frames(30);
        // Bullets already in flight are left out, since the change of owner is checked on later
        // volleys.
        var later = world.Bullets().Except(first).ToList();
        Assert.NotEmpty(later);
        Assert.All(later, b => Assert.True(b.isPlayerBullet));
        Assert.All(later, b => Assert.Equal(2f, b.speed));
    }

    [Fact]
    public void Multi_way_shift_turns_and_speeds_up_each_volley_as_a_whole()
    {
        var p = world.Param(p =>
        {
            p.m_multiWay = true;
            p.m_wayNum = 3;
            // The count covers bullets, not volleys: 9 over 3 ways makes 3 volleys.
            p.m_bulletNum = 9;
            p.m_betweenDelay = 0.06f;
            p.m_distParam.m_betweenAngle = 15f;
            p.m_useShift = true;
            p.m_shiftParam.m_angle = 10f;
            p.m_shiftParam.m_anglePattern = EmitterParams.ShiftPattern.None;
            p.m_shiftParam.m_speed = 0.5f;
            p.m_shiftParam.m_speedPattern = EmitterParams.ShiftPattern.None;
        });
        world.Shooter(BattleTestWorld.Preset(false, (p, 10f)), Vector3.Zero).StartShotRoutine();
        // At 4 frames a volley, the third leaves within these 12 frames.
        world.Frames(12);

        var bullets = world.Bullets();
        Assert.Equal(9, bullets.Count);
        // Indexed by way: the centre first, then one step of 15 degrees to each side.
        float[] wayOffsets = [0f, 15f, -15f];
        foreach (var b in bullets)
        {
            // With the None pattern the shift grows linearly by volley: volley 2, way 1 heads 180
            // + 20 + 15 = 215 at speed 2 + 0.5 x 2 = 3.
            float expected = EmittingUtil.GetNormalizedAngle(180f + 10f * b.shotIndex + wayOffsets[b.wayIndex]);
            // Wraps the difference into -180 to 180 before taking its size, so headings of 359.99
            // and 0.01 count as 0.02 apart.
            float d = MathF.Abs(((expected - Heading(b)) % 360f + 540f) % 360f - 180f);
            Assert.True(d < 1e-2f, $"volley {b.shotIndex} way {b.wayIndex}: heading {Heading(b)}, expected {expected}");
            Assert.Equal(2f + 0.5f * b.shotIndex, b.speed, 3);
        }
        Assert.Equal([0, 1, 2], bullets.Select(b => b.shotIndex).Distinct().Order());
    }

    /// <summary>
    /// With vertical sync on, the step is the sync count over the refresh rate, so 2 at 60 Hz gives
    /// 1/30 s. With it off, the refresh rate is ignored and the step is 1/60 s.
    /// </summary>
    public static TheoryData<int, int, float> FixedSteps => new()
    {
        // vertical sync, screen refresh rate, fixed step
        { 0, 144, 1f / 60f },
        { 1, 60, 1f / 60f },
        { 1, 120, 1f / 120f },
        { 2, 60, 1f / 30f },
        { 2, 120, 1f / 60f },
    };

    [Theory]
    [MemberData(nameof(FixedSteps))]
    public void Fixed_time_bullets_move_by_the_step_of_the_refresh_reference(int vsync, int refresh, float step)
    {
        GameTimer.VSyncCount = vsync;
        GameTimer.ScreenRefreshRate = refresh;
        world.Timer.deltaTimeType = EmittingUtil.TIME.FIXED_DELTA_TIME;
        var p = world.Param(p =>
        {
            p.m_bulletNum = 1;
            p.m_bulletSpeed = 3f;
            p.m_angle = 0f;
        });
        world.Shooter(BattleTestWorld.Preset(false, (p, 10f)), new Vector3(0f, 0f, -5f)).StartShotRoutine();
        // This frame spawns the bullet without moving or ageing it, so the ten frames below
        // account for its whole path: 3 x 10 steps, or 0.5 units at 1/60 s.
        world.Frames(1);
        var b = Assert.Single(world.Bullets());
        world.Frames(10);

        Assert.Equal(30f * step, b.selfDistance, 4);
        Assert.Equal(-5f + 30f * step, b.Transform.Position.Z, 4);
        Assert.Equal(10f * step, b.age, 4);
    }

    [Fact]
    public void Paused_emitting_updater_starts_and_fires_nothing_until_resumed()
    {
        var p = world.Param(p =>
        {
            p.m_bulletNum = 3;
            p.m_betweenDelay = 0.06f;
        });
        var preset = BattleTestWorld.Preset(false, (p, 10f));
        preset.m_startDelay = 0.04f;
        var sys = world.Shooter(preset, Vector3.Zero);
        // Paused before the start, the system still enters its start delay, but the delay does not
        // run down over the 30 frames.
        world.Emitting.SetPause(true);
        sys.StartShotRoutine();
        world.Frames(30);
        Assert.Empty(world.Bullets());
        Assert.Equal(EmittingSystem.UpdateStep.StartDelay, sys.updateStep);

        world.Emitting.SetPause(false);
        // The 0.04 s start delay takes 3 frames and the next shot 4 more, so five frames show
        // exactly one bullet.
        world.Frames(5);
        Assert.Single(world.Bullets());
    }

    /// <summary>
    /// Positive multiples of 360 end at 360 while 0 and -360 end at 0, so the range includes both
    /// ends. Negative angles wrap upwards: -400 leaves -40, which becomes 320.
    /// </summary>
    [Theory]
    [InlineData(360f, 360f)]
    [InlineData(0f, 0f)]
    [InlineData(-30f, 330f)]
    [InlineData(-360f, 0f)]
    [InlineData(370f, 10f)]
    [InlineData(720f, 360f)]
    [InlineData(-400f, 320f)]
    public void Normalised_angle_keeps_360_as_360(float angle, float expected)
        => Assert.Equal(expected, EmittingUtil.GetNormalizedAngle(angle), 3);
}

/*
 * Checks where bullets start, which way they head, how fast they leave and what they aim at, by
 * firing configured emitters in a small simulated battle. The firing tests fill an emitter
 * parameter set, wrap it in a preset, place a shooter, start its routine and then step frames,
 * because bullets appear only as frames run. They read the live bullets back and compare them with
 * values worked out by hand or by plain trigonometry. Three table tests call the angle and
 * position helpers directly. The battle world is a field that xUnit builds anew for each test case
 * and disposes afterwards.
 */
using System.Numerics;
using BattleCore;
using Valkora.Battle.Mechanics;
using Valkora.Engine;

namespace Valkora.Tests.Battle.Mechanics;

public sealed class EmitterGeometryTests : IDisposable
{
    private readonly BattleTestWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Undoes the sign change between the two conventions: a way's angle turns the emit frame by
    /// minus that angle about y, so negating the yaw gives back the angle the parameters were
    /// written in.
    /// </summary>
    private static float Heading(BattleBullet b) => EmittingUtil.GetNormalizedAngle(-b.Transform.EulerAngles.Y);

    /// <summary>
    /// The comparison is strict, so a NaN result fails too instead of slipping through.
    /// </summary>
    private static void Near(float expected, float actual, float eps = 1e-3f)
        => Assert.True(MathF.Abs(expected - actual) < eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// Compares around the circle, so 359.995 and 0.001 count as close: the difference 359.994 plus
    /// 540 leaves 179.994 after the remainder, and taking off 180 gives 0.006. Adding 540 also
    /// keeps the second remainder positive, since % in C# keeps the sign of its left operand.
    /// </summary>
    private static void NearAngle(float expected, float actual)
    {
        float d = MathF.Abs(((expected - actual) % 360f + 540f) % 360f - 180f);
        Assert.True(d < 1e-2f, $"expected angle {expected}, got {actual}");
    }

    [Theory]
    // angle, between angle, between pos: the side ways' spawn points apart in x and z, in z only, in x only, or
    // all at the emit point
    [InlineData(0f, 20f, 0.5f)]
    [InlineData(90f, 0f, 0.5f)]
    [InlineData(0f, 0f, 0.5f)]
    [InlineData(0f, 20f, 0f)]
    public void A_volleys_bullets_start_where_the_perspective_cameras_line_through_each_spawn_point_meets_the_plane(
        float angle, float betweenAngle, float betweenPos)
    {
        world.Camera.Orthographic = false;
        // Six bullets over three ways make two volleys, and the 0.1 s delay is about six frames at
        // 60 a second. One frame therefore shows the first volley only, and the seven after the
        // camera move take in the second.
        var p = world.Param(p =>
        {
            p.m_bulletNum = 6;
            p.m_multiWay = true;
            p.m_wayNum = 3;
            p.m_betweenDelay = 0.1f;
            p.m_angle = angle;
            p.m_distParam.m_betweenAngle = betweenAngle;
            p.m_distParam.m_betweenPos = betweenPos;
        });
        const float height = 2f;
        var emit = new Vector3(1f, height, 2f);
        var sys = world.Shooter(BattleTestWorld.Preset(false, (p, 10f)), emit);
        // Each volley's start points, read as it is fired (they fly on afterwards).
        var volleys = new List<List<(int Way, Vector3 At)>>();
        var seen = new HashSet<BattleBullet>();
        // HashSet.Add returns true only for a bullet not met before, so each list holds just the
        // volley being fired. Position is a struct and ToList runs at once, so later flight does
        // not alter the stored points.
        sys.emitters[0].m_shotFiredCallbackEvents += () =>
            volleys.Add(world.Bullets().Where(seen.Add).Select(b => (b.wayIndex, b.Transform.Position)).ToList());
        sys.StartShotRoutine();
        world.Frames(1);
        // Between the volleys the camera moves: the second volley is seen from there.
        world.Camera.Transform.Position = new Vector3(-2f, 12f, 1f);
        world.Frames(7);
        Assert.Equal(2, volleys.Count);

        foreach (var (volley, camera) in new[] { (volleys[0], new Vector3(0f, 10f, 0f)), (volleys[1], new Vector3(-2f, 12f, 1f)) })
        {
            Assert.Equal(3, volley.Count);
            // On the plane y = 0 along the line from the camera through the spawn point at the emitter's height.
            float k = camera.Y / (camera.Y - height);
            // Runs the projection backwards. The camera at height 10 sees a spawn point at height
            // 2 with k = 10 / 8 = 1.25, and the one at height 12 with k = 1.2; dividing the offset
            // from the camera by k returns to the spawn point.
            var spawns = volley.OrderBy(b => b.Way).Select(b => camera + (b.At - camera) / k).ToList();
            Assert.All(volley, b => Near(0f, b.At.Y));
            Assert.All(spawns, s => Near(height, s.Y));
            // Way positions 0, -pos and +pos beside the emit point, each turned with its way's angle.
            Near(0f, Vector3.Distance(spawns[0], emit));
            Near(betweenPos, Vector3.Distance(spawns[1], emit));
            Near(betweenPos, Vector3.Distance(spawns[2], emit));
            // The side offsets are turned by plus and minus the between angle, so their gap
            // shrinks with its cosine: 0.5 and 20 degrees give 2 * 0.5 * 0.94 = 0.94, not 1.
            Near(2f * betweenPos * MathF.Cos(betweenAngle * MathF.PI / 180f), Vector3.Distance(spawns[1], spawns[2]));
        }
    }

    /// <summary>
    /// An odd fan has a middle way on the base angle of 180. An even fan has none, so way 0 starts
    /// half a step off, at 175 and +0.05, and the others alternate around that: 175 + 10, 175 - 10,
    /// 175 + 20. Positions step with the opposite sign to the angles.
    /// </summary>
    public static TheoryData<int, float[], float[]> Fans => new()
    {
        // ways, way angles in way order, way positions (between angle 10, between pos 0.1)
        { 3, new[] { 180f, 190f, 170f }, new[] { 0f, -0.1f, 0.1f } },
        { 4, new[] { 175f, 185f, 165f, 195f }, new[] { 0.05f, -0.05f, 0.15f, -0.15f } },
        { 5, new[] { 180f, 190f, 170f, 200f, 160f }, new[] { 0f, -0.1f, 0.1f, -0.2f, 0.2f } },
    };

    [Theory]
    [MemberData(nameof(Fans))]
    public void Fan_ways_leave_at_shifted_angles_and_sideways_spawn_points(int ways, float[] angles, float[] positions)
    {
        var p = world.Param(p =>
        {
            p.m_multiWay = true;
            p.m_wayNum = ways;
            p.m_bulletNum = ways;
            p.m_distParam.m_betweenAngle = 10f;
            p.m_distParam.m_betweenPos = 0.1f;
        });
        var sys = world.Shooter(BattleTestWorld.Preset(false, (p, 1f)), new Vector3(1f, 0f, 2f));
        sys.StartShotRoutine();
        // One frame only: the positions are compared with the spawn points to within 1e-4, which
        // bullets in flight would soon exceed.
        world.Frames(1);

        var bullets = world.Bullets().OrderBy(b => b.wayIndex).ToList();
        Assert.Equal(ways, bullets.Count);
        for (int i = 0; i < ways; i++)
        {
            var b = bullets[i];
            Assert.Equal(i, b.wayIndex);
            Assert.Equal(0, b.shotIndex);
            NearAngle(angles[i], Heading(b));
            // The spawn point is (pos, 0, 0) of the emit frame turned by -angle about y.
            float a = angles[i] * EulerMath.Deg2Rad;
            // For way 1 of three, angle 190 and position -0.1 give x = 1 + 0.098 and z = 2 +
            // 0.017.
            var expected = new Vector3(1f + positions[i] * MathF.Cos(a), 0f, 2f + positions[i] * MathF.Sin(a));
            Assert.True(Vector3.Distance(expected, b.Transform.Position) < 1e-4f, $"way {i}: {b.Transform.Position} vs {expected}");
        }
    }

    [Fact]
    public void Multi_way_shot_of_twelve_in_fives_gives_volleys_of_5_5_2()
    {
        var p = world.Param(p =>
        {
            p.m_multiWay = true;
            p.m_wayNum = 5;
            p.m_bulletNum = 12;
            p.m_betweenDelay = 0.05f;
        });
        var sys = world.Shooter(BattleTestWorld.Preset(false, (p, 10f)), Vector3.Zero);
        sys.StartShotRoutine();
        // Volleys come about three frames apart, so ten frames cover all three.
        world.Frames(10);

        var bullets = world.Bullets();
        Assert.Equal(12, bullets.Count);
        Assert.Equal(new[] { 5, 5, 2 }, bullets.GroupBy(b => b.shotIndex).OrderBy(g => g.Key).Select(g => g.Count()));
        // The short last volley fills its ways from 0 upwards, and the emitter then stops by
        // itself because its bullet count is used up.
        Assert.Equal(new[] { 0, 1 }, bullets.Where(b => b.shotIndex == 2).Select(b => b.wayIndex).OrderBy(w => w));
        Assert.False(((StandardEmitter)sys.emitters[0]).shooting);
    }

    [Fact]
    public void Single_way_shift_turns_and_speeds_up_each_shot()
    {
        var single = world.Param(p =>
        {
            p.m_bulletNum = 4;
            p.m_betweenDelay = 0.0167f;
            p.m_useShift = true;
            p.m_shiftParam.m_angle = 10f;
            p.m_shiftParam.m_anglePattern = EmitterParams.ShiftPattern.None;
            p.m_shiftParam.m_speed = 0.5f;
            p.m_shiftParam.m_speedPattern = EmitterParams.ShiftPattern.None;
        });
        var sys = world.Shooter(BattleTestWorld.Preset(false, (single, 10f)), Vector3.Zero);
        sys.StartShotRoutine();
        // The delay is a hair over a sixtieth of a second, so a shot may have to wait a second
        // frame; eight frames leave room for four shots even then.
        world.Frames(8);

        var bullets = world.Bullets().OrderBy(b => b.shotIndex).ToList();
        Assert.Equal(4, bullets.Count);
        for (int k = 0; k < 4; k++)
        {
            // The shift builds up with the shot index and leaves shot 0 alone: headings 180, 190,
            // 200, 210 and speeds 2, 2.5, 3, 3.5.
            NearAngle(180f + 10f * k, Heading(bullets[k]));
            Near(2f + 0.5f * k, bullets[k].speed);
        }
    }

    [Fact]
    public void Sine_shift_follows_the_battle_frame_count()
    {
        var p = world.Param(p =>
        {
            p.m_bulletNum = 1;
            p.m_useShift = true;
            p.m_shiftParam.m_angle = 0f;
            p.m_shiftParam.m_angleWaveRange = 40f;
            p.m_shiftParam.m_angleWaveSpeed = 5f;
            p.m_shiftParam.m_speed = 0f;
            p.m_shiftParam.m_speedWaveRange = 1f;
            p.m_shiftParam.m_speedWaveSpeed = 5f;
        });
        var sys = world.Shooter(BattleTestWorld.Preset(false, (p, 10f)), Vector3.Zero);
        // Idle frames before the start tell the battle's count from one begun with the shot. At t
        // = 31 the sine of 1.55 is almost 1, giving about 200 degrees and speed 2.5; at t = 1 it
        // would be 0.05, giving 181.
        world.Frames(30);
        sys.StartShotRoutine();
        world.Frames(1);

        float t = world.Timer.totalFrameCount;
        var b = Assert.Single(world.Bullets());
        NearAngle(180f + 20f * MathF.Sin(t * 5f / 100f), Heading(b));
        Near(2f + 0.5f * MathF.Sin(t * 5f / 100f), b.speed);
        Assert.InRange(t, 30.5f, 31.5f);
    }

    [Theory]
    [InlineData(0f, 5f, 0f)]
    [InlineData(5f, 0f, 270f)]
    [InlineData(-5f, 0f, 90f)]
    [InlineData(0f, -5f, 180f)]
    public void Aimed_enemy_shot_replaces_the_angle_with_the_angle_to_the_player(float px, float pz, float expected)
    {
        var player = new GameObject("player");
        player.Transform.Position = new Vector3(px, 0f, pz);
        world.Emitting.player = player.Transform;
        var p = world.Param(p =>
        {
            p.m_bulletNum = 1;
            // Differs from every expected angle, so a shot that ignored the aim would fail in each
            // case.
            p.m_angle = 33f;
            p.m_aimTarget = true;
            p.m_aimingParam.m_aimingPlayer = true;
        });
        var sys = world.Shooter(BattleTestWorld.Preset(false, (p, 1f)), Vector3.Zero);
        // Asks for the angle before firing, so a wrong aim shows up apart from a fault in turning
        // the bullet.
        NearAngle(expected, ((StandardEmitter)sys.emitters[0]).GetBaseAngle());
        sys.StartShotRoutine();
        world.Frames(1);
        NearAngle(expected, Heading(Assert.Single(world.Bullets())));
    }

    [Fact]
    public void A_volley_fired_in_the_step_after_the_emitting_updater_is_destroyed_no_longer_aims_at_the_player()
    {
        var player = new GameObject("player");
        player.Transform.Position = new Vector3(5f, 0f, 0f);
        world.Emitting.player = player.Transform;
        var p = world.Param(p =>
        {
            p.m_bulletNum = 1;
            p.m_angle = 33f;
            p.m_aimTarget = true;
            p.m_aimingParam.m_aimingPlayer = true;
            p.m_multiWay = true;
            p.m_wayNum = 1;
        });
        // Created before the other shooter although it fires after it: creation order decides the
        // stepping order here, not the order of the start calls below. Swapping the two creations
        // would break the scenario.
        var later = world.Shooter(BattleTestWorld.Preset(false, (p, 1f)), Vector3.Zero, "later");
        var first = world.Shooter(BattleTestWorld.Preset(false, (p, 1f)), Vector3.Zero, "first");
        // The last registered steps first: its shot takes the updater down before the other one fires.
        first.emitters[0].m_shotFiredCallbackEvents += () => EngineObject.DestroyImmediate(world.Emitting.GameObject);
        first.StartShotRoutine();
        later.StartShotRoutine();
        world.Frames(1);

        var bullets = world.Bullets();
        Assert.Equal(2, bullets.Count);
        // 270 is the direction to the player at x = 5, while 33 is the plain configured angle,
        // used once the updater is gone. Both shots leave in the same frame.
        NearAngle(270f, Heading(Assert.Single(bullets, b => b.parentEmitter!.emittingSys == first)));
        NearAngle(33f, Heading(Assert.Single(bullets, b => b.parentEmitter!.emittingSys == later)));
    }

    [Fact]
    public void Random_entry_draws_angle_position_and_speed_in_that_order_within_their_ranges()
    {
        var p = world.Param(p =>
        {
            p.m_bulletNum = 1;
            p.m_multiWay = true;
            p.m_wayNum = 5;
            p.m_atRandom = true;
        });
        // Two generators with the same seed yield the same sequence, so the second can replay the
        // shot's draws. This must come before the shot, and any extra draw ahead of it would shift
        // the values.
        GameRandom.Generator = new RandomGenerator(99);
        var check = new RandomGenerator(99);
        var sys = world.Shooter(BattleTestWorld.Preset(false, (p, 1f)), Vector3.Zero);
        sys.StartShotRoutine();
        world.Frames(1);

        // Declarators run left to right, so their order here is the draw order under test. The
        // drawn speed is added to the base speed of 2.
        float angle = check.Range(-2f, 2f), pos = check.Range(-0.1f, 0.1f), speed = check.Range(5f, 10f);
        var b = Assert.Single(world.Bullets());
        NearAngle(180f + angle, Heading(b));
        Near(2f + speed, b.speed);
        float a = (180f + angle) * EulerMath.Deg2Rad;
        Assert.True(Vector3.Distance(new Vector3(pos * MathF.Cos(a), 0f, pos * MathF.Sin(a)), b.Transform.Position) < 1e-4f);
    }

    /// <summary>
    /// Odd ways add (way + 1) / 2 steps and even ways subtract way / 2, so way 3 gives 180 + 20 and
    /// way 4 gives 180 - 20.
    /// </summary>
    [Theory]
    [InlineData(3, 180f, 10f, 200f)]
    [InlineData(4, 180f, 10f, 160f)]
    [InlineData(1, 0f, 5f, 5f)]
    public void Shifted_angle_table(int way, float baseAngle, float step, float expected)
        => Near(expected, EmittingUtil.GetShiftedAngle(way, baseAngle, step));

    /// <summary>
    /// The signs are the reverse of the angle table: odd ways go negative and even ways positive.
    /// </summary>
    [Theory]
    [InlineData(1, 0f, 0.1f, -0.1f)]
    [InlineData(2, 0f, 0.1f, 0.1f)]
    [InlineData(3, 0f, 0.1f, -0.2f)]
    public void Shifted_position_table(int way, float basePos, float step, float expected)
        => Near(expected, EmittingUtil.GetShiftedPos(way, basePos, step));

    /// <summary>
    /// Zero points along +y and the angle grows towards -x.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f, 90f)]
    [InlineData(0f, -1f, 180f)]
    [InlineData(0f, 1f, 0f)]
    public void Z_angle_between_two_points(float x, float y, float expected)
        => Near(expected, EmittingUtil.GetZangleFromTwoPosition(Vector3.Zero, new Vector3(x, y, 0f)));

    [Fact]
    public void Homing_wins_over_lock_on()
    {
        var owner = world.Entity(new Vector3(0f, 0f, 3f), player: false);
        // Adding the player's unit makes its node the aim and homing target of enemy bullets.
        var player = world.Entity(new Vector3(0f, 0f, -3f), player: true);
        owner.emittingSysList?.Clear();
        var p = world.Param(p =>
        {
            p.m_bulletNum = 1;
            p.m_useTurn = true;
            p.m_turnParam.m_speedPattern = EmitterParams.TurnSpeedPattern.Homing;
            p.m_aimTarget = true;
            p.m_aimingParam.m_lockTarget = true;
        });
        var sys = world.Shooter(BattleTestWorld.Preset(false, (p, 1f)), new Vector3(0f, 0f, 3f));
        sys.SetOwners(owner.ownerUnit, owner, null);
        // Far more than the 6 units between owner and player, so distance cannot be the reason the
        // bullet is not locking.
        sys.buffer.lockingDis = 100f;
        sys.StartShotRoutine();
        world.Frames(1);

        var b = Assert.Single(world.Bullets());
        Assert.False(b.m_locking);
        Assert.Same(player.Transform, b.homingTarget);
    }
}

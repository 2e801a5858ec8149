/*
 * Checks how a single bullet flies once it has been fired: straight motion, speed clamps, pause
 * window, expiry, turning, weaving, homing, lock-on beams, retirement at the view's edge and
 * pausing. Most tests fill in an emitter parameter set, start a shooter, advance the shared test
 * world by one frame so that the bullet exists, and then step a known number of frames and compare
 * the bullet's state with a value worked out by hand. The frame that fires the bullet does not
 * move it, so frames counted after it equal moves made. Parameters, owners and the homing player
 * have to be set before the shot routine starts.
 */
using System.Numerics;
using BattleCore;
using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;

namespace Valkora.Tests.Battle.Mechanics;

public sealed class BulletFlightTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so bullets, entities and clock
    /// state never carry over from one case to the next.
    /// </summary>
    private readonly BattleTestWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Length of one clock step, 1/60 of a second: a bullet at speed 3 covers 0.05 in it. The
    /// closed form below must use the same step as the world does, or the distances drift apart.
    /// </summary>
    private const float Dt = BattleTestWorld.Step;

    /// <summary>
    /// Fires one bullet and returns it while it is still at its emit point with no moves made. The
    /// default angle of 180 sends it towards negative z.
    /// </summary>
    private BattleBullet Fire(Action<EmitterParams.Param> set, Vector3 at, float angle = 180f)
    {
        var p = world.Param(p =>
        {
            p.m_bulletNum = 1;
            // Set before the caller's delegate runs, so a test may still override the angle there,
            // as the weaving test does.
            p.m_angle = angle;
            set(p);
        });
        var sys = world.Shooter(BattleTestWorld.Preset(false, (p, 100f)), at);
        sys.StartShotRoutine();
        world.Frames(1);
        // Fails at once if the parameters produced no bullet or more than one, so later checks
        // can't be about the wrong bullet.
        return Assert.Single(world.Bullets());
    }

    /// <summary>
    /// The rows cover constant, rising and falling speed in different directions, and stay short
    /// enough for the bullet to remain inside the active range; beyond it the bullet would be
    /// retired and its position replaced.
    /// </summary>
    public static TheoryData<float, float, float, int> Straight => new()
    {
        // speed, acceleration, angle, frames moved
        { 2f, 0f, 180f, 30 },
        { 3f, 1.5f, 90f, 45 },
        { 1f, -0.5f, 0f, 60 },
        { 4f, 2f, 225f, 20 },
    };

    [Theory]
    [MemberData(nameof(Straight))]
    public void Position_after_n_frames_matches_the_closed_form(float speed, float accel, float angle, int n)
    {
        var b = Fire(p =>
        {
            p.m_bulletSpeed = speed;
            p.m_accelerationSpeed = accel;
        }, new Vector3(0.5f, 0f, 1f), angle);
        world.Frames(n);

        // Speed is raised before each move: distance = n v dt + a dt^2 n (n + 1) / 2.
        float dist = n * speed * Dt + accel * Dt * Dt * n * (n + 1) / 2f;
        // Angle 0 points along positive z and 90 along negative x. For the row 3, 1.5, 90, 45 the
        // distance is 2.25 + 0.43125 = 2.68125, so the bullet ends near x = -2.181 with z still 1.
        float a = angle * EulerMath.Deg2Rad;
        var expected = new Vector3(0.5f - MathF.Sin(a) * dist, 0f, 1f + MathF.Cos(a) * dist);
        Assert.True(Vector3.Distance(expected, b.Transform.Position) < 1e-3f, $"{b.Transform.Position} vs {expected}");
        Assert.Equal(MathF.Abs(dist), b.selfDistance, 3);
        Assert.Equal(speed + accel * n * Dt, b.speed, 3);
    }

    /// <summary>
    /// The maximum of 1 lies below the minimum of 2 on purpose. Speed rises above 3, is cut to 1
    /// and then lifted to 2, so the minimum has to be applied last. Replacing the two steps with
    /// Math.Clamp would throw for such limits.
    /// </summary>
    [Fact]
    public void Crossed_clamps_end_at_the_minimum_and_clamps_hold_the_speed()
    {
        var b = Fire(p =>
        {
            p.m_bulletSpeed = 3f;
            p.m_accelerationSpeed = 6f;
            p.m_useMaxSpeed = true;
            p.m_maxSpeed = 1f;
            p.m_useMinSpeed = true;
            p.m_minSpeed = 2f;
        }, Vector3.Zero);
        world.Frames(3);
        Assert.Equal(2f, b.speed);
    }

    [Fact]
    public void Pause_window_stands_still_between_pause_and_resume_while_age_runs()
    {
        var b = Fire(p =>
        {
            p.m_bulletSpeed = 1f;
            p.m_usePauseAndResume = true;
            p.m_pauseTime = 0.5f;
            p.m_resumeTime = 1f;
        }, new Vector3(0f, 0f, 5f));
        // 40 frames bring the age to about 0.67, inside the window from 0.5 to 1. The next 20 end
        // right at the resume time, so the bullet must not have moved yet.
        world.Frames(40);
        var stood = b.Transform.Position;
        float dist = b.selfDistance;
        world.Frames(20);
        Assert.Equal(stood, b.Transform.Position);
        Assert.Equal(dist, b.selfDistance);
        world.Frames(10);
        Assert.True(b.selfDistance > dist);
        // 70 frames after firing make an age of about 1.167. Had age stopped during the pause, it
        // would be near 0.67 and the bullet would never reach its resume time.
        Assert.InRange(b.age, 1.16f, 1.18f);
    }

    [Fact]
    public void Equal_pause_and_resume_times_mean_no_pause()
    {
        var b = Fire(p =>
        {
            p.m_bulletSpeed = 1f;
            p.m_usePauseAndResume = true;
            p.m_pauseTime = 0.1f;
            p.m_resumeTime = 0.1f;
        }, Vector3.Zero);
        world.Frames(30);
        // An empty window costs no distance: 30 frames at speed 1 give the full 0.5.
        Assert.Equal(0.5f, b.selfDistance, 3);
    }

    /// <summary>
    /// A life of 2 seconds is 120 frames. The cases sit at 118 and 121 to leave room for rounding
    /// in the summed age. A life of 0 means no expiry even with auto release on, hence a bullet
    /// still alive after 400 frames.
    /// </summary>
    [Theory]
    [InlineData(2f, 118, true)]
    [InlineData(2f, 121, false)]
    [InlineData(0f, 400, true)]
    public void Expiry_removes_the_bullet_in_the_first_frame_its_age_reaches_the_life_time(float life, int frames, bool alive)
    {
        var b = Fire(p =>
        {
            p.m_bulletSpeed = 0.1f;
            p.m_useAutoRelease = true;
            p.m_autoReleaseTime = life;
        }, Vector3.Zero);
        world.Frames(frames);
        Assert.Equal(alive, b.shooting);
        Assert.Equal(!alive, b.isReleased);
        Assert.Equal(alive ? 1 : 0, world.Updater.activeBulletCount);
    }

    [Theory]
    [InlineData(EmittingUtil.AXIS.X_AND_Z)]
    [InlineData(EmittingUtil.AXIS.X_AND_Y)]
    public void Turning_bullet_changes_its_heading_by_the_turn_rate(EmittingUtil.AXIS axis)
    {
        var p = world.Param(p =>
        {
            p.m_bulletNum = 1;
            p.m_bulletSpeed = 0.01f;
            p.m_useTurn = true;
            p.m_turnParam.m_accelerationSpeed = 90f;
        });
        var preset = BattleTestWorld.Preset(false, (p, 100f));
        preset.m_axisMove = axis;
        world.Shooter(preset, Vector3.Zero).StartShotRoutine();
        world.Frames(1);
        var b = Assert.Single(world.Bullets());
        var before = b.Transform.EulerAngles;
        world.Frames(30);
        var after = b.Transform.EulerAngles;
        // 90 degrees a second over 30 frames is 45 degrees. The heading runs against the Y angle
        // in the X-Z plane but along the Z angle in the X-Y plane, which is why the signs differ.
        // Wrapping keeps the expected value in the same 0 to 360 range as the Euler angles.
        if (axis == EmittingUtil.AXIS.X_AND_Z) Assert.Equal(EulerMath.Wrap360(before.Y - 45f), after.Y, 1);
        else Assert.Equal(EulerMath.Wrap360(before.Z + 45f), after.Z, 1);
    }

    [Fact]
    public void Weaving_swings_the_heading_around_the_base_by_half_the_range()
    {
        var b = Fire(p =>
        {
            p.m_bulletSpeed = 0.01f;
            p.m_angle = 0f;
            p.m_useTurn = true;
            p.m_turnParam.m_speedPattern = EmitterParams.TurnSpeedPattern.Sin;
            p.m_turnParam.m_sinWaveSpeed = 5f;
            p.m_turnParam.m_sinWaveRange = 20f;
        }, Vector3.Zero);
        float min = float.MaxValue, max = float.MinValue;
        for (int i = 0; i < 130; i++)
        {
            world.Frames(1);
            float y = b.Transform.EulerAngles.Y;
            // Euler angles come back as 0 to 360, so a swing to -10 reads as 350. Without this
            // shift the minimum and maximum would be near 0 and 360 instead of -10 and 10.
            float heading = y > 180f ? y - 360f : y;
            min = MathF.Min(min, heading);
            max = MathF.Max(max, heading);
        }
        Assert.Equal(-10f, min, 0);
        Assert.Equal(10f, max, 0);
    }

    [Fact]
    public void Homing_with_an_escape_radius_homes_until_close_then_flies_straight_once_beyond_the_escape_radius()
    {
        var player = new GameObject("player");
        player.Transform.Position = new Vector3(0f, 0f, -5f);
        // The homing target is taken from here when the bullet is fired, so this has to precede
        // the shot routine.
        world.Emitting.player = player.Transform;
        var p = world.Param(p =>
        {
            p.m_bulletNum = 1;
            p.m_bulletSpeed = 3f;
            p.m_useTurn = true;
            p.m_turnParam.m_speedPattern = EmitterParams.TurnSpeedPattern.Homing;
            p.m_turnParam.m_homingAngleSpeed = 1f;
            p.m_turnParam.m_homingRestrictType = EmitterParams.HomingRestrictType.Range;
            p.m_turnParam.m_homingRadius = 2f;
            p.m_turnParam.m_homingEscapedRadius = 4f;
        });
        world.Shooter(BattleTestWorld.Preset(false, (p, 100f)), Vector3.Zero).StartShotRoutine();
        world.Frames(1);
        var b = Assert.Single(world.Bullets());
        Assert.Same(player.Transform, b.homingTarget);
        Assert.Equal(2f, b.m_homingRadius);

        // 0.05 per frame towards the player 5 away: closer than 2 after 3 travelled.
        world.Frames(55);
        // After 55 moves the bullet has gone 2.75 and is 2.25 from the player, still outside the
        // radius of 2. Ten more moves bring it to 1.75, which starts the escape phase without
        // ending the homing.
        Assert.False(b.homingEscaping);
        world.Frames(10);
        Assert.True(b.homingEscaping);
        Assert.False(b.homingFinished);
        // Beyond the player, farther than 4 after 9 travelled.
        world.Frames(105);
        // 170 moves are 8.5 units, 3.5 past the player and within the escape radius of 4. At 185
        // moves it is 4.25 past, and from then on the heading must stay fixed.
        Assert.False(b.homingFinished);
        world.Frames(15);
        Assert.True(b.homingFinished);
        var heading = b.Transform.Rotation;
        world.Frames(10);
        Assert.Equal(heading, b.Transform.Rotation);
    }

    /// <summary>The fighter at z -5 fires one lock-on beam at 10 a second at an enemy at the origin.</summary>
    private BattleEntity FireLockOnBeamAtAnEnemyFiveAway()
    {
        // The owner is on the player's side and the target is not, which lets the beam lock on to
        // the enemy rather than to its own shooter.
        var owner = world.Entity(new Vector3(0f, 0f, -5f), player: true, name: "fighter");
        var target = world.Entity(new Vector3(0f, 0f, 0f), player: false, name: "enemy");
        var p = world.Param(p =>
        {
            p.m_bulletNum = 1;
            p.m_bulletSpeed = 10f;
            p.m_bulletPrefab = ResourceManager.LoadPrefab("Prefabs/Bullets/player_beam");
            p.m_aimTarget = true;
            p.m_aimingParam.m_lockTarget = true;
        });
        var sys = world.Shooter(BattleTestWorld.Preset(false, (p, 100f)), new Vector3(0f, 0f, -5f));
        sys.SetOwners(owner.ownerUnit, owner, null);
        sys.buffer.lockingDis = 20f;
        sys.StartShotRoutine();
        return target;
    }

    [Fact]
    public void Lock_on_beam_reaches_a_target_five_away_in_half_a_second_and_stays_on_it()
    {
        var target = FireLockOnBeamAtAnEnemyFiveAway();
        world.Frames(1);
        var b = Assert.Single(world.Bullets());
        Assert.True(b.m_locking);
        Assert.Same(target, b.m_lockBattleEntity);

        world.Frames(15);
        // 15 moves at 10 a second cover 2.5 of the 5 units. The next 20 exceed the 30 needed in
        // all, so the tip must stop on the target instead of overshooting.
        Assert.Equal(-2.5f, b.Transform.Position.Z, 2);
        world.Frames(20);
        Assert.Equal(0f, b.Transform.Position.Z, 3);
        // Once it has arrived, the tip follows the target within a single frame, even over a jump
        // far longer than the 0.17 it could fly in that time.
        target.Transform.Position = new Vector3(1f, 0f, 0f);
        world.Frames(1);
        Assert.True(Vector3.Distance(new Vector3(1f, 0f, 0f), b.Transform.Position) < 1e-4f);
        // A target without hit points ends the locked shot on the next frame.
        target.hp = 0;
        world.Frames(1);
        Assert.False(b.shooting);
    }

    [Fact]
    public void A_beam_bullet_is_drawn_by_its_object_from_the_emit_point_to_its_tip()
    {
        var target = FireLockOnBeamAtAnEnemyFiveAway();
        // One frame to fire and 15 to fly, which puts the tip at z = -2.5.
        world.Frames(16);
        var b = Assert.Single(world.Bullets());
        Assert.False(b.drawn);
        var beam = b.carrier!;
        var piece = beam.Transform.Find("beam")!;
        Assert.NotNull(piece.GameObject.GetComponent<SpriteRenderer>());

        void AssertLaid(Vector3 from, Vector3 tip)
        {
            Assert.True(Vector3.Distance(tip, b.Transform.Position) < 1e-3f, $"tip {b.Transform.Position}");
            Assert.True(Vector3.Distance(from, beam.Transform.Position) < 1e-3f, $"from {beam.Transform.Position}");
            Assert.Equal(Vector3.Distance(from, tip), beam.Transform.LocalScale.Z, 3);
            // The template's beam piece runs one unit along z from the object's origin: its middle is halfway.
            Assert.True(Vector3.Distance((from + tip) * 0.5f, piece.Position) < 1e-3f, $"middle {piece.Position}");
            // And its picture, whatever the sprite's own size, is drawn exactly that long: from the emit point to the tip.
            var sprite = piece.GameObject.GetComponent<SpriteRenderer>()!;
            // A zero size on the renderer means that the sprite's own world size applies.
            Vector2 size = sprite.Size == Vector2.Zero ? sprite.Sprite!.WorldSize : sprite.Size;
            Matrix4x4 m = piece.LocalToWorldMatrix;
            // The second matrix row is the piece's local Y axis in world space, so its length is
            // the scale applied to the picture's height. Size times scale must equal the beam's
            // length.
            Assert.Equal(Vector3.Distance(from, tip), size.Y * new Vector3(m.M21, m.M22, m.M23).Length(), 3);
        }

        AssertLaid(new Vector3(0f, 0f, -5f), new Vector3(0f, 0f, -2.5f));
        world.Frames(20);
        target.Transform.Position = new Vector3(1f, 0f, 0f);
        world.Frames(1);
        // The beam now runs at a slant, about 5.1 long, so the object has to turn as well as
        // stretch while its start stays at the emit point.
        AssertLaid(new Vector3(0f, 0f, -5f), new Vector3(1f, 0f, 0f));
    }

    [Fact]
    public void Lock_on_shot_without_a_target_removes_itself()
    {
        var owner = world.Entity(new Vector3(0f, 0f, -5f), player: true);
        var p = world.Param(p =>
        {
            p.m_bulletNum = 1;
            p.m_aimTarget = true;
            p.m_aimingParam.m_lockTarget = true;
        });
        var sys = world.Shooter(BattleTestWorld.Preset(false, (p, 100f)), Vector3.Zero);
        sys.SetOwners(owner.ownerUnit, owner, null);
        sys.StartShotRoutine();
        world.Frames(1);
        // The shooter is the only entity, so there is nothing to lock on to, and no bullet may be
        // left after the very frame that fires it.
        Assert.Equal(0, world.Updater.activeBulletCount);
    }

    /// <summary>
    /// The active range reaches 0.1 beyond the viewport on each side, from -0.1 to 1.1. The cases
    /// lie just inside or just outside that margin.
    /// </summary>
    [Theory]
    [InlineData(1.05f, 0.5f, true)]
    [InlineData(1.1001f, 0.5f, false)]
    [InlineData(-0.11f, 0.5f, false)]
    [InlineData(0.5f, -0.09f, true)]
    [InlineData(0.5f, 1.1001f, false)]
    public void Bullets_outside_the_active_range_retire_without_moving(float vx, float vy, bool kept)
    {
        var world3 = world.Camera.ViewportToWorldPoint(new Vector3(vx, vy, 10f));
        var b = world.Pool.Get(world.BulletTemplate, world3)!;
        world.Updater.AddBullet(b);
        b.Shot(null, 1f, 0f, 0f, 0f, 0f, false, null, 0f, false, 0f, 0f, false, false, 0f, 0f, false, 0f,
            EmittingUtil.AXIS.X_AND_Z, false, false, 0f, false, 0f, false, null);
        world.Updater.UpdateBullets(Dt);

        Assert.Equal(kept, !b.isReleased);
        Assert.Equal(kept ? 1 : 0, world.Updater.activeBulletCount);
        // The range is checked before the move: a kept bullet has travelled after one update,
        // while a retired one is already parked at x = 999, where released bullets are put.
        if (kept) Assert.True(b.selfDistance > 0f);
        else Assert.Equal(new Vector3(999f, 0f, 0f), b.Transform.Position);
    }

    [Fact]
    public void Paused_clock_and_updater_hold_every_bullet()
    {
        var b = Fire(p => p.m_bulletSpeed = 2f, Vector3.Zero);
        world.Timer.Pause();
        var at = b.Transform.Position;
        float total = world.Timer.totalFrameCount;
        world.Frames(10);
        Assert.Equal(at, b.Transform.Position);
        Assert.Equal(total, world.Timer.totalFrameCount);
        Assert.Equal(0f, world.Timer.deltaTime);
        world.Timer.Resume();
        // The clock runs again here, so only the updater's own pause can be holding the bullet.
        // The two pauses work independently, and lifting both lets it move on the next frame.
        world.Updater.SetPause(true);
        world.Frames(10);
        Assert.Equal(at, b.Transform.Position);
        world.Updater.SetPause(false);
        world.Frames(1);
        Assert.NotEqual(at, b.Transform.Position);
    }
}

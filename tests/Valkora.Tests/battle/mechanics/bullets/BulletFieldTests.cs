using System.Numerics;
using BattleCore;
using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Valkora.Engine;

namespace Valkora.Tests.Battle.Mechanics;

public sealed class BulletFieldTests : IDisposable
{
    private readonly BattleTestWorld world = new();

    public void Dispose() => world.Dispose();

    private BattleBullet Still(Vector3 at)
    {
        var b = world.Pool.Get(world.BulletTemplate, at)!;
        world.Updater.AddBullet(b);
        b.Shot(null, 0f, 0f, 0f, 0f, 0f, false, null, 0f, false, 0f, 0f, false, false, 0f, 0f, false, 0f,
            EmittingUtil.AXIS.X_AND_Z, false, false, 0f, false, 0f, false, null);
        return b;
    }

    [Fact]
    public void Ten_thousand_bullets_of_one_atlas_draw_in_at_most_three_calls()
    {
        var rng = new Random(5);
        for (int i = 0; i < 10_000; i++)
            Still(new Vector3((float)rng.NextDouble() * 10f - 5f, 0f, (float)rng.NextDouble() * 18f - 9f));
        world.Frames(2);

        var graphics = world.Host.Backend.HeadlessGraphics;
        Assert.Equal(10_000, world.Updater.activeBulletCount);
        Assert.Equal(10_000, graphics.BatchedQuadsLastFrame);
        Assert.InRange(graphics.DrawCallsLastFrame, 1, 3);
    }

    [Fact]
    public void Damage_over_time_bullet_enters_once_stays_while_inside_and_its_record_ends_when_it_leaves()
    {
        var gun = world.Entity(new Vector3(0f, 0f, 5f), player: false, name: "gun");
        var player = world.Entity(new Vector3(0f, 0f, 4f), player: true, hp: 1000, name: "fighter");
        var sys = world.Shooter(BattleTestWorld.Preset(false, (world.Param(p =>
        {
            p.m_bulletNum = 1;
            p.m_bulletSpeed = 1.5f;
        }), 10f)), new Vector3(0f, 0f, 5f));
        sys.SetOwners(gun.ownerUnit, gun, null);
        sys.buffer.dot = true;
        sys.buffer.dotCooldown = 0.1f;
        sys.StartShotRoutine();

        // Within 0.38 of the fighter's centre after about 0.4 s; through it after about 1.2 s.
        Assert.True(world.Host.RunUntil(() => player.hitCount > 0, 60));
        var bullet = Assert.Single(world.Bullets());
        world.Frames(10);
        Assert.Equal(1, player.hitCount);
        Assert.Equal(1, player.dotCount);
        Assert.Equal(1, world.Updater.hitContactCount);
        Assert.True(bullet.shooting);

        Assert.True(world.Host.RunUntil(() => player.dotCount == 0, 120));
        Assert.True(bullet.shooting);
        Assert.True(bullet.Transform.Position.Z < 4f - 0.38f + 0.05f);
        Assert.Equal(0, world.Updater.hitContactCount);
    }

    [Fact]
    public void A_consumed_bullet_leaves_its_contact_in_the_next_step_and_hits_no_one_else_in_the_same_step()
    {
        var gun = world.Entity(new Vector3(0f, 0f, 5f), player: false, name: "gun");
        // Two fighters on the same spot: the bullet is consumed by the first enter, so the second never hears it.
        var a = world.Entity(new Vector3(0f, 0f, 3f), player: true, hp: 1000, name: "a");
        var b = world.Entity(new Vector3(0f, 0f, 3f), player: true, hp: 1000, name: "b");
        var sys = world.Shooter(BattleTestWorld.Preset(false, (world.Param(p =>
        {
            p.m_bulletNum = 1;
            p.m_bulletSpeed = 6f;
        }), 10f)), new Vector3(0f, 0f, 5f));
        sys.SetOwners(gun.ownerUnit, gun, null);
        sys.StartShotRoutine();
        Assert.True(world.Host.RunUntil(() => a.hitCount + b.hitCount > 0, 60));
        Assert.Equal(1, a.hitCount + b.hitCount);
        Assert.Equal(0, world.Updater.activeBulletCount);
        world.Frames(5);
        Assert.Equal(1, a.hitCount + b.hitCount);
        Assert.Equal(0, world.Updater.hitContactCount);
    }

    private BattleBullet Flying(Vector3 at, float speed, float angle, float turn = 0f)
    {
        var b = world.Pool.Get(world.BulletTemplate, at)!;
        world.Updater.AddBullet(b);
        b.Shot(null, speed, angle, 0f, 0f, turn, false, null, 0f, false, 0f, 0f, false, false, 0f, 0f, false, 0f,
            EmittingUtil.AXIS.X_AND_Z, false, false, 0f, false, 0f, false, null);
        return b;
    }

    [Theory]
    [InlineData(90f)]
    [InlineData(-90f)]
    [InlineData(45f)]
    public void Circling_bullets_stay_on_their_circles_for_half_an_hour_of_clock_steps(float turn)
    {
        // The battle-frame benchmark's population: bullets circling at 1 unit a second, stepped by the battle clock
        // alone. A turn that grows the rotation a little each frame moves the circles along z, about 4 units in this
        // time, until they leave the view; what rounding leaves is about a thousandth.
        var rng = new Random(42);
        var bullets = new List<BattleBullet>();
        for (int i = 0; i < 12; i++)
        {
            var at = new Vector3((float)rng.NextDouble() * 8f - 4f, 0f, (float)rng.NextDouble() * 16f - 8f);
            bullets.Add(Flying(at, 1f, (float)rng.NextDouble() * 360f, turn));
        }
        world.Frames(1);
        int period = (int)MathF.Round(360f / MathF.Abs(turn) * 60f);
        const int Steps = 108_000;
        Vector3[] before = Centres(bullets, period);
        for (int step = 0; step < Steps - (2 * period); step++) world.Timer.Step();
        Vector3[] after = Centres(bullets, period);

        Assert.Equal(12, world.Updater.activeBulletCount);
        for (int i = 0; i < bullets.Count; i++)
        {
            Assert.True(Vector3.Distance(before[i], after[i]) < 0.01f, $"{i}: centre {before[i]} -> {after[i]}");
        }
        // The rotations the walk turns stay unit ones (left alone they grow by about 2 parts in 1000 in this time).
        var store = world.Pool.store;
        for (int s = 0; s < store.count; s++) Assert.InRange(store.rotation[s].Length(), 1f - 1e-5f, 1f + 1e-5f);
    }

    [Fact]
    public void The_unit_length_pass_brings_every_turning_bullet_back_within_one_sweep_a_stretch_of_slots_a_frame()
    {
        // Bullets fired together share their age, so a pass keyed on age would take them all in one frame. Each
        // rotation is stretched by a thousandth before the first frame (far beyond what turning does), then some
        // bullets are freed during the sweep, which moves the top ones down into slots the sweep has passed.
        const int N = 300;
        const int Sweep = BulletUpdater.UnitSweepFrames;
        int stride = (N + Sweep - 1) / Sweep;
        var rng = new Random(8);
        var bullets = new List<BattleBullet>();
        for (int i = 0; i < N; i++)
        {
            var at = new Vector3((float)rng.NextDouble() * 8f - 4f, 0f, (float)rng.NextDouble() * 16f - 8f);
            bullets.Add(Flying(at, 0.01f, (float)rng.NextDouble() * 360f, i % 3 == 0 ? -60f : 90f));
        }
        var store = world.Pool.store;
        for (int s = 0; s < store.count; s++) store.rotation[s] = Quaternion.Multiply(store.rotation[s], 1.001f);

        static bool Stretched(BattleBullet b) => b.Transform.Rotation.Length() > 1.0005f;
        int stretched = N;
        for (int frame = 1; frame <= Sweep; frame++)
        {
            if (frame is >= 5 and < 20)
            {
                for (int k = 0; k < 4; k++)
                {
                    var b = bullets[rng.Next(bullets.Count)];
                    bool was = Stretched(b);
                    BulletManager.RemoveBulletStatic(b);
                    bullets.Remove(b);
                    if (was) stretched--;
                }
            }
            world.Updater.UpdateBullets(BattleTestWorld.Step);
            int now = bullets.Count(Stretched);
            Assert.InRange(stretched - now, 0, stride);
            stretched = now;
        }
        Assert.Equal(N - 60, store.count);
        Assert.All(bullets, b => Assert.InRange(b.Transform.Rotation.Length(), 1f - 1e-5f, 1f + 1e-5f));
    }

    /// <summary>The centre of each bullet's circle: the mean of its positions over one whole turn of clock steps.</summary>
    private Vector3[] Centres(List<BattleBullet> bullets, int period)
    {
        var sum = new Vector3[bullets.Count];
        for (int step = 0; step < period; step++)
        {
            world.Timer.Step();
            for (int i = 0; i < bullets.Count; i++) sum[i] += bullets[i].Transform.Position / period;
        }

        return sum;
    }

    [Fact]
    public void A_row_fired_every_frame_holds_k_times_its_lifetime_in_frames()
    {
        // K bullets side by side before each frame, straight up the view at 7 units a second from z = 0: the active
        // range ends at z = 12, passed by the 103rd move, and the frame after retires it: a row lives 103 frames.
        const int k = 9;
        var first = new List<BattleBullet>();
        int born = 0, lifetime = 0;
        for (int frame = 0; frame < 260; frame++)
        {
            for (int i = 0; i < k; i++)
            {
                var b = Flying(new Vector3(i * 0.5f - 2f, 0f, 0f), 7f, 0f);
                if (frame == 0) first.Add(b);
            }
            world.Frames(1);
            if (lifetime == 0 && first.All(b => b.isReleased)) lifetime = frame - born;
        }
        Assert.Equal(103, lifetime);
        Assert.Equal(k * lifetime, world.Updater.activeBulletCount);
    }

    [Fact]
    public void A_bullet_just_inside_the_edge_moves_and_is_retired_the_frame_after_it_crosses()
    {
        // The active range's bottom edge is viewport y = -0.1, world z = -12; one frame moves 0.1.
        var b = Flying(new Vector3(0f, 0f, -11.85f), 6f, 180f);
        world.Updater.UpdateBullets(BattleTestWorld.Step);
        Assert.False(b.isReleased);
        Assert.Equal(-11.95f, b.Transform.Position.Z, 4);
        world.Updater.UpdateBullets(BattleTestWorld.Step);
        Assert.False(b.isReleased);
        Assert.Equal(-12.05f, b.Transform.Position.Z, 4);
        world.Updater.UpdateBullets(BattleTestWorld.Step);
        Assert.True(b.isReleased);
        Assert.Equal(0, world.Updater.activeBulletCount);
    }

    [Theory]
    [InlineData(EmittingUtil.AXIS.X_AND_Y)]
    [InlineData(EmittingUtil.AXIS.X_AND_Z)]
    public void A_tilted_turning_bullet_turns_only_its_heading_angle(EmittingUtil.AXIS axis)
    {
        var b = world.Pool.Get(world.BulletTemplate, Vector3.Zero)!;
        b.Transform.Rotation = EulerMath.FromEuler(20f, axis == EmittingUtil.AXIS.X_AND_Y ? 30f : 0f, axis == EmittingUtil.AXIS.X_AND_Z ? 30f : 0f);
        world.Updater.AddBullet(b);
        b.Shot(null, 0f, 10f, 0f, 0f, 90f, false, null, 0f, false, 0f, 0f, false, false, 0f, 0f, false, 0f,
            axis, false, false, 0f, false, 0f, false, null);
        for (int i = 0; i < 30; i++) world.Updater.UpdateBullets(BattleTestWorld.Step);

        var e = EulerMath.ToEuler(b.Transform.Rotation);
        Assert.Equal(20f, e.X, 2);
        if (axis == EmittingUtil.AXIS.X_AND_Y)
        {
            Assert.Equal(30f, e.Y, 2);
            Assert.Equal(10f + 45f, e.Z, 2);
        }
        else
        {
            Assert.Equal(360f - 10f - 45f, e.Y, 2);
            Assert.Equal(30f, e.Z, 2);
        }
    }
}

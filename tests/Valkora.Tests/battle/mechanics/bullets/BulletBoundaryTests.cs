/*
 * Drives pooled bullets through a BattleTestWorld and checks their heading, speed, age and release
 * at exact limits. Some tests shoot through a full shooter preset, while others use Loose, which
 * takes a bullet from the pool, adds it to the updater and only then shoots it without a shooter.
 * Time moves in fixed steps of Dt, so a test picks a life with AgeAfter and then runs the number
 * of frames just short of it and one more. The world is built per instance and disposed after the
 * case, so no bullet carries over.
 */
using System.Numerics;
using BattleCore;
using Valkora.Battle.Mechanics;
using Valkora.Core;
using Valkora.Engine;

namespace Valkora.Tests.Battle.Mechanics;

/// <summary>Heading at the shot, scroll compensation, and the exact frames in which bullets expire or retire.</summary>
public sealed class BulletBoundaryTests : IDisposable
{
    private readonly BattleTestWorld world = new();

    public void Dispose() => world.Dispose();

    private const float Dt = BattleTestWorld.Step;

    /// <summary>The age the clock reaches after n frames, summed the way a bullet sums it.</summary>
    private static float AgeAfter(int n)
    {
        // Repeated float adds round differently from n * Dt, so the sum is rebuilt step by step.
        // That lets tests compare ages for exact equality and place a life on one particular
        // frame.
        float age = 0f;
        for (int i = 0; i < n; i++) age += Dt;
        return age;
    }

    /// <summary>
    /// Returns a bullet already in flight. With the defaults it has no auto release, so only
    /// leaving the active range or an explicit removal ends it; tests of expiry must pass both
    /// autoRelease and life.
    /// </summary>
    private BattleBullet Loose(Vector3 at, float speed, float angle, float fixedSpeedOffset = 0f, bool autoRelease = false, float life = 0f)
    {
        var b = world.Pool.Get(world.BulletTemplate, at)!;
        world.Updater.AddBullet(b);
        b.Shot(null, speed, angle, fixedSpeedOffset, 0f, 0f, false, null, 0f, false, 0f, 0f, false, false, 0f, 0f, autoRelease, life,
            EmittingUtil.AXIS.X_AND_Z, false, false, 0f, false, 0f, false, null);
        return b;
    }

    /// <summary>
    /// Without inheritance the base is 0, so X_AND_Z gives 0 - 180 = -180, read back as 180, and
    /// X_AND_Y gives 180. With it, X_AND_Z gives 30 - 180 = -150, read back as 210, and X_AND_Y
    /// gives 30 + 180 = 210. The volley rows expect the same headings from the multi-way path.
    /// </summary>
    [Theory]
    [InlineData(EmittingUtil.AXIS.X_AND_Z, true, false, 210f)]
    [InlineData(EmittingUtil.AXIS.X_AND_Z, false, false, 180f)]
    [InlineData(EmittingUtil.AXIS.X_AND_Y, true, false, 210f)]
    [InlineData(EmittingUtil.AXIS.X_AND_Y, false, false, 180f)]
    [InlineData(EmittingUtil.AXIS.X_AND_Z, true, true, 210f)]
    [InlineData(EmittingUtil.AXIS.X_AND_Y, true, true, 210f)]
    [InlineData(EmittingUtil.AXIS.X_AND_Y, false, true, 180f)]
    public void Inherited_angle_adds_the_emit_points_turn_to_the_heading(EmittingUtil.AXIS axis, bool inherit, bool volley, float expected)
    {
        var p = world.Param(p =>
        {
            p.m_bulletNum = 1;
            p.m_angle = 180f;
            // A one-way volley: the same bullet fired through the volley's path.
            p.m_multiWay = volley;
            p.m_wayNum = 1;
        });
        var preset = BattleTestWorld.Preset(false, (p, 10f));
        preset.m_axisMove = axis;
        preset.m_inheritAngle = inherit;
        var sys = world.Shooter(preset, Vector3.Zero);
        // The emit point is turned about the axis that the chosen plane rotates on, y for X_AND_Z
        // and z for X_AND_Y. A turn about the other axis would not show up in the angle checked
        // below.
        sys.Transform.EulerAngles = axis == EmittingUtil.AXIS.X_AND_Z ? new Vector3(0f, 30f, 0f) : new Vector3(0f, 0f, 30f);
        sys.StartShotRoutine();
        world.Frames(1);

        // Base 30 when inherited: X_AND_Z turns y to base - angle, X_AND_Y turns z to base + angle.
        var e = Assert.Single(world.Bullets()).Transform.EulerAngles;
        Assert.Equal(expected, axis == EmittingUtil.AXIS.X_AND_Z ? e.Y : e.Z, 2);
    }

    /// <summary>
    /// The bullet flies along +z at speed 1, so the offset simply adds to it. For -0.5 the net
    /// speed is 0.5, and 30 frames (half a second) take z from -3 to -2.75 while x stays at 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(2f, 3f)]
    [InlineData(-0.5f, 0.5f)]
    public void Scroll_compensation_adds_the_offset_speed_along_the_plane(float offset, float zPerSecond)
    {
        var b = Loose(new Vector3(1f, 0f, -3f), 1f, 0f, offset);
        Assert.Equal(offset, b.fixedSpeedOffsetInPlane, 4);
        world.Frames(30);
        Assert.Equal(-3f + zPerSecond * 0.5f, b.Transform.Position.Z, 3);
        Assert.Equal(1f, b.Transform.Position.X, 4);
    }

    [Fact]
    public void Expiry_falls_in_the_frame_whose_age_reaches_the_life_exactly()
    {
        // The life is the very float the age holds after 30 adds, so this tells "reaches" from
        // "passes": a strict greater-than test would keep the bullet alive for one more frame.
        var b = Loose(Vector3.Zero, 0.1f, 0f, autoRelease: true, life: AgeAfter(30));
        world.Frames(29);
        Assert.Equal(AgeAfter(29), b.age);
        Assert.True(b.shooting);
        world.Frames(1);
        Assert.False(b.shooting);
        Assert.True(b.isReleased);
        Assert.Equal(0, world.Updater.activeBulletCount);
    }

    [Fact]
    public void Bullets_expiring_and_leaving_in_one_frame_are_given_back_in_the_order_the_walk_meets_them()
    {
        // Slots 0-7: 1, 4 and 6 reach their life in the first frame, 2 and 5 start outside the view, the rest fly on.
        int[] expire = [1, 4, 6], leave = [2, 5];
        var bullets = new List<BattleBullet>();
        for (int s = 0; s < 8; s++)
        {
            var at = leave.Contains(s) ? new Vector3(50f, 0f, 0f) : new Vector3(s * 0.5f - 2f, 0f, 0f);
            // Dt as life is reached by the first add. The bullets that leave get 600 frames of
            // life, so only their position can end them in this frame.
            bullets.Add(Loose(at, 0.1f, 0f, autoRelease: true, life: expire.Contains(s) ? Dt : AgeAfter(600)));
        }
        var store = world.Pool.store;
        // The model below relies on bullet s sitting in slot s, so that is confirmed before
        // anything moves.
        Assert.Equal(bullets, Enumerable.Range(0, 8).Select(s => store.HandleAt(s)));
        // Freeing each where the walk (from the top slot down) meets it: the last slot moves into the freed one.
        var slots = bullets.ToList();
        var given = new List<BattleBullet>();
        // Traced through, the walk frees 6, 5, 4, 2 and 1 in that order, and the slots end as 0,
        // 3, 7. Bullet 7 moves down at each of the first four removals; the last one puts 3 into
        // slot 1. Because the walk goes downward, a bullet moved into a freed slot has already
        // been visited.
        for (int s = 7; s >= 0; s--)
        {
            if (!expire.Contains(s) && !leave.Contains(s)) continue;
            given.Add(slots[s]);
            slots[s] = slots[^1];
            slots.RemoveAt(slots.Count - 1);
        }

        world.Frames(1);

        Assert.Equal(slots, Enumerable.Range(0, store.count).Select(s => store.HandleAt(s)));
        Assert.All(given, b => Assert.True(b.isReleased && !b.shooting));
        Assert.All(slots, b => Assert.True(b.shooting));
        // The pool hands the last given back out first.
        var taken = given.Select(_ => world.Pool.Get(world.BulletTemplate, Vector3.Zero)).ToList();
        Assert.Equal(given.AsEnumerable().Reverse(), taken);
    }

    [Fact]
    public void Lock_on_beam_ages_twice_a_frame_so_it_expires_at_half_its_life()
    {
        var owner = world.Entity(new Vector3(0f, 0f, -5f), player: true, name: "fighter");
        world.Entity(new Vector3(0f, 0f, 0f), player: false, name: "enemy");
        var p = world.Param(p =>
        {
            p.m_bulletNum = 1;
            p.m_bulletSpeed = 10f;
            p.m_bulletPrefab = ResourceManager.LoadPrefab("Prefabs/Bullets/player_beam");
            p.m_aimTarget = true;
            p.m_aimingParam.m_lockTarget = true;
            p.m_useAutoRelease = true;
            // The expiry test sees the age after one add in frame 15: 29 adds.
            p.m_autoReleaseTime = AgeAfter(29);
        });
        var sys = world.Shooter(BattleTestWorld.Preset(false, (p, 100f)), new Vector3(0f, 0f, -5f));
        sys.SetOwners(owner.ownerUnit, owner, null);
        sys.buffer.lockingDis = 20f;
        sys.StartShotRoutine();
        world.Frames(1);
        var b = Assert.Single(world.Bullets());
        Assert.True(b.m_locking);

        world.Frames(14);
        Assert.True(b.shooting);
        Assert.Equal(AgeAfter(28), b.age);
        world.Frames(1);
        Assert.False(b.shooting);
        Assert.Equal(0, world.Updater.activeBulletCount);
    }

    /// <summary>
    /// The view's centre is 0.5 on both axes. The first row spans x from 0.5 to 1.5, so the bullet
    /// stands on the low edge and is kept; the second spans -0.5 to 0.5, so it stands on the high
    /// edge and is retired. The last two rows do the same for y.
    /// </summary>
    public static TheoryData<float, float, float, float, bool> Edges => new()
    {
        // active range (x, y, width, height) with one edge through the view's centre, where a bullet stands
        { 0.5f, -0.5f, 1f, 2f, true },
        { -0.5f, -0.5f, 1f, 2f, false },
        { -0.5f, 0.5f, 2f, 1f, true },
        { -0.5f, -0.5f, 2f, 1f, false },
    };

    [Theory]
    [MemberData(nameof(Edges))]
    public void Active_range_keeps_its_low_edges_and_retires_on_its_high_edges(float x, float y, float w, float h, bool kept)
    {
        var centre = world.Camera.ViewportToWorldPoint(new Vector3(0.5f, 0.5f, 10f));
        centre.Y = 0f;
        world.Updater.m_bulletActiveRange = new RectF(x, y, w, h);
        var b = Loose(centre, 1f, 0f);
        // One direct updater pass, so the result comes from a single range check on a bullet that
        // has barely left the edge.
        world.Updater.UpdateBullets(Dt);

        Assert.Equal(kept, !b.isReleased);
        Assert.Equal(kept ? 1 : 0, world.Updater.activeBulletCount);
    }
}

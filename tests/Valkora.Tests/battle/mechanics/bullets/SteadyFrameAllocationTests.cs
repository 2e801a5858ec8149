/*
 * Checks that battle frames allocate no managed memory once their pools, lists and contact buffers
 * have grown to working size. Both tests warm the world up first, then read
 * GC.GetAllocatedBytesForCurrentThread before and after a second stretch and expect a difference
 * of zero. That counter sees only the calling thread, so work moved to another thread would escape
 * the check. Assertions and test objects are kept out of the measured stretch, because they may
 * allocate themselves.
 */
using System.Numerics;
using BattleCore;
using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;

namespace Valkora.Tests.Battle.Mechanics;

/// <summary>A bullet target that only counts what it hears.</summary>
public sealed class CountingTarget : Behaviour, IBulletTarget
{
    public int Enters, Exits;

    public void OnBulletTriggerEnter(BattleBullet bullet) => Enters++;

    public void OnBulletTriggerExit(BattleBullet bullet, int shot) => Exits++;
}

public sealed class SteadyFrameAllocationTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the tests start with separate
    /// worlds and must do their own warm-up.
    /// </summary>
    private readonly BattleTestWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Five ways every 0.05 with release after 1.5 come to at most about 5 × 30 = 150 live bullets
    /// per shooter, so the count levels off during warm-up instead of growing through the measured
    /// frames.
    /// </summary>
    private const string Fan = """
        {"m_loop": true, "m_axisMove": 1, "m_emitterQueues": [{"m_afterDelay": 0.2, "m_emitParam": {
          "m_bulletPrefab": "Prefabs/Bullets/enemy_round_red", "m_bulletNum": -1, "m_bulletSpeed": 5, "m_betweenDelay": 0.05,
          "m_useAutoRelease": true, "m_autoReleaseTime": 1.5,
          "m_useTurn": true, "m_turnParam": {"m_accelerationSpeed": 30, "m_speedPattern": 2, "m_sinWaveSpeed": 5, "m_sinWaveRange": 20},
          "m_multiWay": true, "m_wayNum": 5, "m_distParam": {"m_betweenAngle": 20, "m_betweenPos": 0}}}]}
        """;

    [Fact]
    public void Steady_battle_frames_with_bullets_emitters_and_hits_allocate_nothing()
    {
        // The huge hit points keep both entities alive through 600 frames of hits.
        var enemy = world.Entity(new Vector3(0f, 0f, 5f), player: false, hp: int.MaxValue, name: "enemy");
        var player = world.Entity(new Vector3(0f, 0f, 2f), player: true, hp: int.MaxValue, name: "player");
        var fighter = new UnitData.FighterDef { atkPow = 1f, asPow = 1f };
        // The lambda hands out one captured object. Building a new one inside it would count as an
        // allocation whenever a measured frame asked for it.
        BattlePlayerInfo.FighterSource = () => fighter;
        foreach (var (owner, at) in new[] { (enemy, new Vector3(0f, 0f, 5f)), (player, new Vector3(0f, 0f, -5f)) })
        {
            var sys = world.Shooter(EmittingPresetReader.Read("DanmakuData/steady", Fan), at);
            sys.SetOwners(owner.ownerUnit, owner, null);
            sys.StartShotRoutine();
        }
        // Grow every pool, list and contact buffer to its working size.
        world.Frames(300);
        // Without live bullets and real hits a result of zero bytes would prove nothing.
        Assert.True(world.Updater.activeBulletCount > 100);
        Assert.True(player.hitCount > 0);

        long before = GC.GetAllocatedBytesForCurrentThread();
        world.Frames(300);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void More_bullets_than_ever_before_inside_four_or_more_targets_at_once_allocate_nothing()
    {
        // Three targets overlap at x = -3, five at x = 3 (enemy bullets, radius 0.08, hit the player's side).
        var targets = new List<CountingTarget>();
        foreach (var (x, n) in new[] { (-3f, 3), (3f, 5) })
            for (int k = 0; k < n; k++)
            {
                var go = new GameObject("target") { Layer = GameConst.STAGE_UNIT_LAYER_P };
                go.Transform.Position = new Vector3(x + 0.1f * k, 0f, 0f);
                var c = go.AddComponent<SphereCollider>();
                c.Radius = 0.6f;
                c.IsTrigger = true;
                go.AddComponent<Rigidbody>().IsKinematic = true;
                targets.Add(go.AddComponent<CountingTarget>());
            }
        var bullets = new List<BattleBullet>();
        for (int k = 0; k < 60; k++)
        {
            // The bullets span x = -3.2 to -2.61 and the three centres -3.0 to -2.8, so the widest
            // gap is 0.4, within the target radius of 0.6.
            var b = world.Pool.Get(world.BulletTemplate, new Vector3(-3.2f + 0.01f * k, 0f, 0f))!;
            b.m_IsPersistent = true;
            world.Updater.AddBullet(b);
            b.Shot(null, 0f, 0f, 0f, 0f, 0f, false, null, 0f, false, 0f, 0f, false, false, 0f, 0f, false, 0f,
                EmittingUtil.AXIS.X_AND_Z, false, false, 0f, false, 0f, false, null);
            bullets.Add(b);
        }
        // All 60 in and out of the three, so the hit test's lists grow to 180 contacts at once.
        for (int round = 0; round < 3; round++)
        {
            world.Frames(2);
            // A shift of 4 along z is far beyond the reach of 0.6 + 0.08, so it ends all contacts,
            // and the shift back starts them again.
            foreach (var b in bullets) b.Transform.Position += new Vector3(0f, 0f, 4f);
            world.Frames(2);
            foreach (var b in bullets) b.Transform.Position -= new Vector3(0f, 0f, 4f);
        }
        world.Frames(2);
        foreach (var b in bullets) b.Transform.Position += new Vector3(0f, 0f, 4f);
        world.Frames(2);
        Assert.Equal(0, world.Updater.hitContactCount);

        // Then half of them into the five: fewer contacts than before, but for the first time in four or more.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Setting the whole position also undoes the z shift. The 30 bullets reach x = 3.49 at
        // most, 0.49 from the farthest centre, so they touch all five targets: 150 contacts
        // against the 180 of the warm-up.
        for (int k = 0; k < 30; k++) bullets[k].Transform.Position = new Vector3(3.2f + 0.01f * k, 0f, 0f);
        world.Frames(2);
        // Kept in a local and asserted after the second reading, so the assertion stays out of the
        // measured bytes.
        int inside = world.Updater.hitContactCount;
        foreach (var b in bullets) b.Transform.Position += new Vector3(0f, 0f, 4f);
        world.Frames(2);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(150, inside);
        Assert.Equal(0, allocated);
    }
}

/*
 * Drives bullets through hits, linked chains, line-up movement and clearing in a headless battle,
 * and checks hit counts, hit points and drawn points. Hits come either from direct OnBulletEnter
 * calls, which leave flight out of the result, or from stepping the world with Frames so that
 * movement and physics deliver them. Emitter tests fill a parameter, wrap it in a preset, start
 * the shot routine and only then step frames, because bullets appear as the frames run. One frame
 * is a sixtieth of a second, so the frame counts fix how many bullets are out at each check.
 */
using System.Numerics;
using BattleCore;
using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;

namespace Valkora.Tests.Battle.Mechanics;

public sealed class HitAndChainTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so a world is not shared between
    /// tests and Dispose ends it after each one.
    /// </summary>
    private readonly BattleTestWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Takes a pooled bullet, registers it with the updater and shoots it by hand, without an
    /// emitter. Its parentEmitter therefore stays null, which a later test uses to tell it from
    /// emitted bullets.
    /// </summary>
    private BattleBullet Bullet(string template = "Prefabs/Bullets/enemy_round_red")
    {
        var b = world.Pool.Get(ResourceManager.LoadPrefab(template), Vector3.Zero)!;
        world.Updater.AddBullet(b);
        b.Shot(null, 0f, 0f, 0f, 0f, 0f, false, null, 0f, false, 0f, 0f, false, false, 0f, 0f, false, 0f,
            EmittingUtil.AXIS.X_AND_Z, false, false, 0f, false, 0f, false, null);
        return b;
    }

    [Fact]
    public void Pierce_two_passes_two_entities_and_is_removed_at_the_third()
    {
        var b = Bullet();
        // A pierce count of 2 means two entities are passed and the third hit uses the bullet up,
        // so it can damage three in total.
        b.pierceCount = 2;
        var targets = Enumerable.Range(0, 3).Select(i => world.Entity(new Vector3(i, 0f, 8f), player: false, name: "e" + i)).ToArray();
        targets[0].OnBulletEnter(b);
        // A repeated enter on the entity just hit must neither add a hit nor spend pierce;
        // otherwise the bullet would already be gone at the second target.
        targets[0].OnBulletEnter(b);
        Assert.Equal(1, targets[0].hitCount);
        targets[1].OnBulletEnter(b);
        Assert.True(b.shooting);
        targets[2].OnBulletEnter(b);
        Assert.False(b.shooting);
        Assert.True(b.isReleased);
        // The removing hit still does its damage: the third target loses one point like the two
        // before it.
        Assert.Equal(new[] { 99, 99, 99 }, targets.Select(t => t.hp));
    }

    [Fact]
    public void Persistent_bullet_is_never_consumed_and_damage_over_time_repeats_while_inside()
    {
        var beam = Bullet("Prefabs/Bullets/player_beam");
        var e1 = world.Entity(new Vector3(0f, 0f, 8f), player: false, name: "a");
        var e2 = world.Entity(new Vector3(1f, 0f, 8f), player: false, name: "b");
        e1.OnBulletEnter(beam);
        e2.OnBulletEnter(beam);
        // Entering e1 again counts this time, because the beam hit e2 in between; only a repeat on
        // the entity hit last is ignored.
        e1.OnBulletEnter(beam);
        Assert.True(beam.shooting);
        Assert.Equal(2, e1.hitCount);

        var p = world.Param(p => p.m_bulletNum = 1);
        var sys = world.Shooter(BattleTestWorld.Preset(false, (p, 10f)), new Vector3(0f, 0f, 9f));
        sys.buffer.dot = true;
        sys.buffer.dotCooldown = 0.5f;
        sys.StartShotRoutine();
        world.Frames(1);
        // The hand-shot beam is still in the world, so the filter on parentEmitter leaves just the
        // emitted bullet for Single.
        var dotBullet = world.Bullets().Single(b => b.parentEmitter is not null);
        var e3 = world.Entity(new Vector3(-2f, 0f, 8f), player: false, name: "c");
        e3.OnBulletEnter(dotBullet);
        Assert.True(dotBullet.shooting);
        Assert.Equal(1, e3.dotCount);
        // Ten steps of 0.1 s make one second; at a cooldown of 0.5 s that is two repeats on top of
        // the entering hit, hence 3.
        for (int i = 0; i < 10; i++) e3.UpdateDamageOverTime(0.1f);
        Assert.Equal(3, e3.hitCount);
        // The exit names the bullet by its uniqueId. After it, a full second of stepping, twice
        // the cooldown, must add no hit.
        e3.OnBulletTriggerExit(dotBullet, dotBullet.uniqueId);
        e3.UpdateDamageOverTime(1f);
        Assert.Equal(0, e3.dotCount);
        Assert.Equal(3, e3.hitCount);
    }

    [Fact]
    public void Enemy_bullet_hits_the_player_through_the_physics_step()
    {
        var shooterEntity = world.Entity(new Vector3(0f, 0f, 5f), player: false, name: "gun");
        shooterEntity.levelAttribute.atk = 7;
        var player = world.Entity(new Vector3(0f, 0f, 3f), player: true, name: "fighter");
        BattlePlayerInfo.FighterSource = () => new UnitData.FighterDef { atkPow = 1f, asPow = 1f };
        var p = world.Param(p =>
        {
            p.m_bulletNum = 1;
            p.m_bulletSpeed = 6f;
        });
        var sys = world.Shooter(BattleTestWorld.Preset(false, (p, 10f)), new Vector3(0f, 0f, 5f));
        sys.SetOwners(shooterEntity.ownerUnit, shooterEntity, null);
        sys.StartShotRoutine();
        // The bullet needs 2 units at speed 6, about 20 frames; 30 frames leave room for the hit
        // and the removal.
        world.Frames(30);

        Assert.Equal(1, player.hitCount);
        // The damage is the shooter's attack of 7, so 100 becomes 93. This depends on SetOwners
        // having linked the gun to the entity before firing.
        Assert.Equal(93, player.hp);
        // The bullet starts at the shooter's own position, yet must not hurt its own side.
        Assert.Equal(100, shooterEntity.hp);
        Assert.Equal(0, world.Updater.activeBulletCount);
    }

    [Fact]
    public void Chain_segment_runs_from_the_emit_point_through_newest_to_oldest_with_a_cap()
    {
        var p = world.Param(p =>
        {
            p.m_bulletNum = 3;
            p.m_bulletSpeed = 3f;
            p.m_betweenDelay = 0.1f;
            p.m_linkBullets = true;
            p.m_chainParam.m_capOver = 0.5f;
            p.m_chainParam.m_linePrefab = ResourceManager.LoadPrefab("Prefabs/Bullets/line_chain");
            p.m_chainParam.m_breakedLinePrefab = ResourceManager.LoadPrefab("Prefabs/Bullets/line_chain_broken");
        });
        var sys = world.Shooter(BattleTestWorld.Preset(false, (p, 10f)), new Vector3(0f, 0f, 6f));
        sys.StartShotRoutine();
        // The shots leave at 0, 0.1 and 0.2 s; 20 frames are a third of a second, so all three
        // bullets are in flight.
        world.Frames(20);
        var id = sys.emitters[0].id;
        // The highest shotIndex is the newest bullet and the one nearest the emitter, which is the
        // order in which the line visits them.
        var bullets = world.Bullets().OrderByDescending(b => b.shotIndex).ToList();
        var line = world.Updater.GetChainLines(id, 0)![0];
        var pts = line.Points.ToArray();

        // Five points: the emit point, three bullets and the cap.
        Assert.Equal(5, pts.Length);
        Assert.Equal(new Vector3(0f, 0f, 6f), pts[0]);
        for (int i = 0; i < 3; i++) Assert.Equal(bullets[i].Transform.Position, pts[i + 1]);
        var b1 = bullets[2].Transform.Position;
        var b2 = bullets[1].Transform.Position;
        // The cap extends past the oldest bullet by m_capOver, 0.5, in the direction from the
        // second oldest to the oldest.
        Assert.True(Vector3.Distance(b1 + Vector3.Normalize(b1 - b2) * 0.5f, pts[4]) < 1e-4f);

    }

    [Fact]
    public void Removed_middle_bullet_splits_the_chain_and_the_second_part_has_no_cap()
    {
        var p = world.Param(p =>
        {
            p.m_bulletNum = 4;
            p.m_bulletSpeed = 3f;
            p.m_betweenDelay = 0.1f;
            p.m_linkBullets = true;
            p.m_chainParam.m_linePrefab = ResourceManager.LoadPrefab("Prefabs/Bullets/line_chain");
            p.m_chainParam.m_breakedLinePrefab = ResourceManager.LoadPrefab("Prefabs/Bullets/line_chain_broken");
        });
        var sys = world.Shooter(BattleTestWorld.Preset(false, (p, 10f)), new Vector3(0f, 0f, 6f));
        sys.StartShotRoutine();
        // The fourth shot leaves at 0.3 s and 25 frames are about 0.42 s, so all four bullets
        // exist before one is taken out.
        world.Frames(25);
        var bullets = world.Bullets().OrderByDescending(b => b.shotIndex).ToList();
        // The list is a snapshot, so the removed second-newest bullet keeps its index and the
        // others can still be addressed by age. The frame after it lets the updater rebuild the
        // lines.
        BulletManager.RemoveBulletStatic(bullets[1]);
        world.Frames(1);

        var lines = world.Updater.GetChainLines(sys.emitters[0].id, 0)!;
        Assert.Equal(2, lines.Count);
        // The first part still starts at the emit point, so the newest bullet is at index 1 rather
        // than 0.
        Assert.Equal(3, lines[0].positionCount);
        Assert.Equal(bullets[0].Transform.Position, lines[0].GetPosition(1));
        // The part cut off from the emitter holds just its two bullets, with neither an emit point
        // nor a cap, and is drawn from the broken-line prefab.
        Assert.Equal(new[] { bullets[2].Transform.Position, bullets[3].Transform.Position }, lines[1].Points.ToArray());
        Assert.Equal("line_chain_broken(Clone)", lines[1].GameObject.Name);
    }

    [Theory]
    [InlineData(3.7f, 3)]
    [InlineData(0.9f, 0)]
    [InlineData(5f, 5)]
    public void Zigzag_has_one_point_per_unit_of_the_last_z_alternating_sides(float lastZ, int count)
    {
        var input = new List<Vector3> { new(0f, 0f, 0f), new(1f, 0f, lastZ / 2f), new(2f, 0f, lastZ) };
        var output = new List<Vector3>();
        BulletUpdater.FixPostions2(input, false, output);
        // The fraction is dropped: a last z of 3.7 gives 3 points, and 0.9 gives none.
        Assert.Equal(count, output.Count);
        for (int i = 0; i < count; i++)
        {
            Assert.Equal((float)i, output[i].Z);
            // The base x comes from the input at the same share of the list. For point 3 of 5 over
            // three inputs, 0.6 * 3 = 1.8 picks index 1.
            float baseX = input[(int)((float)i / count * input.Count)].X;
            // Even points lie on the base line, and odd ones alternate: point 1 is at +0.2, point
            // 3 at -0.2.
            float side = i % 2 == 0 ? 0f : ((i / 2) % 2 == 0 ? 0.2f : -0.2f);
            Assert.Equal(baseX + side, output[i].X, 5);
        }
        // The flag mirrors the sides. Passing the same list again also checks that old points are
        // replaced, since leftovers would keep +0.2 at index 1.
        BulletUpdater.FixPostions2(input, true, output);
        if (count > 1) Assert.Equal(input[(int)(1f / count * input.Count)].X - 0.2f, output[1].X, 5);
    }

    [Fact]
    public void All_in_line_keeps_a_loop_on_the_line_to_its_fixed_aim_point_while_the_emitter_moves()
    {
        var p = world.Param(p =>
        {
            p.m_bulletNum = 5;
            p.m_bulletSpeed = 4f;
            p.m_betweenDelay = 0.05f;
            p.m_useRestriction = true;
            p.m_restrictionParam.m_allInLine = true;
        });
        var sys = world.Shooter(BattleTestWorld.Preset(false, (p, 10f)), new Vector3(0f, 0f, 6f));
        sys.StartShotRoutine();
        // Shots are 0.05 s apart: two are out after these 4 frames and three after the next 4,
        // which is the count checked below.
        world.Frames(4);
        sys.Transform.Position = new Vector3(1f, 0f, 6f);
        world.Frames(4);
        // The aim point lies 6 ahead of the first bullet's heading, (0, 0, 0); the line swings with the emitter.
        AssertOnLine(new Vector3(1f, 0f, 6f), 3);
        // By now 18 frames, 0.3 s, have run and the fifth shot left at 0.2 s, so the emitter has
        // finished before it is moved again.
        world.Frames(10);
        sys.Transform.Position = new Vector3(2f, 0f, 6f);
        world.Frames(1);
        // Once the emitter has stopped, the line stays where it was.
        AssertOnLine(new Vector3(1f, 0f, 6f), 5);
    }

    /// <summary>
    /// Expects each bullet at its own selfDistance along the line from the start to the origin. The
    /// start must not be the origin, as the direction would then have no length.
    /// </summary>
    private void AssertOnLine(Vector3 start, int count)
    {
        var bullets = world.Bullets();
        Assert.Equal(count, bullets.Count);
        var dir = Vector3.Normalize(Vector3.Zero - start);
        foreach (var b in bullets)
        {
            var expected = start + dir * b.selfDistance;
            Assert.True(Vector3.Distance(expected, b.Transform.Position) < 1e-3f, $"{b.shotIndex}: {b.Transform.Position} vs {expected}");
        }
    }

    [Fact]
    public void Clear_bullet_clears_every_system_before_removing_every_bullet()
    {
        var p = world.Param(p =>
        {
            // With -1 the shot count sets no end within this test, and the delay of about one
            // frame puts many linked bullets out at once.
            p.m_bulletNum = -1;
            p.m_betweenDelay = 0.0167f;
            p.m_linkBullets = true;
        });
        var sys = world.Shooter(BattleTestWorld.Preset(false, (p, 10f)), Vector3.Zero);
        sys.StartShotRoutine();
        world.Frames(20);
        Assert.True(world.Updater.activeBulletCount > 5);
        var manager = new GameObject("BulletManager").AddComponent<BulletManager>();

        manager.ClearBullet();

        // Clearing must empty three places together: the updater's bullets, its chain keys and the
        // pool's active list for the template, which is then null rather than empty.
        Assert.Equal(0, world.Updater.activeBulletCount);
        Assert.Equal(0, world.Updater.chainKeyCount);
        Assert.Null(world.Pool.GetActiveObjectList(world.BulletTemplate));
    }
}

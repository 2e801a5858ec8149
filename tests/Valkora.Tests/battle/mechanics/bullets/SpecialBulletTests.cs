/*
 * Checks bullets with behaviour of their own: refracting ones that fly from entity to entity,
 * shells that burst where they hit, tentacle bullets with turning arms, and the links drawn on a
 * bounce. Most tests fire one bullet through Gun, fetch it with Only, then either let it fly into
 * a target or deliver the hit by calling OnBulletEnter. Distances, speeds and frame counts are
 * chosen together, at sixty frames a second, so changing one usually means recalculating the
 * others. The link tests swap the global resource store for a temporary folder and must put it
 * back afterwards.
 */
using System.Numerics;
using BattleCore;
using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;

namespace Valkora.Tests.Battle.Mechanics;

/// <summary>Blast, refract and tentacle bullets in a headless battle: the player's gun fires up (+z) at enemies.</summary>
public sealed class SpecialBulletTests : IDisposable
{
    private readonly BattleTestWorld world = new();

    public SpecialBulletTests() => BattlePlayerInfo.FighterSource = () => new UnitData.FighterDef { atkPow = 1f, asPow = 1f };

    public void Dispose() => world.Dispose();

    /// <summary>A player gun at the point firing one bullet of the template up the field at the speed.</summary>
    private EmittingSystem Gun(string template, float speed, Vector3 at, int chainCount = 0, float chainDis = 0f)
    {
        // The gun's owner is a player entity at the same point, so its bullets count as the
        // player's and hit entities created with player: false.
        var owner = world.Entity(at, player: true, name: "fighter");
        var p = world.Param(p =>
        {
            p.m_bulletPrefab = ResourceManager.LoadPrefab(template);
            p.m_bulletNum = 1;
            p.m_bulletSpeed = speed;
            p.m_angle = 0f;
        });
        var sys = world.Shooter(BattleTestWorld.Preset(false, (p, 10f)), at, "gun");
        sys.SetOwners(owner.ownerUnit, owner, null);
        // The chain values go into the buffer before the routine starts, so they are in place when
        // the bullet is fired.
        sys.buffer.chainCount = chainCount;
        sys.buffer.chainDis = chainDis;
        sys.StartShotRoutine();
        // One frame is enough for the single shot to leave, so callers can fetch the bullet
        // straight after this returns.
        world.Frames(1);
        return sys;
    }

    /// <summary>
    /// Fails unless exactly one live bullet has the type, so call it before a burst or a second gun
    /// adds more of that type.
    /// </summary>
    private T Only<T>() where T : BattleBullet => Assert.Single(world.Bullets().OfType<T>());

    [Fact]
    public void Refract_bullet_bounces_at_its_first_and_second_hits_and_is_consumed_at_the_third()
    {
        // The layout forces the order with a reach of 3. From e0, e1 is 2 away and e2 about 3.2,
        // out of reach. From e1, e0 is nearer (2) than e2 (2.5), so going on to e2 shows that
        // entities already visited are skipped.
        var e0 = world.Entity(new Vector3(0f, 0f, 0f), player: false, name: "e0");
        var e1 = world.Entity(new Vector3(2f, 0f, 0f), player: false, name: "e1");
        var e2 = world.Entity(new Vector3(2f, 0f, 2.5f), player: false, name: "e2");
        Gun("Prefabs/Bullets/player_sub_refract", 12f, new Vector3(0f, 0f, -6f), chainCount: 2, chainDis: 3f);
        var bullet = Only<RefractBullet>();

        // About half a second to e0, then two short legs.
        for (int i = 0; i < 120 && bullet.shooting; i++)
        {
            world.Frames(1);
            if (bullet.refractCount == 1) Assert.Same(e1, bullet.nextEntity);
            if (bullet.refractCount == 2) Assert.Same(e2, bullet.nextEntity);
        }

        Assert.False(bullet.shooting);
        Assert.True(bullet.isReleased);
        // Two bounces allow three hits: the first contact and the end of each leg.
        Assert.Equal(new[] { 1, 1, 1 }, new[] { e0.hitCount, e1.hitCount, e2.hitCount });
        // Released bullets forget their bounces.
        Assert.Equal(0, bullet.refractCount);
        Assert.Empty(bullet.refractedEntities);
        Assert.False(bullet.refracting);
    }

    [Fact]
    public void A_leg_at_speed_8_covers_4_units_in_half_a_second_and_starts_where_the_source_is_now()
    {
        var source = world.Entity(new Vector3(0f, 0f, 0f), player: false, name: "source");
        var next = world.Entity(new Vector3(4f, 0f, 0f), player: false, name: "next");
        // A pin-point target, so the hit comes when the bullet gets there rather than when the spheres first touch.
        next.GetComponent<SphereCollider>()!.Radius = 0.01f;
        Gun("Prefabs/Bullets/player_sub_refract", 8f, new Vector3(0f, 0f, -8f), chainCount: 1, chainDis: 5f);
        var bullet = Only<RefractBullet>();
        // The hit is delivered by hand while the bullet is still far down the field, so the leg's
        // start must come from the source entity and not from the bullet's position.
        source.OnBulletEnter(bullet);
        Assert.True(bullet.refracting);
        Assert.Same(next, bullet.nextEntity);
        float age = bullet.age;

        // 15 frames at speed 8 are 0.25 s, so 2 units.
        world.Frames(15);
        Assert.Equal(2f, bullet.refractedDistance, 3);
        Assert.True(Vector3.Distance(new Vector3(2f, 0f, 0f), bullet.Transform.Position) < 1e-3f, $"at {bullet.Transform.Position}");
        // The bullet's age stands still during a leg, so time spent bouncing does not count
        // towards it.
        Assert.Equal(age, bullet.age);

        // The source moves: the leg's start moves with it, the distance covered stays.
        source.Transform.Position = new Vector3(0f, 0f, 3f);
        world.Frames(1);
        var from = new Vector3(0f, 0f, 3f);
        // The line from (0, 0, 3) to (4, 0, 0) is 5 long with direction (0.8, 0, -0.6). With 2 +
        // 8/60, about 2.13, covered, the bullet belongs near (1.71, 0, 1.72).
        var expected = from + Vector3.Normalize(new Vector3(4f, 0f, 0f) - from) * (2f + 8f / 60f);
        Assert.True(Vector3.Distance(expected, bullet.Transform.Position) < 1e-3f, $"at {bullet.Transform.Position}, expected {expected}");
        // Moving the source back makes the leg 4 long again, which the frame counts below rely on.
        source.Transform.Position = Vector3.Zero;

        // That makes 29 frames on the leg, about 3.87 of 4 units, so no hit yet. Two more bring it
        // to about 4.13, past the target, without depending on frame 30 landing exactly on 4.
        world.Frames(13);
        Assert.Equal(0, next.hitCount);
        Assert.True(bullet.shooting);
        world.Frames(2);
        Assert.Equal(1, next.hitCount);
        Assert.False(bullet.shooting);
    }

    [Fact]
    public void A_bounce_whose_next_target_dies_removes_the_bullet_and_a_hit_without_a_neighbour_consumes_it()
    {
        var e0 = world.Entity(new Vector3(0f, 0f, 0f), player: false, name: "e0");
        var e1 = world.Entity(new Vector3(2f, 0f, 0f), player: false, name: "e1");
        Gun("Prefabs/Bullets/player_sub_refract", 8f, new Vector3(0f, 0f, -8f), chainCount: 3, chainDis: 3f);
        var bullet = Only<RefractBullet>();
        e0.OnBulletEnter(bullet);
        // Five frames cover about 0.67 of the 2 units, so e1 dies while the bullet is still on its
        // way.
        world.Frames(5);
        e1.hp = 0;
        world.Frames(1);
        // The bullet does not look for another target, although it has bounces left; it goes
        // within one frame.
        Assert.True(bullet.isReleased);

        // Alone on the field: no bounce starts, so the hit consumes the bullet like any other.
        var lone = world.Entity(new Vector3(-3f, 0f, 4f), player: false, name: "lone");
        Gun("Prefabs/Bullets/player_sub_refract", 8f, new Vector3(-3f, 0f, -8f), chainCount: 3, chainDis: 3f);
        var second = Only<RefractBullet>();
        // The first enemy is still on the field, but 5 away from this one and so beyond the reach
        // of 3; that is why no bounce starts.
        lone.OnBulletEnter(second);
        Assert.True(second.isReleased);
        Assert.Equal(1, lone.hitCount);
    }

    [Fact]
    public void Blast_bullet_stays_hidden_where_it_hit_while_its_burst_fires_and_leaves_when_the_burst_ends()
    {
        var target = world.Entity(new Vector3(0f, 0f, 0f), player: false, name: "target");
        Gun("Prefabs/Bullets/player_blast_shell", 9f, new Vector3(0f, 0f, -6f));
        var shell = Only<BlastBullet>();
        // The flight of 6 units at speed 9 takes at most 40 frames; the loop stops at the burst,
        // so the frame counts below start from there.
        for (int i = 0; i < 90 && !shell.blasting; i++) world.Frames(1);

        Assert.True(shell.blasting, "the shell never burst");
        // While bursting, the shell still counts as shooting, though it is inactive, undrawn and
        // unable to hit. It has to stay alive because its sparks refer to it and its end is tied
        // to the burst's.
        Assert.True(shell.shooting);
        Assert.False(shell.isActive);
        Assert.False(shell.drawn);
        Assert.False(shell.hits);
        var at = shell.Transform.Position;
        Assert.Equal(1, target.hitCount);

        world.Frames(12);
        Assert.Equal(at, shell.Transform.Position);
        // The hidden shell is still in the world's list, so it is taken out before the sparks are
        // counted.
        var sparks = world.Bullets().Where(b => !ReferenceEquals(b, shell)).ToList();
        Assert.Equal(24, sparks.Count);
        // Sparks keep the shell as their parent bullet and take over its side, so they remain
        // player bullets.
        Assert.All(sparks, s => Assert.Same(shell, s.parenBullet));
        Assert.All(sparks, s => Assert.True(s.isPlayerBullet));
        // The burst starts inside the target, but never hits the entity the shell hit.
        Assert.Equal(1, target.hitCount);
        Assert.True(shell.shooting);

        // The ring's routine waits 0.4 s after its start, then finishes and takes the shell away.
        world.Frames(14);
        Assert.False(shell.shooting);
        Assert.True(shell.isReleased);
        Assert.False(shell.blasting);
    }

    [Fact]
    public void A_shell_cleared_mid_burst_and_fired_again_is_not_taken_away_by_the_old_burst()
    {
        var target = world.Entity(new Vector3(0f, 0f, 0f), player: false, name: "target");
        var gun = Gun("Prefabs/Bullets/player_blast_shell", 9f, new Vector3(0f, 0f, -6f));
        var shell = Only<BlastBullet>();
        target.OnBulletEnter(shell);
        Assert.True(shell.blasting);
        // Removing the shell must also stop its burst system; a routine left running could later
        // end a shell that has been fired again.
        BulletManager.RemoveBulletStatic(shell);
        Assert.False(shell.hitEmittingSystem!.shooting);

        // The target is moved far up the field so that the second flight meets nothing.
        target.Transform.Position = new Vector3(0f, 0f, 50f);
        gun.StopShotRoutine();
        gun.StartShotRoutine();
        world.Frames(1);
        var again = Only<BlastBullet>();
        // The pool hands out the same object again, which is what makes this test meaningful:
        // state from the first flight would show up here.
        Assert.Same(shell, again);
        // 40 frames are about 0.67 s, longer than the 0.4 s after which the old burst would have
        // taken the shell away.
        world.Frames(40);
        Assert.True(again.shooting);
        Assert.True(again.isActive);
        // At speed 9 the shell covers 6 units from z = -6 and should be near 0; the check allows
        // half a unit of lag.
        Assert.True(again.Transform.Position.Z > -6f + 9f * 40f / 60f - 0.5f, $"at {again.Transform.Position}");
    }

    [Fact]
    public void Tentacle_arms_lie_at_each_spacing_along_the_four_directions_and_turn_a_quarter_a_second()
    {
        var go = new GameObject("tentacle");
        var centre = new GameObject("center");
        centre.Transform.SetParent(go.Transform, false);
        centre.AddComponent<SpriteRenderer>();
        var arms = go.AddComponent<TentacleBullet>();
        arms.m_centerBullet = centre;
        arms.m_numOfTentacles = 4;
        arms.m_numOfBulletsForOneTentacle = 3;
        arms.m_distanceBetweenBullets = 0.5f;
        arms.m_axisMove = EmittingUtil.AXIS.X_AND_Z;
        arms.m_rotationSpeed = 90f;
        go.AddComponent<BulletTraits>();
        // The template is switched off before pooling, so only the instance taken from the pool
        // takes part in the battle.
        go.SetActive(false);
        var bullet = world.Pool.Get(go, Vector3.Zero)!;
        // From here on the variable refers to the component on the pooled bullet's carrier, not
        // the one on the template.
        arms = bullet.carrier!.GetComponent<TentacleBullet>()!;

        var root = arms.m_rootTransform!;
        Assert.Equal("Root", root.GameObject.Name);
        // Four arms of three bullets. They exist as soon as the pool returns the bullet, before it
        // is added to the updater or shot.
        Assert.Equal(12, root.ChildCount);
        var expected = new List<Vector3>();
        // The children are ordered arm by arm, from the centre outwards: +z, +x, -z, -x, at 0.5, 1
        // and 1.5.
        foreach (var dir in new[] { Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitZ, -Vector3.UnitX })
            for (int j = 1; j <= 3; j++) expected.Add(dir * (0.5f * j));
        for (int i = 0; i < 12; i++)
            Assert.True(Vector3.Distance(expected[i], root.GetChild(i).Position) < 1e-4f, $"copy {i} at {root.GetChild(i).Position}, expected {expected[i]}");
        // The copies park with the bullet: their pictures are on the object it switches off.
        Assert.Equal(13, bullet.carrier!.GetComponentsInChildren<SpriteRenderer>(true).Length);

        world.Updater.AddBullet(bullet);
        bullet.Shot(null, 0f, 0f, 0f, 0f, 0f, false, null, 0f, false, 0f, 0f, false, false, 0f, 0f, false, 0f,
            EmittingUtil.AXIS.X_AND_Z, false, false, 0f, false, 0f, false, null);
        // 60 frames are one second, a quarter turn at 90 degrees a second. The bullet itself stays
        // at the origin, so the child's position shows the turning alone.
        world.Frames(60);
        // A quarter turn about y (clockwise seen from above): the first arm's +z is now -x.
        Assert.True(Vector3.Distance(new Vector3(-0.5f, 0f, 0f), root.GetChild(0).Position) < 1e-3f, $"at {root.GetChild(0).Position}");
    }

    [Fact]
    public void Tentacle_template_with_one_arm_warns_and_builds_no_arms()
    {
        var go = new GameObject("tentacle");
        var centre = new GameObject("center");
        centre.Transform.SetParent(go.Transform, false);
        var arms = go.AddComponent<TentacleBullet>();
        arms.m_centerBullet = centre;
        arms.m_numOfTentacles = 1;
        go.AddComponent<BulletTraits>();
        go.SetActive(false);
        var log = new MemoryLogSink();
        // The sink must be in place before the pool call, since the warning is written while the
        // bullet is being made. The log is shared by the whole process, so the finally block
        // removes the sink even if the call throws.
        PlatformLog.AddSink(log);
        try
        {
            arms = world.Pool.Get(go, Vector3.Zero)!.carrier!.GetComponent<TentacleBullet>()!;
            centre = arms.m_centerBullet!;
        }
        finally
        {
            PlatformLog.RemoveSink(log);
        }
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("NumOfTentacles need 2 or more.", StringComparison.Ordinal));
        // The root object is still created, just without children, and the centre stays visible,
        // so the bullet remains usable without arms.
        Assert.Equal(0, arms.m_rootTransform!.ChildCount);
        Assert.True(centre.ActiveSelf);
    }

    /// <summary>An enemy beside the flight line: a pin-point target on a body, as the shipped units carry.</summary>
    private BattleEntity ArmTarget(Vector3 at)
    {
        var target = world.Entity(at, player: false, name: "beside");
        // The radius is small so that contact shows clearly which sphere touched the target.
        target.GetComponent<SphereCollider>()!.Radius = 0.05f;
        target.GameObject.AddComponent<Rigidbody>().IsKinematic = true;
        return target;
    }

    [Fact]
    public void An_enemy_touched_only_by_a_tentacle_arm_takes_the_bullet_s_hit_and_the_hit_consumes_the_bullet()
    {
        // The arms reach 0.9 from the centre; the centre's own sphere (0.12) passes 0.6 away from the target.
        var target = ArmTarget(new Vector3(0.6f, 0f, 0f));
        // At speed 0.3 the centre passes z = 0 after about 3.3 s, well within the 480 frames
        // allowed below.
        Gun("Prefabs/Bullets/enemy_tentacle", 0.3f, new Vector3(0f, 0f, -1f));
        var bullet = Only<BattleBullet>();
        Vector3 centreAtHit = default;
        for (int i = 0; i < 60 * 8 && target.hitCount == 0; i++)
        {
            world.Frames(1);
            // The position is noted in the frame of the hit, because the bullet is released by it
            // and may not keep its place.
            if (target.hitCount > 0) centreAtHit = bullet.position;
        }

        Assert.Equal(1, target.hitCount);
        Assert.True(target.hp < 100, $"hp {target.hp}");
        // The centre could touch only within 0.12 + 0.05 = 0.17, so a distance above 0.3 proves
        // that an arm made the hit.
        Assert.True(Vector3.Distance(centreAtHit, target.Transform.Position) > 0.3f, $"centre at {centreAtHit}");
        // Neither persistent nor damage over time nor piercing: the arm's hit uses the bullet up.
        Assert.True(bullet.isReleased);
    }

    [Fact]
    public void Damage_over_time_from_an_arm_repeats_while_the_arm_is_inside_and_stops_when_it_has_turned_away()
    {
        // Nearly standing, so only the turning arms move past the target.
        var sys = Gun("Prefabs/Bullets/enemy_tentacle", 0.001f, new Vector3(0f, 0f, -3f));
        // The bullet is already in flight, yet these settings still apply to it, so they are read
        // from the emitting system at the hit and not fixed when the shot is fired.
        sys.buffer.dot = true;
        sys.buffer.dotCooldown = 0.02f;
        var bullet = Only<BattleBullet>();
        var target = ArmTarget(bullet.position + new Vector3(0.6f, 0f, 0f));

        // No unit manager runs here: the target's damage over time is stepped with the frames.
        bool Run(Func<bool> until, int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                if (until()) return true;
                world.Frames(1);
                target.UpdateDamageOverTime(BattleTestWorld.Step);
            }
            return until();
        }

        Assert.True(Run(() => target.dotCount > 0, 120), "no arm reached the target");
        // Hit points are compared rather than exact hit counts: the cooldown of 0.02 s is just
        // over one frame, so the number of repeats depends on how long the arm stays inside.
        int atEnter = target.hp;
        Assert.True(atEnter < 100);
        Assert.True(Run(() => target.dotCount == 0, 60), "the arm never left");
        int atExit = target.hp;
        Assert.True(atExit < atEnter, $"no repeat while inside: {atEnter} -> {atExit}");

        // The next arms come round, but the bullet does not hit the same entity twice in a row.
        Run(() => false, 150);
        Assert.Equal(atExit, target.hp);
        Assert.True(bullet.shooting);
    }

    [Fact]
    public void A_tentacle_bullet_parked_while_an_arm_is_inside_ends_its_damage_over_time()
    {
        var sys = Gun("Prefabs/Bullets/enemy_tentacle", 0.001f, new Vector3(0f, 0f, -3f));
        sys.buffer.dot = true;
        sys.buffer.dotCooldown = 0.02f;
        var bullet = Only<BattleBullet>();
        var target = ArmTarget(bullet.position + new Vector3(0.6f, 0f, 0f));
        // The target's damage over time is not stepped here, so a count of 1 means an arm is
        // inside right now.
        for (int i = 0; i < 120 && target.dotCount == 0; i++) world.Frames(1);
        Assert.Equal(1, target.dotCount);

        // The bullet is parked without any exit call from the test; the entry has to disappear
        // through the release and the frames after it, or the target would go on taking damage
        // from a parked bullet.
        world.Pool.Release(bullet);
        world.Frames(2);

        Assert.Equal(0, target.dotCount);
    }

    [Fact]
    public void Shipped_tentacle_bullet_carries_its_arms_in_every_pooled_copy()
    {
        var template = ResourceManager.LoadPrefab("Prefabs/Bullets/enemy_tentacle")!;
        var b = world.Pool.Get(template, Vector3.Zero)!;
        var arms = b.carrier!.GetComponent<TentacleBullet>()!;
        Assert.Equal(arms.m_numOfTentacles * arms.m_numOfBulletsForOneTentacle, arms.m_rootTransform!.ChildCount);
        world.Pool.Release(b);
        // Passing true matters: without it the parked renderers would not be found, and the check
        // would pass on an empty list.
        Assert.All(b.carrier!.GetComponentsInChildren<SpriteRenderer>(true), r => Assert.False(r.IsActiveAndEnabled));
    }
}

/// <summary>A linked bouncing bullet: each bounce draws the link from the entity it left to the one it flies to.</summary>
public sealed class RefractLinkTests : IDisposable
{
    private readonly BattleTestWorld world = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the store that was current
    /// before the swap, and the world above is also created under it.
    /// </summary>
    private readonly ResourceStore previous = Resources.Current;
    /// <summary>
    /// The random part of the name keeps parallel runs from sharing a folder that Dispose deletes.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "valkora-refract-" + Guid.NewGuid().ToString("N"));

    public RefractLinkTests()
    {
        foreach (var dir in new[] { "Atlases", "Prefabs/Bullets", "Prefabs/Effect" }) Directory.CreateDirectory(Path.Combine(root, dir));
        // Once the store is swapped, resources are looked up under the temporary root, so the
        // atlas and the prefabs needed have to be copied there first.
        foreach (var file in new[] { "Atlases/bullets.json", "Atlases/bullets.png", "Prefabs/Effect/link_beam.json", "Prefabs/Bullets/enemy_round_red.json" })
            File.Copy(Path.Combine(previous.ContentRoot, file), Path.Combine(root, file));
        // Defines a refracting bullet with both effects set to the same link prefab. Its file name
        // without the extension is the path the test loads.
        File.WriteAllText(Path.Combine(root, "Prefabs/Bullets/linked_refract.json"), """
            {"kind": "bullet", "sprite": "player_sub", "colliderRadius": 0.08, "refract": true,
             "linkEffect": "Prefabs/Effect/link_beam", "refractEffect": "Prefabs/Effect/link_beam"}
            """);
        Resources.Current = new ResourceStore(root);
        BattlePlayerInfo.FighterSource = () => new UnitData.FighterDef { atkPow = 1f, asPow = 1f };
    }

    public void Dispose()
    {
        // The world goes first, while its resources still exist; then the shared store is restored
        // for other tests, and the folder is deleted last.
        world.Dispose();
        Resources.Current = previous;
        Directory.Delete(root, recursive: true);
    }

    [Fact]
    public void A_bounce_links_the_entity_left_and_the_next_one()
    {
        var source = world.Entity(new Vector3(0f, 0f, 0f), player: false, name: "source");
        var next = world.Entity(new Vector3(2f, 0f, 0f), player: false, name: "next");
        var owner = world.Entity(new Vector3(0f, 0f, -8f), player: true, name: "fighter");
        var p = world.Param(p =>
        {
            p.m_bulletPrefab = ResourceManager.LoadPrefab("Prefabs/Bullets/linked_refract");
            p.m_bulletNum = 1;
            // At speed 1 the bullet is still almost 8 units from the source after one frame, so
            // the bounce comes only from the direct call below.
            p.m_bulletSpeed = 1f;
            p.m_angle = 0f;
        });
        var sys = world.Shooter(BattleTestWorld.Preset(false, (p, 10f)), new Vector3(0f, 0f, -8f), "gun");
        sys.SetOwners(owner.ownerUnit, owner, null);
        sys.buffer.chainCount = 1;
        sys.buffer.chainDis = 3f;
        sys.StartShotRoutine();
        world.Frames(1);
        var bullet = Assert.Single(world.Bullets().OfType<RefractBullet>());
        // Counted after the shot and just before the hit, so the difference belongs to the bounce
        // alone.
        int linksBefore = EngineObject.FindObjectsOfType<LinkEffect>().Count(l => l.linkType == LinkEffect.LinkType.BattleEntities);

        source.OnBulletEnter(bullet);
        var links = EngineObject.FindObjectsOfType<LinkEffect>().Where(l => l.linkType == LinkEffect.LinkType.BattleEntities).ToList();
        // Exactly one link between entities is added, and it is there at once, without stepping a
        // frame.
        Assert.Equal(linksBefore + 1, links.Count);
        var link = links.Single(l => ReferenceEquals(l.fromEntity, source));
        Assert.Same(next, link.toEntity);
        // The link already ends at the next entity's position, not at the bullet's.
        Assert.Equal(new Vector3(2f, 0f, 0f), link.toPos);
    }
}

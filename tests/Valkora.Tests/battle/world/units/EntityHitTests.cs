/*
 * Checks how a battle entity gains and loses health: bullet hits, shields, body contact, damage
 * over time, self-destruction and regeneration. Most tests get a live entity from Running, then
 * call its hit or damage methods directly, so the outcome does not hang on a collision being
 * detected. The body test instead lets the physics step find the contact. Time passes either
 * through world ticks or by updating one entity alone, and cooldowns depend on which of the two is
 * used.
 */
using System.Numerics;
using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Valkora.Engine;
using State = Valkora.Battle.World.BattleUnit.BattleUnitState;

namespace Valkora.Tests.Battle.World.Units;

public sealed class EntityHitTests : IDisposable
{
    private readonly UnitWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The unit must be in the Normal state and have had one tick before its entity takes hits.
    /// That tick advances the whole world, so creating a second entity also ages the first.
    /// </summary>
    private BattleEntity Running(Vector3 at, int hp = 10, bool player = false)
    {
        var unit = world.Unit<BattleUnit>(at, [1], hp, player);
        unit.SetState(State.Normal);
        world.Tick();
        return unit.curEntities[0]!;
    }

    [Fact]
    public void Hits_need_a_running_entity_and_a_bullet_hits_each_entity_once_or_only_its_locked_one()
    {
        var a = Running(new Vector3(-1, 0, 5));
        var b = Running(new Vector3(1, 0, 5));
        var bullet = world.Bullet();
        // Spare pierces keep the bullet in play after its first hit, so the second call tests the
        // once-per-entity rule and not a used-up bullet.
        bullet.pierceCount = 5;

        a.OnBulletTriggerEnter(bullet);
        a.OnBulletTriggerEnter(bullet);
        // Two entries cost 3 health once: 10 - 3 = 7.
        Assert.Equal(7, a.hp);

        var child = world.Bullet();
        // A bullet whose parent has already hit this entity counts as the same bullet, so it does
        // no damage here.
        child.parenBullet = bullet;
        a.OnBulletTriggerEnter(child);
        Assert.Equal(7, a.hp);

        var locked = world.Bullet();
        locked.SetLockBattleEntity(b);
        // The flag is private and is reached by its name as a string, so renaming the field breaks
        // this test at run time and not at compile time.
        typeof(BattleBulletBase).GetField("m_lockingFlag", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(locked, true);
        a.OnBulletTriggerEnter(locked);
        Assert.Equal(7, a.hp);
        b.OnBulletTriggerEnter(locked);
        Assert.Equal(7, b.hp);

        a.SetRun(false);
        a.OnBulletTriggerEnter(world.Bullet());
        Assert.Equal(7, a.hp);
    }

    [Fact]
    public void Pierce_is_spent_then_the_bullet_is_removed_and_a_persistent_one_stays()
    {
        var bullet = world.Bullet();
        bullet.pierceCount = 1;
        // An entity takes a given bullet once, so a new one is needed for each hit. The first
        // spends the single pierce and leaves the bullet alive; the second finds none left and
        // releases it.
        Running(new Vector3(-1, 0, 5)).OnBulletEnter(bullet);
        Assert.Equal(0, bullet.pierceCount);
        Assert.False(bullet.isReleased);
        Running(new Vector3(1, 0, 5)).OnBulletEnter(bullet);
        Assert.True(bullet.isReleased);

        var beam = world.Bullet("Prefabs/Bullets/player_beam");
        Running(new Vector3(3, 0, 5)).OnBulletEnter(beam);
        Assert.False(beam.isReleased);
    }

    [Fact]
    public void A_one_hit_shield_absorbs_one_positive_amount_and_negative_damage_heals_up_to_the_maximum()
    {
        var e = Running(new Vector3(0, 0, 5));
        int changes = 0;
        e.ownerUnit!.onHPChanged.AddListener((_, _, _, _) => changes++);
        e.IgnoreDamage = true;
        // A zero amount does not use up the shield. The blow of 4 does, without costing health,
        // and the two calls together raise the change event once.
        e.Damage(0);
        Assert.True(e.IgnoreDamage);
        e.Damage(4);
        Assert.False(e.IgnoreDamage);
        Assert.Equal(10, e.hp);
        Assert.Equal(1, changes);
        e.Damage(4);
        Assert.Equal(6, e.hp);
        e.Damage(-5000);
        Assert.Equal(e.hpMAX, e.hp);
        // Health is capped at the top but not at zero: a blow 5 larger than what is left leaves
        // -5.
        e.Damage(e.hp + 5);
        Assert.Equal(-5, e.hp);
        Assert.True(e.IsDestroy());
    }

    /// <summary>
    /// An enemy's attack is set in levelAttribute and a player's in newLevelAttribute. One call
    /// settles both sides: a loses 3 (50 to 47) and b loses 6 (50 to 44), and repeating it from
    /// either side within the second changes nothing.
    /// </summary>
    [Fact]
    public void Contact_damage_goes_both_ways_once_per_contact_with_a_one_second_cooldown()
    {
        var a = Running(new Vector3(0, 0, 5), hp: 50);
        var b = Running(new Vector3(0, 0, 5.2f), hp: 50, player: true);
        a.levelAttribute.atk = 6;
        b.newLevelAttribute.atk = 3;
        b.crashable = true;
        a.HandleCrashDamage(b);
        Assert.Equal((47, 44), (a.hp, b.hp));
        a.HandleCrashDamage(b);
        b.HandleCrashDamage(a);
        Assert.Equal((47, 44), (a.hp, b.hp));
        // 61 frames are just over one second, enough to outlast the cooldown.
        world.Tick(61);
        a.crashable = true;
        b.HandleCrashDamage(a);
        Assert.Equal((44, 38), (a.hp, b.hp));

        // The test does not make the stranger crashable, and the cooldown has run out again, so it
        // is not the cooldown that spares it.
        var stranger = Running(new Vector3(2, 0, 5), hp: 50);
        world.Tick(61);
        a.HandleCrashDamage(stranger);
        Assert.Equal(50, stranger.hp);
    }

    /// <summary>
    /// The contact between a and b starts the cooldown for both, whichever of them made the call.
    /// Afterwards the third loses the attack of the one it meets: 50 - 6 = 44 or 50 - 3 = 47. Since
    /// a and the third are both enemies, the first result also shows that HandleCrashDamage itself
    /// does not filter by side.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Both_entities_of_a_contact_wait_out_the_cooldown_before_crashing_into_a_third(bool callerMeetsIt)
    {
        var a = Running(new Vector3(0, 0, 5), hp: 50);
        var b = Running(new Vector3(0, 0, 5.2f), hp: 50, player: true);
        var third = Running(new Vector3(0.2f, 0, 5), hp: 50);
        a.crashable = b.crashable = third.crashable = true;
        a.levelAttribute.atk = 6;
        b.newLevelAttribute.atk = 3;
        a.HandleCrashDamage(b);
        BattleEntity side = callerMeetsIt ? a : b;

        side.HandleCrashDamage(third);
        Assert.Equal(50, third.hp);

        world.Tick(61);
        side.HandleCrashDamage(third);
        Assert.Equal(callerMeetsIt ? 44 : 47, third.hp);
    }

    // A crashable running unit whose body meets others through the physics step.
    private BattleEntity Body(Vector3 at, bool player)
    {
        var unit = world.Unit<BattleUnit>(at, [1], 50, player, u => u.GameObject.AddComponent<Rigidbody>().IsKinematic = true);
        unit.SetState(State.Normal);
        BattleEntity e = unit.curEntities[0]!;
        e.crashable = true;
        // The attack has to go into the field that is read for that side, as players and enemies
        // use different ones.
        if (player) e.newLevelAttribute.atk = 12;
        else e.levelAttribute.atk = 12;
        return e;
    }

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    [InlineData(false, false, false)]
    public void Bodies_crash_only_into_the_other_side(bool firstIsPlayer, bool secondIsPlayer, bool crash)
    {
        // The layer rules are applied before any body exists, and the later ticks then decide
        // which pairs may touch.
        BattleLayers.Apply();
        BattleEntity a = Body(new Vector3(0, 0, 5), firstIsPlayer);
        // The second body starts 3 units away and is moved onto the first after two ticks, so the
        // contact begins while both entities are running. A crash costs each 12 of its 50.
        BattleEntity b = Body(new Vector3(3f, 0, 5), secondIsPlayer);
        world.Tick(2);
        b.ownerUnit!.Transform.Position = new Vector3(0.2f, 0, 5);
        world.Tick(3);
        Assert.Equal(crash ? (38, 38) : (50, 50), (a.hp, b.hp));
    }

    [Fact]
    public void Damage_over_time_ticks_while_the_bullet_stays_and_ends_when_it_leaves()
    {
        var e = Running(new Vector3(0, 0, 5), hp: 100);
        var p = world.Battle.Param(p => p.m_bulletNum = 1);
        var sys = world.Battle.Shooter(Valkora.Tests.Battle.Mechanics.BattleTestWorld.Preset(false, (p, 10f)), new Vector3(0f, 0f, -9f));
        sys.buffer.dot = true;
        sys.buffer.dotCooldown = 0.5f;
        sys.StartShotRoutine();
        world.Battle.Frames(1);
        var bullet = world.Battle.Bullets().Single(b => b.parentEmitter is not null);
        e.OnBulletTriggerEnter(bullet);
        int afterFirst = e.hitCount;
        Assert.Equal(1, e.dotCount);
        Assert.False(bullet.isReleased);
        // Updating the entity alone for one second leaves the bullet where it is. With a cooldown
        // of 0.5 seconds, that second brings exactly two more hits.
        for (int i = 0; i < 60; i++) e.UpdateState(1f / 60f);
        Assert.Equal(afterFirst + 2, e.hitCount);
        // After the exit, a further second adds no hits.
        e.OnBulletTriggerExit(bullet, bullet.uniqueId);
        Assert.Equal(0, e.dotCount);
        for (int i = 0; i < 60; i++) e.UpdateState(1f / 60f);
        Assert.Equal(afterFirst + 2, e.hitCount);
    }

    [Fact]
    public void Self_destruct_heal_over_time_and_regeneration()
    {
        // The part is configured in the set-up callback, before the unit enters the Normal state.
        // 31 ticks just exceed the half second it has to live.
        var unit = world.Unit<BattleUnit>(new Vector3(0, 0, 5), [1], setUp: u =>
        {
            var part = u.unitSteps![0].m_Entities![0]!;
            part.selfDestruct = true;
            part.selfDestructDuration = 0.5f;
        });
        unit.SetState(State.Normal);
        Assert.True(unit.IsSelfDestructState);
        world.Tick(31);
        Assert.True(unit.curEntities[0]!.hp <= 0);

        var player = Running(new Vector3(0, 0, -5), hp: 10, player: true);
        player.hpMAX = 100;
        player.ownerUnit!.attribute.recover = 30f;
        // GetAttribute is called after the unit's attribute has changed and before the first
        // update, so the entity works with the new rate.
        player.GetAttribute();
        // A rate of 30 per second is 0.5 a frame. Whole points go to health and the fraction is
        // kept in recover, so three frames give 1.5: one point, with 0.5 left over.
        player.UpdateState(1f / 60f);
        Assert.Equal(10, player.hp);
        player.UpdateState(1f / 60f);
        player.UpdateState(1f / 60f);
        Assert.Equal(11, player.hp);
        Assert.Equal(0.5f, player.recover, 4);
    }

    /// <summary>
    /// At height zero, reading and writing the plane point agree with the plain world position,
    /// with no shift between the two.
    /// </summary>
    [Fact]
    public void The_battle_plane_point_is_the_transform_position_while_the_entity_lies_in_the_plane()
    {
        var e = Running(new Vector3(1, 0, 5));
        Assert.Equal(e.Transform.Position, e.GetPosInBattlePlane());
        e.SetPosInBattlePlane(new Vector3(1, 0, 6));
        Assert.Equal(new Vector3(1, 0, 6), e.GetPosInBattlePlane());
    }
}

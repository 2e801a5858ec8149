/*
 * Checks what accompanies the fighter: the satellite ring, the shield, the drone and the simple
 * flyer. Ring and shield are added through AddExtension, kind 1 with a SatelliteTemplate and kind
 * 2 without one, and are then reached through FetchSatellite or extensionObjects. World frames let
 * bullets hit enemies, while the fighter's UpdateState and UpdateMove advance its companions where
 * a test calls them. Bullets are pooled, so released state and object identity matter as much as
 * counts.
 */
using System.Numerics;
using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;

namespace Valkora.Tests.Battle.Mechanics;

public sealed class CompanionTests : IDisposable
{
    private readonly FighterTestRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Brings a yaw into 0 up to but not including 360, so -90 becomes 270. The last remainder is
    /// needed because 359.999 rounds to 360 and must compare equal to 0.
    /// </summary>
    private static float Yaw(Transform t)
    {
        float y = EulerMath.ToEuler(t.LocalRotation).Y;
        return MathF.Round((y % 360f + 360f) % 360f, 2) % 360f;
    }

    /// <summary>
    /// Yaws are spaced by 360 / count, so four bullets stand 90 degrees apart, starting at 0.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 0f })]
    [InlineData(4, new[] { 0f, 90f, 180f, 270f })]
    public void The_satellite_ring_spreads_its_bullets_evenly(int count, float[] yaws)
    {
        rig.Player!.AddExtension(1, new SatelliteTemplate { bulletCount = count, rotSpeed = 1f, size = 2f, bulletRes = "player_skill_orb", bulletAtk = 7f });
        var sat = rig.Player.FetchSatellite()!;
        Assert.Equal(yaws, sat.bullets.Select(b => Yaw(b.carrier!.Transform)).ToArray());
        Assert.All(sat.bullets, b => Assert.True(b.isPersistent && b.atk == 7f && b.layer == GameConst.STAGE_BULLET_LAYER_P));
        // The template size becomes a uniform scale on the bullets' container, which pushes them
        // outwards with it.
        Assert.Equal(new Vector3(2f), sat.m_bulletCont!.LocalScale);
    }

    [Fact]
    public void The_shipped_satellite_bullets_sit_and_hit_on_the_ring_not_at_its_centre()
    {
        // A rotation speed of 0 keeps the ring still, so angles and hits can be checked at known
        // places.
        rig.Player!.AddExtension(1, new SatelliteTemplate { bulletCount = 4, rotSpeed = 0f, size = 1.2f, bulletRes = "bullet_satellite", bulletAtk = 9f });
        var sat = rig.Player.FetchSatellite()!;
        Vector3 centre = sat.Transform.Position;
        Assert.Equal(4, sat.bullets.Count);
        // The bullets are drawn and hit-tested where they stand: out on the ring, a quarter turn apart.
        var places = sat.bullets.Select(b => b.Transform.Position - centre).ToList();
        Assert.All(places, p => Assert.Equal(1.2f, p.Length(), 3));
        // Atan2(X, Z) measures the angle from +Z towards +X, so a bullet at (1.2, 0, 0) reads 90.
        // Adding 360 before the remainder turns -90 into 270.
        Assert.Equal(new[] { 0f, 90f, 180f, 270f }, places.Select(p => MathF.Round((MathF.Atan2(p.X, p.Z) * 180f / MathF.PI + 360f) % 360f)).ToArray());

        // An enemy on the ring is struck; one inside it is not.
        BattleEntity onRing = rig.World.Entity(centre + new Vector3(0f, 0f, 1.2f), player: false, hp: 100, name: "on ring");
        // This offset is 0.5 from the centre, well inside the ring of 1.2, so a hit here would
        // mean bullets strike away from where they stand.
        BattleEntity inside = rig.World.Entity(centre + new Vector3(0.4f, 0f, -0.3f), player: false, hp: 100, name: "inside");
        rig.World.Frames(3);
        Assert.True(onRing.hp < 100, $"{onRing.hp} hit points left on the ring");
        Assert.Equal(100, inside.hp);
    }

    [Fact]
    public void A_second_satellite_card_rebuilds_the_one_ring_releasing_the_old_bullets_once()
    {
        var p = rig.Player!;
        p.AddExtension(1, new SatelliteTemplate { bulletCount = 3, rotSpeed = 1f, size = 1f, bulletRes = "player_skill_orb" });
        var old = p.FetchSatellite()!.bullets.ToList();
        p.AddExtension(1, new SatelliteTemplate { bulletCount = 2, rotSpeed = 1f, size = 1f, bulletRes = "player_skill_orb" });
        Assert.Single(p.extensionObjects);
        var sat = p.FetchSatellite()!;
        Assert.Equal(2, sat.bullets.Count);
        // Going from three bullets to two, the old three return to the pool and two are taken out
        // again, leaving exactly one released. A bullet released twice could be handed out twice
        // and upset these counts.
        Assert.Equal(2, old.Count(b => !b.isReleased));
        Assert.Equal(1, old.Count(b => b.isReleased));
        Assert.All(sat.bullets, b => Assert.Contains(b, old));
    }

    [Fact]
    public void The_ring_spins_at_its_speed_and_a_template_that_does_not_parse_builds_nothing()
    {
        var p = rig.Player!;
        p.AddExtension(1, new SatelliteTemplate { bulletCount = 2, rotSpeed = 0.5f, size = 1f, bulletRes = "player_skill_orb" });
        var sat = p.FetchSatellite()!;
        p.UpdateState(0.2f);
        // At a rotSpeed of 0.5 the ring turns 30 degrees in 0.2 seconds, or 150 degrees a second.
        Assert.Equal(30f, Yaw(sat.Transform), 1);

        // Text that can't be parsed clears the template, and ToRun then leaves the ring without
        // bullets instead of keeping the old ones.
        sat.SetSatelliteTemplate("{ not json");
        Assert.Null(sat.satelliteTmpl);
        sat.ToRun();
        Assert.Empty(sat.bullets);
    }

    [Fact]
    public void The_shield_is_hidden_until_armed_absorbs_a_hit_and_hides_again()
    {
        var p = rig.Player!;
        p.AddExtension(2, null);
        var shield = Assert.IsType<Shield>(Assert.Single(p.extensionObjects));
        Assert.False(shield.GameObject.ActiveSelf);
        p.Shield();
        Assert.True(shield.GameObject.ActiveSelf);
        // An armed shield takes the whole hit, so hp stays at 100, and that one hit uses up
        // IgnoreDamage.
        p.mainEntity!.Damage(50);
        Assert.Equal(100, p.hp);
        Assert.False(p.mainEntity.IgnoreDamage);
        p.RemoveExtension(2, null);
        Assert.False(shield.GameObject.ActiveSelf);
        // With the extension removed the same 50 points go through, taking hp from 100 to 50.
        p.mainEntity!.Damage(50);
        Assert.Equal(50, p.hp);
    }

    [Fact]
    public void A_dead_shield_is_dropped_and_the_fighter_takes_damage_again()
    {
        var p = rig.Player!;
        p.AddExtension(2, null);
        p.Shield();
        // Death is only marked here. The fighter's next UpdateState has to drop the shield and
        // clear IgnoreDamage, or the fighter would stay immune.
        p.extensionObjects[0].curState = Valkora.Battle.World.BattleUnit.BattleUnitState.Died;
        p.UpdateState(0.016f);
        Assert.Empty(p.extensionObjects);
        Assert.False(p.mainEntity!.IgnoreDamage);
    }

    [Fact]
    public void A_drone_follows_its_anchor_at_height_zero()
    {
        var p = rig.Player!;
        p.UAV_Left = new GameObject("anchor").Transform;
        p.UAV_Left.SetParent(p.Transform, false);
        p.UAV_Left.LocalPosition = new Vector3(-1f, 1f, 0f);
        var drone = new GameObject("drone").AddComponent<UAV>();
        p.uav_Left = drone;
        // A null preset is enough to switch the drone on, provided uav_Left is set, and it first
        // appears at the anchor itself, height 1 included.
        p.SetEmittingPreset((int)EmittingPartType.UAV_L, null);
        Assert.True(p.haveUAVLeft);
        Assert.Equal(new Vector3(-1f, 1f, 0f), drone.Transform.Position);
        p.Transform.Position = new Vector3(2f, 0f, 0f);
        for (int i = 0; i < 120; i++)
        {
            rig.World.Frames(1);
            p.UpdateMove(Time.DeltaTime);
        }
        // The fighter moved to X = 2 and the anchor hangs 1 to the left, so the drone heads for X
        // = 1 while its height goes to 0 rather than the anchor's 1.
        Assert.Equal(1f, drone.Transform.Position.X, 1);
        Assert.Equal(0f, drone.Transform.Position.Y);
    }

    [Fact]
    public void The_simple_flyer_accelerates_and_restarts_after_resting_on_the_target()
    {
        var flyer = new GameObject("flyer").AddComponent<SimplePlayer>();
        var model = new GameObject("model").Transform;
        flyer.modelRoot = model;
        flyer.MoveTo(new Vector3(10f, 0f, 0f), 0.1f);
        Assert.Equal(0.6f, flyer.Transform.Position.X, 4);
        // The Euler angle reads as about 352, so subtracting 360 gives the signed bank of -8.
        Assert.Equal(-8f, EulerMath.ToEuler(model.LocalRotation).Z - 360f, 3);
        var here = flyer.Transform.Position;
        // Three rests of 0.03 add up to 0.09 and leave the acceleration time alone. The fourth
        // would make 0.12, and by then both timers are reset to 0.
        for (int i = 0; i < 3; i++) flyer.MoveTo(here, 0.03f);
        Assert.Equal(0.09f, flyer.elapsedTime, 4);
        Assert.True(flyer.accelElapsedTime > 0.1f);
        flyer.MoveTo(here, 0.03f);
        Assert.Equal(0f, flyer.accelElapsedTime);
        Assert.Equal(0f, flyer.elapsedTime);
    }

    [Fact]
    public void The_satellite_rings_bullets_hit_an_enemy_under_them_once_and_keep_flying()
    {
        rig.Player!.AddExtension(1, new SatelliteTemplate { bulletCount = 1, rotSpeed = 1f, size = 1f, bulletRes = "player_skill_orb", bulletAtk = 7f });
        var orb = Assert.Single(rig.Player.FetchSatellite()!.bullets);
        // The enemy stands on the bullet and overlaps it for several frames, yet one hit is
        // counted. Being persistent, the bullet isn't released by that hit.
        var enemy = rig.World.Entity(orb.Transform.Position, player: false, hp: 100, name: "enemy");
        rig.World.Frames(3);
        Assert.Equal(1, enemy.hitCount);
        Assert.True(enemy.hp < 100);
        Assert.False(orb.isReleased);
    }
}

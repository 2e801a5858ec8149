/*
 * Checks healing over time, the manager's cone search for targets, and the placement of a flying
 * unit's shadow. The healing tests set a share and a period on the owner unit, call GetAttribute
 * and then update the entity frame by frame without ticking the world. The search test sets out
 * named units and compares the name of the one found. The shadow test calls UpdateShadow directly
 * after each change to the transforms.
 */
using System.Numerics;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using State = Valkora.Battle.World.BattleUnit.BattleUnitState;

namespace Valkora.Tests.Battle.World.Units;

public sealed class RecoveryAndSeekTests : IDisposable
{
    private readonly UnitWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Sets the unit to Normal and ticks once so that its entity is running; the tick also moves on
    /// units made earlier.
    /// </summary>
    private BattleEntity Running(Vector3 at, int hp = 10, bool player = false)
    {
        var unit = world.Unit<BattleUnit>(at, [1], hp, player);
        unit.SetState(State.Normal);
        world.Tick();
        return unit.curEntities[0]!;
    }

    [Theory]
    [InlineData(true, 0.1f, 2f, 50, 1.9f, 50)] // the period has not passed
    [InlineData(true, 0.1f, 2f, 50, 2.05f, 60)] // one period: a tenth of the maximum
    [InlineData(true, 0.1f, 2f, 50, 4.05f, 70)] // two periods
    [InlineData(true, 0.1f, 2f, 95, 2.05f, 100)] // never above the maximum
    [InlineData(true, 0f, 2f, 50, 5f, 50)] // no share to heal
    [InlineData(true, 0.1f, 0f, 50, 5f, 50)] // no period
    [InlineData(false, 0.1f, 2f, 50, 2.05f, 50)] // enemies do not heal over time
    public void Heal_over_time_restores_a_share_of_the_maximum_once_a_period(bool player, float hot, float period, int hp, float seconds, int expected)
    {
        BattleEntity e = Running(new Vector3(0, 0, -5), hp, player);
        // The maximum is raised after creation, which leaves the entity room to heal. A share of
        // 0.1 is then 10 points a period.
        e.hpMAX = 100;
        e.ownerUnit!.attribute.HOT = hot;
        e.ownerUnit.attribute.time = period;
        e.GetAttribute();
        // Seconds are rounded to whole frames: 1.9 gives 114 and 2.05 gives 123. The three frames
        // past the two-second period absorb rounding in the summed time.
        for (int f = 0; f < (int)MathF.Round(seconds * 60f); f++) e.UpdateState(1f / 60f);
        Assert.Equal(expected, e.hp);
    }

    [Fact]
    public void A_heal_over_time_queues_the_cure_effect_and_a_full_entity_queues_none()
    {
        // The stage controller holds the list of queued effects, so it is created before any
        // healing can happen.
        var stage = new GameObject("stage").AddComponent<StageController>();
        BattleEntity e = Running(new Vector3(0, 0, -5), 100, player: true);
        e.hpMAX = 100;
        e.ownerUnit!.attribute.HOT = 0.1f;
        e.ownerUnit.attribute.time = 1f;
        e.GetAttribute();
        // 63 frames pass the one-second period, but at 100 of 100 health there is nothing to
        // restore and no effect is queued.
        for (int f = 0; f < 63; f++) e.UpdateState(1f / 60f);
        Assert.DoesNotContain("Cure", stage.battleData.delayShowEffectList);

        // From 40, another 63 frames bring one more healing of 10, and this time the effect is
        // queued.
        e.SetHP(40);
        for (int f = 0; f < 63; f++) e.UpdateState(1f / 60f);
        Assert.Equal(50, e.hp);
        Assert.Contains("Cure", stage.battleData.delayShowEffectList);
    }

    /// <summary>
    /// A null name means that no entity may be found.
    /// </summary>
    public static TheoryData<string, string?> SeekCases => new()
    {
        // what the cone sees from (0, 0, 0) looking up +z, 6 units far and 60 degrees wide -> the entity found
        { "near and far ahead", "near" },
        { "nearer but behind", "ahead" },
        { "nearer but just outside the half angle", "inside" },
        { "beyond the distance", null },
        { "dead and paused are skipped", "alive" },
        { "own side is filtered", "enemy" },
    };

    [Theory]
    [MemberData(nameof(SeekCases))]
    public void Seek_finds_the_nearest_living_entity_of_the_other_side_in_its_cone(string setting, string? found)
    {
        // The name is put on the owner unit's object, because that is where the final comparison
        // reads it.
        BattleEntity At(string name, float x, float z, int hp = 10, bool player = false)
        {
            BattleEntity e = Running(new Vector3(x, 0, z), hp, player);
            e.ownerUnit!.GameObject.Name = name;
            return e;
        }

        switch (setting)
        {
            case "near and far ahead":
                At("far", 0f, 5f);
                At("near", 0.5f, 2f);
                break;
            case "nearer but behind":
                At("behind", 0f, -1f);
                At("ahead", 0f, 4f);
                break;
            // A cone 60 degrees wide reaches 30 to either side, so 31 degrees is out and 29 is in.
            // The excluded unit is the nearer one, so a search by distance alone would pick it.
            case "nearer but just outside the half angle":
                // 31 degrees off the axis at distance 2; 29 degrees at distance 4.
                At("outside", 2f * MathF.Sin(31f * MathF.PI / 180f), 2f * MathF.Cos(31f * MathF.PI / 180f));
                At("inside", 4f * MathF.Sin(29f * MathF.PI / 180f), 4f * MathF.Cos(29f * MathF.PI / 180f));
                break;
            case "beyond the distance":
                At("far", 0f, 6.5f);
                break;
            case "dead and paused are skipped":
                // Each unit to be skipped is nearer than the valid one, so a missing filter would
                // change the result.
                At("dead", 0f, 1f).SetHP(0);
                At("paused", 0f, 2f).ownerUnit!.SetPause(true);
                At("alive", 0f, 3f);
                break;
            case "own side is filtered":
                At("friend", 0f, 1f, player: true);
                At("enemy", 0f, 3f);
                break;
        }

        BattleEntity? e = world.Manager.Seek(GameConst.STAGE_UNIT_LAYER_P, Vector3.Zero, Vector3.UnitZ, 6f, 60f, aFilterPause: true);
        // The null-conditional covers the whole chain, so finding nothing gives a null name, which
        // matches the null case.
        Assert.Equal(found, e?.ownerUnit!.GameObject.Name);
    }

    [Fact]
    public void A_sky_object_s_shadow_keeps_its_world_offset_and_height_or_follows_its_follow_object()
    {
        var unit = world.Unit<SkyObject>(new Vector3(1, 0, 5), [1]);
        var shadow = new GameObject("shadow");
        shadow.Transform.SetParent(unit.Transform, false);
        // As an ordinary child, the shadow would have its offset turned by 90 degrees and doubled
        // by the scale set below.
        unit.shadowRoot = shadow.Transform;
        // A turned and scaled unit: the offset stays in world units.
        unit.Transform.SetPositionAndRotation(new Vector3(1, 0, 5), EulerMath.FromEuler(0f, 90f, 0f));
        unit.Transform.LocalScale = new Vector3(2f);
        unit.UpdateShadow();
        Vector3 d = shadow.Transform.Position - unit.Transform.Position;
        Assert.Equal(GameConst.BATTLE_SHADOW_OFFSET.X, d.X, 4);
        Assert.Equal(GameConst.BATTLE_SHADOW_OFFSET.Z, d.Z, 4);

        var follow = new GameObject("follow");
        follow.Transform.SetPositionAndRotation(new Vector3(-2, 3, 1), EulerMath.FromEuler(0f, 45f, 0f));
        unit.shadowFollowRoot = follow.Transform;
        // A height of -0.7 differs from the follow object's 3, so the check can tell that x and z
        // come from the follow object plus the offset while y stays the shadow's own.
        shadow.Transform.Position = shadow.Transform.Position with { Y = -0.7f };
        unit.UpdateShadow();
        var expected = new Vector3(-2f + GameConst.BATTLE_SHADOW_OFFSET.X, -0.7f, 1f + GameConst.BATTLE_SHADOW_OFFSET.Z);
        Assert.True(Vector3.Distance(expected, shadow.Transform.Position) < 1e-4f, $"shadow at {shadow.Transform.Position}, expected {expected}");
        // For unit quaternions a dot product near 1 means nearly the same rotation, so the shadow
        // has also taken on the follow object's 45-degree turn.
        Assert.True(Quaternion.Dot(follow.Transform.Rotation, shadow.Transform.Rotation) > 0.9999f);
    }
}

/*
 * Works on the loaded talent and equipment tables as they are, so a change in the shipped numbers
 * can fail these tests. SetLevel writes a talent level straight into the talent record, and Equip
 * generates a piece and links it to a place. The tests then ask the records for the factor,
 * attack, hit points or bonus that results. The last one checks that both talents are listed in
 * each upgrade step and turn up in seeded draws.
 */
using Valkora.Battle.Mechanics;
using Valkora.Core;
using Valkora.Engine;
using Valkora.PlayerData;
using Valkora.Screens.Progression;

namespace Valkora.Tests.PlayerData;

/// <summary>
/// The shipped talents that act outside the battle attributes: the equipment-enhance talent raises what an equipped
/// piece adds by its level's factor, the recovery talent adds to a recovery pick-up, and both can be drawn.
/// </summary>
public sealed class ShippedTalentTests : RecordsFixture
{
    /// <summary>
    /// Piece 100 goes into place 1 and is checked for attack, piece 130 into place 4 for hit
    /// points.
    /// </summary>
    private const int MainGunPlace = 1, MainGun = 100, Armour = 130, ArmourPlace = 4;

    /// <summary>
    /// Each level adds 0.02 to the factor: level 5 gives 1 + 5 * 0.02 = 1.1.
    /// </summary>
    public static TheoryData<int, float> EnhanceLevels => new()
    {
        // talent level, factor
        { 0, 1f },
        { 1, 1.02f },
        { 5, 1.1f },
        { 10, 1.2f },
    };

    [Theory]
    [MemberData(nameof(EnhanceLevels))]
    public void The_equipment_enhance_talent_raises_an_equipped_pieces_attack_and_hit_points_by_its_levels_factor(int level, float factor)
    {
        SetLevel(TalentSkillType.EquipEnhance, level);
        EquipData.CompEntity gun = Equip(MainGunPlace, MainGun, 20);
        EquipData.CompEntity armour = Equip(ArmourPlace, Armour, 20);

        Assert.Equal(factor, records.EquipEnhanceFactor, 4);
        var buffer = new ShooterBuffer();
        records.AddToShooterBufferWithEquip(0, buffer);
        // The factor raises the points of the level row only, and the product is floored before
        // the piece's default buff is added unscaled. A level attack of 55 at factor 1.02 would
        // give 56.1, so 56 plus the default.
        Assert.Equal((int)MathF.Floor(factor * gun.GetAttrLevel()!.pointAtk) + gun.ownerDef!.defaultBuff!.atk, buffer.atk);
        var attribute = new BattleAttribute();
        records.AddToAttributeWithEquip(ArmourPlace, attribute);
        Assert.Equal((int)MathF.Floor(factor * armour.GetAttrLevel()!.pointHpMAX) + (armour.ownerDef!.defaultAttribute?.hpMAX ?? 0), attribute.hpMAX);
        // Makes sure that flooring did not swallow the bonus. Level 0 is left out because its
        // factor of 1 adds nothing.
        if (level > 0)
        {
            Assert.True(buffer.atk > gun.GetAttrLevel()!.pointAtk + gun.ownerDef.defaultBuff.atk, "the talent added no attack");
        }
    }

    /// <summary>
    /// Ten points per level, so level 3 gives 30. Level 0 has no record but must still find a row,
    /// with a bonus of 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(3, 30f)]
    [InlineData(10, 100f)]
    public void The_recovery_talent_gives_its_levels_bonus(int level, float bonus)
    {
        SetLevel(TalentSkillType.HpRecoveryAddition, level);

        Assert.Equal(bonus, records.GetTalentSkillLevel(TalentSkillType.HpRecoveryAddition)!.pointHpRecoveryAddition);
    }

    [Fact]
    public void Every_upgrade_step_may_raise_both_talents_and_the_draw_reaches_them()
    {
        foreach (TalentDefTemplate step in DataManager.Instance.talentDefDic.Values)
        {
            Assert.Contains(step.pointLvAttr!, l => l.talentId == (int)TalentSkillType.HpRecoveryAddition);
            Assert.Contains(step.pointLvAttr!, l => l.talentId == (int)TalentSkillType.EquipEnhance);
        }

        // Draws of the first step over many generator states: each talent comes up.
        var drawn = new HashSet<int>();
        // The seeds are fixed, so the set of drawn ids is the same on every run.
        for (int seed = 0; seed < 200; seed++)
        {
            GameRandom.Generator = new RandomGenerator(seed);
            drawn.Add(records.GetNextUpgradeTalentSkillID());
        }

        Assert.Contains((int)TalentSkillType.HpRecoveryAddition, drawn);
        Assert.Contains((int)TalentSkillType.EquipEnhance, drawn);
    }

    /// <summary>
    /// Level 0 adds no record, which is the state of a talent that was never raised.
    /// </summary>
    private void SetLevel(TalentSkillType talent, int level)
    {
        if (level > 0)
        {
            records.talentPrstData.skillAttrLevels.Add(new AttributeLevelRecord { attrID = (int)talent, level = level });
        }
    }

    private EquipData.CompEntity Equip(int placeId, int compId, int level)
    {
        EquipData.CompEntity entity = records.GenerateEquipEntity(compId, level);
        records.equipPrstData.ownedComps.Add(entity);
        // The place refers to the entity's own id, not the piece id, so two pieces of the same
        // kind stay distinct.
        records.equipPrstData.usedComps.Add(new EquipUsedRecord { placeID = placeId, compEntityID = entity.id });
        return entity;
    }
}

/*
 * Tests how equipped gear and talents become emitting presets, attribute and shooter bonuses, and
 * attacks per second. The constructor installs a small equipment table; Equip and Talent then put
 * matching entries into the player's records, and the tests read back what UserData computes from
 * both. In challenge mode the season's gear list takes the place of the player's own, so the
 * static fight type and season info decide which source is read and are reset in Dispose.
 */
using Valkora.Battle.Mechanics;
using Valkora.Core;
using Valkora.Modes;
using Valkora.PlayerData;
using Valkora.Screens.Progression;

namespace Valkora.Tests.PlayerData;

/// <summary>The presets of the weapon parts, the gear and talent bonuses, and attacks per second, in and out of challenge mode.</summary>
public sealed class LoadoutTests : RecordsFixture
{
    private const int Gun = 7;
    private const int Drone = 8;
    private const int Rocket = 9;
    private const int OtherRocket = 10;
    private const int Armour = 11;
    /// <summary>
    /// This name has to match a preset that ResourceManager can load, because the rate tests read
    /// its real values; the other preset names are plain labels.
    /// </summary>
    private const string GunPreset = "player_main_zhupao1";

    public LoadoutTests()
    {
        DataManager.Instance.equipConfig = Tables();
        // An ordinary fight type makes the player's own gear count until a test switches to
        // Challenge.
        PVPManager.GetInstance().CurFightType = FightType.Level;
    }

    protected override void Dispose(bool disposing)
    {
        // Fight type and season info are static, so leaving them set would make later tests read
        // the season's gear.
        PVPManager.GetInstance().CurFightType = FightType.None;
        ChallengeInfoMgr.Instance.m_ChallengeNetInfo = null;
        base.Dispose(disposing);
    }

    // Levels 1-2 rate 1, level 3 rates 3; level 9 has no row. Places: main (parts 0, 1), missile (3), armour (7), left drone (5).
    private static EquipConfig Tables()
    {
        AttributeLevel[] ladder =
        [
            new() { levelValue = 1, stage = 1, pointHpMAX = 10, pointAtk = 4 },
            new() { levelValue = 2, stage = 1, pointHpMAX = 10, pointAtk = 4 },
            new() { levelValue = 3, stage = 3, pointHpMAX = 10, pointAtk = 4 },
        ];
        // Flat bonuses are derived from the id (defence = id, attack = 100 * id), so a total
        // reveals which component supplied it: 900 is Rocket, 1000 is OtherRocket. The components
        // share one ladder, so their level bonuses are equal.
        EquipData.CompDef Comp(int id, EquipData.CompType type, params string[] presets) => new()
        {
            id = id, compType = (int)type, attrLevels = ladder, defaultEmittingPresets = presets,
            defaultAttribute = new BattleAttribute { def = id }, defaultBuff = new ShooterBuffer { atk = 100 * id },
        };
        var config = new EquipConfig();
        config.compDefDic[Gun] = Comp(Gun, EquipData.CompType.MainGun, GunPreset, "sub_a");
        // Two presets, but place 5 feeds just one part, so only the first name may show up.
        config.compDefDic[Drone] = Comp(Drone, EquipData.CompType.UAV, "drone_x", "drone_y");
        config.compDefDic[Rocket] = Comp(Rocket, EquipData.CompType.Missile, "rocket_a");
        config.compDefDic[OtherRocket] = Comp(OtherRocket, EquipData.CompType.Missile, "rocket_b");
        config.compDefDic[Armour] = Comp(Armour, EquipData.CompType.Armor);
        // The order of affectedShooters matters: the n-th part listed takes the component's n-th
        // preset, so part 0 gets the gun's own and part 1 gets sub_a.
        config.placeDefDic[1] = new EquipData.PlaceDef { id = 1, canEquipped = (int)EquipData.CompType.MainGun, affectedShooters = [0, 1] };
        config.placeDefDic[3] = new EquipData.PlaceDef { id = 3, canEquipped = (int)EquipData.CompType.Missile, affectedShooters = [3] };
        // Armour has no presets, so part 7 stays empty even though this place lists it.
        config.placeDefDic[4] = new EquipData.PlaceDef { id = 4, canEquipped = (int)EquipData.CompType.Armor, affectedShooters = [7] };
        config.placeDefDic[5] = new EquipData.PlaceDef { id = 5, canEquipped = (int)EquipData.CompType.UAV, affectedShooters = [5] };
        return config;
    }

    /// <summary>
    /// Gear counts as equipped through two entries: the owned entity, and a used record that points
    /// to it by entity id. Calling this twice for one place leaves both used records in the list,
    /// which the tests use to check precedence.
    /// </summary>
    private EquipData.CompEntity Equip(int placeId, int compId, int level)
    {
        EquipData.CompEntity entity = records.GenerateEquipEntity(compId, level);
        records.equipPrstData.ownedComps.Add(entity);
        records.equipPrstData.usedComps.Add(new EquipUsedRecord { placeID = placeId, compEntityID = entity.id });
        return entity;
    }

    /// <summary>Talent 8 (equipment enhance) at a level whose row gives the factor.</summary>
    private void EnhanceTalent(float factor) => Talent(TalentSkillType.EquipEnhance, new AttributeLevel { levelValue = 1, pointEquipEnhance = factor });

    /// <summary>
    /// Writes both halves a talent needs, the template with its single row and the player's record
    /// at that row's level. If the two levels differed, no row would match.
    /// </summary>
    private void Talent(TalentSkillType type, AttributeLevel row)
    {
        DataManager.Instance.talentSkillDic[(int)type] = new TalentSkillTemplate { id = (int)type, levels = [row] };
        records.talentPrstData.skillAttrLevels.Add(new AttributeLevelRecord { attrID = (int)type, level = row.levelValue });
    }

    [Fact]
    public void Each_part_takes_the_name_its_place_lists_the_main_gun_rated_and_a_later_record_wins()
    {
        Equip(1, Gun, 3);
        Equip(5, Drone, 1);
        Equip(3, Rocket, 1);
        Equip(3, OtherRocket, 1);
        // The used record names an entity nobody owns; it must be passed over without an
        // exception.
        records.equipPrstData.usedComps.Add(new EquipUsedRecord { placeID = 4, compEntityID = 999 });

        string[] presets = records.GetUsedEmittingPresets();

        // Level 3 has stage 3, hence _star3 on the gun's first preset, while sub_a and the stage 1
        // parts keep their plain names. Both rockets sit in place 3 and the later one wins.
        Assert.Equal([GunPreset + "_star3", "sub_a", "", "rocket_b", "", "drone_x", "", ""], presets);
        // The attack values read the unrated preset.
        UserData.GetAttackValueWithEntity(records.GetUsedTargetEquipEntity(1), out float freq, out float addition);
        // The gun is at stage 3 here, yet the expected numbers come from the preset without the
        // star suffix.
        var preset = ResourceManager.LoadEmittingPreset(GameConst.EmittingPresetPath + GunPreset)!;
        Assert.Equal(preset.bulletNumPerSec, freq);
        Assert.Equal(preset.m_atkAddition, addition);
        Assert.True(freq > 0f);
    }

    /// <summary>
    /// Worked through: 10 * 1.25 = 12.5 is floored to 12 and 4 * 1.25 = 5. Without the talent the
    /// level adds 10 and 4. Level 9 has no ladder row, so only the flat bonus remains.
    /// </summary>
    public static TheoryData<float, int, int, int> Bonuses => new()
    {
        // enhance factor, level -> hit points added, attack added
        { 0.25f, 1, 12, 5 }, { 0f, 2, 10, 4 }, { 0.25f, 9, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Bonuses))]
    public void Gear_adds_its_level_times_the_enhance_factor_floored_and_always_its_flat_bonus(float enhance, int level, int hp, int atk)
    {
        // A factor of 0 stands for a player without the talent record, which must act as a
        // multiplier of 1.
        if (enhance > 0f) EnhanceTalent(enhance);
        Equip(4, Armour, level);
        Equip(3, Rocket, level);
        var attribute = new BattleAttribute();
        var buffer = new ShooterBuffer();

        records.AddToAttributeWithEquip(4, attribute);
        records.AddToShooterBufferWithEquip(EmittingPartType.Missile, buffer);

        Assert.Equal(hp, attribute.hpMAX);
        Assert.Equal(Armour, attribute.def);
        // Rocket's flat 900 comes on top unscaled, giving 905, 904 and 900 for the three rows.
        Assert.Equal((100 * Rocket) + atk, buffer.atk);
    }

    [Fact]
    public void Nothing_equipped_adds_nothing_and_feeds_no_part()
    {
        var attribute = new BattleAttribute();
        var buffer = new ShooterBuffer();
        records.AddToAttributeWithEquip(4, attribute);
        records.AddToShooterBufferWithEquip(EmittingPartType.Missile, buffer);
        Assert.Equal(0, attribute.hpMAX + attribute.def);
        Assert.Equal(0, buffer.atk);
        Assert.All(records.GetUsedEmittingPresets(), p => Assert.Equal(string.Empty, p));
        // With no gun equipped the rate is 0, and passing null for the level row does not throw.
        Assert.Equal(0f, records.GetEntityLevelAPS(EmittingPartType.Main, null));
    }

    [Fact]
    public void Attacks_per_second_are_the_enhance_factor_times_addition_attack_and_frequency()
    {
        EnhanceTalent(0.5f);
        Equip(1, Gun, 1);
        var preset = ResourceManager.LoadEmittingPreset(GameConst.EmittingPresetPath + GunPreset)!;
        // The factor is 1 + 0.5 and the 4 is the attack of ladder level 1. Results are compared to
        // three decimals because the order of float multiplications may differ.
        float expected = 1.5f * (preset.m_atkAddition * 4 * preset.bulletNumPerSec);
        Assert.Equal(expected, records.GetEntityLevelAPS(EmittingPartType.Main, null), 3);
        // An explicit level row replaces the equipped one, so its attack of 40 is used in place of
        // 4; this gives the rate for a level the gear does not have.
        Assert.Equal(1.5f * (preset.m_atkAddition * 40 * preset.bulletNumPerSec), records.GetEntityLevelAPS(EmittingPartType.Main, new AttributeLevel { pointAtk = 40 }), 3);
    }

    [Fact]
    public void In_challenge_mode_the_seasons_gear_stands_in_first_entry_for_the_place_last_for_the_buffer()
    {
        Equip(3, Rocket, 1);
        ChallengeInfoMgr.Instance.m_ChallengeNetInfo = new ChallengeInfoMgr.ChallengeNetInfo();
        // Two entries share place 3 so that the two lookup orders give different answers. The
        // player's own level 1 rocket, equipped above, has to be ignored.
        ChallengeInfoMgr.Instance.m_ChallengeNetInfo.m_ChallengeSeason.m_ChallengeEquipList.AddRange(
        [
            new ChallengeInfoMgr.ChallengeEquip { placeID = 3, compId = OtherRocket, level = 1 },
            new ChallengeInfoMgr.ChallengeEquip { placeID = 3, compId = Rocket, level = 2 },
            new ChallengeInfoMgr.ChallengeEquip { placeID = 1, compId = Gun, level = 3 },
        ]);
        PVPManager.GetInstance().CurFightType = FightType.Challenge;
        int owned = records.equipPrstData.ownedComps.Count;

        // Looking up by place stops at the first match, which is OtherRocket.
        Assert.Equal(OtherRocket, records.GetUsedTargetEquipEntity(3)!.compId);
        var buffer = new ShooterBuffer();
        records.AddToShooterBufferWithEquip(EmittingPartType.Missile, buffer);
        // The shooter buffer takes the last match, Rocket at level 2: 900 flat plus 4. The first
        // match would have given 1004. The presets below follow the last entry as well.
        Assert.Equal((100 * Rocket) + 4, buffer.atk);
        Assert.Equal([GunPreset + "_star3", "sub_a", "", "rocket_a", "", "", "", ""], records.GetUsedEmittingPresets());
        // Season entities are made for the use and never owned.
        Assert.Equal(owned, records.equipPrstData.ownedComps.Count);
    }

    /// <summary>
    /// The text names the single field that may change, with its value. OfflineReward and
    /// EquipEnhance expect nothing, as they leave the battle attributes alone.
    /// </summary>
    public static TheoryData<TalentSkillType, string> Talents => new()
    {
        { TalentSkillType.HpMAX, "hpMAX 5" },
        { TalentSkillType.Atk, "atk 6" },
        { TalentSkillType.HpRecovery, "recoverReward 0.5" },
        { TalentSkillType.EmitSpeed, "atkRate 0.25" },
        { TalentSkillType.BattleRwdOffer, "readyReward" },
        { TalentSkillType.OfflineReward, "" },
        { TalentSkillType.EquipEnhance, "" },
    };

    [Theory]
    [MemberData(nameof(Talents))]
    public void A_talent_adds_its_own_field_and_the_talents_that_act_elsewhere_add_nothing(TalentSkillType type, string expected)
    {
        // The row fills the field of each talent under test, so one that read a neighbour's value
        // or added a second one would show up in the joined text.
        Talent(type, new AttributeLevel
        {
            levelValue = 2, pointHpMAX = 5, pointAtk = 6, pointHpRecovery = 0.5f, pointEmitSpeed = 0.25f, pointBattleRwdOffer = 1,
            pointOffLineReward = 9f, pointEquipEnhance = 9f,
        });
        var attribute = new BattleAttribute();
        records.GetBattleAttributeWithTalent(type, attribute);

        var changed = new List<string>();
        if (attribute.hpMAX != 0) changed.Add("hpMAX " + attribute.hpMAX);
        if (attribute.atk != 0) changed.Add("atk " + attribute.atk);
        // Invariant formatting keeps the decimal point, which would become a comma under some
        // system cultures and break the comparison.
        if (attribute.recoverReward != 0f) changed.Add(FormattableString.Invariant($"recoverReward {attribute.recoverReward}"));
        if (attribute.atkRate != 0f) changed.Add(FormattableString.Invariant($"atkRate {attribute.atkRate}"));
        if (attribute.readyReward) changed.Add("readyReward");
        Assert.Equal(expected, string.Join(", ", changed));

        var all = new BattleAttribute();
        // Only one talent is recorded, so adding up all talents must give the same result as
        // asking for that one.
        records.AddToAttributesWithTalent(all);
        Assert.Equal(attribute.hpMAX + attribute.atk + attribute.recoverReward + attribute.atkRate, all.hpMAX + all.atk + all.recoverReward + all.atkRate);
        Assert.Equal(attribute.readyReward, all.readyReward);
    }
}

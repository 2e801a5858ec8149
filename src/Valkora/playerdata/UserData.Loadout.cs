using System.Globalization;
using System.Text;
using BattleCore;
using Valkora.Battle.Mechanics;
using Valkora.Core;
using Valkora.Modes;
using Valkora.Screens.Progression;

namespace Valkora.PlayerData;

/// <summary>
/// The loadout a battle asks for when it sets the aircraft up: the preset of each weapon part, what the equipped
/// gear adds to the fighter and to each part, what the talents add, and the attacks per second of a weapon. In
/// challenge mode the season's fighter and gear stand in for the player's own where noted.
/// </summary>
public partial class UserData
{
    public const int WeaponPartCount = 8;
    public const string MissingPresetLogFormat = "默认发射预设不定义，射手部分={0}";

    private static readonly CompositeFormat s_missingPresetLog = CompositeFormat.Parse(MissingPresetLogFormat);

    private static readonly TalentSkillType[] s_battleTalents =
    [
        TalentSkillType.HpMAX, TalentSkillType.Atk, TalentSkillType.HpRecovery, TalentSkillType.BattleRwdOffer, TalentSkillType.EmitSpeed,
    ];

    /// <summary>1 + the equipment enhance talent's factor, or 1 without its level row.</summary>
    public float EquipEnhanceFactor => 1f + (GetTalentSkillLevel(TalentSkillType.EquipEnhance)?.pointEquipEnhance ?? 0f);

    /// <summary>One preset name per weapon part, empty where nothing feeds the part; a later source replaces an earlier one.</summary>
    public string[] GetUsedEmittingPresets()
    {
        var presets = new string[WeaponPartCount];
        Array.Fill(presets, string.Empty);
        EquipConfig? equips = equipConfig;
        if (equips is null) return presets;
        if (IsChallengeMode)
        {
            foreach (ChallengeInfoMgr.ChallengeEquip entry in SeasonEquipList())
            {
                FillPresets(presets, equips.placeDefDic.GetValueOrDefault(entry.placeID), GenerateEquipEntity(entry.compId, entry.level));
            }
        }
        else
        {
            foreach (EquipUsedRecord used in equipPrstData.usedComps)
            {
                if (GetOwnedEquipEntity(used.compEntityID) is not { } entity) continue;
                FillPresets(presets, equips.placeDefDic.GetValueOrDefault(used.placeID), entity);
            }
        }

        return presets;
    }

    private static void FillPresets(string[] presets, EquipData.PlaceDef? place, EquipData.CompEntity entity)
    {
        int[] parts = place?.affectedShooters ?? [];
        string[] names = entity.ownerDef?.defaultEmittingPresets ?? [];
        for (int j = 0; j < parts.Length; j++)
        {
            int part = parts[j];
            if (part >= WeaponPartCount) continue;
            if (j >= names.Length) continue;
            try
            {
                string name = names[j];
                Temp_Emitting_StarLevel.FixMainEmittingPreset(part, ref name, entity);
                presets[part] = name;
            }
            catch (Exception e) when (e is InvalidOperationException or NullReferenceException or IndexOutOfRangeException or FormatException)
            {
                Debug.Log(string.Format(CultureInfo.InvariantCulture, s_missingPresetLog, ((EmittingPartType)part).ToString()));
            }
        }
    }

    /// <summary>What the gear in the place adds to the attribute: its level's hit points (times the enhance factor) and its flat bonus.</summary>
    public void AddToAttributeWithEquip(int placeId, BattleAttribute attribute)
    {
        ArgumentNullException.ThrowIfNull(attribute);
        if (GetUsedTargetEquipEntity(placeId) is not { ownerDef: { } def } entity) return;
        if (entity.GetAttrLevel() is { } row) attribute.hpMAX += (int)MathF.Floor(EquipEnhanceFactor * row.pointHpMAX);
        attribute.Add(def.defaultAttribute);
    }

    /// <summary>What the gear feeding the part adds to its buffer: its level's attack (times the enhance factor) and its flat buff.</summary>
    public void AddToShooterBufferWithEquip(EmittingPartType part, ShooterBuffer buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        int placeId = equipConfig?.GetPlaceId(part) ?? 0;
        EquipData.CompEntity? entity;
        if (IsChallengeMode)
        {
            // Every season entry of the place makes an entity in turn; the last one counts.
            entity = null;
            foreach (ChallengeInfoMgr.ChallengeEquip entry in SeasonEquipList())
            {
                if (entry.placeID == placeId) entity = GenerateEquipEntity(entry.compId, entry.level);
            }
        }
        else
        {
            entity = GetUsedTargetEquipEntity(placeId);
        }

        if (entity is not { ownerDef: { } def }) return;
        if (entity.GetAttrLevel() is { } row) buffer.atk += (int)MathF.Floor(EquipEnhanceFactor * row.pointAtk);
        buffer.Add(def.defaultBuff);
    }

    /// <summary>Bullets per second and attack addition of the entity's first preset (unrated); 0 without one.</summary>
    public static void GetAttackValueWithEntity(EquipData.CompEntity? entity, out float atkFreq, out float atkAddition)
    {
        atkFreq = 0f;
        atkAddition = 0f;
        string[]? names = entity?.ownerDef?.defaultEmittingPresets;
        string name = names is { Length: > 0 } ? names[0] : string.Empty;
        if (string.IsNullOrEmpty(name)) return;
        if (ResourceManager.LoadEmittingPreset(GameConst.EmittingPresetPath + name) is not { } preset) return;
        atkFreq = preset.bulletNumPerSec;
        atkAddition = preset.m_atkAddition;
    }

    /// <summary>E × atkAddition × the level's attack × bullets per second; the entity's own level row when none is given.</summary>
    public float GetEntityLevelAPS(EquipData.CompEntity? entity, AttributeLevel? row)
    {
        if (row is null && entity is { ownerDef: not null }) row = entity.GetAttrLevel();
        int atk = row?.pointAtk ?? 0;
        GetAttackValueWithEntity(entity, out float atkFreq, out float atkAddition);
        return EquipEnhanceFactor * (atkAddition * atk * atkFreq);
    }

    /// <summary>The same for the gear in the place that feeds the part.</summary>
    public float GetEntityLevelAPS(EmittingPartType part, AttributeLevel? row) =>
        GetEntityLevelAPS(GetUsedTargetEquipEntity(equipConfig?.GetPlaceId(part) ?? 0), row);

    /// <summary>Adds one talent's bonus to the attribute; talents that act elsewhere add nothing.</summary>
    public void GetBattleAttributeWithTalent(TalentSkillType talent, BattleAttribute attribute)
    {
        ArgumentNullException.ThrowIfNull(attribute);
        if (GetTalentSkillLevel(talent) is not { } row) return;
        switch (talent)
        {
            case TalentSkillType.HpMAX:
                attribute.hpMAX += row.pointHpMAX;
                break;
            case TalentSkillType.Atk:
                attribute.atk += row.pointAtk;
                break;
            case TalentSkillType.HpRecovery:
                attribute.recoverReward += row.pointHpRecovery;
                break;
            case TalentSkillType.EmitSpeed:
                attribute.atkRate += row.pointEmitSpeed;
                break;
            case TalentSkillType.BattleRwdOffer:
                if (row.pointBattleRwdOffer > 0) attribute.readyReward = true;
                break;
        }
    }

    /// <summary>The battle's talent bonuses, in the order hit points, attack, recovery, ready reward, emit speed.</summary>
    public void AddToAttributesWithTalent(BattleAttribute attribute)
    {
        foreach (TalentSkillType talent in s_battleTalents) GetBattleAttributeWithTalent(talent, attribute);
    }

    /// <summary>The talent bonus added to every heal picked up in battle.</summary>
    public float HpRecoveryAddition => GetTalentSkillLevel(TalentSkillType.HpRecoveryAddition)?.pointHpRecoveryAddition ?? 0f;
}

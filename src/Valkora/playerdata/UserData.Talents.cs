using Valkora.Core;
using Valkora.Engine;
using Valkora.Platform;

namespace Valkora.PlayerData;

/// <summary>
/// Talent levels and upgrades: each upgrade follows the next definition row, and the skill it raises is drawn
/// with weights favouring low star ratings and low values.
/// </summary>
public partial class UserData
{
    private const float TalentDrawLow = 0.00000001f;

    public int GetUpgradeSkillCount() => talentPrstData.upgradeCount;

    public int GetCurTalentId() => talentPrstData.upgradeCount + 1;

    public int GetTalentSkillLevelRecordIndex(int skillId) => talentPrstData.skillAttrLevels.FindIndex(r => r.attrID == skillId);

    public int GetTalentSkillLevelValue(int skillId)
    {
        int index = GetTalentSkillLevelRecordIndex(skillId);
        return index < 0 ? 0 : talentPrstData.skillAttrLevels[index].level;
    }

    /// <summary>The skill's row at its stored level (level 0 without a record), or none.</summary>
    public AttributeLevel? GetTalentSkillLevel(int skillId)
    {
        TalentSkillTemplate? skill = DataManager.Instance.GetTalentSkillTemplate(skillId);
        int level = GetTalentSkillLevelValue(skillId);
        return skill?.levels?.FirstOrDefault(l => l.levelValue == level);
    }

    public AttributeLevel? GetTalentSkillLevel(TalentSkillType skill) => GetTalentSkillLevel((int)skill);

    /// <summary>Appends, in random order, every skill of the table below its top level (the roulette's list).</summary>
    public void GetUpgradeableTalentSkillIDs(List<int> skillIds)
    {
        ArgumentNullException.ThrowIfNull(skillIds);
        var pool = new List<int>();
        foreach (TalentSkillTemplate skill in DataManager.Instance.talentSkillDic.Values)
        {
            if (GetTalentSkillLevelValue(skill.id) < skill.levelMax) pool.Add(skill.id);
        }

        while (pool.Count > 0)
        {
            int i = GameRandom.Range(0, pool.Count);
            skillIds.Add(pool[i]);
            pool.RemoveAt(i);
        }
    }

    /// <summary>The skill the next upgrade raises, drawn by weight; 0 when nothing can be raised.</summary>
    public int GetNextUpgradeTalentSkillID()
    {
        TalentDefTemplate? def = DataManager.Instance.GetTalentDefTemplate(GetCurTalentId());
        if (def is null) return 0;
        var candidates = new List<TalentSkillTemplate>();
        foreach (TalentPointLvAttr limit in def.pointLvAttr ?? [])
        {
            TalentSkillTemplate skill = DataManager.Instance.GetTalentSkillTemplate(limit.talentId)
                ?? throw new InvalidOperationException("Talent definition " + def.id + " names the missing talent skill " + limit.talentId + ".");
            int level = GetTalentSkillLevelValue(skill.id);
            if (level < limit.lvLimit && level < skill.levelMax) candidates.Add(skill);
        }

        SetTalentBounds(candidates);
        return PickTalentSkill(candidates, GameRandom.Range(TalentDrawLow, 1.0f));
    }

    /// <summary>Clamped at 0: a value or rating above 4 would otherwise give a negative weight and bounds outside [0, 1].</summary>
    public static int TalentWeight(TalentSkillTemplate skill)
    {
        ArgumentNullException.ThrowIfNull(skill);
        return Math.Max(0, (4 - skill.skillValue) + 10 * (4 - skill.starRating));
    }

    /// <summary>Writes each candidate's (lower, upper] share into its <c>valueRange</c>; the last always ends at exactly 1.</summary>
    internal static void SetTalentBounds(List<TalentSkillTemplate> candidates)
    {
        float sum = 0f;
        foreach (TalentSkillTemplate skill in candidates) sum += TalentWeight(skill);
        float running = 0f;
        float upper = 0f;
        for (int i = 0; i < candidates.Count; i++)
        {
            float lower = i == 0 ? 0f : upper;
            running += TalentWeight(candidates[i]);
            // With every weight 0 the shares would be 0/0; the last candidate then takes the whole range.
            upper = i == candidates.Count - 1 ? 1.0f : sum > 0f ? running / sum : 0f;
            candidates[i].valueRange[0] = lower;
            candidates[i].valueRange[1] = upper;
        }
    }

    internal static int PickTalentSkill(List<TalentSkillTemplate> candidates, float r)
    {
        foreach (TalentSkillTemplate skill in candidates)
        {
            if (skill.valueRange[0] < r && r <= skill.valueRange[1]) return skill.id;
        }

        return 0;
    }

    /// <summary>Stores the new level and charges the definition's costs, each floored at 0 rather than refused.</summary>
    public void SetTalentSkillLevel(int skillId, int levelValue, TalentDefTemplate def)
    {
        TakeTalentUpgradeCosts(def);
        StoreTalentSkillLevel(skillId, levelValue);
    }

    /// <summary>
    /// Charges an upgrade's talent points and stars, each floored at 0. The talent screen charges when the upgrade
    /// starts, so stars spent while its highlight runs cannot make the upgrade cheaper.
    /// </summary>
    public void TakeTalentUpgradeCosts(TalentDefTemplate def)
    {
        ArgumentNullException.ThrowIfNull(def);
        SetItemCount((int)ItemType.TSPoint, Math.Max(0, GetItemCount((int)ItemType.TSPoint) - def.costPoint));
        SetItemCount((int)ItemType.Star, Math.Max(0, GetItemCount((int)ItemType.Star) - def.costStars));
        GameAnalyticsMgr.GetInstences.NewResourceEvent(2, ResourceType.star, def.costStars, AddOrCostType.upTalent, string.Empty);
    }

    /// <summary>Stores a talent's new level as one more upgrade done, and reports it.</summary>
    public void StoreTalentSkillLevel(int skillId, int levelValue)
    {
        var record = new AttributeLevelRecord { attrID = skillId, level = levelValue };
        int index = GetTalentSkillLevelRecordIndex(skillId);
        if (index < 0) talentPrstData.skillAttrLevels.Add(record);
        else talentPrstData.skillAttrLevels[index] = record;
        talentPrstData.upgradeCount += 1;
        SaveTalentData();
        RaiseUserDataChanged(UserDataChangedKind.TalentSkillLevel, record);
    }
}

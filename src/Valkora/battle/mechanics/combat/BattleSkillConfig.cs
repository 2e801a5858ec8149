using Valkora.Core;
using Valkora.Engine;

namespace Valkora.Battle.Mechanics;

/// <summary>The skill card definitions (by id, table order) and the stage card pools.</summary>
public class BattleSkillConfig
{
    public class SkillDefArray { public BattleSkillDef[]? array; }
    public class SkillPoolArray { public BattleSkillData.StagePool[]? array; }

    /// <summary>Any equipment makes a kind that lists this id available.</summary>
    public const int AnyEquipment = -1;

    public readonly Dictionary<int, BattleSkillDef> skillDefDic = [];
    public readonly Dictionary<int, BattleSkillData.StagePool> skillPoolDic = [];

    /// <summary>Reads battle_skill_def then battle_skill_pool_config; a repeated id is refused by the dictionary.</summary>
    public void FromJson(string defJson, string poolJson)
    {
        SkillDefArray defs = TableText.Read<SkillDefArray>("battle_skill_def", defJson);
        SkillPoolArray pools = TableText.Read<SkillPoolArray>("battle_skill_pool_config", poolJson);
        skillDefDic.Clear();
        int row = 0;
        foreach (BattleSkillDef def in defs.array ?? [])
        {
            // The shield and ultimate timers count down from this and show the share left.
            if (def.kindId is BattleSkillSelector.ShieldKind or BattleSkillSelector.UltimateKind)
            {
                TableText.RequireAboveZero("battle_skill_def", row, "attribute.cooldown", def.attribute?.cooldown ?? 0f);
            }

            TableText.Add("battle_skill_def", skillDefDic, def.id, def);
            row++;
        }

        skillPoolDic.Clear();
        foreach (BattleSkillData.StagePool pool in pools.array ?? [])
        {
            TableText.Add("battle_skill_pool_config", skillPoolDic, pool.id, pool);
        }
    }

    /// <summary>Appends every definition (level) of the kind, in table order.</summary>
    public void GetSkillDefByKind(int kind, List<BattleSkillDef> coll)
    {
        foreach (BattleSkillDef def in skillDefDic.Values)
        {
            if (def.kindId == kind)
            {
                coll.Add(def);
            }
        }
    }

    /// <summary>The first definition of the kind, or nothing.</summary>
    public BattleSkillDef? GetSkillDefByKind(int kind)
    {
        foreach (BattleSkillDef def in skillDefDic.Values)
        {
            if (def.kindId == kind)
            {
                return def;
            }
        }

        return null;
    }

    public BattleSkillDef? GetFirstSkillDefByKind(int kind) => GetSkillDefByKind(kind);

    /// <summary>The kind of a skill id; -1 when there is no such definition.</summary>
    public int SkillKindOf(int skillId) => skillDefDic.TryGetValue(skillId, out BattleSkillDef? def) ? def.kindId : -1;

    /// <summary>The pool's deck items whose kind is available with the equipped component ids.</summary>
    public void GetCardConfItems(int poolId, List<int> equippedIds, List<BattleSkillData.StageCardConfItem> coll)
    {
        if (!skillPoolDic.TryGetValue(poolId, out BattleSkillData.StagePool? pool) || pool.cardConf == null)
        {
            return;
        }

        foreach (BattleSkillData.StageCardConfItem item in pool.cardConf)
        {
            if (!coll.Contains(item) && IsKindAvailable(item.kindId, equippedIds))
            {
                coll.Add(item);
            }
        }
    }

    /// <summary>The first whitelist of that wave index, filtered by availability; nothing when the wave has none.</summary>
    public void GetWaveCardConfItems(int poolId, int waveIndex, List<int> equippedIds, List<BattleSkillData.CardConfItem> coll)
    {
        if (!skillPoolDic.TryGetValue(poolId, out BattleSkillData.StagePool? pool) || pool.waveCardConf == null)
        {
            return;
        }

        foreach (BattleSkillData.WaveCardConfItem wave in pool.waveCardConf)
        {
            if (wave.waveId != waveIndex)
            {
                continue;
            }

            foreach (BattleSkillData.CardConfItem item in wave.conf ?? [])
            {
                if (IsKindAvailable(item.kindId, equippedIds))
                {
                    coll.Add(item);
                }
            }

            return;
        }
    }

    // A kind is available when its first definition allows any equipment (-1) or one of the equipped components;
    // with nothing equipped no kind is available.
    private bool IsKindAvailable(int kind, List<int> equippedIds)
    {
        BattleSkillDef? first = GetSkillDefByKind(kind);
        if (first?.canUseEquipIds == null || equippedIds.Count == 0)
        {
            return false;
        }

        foreach (int id in first.canUseEquipIds)
        {
            if (id == AnyEquipment || equippedIds.Contains(id))
            {
                return true;
            }
        }

        return false;
    }
}

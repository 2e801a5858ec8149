using BattleCore;
using Valkora.Battle.Mechanics;
using Valkora.Core;
using Valkora.Engine;

namespace Valkora.Battle.World;

/// <summary>
/// The drops of a wave: when it starts, each drop group that passes its roll is split over every entity of the
/// wave's units by the entities' weights; ground units draw theirs as they fall, up to the wave's ground-drop limits.
/// </summary>
public sealed partial class StageController
{
    /// <summary>Ground drops granted in the current wave.</summary>
    public int currWaveLandDropCount;

    // Entity keys of the wave in factory, unit, step, entity order, with their weights (reused wave to wave).
    private readonly List<BattleObjectId> m_dropKeys = new();
    private readonly List<int> m_dropWeights = new();

    /// <summary>Rolls the wave's drop groups and gives every entity of the wave one slot per passed group.</summary>
    public void BuildWaveItemDropPlan(StageData.WaveTemplate wave)
    {
        ArgumentNullException.ThrowIfNull(wave);
        CollectDropKeys();
        waveDropIdList.Clear();
        BaseConfig? baseConfig = DataManager.ins?.baseConfig;
        if (baseConfig is null) return;
        foreach (int id in wave.waveDropIds ?? [])
        {
            if (baseConfig.GetItemDropGroup(id) is not { } group) continue;
            if (group.dropProb >= 1f)
            {
                waveDropIdList.Add(id);
                continue;
            }

            if (group.dropProb <= 0f) continue;
            float r = GameRandom.Range(0f, 1f);
            if (battleData.IsCanDropItem(id) && r <= group.dropProb)
            {
                waveDropIdList.Add(id);
                battleData.AddDropItemCount(id, 1);
            }
        }

        int[] weights = [.. m_dropWeights];
        for (int i = 0; i < waveDropIdList.Count; i++)
        {
            if (baseConfig.GetItemDropBundle(waveDropIdList[i]) is not { } row) continue;
            int[] shares = Core.MathUtil.DistributeToInt(row.countMin, weights);
            for (int k = 0; k < m_dropKeys.Count; k++)
            {
                if (!waveItemDropDic.TryGetValue(m_dropKeys[k], out ItemDropBundle[]? slots))
                {
                    slots = new ItemDropBundle[waveDropIdList.Count];
                    waveItemDropDic[m_dropKeys[k]] = slots;
                }

                slots[i] = new ItemDropBundle { itemId = row.itemId, equipId = row.equipId, itemCount = shares[k] };
            }
        }

        if (DifficultyLevels_Debug.enable) DifficultyLevels_Debug.LogDrops(DescribeDropPlan());
    }

    /// <summary>The plan as text for the developer drop display: each entity with its (item, count) slots.</summary>
    private string DescribeDropPlan()
    {
        var text = new System.Text.StringBuilder();
        foreach (KeyValuePair<BattleObjectId, ItemDropBundle[]> entry in waveItemDropDic)
        {
            text.Append(entry.Key.ToString()).Append(':');
            foreach (ItemDropBundle slot in entry.Value)
            {
                text.Append(System.Globalization.CultureInfo.InvariantCulture, $" {slot.itemId}x{slot.itemCount}");
            }

            text.Append("; ");
        }

        return text.ToString();
    }

    // Every non-empty entity of every step of every unit the wave's factories will launch.
    private void CollectDropKeys()
    {
        m_dropKeys.Clear();
        m_dropWeights.Clear();
        BattleUnitConfig? units = DataManager.ins?.unitConfig;
        foreach (BatchFactory factory in stageUnFL)
        {
            StageData.BatchTemplate row = factory.template!;
            BattleUnit? template = ResourceManager.LoadBattleUnit("Prefabs/Unit/" + row.unitName);
            if (template?.unitSteps is not { } steps) continue;
            for (int u = 0; u < row.unitCount; u++)
            {
                for (int s = 0; s < steps.Length; s++)
                {
                    BattleEntityBase?[] entities = steps[s]?.entities ?? [];
                    for (int e = 0; e < entities.Length; e++)
                    {
                        if (entities[e] is not { } entity) continue;
                        m_dropKeys.Add(new BattleObjectId(factory.index, u, s, e));
                        m_dropWeights.Add(units?.GetEntityPropertyWeight(entity.propertyId) ?? 1);
                    }
                }
            }
        }
    }

    /// <summary>Draws the drops of a ground unit that begins to die; none when nothing drops.</summary>
    public ItemDropBundle[]? GetLandObjItemDropBundles()
    {
        landItemDropBundleList.Clear();
        StageData.WaveTemplate? wave = currWaveTmpl;
        BaseConfig? baseConfig = DataManager.ins?.baseConfig;
        int[] ids = wave?.landsDropIds ?? [];
        int[] limits = wave?.landsDroptimes ?? [];
        for (int i = 0; i < ids.Length && baseConfig is not null; i++)
        {
            // The limit compares the wave's ground drops of every entry together.
            if (i >= limits.Length || currWaveLandDropCount >= limits[i]) continue;
            if (baseConfig.GetItemDropGroup(ids[i]) is not { } group) continue;
            if (baseConfig.GetItemDropBundle(ids[i]) is not { } row) continue;
            if (group.dropProb >= 1f)
            {
                currWaveLandDropCount += 1;
                landItemDropBundleList.Add(new ItemDropBundle { itemId = row.itemId, itemCount = 1 });
                continue;
            }

            if (group.dropProb <= 0f) continue;
            float r = GameRandom.Range(0f, 1f);
            if (battleData.IsCanDropItem(ids[i]) && r <= group.dropProb)
            {
                currWaveLandDropCount += 1;
                landItemDropBundleList.Add(new ItemDropBundle { itemId = row.itemId, itemCount = 1 });
                battleData.AddDropItemCount(ids[i], 1);
            }
        }

        return landItemDropBundleList.Count == 0 ? null : [.. landItemDropBundleList];
    }
}

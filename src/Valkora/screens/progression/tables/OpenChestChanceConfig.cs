using Valkora.Core;
using Valkora.Engine;

namespace Valkora.Screens.Progression;

/// <summary>The chest kinds; the value is also the chestID of the odds rows.</summary>
public enum OpenChestType
{
    None = 0,
    FreeLowEquip = 1,
    DiamondLowEquip = 2,
    FreeHighEquip = 3,
    DiamondHighEquip = 4,
    DiamondHighEquip10 = 5,
    FreeFourStarEquip = 6,
    FreeOneStarEquip = 7,
}

/// <summary>One row of open_chest_chance: a piece of kind equipID at level equipLv, weighted within its chest.</summary>
public class OpenChestChanceDef
{
    public int id;
    public int chestID;
    [ValueRange(0, ValueRangeAttribute.Amount)]
    public int weights;
    public int itemID;
    [RefersTo("equip_comp_def")]
    public int equipID;
    [ValueRange(0, ValueRangeAttribute.Amount)]
    public int equipLv;
    [ValueRange(0, ValueRangeAttribute.Amount)]
    public int count;
}

/// <summary>The chest odds by row id and by chest kind, with the weighted draw.</summary>
public class OpenChestChanceConfig
{
    public class OpenChestChanceArray { public OpenChestChanceDef[]? array; }

    public readonly Dictionary<int, OpenChestChanceDef> openChestChanceDic = [];
    public readonly Dictionary<int, List<OpenChestChanceDef>> openChestChanceByChestIDDic = [];

    public void FromJson(string json)
    {
        OpenChestChanceArray rows = TableText.Read<OpenChestChanceArray>("open_chest_chance", json);
        openChestChanceDic.Clear();
        openChestChanceByChestIDDic.Clear();
        foreach (OpenChestChanceDef row in rows.array ?? [])
        {
            openChestChanceDic.Add(row.id, row);
            if (!openChestChanceByChestIDDic.TryGetValue(row.chestID, out List<OpenChestChanceDef>? list))
            {
                list = [];
                openChestChanceByChestIDDic.Add(row.chestID, list);
            }

            list.Add(row);
        }
    }

    /// <summary>One row of the chest kind drawn by weight, or nothing when the kind has no rows.</summary>
    public OpenChestChanceDef? OpenRandomChest(OpenChestType type)
    {
        if (!openChestChanceByChestIDDic.TryGetValue((int)type, out List<OpenChestChanceDef>? rows) || rows.Count == 0)
        {
            return null;
        }

        var weights = new int[rows.Count];
        int total = 0;
        for (int i = 0; i < rows.Count; i++)
        {
            weights[i] = rows[i].weights;
            total += weights[i];
        }

        return rows[rand(weights, total)];
    }

    /// <summary>Index of the drawn entry: r from 1 to total (both included) through the engine's generator.</summary>
    public static int rand(int[] weight, int total) => PickIndex(weight, GameRandom.Range(1, total + 1));

    /// <summary>
    /// The first index whose running sum of weights is greater than r; the first index when none is (r = total),
    /// so every entry wins its weight's share of the draws 1..total.
    /// </summary>
    public static int PickIndex(int[] weight, int r)
    {
        int sum = 0;
        for (int i = 0; i < weight.Length; i++)
        {
            sum += weight[i];
            if (sum > r)
            {
                return i;
            }
        }

        return 0;
    }
}

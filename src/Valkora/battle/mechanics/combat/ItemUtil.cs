using Valkora.Core;

namespace Valkora.Battle.Mechanics;

/// <summary>Maps item types to item ids over the item table.</summary>
public static class ItemUtil
{
    public static BaseConfig? baseConfig;

    /// <summary>Keeps the item table object; called by the design-table loading.</summary>
    public static void Init(BaseConfig bsConfig) => baseConfig = bsConfig;

    /// <summary>The id of the first item row, in the table's key order, of that type; -1 when none.</summary>
    public static int ToItemId(int itemType)
    {
        if (baseConfig != null)
        {
            foreach (KeyValuePair<int, ItemDef> pair in baseConfig.itemDic)
            {
                if (pair.Value.type == itemType)
                {
                    return pair.Key;
                }
            }
        }

        return -1;
    }

    /// <summary>The type of the item row with that id; -1 when there is none.</summary>
    public static int ToItemType(int itemId) =>
        baseConfig != null && baseConfig.itemDic.TryGetValue(itemId, out ItemDef? def) ? def.type : -1;
}

using Valkora.Engine;

namespace Valkora.Core;

/// <summary>Maps between item ids and item types over the item table.</summary>
public static class ItemUtil
{
    private static readonly EngineLocal<BaseConfig?> s_baseConfig = new(resetsWithEngine: false);
    public static BaseConfig? baseConfig { get => s_baseConfig.Value; set => s_baseConfig.Value = value; }

    /// <summary>Keeps the item table object; called by the design-table loading.</summary>
    public static void Init(BaseConfig bsConfig) => baseConfig = bsConfig;

    /// <summary>The type of the item row; -1 for an id without a row (a table error, logged).</summary>
    public static int ToItemType(int itemId)
    {
        if (baseConfig != null && baseConfig.itemDic.TryGetValue(itemId, out var def)) return def.type;
        Debug.LogError("No item row for item id " + itemId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return -1;
    }

    /// <summary>The module materials: main, assist, missile, armour and drone modules.</summary>
    public static bool IsEquipModule(int itemType) => itemType is >= 8 and <= 12;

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
}

/*
 * Loads the star-for-diamond rates into a dictionary keyed by id and looks them up one by one.
 * FromJson has to run before a lookup can succeed, and a repeated call replaces the earlier rates.
 * An unknown id gives null.
 */
using Valkora.Core;

namespace Valkora.Screens.Shop;

/// <summary>One rate of "Stars_Exchange_Config": stars for diamonds.</summary>
public sealed class StarsExchange
{
    public int id;
    [ValueRange(0, ValueRangeAttribute.Amount)]
    public int stars;
    [ValueRange(0, ValueRangeAttribute.Amount)]
    public int price;
}

/// <summary>The star exchange rates by id, in table order.</summary>
public sealed class StarsExchangeConfig
{
    public const string Table = "Stars_Exchange_Config";

    public sealed class StarsExchangeArray
    {
        public StarsExchange?[]? array;
    }

    public readonly Dictionary<int, StarsExchange> compDefDic = new();

    public void FromJson(string jsonData)
    {
        var holder = TableText.Read<StarsExchangeArray>(Table, jsonData);
        // Clearing waits until Read has succeeded; if Read throws, the earlier rates stay usable.
        compDefDic.Clear();
        foreach (StarsExchange row in TableText.RowsOf(holder.array, Table))
        {
            TableText.Add(Table, compDefDic, row.id, row);
        }
    }

    public StarsExchange? GetStarsExchangeByID(int id) => compDefDic.GetValueOrDefault(id);
}

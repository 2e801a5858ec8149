using Valkora.Core;
using Valkora.Screens.Shop;

namespace Valkora.Screens.Liveops;

/// <summary>The gift of one login day of "login_gift_config".</summary>
public sealed class LoginGift
{
    public int id;
    public Goods[]? reward;
}

/// <summary>The login gifts by day number; the row count is the number of gift days.</summary>
public sealed class LoginGiftConfig
{
    public const string Table = "login_gift_config";

    public sealed class LoginGiftArray
    {
        public LoginGift?[]? array;
    }

    public readonly Dictionary<int, LoginGift> compDefDic = new();

    public void FromJson(string json)
    {
        var holder = TableText.Read<LoginGiftArray>(Table, json);
        compDefDic.Clear();
        foreach (LoginGift row in TableText.RowsOf(holder.array, Table))
        {
            TableText.Add(Table, compDefDic, row.id, row);
        }
    }

    public LoginGift? GetLoginGiftByID(int id) => compDefDic.GetValueOrDefault(id);

    /// <summary>Every day's gift, in table order.</summary>
    public Dictionary<int, LoginGift> GetDateCurrentSeason() => compDefDic;
}

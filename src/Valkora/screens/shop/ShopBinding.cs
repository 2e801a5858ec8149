using Valkora.App;
using Valkora.Core;
using Valkora.Engine;

namespace Valkora.Screens.Shop;

/// <summary>A shop window whose cells read the tables and records it was opened with.</summary>
internal interface IShopScreen
{
    DataManager Tables { get; }
}

/// <summary>The binding of the shop's and the daily gift window's records to the tables and the game controller.</summary>
internal static class ShopBinding
{
    /// <summary>The game's tables and records: what a shop screen shows when its opener hands it no others.</summary>
    internal static DataManager GameTables => DataManager.Instance;

    /// <summary>The tables of the shop window a cell sits in; a cell outside one shows the game's.</summary>
    internal static DataManager TablesOf(Behaviour cell) => cell.GameObject.GetComponentInParent<IShopScreen>(true)?.Tables ?? GameTables;

    public static void BindDailyGift(DailyGiftProperties gifts)
    {
        gifts.dailyGiftConfig = gifts.tables.dailyGiftConfig;
        gifts.userData = gifts.tables.userData;
    }

    public static void BindShop(ShopViewProperties shop)
    {
        shop.userData = shop.tables.userData;
        if (GameController.Instance is not { } game) return;
        shop.resetLastFreeEquipTime = game.ResetLastFreeEquipTime;
        shop.resetRemainFreeHighEquipTime = game.ResetRemainFreeHighEquipTime;
        shop.getFreeLowEquip = game.GetFreeLowEquip;
        shop.getDiamondLowEquip = game.GetDiamondLowEquip;
        shop.getFreeHighEquip = game.GetFreeHighEquip;
        shop.getDiamondHighEquip = game.GetDiamondHighEquip;
        shop.getDiamondHighEquip10 = game.GetDiamondHighEquip10;
    }
}

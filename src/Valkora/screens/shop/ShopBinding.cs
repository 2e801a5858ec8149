/*
 * Fills the properties of two windows from the tables they already carry, so tables must be set
 * before either method runs; the shop also receives GameController's methods as delegates.
 */
using Valkora.App;
using Valkora.PlayerData;

namespace Valkora.Screens.Shop;

/// <summary>The binding of the shop's and the daily gift window's records to the tables and the game controller.</summary>
internal static class ShopBinding
{
    public static void BindDailyGift(DailyGiftProperties gifts)
    {
        gifts.dailyGiftConfig = gifts.tables.dailyGiftConfig;
        gifts.userData = gifts.tables.userData;
    }

    public static void BindShop(ShopViewProperties shop)
    {
        shop.userData = shop.tables.userData;
        // Without a controller the user data is still bound, but the delegates keep whatever they
        // held before.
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

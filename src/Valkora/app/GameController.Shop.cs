using System.Globalization;
using Valkora.Battle.Mechanics;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Net;
using Valkora.Platform;
using Valkora.PlayerData;
using Valkora.Screens.Liveops;
using Valkora.Screens.Shop;
using Valkora.UI.Frame;
using Debug = Valkora.Core.Debug;

namespace Valkora.App;

/// <summary>Opening a daily gift, and handing over a pack the shop acquired, by its product id.</summary>
public sealed partial class GameController
{
    private const int ActivityStorePurchase = 6;

    private static readonly Func<float> UniformRoll = static () => GameRandom.Range(0f, 1f);

    private static readonly EngineLocal<Func<float>> s_dropRoll = new(static () => UniformRoll, resetsWithEngine: false);

    /// <summary>Draws a drop group's roll, uniform in [0, 1]; tests replace it.</summary>
    public static Func<float> DropRoll { get => s_dropRoll.Value; set => s_dropRoll.Value = value; }

    /// <summary>Opens one daily gift (the gift cell checked the openings left and the cool-down).</summary>
    public void GetDailyGift(DailyGiftTemplate temp)
    {
        ArgumentNullException.ThrowIfNull(temp);
        if (userData is not { } records) return;
        var rewards = new List<ItemDropBundle>();
        // The opening counted and what it gives are one write.
        StoredSettings.InOneWrite(() =>
        {
            records.SetDailyGiftOpenCount(temp.id, records.GetDailyGiftOpenCount(temp.id) + 1);
            lastDialyGiftTime = (int)NetworkManager.Instance.GetServerTime();
            records.LastDailyGiftTime = lastDialyGiftTime;
            if (temp.type == DailyGiftType.star)
            {
                float perMinute = records.GetCurrUserLevelTemplate()?.offlinestars ?? 0f;
                // Halves round to the even neighbour.
                int amount = (int)Math.Round((double)(perMinute * temp.Outputcoefficient), MidpointRounding.ToEven);
                records.StarCount += amount;
                GameAnalyticsMgr.GetInstences.NewResourceEvent(1, ResourceType.star, amount, AddOrCostType.DailyGift, string.Empty);
                rewards.Add(new ItemDropBundle(ItemId(ItemType.Star), amount));
            }
            else
            {
                RollDropGroups(records, temp.dropgroupid ?? [], rewards);
            }
        });

        records.RaiseRefreshLevelBtnRedDot();
        UpdateDailyGiftRcvrTimeDisplay();
        ShowRewardWindow(rewards, 0, 0);
    }

    private static void RollDropGroups(UserData records, int[] groups, List<ItemDropBundle> rewards)
    {
        BaseConfig? table = DataManager.Instance.baseConfig;
        if (table is null) return;
        foreach (int groupId in groups)
        {
            ItemDropGroup? group = table.GetItemDropGroup(groupId);
            if (group is null) continue;
            float roll = DropRoll();
            if (group.dropProb < 1f && roll > group.dropProb) continue;
            if (table.GetItemDropBundle(groupId) is not { } drop) continue;
            ItemDef item = table.GetItemDef(drop.itemId);
            int count;
            if (item.type == (int)ItemType.Equipment)
            {
                count = drop.countMin;
                for (int i = 0; i < count; i++) records.AcquireEquipEntity(records.GenerateEquipEntity(drop.equipId, 1));
            }
            else
            {
                count = drop.countMin == drop.countMax ? drop.countMin : GameRandom.Range(drop.countMin, drop.countMax);
                records.AddItemCount(item.type, count, AddOrCostType.DailyGift);
            }

            rewards.Add(new ItemDropBundle(drop.itemId, count, drop.equipId));
        }
    }

    /// <summary>Opens the store sheet for a product; its confirmed purchase reaches <see cref="PurchaseReward"/>.</summary>
    public static bool Buy(InAppPurchase? product)
    {
        if (product?.appleID is not { Length: > 0 } storeId) return false;
        string title = product.desc is { Length: > 0 } desc ? DataManager.Instance.Localization(desc) : storeId;
        // A diamond pack is named by its count.
        if (product.type == 1 && product.goods is { Length: > 0 } goods) title = goods[0].num.ToString(CultureInfo.InvariantCulture) + " " + title;
        return StoreStandIn.Instance.Buy(storeId, title, product.price ?? string.Empty);
    }

    /// <summary>
    /// Grants a confirmed store purchase once, as one write: its id in the core record and every goods of the pack
    /// in whichever records they go to reach the disk together or not at all, so a purchase the store offers again
    /// after a crash is either granted already, whole, or granted now.
    /// </summary>
    public void GrantPurchase(string purchaseId, string productId)
    {
        if (userData is not { } records) return;
        List<string> granted = records.corePrstData.grantedPurchases ??= new List<string>();
        if (granted.Contains(purchaseId))
        {
            Debug.Log("The purchase " + purchaseId + " was granted already");
            return;
        }

        StoredSettings.InOneWrite(() =>
        {
            PurchaseReward(productId);
            // The id goes in last: a grant that stops half-way is not taken for done.
            granted.Add(purchaseId);
            records.SaveCoreData(true);
        });
    }

    /// <summary>Grants the pack whose product id is given; an unknown id grants nothing.</summary>
    public void PurchaseReward(string goodsId)
    {
        HideLoading();
        switch (goodsId)
        {
            case "starterpack001": FirstRechage(); break;
            case "battlepass001": BattlePassVip(); break;
            case "dailypack": DayGiftBuy(); break;
            case "matspack001": MaterialsBuy(); break;
            case "shouchong1": FirstRechage1(); break;
            case "equipment999": EquipmentGift(); break;
            case "diamonds499": DiamondTimeLimited(); break;
            case "resources1599": MetierialsTimeLimited(); break;
            case "fourstars2599": FourstarsSelection(); break;
            case "growthpack1999": GrowthPack(); break;
            case "Mainmodule": Mainmodule(); break;
            case "Wingmodule": Wingmodule(); break;
            case "Missilemodule": Missilemodule(); break;
            case "Armormodule": Armormodule(); break;
            case "Dronemodule": Dronemodule(); break;
            case "limitedmonthlypack2999": MonthlyPack(1); break;
            case "limitedmonthlypack4999": MonthlyPack(2); break;
            case "limitedmonthlypack8999": MonthlyPack(3); break;
            case "optionalpack899" or "optionalpack2499" or "optionalpack4599": Optionalpack(goodsId); break;
            case "diamonds80" or "diamonds1200" or "diamonds2500" or "diamonds5400" or "diamonds9600" or "diamonds14500": DiamondProduct(goodsId); break;
            default: Debug.LogWarning("No pack for the product " + goodsId); break;
        }
    }

    private static InAppPurchaseConfig? Catalogue => DataManager.Instance.inAppPurchaseConfig;

    // Grants the row's goods and reports the payment; a missing row grants nothing.
    private void GrantPack(InAppPurchase? row, int diamonds, Goods[]? goods = null)
    {
        if (row is null) return;
        GetShopGift(goods ?? row.goods ?? [], false, 0, 0);
        ThinkingAnalyticsMgr.GetInstences.Payment(diamonds, PriceRoundedUp(row.price), row.appleID ?? string.Empty);
    }

    /// <summary>The decimal price text rounded up to a whole number; unreadable text is 0.</summary>
    public static int PriceRoundedUp(string? price) =>
        decimal.TryParse(price, NumberStyles.Number, CultureInfo.InvariantCulture, out decimal value) ? (int)Math.Ceiling(value) : 0;

    private void WithFlag(InAppPurchase? row, Action<UserData> flag, int diamonds, Goods[]? goods = null)
    {
        if (row is null || userData is not { } records) return;
        flag(records);
        GrantPack(row, diamonds, goods);
    }

    public void FirstRechage() => WithFlag(Catalogue?.GetFirstRechargeInfo(), r => r.IsFirstRecharge = true, 300);

    public void BattlePassVip() => WithFlag(Catalogue?.GetBattlePassVipInfo(), r => r.IsBattlePassVip = true, 0);

    public void DayGiftBuy() => WithFlag(Catalogue?.GetDialyGiftInfo(), r => r.IsBuyDayGift = true, 150);

    public void MaterialsBuy() => GrantPack(Catalogue?.GetRandomMaterialsInfo(), 150);

    public void FirstRechage1() => WithFlag(Catalogue?.GetFirstRechargeEquipInfo(), r => r.IsFirstRechargeEquip = true, 0);

    public void EquipmentGift() => WithFlag(Catalogue?.GetTimeGiftInfoByType(TimeGiftType.EquipmentGift), r => r.IsTimeGiftEquip = false, 0);

    public void DiamondTimeLimited() => WithFlag(Catalogue?.GetTimeGiftInfoByType(TimeGiftType.DiamondGift), r => r.IsTimeGiftDiamond = false, 0);

    public void MetierialsTimeLimited() => WithFlag(Catalogue?.GetTimeGiftInfoByType(TimeGiftType.MaterialGift), r => r.IsTimeGiftMaterial = false, 0);

    /// <summary>The four-star selection: its fourth entry is the equipment the player chose.</summary>
    public void FourstarsSelection()
    {
        InAppPurchase? row = Catalogue?.GetTimeGiftInfoByType(TimeGiftType.EquipmentChooseGift);
        if (row?.goods is not { } goods) return;
        Goods[] chosen = (Goods[])goods.Clone();
        if (chosen.Length >= 4 && ChosenGoods(chosen[3]) is { } pick) chosen[3] = pick;
        WithFlag(row, r => r.IsTimeGiftChooseEquip = false, 0, chosen);
    }

    public void GrowthPack() => WithFlag(Catalogue?.GetGrowupRewardInfo(), r => r.IsGrowupRewardBuy = true, 0);

    public void Mainmodule() => GrantPack(Catalogue?.GetMainmodule(), 0);

    public void Wingmodule() => GrantPack(Catalogue?.GetWingmodule(), 0);

    public void Missilemodule() => GrantPack(Catalogue?.GetMissilemodule(), 0);

    public void Armormodule() => GrantPack(Catalogue?.GetArmormodule(), 0);

    public void Dronemodule() => GrantPack(Catalogue?.GetDronemodule(), 0);

    /// <summary>The index-th monthly pack (from 1) counts one more purchase.</summary>
    public void MonthlyPack(int index)
    {
        InAppPurchaseConfig? catalogue = Catalogue;
        InAppPurchase? row = catalogue?.GetMonthlyPackInfo(index);
        if (row is null || userData is not { } records) return;
        records.corePrstData.shopMonthlyPackBuyData.ChangeShopMonthlyPackBuyData(catalogue!, row.id, 1);
        records.SaveCoreData();
        GrantPack(row, 0);
    }

    /// <summary>A selection pack: every entry is replaced by the choice made for its goods type.</summary>
    public void Optionalpack(string payId)
    {
        InAppPurchase? row = Catalogue?.GetPackInfoOfPayId(payId);
        if (row?.goods is null) return;
        var chosen = new List<Goods>();
        foreach (Goods entry in row.goods)
        {
            if (ChosenGoods(entry) is { } pick) chosen.Add(pick);
        }

        GrantPack(row, 0, chosen.ToArray());
    }

    // The goods the player confirmed for the entry's type (its pack's first goods when none was recorded).
    private static Goods? ChosenGoods(Goods entry) =>
        Catalogue is { } catalogue ? ChosenOrFirst(catalogue, entry.type, catalogue.GetSelectedPackIndex(entry.type)) : null;

    /// <summary>A diamond product: its diamonds doubled on the first purchase of that product.</summary>
    private void DiamondProduct(string goodsId)
    {
        InAppPurchase? row = Catalogue?.GetDiamondInfoByAppleId(goodsId);
        if (row is null || userData is not { } records) return;
        bool first = !records.IsFinishDiamondTypeFirstBuy(row.id);
        Goods[] goods = row.goods ?? [];
        GetShopGift(goods, first, 0, 0);
        int diamonds = goods.Length > 0 ? goods[0].num * (first ? 2 : 1) : 0;
        ThinkingAnalyticsMgr.GetInstences.Payment(diamonds, PriceRoundedUp(row.price), goodsId);
        records.SetDiamondTypeFinishFirstBuy(row.id);
        ActivityDailyTask_UIManager? activity = UIManagerMaster.Inst.Get<ActivityDailyTask_UIManager>();
        activity?.OnActivityOK(ActivityStorePurchase, 1, 0);
        activity?.Save();
    }

    /// <summary>The shop's free-diamond cell: the offerwall.</summary>
    public static void LoadFreeDiamondDiamond()
    {
        Debug.Log("LoadFreeDiamondDiamond====");
        TapjoyManager.GetInstences.OnPlay();
    }
}

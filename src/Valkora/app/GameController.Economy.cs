using Valkora.Battle.Mechanics;
using Valkora.Core;
using Valkora.Net;
using Valkora.Platform;
using Valkora.PlayerData;
using Valkora.Screens.Liveops;
using Valkora.Screens.Progression;
using Valkora.Screens.Shop;
using Valkora.UI.Frame;

namespace Valkora.App;

/// <summary>Spending outside battle: offline stars, energy for diamonds or a video, the shop's chests, fighters and stars.</summary>
public sealed partial class GameController
{
    /// <summary>Energy one rewarded video gives.</summary>
    public const int FreeEnergyPerVideo = 5;

    public const string DiamondNotEnough = "diamond_not_enough";

    private const int QuestDiamondsSpent = 6;
    private const int QuestFreeEnergy = 7;
    private const int ActivityHighChestBought = 7;

    public Achievement_UIManager? uIManager => UIManagerMaster.Inst.Get<Achievement_UIManager>();

    /// <summary>Grants the offline stars and restarts the offline clock.</summary>
    public bool GetOfflineReward(int reward)
    {
        if (userData is not { } records) return false;
        records.StarCount += reward;
        records.LastQuitGameTime = (int)NetworkManager.Instance.GetServerTime();
        records.OfflineAccumulateGameTime = 0;
        GameAnalyticsMgr.GetInstences.NewResourceEvent(1, ResourceType.star, reward, AddOrCostType.OfflineReward, string.Empty);
        return true;
    }

    public void DiamondBuyEnergy()
    {
        if (userData is not { } records) return;
        int cost = GameConst.ENERGY_DIAMOND_COST;
        if (!SpendDiamonds(records, cost, AddOrCostType.buyEnergy)) return;
        records.EnergyCount += GameConst.ENERGY_DIAMOND_COUNT;
        // The energy's own event carries the energy added, not the diamonds paid for it.
        GameAnalyticsMgr.GetInstences.NewResourceEvent(1, ResourceType.energy, GameConst.ENERGY_DIAMOND_COUNT, AddOrCostType.buyUseDiamond, string.Empty);
        AppMain.UI?.CloseWindow(ViewConst.VIEW_BUY_ENERGY);
    }

    /// <summary>Asks for a video; the energy follows in <see cref="AddFreeEnergy"/> when it was watched.</summary>
    public bool ShowVideoByFreeEnergy()
    {
        IronsourceMgr.GetInstences.PlayRewardedVideo(AdPoint.FreeEnergy, AddFreeEnergy, string.Empty);
        return true;
    }

    public void AddFreeEnergy(bool isSuccess)
    {
        if (!isSuccess || userData is not { } records) return;
        records.SaveDailyQuest(QuestFreeEnergy, 1, 0);
        records.EnergyCount += FreeEnergyPerVideo;
        records.RemainFreeEnergyCount -= 1;
        AppMain.UI?.CloseWindow(ViewConst.VIEW_BUY_ENERGY);
    }

    // Too few diamonds: the tip and nothing else. Otherwise the quest counts them and the sink is reported.
    private static bool SpendDiamonds(UserData records, int price, AddOrCostType reason)
    {
        if (records.DiamondCount < price)
        {
            ShowTipsText(DiamondNotEnough);
            return false;
        }

        records.SaveDailyQuest(QuestDiamondsSpent, price, 0);
        records.DiamondCount -= price;
        GameAnalyticsMgr.GetInstences.NewResourceEvent(2, ResourceType.diamond, price, reason, string.Empty);
        return true;
    }

    public void GetFreeLowEquip()
    {
        if (userData is not { } records) return;
        records.FreeEquipBoxCount -= 1;
        // The last free chest of the day starts no wait: the next one comes with the daily reset.
        if (records.FreeEquipBoxCount >= 1)
        {
            lastFreeEquipTime = (int)NetworkManager.Instance.GetServerTime();
            records.LastFreeEquipTime = lastFreeEquipTime;
        }

        records.RaiseFreeEquipTimeChanged();
        OpenChest(records, OpenChestType.FreeLowEquip, "LoadISLowLevelBox");
    }

    public void GetDiamondLowEquip()
    {
        if (userData is not { } records || !SpendDiamonds(records, GameConst.LOW_EQUIP_BOX_DIAMOND, AddOrCostType.buySmallEquipBox)) return;
        OpenChest(records, OpenChestType.DiamondLowEquip, "LoadLowLevelBox");
    }

    public void GetFreeHighEquip()
    {
        if (userData is not { } records) return;
        remainFreeHighEquipTime = (int)NetworkManager.Instance.GetServerTime();
        records.RemainFreeHighEquipTime = remainFreeHighEquipTime;
        records.RaiseHighFreeEquipTimeChanged();
        OpenChest(records, OpenChestType.FreeHighEquip, "LoadISHighLevelBox");
    }

    public void GetDiamondHighEquip()
    {
        if (userData is not { } records || !SpendDiamonds(records, GameConst.HIGH_EQUIP_BOX_DIAMOND, AddOrCostType.buyBigEquipBox)) return;
        HighChestBought();
        OpenChest(records, OpenChestType.DiamondHighEquip, "LoadHighLevelBox");
    }

    public void GetDiamondHighEquip10()
    {
        if (userData is not { } records || !SpendDiamonds(records, GameConst.HIGH_EQUIP_BOX_10_DIAMOND, AddOrCostType.buyTenBigEquipBox)) return;
        HighChestBought();
        AppMain.OpenWindow(ViewConst.VIEW_GETEQUIP_TEN, new GetEquipTenProperties { openChestType = OpenChestType.DiamondHighEquip10, userData = records });
    }

    private static void HighChestBought()
    {
        ActivityDailyTask_UIManager? activity = UIManagerMaster.Inst.Get<ActivityDailyTask_UIManager>();
        activity?.OnActivityOK(ActivityHighChestBought, 1, 0);
        activity?.Save();
    }

    private static void OpenChest(UserData records, OpenChestType kind, string eventText)
    {
        AppMain.SendAllAFandTDandGaEvent(eventText);
        AppMain.OpenWindow(ViewConst.VIEW_GETEQUIP, new GetEquipProperties { openChestType = kind, userData = records });
    }

    /// <summary>
    /// Chests granted as goods. The chests of the first one's kind open together, several in the ten-chest window and
    /// one alone in the single chest window; chests of other kinds are handed along and open as their own kind when
    /// that window closes, so none is lost.
    /// </summary>
    public void FreeOpenBigEquipBox(List<int> mEquipBoxList)
    {
        ArgumentNullException.ThrowIfNull(mEquipBoxList);
        if (mEquipBoxList.Count == 0) return;
        (int first, int sameKind, List<int> others) = SplitRewardChests(mEquipBoxList);
        OpenChestType kind = first switch
        {
            10000 => OpenChestType.FreeHighEquip,
            40000 => OpenChestType.FreeLowEquip,
            30000 => OpenChestType.FreeFourStarEquip,
            80000 => OpenChestType.FreeOneStarEquip,
            _ => OpenChestType.None,
        };
        if (sameKind >= 2)
        {
            AppMain.OpenWindow(ViewConst.VIEW_GETEQUIP_TEN, new GetEquipTenProperties
            {
                openChestType = kind, equipNum = sameKind, userData = userData, mEquipBoxList = others.Count > 0 ? others : null,
            });
        }
        else
        {
            AppMain.OpenWindow(ViewConst.VIEW_GETEQUIP, new GetEquipProperties { openChestType = kind, userData = userData, mEquipBoxList = [first, .. others] });
        }
    }

    /// <summary>
    /// Shows reward chests drawn at their grant, in the same windows and order as <see cref="FreeOpenBigEquipBox"/>:
    /// the pieces are the player's already, the windows only show them.
    /// </summary>
    public void OpenDrawnChests(List<DrawnChest> chests)
    {
        ArgumentNullException.ThrowIfNull(chests);
        if (chests.Count == 0) return;
        int first = chests[0].DisplayId;
        List<DrawnChest> sameKind = chests.FindAll(c => c.DisplayId == first);
        List<DrawnChest> others = chests.FindAll(c => c.DisplayId != first);
        OpenChestType kind = ChestDraw.KindOfRewardChest(first);
        if (sameKind.Count >= 2)
        {
            AppMain.OpenWindow(ViewConst.VIEW_GETEQUIP_TEN, new GetEquipTenProperties
            {
                openChestType = kind, equipNum = sameKind.Count, userData = userData, drawnChests = sameKind, laterChests = others.Count > 0 ? others : null,
            });
        }
        else
        {
            List<DrawnChest> queue = [sameKind[0], .. others];
            AppMain.OpenWindow(ViewConst.VIEW_GETEQUIP, new GetEquipProperties
            {
                openChestType = kind, userData = userData, mEquipBoxList = queue.ConvertAll(c => c.DisplayId), drawnChests = queue,
            });
        }
    }

    /// <summary>The first chest id, how many chests share it, and the other chests in their order.</summary>
    public static (int first, int sameKind, List<int> others) SplitRewardChests(List<int> chests)
    {
        ArgumentNullException.ThrowIfNull(chests);
        int first = chests[0];
        var others = new List<int>(chests.Count);
        foreach (int id in chests)
        {
            if (id != first) others.Add(id);
        }

        return (first, chests.Count - others.Count, others);
    }

    /// <summary>Buys a fighter in the hangar; only a diamond price is handled here.</summary>
    public void SubDiamondCountBuyPlane(int fighterId, int value, int currencyType, Action? callback)
    {
        if (currencyType != 2 || userData is not { } records) return;
        if (records.DiamondCount < value)
        {
            DataManager.Instance.battlePassConfig?.OpenShop?.Invoke();
            ShowTipsText(DiamondNotEnough);
            return;
        }

        records.SaveDailyQuest(QuestDiamondsSpent, value, 0);
        uIManager?.OnUnlockPlane(fighterId);
        records.DiamondCount -= value;
        records.AddPlayerPlane(fighterId);
        callback?.Invoke();
        GameAnalyticsMgr.GetInstences.NewResourceEvent(2, ResourceType.diamond, value, AddOrCostType.buyPlane, string.Empty);
        ShowRewardPlaneView(fighterId);
    }

    /// <summary>Stars bought in the star shop (which took the diamonds itself).</summary>
    public void GetStars(int num)
    {
        if (userData is not { } records) return;
        records.StarCount += num;
        GameAnalyticsMgr.GetInstences.NewResourceEvent(1, ResourceType.star, num, AddOrCostType.ShopBuy, string.Empty);
        ShowRewardWindow([new ItemDropBundle(ItemId(ItemType.Star), num)], 0, 0);
    }

    public void ShowRewardPlaneView(int fighterId) =>
        AppMain.OpenWindow(ViewConst.VIEW_REWARDPLANEVIEW, new RewardPlaneProperties { planeId = fighterId });

    public void ShowRewardPlaneSkinView(int skinId) =>
        AppMain.OpenWindow(ViewConst.VIEW_REWARDPLANEVIEW, new RewardPlaneProperties { planeSkinId = skinId });
}

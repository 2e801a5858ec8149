using Valkora.Core;
using Valkora.Net;
using Valkora.Screens.Shop;

namespace Valkora.PlayerData;

/// <summary>Offer flags, the time-limited gifts, first-purchase bonuses and the season pass claims.</summary>
public partial class UserData : IBattlePassPlayerState
{
    // Flags read as set only for exactly 1; any other stored value is off.
    public bool IsFirstRecharge { get => corePrstData.IsFirstRecharge == 1; set => SetCore(ref corePrstData.IsFirstRecharge, value ? 1 : 0); }

    public bool IsGrowupRewardBuy { get => corePrstData.IsGrowupRewardBuy == 1; set => SetCore(ref corePrstData.IsGrowupRewardBuy, value ? 1 : 0); }

    public bool IsBattlePassVip { get => corePrstData.IsBattlePassVip == 1; set => SetCore(ref corePrstData.IsBattlePassVip, value ? 1 : 0); }

    public bool IsBuyDayGift { get => corePrstData.IsBuyDayGift == 1; set => SetCore(ref corePrstData.IsBuyDayGift, value ? 1 : 0); }

    public bool IsTimeGiftEquip { get => corePrstData.IsTimeGiftEquip == 1; set => SetCore(ref corePrstData.IsTimeGiftEquip, value ? 1 : 0); }

    public bool IsTimeGiftDiamond { get => corePrstData.IsTimeGiftDiamond == 1; set => SetCore(ref corePrstData.IsTimeGiftDiamond, value ? 1 : 0); }

    public bool IsTimeGiftMaterial { get => corePrstData.IsTimeGiftMaterial == 1; set => SetCore(ref corePrstData.IsTimeGiftMaterial, value ? 1 : 0); }

    public bool IsTimeGiftChooseEquip { get => corePrstData.IsTimeGiftChooseEquip == 1; set => SetCore(ref corePrstData.IsTimeGiftChooseEquip, value ? 1 : 0); }

    /// <summary>
    /// The first-purchase equipment offer is armed while the stored value is 0. The getter writes: before stage
    /// 10001 is passed it forces the value back to 1 (unsaved), so the offer cannot show that early.
    /// </summary>
    public bool IsFirstRechargeEquip
    {
        get
        {
            if (CurMaxStageId_Finish <= 10001) corePrstData.IsFirstRechargeEquip = 1;
            return corePrstData.IsFirstRechargeEquip == 1;
        }
        set => SetCore(ref corePrstData.IsFirstRechargeEquip, value ? 1 : 0);
    }

    public int FirstRechargeEquipTriggerDay { get => corePrstData.FirstRechargeEquipTriggerDay; set => SetCore(ref corePrstData.FirstRechargeEquipTriggerDay, value); }

    public int TimeGiftEquipTriggerDay { get => corePrstData.TimeGiftEquipTriggerDay; set => SetCore(ref corePrstData.TimeGiftEquipTriggerDay, value); }

    public int TimeGiftMaterialTriggerDay { get => corePrstData.TimeGiftMaterialTriggerDay; set => SetCore(ref corePrstData.TimeGiftMaterialTriggerDay, value); }

    public int TimeGiftDiamondTriggerDay { get => corePrstData.TimeGiftDiamondTriggerDay; set => SetCore(ref corePrstData.TimeGiftDiamondTriggerDay, value); }

    public int TimeGiftChooseEquipTriggerDay { get => corePrstData.TimeGiftChooseEquipTriggerDay; set => SetCore(ref corePrstData.TimeGiftChooseEquipTriggerDay, value); }

    public int TimeGiftDiamondTriggerTimes { get => corePrstData.TimeGiftDiamondTriggerTimes; set => SetCore(ref corePrstData.TimeGiftDiamondTriggerTimes, value); }

    public int BattlePassSeason { get => corePrstData.BattlePassSeason; set => SetCore(ref corePrstData.BattlePassSeason, value); }

    public int BattlePaseLastBoxBuyNum { get => corePrstData.BattlePaseLastBoxBuyNum; set => SetCore(ref corePrstData.BattlePaseLastBoxBuyNum, value); }

    private void SetCore(ref int field, int value)
    {
        field = value;
        SaveCoreData();
    }

    /// <summary>When the time-limited gift of that type was armed, in server seconds; 0 for no type.</summary>
    public long GetTimeGiftTriggertime(TimeGiftType type) => type switch
    {
        TimeGiftType.EquipmentGift => corePrstData.TimeGiftEquipBeginTime,
        TimeGiftType.DiamondGift => corePrstData.TimeGiftDiamondBeginTime,
        TimeGiftType.MaterialGift => corePrstData.TimeGiftMaterialBeginTime,
        TimeGiftType.EquipmentChooseGift => corePrstData.TimeGiftChooseEquipBeginTime,
        _ => 0,
    };

    /// <summary>Starts that gift's clock now; the value reaches storage with the next save of core.</summary>
    public void UpTimeGiftTriggertime(TimeGiftType type)
    {
        long now = NetworkManager.Instance.GetServerTime();
        switch (type)
        {
            case TimeGiftType.EquipmentGift: corePrstData.TimeGiftEquipBeginTime = now; break;
            case TimeGiftType.DiamondGift: corePrstData.TimeGiftDiamondBeginTime = now; break;
            case TimeGiftType.MaterialGift: corePrstData.TimeGiftMaterialBeginTime = now; break;
            case TimeGiftType.EquipmentChooseGift: corePrstData.TimeGiftChooseEquipBeginTime = now; break;
        }
    }

    /// <summary>True while the gift's time limit (hours of its product row) has not run out.</summary>
    public bool CalculateTimeGiftTime(TimeGiftType type)
    {
        long hours = DataManager.Instance.inAppPurchaseConfig?.GetTimeGiftInfoByType(type)?.timeLimited ?? 0;
        return GetTimeGiftTriggertime(type) + hours * 3600L - NetworkManager.Instance.GetServerTime() > 0;
    }

    /// <summary>Closes every running gift whose time is up; true when one still runs.</summary>
    public bool IsHaveTimeGiftGet()
    {
        if (IsTimeGiftEquip) IsTimeGiftEquip = CalculateTimeGiftTime(TimeGiftType.EquipmentGift);
        if (IsTimeGiftDiamond) IsTimeGiftDiamond = CalculateTimeGiftTime(TimeGiftType.DiamondGift);
        if (IsTimeGiftMaterial) IsTimeGiftMaterial = CalculateTimeGiftTime(TimeGiftType.MaterialGift);
        if (IsTimeGiftChooseEquip) IsTimeGiftChooseEquip = CalculateTimeGiftTime(TimeGiftType.EquipmentChooseGift);
        return IsTimeGiftEquip || IsTimeGiftDiamond || IsTimeGiftMaterial || IsTimeGiftChooseEquip;
    }

    /// <summary>A new pass season: the premium track, the claims, the extra boxes and the pass experience go.</summary>
    public void ClearBattlePassData()
    {
        corePrstData.IsBattlePassVip = 0;
        corePrstData.BattlePaseLastBoxBuyNum = 0;
        corePrstData.battlePassNormalBuyLv.Clear();
        corePrstData.battlePassVipBuyLv.Clear();
        corePrstData.expBattlePassTotal = 0;
        SaveCoreData();
    }

    /// <summary>Whether the free level is claimed; asking about a new level adds it unclaimed (unsaved).</summary>
    public bool IsBattlePassNormalBuyLv(int level)
    {
        BattlePassNormalBuyLv? entry = corePrstData.battlePassNormalBuyLv.Find(e => e.level == level);
        if (entry is not null) return entry.isFinishBuy == 1;
        corePrstData.battlePassNormalBuyLv.Add(new BattlePassNormalBuyLv { level = level });
        return false;
    }

    /// <summary>Whether the premium level is claimed; asking about a new level adds it unclaimed (unsaved).</summary>
    public bool IsBattlePassVipBuyLv(int level)
    {
        BattlePassVipBuyLv? entry = corePrstData.battlePassVipBuyLv.Find(e => e.level == level);
        if (entry is not null) return entry.isFinishBuy == 1;
        corePrstData.battlePassVipBuyLv.Add(new BattlePassVipBuyLv { level = level });
        return false;
    }

    /// <summary>Marks the free level claimed. Every caller passes 1, so the second argument is not read.</summary>
    public void SetBattlePassNormalBuyLv(int level, int isBuy)
    {
        BattlePassNormalBuyLv? entry = corePrstData.battlePassNormalBuyLv.Find(e => e.level == level);
        if (entry is null) corePrstData.battlePassNormalBuyLv.Add(new BattlePassNormalBuyLv { level = level, isFinishBuy = 1 });
        else entry.isFinishBuy = 1;
        SaveCoreData();
    }

    /// <summary>Marks the premium level claimed. Every caller passes 1, so the second argument is not read.</summary>
    public void SetBattlePassVipBuyLv(int level, int isBuy)
    {
        BattlePassVipBuyLv? entry = corePrstData.battlePassVipBuyLv.Find(e => e.level == level);
        if (entry is null) corePrstData.battlePassVipBuyLv.Add(new BattlePassVipBuyLv { level = level, isFinishBuy = 1 });
        else entry.isFinishBuy = 1;
        SaveCoreData();
    }

    /// <summary>Both tracks hold at least 30 levels and every one of them is claimed.</summary>
    public bool IsAllPassRewardGet =>
        corePrstData.battlePassNormalBuyLv.Count >= 30 && corePrstData.battlePassVipBuyLv.Count >= 30
        && corePrstData.battlePassNormalBuyLv.TrueForAll(e => e.isFinishBuy != 0)
        && corePrstData.battlePassVipBuyLv.TrueForAll(e => e.isFinishBuy != 0);

    /// <summary>Whether the first-purchase bonus of the diamond pack type was used; a new type is added unused (unsaved).</summary>
    public bool IsFinishDiamondTypeFirstBuy(int type)
    {
        FirstBuyDiamond? entry = corePrstData.IsFirstBuyDiamond.Find(e => e.firstBuyDiamondType == type);
        if (entry is not null) return entry.isFinishFirstBuy == 1;
        corePrstData.IsFirstBuyDiamond.Add(new FirstBuyDiamond { firstBuyDiamondType = type });
        return false;
    }

    /// <summary>Uses up the first-purchase bonus of the type; a bonus already used changes nothing.</summary>
    public void SetDiamondTypeFinishFirstBuy(int type)
    {
        FirstBuyDiamond? entry = corePrstData.IsFirstBuyDiamond.Find(e => e.firstBuyDiamondType == type);
        if (entry is null)
        {
            corePrstData.IsFirstBuyDiamond.Add(new FirstBuyDiamond { firstBuyDiamondType = type, isFinishFirstBuy = 1 });
        }
        else if (entry.isFinishFirstBuy == 1)
        {
            return;
        }
        else
        {
            entry.isFinishFirstBuy = 1;
        }

        SaveCoreData();
    }
}

using Valkora.Net;
using Valkora.PlayerData;
using Valkora.Screens.Shop;
using Valkora.UI.Frame;

namespace Valkora.App;

/// <summary>Arming the first-purchase and time-limited offers, and opening the one that is due on the home map.</summary>
public sealed partial class GameController
{
    public const int FirstRechargeStageId = 10002;
    public const int TimeGiftEquipStageId = 10005;

    // The day's chest draw that arms the diamond offer; later draws that day do not.
    private const int DiamondOfferDraw = 3;

    /// <summary>Today as the offers count days: the day of the year of the server date.</summary>
    public static int ServerDayOfYear() => NetworkManager.Instance.GetServerDateTime().DayOfYear;

    /// <summary>Winning stage 10002 makes the first-purchase equipment offer available and due.</summary>
    public void FirstRechargeTrigger(int curWinStageId)
    {
        if (curWinStageId != FirstRechargeStageId || userData is not { } records) return;
        records.IsFirstRechargeEquip = false;
        if (Catalogue is { } catalogue) catalogue.IsFirstRechargeEquipTrigger = true;
    }

    /// <summary>Arms a time-limited offer by its own rule; every call restarts that gift's clock.</summary>
    public void TimeGiftTrigger(TimeGiftType timeGiftType, int curWinStageId)
    {
        if (userData is not { } records) return;
        InAppPurchaseConfig? catalogue = Catalogue;
        int today = ServerDayOfYear();
        switch (timeGiftType)
        {
            case TimeGiftType.EquipmentGift when curWinStageId == TimeGiftEquipStageId:
                if (catalogue is not null) catalogue.IsTimeGiftEquipTrigger = true;
                records.IsTimeGiftEquip = true;
                break;
            case TimeGiftType.DiamondGift:
                if (records.TimeGiftDiamondTriggerDay == today)
                {
                    records.TimeGiftDiamondTriggerTimes++;
                }
                else
                {
                    records.TimeGiftDiamondTriggerDay = today;
                    records.TimeGiftDiamondTriggerTimes = 1;
                }

                if (records.TimeGiftDiamondTriggerTimes == DiamondOfferDraw)
                {
                    if (catalogue is not null) catalogue.IsTimeGiftDiamondTrigger = true;
                    records.IsTimeGiftDiamond = true;
                }

                break;
            case TimeGiftType.MaterialGift when records.TimeGiftMaterialTriggerDay != today:
                if (catalogue is not null) catalogue.IsTimeGiftMaterialTrigger = true;
                records.IsTimeGiftMaterial = true;
                records.TimeGiftMaterialTriggerDay = today;
                break;
            case TimeGiftType.EquipmentChooseGift when records.TimeGiftChooseEquipTriggerDay != today:
                records.TimeGiftChooseEquipTriggerDay = today;
                if (catalogue is not null) catalogue.IsTimeGiftEquipChooseTrigger = true;
                records.IsTimeGiftChooseEquip = true;
                break;
        }

        records.UpTimeGiftTriggertime(timeGiftType);
    }

    /// <summary>
    /// Re-arms the two offers that follow from the finished stages, consumes every due flag and opens at most one
    /// offer window: the equipment choice above all, then material over diamond over equipment, and the
    /// first-purchase offer only when no gift is due (once in the player's life).
    /// </summary>
    public void IsOpenTimeGiftView()
    {
        if (userData is not { } records || Catalogue is not { } catalogue) return;
        records.GetCurMaxStageId_Finish();
        int finished = records.CurMaxStageId_Finish;
        if (finished > 10001) catalogue.IsFirstRechargeEquipTrigger = true;
        else records.IsFirstRechargeEquip = true;
        if (finished > 10004) catalogue.IsTimeGiftEquipTrigger = true;

        TimeGiftType choice = TimeGiftType.None;
        if (catalogue.IsTimeGiftEquipTrigger)
        {
            catalogue.IsTimeGiftEquipTrigger = false;
            if (records.TimeGiftEquipTriggerDay == 0)
            {
                records.TimeGiftEquipTriggerDay = ServerDayOfYear();
                records.IsTimeGiftEquip = true;
                records.UpTimeGiftTriggertime(TimeGiftType.EquipmentGift);
                choice = TimeGiftType.EquipmentGift;
            }
        }

        if (catalogue.IsTimeGiftDiamondTrigger)
        {
            catalogue.IsTimeGiftDiamondTrigger = false;
            choice = TimeGiftType.DiamondGift;
        }

        if (catalogue.IsTimeGiftMaterialTrigger)
        {
            catalogue.IsTimeGiftMaterialTrigger = false;
            choice = TimeGiftType.MaterialGift;
        }

        if (catalogue.IsTimeGiftEquipChooseTrigger)
        {
            catalogue.IsTimeGiftEquipChooseTrigger = false;
            OpenTimeGiftView(TimeGiftType.EquipmentChooseGift);
        }
        else if (choice == TimeGiftType.None)
        {
            if (!catalogue.IsFirstRechargeEquipTrigger) return;
            catalogue.IsFirstRechargeEquipTrigger = false;
            if (records.FirstRechargeEquipTriggerDay != 0) return;
            records.IsFirstRechargeEquip = false;
            records.FirstRechargeEquipTriggerDay = ServerDayOfYear();
            var properties = new FirstRechargeProperties();
            ViewConst.Bind(null, properties);
            AppMain.OpenWindow(ViewConst.VIEW_FIRSTRECHARGEVIEW, properties);
        }
        else
        {
            OpenTimeGiftView(choice);
        }
    }

    private static void OpenTimeGiftView(TimeGiftType type)
    {
        var properties = new TimeGiftProperties { timeGiftType = type };
        ViewConst.Bind(null, properties);
        AppMain.OpenWindow(ViewConst.VIEW_TIMEGIFTVIEW, properties);
    }
}

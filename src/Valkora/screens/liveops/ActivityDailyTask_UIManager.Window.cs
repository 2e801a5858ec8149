using Tamsel.UIFramework;
using Valkora.App;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Platform;
using Valkora.PlayerData;
using Valkora.Screens.Battle;
using Valkora.Screens.Shop;
using Valkora.UI.Frame;

namespace Valkora.Screens.Liveops;

/// <summary>The event window's opener, and where an open task's button takes the player.</summary>
public sealed partial class ActivityDailyTask_UIManager
{
    public const string ClosedLine = "活动未开启！";
    public const string UnknownGoToLine = "点击了按钮";

    /// <summary>The registered difficulty data, which the nightmare tasks' jump reads.</summary>
    public static DifficultyLevels_UIData diffUIData => DifficultyLevels_UIData.Current;

    /// <summary>Opens the event window, or closes it when it is the one showing; nothing while the event is closed.</summary>
    public static void Show()
    {
        if (UIManagerMaster.Inst.Find<ActivityDailyTask_UIManager>()?.uIData is not { isOpen: true })
        {
            Debug.LogError(ClosedLine);
            return;
        }

        UIFrame? frame = AppMain.UI;
        if (frame is not null && frame.IsScreenRegistered(ViewConst.VIEW_ACTIVITYDAILYTASK) && frame.IsPanelOpen(ViewConst.VIEW_ACTIVITYDAILYTASK))
        {
            frame.CloseWindow(ViewConst.VIEW_ACTIVITYDAILYTASK);
            return;
        }

        AppMain.OpenWindow(ViewConst.VIEW_ACTIVITYDAILYTASK, new ActivityDailyTaskViewData());
    }

    /// <summary>An open task's go-to: to the screen where its action is done, or the action itself for videos and taps.</summary>
    public void ShowGoTo(ActivityDailyTask_UIData.Cell cell)
    {
        int type = cell.ele.type;
        switch (type)
        {
            case 1:
                IronsourceMgr.GetInstences.PlayRewardedVideo(AdPoint.ActivityDailyTask, OnExitAD, string.Empty);
                return;
            case 3:
                OnActivityOK(3, 1, 0);
                Save();
                return;
            case 8:
                SelMainView(1, false, false);
                GameController.Instance?.HandleEquipComposeBtnClick();
                return;
            case 2 or 4 or 5 or 6 or 7 or 9 or 10 or 11 or 12 or 13 or 14:
                AppMain.UI?.CloseCurrentWindow();
                break;
            default:
                Debug.LogError(UnknownGoToLine);
                return;
        }

        switch (type)
        {
            case 4:
                // The bar's equipment tab, chosen and opened.
                SelMainView(1, false, false);
                break;
            case 6:
                SelMainView(4, true, false);
                break;
            case 7 or 10 or 12:
                SelMainView(4, false, true);
                break;
            case 9:
                var modes = new OtherBattleListViewProperties { userData = DataManager.Instance.userData };
                ViewConst.Bind(null, modes);
                AppMain.OpenWindow(ViewConst.VIEW_OTHERBATTLELISTVIEW, modes);
                break;
            case 11:
                WatchDailyAD();
                break;
            case 13:
                SelLevelDifficulty(cell.ele.target, 2);
                break;
            case 14:
                SelMainView(3, false, false);
                break;
        }
    }

    /// <summary>The daily gift window in place of the current one.</summary>
    public static void WatchDailyAD()
    {
        AppMain.UI?.CloseCurrentWindow();
        var gifts = new DailyGiftProperties();
        ViewConst.Bind(null, gifts);
        AppMain.OpenWindow(ViewConst.VIEW_DAILYGIFT, gifts);
    }

    /// <summary>The event's own rewarded video: a watched one counts for the video tasks.</summary>
    public void OnExitAD(bool success)
    {
        if (!success) return;
        OnActivityOK(1, 1, 0);
        Save();
    }
}

/// <summary>Parameters of the event window: only the tables its texts come from.</summary>
public sealed class ActivityDailyTaskViewData : TablesWindowProperties
{
}

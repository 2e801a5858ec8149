using Notification;
using System.Collections;
using Tamsel.UIFramework;
using Valkora.Battle.World;
using Quorvane.Common;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Net;
using Valkora.Platform;
using Valkora.PlayerData;
using Valkora.Screens.Battle;
using Valkora.Screens.Common;
using Valkora.Screens.Shop;
using Valkora.UI.Frame;
using Debug = Valkora.Core.Debug;

namespace Valkora.App;

/// <summary>Catching up with time spent away, the day and month resets, pause and resume.</summary>
public sealed partial class GameController
{
    /// <summary>Seconds of absence that earn the offline-earnings offer.</summary>
    public const int OfflineRewardSeconds = 300;

    /// <summary>The longest absence counted at once: 12 hours.</summary>
    public const int OfflineCapSeconds = 43_200;

    /// <summary>Seconds to wait for the resume clock answer before asking again.</summary>
    public const float ResumeClockRetrySeconds = 5f;

    // The server day of the last daily reset in this session; the local day change checks against it too.
    private DateTime m_lastDailyResetDay = DateTime.MinValue;
    private int m_resumeRequest;

    /// <summary>Energy regenerated while away, never above the limit and never lowered.</summary>
    public void CalcOffTimeEnergy()
    {
        UserData? records = userData;
        if (records is null) return;
        nowUtcSec = (int)NetworkManager.Instance.GetServerTime();
        if (records.EnergyCount < energyLimit)
        {
            // A server clock earlier than the last recovery earns nothing (and takes nothing away).
            int n = nowUtcSec > lastEnergyRcvrSec ? (int)MathF.Floor((float)(nowUtcSec - lastEnergyRcvrSec) / energyRcvrInterval) : 0;
            int count = records.EnergyCount + n;
            int energy;
            if (count > energyLimit)
            {
                energy = energyLimit;
                lastEnergyRcvrSec = nowUtcSec;
            }
            else
            {
                energy = count;
                lastEnergyRcvrSec += n * energyRcvrInterval;
            }

            if (energy != records.EnergyCount) records.EnergyCount = energy;
            StoreEnergyStamp(records);
        }
        else
        {
            lastEnergyRcvrSec = nowUtcSec;
        }

        UpdatePowerRcvrTimeDisplay();
    }

    /// <summary>The daily reset when the server day is later than both the last quit and the last reset.</summary>
    public void RefreshEveryDayData()
    {
        UserData? records = userData;
        if (records is null) return;
        DateTime today = NetworkManager.Instance.GetServerDateTime().Date;
        DateTime last = TimeUtil.SecToDateTime(records.LastQuitGameTime).Date;
        if (m_lastDailyResetDay > last) last = m_lastDailyResetDay;
        if (TimeUtil.DiffDays(today, last) < 1)
        {
            remainFreeEnergyCount = records.RemainFreeEnergyCount;
        }
        else
        {
            ResetEveryDayData();
        }
    }

    /// <summary>The daily allowances start again.</summary>
    public void ResetEveryDayData()
    {
        UserData? records = userData;
        if (records is null) return;
        m_lastDailyResetDay = NetworkManager.Instance.GetServerDateTime().Date;
        remainFreeEnergyCount = GameConst.FREE_ENERGY_COUNT;
        string running = records.GetRecordJson(UserData.PREFS_KEY_RUNNING);
        string core = records.GetRecordJson(UserData.PREFS_KEY_CORE);
        RunningPrstDataDaily(records);
        records.RebuildDailyQuests();
        records.corePrstData.IsBuyDayGift = 0;
        records.corePrstData.IsBossBattleADEnter = 0;
        SaveIfChanged(records, UserData.PREFS_KEY_RUNNING, running);
        SaveIfChanged(records, UserData.PREFS_KEY_CORE, core);
        records.AddDailyModeTickets();
        records.RaiseFreeEnergyCountChanged();
        records.RaiseFreeEquipCountChanged();
        Debug.Log("Daily reset for " + m_lastDailyResetDay.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture));
    }

    private static void RunningPrstDataDaily(UserData records)
    {
        UserData.RunningPrstData running = records.runningPrstData;
        running.remainFreeEnergyCount = GameConst.FREE_ENERGY_COUNT;
        running.freeEquipBoxCount = GameConst.FREE_LOW_EQUIP_BOX_COUNT;
        foreach (DailyGiftRecord gift in running.dailyGiftRecord)
        {
            gift.openCount = 0;
        }
    }

    // A reset that finds everything already reset sends nothing.
    private static void SaveIfChanged(UserData records, string name, string before)
    {
        if (records.GetRecordJson(name) == before) return;
        if (name == UserData.PREFS_KEY_CORE) records.SaveCoreData();
        else records.SaveRunningData();
    }

    // The one day boundary is the server's: a local day change only runs the same check.
    private void LocalDayChanged(int days) => RefreshEveryDayData();

    public static int MonthOfYear(DateTime time) => time.Month;

    /// <summary>The monthly reset when the year or the month differs from the last quit's.</summary>
    public void RefreshDataDiffrentTime()
    {
        UserData? records = userData;
        if (records is null) return;
        DateTime now = NetworkManager.Instance.GetServerDateTime();
        DateTime last = TimeUtil.SecToDateTime(records.LastQuitGameTime);
        if (now.Year != last.Year || MonthOfYear(now) != MonthOfYear(last))
        {
            ResetEveryMonthData();
        }
    }

    public void ResetEveryMonthData()
    {
        UserData? records = userData;
        if (records is null) return;
        string core = records.GetRecordJson(UserData.PREFS_KEY_CORE);
        records.RebuildEndlessRewards();
        if (DataManager.Instance.inAppPurchaseConfig is { } catalogue)
        {
            records.corePrstData.shopMonthlyPackBuyData.ResetShopMonthlyPackData(catalogue);
        }

        SaveIfChanged(records, UserData.PREFS_KEY_CORE, core);
        Debug.Log("Monthly reset");
    }

    /// <summary>Offers the offline earnings after 300 s away in all (12 h at most per absence).</summary>
    public void CheckOfflineTime()
    {
        UserData? records = userData;
        if (records is null || records.ExpTotal <= 0 || records.LastQuitGameTime < 1 || isOnLine) return;
        string? current = AppMain.UI?.CurrentWindows()?.ScreenId;
        if (current is not (ViewConst.VIEW_LEVEL or ViewConst.VIEW_TALENT or ViewConst.VIEW_EQUIP_COMP)) return;
        float away = Math.Clamp((float)(NetworkManager.Instance.GetServerTime() - records.LastQuitGameTime), 0f, OfflineCapSeconds);
        int total = records.OfflineAccumulateGameTime + (int)away;
        isShowOfflineView = total >= OfflineRewardSeconds;
        if (isShowOfflineView)
        {
            delayCheckGuide = true;
            // Once per absence: the home shows again when the popup closes, and must not open it again.
            isOnLine = true;
            AppMain.OpenWindow(ViewConst.VIEW_OFFLINE, new OfflineViewProperties
            {
                userData = records,
                getOfflineReward = GetOfflineReward,
                offlineTime = total,
                OnOfflineWindowClose = CheckBattlingStage,
            });
        }
        else
        {
            records.OfflineAccumulateGameTime = total;
            isOnLine = true;
        }
    }

    // ---- pause and resume ----

    /// <summary>Going to the background or quitting: the tick stops, the clocks are stored, the plan is renewed.</summary>
    public void OnAppPauseOrQuit()
    {
        NetworkManager net = NetworkManager.Instance;
        net.IsNewServerTime = false;
        GlobalEventDetector.RemoveOnUpdate(OnUpdate);
        if (userData is { } records)
        {
            records.LastPowerRcvrSec = lastEnergyRcvrSec;
            records.LastQuitGameTime = (int)net.GetServerTime();
            records.SaveRunningData(true);
        }

        if (IsBattleOnScreen()) StageController.Existing?.SaveBattleData();
        ClearAllNotification();
        AddAndScheduleAllNotification();
        isOnLine = false;
    }

    // The battle is snapshotted only while it is the screen itself, or merely paused under its menu or under the
    // question whether to leave it (unanswered, it leaves the battle as it was): over a skill choice, the revival
    // offer or the battle's end the snapshot would keep a state the battle is leaving.
    private static bool IsBattleOnScreen()
    {
        WindowUILayer? windows = AppMain.UI?.WindowLayer;
        if (windows?.CurrentWindow is not { } current) return false;
        if (IsBattleOrItsMenu(current.ScreenId)) return true;
        if (current is not ContinueBattleVC { Current.tipType: TipType.QuitBattle }) return false;
        // The question's own entry is the newest of the history; the battle or its menu lies right under it.
        return windows.History.Skip(1).FirstOrDefault().Screen is { } under && IsBattleOrItsMenu(under.ScreenId);
    }

    private static bool IsBattleOrItsMenu(string screenId) => screenId is ViewConst.BATTLE_MAIN or ViewConst.BATTLE_MENU_POP;

    /// <summary>Back in the foreground: the tick runs again at once and the server clock is asked for.</summary>
    public void OnAppResume()
    {
        // The tick must not wait for an answer that may never come.
        GlobalEventDetector.RemoveOnUpdate(OnUpdate);
        GlobalEventDetector.AddOnUpdate(OnUpdate, 1);
        StartCoroutine(AskResumeClock());
    }

    private IEnumerator AskResumeClock()
    {
        int request = ++m_resumeRequest;
        for (int attempt = 0; attempt < 3 && request == m_resumeRequest; attempt++)
        {
            bool answered = false;
            NetworkManager.Instance.UpServerTime(text =>
            {
                answered = true;
                AppResumeRefresh(text);
            });
            float waited = 0f;
            while (!answered && waited < ResumeClockRetrySeconds)
            {
                waited += Time.UnscaledDeltaTime;
                yield return null;
            }

            if (answered) yield break;
            Debug.LogWarning("The server clock did not answer after a resume; asking again");
        }
    }

    public void AppResumeRefresh(string backStr)
    {
        ClearAllNotification();
        CalcOffTimeEnergy();
        CheckOfflineTime();
        RefreshEveryDayData();
        RefreshDataDiffrentTime();
        RegisterLocalNotifications();
    }

    public static void ClearAllNotification()
    {
        if (LocalNotificationService.IsRegisteredForNotifications()) LocalNotificationService.ClearAllNotification();
    }

    /// <summary>Counts one more opening of the game.</summary>
    public void RegisterLocalNotifications()
    {
        if (userData is { } records) records.OpenGameCount += 1;
    }
}

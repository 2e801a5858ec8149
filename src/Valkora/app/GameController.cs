using Notification;
using System.Collections;
using Tamsel.UIFramework;
using Valkora.Battle.World;
using Quorvane.Common;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Modes;
using Valkora.Net;
using Valkora.Platform;
using Valkora.PlayerData;
using Valkora.Screens.Common;
using Valkora.Screens.Progression;
using Valkora.UI.Frame;
using Valkora.UI.Widgets;
using Debug = Valkora.Core.Debug;

namespace Valkora.App;

/// <summary>
/// The game controller: it hosts the server client's routines, starts the session once the player's records are
/// loaded, opens the home, runs the per-second tick of energy and timers, catches up with time spent away, and
/// enters battles.
/// </summary>
public sealed partial class GameController : SingletonMono<GameController>, ITipsSource
{
    /// <summary>The music row of the home.</summary>
    public const int HomeMusicId = 70020;

    private static readonly EngineLocal<int> s_loadingShown = new(resetsWithEngine: false);
    private static readonly EngineLocal<bool> s_stageResourcesLoaded = new(resetsWithEngine: false);

    public int energyLimit = 25;
    public int energyRcvrInterval = 1800;
    public int lastEnergyRcvrSec;
    public int nowUtcSec;
    public float deltaTimeForPower;
    public int remainFreeEnergyCount;
    public int lastFreeEquipTime;
    public int remainFreeHighEquipTime;
    public int lastDialyGiftTime;
    public int dailyGiftRcvrInterval = GameConst.DAILY_GIFT_INTERVAL_TIME;
    public int showRefreshBtnCount;
    public int showDoubleBtnCount;
    public bool isShowOfflineView;
    public bool delayCheckGuide;
    public bool isOnLine;
    public bool IsGuiding;

    /// <summary>The stage chosen on the home map, the one <see cref="EnterBattle"/> plays.</summary>
    public StageData.Template? selectedStage;

    private bool m_registered;

    /// <summary>The holder of the frame's, records' and battle's events, bound with the session's registrations.</summary>
    public readonly GameEventsManager gameEvents = new();

    static GameController()
    {
        // The controller hosts every exchange, so its failures are shown wherever it runs.
        NetworkManager.DefaultReactions ??= AppMain.Reactions;
        ViewConst.HomeOpener ??= ShowHome;
        EngineStatics.RegisterReset(ResetStatics);
    }

    private static void ResetStatics()
    {
        s_loadingShown.Value = 0;
        s_stageResourcesLoaded.Value = false;
        IsInitialised = false;
        LastTip = null;
        s_tipShownHandlers.Value = null;
        s_initialisedHandlers.Value = null;
        s_accountQuitHandlers.Value = null;
        DropRoll = UniformRoll;
    }

    /// <summary>Remaining seconds to the next energy point (may be negative: due).</summary>
    public event Action<int>? onEnergyRcvrTimeUpdate;

    /// <summary>Remaining seconds to the next daily gift (negative: ready).</summary>
    public event Action<int>? onDailyGiftRcvrTimeUpdate;

    /// <summary>A daily quest was claimed: the day's score changed.</summary>
    public event Action<int>? onDailyGiftScoreUpdate;

    public void RaiseDailyGiftScoreUpdate(int value) => onDailyGiftScoreUpdate?.Invoke(value);

    /// <summary>Raised by the new-stage popup's closing.</summary>
    public event Action? closeUnlockNewStageAnim;

    /// <summary>The tips panel shows what this raises.</summary>
    public event Action<string>? ShowTipsEvent;

    public static GameController? Instance => instance;

    /// <summary>True while the loading window is up.</summary>
    public static bool IsLoadingShown => s_loadingShown.Value > 0;

    private static readonly EngineLocal<bool> s_isInitialised = new(resetsWithEngine: false);
    public static bool IsInitialised { get => s_isInitialised.Value; private set => s_isInitialised.Value = value; }

    /// <summary>True once the battle base resources are loaded; the start screen shows its start button then.</summary>
    public static bool IsStageResourceLoaded => s_stageResourcesLoaded.Value;

    private static readonly EngineLocal<string?> s_lastTip = new(resetsWithEngine: false);
    public static string? LastTip { get => s_lastTip.Value; private set => s_lastTip.Value = value; }

    public static event Action<string>? TipShown
    {
        add => s_tipShownHandlers.Value += value;
        remove => s_tipShownHandlers.Value -= value;
    }

    private static readonly EngineLocal<Action<string>?> s_tipShownHandlers = new(resetsWithEngine: false);

    public static event Action? Initialised
    {
        add => s_initialisedHandlers.Value += value;
        remove => s_initialisedHandlers.Value -= value;
    }

    private static readonly EngineLocal<Action?> s_initialisedHandlers = new(resetsWithEngine: false);

    public static event Action? AccountQuit
    {
        add => s_accountQuitHandlers.Value += value;
        remove => s_accountQuitHandlers.Value -= value;
    }

    private static readonly EngineLocal<Action?> s_accountQuitHandlers = new(resetsWithEngine: false);

    public UserData? userData => DataManager.Instance.userData;

    public StageConfig? stageConfig => DataManager.Instance.stageConfig;

    /// <summary>The one renderer of fighter previews, kept with the controller across scene loads.</summary>
    public PreviewGenerator? previewGenerator;

    protected override void DoAwake()
    {
        DontDestroyOnLoad(GameObject);
        AppMain.InstallPlatformGlue();
        previewGenerator = PreviewGenerator.Build(Transform);
    }

    // ---- start-up ----

    /// <summary>Loads the battle base resources, then runs the finish action (the login).</summary>
    public static void StageResourceInit(Action aFinishedAction)
    {
        GameController? host = instance;
        if (host is null) return;
        host.StartCoroutine(host.BaseResourceInit(aFinishedAction));
    }

    private IEnumerator BaseResourceInit(Action finished)
    {
        // The battle managers build themselves with the battle scene; what the home needs is the tables, loaded.
        yield return null;
        s_stageResourcesLoaded.Value = true;
        finished();
    }

    /// <summary>Starts the session once the player's records are loaded.</summary>
    public static void Init()
    {
        IsInitialised = true;
        s_initialisedHandlers.Value?.Invoke();
        GameController? host = instance;
        if (host is not null && host.IsActiveAndEnabled)
        {
            // The battle timers run again when a session starts (a repeated start may come during a battle).
            StageController.Existing?.SetPause(false);
            host.StartCoroutine(host.FinishInit());
            PlatformSdk.InitSdk();
            AppMain.InitSDK();
            host.UpUserFbInfo();
        }
    }

    /// <summary>The second half of the session start, one frame later.</summary>
    public IEnumerator FinishInit()
    {
        yield return null;
        UserData? records = userData;
        if (records is null) yield break;
        energyLimit = GameConst.ENERGY_LIMIT;
        energyRcvrInterval = GameConst.ENERGY_RECOVER_INTERVAL;
        dailyGiftRcvrInterval = GameConst.DAILY_GIFT_INTERVAL_TIME;
        lastEnergyRcvrSec = records.LastPowerRcvrSec;
        lastFreeEquipTime = records.LastFreeEquipTime;
        remainFreeHighEquipTime = records.RemainFreeHighEquipTime;
        lastDialyGiftTime = records.LastDailyGiftTime;
        CalcOffTimeEnergy();
        RefreshEveryDayData();
        RefreshDataDiffrentTime();
        Debug.Log("Session started: uid " + NetworkManager.Instance.userId + ", energy "
            + records.EnergyCount.ToString(System.Globalization.CultureInfo.InvariantCulture));
        LocalNotificationService.Init();
        ClearAllNotification();
        RegisterSessionActions();
        WireSwitches();
        if (s_stageResourcesLoaded.Value) FinishedStageResourceInit();
        PVPNetManager.socketFactory ??= static url => new MatchWebSocket(url);
        PVPManager.GetInstance().InitServerConfig();
        PVPManager.GetInstance().GetUserPvpInfo();
        previewGenerator?.Init();
        // Only now is the session whole (the login answer handled, the module registries made, the home open): a
        // purchase a crash left pending is granted here, never inside the login answer.
        StoreStandIn.Instance.GrantPending();
    }

    // A second session start (after a nickname push reloads the records) must not register anything twice.
    public void RegisterSessionActions()
    {
        if (m_registered) return;
        m_registered = true;
        GlobalEventDetector.Init();
        GlobalEventDetector.AddOnUpdate(OnUpdate, 1);
        GlobalEventDetector.AddOnAppResume(OnAppResume, 1);
        GlobalEventDetector.AddOnAppPause(OnAppPauseOrQuit, 1);
        GlobalEventDetector.AddOnAppQuit(OnAppPauseOrQuit, 1);
        GlobalEventDetector.AddOnDayChanged(LocalDayChanged, 1);
        gameEvents.Init();
    }

    /// <summary>Opens the home: the stage map, the navigation bar and the tips panel.</summary>
    public void FinishedStageResourceInit()
    {
        HideLoading();
        var level = new LevelSelectProperties();
        ViewConst.Bind(null, level);
        AppMain.OpenWindow(ViewConst.VIEW_LEVEL, level);
        PlaySound(HomeMusicId);
        OpenNavigate();
        AppMain.ShowPanel(ViewConst.VIEW_TIPSTEXT, new TipsTextProperties { ShowTipsAction = this });
        UserData? records = userData;
        if (records is not null)
        {
            records.GuideId = records.GetStageRecordCount() < 1 ? GameConst.GUIDE_0 : GameConst.GUIDE_1;
        }

        CheckInfo();
        RegisterLocalNotifications();
    }

    /// <summary>What follows the home: the guide battle for a newcomer, else the notice or the continue offer.</summary>
    public void CheckInfo()
    {
        UserData? records = userData;
        if (records is null) return;
        if (records.GuideId <= GameConst.GUIDE_0 && !records.HasBattlingStage)
        {
            if (stageConfig?.stageDic.TryGetValue(records.SelectedStageID, out StageData.Template? row) == true)
            {
                SelectStage(row);
                PVPManager.GetInstance().CurFightType = FightType.Level;
                EnterBattle();
            }

            return;
        }

        if (!CheckNoticeShow() && !isShowOfflineView)
        {
            CheckBattlingStage();
        }
    }

    public void OpenNavigate()
    {
        var navigation = new NavigationProperties();
        ViewConst.BindForPanel(navigation);
        AppMain.ShowPanel(ViewConst.VIEW_NAVIGATION, navigation);
    }

    // ---- loading window, tips, sounds ----

    public static void ShowLoading()
    {
        s_loadingShown.Value = 1;
        UIFrame? frame = AppMain.UI;
        if (frame is null || !frame.IsScreenRegistered(ViewConst.VIEW_LOADING)) return;
        var loading = new LoadingProperties();
        ViewConst.Bind(null, loading);
        frame.OpenWindow(ViewConst.VIEW_LOADING, loading);
    }

    /// <summary>Closes the loading window, only when it is the current window.</summary>
    public static void HideLoading()
    {
        s_loadingShown.Value = 0;
        UIFrame? frame = AppMain.UI;
        if (frame?.CurrentWindows() is not { } current || current.ScreenId != ViewConst.VIEW_LOADING) return;
        frame.CloseWindow(ViewConst.VIEW_LOADING);
    }

    /// <summary>Shows a tip by localisation key (a finished text shows as it is).</summary>
    public static void ShowTipsText(string key)
    {
        Debug.Log("Tip: " + key);
        LastTip = key;
        s_tipShownHandlers.Value?.Invoke(key);
        instance?.ShowTipsEvent?.Invoke(key);
    }

    public static void PlaySound(int id)
    {
        SoundTemplate? row = DataManager.Instance.GetSoundTemplate(id);
        AudioManager? audio = AudioManager.Instance;
        if (row?.res is null || audio is null) return;
        switch (row.type)
        {
            case 0:
                audio.PlayMusic(row.res, id == HomeMusicId ? BmgType.homeBmg : BmgType.battleBmg);
                break;
            case 1:
                audio.PlaySound(row.res, true);
                break;
            case 2:
                audio.PlaySound(row.res, false);
                break;
        }
    }

    // ---- the per-second tick ----

    /// <summary>The per-frame action: the energy and the timers act once per second of unscaled time.</summary>
    public void OnUpdate() => Tick(Time.UnscaledDeltaTime);

    /// <summary>Adds the frame time; at one second the tick runs and the sum restarts from 0 (the excess is dropped).</summary>
    public void Tick(float unscaledDelta)
    {
        deltaTimeForPower += unscaledDelta;
        if (deltaTimeForPower < 1f) return;
        deltaTimeForPower = 0f;
        UserData? records = userData;
        if (records is null) return;
        nowUtcSec = (int)NetworkManager.Instance.GetServerTime();
        if (records.EnergyCount < energyLimit)
        {
            UpdatePowerRcvrTimeDisplay();
            if (nowUtcSec - lastEnergyRcvrSec >= energyRcvrInterval)
            {
                lastEnergyRcvrSec = nowUtcSec;
                records.EnergyCount += 1;
                StoreEnergyStamp(records);
            }
        }
        else
        {
            lastEnergyRcvrSec = nowUtcSec;
            UpdatePowerRcvrTimeDisplay();
        }

        if (lastFreeEquipTime > 0 && GameConst.FREE_LOW_EQUIP_INTERVAL_TIME + lastFreeEquipTime - nowUtcSec < 1)
        {
            ResetLastFreeEquipTime();
        }

        if (lastDialyGiftTime > 0)
        {
            if (GameConst.DAILY_GIFT_INTERVAL_TIME + lastDialyGiftTime - nowUtcSec < 1)
            {
                ResetLastDailyGiftTime();
            }

            UpdateDailyGiftRcvrTimeDisplay();
        }

        if (remainFreeHighEquipTime > 0 && GameConst.FREE_HIGH_EQUIP_INTERVAL_TIME + remainFreeHighEquipTime - nowUtcSec < 1)
        {
            ResetRemainFreeHighEquipTime();
        }
    }

    // The stamp is stored whenever the energy changes, so a game that ends without its quit step (a crash, a
    // killed process) does not come back with a refill computed from an old stamp.
    private void StoreEnergyStamp(UserData records)
    {
        if (records.LastPowerRcvrSec == lastEnergyRcvrSec || records.EnergyCount >= energyLimit) return;
        records.LastPowerRcvrSec = lastEnergyRcvrSec;
        records.SaveRunningData();
    }

    public void UpdatePowerRcvrTimeDisplay() => onEnergyRcvrTimeUpdate?.Invoke(energyRcvrInterval + lastEnergyRcvrSec - nowUtcSec);

    public void UpdateDailyGiftRcvrTimeDisplay() => onDailyGiftRcvrTimeUpdate?.Invoke(dailyGiftRcvrInterval + lastDialyGiftTime - nowUtcSec);

    public void ResetLastFreeEquipTime()
    {
        lastFreeEquipTime = 0;
        if (userData is not { } records) return;
        records.LastFreeEquipTime = 0;
        records.RaiseFreeEquipTimeChanged();
    }

    public void ResetLastDailyGiftTime()
    {
        lastDialyGiftTime = 0;
        if (userData is not { } records) return;
        records.LastDailyGiftTime = 0;
        records.RaiseRefreshLevelBtnRedDot();
    }

    public void ResetRemainFreeHighEquipTime()
    {
        remainFreeHighEquipTime = 0;
        if (userData is not { } records) return;
        records.RemainFreeHighEquipTime = 0;
        records.RaiseHighFreeEquipTimeChanged();
    }

    /// <summary>Leaves the account after a repeated login elsewhere: back to the start window and the login.</summary>
    public static void QuitAccount()
    {
        Debug.Log("QuitAccount");
        s_accountQuitHandlers.Value?.Invoke();
        UIFrame? frame = AppMain.UI;
        if (frame is null) return;
        frame.HideAllPanels();
        frame.ClearWindowHistory();
        frame.CloseAllWindows();
        AppMain.OpenWindow(ViewConst.VIEW_START, null);
        AppMain.LoginStart();
    }
}

using System.Collections.Concurrent;
using Tamsel.UIFramework;
using Valkora.Core;
using Valkora.Engine;

using Debug = Valkora.Core.Debug;

namespace Valkora.UI.Frame;

/// <summary>
/// The id of every screen (the name of its object template), the binding of the common fields of the screens'
/// parameter records, and the way home from a battle.
/// </summary>
public static partial class ViewConst
{
    /// <summary>A delegate the battle screens call for a live value.</summary>
    public delegate int ViewDataIntDelegate();

    public const string VIEW_TEST = "TestView";
    public const string BATTLE_MAIN = "BattleView";
    public const string BATTLE_MENU_POP = "BattleMenuView";
    public const string BATTLE_REWARD_POP = "BattleRewardView";
    public const string BATTLE_REWARD_DOUBLE_POP = "BattleRewardDoubleView";
    public const string BATTLE_REWARD_SURP_POP = "BattleRewardSurpView";
    public const string BATTLE_VICTORY = "BattleVictoryView";
    public const string BATTLE_FAILED = "BattleFailedView";
    public const string BATTLE_REVIVAL = "BattleRevivalView";
    public const string VIEW_NAVIGATION = "NavigationBar";
    public const string VIEW_START = "StartView";
    public const string VIEW_LEVEL = "LevelView";
    public const string VIEW_TALENT = "TalentView";
    public const string VIEW_SHOP = "ShopView";
    public const string VIEW_EQUIP = "EquipView";
    public const string VIEW_FIFGTERWAREHOUSE = "FighterWareHouseView";
    public const string VIEW_EQUIP_COMP = "EquipCompView";
    public const string VIEW_EQUIP_COMPOSE = "EquipComposeView";
    public const string VIEW_EQUIP_DETAIL = "EquipDetailView";
    public const string VIEW_MODULE_DETAIL = "ModuleDetailView";
    public const string VIEW_EQUIP_UPGRADE = "EquipUpgradeView";
    public const string VIEW_TALENT_UPGRADE = "TalentUpgradeView";
    public const string VIEW_LOADING = "LoadingView";
    public const string VIEW_STAGE_UNLOCK = "StageUnlockView";
    public const string VIEW_BACKDOOR = "BackdoorView";
    public const string VIEW_INFO = "InfoView";
    public const string VIEW_BUY_ENERGY = "BuyEnergyView";
    public const string VIEW_BUY_STARS = "BuyStarsView";
    public const string VIEW_OFFLINE = "OfflineView";
    public const string VIEW_GETEQUIP = "GetEquipView";
    public const string VIEW_GETEQUIP_TEN = "Get10EquipView";
    public const string VIEW_TIPSTEXT = "TipsTextView";
    public const string VIEW_CONTINUEBATTLE = "ContinueBattleView";
    public const string VIEW_GUIDE = "GuideView";
    public const string VIEW_SETTING = "SettingView";
    public const string VIEW_RATEME = "RateMeView";
    public const string VIEW_STAGEREWARD = "StageRewardView";
    public const string VIEW_PLAYERUPGRADE = "PlayerLvUpView";
    public const string VIEW_DAILYGIFT = "DailyGiftView";
    public const string VIEW_GETREWARD = "GetRewardView";
    public const string VIEW_PRIVACYPOLICY = "PrivacyPolicyView";
    public const string VIEW_SCOREACHIEVE = "AchievementView";
    public const string VIEW_BATTLEPASSBUY = "BattlePassBuyView";
    public const string VIEW_BATTLEPASSPREUNLOCK = "BattlePassPreUnlockView";
    public const string VIEW_BATTLEPASSDETAILS = "BattlePassDetailsView";
    public const string VIEW_CONTACTUS = "ContactUsView";
    public const string VIEW_SPREECODE = "SpreeCodeView";
    public const string VIEW_NOTICEVIEW = "NoticeView";
    public const string VIEW_NOTICETESTVIEW = "NoticeTestView";
    public const string VIEW_REWARDPLANEVIEW = "RewardPlaneView";
    public const string VIEW_EQUIPCLASSIFYVIEW = "EquipClassifyView";
    public const string VIEW_GUIDEUIVIEW = "GuideUIView";
    public const string VIEW_TASKVIEW = "TaskView";
    public const string VIEW_OTHERBATTLELISTVIEW = "OtherBattleListView";
    public const string VIEW_ENDLESSBATTLEREWARDVIEW = "EndlessBattleRewardView";
    public const string VIEW_DEBUG = "DebugView";
    public const string VIEW_EDITUSERiNFO = "EditUserInfoView";
    public const string VIEW_PVPVIEW = "PVPView";
    public const string VIEW_PVPWAITVIEW = "PVPWaitView";
    public const string VIEW_PVPENDFIGHTVIEW = "PVPEndFightView";
    public const string VIEW_PVPRANKVIEW = "PVPRankView";
    public const string VIEW_CHOOSEGOODSVIEW = "ShopChooseGoodsView";
    public const string VIEW_ACTIVITYDAILYTASK = "ActivityDailyTaskView";
    public const string VIEW_WEBBROSWERVIEW = "WebBroswerView";
    public const string VIEW_RANKBATTLEVIEW = "RankBattleView";
    public const string VIEW_CHALLENGERANKVIEW = "ChallengeRankView";
    public const string VIEW_RANKBATTLEREWARDVIEW = "RankBattleRewardView";
    public const string VIEW_FIRSTRECHARGEVIEW = "FirstRechargeView";
    public const string VIEW_GROWUPREWARDVIEW = "GrowupRewardView";
    public const string VIEW_TIMEGIFTVIEW = "TimeGiftView";
    public const string VIEW_BATTLEBOSSVIEW = "BattleBossView";
    /// <summary>The plain window shown for a screen id that has no screen yet.</summary>
    public const string VIEW_NOT_AVAILABLE = "NotAvailableView";

    /// <summary>Every screen id of the game, in declaration order.</summary>
    public static IReadOnlyList<string> AllScreenIds { get; } = typeof(ViewConst)
        .GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
        .Where(f => f.IsLiteral && f.Name != nameof(VIEW_NOT_AVAILABLE))
        .Select(f => (string)f.GetRawConstantValue()!)
        .ToArray();

    // Binders by the exact record type; each record type registers its own from its static constructor.
    private static readonly ConcurrentDictionary<Type, Action<WindowProperties>> s_windowBinders = new();
    private static readonly ConcurrentDictionary<Type, Action<PanelProperties>> s_panelBinders = new();

    /// <summary>
    /// Registers how a window's record of exactly this type is bound. A record type registers its binder from its
    /// static constructor, which has run by the time a record of it exists.
    /// </summary>
    public static void RegisterBinder<T>(Action<T> bind)
        where T : WindowProperties
    {
        ArgumentNullException.ThrowIfNull(bind);
        s_windowBinders[typeof(T)] = p => bind((T)p);
    }

    /// <summary>Registers how a panel's record of exactly this type is bound.</summary>
    public static void RegisterPanelBinder<T>(Action<T> bind)
        where T : PanelProperties
    {
        ArgumentNullException.ThrowIfNull(bind);
        s_panelBinders[typeof(T)] = p => bind((T)p);
    }

    /// <summary>
    /// Fills the common fields of a window's record when its exact type has a binder; a derived type is not
    /// matched, and any other record is left as it is.
    /// </summary>
    public static void Bind(IWindowController? current, WindowProperties properties)
    {
        ArgumentNullException.ThrowIfNull(properties);
        if (s_windowBinders.TryGetValue(properties.GetType(), out Action<WindowProperties>? bind)) bind(properties);
    }

    /// <summary>Fills the navigation bar's record.</summary>
    public static void BindForPanel(PanelProperties properties)
    {
        if (properties is not null && s_panelBinders.TryGetValue(properties.GetType(), out Action<PanelProperties>? bind)) bind(properties);
    }

    /// <summary>What opens the home stage map after a battle; the game controller sets it.</summary>
    public static Action<int>? HomeOpener { get; set; }

    /// <summary>Leaves the battle for the home stage map.</summary>
    public static void ShowMainView(int battleWinStageId)
    {
        Time.TimeScale = 1f;
        if (HomeOpener is { } open) open(battleWinStageId);
        else Debug.LogError("ShowMainView: no home to return to");
    }
}

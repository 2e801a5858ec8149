using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Screens.Liveops;
using Valkora.Screens.Progression;
using Valkora.UI.Frame;

namespace Valkora.PlayerData;

/// <summary>
/// The player's records and every operation that changes them. The records live in memory from the login on;
/// every change ends with a save method, which writes the local copy and sends the record to the game server.
/// </summary>
public partial class UserData
{
    public const string PREFS_KEY_CORE = "core";
    public const string PREFS_KEY_STAGE = "stage";
    public const string PREFS_KEY_EQUIP = "equip";
    public const string PREFS_KEY_TALENT = "talent";
    public const string PREFS_KEY_RUNNING = "running";
    public const string PREFS_KEY_BATTLING = "battling";
    public const string PREFS_KEY_USERSETTING = "usersetting";
    public const string PREFS_KEY_EXTENDS1 = "extends1";

    public const int DEFAULT_FIGHTER_ID = 1;
    public const int LevelIdDiff = 10000;

    public CorePrstData corePrstData = new();
    public EquipPrstData equipPrstData = new();
    public TalentPrstData talentPrstData = new();
    public StagePrstData stagePrstData = new();
    public RunningPrstData runningPrstData = new();
    public BattlingPrstData battlingPrstData = new();
    public UserSettingPrstData usersettingPrstData = new();
    public Achievement_NetworkDiskData achievementsData = new();

    /// <summary>The highest equipment entity id handed out.</summary>
    public int maxiEquipCompId = 1;

    /// <summary>The equipment merge index: component id to rating to entities.</summary>
    public Dictionary<int, Dictionary<int, List<EquipData.CompEntity>>> mergeListDic = new();

    private bool m_isNewUser;

    public event UserDataEvent? onUserDataChanged;
    public event Action<int>? onNavgationToggleUnlock;
    public event Action? onFreeEquipTimeChanged;
    public event Action? onHighFreeEquipTimeChanged;
    public event Action? onFreeEquipCountChanged;
    public event Action? onFreeEnergyCountChanged;
    public event Action? refreshLevelBtnRedDot;
    public event Action? refreshHangarRedDot;

    /// <summary>Highest finished stage id, kept by the stage operations.</summary>
    public int CurMaxStageId_Finish { get; set; }

    /// <summary>True once the first-run set-up ran since the program started.</summary>
    public bool IsNewUser => m_isNewUser;

    public StageConfig? stageConfig => DataManager.Instance.stageConfig;

    public EquipConfig? equipConfig => DataManager.Instance.equipConfig;

    public Achievement_UIManager? achiManager => UIManagerMaster.Inst.Get<Achievement_UIManager>();

    public EditUserInfo_UIManager? editUserInfoManager => UIManagerMaster.Inst.Get<EditUserInfo_UIManager>();

    public CorePrstData GetCorePrstData() => corePrstData;

    public StagePrstData GetStagePrstData() => stagePrstData;

    public EquipPrstData GetEquipPrstData() => equipPrstData;

    public TalentPrstData GetTalentPrstData() => talentPrstData;

    public RunningPrstData GetRunningPrstData() => runningPrstData;

    public BattlingPrstData GetBattlingPrstData() => battlingPrstData;

    public UserSettingPrstData GetUserSettingPrstData() => usersettingPrstData;

    public Achievement_NetworkDiskData GetAchievementData() => achievementsData;

    public static int GetLevelIndexID(int stageId) => stageId - LevelIdDiff;

    /// <summary>Raises <see cref="onUserDataChanged"/>; for the record operations.</summary>
    public void RaiseUserDataChanged(UserDataChangedKind kind, object? arg) => onUserDataChanged?.Invoke(kind, arg);

    public void RaiseNavgationToggleUnlock(int index) => onNavgationToggleUnlock?.Invoke(index);

    public void RaiseFreeEquipTimeChanged() => onFreeEquipTimeChanged?.Invoke();

    public void RaiseHighFreeEquipTimeChanged() => onHighFreeEquipTimeChanged?.Invoke();

    public void RaiseFreeEquipCountChanged() => onFreeEquipCountChanged?.Invoke();

    public void RaiseFreeEnergyCountChanged() => onFreeEnergyCountChanged?.Invoke();

    public void RaiseRefreshLevelBtnRedDot() => refreshLevelBtnRedDot?.Invoke();

    public void RaiseRefreshHangarRedDot() => refreshHangarRedDot?.Invoke();
}

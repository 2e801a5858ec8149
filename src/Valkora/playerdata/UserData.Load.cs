using Newtonsoft.Json.Linq;
using Valkora.App;
using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Net;
using Valkora.Screens.Liveops;
using Valkora.Screens.Progression;
using Valkora.UI.Frame;
using Debug = Valkora.Core.Debug;

namespace Valkora.PlayerData;

public partial class UserData
{
    private static readonly string[] SavedRecordNames =
    [
        PREFS_KEY_CORE, PREFS_KEY_STAGE, PREFS_KEY_EQUIP, PREFS_KEY_TALENT, PREFS_KEY_RUNNING, PREFS_KEY_BATTLING,
        PREFS_KEY_USERSETTING,
    ];

    /// <summary>Raised once the records are merged and the game controller is initialised.</summary>
    public event Action? onLoadFinished;

    /// <summary>True once a load ran to its end (online or offline).</summary>
    public bool IsLoaded { get; private set; }

    /// <summary>Starts the load: the profile, then the records.</summary>
    public void Init()
    {
        NetworkManager.Instance.userData = this;
        InitUserNetData();
    }

    public void InitUserNetData()
    {
        NetworkManager net = NetworkManager.Instance;
        net.userData = this;
        if (string.IsNullOrEmpty(net.userOpenId))
        {
            // Nobody is logged in: the profile cannot be asked for, so the records load from this device.
            InitMemoryData();
            return;
        }

        net.userNetData.SendMessage(null, OnLoadUserNetData);
    }

    public void OnLoadUserNetData(string text) => InitMemoryData();

    /// <summary>Fresh records, then the server's copies (or, with nobody logged in, the local ones only).</summary>
    public void InitMemoryData()
    {
        NetworkManager net = NetworkManager.Instance;
        net.userData = this;
        IsLoaded = false;
        corePrstData = new CorePrstData();
        equipPrstData = new EquipPrstData();
        talentPrstData = new TalentPrstData();
        stagePrstData = new StagePrstData();
        runningPrstData = new RunningPrstData();
        battlingPrstData = new BattlingPrstData();
        usersettingPrstData = new UserSettingPrstData();
        achievementsData = new Achievement_NetworkDiskData();
        UserFighterSkinData.SaveCore = () => SaveCoreData();
        FighterSkin_UIManager.SkinData = () => corePrstData.userFighterSkinData;
        // Without the fighter table the battle keeps its own fallback.
        BattlePlayerInfo.FighterSource = () => DataManager.ins?.unitConfig is null ? null : FighterInfo;

        GameController.ShowLoading();
        net.NetSendMessage(PROTOCOL.User_GetData, new Dictionary<string, object?>(), OnGetData, false);
        if (string.IsNullOrEmpty(net.userOpenId))
        {
            GameController.HideLoading();
            LoadOffline();
        }
    }

    /// <summary>The load with nobody logged in: the copies this device saved, then the same set-up as online.</summary>
    private void LoadOffline()
    {
        string prefix = NetworkManager.Instance.userId;
        ApplyOffline(prefix + PREFS_KEY_CORE, corePrstData);
        corePrstData.difficultyLevelsData ??= new DifficultyLevelsData();
        corePrstData.difficultyLevelsData.CheckNeedReset();
        InitEndlessTicketNum();
        InitBossTicketNum();
        ApplyOffline(prefix + PREFS_KEY_STAGE, stagePrstData);
        ApplyOffline(prefix + PREFS_KEY_EXTENDS1, achievementsData);
        achievementsData.MargeData();
        ApplyOffline(prefix + PREFS_KEY_EQUIP, equipPrstData);
        ApplyOffline(prefix + PREFS_KEY_TALENT, talentPrstData);
        ApplyOffline(prefix + PREFS_KEY_RUNNING, runningPrstData);
        ApplyOffline(prefix + PREFS_KEY_BATTLING, battlingPrstData);
        ApplyOffline(prefix + PREFS_KEY_USERSETTING, usersettingPrstData);
        FinishLoad();
    }

    private void ApplyOffline(string key, IVersionedRecord record)
    {
        if (RecordStore.ReadStored(key, record) is not { } copy)
        {
            return;
        }

        if (record is NetworkDiskDataBase feature)
        {
            feature.ApplyChecked(copy.Json);
        }
        else
        {
            Adopt(copy.Record);
        }
    }

    /// <summary>The merge, on the data text of the "game-center/userGetData" answer (empty: no server data).</summary>
    private void OnGetData(string text)
    {
        JObject? data = Json.TryParse(text) as JObject;
        AdoptLastAccountsRecords(data);
        string? core = GetDataByType(data, PREFS_KEY_CORE);
        string? stage = GetDataByType(data, PREFS_KEY_STAGE);
        string? extends1 = GetDataByType(data, PREFS_KEY_EXTENDS1);
        string? equip = GetDataByType(data, PREFS_KEY_EQUIP);
        string? talent = GetDataByType(data, PREFS_KEY_TALENT);
        string? running = GetDataByType(data, PREFS_KEY_RUNNING);
        string? battling = GetDataByType(data, PREFS_KEY_BATTLING);
        string? usersetting = GetDataByType(data, PREFS_KEY_USERSETTING);

        InitDataOfType(PREFS_KEY_CORE, core, corePrstData);
        corePrstData.difficultyLevelsData ??= new DifficultyLevelsData();
        corePrstData.difficultyLevelsData.CheckNeedReset();
        InitEndlessTicketNum();
        InitBossTicketNum();
        InitDataOfType(PREFS_KEY_STAGE, stage, stagePrstData);
        achievementsData.LoadJson(extends1);
        achievementsData.MargeData();
        InitDataOfType(PREFS_KEY_EQUIP, equip, equipPrstData);
        InitDataOfType(PREFS_KEY_TALENT, talent, talentPrstData);
        InitDataOfType(PREFS_KEY_RUNNING, running, runningPrstData);
        InitDataOfType(PREFS_KEY_BATTLING, battling, battlingPrstData);
        InitDataOfType(PREFS_KEY_USERSETTING, usersetting, usersettingPrstData);
        FinishLoad();
    }

    // A server that holds nothing for this account, answering a login that had another id on this device, has
    // lost that account: the device's copies under the last id become this account's, and the merge sends them.
    private void AdoptLastAccountsRecords(JObject? data)
    {
        if (DeviceAccount.TakeAdoptableId() is not { } lastId)
        {
            return;
        }

        string[] names = [.. SavedRecordNames, PREFS_KEY_EXTENDS1];
        foreach (string name in names)
        {
            if (data?[name] is { Type: not JTokenType.Null })
            {
                return;
            }
        }

        DeviceAccount.Adopt(lastId, NetworkManager.Instance.userId, names);
    }

    // Steps shared by the online and the offline load, after every record is in memory.
    private void FinishLoad()
    {
        if (corePrstData.isNewUser >= 1)
        {
            NewUser();
        }

        ClampStoredValues();
        EquipConfig? equips = equipConfig;
        foreach (EquipData.CompEntity entity in equipPrstData.ownedComps)
        {
            if (equips is not null)
            {
                EquipExtension.SetCompDef(entity, equips);
            }

            if (entity.id > maxiEquipCompId)
            {
                maxiEquipCompId = entity.id;
            }
        }

        GameController.Init();
        RefreshCurrLoginGiftsState();
        UIDataMaster.Inst.Init();
        UIManagerMaster.Inst.Init();
        LoadBeforeCompleteData();
        OnLoadDataFinish();
        IsLoaded = true;
        onLoadFinished?.Invoke();
    }

    /// <summary>Brings the records' values within what the tables allow, one warning per mended field.</summary>
    internal void ClampStoredValues()
    {
        RecordRepair.Clamp(corePrstData, talentPrstData, DataManager.Instance);
        ClampFighter();
        ClampEquipmentLevels();
    }

    /// <summary>The server copy of one record as JSON text, or none.</summary>
    public static string? GetDataByType(JObject? data, string name) => RecordText.GetServerCopy(data, name);

    public static bool IsBase64Formatted(string text) => RecordText.IsBase64Formatted(text);

    /// <summary>Merges one record: legacy key move, then the version rule.</summary>
    public void InitDataOfType(string name, string? serverCopy, IVersionedRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        if (name != record.RecordName)
        {
            throw new ArgumentException("The " + record.GetType().Name + " record is not named " + name, nameof(name));
        }

        if (RecordStore.Merge(record, serverCopy).Record is { } fresh)
        {
            Adopt(fresh);
        }
    }

    /// <summary>
    /// Puts a record read in full in place of the one held, its null members mended first; the held one is never
    /// half overwritten.
    /// </summary>
    private void Adopt(object record)
    {
        if (record is IVersionedRecord stored)
        {
            RecordRepair.Repair(stored);
        }

        switch (record)
        {
            case CorePrstData r: corePrstData = r; break;
            case StagePrstData r: stagePrstData = r; break;
            case EquipPrstData r: equipPrstData = r; break;
            case TalentPrstData r: talentPrstData = r; break;
            case RunningPrstData r: runningPrstData = r; break;
            case BattlingPrstData r: battlingPrstData = r; break;
            case UserSettingPrstData r: usersettingPrstData = r; break;
            default: throw new ArgumentException("Not a player record: " + record.GetType().Name, nameof(record));
        }
    }

    /// <summary>First-run set-up of a new player.</summary>
    public void NewUser()
    {
        m_isNewUser = true;
        corePrstData.isNewUser = 0;
        corePrstData.currLevel = 1;
        corePrstData.guideId = -1;
        corePrstData.stageRewardId = 1;
        stagePrstData.selectedStageID = stageConfig?.GetFirstStageId() ?? 0;
        corePrstData.itemBundles.Add(new ItemBundle((int)ItemType.Star, GameConst.START_INIT_COUNT));
        corePrstData.itemBundles.Add(new ItemBundle((int)ItemType.Diamond, GameConst.DIAMOND_INIT_COUNT));
        corePrstData.itemBundles.Add(new ItemBundle((int)ItemType.Energy, GameConst.ENERGY_INIT_COUNT));
        corePrstData.itemBundles.Add(new ItemBundle((int)ItemType.EndlessModeTicket, 1));
        ClearBattlingStage(true);
        corePrstData.fighterId = GameConst.DEFAULT_FIGHTER;
        EquipConfig? equips = equipConfig;
        foreach (int compId in GameConst.DEFAULT_EQUIP ?? [])
        {
            EquipData.CompEntity entity = GenerateEquipEntity(compId, 1);
            equipPrstData.ownedComps.Add(entity);
            EquipData.PlaceDef? place = equips is not null && entity.ownerDef is not null ? equips.GetCanEquippedPlace(entity) : null;
            if (place is null)
            {
                Debug.LogError("No equipment slot accepts the starting component " + compId);
                continue;
            }

            equipPrstData.usedComps.Add(new EquipUsedRecord { placeID = place.id, compEntityID = entity.id });
        }

        runningPrstData.remainFreeHighEquipTime = (int)NetworkManager.Instance.GetServerTime();
        SaveAll(false);
    }

    /// <summary>A new owned-equipment entity with the next id, bound to its definition; not added to any list.</summary>
    /// <summary>The equipment table's component ids, in table order; none before the tables are read.</summary>
    public List<int> EquipComponentIds() => equipConfig is { } equips ? [.. equips.compDefDic.Keys] : [];

    public EquipData.CompEntity GenerateEquipEntity(int compId, int level)
    {
        maxiEquipCompId += 1;
        var entity = new EquipData.CompEntity { id = maxiEquipCompId, compId = compId, level = level };
        EquipConfig? equips = equipConfig;
        if (equips is not null)
        {
            EquipExtension.SetCompDef(entity, equips);
        }

        return entity;
    }

    /// <summary>Clears the battle snapshot (making one if there is none) and optionally saves it.</summary>
    public void ClearBattlingStage(bool isAutoSave)
    {
        battlingPrstData ??= new BattlingPrstData();
        battlingPrstData.Clear();
        if (isAutoSave)
        {
            SaveBattlingData(false);
        }
    }

    public void SaveCoreData(bool force = false) => RecordStore.Save(corePrstData, force);

    public void SaveStageData(bool force = false) => RecordStore.Save(stagePrstData, force);

    public void SaveEquipData(bool force = false) => RecordStore.Save(equipPrstData, force);

    public void SaveTalentData(bool force = false) => RecordStore.Save(talentPrstData, force);

    public void SaveRunningData(bool force = false) => RecordStore.Save(runningPrstData, force);

    public void SaveBattlingData(bool force = false) => RecordStore.Save(battlingPrstData, force);

    public void SaveUsersettingData(bool force = false) => RecordStore.Save(usersettingPrstData, force);

    /// <summary>Every record but "talent", in the fixed order.</summary>
    public void SaveAll(bool force = false)
    {
        SaveCoreData(force);
        SaveStageData(force);
        SaveEquipData(force);
        SaveRunningData(force);
        SaveBattlingData(force);
        SaveUsersettingData(force);
    }

    public void SaveIsChangNickName()
    {
        corePrstData.isChangNickName = true;
        SaveCoreData();
    }

    public void SaveIsChangHeadIcon()
    {
        corePrstData.isChangHeadIcon = true;
        SaveCoreData();
    }

    /// <summary>A refused head-icon change is no change: the chosen icon is shown again in place of a social picture.</summary>
    public void ClearIsChangHeadIcon()
    {
        corePrstData.isChangHeadIcon = false;
        SaveCoreData();
    }

    /// <summary>The JSON of one of the seven records as it is now; the client sends this at sending time.</summary>
    public string GetRecordJson(string name) => name switch
    {
        PREFS_KEY_CORE => Json.ToJson(corePrstData),
        PREFS_KEY_STAGE => Json.ToJson(stagePrstData),
        PREFS_KEY_EQUIP => Json.ToJson(equipPrstData),
        PREFS_KEY_TALENT => Json.ToJson(talentPrstData),
        PREFS_KEY_RUNNING => Json.ToJson(runningPrstData),
        PREFS_KEY_BATTLING => Json.ToJson(battlingPrstData),
        PREFS_KEY_USERSETTING => Json.ToJson(usersettingPrstData),
        _ => throw new ArgumentException("Not a player record: " + name, nameof(name)),
    };

    /// <summary>The seven record names with their save operations.</summary>
    public static IReadOnlyList<string> RecordNames => SavedRecordNames;

    /// <summary>Advances the login-gift day after a day change.</summary>
    public void RefreshCurrLoginGiftsState()
    {
        LoginGiftConfig? gifts = DataManager.Instance.loginGiftConfig;
        if (!corePrstData.currLoginGiftsIsDraw || gifts is null || gifts.compDefDic.Count < corePrstData.currLoginGiftsDay)
        {
            return;
        }

        DateTime drawn = new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified).AddSeconds(corePrstData.currLoginGiftsDrawTime);
        DateTime server = NetworkManager.Instance.GetServerDateTime();
        // The whole date counts: the same day and month a year later is a new day.
        if (drawn.Date == server.Date)
        {
            return;
        }

        corePrstData.currLoginGiftsDay += 1;
        corePrstData.currLoginGiftsIsDraw = false;
        SaveCoreData();
    }

    /// <summary>Replays the difficulties completed earlier so that the skin, achievement and event modules catch up.</summary>
    public void LoadBeforeCompleteData()
    {
        StageConfig? stages = stageConfig;
        DifficultyLevels_UIData difficulty = DifficultyLevels_UIData.Current;
        if (stages is null)
        {
            return;
        }

        // The module's own answer: a stage finished before difficulties were recorded counts as passed on Normal.
        bool first = true;
        foreach (int stageId in stages.stageDic.Keys)
        {
            int completed = difficulty.GetCompleteLevel(stageId, first);
            first = false;
            for (int d = 1; d <= completed; d++)
            {
                SetLevelCompleteData(d, stageId - LevelIdDiff);
            }
        }
    }

    /// <summary>Reports a stage passed at a difficulty to the skin and achievement modules.</summary>
    public void SetLevelCompleteData(int difficulty, int stageIndex)
    {
        switch (difficulty)
        {
            case 1:
                UIManagerMaster.Inst.Get<FighterSkin_UIManager>().OnSetStagePass_Normal(stageIndex);
                break;
            case 2:
                UIManagerMaster.Inst.Get<FighterSkin_UIManager>().OnSetStagePass_Hard(stageIndex);
                UIManagerMaster.Inst.Get<Achievement_UIManager>().OnStagepass_Hard(stageIndex);
                break;
            case 3:
                UIManagerMaster.Inst.Get<FighterSkin_UIManager>().OnSetStagePass_Nightmare(stageIndex);
                UIManagerMaster.Inst.Get<Achievement_UIManager>().OnStagepass_nightmare(stageIndex);
                break;
        }
    }

    public void SetActivityDataNightmare(int difficulty, int stageIndex)
    {
        if (difficulty == 3)
        {
            UIManagerMaster.Inst.Get<ActivityDailyTask_UIManager>().OnActivityOK(13, 1, stageIndex);
        }
    }

    public void OnLoadDataFinish() => UIManagerMaster.Inst.Get<EditUserInfo_UIManager>().LoadNetworkData();

    // Ticket caps of the endless and boss modes, filled in by the item operations.
    partial void InitEndlessTicketNum();

    partial void InitBossTicketNum();
}

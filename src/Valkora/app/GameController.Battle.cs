using System.Globalization;
using Newtonsoft.Json.Linq;
using Tamsel.UIFramework;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Modes;
using Valkora.Net;
using Valkora.Platform;
using Valkora.PlayerData;
using Valkora.Screens.Battle;
using Valkora.UI.Frame;
using Debug = Valkora.Core.Debug;

namespace Valkora.App;

/// <summary>Entering a battle, the offer to continue a saved one, and the version notice after start-up.</summary>
public sealed partial class GameController
{
    private static readonly EngineLocal<string> s_battleSceneName = new(static () => BattleEntryScene.SceneName, resetsWithEngine: false);

    /// <summary>The scene a battle is played in.</summary>
    public static string BattleSceneName { get => s_battleSceneName.Value; set => s_battleSceneName.Value = value; }

    /// <summary>Stores the stage to play.</summary>
    public void SelectStage(StageData.Template stage) => selectedStage = stage;

    /// <summary>The energy a challenge battle costs.</summary>
    public const int ChallengeEnergyCost = 5;

    /// <summary>The daily quest counting the battles played.</summary>
    public const int QuestBattlesPlayed = 2;

    /// <summary>
    /// Enters the selected stage. A saved battle of this stage is continued for nothing; a saved battle of another
    /// stage is dropped, and the run cost is spent unless it is the guide battle.
    /// </summary>
    public void EnterBattle()
    {
        StageData.Template? stage = selectedStage;
        if (stage is null)
        {
            Debug.LogError("EnterBattle without a selected stage");
            return;
        }

        UserData? records = userData;
        // Entering another stage gives the saved battle up: it must neither make this entry free nor outlive it.
        if (records is { HasBattlingStage: true } && records.battlingPrstData.stageId != stage.id)
        {
            Debug.Log("The saved battle of stage " + records.battlingPrstData.stageId.ToString(CultureInfo.InvariantCulture) + " is given up for stage " + stage.id.ToString(CultureInfo.InvariantCulture));
            records.ClearBattlingStage(true);
        }

        records?.SaveDailyQuest(QuestBattlesPlayed, 1, 0);
        BattleEnterLog();
        showRefreshBtnCount = 0;
        showDoubleBtnCount = 0;
        if (StageController.Existing is { } controller) controller.battleData.isRevivaled = false;
        ShowLoading();
        if (records is not null && !records.HasBattlingStage && !records.IsGuideBattle && stage.runConsume is { } cost)
        {
            // The snapshot first: a crash from here on leaves a battle to continue, never a cost paid for nothing.
            if (PVPManager.GetInstance().CurFightType is not (FightType.PVP or FightType.Challenge or FightType.Boss))
            {
                records.StartBattlingStage(stage.id, BattleSeed.Choose());
            }

            records.ConsumeItem([cost], AddOrCostType.battleUsed);

            StoreEnergyStamp(records);
        }

        LoadBattleScene();
    }

    /// <summary>The saved battle the battle scene continues: a copy of the stored record when it is of that stage, else none.</summary>
    public UserData.BattlingPrstData? BattleToContinue(int stageId)
    {
        if (userData is not { HasBattlingStage: true } records || records.battlingPrstData.stageId != stageId) return null;
        return Json.FromJson<UserData.BattlingPrstData>(Json.ToJson(records.battlingPrstData));
    }

    /// <summary>Enters the first challenge stage for 5 energy.</summary>
    public void ChallengeBattleEnter()
    {
        StageConfig? stages = stageConfig;
        // Without a loaded season there is no battle to pay for.
        if (stages is null || stages.stageChallengeDic.Count == 0)
        {
            Debug.LogError("ChallengeBattleEnter without a loaded challenge stage");
            return;
        }

        userData?.ConsumeItem([new ItemBundle((int)ItemType.Energy, ChallengeEnergyCost)], AddOrCostType.battleUsed);
        AppMain.SendAllAFandTDandGaEvent("ChallengeBattleEnter");
        PVPManager.GetInstance().CurFightType = FightType.Challenge;
        SelectStage(stages.stageChallengeDic.Values.First());
        BattleEnterLog();
        ShowLoading();
        LoadBattleScene();
    }

    /// <summary>The challenge entry that first refreshes the season and its wave set (a set already stored is not asked again).</summary>
    public void CheckIsEnterChallenge()
    {
        UserData? records = userData;
        if (records is null || records.EnergyCount < ChallengeEnergyCost)
        {
            ShowTipsText("Energy_insufficient");
            AppMain.OpenWindow(ViewConst.VIEW_RANKBATTLEVIEW, new RankBattleViewProperties { userData = records, previewGenerator = previewGenerator });
            return;
        }

        NetworkManager.Instance.getChallengeInfo.SendMessage(new GetChallengeInfoData(), _ =>
            ChallengeInfoMgr.Instance.GetWaveInfo(loaded =>
            {
                if (loaded) ChallengeBattleEnter();
            }));
    }

    private static void LoadBattleScene()
    {
        if (!SceneManager.HasScene(BattleSceneName))
        {
            Debug.LogError("No battle scene is registered as " + BattleSceneName);
            HideLoading();
            return;
        }

        SceneManager.LoadScene(BattleSceneName);
    }

    /// <summary>The battle is loaded: the home's bar and the loading window go.</summary>
    public void OnStageResourceLoadFinished()
    {
        UIFrame? frame = AppMain.UI;
        if (frame is null) return;
        if (frame.IsScreenRegistered(ViewConst.VIEW_NAVIGATION)) frame.HidePanel(ViewConst.VIEW_NAVIGATION);
        HideLoading();
        frame.ClearWindowHistory();
        frame.CloseAllWindows(false);
    }

    /// <summary>The scene code of the battle, kept for analytics, and the entry event with the chosen difficulty.</summary>
    public void BattleEnterLog()
    {
        string name = selectedStage?.name ?? string.Empty;
        AppMain.NewScene = SceneCode(name);
        // Counted from 1: a saved battle that has not finished its first wave starts at wave 1 too.
        int wave = userData is { HasBattlingStage: true } records ? Math.Max(records.battlingPrstData.waveIndex + 1, 1) : 1;
        AppMain.SendAllAFandTDandGaEvent(EntryEvent(name, AppMain.NewScene));
        GameAnalyticsMgr.GetInstences.NewProgressionEventStart(AppMain.NewScene + "_" + wave.ToString(CultureInfo.InvariantCulture));
    }

    private static string EntryEvent(string stageName, string sceneCode)
    {
        if (stageName.Contains("boss", StringComparison.Ordinal)) return "PlayerEntrance_Boss";
        if (stageName == "event_tournaments") return "PlayerEntrance_Challenge";
        if (stageName == "event_survival") return PVPManager.GetInstance().CurFightType == FightType.PVP ? "PlayerEntrance_PVP" : "PlayerEntrance_Survival";
        return "PlayerEntrance" + sceneCode + DifficultyLevels_UIData.AnalysisStr;
    }

    /// <summary>The analytics scene code of a stage name.</summary>
    public static string SceneCode(string name)
    {
        if (name.Contains("boss", StringComparison.Ordinal)) return "14";
        if (name == "event_survival") return "9";
        if (name == "event_tournaments") return "13";
        const string prefix = "main_stage", suffix = "_name";
        if (name.StartsWith(prefix, StringComparison.Ordinal) && name.EndsWith(suffix, StringComparison.Ordinal)
            && int.TryParse(name.AsSpan(prefix.Length, name.Length - prefix.Length - suffix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int n)
            && n is >= 1 and <= 11)
        {
            return n.ToString(CultureInfo.InvariantCulture);
        }

        return string.Empty;
    }

    /// <summary>Offers to continue a battle interrupted by quitting.</summary>
    public void CheckBattlingStage()
    {
        UserData? records = userData;
        if (records is { HasBattlingStage: true })
        {
            delayCheckGuide = true;
            AppMain.OpenWindow(ViewConst.VIEW_CONTINUEBATTLE, new ContinueBattleProperties
            {
                ContinueBattle = ContinueUnfinishedBattle,
                userData = records,
                tipType = TipType.ContinueBattle,
            });
        }
        else
        {
            delayCheckGuide = false;
        }
    }

    public void CheckBattlingStageView()
    {
        if (!isShowOfflineView) CheckBattlingStage();
    }

    public void ContinueUnfinishedBattle()
    {
        UserData? records = userData;
        StageConfig? stages = stageConfig;
        if (records is null || stages is null || !stages.stageDic.TryGetValue(records.battlingPrstData.stageId, out StageData.Template? row)) return;
        PVPManager.GetInstance().CurFightType = FightType.Level;
        SelectStage(row);
        EnterBattle();
    }

    /// <summary>Shows the version notice when due; true when the notice window opened (its closing offers the saved battle).</summary>
    public bool CheckNoticeShow()
    {
        if (!StoredSettings.HasKey("notice")) return false;
        // An unreadable notice is logged and skipped; the login goes on as without one.
        if (Valkora.Screens.Liveops.NoticeVC.ReadNotice(StoredSettings.GetString("notice")) is null
            || Json.TryParse(StoredSettings.GetString("notice")) is not JObject notice)
        {
            return false;
        }

        int type = notice["noticeType"]?.Type == JTokenType.Integer ? notice.Value<int>("noticeType") : -1;
        int id = notice["noticeId"]?.Type == JTokenType.Integer ? notice.Value<int>("noticeId") : 0;
        string mark = "noticeId" + id.ToString(CultureInfo.InvariantCulture);
        if (type != 1)
        {
            if (StoredSettings.HasKey(mark)) return false;
            if (type == 0) StoredSettings.SetInt(mark, 1);
        }

        // The saved battle is offered once the notice is closed (unless the offline window offers it when it closes).
        var properties = new Valkora.Screens.Liveops.NoticeProperties { callback = CheckBattlingStageView };
        ViewConst.Bind(null, properties);
        AppMain.OpenWindow(ViewConst.VIEW_NOTICEVIEW, properties);
        return true;
    }

    /// <summary>The energy "+" and a start without energy: the buy-energy window.</summary>
    public void HandleEnergyPlusBtnClick() => AppMain.OpenWindow(ViewConst.VIEW_BUY_ENERGY, new Valkora.Screens.Shop.BuyEnergyProperties
    {
        userData = userData,
        getFreeEnergyFunc = ShowVideoByFreeEnergy,
        diamondEnergyFunc = DiamondBuyEnergy,
    });
}

using System.Globalization;
using Newtonsoft.Json.Linq;
using Tamsel.UIFramework;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Modes;
using Valkora.PlayerData;
using Valkora.Screens.Battle;
using Valkora.UI.Frame;
using Debug = Valkora.Core.Debug;

namespace Valkora.App;

/// <summary>Entering a battle, the offer to continue a saved one, and the version notice after start-up.</summary>
public sealed partial class GameController
{
    /// <summary>The scene a battle is played in.</summary>
    public static string BattleSceneName { get; set; } = BattleEntryScene.SceneName;

    /// <summary>Stores the stage to play.</summary>
    public void SelectStage(StageData.Template stage) => selectedStage = stage;

    /// <summary>Enters the selected stage: its run cost is spent (unless resumed or the guide battle), then it loads.</summary>
    public void EnterBattle()
    {
        StageData.Template? stage = selectedStage;
        if (stage is null)
        {
            Debug.LogError("EnterBattle without a selected stage");
            return;
        }

        BattleEnterLog();
        showRefreshBtnCount = 0;
        showDoubleBtnCount = 0;
        ShowLoading();
        UserData? records = userData;
        if (records is not null && !records.HasBattlingStage && !records.IsGuideBattle && stage.runConsume is { } cost)
        {
            records.ConsumeItem([cost], AddOrCostType.battleUsed);

            StoreEnergyStamp(records);
        }

        LoadBattleScene();
    }

    /// <summary>Enters the first challenge stage for 5 energy.</summary>
    public void ChallengeBattleEnter()
    {
        userData?.ConsumeItem([new ItemBundle((int)ItemType.Energy, 5)], AddOrCostType.battleUsed);
        StageConfig? stages = stageConfig;
        if (stages is null || stages.stageChallengeDic.Count == 0) return;
        PVPManager.GetInstance().CurFightType = FightType.Challenge;
        SelectStage(stages.stageChallengeDic.Values.First());
        BattleEnterLog();
        ShowLoading();
        LoadBattleScene();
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
        int wave = userData is { HasBattlingStage: true } records ? records.battlingPrstData.waveIndex + 1 : 1;
        Debug.Log("Battle entry: scene " + AppMain.NewScene + "_" + wave.ToString(CultureInfo.InvariantCulture));
        AppMain.SendAllAFandTDandGaEvent(EntryEvent(name, AppMain.NewScene));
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

    /// <summary>Shows the version notice when due; true when the notice window opened.</summary>
    public bool CheckNoticeShow()
    {
        if (!StoredSettings.HasKey("notice")) return false;
        if (Json.TryParse(StoredSettings.GetString("notice")) is not JObject notice) return false;
        int type = notice["noticeType"]?.Type == JTokenType.Integer ? notice.Value<int>("noticeType") : -1;
        int id = notice["noticeId"]?.Type == JTokenType.Integer ? notice.Value<int>("noticeId") : 0;
        string mark = "noticeId" + id.ToString(CultureInfo.InvariantCulture);
        if (type != 1)
        {
            if (StoredSettings.HasKey(mark)) return false;
            if (type == 0) StoredSettings.SetInt(mark, 1);
        }

        var properties = new Valkora.Screens.Liveops.NoticeProperties();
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

using System.Globalization;
using Quorvane.UI;
using Tamsel.UIFramework;
using Valkora.App;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Modes;
using Valkora.PlayerData;
using Valkora.Screens.Liveops;
using Valkora.UI.Frame;

namespace Valkora.Screens.Progression;

/// <summary>Parameters of the stage map "LevelView".</summary>
public sealed class LevelSelectProperties : TablesWindowProperties
{
    static LevelSelectProperties() => ViewConst.RegisterBinder<LevelSelectProperties>(HomeBinding.BindLevelSelect);

    public StageData.Template[] stageTemplates = [];
    public UserData? userData;
    public StageConfig? stageConfig;
    public Action<StageData.Template>? SelectedStage;
    public Action? EnterBattle;
    public Func<int, int>? StageTemplateIDIndexOf;
    public Action? EnergyNotEnough;
    public int battleWinStageId = -1;
    public event Action? OnUnlockNewStageEvent;

    public void RaiseUnlockNewStage() => OnUnlockNewStageEvent?.Invoke();

    public void ClearUnlockNewStageListeners() => OnUnlockNewStageEvent = null;
}

/// <summary>
/// The home stage map: the map of the normal stages, the selected stage's name, the start button with its
/// start rules (main gun, double press, level, previous stage, run cost) and the side buttons beside the map.
/// </summary>
public partial class LevelSelectVC : AWindowController<LevelSelectProperties>, ITablesScreen
{
    [SerializeField]
    protected Text? stageNameText;

    [SerializeField]
    protected UIButton? stageStartBtn;

    [SerializeField]
    protected Image? startBtnImage;

    [SerializeField]
    protected Text? startBtnLabel;

    [SerializeField]
    protected LevelMapView? levelMapView;

    public int selectedStageIdx;
    public bool startCalled = true;
    public bool isStart;

    private static readonly Color StartEnabled = new(0.95f, 0.62f, 0.18f, 1f);
    private static readonly Color StartDisabled = new(0.45f, 0.45f, 0.5f, 1f);

    public LevelMapView? MapView => levelMapView;

    public UIButton? StartButton => stageStartBtn;

    DataManager ITablesScreen.Tables => Tables;

    private DataManager Tables => properties?.tables ?? ScreenTables.Game;

    protected override void AddListeners()
    {
        if (levelMapView != null) levelMapView.SelectStageAction = OnStageSelected;
        AddSideButtonListeners();
    }

    protected override void OnPropertiesSet()
    {
        // The challenge guide comes first: no returning player's earnings over its finger.
        if (!ChallengeGuideDue()) GameController.Instance?.CheckOfflineTime();
        UserData? records = properties.userData;
        ShowOfferButtons(records);
        UpdateMapListView();
        m_difficultyLevelsView?.ShowLocalData();
        // The first showing places the stored selection; so does a later one when something else moved it (a victory
        // selects the stage it unlocked), or the map would show one stage while the start button plays another.
        if (records is not null && (startCalled || StoredSelectionMoved(records)))
        {
            selectedStageIdx = Math.Max(0, IndexOf(records.SelectedStageID));
            levelMapView?.SelectStage(selectedStageIdx);
            CommitSelectedStage();
            startCalled = false;
            ShowDifficultyAtSelectedStage();
        }

        if (startBtnLabel != null) startBtnLabel.Value = Tables.Localization("enter_the_level");
        if (records is not null)
        {
            records.onUserDataChanged -= OnUserDataChanged;
            records.onUserDataChanged += OnUserDataChanged;
        }

        properties.ClearUnlockNewStageListeners();
        properties.OnUnlockNewStageEvent += ShowRateWindow;
        stageStartBtn.SetClick(OnStartBtnClick);

        RenewSideButtonListeners(records);
        CentreSelectedStage();
        RefreshAchieveBtn();
        RefreshRedDot();
        ShowSeasonButton();
        OnRefresh();
        isStart = false;
        UpdateActivityDailyTask();
        GameController.Instance?.IsOpenTimeGiftView();
        AfterShow();
        if (GameController.Instance is { } game)
        {
            game.delayCheckGuideAction -= CheckChallengeGuide;
            game.delayCheckGuideAction += CheckChallengeGuide;
        }

        CheckNewcomerGuide();
        CheckChallengeGuide();
    }

    protected override void WhileHiding()
    {
        if (properties.userData is { } records)
        {
            records.onUserDataChanged -= OnUserDataChanged;
            records.refreshLevelBtnRedDot -= RefreshRedDot;
        }

        if (GameController.Instance is { } game) game.delayCheckGuideAction -= CheckChallengeGuide;
        DropMapGuide();
        base.WhileHiding();
    }

    private bool StoredSelectionMoved(UserData records) =>
        CurrentStage()?.id != records.SelectedStageID && IndexOf(records.SelectedStageID) >= 0;

    private int IndexOf(int stageId) => StageStart.IndexOf(properties.stageTemplates, properties.StageTemplateIDIndexOf, stageId);

    private StageData.Template? CurrentStage() => StageStart.At(properties.stageTemplates, selectedStageIdx);

    /// <summary>The selection becomes the stored one and the stage to play.</summary>
    public void CommitSelectedStage()
    {
        if (StageStart.Commit(properties.stageTemplates, selectedStageIdx, properties.userData, properties.SelectedStage) is not { } stage) return;
        UpdateStartBtnDisplay();
        if (stageNameText != null) stageNameText.Value = Tables.Localization(stage.name ?? string.Empty);
    }

    /// <summary>A stage picked on the map.</summary>
    public void OnStageSelected(int stageIdx)
    {
        if (stageIdx != selectedStageIdx)
        {
            selectedStageIdx = stageIdx;
            CommitSelectedStage();
            properties.userData?.SaveStageData();
        }

        m_difficultyLevelsView?.GameObject.SetActive(true);
        ShowDifficultyAtSelectedStage();
    }

    /// <summary>The start rules; the first that fails shows its tip.</summary>
    public void OnStartBtnClick()
    {
        UserData? records = properties.userData;
        if (records is null) return;
        selectedStageIdx = Math.Max(0, IndexOf(records.SelectedStageID));
        CommitSelectedStage();
        StageData.Template? stage = CurrentStage();
        if (stage is null) return;
        StageStart.Press(records, stage, properties.stageTemplates, ref isStart, (rule, previous) => Refuse(rule, stage, previous), properties.EnterBattle);
    }

    private void Refuse(StartRule rule, StageData.Template stage, StageData.Template? previous)
    {
        switch (rule)
        {
            case StartRule.NoMainGun:
                Tip("maingun_not_equipped", stage.unlockPlayerLevel);
                return;
            case StartRule.PlayerLevel:
                Tip("Main_Startgamelv", stage.unlockPlayerLevel);
                return;
            case StartRule.PreviousStage:
                GameController.ShowTipsText(string.Format(CultureInfo.InvariantCulture,
                    Tables.Localization("Main_StartgameLimited"), Tables.Localization(previous!.name ?? string.Empty)));
                return;
            case StartRule.Energy:
                properties.EnergyNotEnough?.Invoke();
                GameController.ShowTipsText("Energy_insufficient");
                return;
        }
    }

    /// <summary>What keeps a stage from starting, in the order the player is told.</summary>
    public enum StartRule { Open, NoMainGun, PlayerLevel, PreviousStage, Energy }

    /// <summary>
    /// The start rules of a stage, in order: a main gun equipped, then (unless battles are always allowed) the player's
    /// level, the previous stage finished (<paramref name="previous"/> is then that stage) and the run cost held.
    /// </summary>
    public static StartRule CheckStart(UserData records, StageData.Template stage, StageData.Template[] stages, out StageData.Template? previous)
    {
        ArgumentNullException.ThrowIfNull(records);
        ArgumentNullException.ThrowIfNull(stage);
        previous = null;
        var guns = new List<int>();
        records.GetUsedEquipMainGun(guns);
        if (guns.Count == 0) return StartRule.NoMainGun;
        if (DevSwitches.IsAlwayBattle) return StartRule.Open;
        if (records.CurrLevel < stage.unlockPlayerLevel) return StartRule.PlayerLevel;
        if (stage.prevID >= 1 && !records.IsStageFinished(stage.prevID))
        {
            previous = Array.Find(stages, s => s.id == stage.prevID);
            if (previous is not null) return StartRule.PreviousStage;
        }

        return stage.runConsume is { } cost && !records.CheckItem([cost]) ? StartRule.Energy : StartRule.Open;
    }

    private void Tip(string key, int value) =>
        GameController.ShowTipsText(string.Format(CultureInfo.InvariantCulture, Tables.Localization(key), value));

    /// <summary>The start button looks disabled when the run cost is not held or the level is too low.</summary>
    public void UpdateStartBtnDisplay()
    {
        StageData.Template? stage = CurrentStage();
        UserData? records = properties.userData;
        if (stage is null || records is null || startBtnImage == null) return;
        startBtnImage.Color = StageStart.LooksStartable(records, stage) ? StartEnabled : StartDisabled;
    }

    public void OnUserDataChanged(UserDataChangedKind kind, object? data)
    {
        if (kind is UserDataChangedKind.Exp or UserDataChangedKind.Items) UpdateStartBtnDisplay();
    }

    /// <summary>Loads the map and counts the stages finished before the first unfinished one.</summary>
    public void UpdateMapListView()
    {
        UserData? records = properties.userData;
        levelMapView?.Load(properties.stageTemplates, records);
        int finished = CountLeadingFinished(properties.stageTemplates, records);
        Achievement_UIData.fininshStageIndex = finished;
        if (finished > 0) UIManagerMaster.Inst.Find<Achievement_UIManager>()?.OnStagePass(finished);
    }

    /// <summary>Stages from the first in table order that are finished, up to the first unfinished one.</summary>
    public static int CountLeadingFinished(StageData.Template[] stages, UserData? records)
    {
        ArgumentNullException.ThrowIfNull(stages);
        int count = 0;
        while (records is not null && count < stages.Length && records.IsStageFinished(stages[count].id)) count++;
        return count;
    }

    // The new-stage popup on a normal showing while a victory's unlock is pending.
    private void AfterShow()
    {
        if (AppMain.UI?.CurrentWindows()?.ScreenId != ViewConst.VIEW_LEVEL) return;
        UserData? records = properties.userData;
        if (records is null || records.NewUnlockStageID == 0 || showSource != ShowSource.Normal) return;
        GameController.Instance?.ShowStageUnlockView(records.NewUnlockStageID, properties.RaiseUnlockNewStage);
    }

    /// <summary>After the new-stage popup: the rating prompt on the first and on a later unlock, once rated never.</summary>
    public void ShowRateWindow()
    {
        UserData? records = properties.userData;
        if (records is null) return;
        if (properties.battleWinStageId > 0)
        {
            if (records.IsRated)
            {
                records.NewUnlockStageID = 0;
                properties.battleWinStageId = 0;
                CheckChallengeGuide();
                return;
            }

            if (records.NewUnlockStageID > 0 && IndexOf(records.NewUnlockStageID) == 1)
            {
                CreateRateView();
            }
            else if (IndexOf(properties.battleWinStageId) > 0)
            {
                CreateRateView();
                records.IsRated = true;
            }

            properties.battleWinStageId = 0;
        }

        records.NewUnlockStageID = 0;
        CheckChallengeGuide();
    }

    private static void CreateRateView()
    {
        if (GameController.Instance is { } game) game.delayCheckGuide = true;
        var rate = new Valkora.Screens.Liveops.RateMeProperties();
        ViewConst.Bind(null, rate);
        AppMain.OpenWindow(ViewConst.VIEW_RATEME, rate);
    }
}

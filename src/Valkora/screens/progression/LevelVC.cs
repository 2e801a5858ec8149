using System.Globalization;
using System.Numerics;
using Quorvane.UI;
using Tamsel.UIFramework;
using Valkora.App;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Modes;
using Valkora.PlayerData;
using Valkora.UI.Frame;
using UIUtil = Valkora.UI.Widgets.UIUtil;

namespace Valkora.Screens.Progression;

/// <summary>Parameters of the paged stage screen; whoever opens it fills them (nothing binds them).</summary>
public sealed class LevelProperties : TablesWindowProperties
{
    public StageData.Template[] stageTemplates = [];
    public UserData? userData;
    public Action<StageData.Template>? SelectedStage;
    public Action? EnterBattle;
    public Func<int, int>? StageTemplateIDIndexOf;
}

/// <summary>
/// The paged stage screen "LevelPagedView": one large page per stage with previous and next buttons, the selected
/// stage's name, run cost, star cups and three result goals, and the start under the home map's rules (main gun,
/// one start at a time, level, previous stage, run cost, then the game mode), refusals told in a fading hint line.
/// </summary>
public class LevelVC : AWindowController<LevelProperties>, ITablesScreen
{
    public const string ScreenName = "LevelPagedView";

    /// <summary>One result goal: its icon and text, each with a normal and a highlighted look.</summary>
    [Serializable]
    public class SummaryItemView
    {
        public Image? icon;
        public Text? text;
        public Sprite? iconNormalSprite;
        public Sprite? iconHighlightSprite;
    }

    public Text? stageNameText;
    public UIListView? mapListView;
    public UIButton? mapPrevBtn;
    public UIButton? mapNextBtn;
    public Text? consumeTex;
    public UIButton? stageStartBtn;
    public UiMaterial? startBtnDisabledMat = UiMaterial.Gray;
    public List<Image> cupImages = new();
    public Color summaryNormalColor = new(0.75f, 0.8f, 0.9f, 1f);
    public Color summaryHighlightColor = new(1f, 0.82f, 0.3f, 1f);
    public List<SummaryItemView> summaryItemViews = new();
    public CanvasGroup? m_HintGroup;
    public Text? m_HintText;
    public Vector2 m_HintInOffset = new(0f, 50f);

    public int oldSelectedStageIdx = -1;
    public int selectedStageIdx;
    public float scrolledValue;
    public bool startCalled;
    public Vector2 hintOrigPos = Vector2.Zero;

    /// <summary>A start was accepted: a second press while the battle loads starts nothing more.</summary>
    public bool isStart;

    private UserData? m_Listened;
    private Tween? m_PageTween;

    DataManager ITablesScreen.Tables => Tables;

    private DataManager Tables => properties?.tables ?? ScreenTables.Game;

    protected override void Awake()
    {
        base.Awake();
        m_HintGroup?.GameObject.SetActive(false);
    }

    protected override void Start()
    {
        base.Start();
        if (mapListView != null)
        {
            mapListView.Init();
            if (Transform is RectTransform rect) mapListView.ItemSize = new Vector2(rect.Rect.Width, mapListView.ItemSize.Y);
            for (int i = 0; i < properties.stageTemplates.Length; i++)
            {
                mapListView.AddItem(i.ToString(CultureInfo.InvariantCulture), null, true, properties.stageTemplates[i]);
            }

            mapListView.UpdateNow();
        }

        CommitSelectedStage();
        startCalled = true;
    }

    protected override void OnPropertiesSet()
    {
        isStart = false;
        UserData? user = properties.userData;
        if (user is not null) selectedStageIdx = Math.Max(0, IndexOf(user.SelectedStageID));
        if (startCalled) CommitSelectedStage();
        Listen(user);
        UIButtonClick.SetClick(mapPrevBtn, OnMapPrevBtnClick);
        UIButtonClick.SetClick(mapNextBtn, OnMapNextBtnClick);
        UIButtonClick.SetClick(stageStartBtn, OnSelected);
        GameController.PlaySound(70020);
    }

    protected override void WhileHiding()
    {
        Listen(null);
        base.WhileHiding();
    }

    protected override void OnDestroy()
    {
        Listen(null);
        base.OnDestroy();
    }

    private int IndexOf(int stageId) => StageStart.IndexOf(properties.stageTemplates, properties.StageTemplateIDIndexOf, stageId);

    private StageData.Template? CurrentStage() => StageStart.At(properties.stageTemplates, selectedStageIdx);

    /// <summary>Makes the page's stage the selected one and pages the list to it.</summary>
    public void CommitSelectedStage()
    {
        if (StageStart.Commit(properties.stageTemplates, selectedStageIdx, properties.userData, properties.SelectedStage) is not { } stage) return;
        UpdateStartBtnDisplay();
        UpdateMapScrollBtn();
        UpdateSummary();
        stageNameText?.Value = Tables.Localization(stage.name);
        consumeTex?.Value = "x" + (stage.runConsume?.itemCount ?? 0).ToString(CultureInfo.InvariantCulture);
        AnimatePage();
    }

    private void AnimatePage()
    {
        if (mapListView == null || mapListView.ItemCount == 0) return;
        Vector2 from = mapListView.GetScrollRectPos();
        Vector2 to = mapListView.GetScrollNormalizedPosition(selectedStageIdx);
        int shown = selectedStageIdx;
        int old = oldSelectedStageIdx;
        m_PageTween?.Kill();
        scrolledValue = 0f;
        m_PageTween = Tween.To(() => scrolledValue, v =>
        {
            scrolledValue = v;
            Vector2 at = Vector2.Lerp(from, to, v);
            mapListView.ScrollTo(at.X, at.Y);
            float s = 0.2f + (0.8f * v);
            mapListView.ItemToView(shown)?.Transform.LocalScale = new Vector3(s, s, 1f);
            if (old >= 0 && old != shown)
            {
                float o = 0.2f + (0.8f * (1f - v));
                mapListView.ItemToView(old)?.Transform.LocalScale = new Vector3(o, o, 1f);
            }
        }, 1f, 0.3f).SetEase(Ease.Linear).SetTarget(this);
    }

    /// <summary>The start button looks disabled when the run cost is not held or the level is too low.</summary>
    public void UpdateStartBtnDisplay()
    {
        StageData.Template? stage = CurrentStage();
        UserData? user = properties.userData;
        if (stage is null || user is null || stageStartBtn?.GameObject.GetComponent<Image>() is not { } look) return;
        look.Material = StageStart.LooksStartable(user, stage) ? null : startBtnDisabledMat;
    }

    public void UpdateMapScrollBtn()
    {
        mapPrevBtn?.GameObject.SetActive(selectedStageIdx > 0);
        mapNextBtn?.GameObject.SetActive(selectedStageIdx < properties.stageTemplates.Length - 1);
    }

    /// <summary>The stage's cups and the three goals that each earn a star, lit from its record.</summary>
    public void UpdateSummary()
    {
        StageData.Template? stage = CurrentStage();
        StageRecord? record = stage is null ? null : properties.userData?.GetStageRecord(stage.id);
        for (int i = 0; i < cupImages.Count; i++)
        {
            if (cupImages[i].Transform.ChildCount > 0) cupImages[i].Transform.GetChild(0).GameObject.SetActive(record is not null && record.topStarRating >= i + 1);
        }

        for (int i = 0; i < summaryItemViews.Count; i++)
        {
            bool lit = record is not null && i switch
            {
                0 => record.enemyDestroyedHighest >= 0.7f,
                1 => record.enemyDestroyedHighest >= 1.0f,
                2 => record.damagedLowest < 0.5f,
                _ => false,
            };
            SummaryItemView goal = summaryItemViews[i];
            goal.text?.Color = lit ? summaryHighlightColor : summaryNormalColor;
            goal.icon?.Sprite = lit ? goal.iconHighlightSprite : goal.iconNormalSprite;
        }
    }

    public void OnMapPrevBtnClick() => Page(-1);

    public void OnMapNextBtnClick() => Page(1);

    private void Page(int step)
    {
        int next = selectedStageIdx + step;
        if (next < 0 || next >= properties.stageTemplates.Length) return;
        oldSelectedStageIdx = selectedStageIdx;
        selectedStageIdx = next;
        CommitSelectedStage();
    }

    public void OnUserDataChanged(UserDataChangedKind kind, object? data)
    {
        if (kind is UserDataChangedKind.Exp or UserDataChangedKind.Items) UpdateStartBtnDisplay();
    }

    /// <summary>The home map's start rules, in order; the first that fails shows its hint and the window stays.</summary>
    public void OnSelected()
    {
        UserData? user = properties.userData;
        StageData.Template? stage = CurrentStage();
        if (user is null || stage is null) return;
        StageStart.Press(user, stage, properties.stageTemplates, ref isStart, (rule, previous) => ShowHint(RefusalText(rule, stage, previous)), properties.EnterBattle);
    }

    private string RefusalText(LevelSelectVC.StartRule rule, StageData.Template stage, StageData.Template? previous) => rule switch
    {
        LevelSelectVC.StartRule.NoMainGun => Tables.Localization("maingun_not_equipped"),
        LevelSelectVC.StartRule.PlayerLevel => string.Format(CultureInfo.InvariantCulture, Tables.Localization("Main_Startgamelv"), stage.unlockPlayerLevel),
        LevelSelectVC.StartRule.PreviousStage => string.Format(CultureInfo.InvariantCulture, Tables.Localization("Main_StartgameLimited"),
            Tables.Localization(previous!.name)),
        _ => Tables.Localization("Energy_insufficient"),
    };

    /// <summary>The fading hint line: in over 0.3 s, out from 0.6 s.</summary>
    public void ShowHint(string text)
    {
        if (m_HintGroup == null) return;
        m_HintText?.Value = text;
        UIUtil.ShowSimpleHint(m_HintGroup, new Vector3(hintOrigPos, 0f), new Vector3(m_HintInOffset, 0f), 0.3f, 0.6f);
    }

    private void Listen(UserData? user)
    {
        if (m_Listened is not null) m_Listened.onUserDataChanged -= OnUserDataChanged;
        m_Listened = user;
        if (user is not null) user.onUserDataChanged += OnUserDataChanged;
    }
}

/// <summary>One page of the paged stage list: the stage's picture at its own size, and its name.</summary>
public class MapListItemView : UIListView.UIListItemViewBase
{
    public Image? m_MapImage;
    public Text? m_NameText;

    public override void OnCommitData(UIListView.ListItem item)
    {
        base.OnCommitData(item);
        if (item?.CustomObject is not StageData.Template stage) return;
        if (m_MapImage != null)
        {
            m_MapImage.Sprite = Picture(stage);
            m_MapImage.SetNativeSize();
        }

        m_NameText?.Value = ScreenTables.Of(this).Localization(stage.serialName);
    }

    /// <summary>The stage's first ground tile, or the star field for a stage without tiles.</summary>
    public static Sprite? Picture(StageData.Template stage)
    {
        ArgumentNullException.ThrowIfNull(stage);
        string tile = stage.tileArray is { Length: > 0 } tiles ? tiles[0].resName : string.Empty;
        if (tile.StartsWith("bg_", StringComparison.Ordinal)) tile = tile[3..];
        return (tile.Length > 0 ? Sprites.TryLoad("Textures/" + tile) : null) ?? Sprites.TryLoad("Textures/starfield");
    }
}

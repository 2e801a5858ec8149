using System.Globalization;
using System.Numerics;
using Quorvane.UI;
using Valkora.App;
using Valkora.Battle.World;
using Valkora.Engine;
using Valkora.PlayerData;
using Valkora.UI.Widgets;

namespace Valkora.Screens.Progression;

/// <summary>A map point: where a stage button sits, and the number its button shows.</summary>
public class LevelPoint : Behaviour
{
    public int m_Numbrer;
}

/// <summary>A stage on the map: its number, lock look and click.</summary>
public partial class LevelButton : Behaviour
{
    public Image? m_Image;
    /// <summary>The padlock drawn over a locked stage's button.</summary>
    public Image? m_LockImage;
    /// <summary>The stars a cleared stage earned at best, under its button.</summary>
    public Image? m_StarsImage;
    public Text? m_NumberText;
    public UIButton? m_Button;
    public UserData? userData;
    public StageData.Template? curStmpl;

    private int m_Number;

    public event Action<int>? onClickWithNumber;

    public bool IsLock { get; private set; } = true;

    public StageData.Template? Stmpl => curStmpl;

    public RectTransform? RectTrans => Transform as RectTransform;

    public int number
    {
        get => m_Number;
        set
        {
            m_Number = value;
            if (m_NumberText != null && value is >= 0 and <= 9) m_NumberText.Value = (value + 1).ToString(CultureInfo.InvariantCulture);
        }
    }

    public void ClearClickListeners() => onClickWithNumber = null;

    public void Click() => onClickWithNumber?.Invoke(m_Number);

    /// <summary>Locked without a stage, or while its previous stage is unfinished (the level is not part of it).</summary>
    public void RefreshlockStatus()
    {
        IsLock = curStmpl is null || (!DevSwitches.IsAlwayBattle && curStmpl.prevID >= 1 && userData?.IsStageFinished(curStmpl.prevID) != true);
        if (curStmpl is not null) RefreshDifficultyImage();
        if (m_Button != null) m_Button.Interactable = !IsLock;
        bool finished = !IsLock && curStmpl is not null && userData?.IsStageFinished(curStmpl.id) == true;
        if (m_Image != null)
        {
            m_Image.Sprite = NodeSprite(IsLock ? LockedNode : finished ? ClearedNode : OpenNode) ?? m_Image.Sprite;
            m_Image.Color = Color.White;
        }
        m_LockImage?.GameObject.SetActive(IsLock);
        // A locked stage shows its padlock in place of its number.
        m_NumberText?.GameObject.SetActive(!IsLock);
        if (m_StarsImage != null)
        {
            m_StarsImage.GameObject.SetActive(finished);
            if (finished) m_StarsImage.Sprite = NodeSprite(StarsSprite(userData?.GetStageRecord(curStmpl!.id)?.topStarRating ?? 0)) ?? m_StarsImage.Sprite;
        }
    }

    // The node pictures of the map atlas by the stage's state, and the rows of its best star rating.
    public const string OpenNode = "node_open", ClearedNode = "node_cleared", LockedNode = "node_locked";
    public const int MostStars = 3;

    public static string StarsSprite(int stars) => "stars_" + Math.Clamp(stars, 0, MostStars).ToString(CultureInfo.InvariantCulture);

    private static Sprite? NodeSprite(string name) => Valkora.Core.ResourceManager.LoadCacheSprite(Valkora.Core.GameConst.UI_SPRITE_ATLAS_MAP, name);
}

/// <summary>
/// The map of the normal stages: one button on each map point, a line from each point to the next coloured by
/// the lock of its start, and the selection marker.
/// </summary>
public partial class LevelMapView : Behaviour
{
    [SerializeField]
    protected Transform? m_LineCont;

    [SerializeField]
    protected Transform? m_SelectorImg;

    public readonly List<LevelPoint> m_Points = new();
    public readonly List<LevelButton> levelButtons = new();
    private const float DotSpacing = 26f;

    private readonly List<List<Image>> m_Lines = new();

    public Action<int>? SelectStageAction;

    protected override void Awake()
    {
        SetDailyTaskHook();
        SetDifficultyHooks();
        Preload();
    }

    /// <summary>Makes the buttons on the points and the lines between them (once).</summary>
    public void Preload()
    {
        if (levelButtons.Count > 0) return;
        m_Points.Clear();
        m_Points.AddRange(GameObject.GetComponentsInChildren<LevelPoint>(true));
        foreach (LevelPoint point in m_Points)
        {
            levelButtons.Add(MakeButton(point));
            AddDifficultyBadge(levelButtons[^1]);
        }

        for (int i = 0; i + 1 < m_Points.Count; i++)
        {
            m_Lines.Add(MakeLine(m_Points[i], m_Points[i + 1]));
        }
    }

    private static LevelButton MakeButton(LevelPoint point)
    {
        var go = GameObject.CreateUI("LevelButton", point.Transform);
        var rect = (RectTransform)go.Transform;
        rect.SizeDelta = new Vector2(96, 96);
        UiTheme theme = UiTheme.Shipped;
        var image = go.AddComponent<Image>();
        image.Sprite = theme.Sprite("button");
        var button = go.AddComponent<UIButton>();
        var level = go.AddComponent<LevelButton>();
        level.m_Image = image;
        level.m_Button = button;
        button.Interactable = false;
        var label = GameObject.CreateUI("Number", rect);
        var labelRect = (RectTransform)label.Transform;
        labelRect.AnchorMin = Vector2.Zero;
        labelRect.AnchorMax = Vector2.One;
        labelRect.SizeDelta = Vector2.Zero;
        var text = label.AddComponent<Text>();
        text.FontSize = 44;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = new Color(1f, 1f, 1f, 1f);
        text.RaycastTarget = false;
        level.m_NumberText = text;
        text.Value = point.m_Numbrer.ToString(CultureInfo.InvariantCulture);
        // The padlock sits in the lower left corner, clear of the number and of the difficulty badge.
        var lockGo = GameObject.CreateUI("Lock", rect);
        var lockRect = (RectTransform)lockGo.Transform;
        lockRect.AnchorMin = lockRect.AnchorMax = new Vector2(0f, 0f);
        lockRect.SizeDelta = new Vector2(40, 40);
        lockRect.AnchoredPosition = new Vector2(14, 14);
        var padlock = lockGo.AddComponent<Image>();
        padlock.Sprite = theme.Sprite("lock");
        padlock.PreserveAspect = true;
        padlock.RaycastTarget = false;
        level.m_LockImage = padlock;
        lockGo.SetActive(false);
        // The stars sit just under the node, over the map, clear of the line leaving it sideways.
        var starsGo = GameObject.CreateUI("Stars", rect);
        var starsRect = (RectTransform)starsGo.Transform;
        starsRect.AnchorMin = starsRect.AnchorMax = new Vector2(0.5f, 0f);
        starsRect.SizeDelta = new Vector2(84, 28);
        starsRect.AnchoredPosition = new Vector2(0, -8);
        var stars = starsGo.AddComponent<Image>();
        stars.RaycastTarget = false;
        level.m_StarsImage = stars;
        starsGo.SetActive(false);
        button.onClick.AddListener(_ => level.Click());
        return level;
    }

    // A line is a row of dots from one point to the next: the UI draws rectangles upright only.
    private List<Image> MakeLine(LevelPoint from, LevelPoint to)
    {
        var go = GameObject.CreateUI("Line", m_LineCont ?? Transform);
        Vector2 a = ((RectTransform)from.Transform).AnchoredPosition;
        Vector2 b = ((RectTransform)to.Transform).AnchoredPosition;
        int count = Math.Max(1, (int)(Vector2.Distance(a, b) / DotSpacing));
        var dots = new List<Image>(count);
        for (int i = 1; i < count; i++)
        {
            var dot = GameObject.CreateUI("Dot", go.Transform);
            var rect = (RectTransform)dot.Transform;
            rect.AnchoredPosition = Vector2.Lerp(a, b, i / (float)count);
            rect.SizeDelta = new Vector2(12f, 12f);
            var image = dot.AddComponent<Image>();
            image.Sprite = UiTheme.Shipped.Sprite("lineDot");
            image.RaycastTarget = false;
            dots.Add(image);
        }

        return dots;
    }

    /// <summary>Gives each point's button its stage and the player's records, then refreshes locks and lines.</summary>
    public void Load(StageData.Template[] stages, UserData? userData)
    {
        ArgumentNullException.ThrowIfNull(stages);
        Preload();
        for (int i = 0; i < levelButtons.Count && i < stages.Length; i++)
        {
            LevelButton button = levelButtons[i];
            button.userData = userData;
            button.number = m_Points[i].m_Numbrer;
            button.curStmpl = stages[i];
            button.RefreshlockStatus();
            button.ClearClickListeners();
            button.onClickWithNumber += OnLevelButtonClick;
        }

        UpdateLineColor();
    }

    public void UpdateLineColor()
    {
        foreach (LevelButton button in levelButtons) button.RefreshlockStatus();
        for (int i = 0; i < m_Lines.Count; i++)
        {
            Color colour = UiTheme.Shipped.Colour(levelButtons[i].IsLock ? "lineLocked" : "lineOpen");
            foreach (Image dot in m_Lines[i]) dot.Color = colour;
        }
    }

    private void OnLevelButtonClick(int number) => SelectStage(number);

    /// <summary>Moves the marker to the button (the index clamped) and reports the selection.</summary>
    public void SelectStage(int index)
    {
        if (levelButtons.Count == 0) return;
        index = Math.Clamp(index, 0, levelButtons.Count - 1);
        if (m_SelectorImg is RectTransform selector && levelButtons[index].RectTrans is { } target)
        {
            // The marker sits on the button's point, drawn under the button.
            selector.SetParent(target.Parent, false);
            selector.AnchoredPosition = Vector2.Zero;
            selector.SetAsFirstSibling();
        }

        levelButtons[index].RefreshDifficultyImage();
        SelectedIndex = index;
        SelectStageAction?.Invoke(index);
    }

    public int SelectedIndex { get; private set; }
}

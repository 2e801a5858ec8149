using System.Globalization;
using System.Numerics;
using Quorvane.UI;
using Valkora.App;
using Valkora.Battle.World;
using Valkora.Engine;
using Valkora.PlayerData;

namespace Valkora.Screens.Progression;

/// <summary>A map point: where a stage button sits, and the number its button shows.</summary>
public class LevelPoint : Behaviour
{
    public int m_Numbrer;
}

/// <summary>A stage on the map: its number, lock look and click.</summary>
public partial class LevelButton : Behaviour
{
    private static readonly Color Finished = new(0.98f, 0.76f, 0.22f, 1f);
    private static readonly Color Open = new(0.27f, 0.62f, 0.95f, 1f);
    private static readonly Color Locked = new(0.32f, 0.33f, 0.38f, 1f);

    public Image? m_Image;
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
        if (m_Image != null)
        {
            bool finished = curStmpl is not null && userData?.IsStageFinished(curStmpl.id) == true;
            m_Image.Color = IsLock ? Locked : finished ? Finished : Open;
        }
    }
}

/// <summary>
/// The map of the normal stages: one button on each map point, a line from each point to the next coloured by
/// the lock of its start, and the selection marker.
/// </summary>
public partial class LevelMapView : Behaviour
{
    private static readonly Color LineOpen = new(0.45f, 0.75f, 1f, 0.9f);
    private static readonly Color LineLocked = new(0.4f, 0.4f, 0.45f, 0.7f);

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
        var image = go.AddComponent<Image>();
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
            rect.SizeDelta = new Vector2(10f, 10f);
            var image = dot.AddComponent<Image>();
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
            Color colour = levelButtons[i].IsLock ? LineLocked : LineOpen;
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

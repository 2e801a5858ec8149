using System.Globalization;
using System.Numerics;
using Quorvane.UI;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.UI.Frame;

namespace Valkora.Screens.Progression;

/// <summary>What one card of the stage carousel shows.</summary>
public sealed class StageRecordData
{
    public int templateID;
    public StageData.Template? template;
    public int waveRecoder;
    public int score;
    public int[] scoreRequirement = [];
}

/// <summary>The carousel's shared state: the selected card and what a card's tap does.</summary>
public sealed class MapContext
{
    public int SelectedIndex = -1;
    public Action<int>? OnCellClicked;
}

/// <summary>
/// The carousel's scroller: a position in cards that eases towards a card, reporting each position and the card it
/// settles nearest to.
/// </summary>
public sealed class CarouselScroller : Behaviour
{
    public int TotalCount;
    public float Position;
    public event Action<float>? OnValueChanged;
    public event Action<int>? OnSelectionChanged;

    private Tween? m_Tween;

    public void ScrollTo(int index, float duration, Ease ease)
    {
        m_Tween?.Kill();
        m_Tween = Tween.To(() => Position, SetPosition, index, duration).SetEase(ease).SetTarget(this)
            .OnComplete(() => OnSelectionChanged?.Invoke(index));
    }

    public void SetPosition(float position)
    {
        Position = position;
        OnValueChanged?.Invoke(position);
    }
}

/// <summary>
/// The stage carousel: cards of <see cref="LevelStagePart"/> laid along the scroller, the selected one in front.
/// Nothing in the game shows it; it stands beside the paged stage screen as its carousel form.
/// </summary>
public class LevelStageMap : Behaviour
{
    public const float ScrollSeconds = 0.35f;

    public CarouselScroller? scroller;

    /// <summary>The card template (a scene reference).</summary>
    public LevelStagePart? cellTemplate;

    public Transform? cellRoot;

    public readonly MapContext Context = new();
    public readonly List<LevelStagePart> cells = new();
    public readonly List<StageRecordData> items = new();

    private Action<int>? m_OnSelectionChanged;

    public void Initialize()
    {
        Context.OnCellClicked = SelectCell;
        if (scroller == null) return;
        scroller.OnValueChanged += UpdatePositions;
        scroller.OnSelectionChanged += UpdateSelection;
    }

    public void UpdateData(List<StageRecordData> data)
    {
        ArgumentNullException.ThrowIfNull(data);
        items.Clear();
        items.AddRange(data);
        if (cellTemplate != null)
        {
            while (cells.Count < items.Count)
            {
                GameObject copy = EngineObject.Instantiate(cellTemplate.GameObject, cellRoot ?? Transform);
                copy.SetActive(true);
                if (copy.GetComponent<LevelStagePart>() is { } part) cells.Add(part);
            }
        }

        for (int i = 0; i < cells.Count; i++)
        {
            bool used = i < items.Count;
            cells[i].GameObject.SetActive(used);
            if (used) cells[i].UpdateContent(items[i], i, Context);
        }

        scroller?.TotalCount = items.Count;
        UpdatePositions(scroller?.Position ?? 0f);
    }

    public void OnSelectionChanged(Action<int> callback) => m_OnSelectionChanged = callback;

    public void UpdateSelection(int index)
    {
        if (index == Context.SelectedIndex) return;
        Context.SelectedIndex = index;
        for (int i = 0; i < cells.Count && i < items.Count; i++) cells[i].UpdateContent(items[i], i, Context);
        m_OnSelectionChanged?.Invoke(index);
    }

    public void SelectCell(int index)
    {
        if (index < 0 || index >= items.Count || index == Context.SelectedIndex) return;
        UpdateSelection(index);
        scroller?.ScrollTo(index, ScrollSeconds, Ease.OutCubic);
    }

    public void SelectNextCell() => SelectCell(Context.SelectedIndex + 1);

    public void SelectPrevCell() => SelectCell(Context.SelectedIndex - 1);

    // A card before the scroller's position has left the front; one after it waits behind.
    private void UpdatePositions(float position)
    {
        for (int i = 0; i < cells.Count && i < items.Count; i++)
        {
            cells[i].UpdatePosition(Math.Clamp(0.25f + ((i - position) * 0.25f), 0f, 1f));
        }
    }
}

/// <summary>One carousel card: the stage's name and wave progress, turned and faded by its place in the carousel.</summary>
public class LevelStagePart : Behaviour
{
    public static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);

    public Text? nameTex;
    public Text? progressTex;
    public Image? background;
    public CanvasGroup? group;
    public UIButton? button;

    public int index;
    private MapContext? m_Context;

    protected override void Awake()
    {
        button?.onClick.AddListener(_ => m_Context?.OnCellClicked?.Invoke(index));
    }

    public void UpdateContent(StageRecordData data, int aIndex, MapContext context)
    {
        ArgumentNullException.ThrowIfNull(data);
        index = aIndex;
        m_Context = context;
        DataManager tables = ScreenTables.Of(this);
        nameTex?.Value = tables.Localization(data.template?.name ?? string.Empty);
        int waves = data.template?.waveId?.Length ?? 0;
        progressTex?.Value = string.Format(CultureInfo.InvariantCulture, tables.Localization("level_stage_progress"), data.waveRecoder, waves);
        // The lowest index is drawn last, on top of the cards after it.
        if (Transform.Parent is { } parent) Transform.SetSiblingIndex(Math.Max(0, parent.ChildCount - 1 - index));
    }

    /// <summary>The card's look at its place t in the carousel, 0 to 1 (0.25 the front).</summary>
    public void UpdatePosition(float t)
    {
        (float rotation, float left, float alpha, float a) = Look(t);
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rotation * MathF.PI / 180f);
        Transform.LocalPosition = new Vector3(-left, 0f, 0f);
        group?.Alpha = alpha;
        background?.Color = Color.Lerp(Grey, Color.White, a);
    }

    /// <summary>Rotation about z in degrees, distance moved to the left, alpha and the grey-to-white blend at t.</summary>
    public static (float Rotation, float Left, float Alpha, float Blend) Look(float t)
    {
        float u = 1f - t;
        float a = MathF.Min(0.75f, u) / 0.75f;
        float b = MathF.Max(0f, u - 0.75f) * 4f;
        float rotation = u < 0.75f ? (1f - a) * -15f : b * 25f;
        return (rotation, 500f * b, Easing.Evaluate(Ease.OutQuint, 1f - b), a);
    }
}

using System.Numerics;
using Tamsel.UIFramework;
using Valkora.Core;
using Valkora.Engine;
using Valkora.UI.Frame;

namespace Valkora.Screens.Common;

/// <summary>Parameters of the tutorial panel: the step to play and what its caller hears of it.</summary>
public sealed class TutorialProperties : TablesPanelProperties
{
    public TutorialTemplate? tutorial;

    /// <summary>Run when the step starts playing.</summary>
    public Action<TutorialTemplate, TutorialVC>? TutorialPlay;

    /// <summary>Run when the step ends.</summary>
    public Action<TutorialTemplate>? TutorialPlayFinished;

    /// <summary>For a skip of the step; the player itself never runs it.</summary>
    public Action<TutorialTemplate>? TutorialSkip;
}

/// <summary>
/// Plays one step of the scripted tutorial: its talks, and at the talks the step names, an input target that leaves
/// exactly one control of the screen below reachable, either through a hole cut in four blockers (the hole follows
/// its object when it moves) or by lifting the control itself above a dimming cover, with marker flags and a hint.
/// The caller reports the player's action on the target through <see cref="FinishedInput"/>.
/// </summary>
public class TutorialVC : APanelController<TutorialProperties>
{
    /// <summary>The corner each hole blocker hangs from: top left, bottom left, bottom right, top right.</summary>
    public static readonly Vector2[] HoleBlockPivot = [new(0, 1), new(0, 0), new(1, 0), new(1, 1)];

    public static readonly Vector2[] HoleBlockAnchor = [new(0, 1), new(0, 0), new(1, 0), new(1, 1)];

    [SerializeField]
    protected Image? blockBG;

    [SerializeField]
    protected RectTransform? holeRoot;

    [SerializeField]
    protected List<Image> holeBG = new();

    [SerializeField]
    protected List<Sprite?> holeStyle = new();

    [SerializeField]
    protected List<Vector2> holeStyleSize = new();

    [SerializeField]
    protected Image? holeImg;

    [SerializeField]
    protected RectTransform? highlightRoot;

    [SerializeField]
    protected Image? highlightBG;

    [SerializeField]
    protected RectTransform? highlightObjP;

    [SerializeField]
    protected RectTransform? flagRoot;

    [SerializeField]
    protected RectTransform? talkRoot;

    [SerializeField]
    protected TutorialTalkPart? talk;

    [SerializeField]
    protected Text? inputInfo;

    [SerializeField]
    protected GameObject? skipAllBtn;

    [SerializeField]
    protected GameObject? currentInfo;

    public GameObject? holeObj;
    public Vector3 holePos;
    public GameObject? highlightObj;
    public GameObject? highlightCObj;
    public Transform? highlightOPT;
    public int highlightOPTSI;
    public Vector3 highlightLS;
    public GameObject? flagTObj;
    public List<GameObject> flagObj = new();

    /// <summary>The text lookup of the hint; unset, the language table of the panel's record.</summary>
    public Func<string, string>? GetLocalText;

    public TutorialTemplate? data;
    public bool isPlaying;
    public float delayTime;
    public bool isTalkNext;
    public bool isInput;
    public bool isFlag;
    public bool isCopyFollow = true;
    public bool isCopyShow = true;
    public bool isCopyParent;

    private TutorialTemplate? playing;

    public TutorialTalkPart? Talk => talk;

    /// <summary>The four hole blockers, in corner order.</summary>
    public IReadOnlyList<Image> HoleBlockers => holeBG;

    public TutorialTemplate? GetTutorial() => data;

    public GameObject? CurrentHighlight() => highlightObj;

    public IReadOnlyList<GameObject> CurrentFlag() => flagObj;

    protected override void OnPropertiesSet()
    {
        base.OnPropertiesSet();
        if (isPlaying) Close();
        if (properties.tutorial is { } step) SetTutorial(step);
    }

    /// <summary>Sets the step: everything of the one before closed, its delay started (no delay plays at once).</summary>
    public void SetTutorial(TutorialTemplate step)
    {
        ArgumentNullException.ThrowIfNull(step);
        skipAllBtn?.SetActive(false);
        currentInfo?.SetActive(false);
        data = step;
        delayTime = step.delay;
        isTalkNext = false;
        isInput = false;
        isFlag = false;
        CloseFlagObj();
        CloseHole();
        CloseHighlight();
        CloseTalk();
        if (step.targetStyle > 0)
        {
            int last = Math.Max(0, (step.talkData?.Length ?? 0) - 1);
            step.targetShowStep = Math.Min(step.targetShowStep, last);
            step.targetInputStep = Math.Min(step.targetInputStep, last);
        }

        if (delayTime <= 0 && !isPlaying) Play();
    }

    protected override void Update()
    {
        if (data is null) return;
        if (isTalkNext)
        {
            isTalkNext = false;
            if (talk?.NextButton is { } next) next.Interactable = true;
        }

        if (isInput)
        {
            isInput = false;
            ShowInput();
        }

        if (isFlag)
        {
            isFlag = false;
            ShowFlagObj();
        }

        if (!isPlaying && delayTime > 0)
        {
            delayTime -= Time.DeltaTime;
            if (delayTime <= 0) Play();
        }

        UpdateObjPos();
        UpdateLayer();
    }

    /// <summary>Plays the step once: the caller hears of it, then the talks start.</summary>
    public void Play()
    {
        if (isPlaying || data is null) return;
        isPlaying = true;
        playing = data;
        properties.TutorialPlay?.Invoke(data, this);
        if (data is not null && isPlaying) ShowTalk(data);
    }

    public void ShowTalk(TutorialTemplate step)
    {
        ArgumentNullException.ThrowIfNull(step);
        if (talk is null) return;
        talk.OnTalkStar = OnTalk;
        talk.OnTalkFinished = OnTalkFinished;
        // The first frame of a step takes no tap, so a tap that ended the step before does not also turn this page.
        if (talk.NextButton is { } next) next.Interactable = false;
        isTalkNext = true;
        talkRoot?.GameObject.SetActive(true);
        talk.GameObject.SetActive(true);
        talk.SetBlock(true);
        talk.SetBG(true);
        talk.talkAnimOpen = true;
        talk.StarTalk(step.talkData, 0, false);
    }

    /// <summary>At the start of every talk: the target shown, opened for input or removed, and the flags, as the step says.</summary>
    public void OnTalk(int index)
    {
        if (data is null) return;
        if (index == data.targetShowStep) isInput = true;
        if (index == data.targetInputStep)
        {
            EnableInput();
            talk?.SetTalkAnim(false);
        }
        else if (index == data.targetCloseStep)
        {
            FinishedInput(false);
        }

        if (index == data.flagShowStep) isFlag = true;
        if (index == data.flagCloseStep) CloseFlagObj();
    }

    public void OnTalkFinished(TutorialTalkPart part) => Close();

    /// <summary>Taps go past the dialogue to the target; the dialogue takes none until the input is finished.</summary>
    public void EnableInput() => talk?.SetBlock(false);

    public void ShowInput()
    {
        if (data is null) return;
        switch (data.targetStyle)
        {
            case 1:
                ShowHole(data);
                break;
            case 2:
                ShowHighlight(data);
                break;
            case 3:
                ShowHole(data);
                ShowHighlight(data);
                holeRoot?.GameObject.SetActive(true);
                highlightRoot?.GameObject.SetActive(true);
                highlightBG?.GameObject.SetActive(false);
                break;
        }

        if (inputInfo is not null)
        {
            if (string.IsNullOrEmpty(data.flagInfoKey))
            {
                inputInfo.GameObject.SetActive(false);
            }
            else
            {
                inputInfo.GameObject.SetActive(true);
                inputInfo.Value = GetLocalText is { } lookup ? lookup(data.flagInfoKey) : properties.tables.Localization(data.flagInfoKey);
                float[] at = data.flagInfoPos ?? [];
                inputInfo.Transform.LocalPosition = new Vector3(at.Length > 0 ? at[0] : 0, at.Length > 1 ? at[1] : 0, 0);
            }
        }

        talk?.SetBG(false);
    }

    /// <summary>Opens the hole over the step's point, or over its object's point when it names one.</summary>
    public void ShowHole(TutorialTemplate step)
    {
        ArgumentNullException.ThrowIfNull(step);
        holeRoot?.GameObject.SetActive(true);
        highlightRoot?.GameObject.SetActive(false);
        if (blockBG is not null) blockBG.RaycastTarget = false;
        float[] rect = step.holeRect ?? [];
        var offset = new Vector3(rect.Length > 0 ? rect[0] : 0, rect.Length > 1 ? rect[1] : 0, 0);
        Vector3 world = Transform.TransformPoint(offset);
        if (!string.IsNullOrEmpty(step.holeObjPath))
        {
            holeObj = FindScenePath(step.holeObjPath);
            if (holeObj is null) return;
            holePos = holeObj.Transform.Position;
            world = holeObj.Transform.TransformPoint(offset);
        }

        Vector3 centre = Transform.InverseTransformPoint(world);
        SetHoleBlock(centre.X, centre.Y, rect.Length > 2 ? rect[2] : 0, rect.Length > 3 ? rect[3] : 0, step.holeStyle);
    }

    /// <summary>The four blockers cover the panel but the hole of that size centred there (panel space).</summary>
    public void SetHoleBlock(float centreX, float centreY, float width, float height, int style)
    {
        Rect panel = ((RectTransform)Transform).Rect;
        float holeMinX = centreX - (width * 0.5f), holeMinY = centreY - (height * 0.5f);
        float left = holeMinX - panel.X;
        float right = panel.XMax - (holeMinX + width);
        float bottom = holeMinY - panel.Y;
        float top = panel.YMax - (holeMinY + height);
        SetLocalHoleBlock(left, right, bottom, top, width, height);
        SetHoleStyle(centreX, centreY, width, height, style);
    }

    public void SetLocalHoleBlock(float left, float right, float bottom, float top, float width, float height)
    {
        Span<Vector2> sizes =
        [
            new(left + width, top),
            new(left, bottom + height),
            new(right + width, bottom),
            new(right, top + height),
        ];
        for (int i = 0; i < holeBG.Count && i < 4; i++)
        {
            RectTransform blocker = holeBG[i].RectTransform;
            blocker.Pivot = HoleBlockPivot[i];
            blocker.AnchorMin = HoleBlockAnchor[i];
            blocker.AnchorMax = HoleBlockAnchor[i];
            blocker.AnchoredPosition = Vector2.Zero;
            // A hole reaching past the panel's edge leaves that side's blockers empty rather than turned inside out.
            blocker.SizeDelta = Vector2.Max(sizes[i], Vector2.Zero);
        }
    }

    /// <summary>The hole's frame, for a style that has a sprite.</summary>
    public void SetHoleStyle(float centreX, float centreY, float width, float height, int style)
    {
        if (holeImg is null) return;
        if (style < 0 || style >= holeStyle.Count || holeStyle[style] is not { } sprite)
        {
            holeImg.GameObject.SetActive(false);
            return;
        }

        holeImg.GameObject.SetActive(true);
        holeImg.Sprite = sprite;
        holeImg.Transform.LocalPosition = new Vector3(centreX, centreY, 0);
        Vector2 extra = style < holeStyleSize.Count ? holeStyleSize[style] : Vector2.Zero;
        holeImg.RectTransform.SizeDelta = new Vector2(extra.X + width, extra.Y + height);
    }

    /// <summary>Lifts the step's object above the cover, leaving a copy in its place to hold the screen's layout.</summary>
    public void ShowHighlight(TutorialTemplate step)
    {
        ArgumentNullException.ThrowIfNull(step);
        highlightRoot?.GameObject.SetActive(true);
        highlightBG?.GameObject.SetActive(true);
        holeRoot?.GameObject.SetActive(false);
        if (string.IsNullOrEmpty(step.highlightObjPath) || highlightObjP is null) return;
        GameObject? target = FindScenePath(step.highlightObjPath);
        if (target is null) return;
        ClearHighlightObj();
        Transform lifted = target.Transform;
        highlightObj = target;
        highlightOPT = lifted.Parent;
        highlightOPTSI = lifted.GetSiblingIndex();
        highlightLS = lifted.LocalScale;
        Vector3 world = lifted.Position;
        if (isCopyParent && highlightOPT is not null) highlightObjP.Position = highlightOPT.Position;
        else highlightObjP.LocalPosition = Vector3.Zero;
        lifted.SetParent(highlightObjP, true);
        lifted.Position = world;
        if (highlightOPT is not null)
        {
            GameObject copy = GuideCopy.Asleep(target, highlightOPT);
            copy.Transform.LocalScale = highlightLS;
            copy.Transform.Position = world;
            copy.Transform.SetSiblingIndex(highlightOPTSI);
            copy.Name = target.Name;
            copy.SetActive(isCopyShow);
            highlightCObj = copy;
        }
    }

    /// <summary>Puts the lifted object back where it was, in its parent's order, and drops the copy.</summary>
    public void ClearHighlightObj()
    {
        if (highlightObj is { IsDestroyed: false } lifted && highlightOPT is { IsDestroyed: false } parent)
        {
            Vector3 world = highlightCObj is { IsDestroyed: false } placeholder ? placeholder.Transform.Position : lifted.Transform.Position;
            lifted.Transform.SetParent(parent, true);
            lifted.Transform.LocalScale = highlightLS;
            lifted.Transform.Position = world;
            lifted.Transform.SetSiblingIndex(highlightOPTSI);
        }

        if (highlightCObj is { IsDestroyed: false } copy)
        {
            if (highlightRoot is not null) copy.Transform.SetParent(highlightRoot, false);
            Destroy(copy);
        }

        highlightObj = null;
        highlightCObj = null;
        highlightOPT = null;
    }

    /// <summary>Places the step's flags, on the panel or on the object the step names.</summary>
    public void ShowFlagObj()
    {
        if (data is null || flagRoot is null) return;
        flagRoot.GameObject.SetActive(true);
        float[] at = data.flagPos ?? [];
        var offset = new Vector3(at.Length > 0 ? at[0] : 0, at.Length > 1 ? at[1] : 0, 0);
        Vector3 world = Transform.TransformPoint(offset);
        if (!string.IsNullOrEmpty(data.flagObj))
        {
            flagTObj = FindScenePath(data.flagObj);
            if (flagTObj is null) return;
            world = flagTObj.Transform.TransformPoint(offset);
        }

        Vector3 local = flagRoot.InverseTransformPoint(world);
        foreach (string path in data.flagStyle ?? [])
        {
            if (GameUtil.CreatChild(ResourceManager.LoadPrefab(path), flagRoot, local, Vector3.One) is { } flag) flagObj.Add(flag);
        }
    }

    public void CloseFlagObj()
    {
        flagTObj = null;
        foreach (GameObject flag in flagObj) Destroy(flag);
        flagObj.Clear();
        flagRoot?.GameObject.SetActive(false);
    }

    /// <summary>The player acted on the target: it is removed, and with to next the talks go on.</summary>
    public void FinishedInput(bool toNext)
    {
        int style = data?.targetStyle ?? 0;
        if (style is 1 or 3) CloseHole();
        if (style is 2 or 3) CloseHighlight();
        CloseFlagObj();
        inputInfo?.GameObject.SetActive(false);
        if (!toNext || talk is null) return;
        talk.SetBG(true);
        talk.SetBlock(true);
        talk.NextTalk();
    }

    public void CloseHole()
    {
        holeRoot?.GameObject.SetActive(false);
        if (blockBG is not null) blockBG.RaycastTarget = true;
        holeObj = null;
    }

    public void CloseHighlight()
    {
        ClearHighlightObj();
        highlightRoot?.GameObject.SetActive(false);
    }

    public void CloseTalk() => talkRoot?.GameObject.SetActive(false);

    /// <summary>Ends the step; the caller hears which step it was.</summary>
    public void Close()
    {
        TutorialTemplate? ended = playing;
        isPlaying = false;
        data = null;
        playing = null;
        CloseFlagObj();
        CloseHole();
        CloseHighlight();
        CloseTalk();
        inputInfo?.GameObject.SetActive(false);
        if (ended is not null) properties.TutorialPlayFinished?.Invoke(ended);
    }

    public void SetCopyState(bool follow, bool show, bool copyParent)
    {
        isCopyFollow = follow;
        isCopyShow = show;
        isCopyParent = copyParent;
    }

    /// <summary>The lifted object stays on its copy, the hole on its object and the flags on theirs, frame by frame.</summary>
    public void UpdateObjPos()
    {
        if (highlightObj is { IsDestroyed: false } lifted && highlightCObj is { IsDestroyed: false } copy && isCopyFollow)
        {
            if (lifted.Transform.Position != copy.Transform.Position) lifted.Transform.Position = copy.Transform.Position;
        }
        else if (holeObj is { IsDestroyed: false } followed && data is not null && followed.Transform.Position != holePos)
        {
            ShowHole(data);
        }

        if (flagObj.Count > 0 && flagTObj is { IsDestroyed: false } flagged && data is { flagFollow: true } && flagRoot is not null)
        {
            float[] at = data.flagPos ?? [];
            Vector3 world = flagged.Transform.TransformPoint(new Vector3(at.Length > 0 ? at[0] : 0, at.Length > 1 ? at[1] : 0, 0));
            foreach (GameObject flag in flagObj) flag.Transform.Position = world;
        }
    }

    /// <summary>Keeps the panel drawn above its siblings.</summary>
    public void UpdateLayer()
    {
        if (Transform.Parent is { } parent && Transform.GetSiblingIndex() != parent.ChildCount - 1) Transform.SetAsLastSibling();
    }

    /// <summary>The scene object at a path: a root object's name, then the names below it.</summary>
    public static GameObject? FindScenePath(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        int slash = path.IndexOf('/', StringComparison.Ordinal);
        GameObject? root = GameObject.Find(slash < 0 ? path : path[..slash]);
        if (root is null || slash < 0) return root;
        return root.Transform.Find(path[(slash + 1)..])?.GameObject;
    }
}

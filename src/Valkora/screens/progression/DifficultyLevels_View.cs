using System.Numerics;
using Quorvane.UI;
using UI;
using Valkora.App;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.PlayerData;
using Valkora.Screens.Liveops;
using Valkora.UI.Widgets;

namespace Valkora.Screens.Progression;

/// <summary>A difficulty toggle of the selector: its child "On" mark shows while it is selected.</summary>
public class DifficultyToggle : UIToggleBase
{
    public GameObject? m_SelectedMark;

    public override void UpdateViewState()
    {
        if (m_SelectedMark is not null && !m_SelectedMark.IsDestroyed) m_SelectedMark.SetActive(m_Selected);
    }
}

/// <summary>
/// The difficulty selector beside the selected stage on the home map: one toggle per difficulty (toggle k is
/// difficulty k + 1), locked until the stage's completed level reaches the row's unlock, storing the choice per stage.
/// It slides in from and out to the left edge.
/// </summary>
public class DifficultyLevels_View : Behaviour
{
    public UIButton? m_exit_btn;
    public UIToggleGroup? m_tog;
    public float AniTime = 0.5f;
    public Ease InEase = Ease.InExpo;
    public Ease OutEase = Ease.OutExpo;
    public Sprite? m_Gray_sprite;
    public Sprite? m_Normal_sprite;

    private static readonly EngineLocal<Action<int>?> s_onSelLevel = new(resetsWithEngine: false);

    /// <summary>Set by the map view: refreshes the badge of a stage index.</summary>
    public static Action<int>? OnSelLevel { get => s_onSelLevel.Value; set => s_onSelLevel.Value = value; }

    public Action? OnExit;
    public UIButton? m_CloseBtn;

    private int _SelectedStageID;
    private Tween? m_slide;

    static DifficultyLevels_View() => EngineStatics.RegisterReset(static () => OnSelLevel = null);

    public int SelectedStageID => _SelectedStageID;

    public Vector3 CentrePos
    {
        get
        {
            var p = Transform.LocalPosition;
            return new Vector3(0f, p.Y, p.Z);
        }
    }

    public Vector3 OutPos
    {
        get
        {
            var p = Transform.LocalPosition;
            return new Vector3(-ScreenWidth, p.Y, p.Z);
        }
    }

    public bool _isShow => Transform.LocalPosition == CentrePos;

    private float ScreenWidth
    {
        get
        {
            if (AppMain.UI is { } frame && frame.ScreenWidth > 0f) return frame.ScreenWidth;
            var root = Transform.Root as RectTransform;
            return root?.SizeDelta.X ?? 0f;
        }
    }

    private static PlayerData.UserData? Records => DataManager.ins?.userData;

    protected override void Awake()
    {
        if (m_CloseBtn != null) m_CloseBtn.onClick.AddListener(_ => GameObject.SetActive(false));
    }

    protected override void Start()
    {
        LocalizeLabels();
        ActivityDailyTask_UIManager.OnSelDifficulty = index => m_tog?.Select(index);
        m_tog?.onChanged.AddListener(OnToggleChanged);
        m_exit_btn?.onClick.AddListener(_ =>
        {
            Transform.LocalPosition = CentrePos;
            PlayAni(false);
            OnExit?.Invoke();
        });
    }

    // Each toggle's label (child 2) shows its row's name.
    private void LocalizeLabels()
    {
        if (m_tog is null || DataManager.ins is not { } data) return;
        var toggles = m_tog.ownedToggles;
        for (int k = 0; k < toggles.Count; k++)
        {
            var t = toggles[k]?.Transform;
            if (t is null || t.ChildCount < 3 || DifficultyLevels_UIData.TableRow(k + 1) is not { } row) continue;
            if (t.GetChild(2).GameObject.GetComponent<Text>() is { } label) label.Value = data.Localization(row.name);
        }
    }

    public void ShowLocalData()
    {
        Transform.LocalPosition = CentrePos;
        RefreshLockBtn(_SelectedStageID);
        SelByData();
    }

    public void ShowByUserData()
    {
        _SelectedStageID = Records?.SelectedStageID ?? 0;
        RefreshLockBtn(_SelectedStageID);
        SelByData();
    }

    public void Refresh()
    {
        RefreshLockBtn(_SelectedStageID);
        SelByData();
    }

    /// <summary>
    /// The panel back at the centre, at the height of a map point. The map does not scroll sideways, so the panel
    /// keeps the middle of the screen for stages on either side instead of taking the point's x.
    /// </summary>
    public void PlaceAtPoint(Transform point)
    {
        var at = Transform.Position;
        Transform.Position = new Vector3(at.X, point.Position.Y, at.Z);
        Transform.LocalPosition = CentrePos;
    }

    /// <summary>Locks every toggle whose row needs a higher completed level than the stage has.</summary>
    public void RefreshLockBtn(int stageId)
    {
        if (m_tog is null) return;
        int completed = DifficultyLevels_UIData.Current.GetCompleteLevel(stageId, true);
        var toggles = m_tog.ownedToggles;
        for (int k = 0; k < toggles.Count; k++)
        {
            var toggle = toggles[k];
            if (toggle is null) continue;
            var row = DifficultyLevels_UIData.TableRow(k + 1);
            bool locked = row is null || completed < row.unlock;
            toggle.Interactable = !locked;
            var t = toggle.Transform;
            if (t.ChildCount > 3)
            {
                t.GetChild(3).GameObject.SetActive(locked);
            }
            else if (t.ChildCount > 0 && t.GetChild(0).GameObject.GetComponent<Image>() is { } background)
            {
                background.Sprite = locked ? m_Gray_sprite : m_Normal_sprite;
            }
            if (t.ChildCount > 2) t.GetChild(2).Gray(locked);
        }
    }

    /// <summary>Selects the toggle of the stored choice for the selected stage (locked or not).</summary>
    public void SelByData() => m_tog?.Select(DifficultyLevels_UIData.CurSelDifficultyLevels.id - 1);

    private void OnToggleChanged(int index)
    {
        var records = Records;
        if (records is null || index < 0) return;
        int stage = records.SelectedStageID;
        DifficultyLevels_UIManager.SaveAnalyze(index + 1, stage);
        DifficultyLevels_UIManager.Registered?.SetCurSelLeve(index + 1, stage);
        if (OnSelLevel is { } badge && DataManager.ins?.stageConfig is not null) badge(DataManager.ins.StageTemplateIndexOf(stage));
    }

    public void InitializePos(bool outside) => Transform.LocalPosition = outside ? OutPos : CentrePos;

    public void PlayAni(bool show)
    {
        m_slide?.Kill();
        m_slide = Transform.TweenLocalMove(show ? CentrePos : OutPos, AniTime).SetEase(show ? InEase : OutEase);
    }

    /// <summary>Equal flags start outside (slide in) or hide at once; otherwise from the centre, sliding when animated.</summary>
    public void ShowHide(bool show, bool animate)
    {
        InitializePos(show == animate);
        if (animate) PlayAni(show);
    }
}

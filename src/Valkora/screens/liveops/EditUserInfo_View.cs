/*
 * Runs the player's profile window and its two pages, joined by callbacks so that neither page
 * refers to the window. Opening refreshes both pages, shows the main one and starts the grow
 * motion; the main page's settings callback lays the edit page over it, and the edit page's exit
 * callback takes it away again. Both pages read the shared EditUserInfo_UIManager.uIData and, once
 * Start has subscribed them, redraw on its OnDataChange. Confirming stores nothing here: the
 * picked icon id and typed name go out through the static OnOk event. Leaving either page plays a
 * motion first and finishes through a delayed call of the same length.
 */
using System.Globalization;
using System.Numerics;
using Quorvane.UI;
using Tamsel.UIFramework;
using Valkora.App;
using Valkora.Core;
using Valkora.Engine;
using Valkora.PlayerData;
using Valkora.Screens.Pvp;
using Valkora.UI.Frame;

namespace Valkora.Screens.Liveops;

/// <summary>
/// The profile window "EditUserInfoView": the main page with the player's head, level, name, race score, win rate,
/// rank and fighter, and the edit page with the 20 head icons and the name input. It grows out of the head-icon
/// corner when it opens and shrinks back into it when it closes.
/// </summary>
public class EditUserInfo_View : AWindowController<EditUserInfoViewData>
{
    [SerializeField]
    protected Ease Ease = Ease.OutBack;

    /// <summary>
    /// Seconds for both the tweens of PlayAni and the wait in OnExitClick; sharing one value makes
    /// the window close just as the shrink ends.
    /// </summary>
    [SerializeField]
    protected float aniTime = 0.3f;

    [SerializeField]
    protected Vector3 centetPos = Vector3.Zero;

    /// <summary>
    /// Offset from the frame's top-left corner with y pointing up, so the default lies 58 to the
    /// right and 48 below it.
    /// </summary>
    [SerializeField]
    protected Vector3 headIconPos = new(58, -48, 0);

    [SerializeField]
    protected Vector3 minSize = Vector3.Zero;

    [SerializeField]
    protected Vector3 maxSize = Vector3.One;

    [SerializeField]
    protected EditUserInfo_View_main? m_main;

    [SerializeField]
    protected EditUserInfo_View_edit? m_edit;

    private bool m_subscribed;

    public EditUserInfo_View_main? Main => m_main;

    public EditUserInfo_View_edit? Edit => m_edit;

    protected override void OnPropertiesSet()
    {
        // Binding comes first so that the pages' buttons already have a listener when the window
        // appears.
        Subscribe();
        m_main?.UpdateView();
        m_edit?.UpdateView();
        ShowMain(true);
        PlayAni(true);
    }

    // The pages' events are bound once per window object, whether it starts before or after its first showing.
    protected override void Start() => Subscribe();

    private void Subscribe()
    {
        // OnPropertiesSet and Start both come here and OnPropertiesSet runs again on later
        // showings; without the flag the += below would stack handlers, and one click would run
        // them several times.
        if (m_subscribed) return;
        m_subscribed = true;
        if (m_main != null)
        {
            m_main.OnClickExitBtn += OnExitClick;
            m_main.OnClickSettingBtn += () => ShowMain(false);
        }

        if (m_edit != null) m_edit.OnExit += () => ShowMain(true);
    }

    /// <summary>
    /// Starts the shrink and drops the dark backdrop at once, but leaves the window open until the
    /// motion has had its aniTime seconds.
    /// </summary>
    private void OnExitClick()
    {
        PlayAni(false);
        CloseDrakBg();
        Tween.DelayedCall(aniTime, Exit).SetTarget(this);
    }

    public void Exit()
    {
        // The delayed call may arrive after the window object is gone, hence the check.
        if (!IsDestroyed) AppMain.UI?.CloseWindow(ViewConst.VIEW_EDITUSERiNFO);
    }

    /// <summary>The main page stays; the edit page shows over it exactly when <paramref name="main"/> is false.</summary>
    public void ShowMain(bool main)
    {
        m_main?.GameObject.SetActive(true);
        m_edit?.GameObject.SetActive(!main);
        if (main)
        {
            m_main?.UpdateView();
        }
        else if (m_edit != null)
        {
            // The page is already active here, so its fields are refilled before the grow motion
            // starts.
            m_edit.UpdateView();
            m_edit.PlayAnimation(true);
        }
    }

    /// <summary>
    /// Replays the opening without binding events, so it relies on OnPropertiesSet or Start having
    /// called Subscribe.
    /// </summary>
    public void Init()
    {
        ShowMain(true);
        PlayAni(true);
    }

    /// <summary>The far end of the motion: the head-icon corner at the frame's top left.</summary>
    public Vector3 TopsPos
    {
        get
        {
            // Half the frame's size leads from its centre to the corner: a 1000 x 2000 frame gives
            // (-500, 1000), and the default offset makes that (-442, 952). With no frame the size
            // counts as zero and only the offset remains.
            Vector2 size = AppMain.UI?.RectTransform?.Rect.Size ?? Vector2.Zero;
            return new Vector3(-size.X / 2, size.Y / 2, Transform.LocalPosition.Z) + headIconPos;
        }
    }

    public void PlayAni(bool open)
    {
        Transform t = Transform;
        // An earlier motion still running would pull against the new one, so it is stopped before
        // the start values are set.
        Tween.KillAll(t);
        // Position and scale are set outright, so each motion runs its full course wherever the
        // last one stopped.
        t.LocalPosition = open ? TopsPos : centetPos;
        t.LocalScale = open ? minSize : maxSize;
        t.TweenLocalMove(open ? centetPos : TopsPos, aniTime).SetEase(Ease).SetTarget(t);
        t.TweenScale(open ? maxSize : minSize, aniTime).SetEase(Ease).SetTarget(t);
    }

    public override void OnClosed()
    {
        // A window closed another way (the back key) stands whole for its next opening.
        Tween.KillAll(Transform);
        // The ordinary exit also ends here shrunk in the corner, so the resting position and full
        // scale are put back. This follows the kill, since a live tween would overwrite them.
        Transform.LocalPosition = centetPos;
        Transform.LocalScale = maxSize;
        base.OnClosed();
    }
}

/// <summary>The profile's main page.</summary>
public class EditUserInfo_View_main : Behaviour
{
    public Action? OnClickSettingBtn;
    public Action? OnClickExitBtn;

    [SerializeField]
    protected UIButton? m_exit_btn;

    [SerializeField]
    protected UIButton? m_Setting_btn;

    [SerializeField]
    protected UIButton? m_head_btn;

    [SerializeField]
    protected UIButton? m_name_btn;

    [SerializeField]
    protected Image? m_headIcon_image;

    [SerializeField]
    protected Image? m_rank_image;

    [SerializeField]
    protected Image? m_fighter_image;

    [SerializeField]
    protected Text? m_headLv_text;

    [SerializeField]
    protected Text? m_Name_text;

    [SerializeField]
    protected Text? m_score_text;

    [SerializeField]
    protected Text? m_winrate_text;

    /// <summary>
    /// Keeps Start from subscribing twice, and tells OnDestroy whether Start ran at all before it
    /// unsubscribes.
    /// </summary>
    private bool m_started;

    private static EditUserInfo_UIData? uIData => EditUserInfo_UIManager.uIData;

    protected override void Start()
    {
        if (m_started) return;
        m_started = true;
        if (uIData is { } data) data.OnDataChange += UpdateView;
    }

    protected override void OnDestroy()
    {
        if (m_started && uIData is { } data) data.OnDataChange -= UpdateView;
    }

    public void UpdateView()
    {
        // Also runs as an OnDataChange handler, so it can be called from outside when the page's
        // object is already destroyed.
        if (IsDestroyed) return;
        EditUserInfo_UIData? data = uIData;
        m_Setting_btn?.GameObject.SetActive(data?.IsPlayer ?? false);
        m_Setting_btn.SetClick(ClickSettingBtn);
        m_head_btn.SetClick(ClickSettingBtn);
        m_name_btn.SetClick(ClickSettingBtn);
        // The lambda reads OnClickExitBtn at the moment of the click, so a handler added after
        // this binding is still reached.
        m_exit_btn.SetClick(() => OnClickExitBtn?.Invoke());
        var records = DataManager.ins?.userData;
        // Without player records the level reads "Lv.0"; the invariant culture keeps the digits
        // independent of the device's language.
        if (m_headLv_text != null) m_headLv_text.Value = "Lv." + (records?.CurrLevel ?? 0).ToString(CultureInfo.InvariantCulture);
        if (m_Name_text != null) m_Name_text.Value = data?.Name ?? string.Empty;
        if (m_score_text != null) m_score_text.Value = EditUserInfo_UIData.info.pvpScore.ToString(CultureInfo.InvariantCulture);
        if (m_winrate_text != null) m_winrate_text.Value = EditUserInfo_UIData.Winrate;
        if (m_fighter_image != null && records is not null)
        {
            m_fighter_image.Sprite = ResourceManager.LoadCacheSprite(GameConst.UI_SPRITE_ATLAS_USERPLANE, records.FighterPreviewName);
        }

        if (m_headIcon_image != null) GameController.Instance?.GetPlayerHeadIcon(m_headIcon_image);
        PvpTexts.ShowRank(m_rank_image, EditUserInfo_UIData.GetRankConfig);
    }

    public void ClickSettingBtn() => OnClickSettingBtn?.Invoke();

    public static void OpenBackDoor() => GameController.Instance?.ShowBackdoorView();

    public void Init() => UpdateView();
}

/// <summary>The profile's edit page: 20 head icons to pick from, the name input, confirm and back.</summary>
public class EditUserInfo_View_edit : Behaviour
{
    /// <summary>
    /// Static, so a confirm on any page reaches every handler, and handlers are not dropped when a
    /// page is destroyed; a subscriber has to remove itself.
    /// </summary>
    private static readonly EngineLocal<Action<int, string>?> s_onOk = new(resetsWithEngine: true);

    /// <summary>The confirm of any edit page: the selected head icon id (-1 for none) and the typed name.</summary>
    public static event Action<int, string>? OnOk
    {
        add => s_onOk.Value += value;
        remove => s_onOk.Value -= value;
    }

    public Action? OnExit;

    /// <summary>
    /// Ids run from 1 to this number and double as sprite names in the user-icon atlas, so raising
    /// it needs a sprite for each new id.
    /// </summary>
    public const int headNum = 20;
    public const string aniName = "play";
    public const string aniNameClose = "close";
    public const float aniTime = 0.33f;

    [SerializeField]
    protected Image? m_headIcon_image;

    [SerializeField]
    protected EditUserInfo_View_edit_cell? tempCell;

    [SerializeField]
    protected InputField? m_inputField;

    [SerializeField]
    protected UIButton? m_Ok_btn;

    [SerializeField]
    protected UIButton? m_exit_btn;

    public readonly List<EditUserInfo_View_edit_cell> cells = new();

    private bool _cellInited;
    private bool m_started;

    /// <summary>The state the page's motion last played ("play" or "close").</summary>
    public string? PlayedState { get; private set; }

    private static EditUserInfo_UIData? uIData => EditUserInfo_UIManager.uIData;

    public InputField? NameInput => m_inputField;

    public void InitCells()
    {
        // Returning early leaves _cellInited false, so a later call tries again once the template
        // and its parent are there.
        if (_cellInited || tempCell == null || tempCell.Transform.Parent is not { } parent) return;
        _cellInited = true;
        // Hides the template along with whatever else the parent holds. It has to run before the
        // copies are made, or it would hide them too.
        for (int i = 0; i < parent.ChildCount; i++) parent.GetChild(i).GameObject.SetActive(false);
        // Without data this is 0, which matches no cell because ids start at 1, so nothing is
        // marked.
        int selected = uIData?.HeadIcon ?? 0;
        for (int id = 1; id <= headNum; id++)
        {
            GameObject copy = EngineObject.Instantiate(tempCell.GameObject, parent);
            copy.Name = "Cell" + id.ToString(CultureInfo.InvariantCulture);
            EditUserInfo_View_edit_cell cell = copy.GetComponent<EditUserInfo_View_edit_cell>()!;
            cell.ID = id;
            cell.SetHeadIcon(HeadSprite(id));
            cell.SetSel(id == selected);
            // The template was switched off above and its copy starts out the same way, so each
            // copy is switched on once it is filled.
            copy.SetActive(true);
            cells.Add(cell);
        }
    }

    private static Sprite? HeadSprite(int id) =>
        ResourceManager.LoadCacheSprite(GameConst.UI_SPRITE_ATLAS_USERICON, id.ToString(CultureInfo.InvariantCulture));

    protected override void Start()
    {
        if (m_started) return;
        m_started = true;
        // The cells must exist before the loop below, which subscribes Select only to those
        // already in the list.
        InitCells();
        if (uIData is { } data) data.OnDataChange += UpdateView;
        foreach (EditUserInfo_View_edit_cell cell in cells) cell.OnClick += Select;
    }

    protected override void OnDestroy()
    {
        if (m_started && uIData is { } data) data.OnDataChange -= UpdateView;
    }

    private void Select(EditUserInfo_View_edit_cell clicked)
    {
        // Marks the clicked cell and clears the others, so at most one stays selected; clicking
        // the selected cell again keeps it. Only the preview changes, and nothing is reported
        // until confirm.
        foreach (EditUserInfo_View_edit_cell cell in cells) cell.SetSel(cell == clicked);
        if (m_headIcon_image != null) m_headIcon_image.Sprite = HeadSprite(clicked.ID);
    }

    public void UpdateView()
    {
        if (IsDestroyed) return;
        InitCells();
        foreach (EditUserInfo_View_edit_cell cell in cells) cell.UpdateView();
        m_Ok_btn.SetClick(() =>
        {
            // SelIndex and the text are read at the click, not when the button was bound, and the
            // name is passed exactly as typed. Handlers run before the closing motion starts.
            s_onOk.Value?.Invoke(SelIndex, m_inputField?.Text ?? string.Empty);
            ExitWithAni();
        });
        m_exit_btn.SetClick(ExitWithAni);
        // Each refresh, including one caused by a data change, puts the stored name back over what
        // was typed.
        if (m_inputField != null) m_inputField.Text = uIData?.Name ?? string.Empty;
        if (m_headIcon_image != null) GameController.Instance?.GetPlayerHeadIcon(m_headIcon_image);
    }

    /// <summary>The id of the first selected cell, -1 when none is.</summary>
    public int SelIndex
    {
        get
        {
            // The result is -1 when the stored icon lies outside 1 to 20 and no cell has been
            // clicked since.
            foreach (EditUserInfo_View_edit_cell cell in cells)
            {
                if (cell.IsSel) return cell.ID;
            }

            return -1;
        }
    }

    /// <summary>The page's own motion: "play" grows it in, "close" shrinks it away.</summary>
    public void PlayAnimation(bool open)
    {
        PlayedState = open ? aniName : aniNameClose;
        Transform t = Transform;
        Tween.KillAll(t);
        // The scale only moves between 0.8 and 1, so closing does not hide the page by itself;
        // that happens when Exit raises OnExit and the window deactivates it.
        t.LocalScale = open ? new Vector3(0.8f, 0.8f, 1f) : Vector3.One;
        t.TweenScale(open ? Vector3.One : new Vector3(0.8f, 0.8f, 1f), aniTime).SetEase(open ? Ease.OutBack : Ease.InSine).SetTarget(t);
    }

    public void ExitWithAni()
    {
        PlayAnimation(false);
        // Waits as long as the tween lasts, since leaving earlier would deactivate the page in
        // mid-motion.
        Tween.DelayedCall(aniTime, Exit).SetTarget(this);
    }

    public void Exit() => OnExit?.Invoke();

    public void Init()
    {
        UpdateView();
        PlayAnimation(true);
    }
}

/// <summary>One head icon of the edit page, with its selection mark.</summary>
public class EditUserInfo_View_edit_cell : Behaviour
{
    public Action<EditUserInfo_View_edit_cell>? OnClick;

    [SerializeField]
    protected GameObject? m_sel;

    [SerializeField]
    protected Image? m_headIcon_image;

    [SerializeField]
    protected UIButton? m_btn;

    /// <summary>
    /// Given by InitCells, from 1 to headNum; this is the value SelIndex returns and OnOk reports.
    /// </summary>
    public int ID;

    public void SetHeadIcon(Sprite? sprite)
    {
        if (m_headIcon_image != null) m_headIcon_image.Sprite = sprite;
    }

    public void SetSel(bool selected) => m_sel?.SetActive(selected);

    /// <summary>
    /// The mark's own active flag is the only record of the selection. ActiveSelf ignores the
    /// parents, so the answer holds while the page is hidden; a cell with no mark object never
    /// counts as selected.
    /// </summary>
    public bool IsSel => m_sel != null && m_sel.ActiveSelf;

    /// <summary>
    /// OnClick is looked up at click time, so Select is reached even when Start adds it after this
    /// binding.
    /// </summary>
    public void UpdateView() => m_btn.SetClick(() => OnClick?.Invoke(this));
}

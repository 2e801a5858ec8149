using System.Globalization;
using Quorvane.UI;
using Tamsel.UIFramework;
using UI;
using Valkora.App;
using Valkora.Core;
using Valkora.Engine;
using Valkora.UI.Frame;
using Valkora.UI.Widgets;

namespace Valkora.Screens.Liveops;

/// <summary>
/// The event window "ActivityDailyTaskView": the day strip (yesterday, today, tomorrow) and today's tasks, the
/// claimed ones at the bottom. Every progress report or claim redraws it, so a claim that opens the next day
/// shows that day at once.
/// </summary>
public class ActivityDailyTask_View : AWindowController<ActivityDailyTaskViewData>, ITablesScreen
{
    public UIButton? m_exit_btn;
    public UIListView? m_listView;
    public ActivityDailyTask_View_Tog? m_tog;

    private ActivityDailyTask_UIData? m_watched;

    private static ActivityDailyTask_UIData? Data => UIDataMaster.Inst.Find<ActivityDailyTask_UIData>();

    DataManager ITablesScreen.Tables => properties.tables;

    protected override void Awake()
    {
        base.Awake();
        if (m_listView != null)
        {
            m_listView.Init();
            m_listView.ScrollTo(0f, 1f);
        }

        if (m_tog != null) m_tog.OnSel = UpdateView;
    }

    protected override void Start()
    {
        base.Start();
        Watch();
    }

    // Each login makes new event data while the window object stays: the redraw follows the data in use.
    private void Watch()
    {
        ActivityDailyTask_UIData? data = Data;
        if (ReferenceEquals(data, m_watched)) return;
        if (m_watched is not null) m_watched.OnDataChange -= UpdateView;
        m_watched = data;
        if (m_watched is not null) m_watched.OnDataChange += UpdateView;
    }

    protected override void OnDestroy()
    {
        if (m_watched is not null) m_watched.OnDataChange -= UpdateView;
        m_watched = null;
        base.OnDestroy();
    }

    protected override void OnPropertiesSet()
    {
        base.OnPropertiesSet();
        Init();
    }

    public void Init()
    {
        m_exit_btn.SetClick(Exit);
        if (m_watched is not null) Watch();
        UpdateView();
    }

    /// <summary>Shows the current day of the event.</summary>
    public void UpdateView()
    {
        if (Data is not { } data) return;
        int day = data.CurDayID;
        if (m_tog != null)
        {
            m_tog.selDay = day;
            m_tog.UpdateView();
        }

        if (data.Get(day) is { } dayCell) ReAddListView(dayCell);
    }

    /// <summary>The day's open and claimable tasks in table order, then its claimed ones.</summary>
    public void ReAddListView(ActivityDailyTask_UIData.DayCell day)
    {
        if (m_listView == null) return;
        m_listView.RemoveAllItems();
        foreach (ActivityDailyTask_UIData.Cell cell in day.cellList)
        {
            if (cell.CurState != ActivityDailyTask_UIData.Cell.State.finish) m_listView.AddItem(Caption(cell), null, true, cell);
        }

        foreach (ActivityDailyTask_UIData.Cell cell in day.cellList)
        {
            if (cell.CurState == ActivityDailyTask_UIData.Cell.State.finish) m_listView.AddItem(Caption(cell), null, true, cell);
        }
    }

    // The list's caption of a task: the name of the action it counts.
    private static string Caption(ActivityDailyTask_UIData.Cell cell) => cell.Type.ToString();

    public void Exit() => AppMain.UI?.CloseWindow(ScreenId);
}

/// <summary>The day strip: three tabs for the day before, the day shown and the day after; the tabs only show.</summary>
public class ActivityDailyTask_View_Tog : Behaviour
{
    public UIToggleGroup? m_tog;
    public Action? OnSel;

    /// <summary>The day shown as today.</summary>
    public int selDay;

    private bool m_hooked;

    public void Sel(int day)
    {
        selDay = day;
        UpdateView();
    }

    public void InvockAction() => OnSel?.Invoke();

    public void UpdateView()
    {
        if (m_tog == null) return;
        if (!m_hooked)
        {
            m_hooked = true;
            m_tog.onChanged.AddListener(static _ => { });
        }

        ActivityDailyTask_UIData.DayCell? today = UIDataMaster.Inst.Find<ActivityDailyTask_UIData>()?.Get(selDay);
        List<UIToggleBase> toggles = m_tog.ownedToggles;
        if (toggles.Count < 3) return;
        Draw(toggles[1], today);
        Draw(toggles[0], today?.Last);
        Draw(toggles[2], today?.Next);
        m_tog.Select(1);
    }

    private static void Draw(UIToggleBase toggle, ActivityDailyTask_UIData.DayCell? day)
    {
        toggle.GameObject.SetActive(day is not null);
        if (day is null) return;
        Transform t = toggle.Transform;
        if (t.ChildCount < 3) return;
        if (t.GetChild(1).GameObject.GetComponentInChildren<Text>(true) is { } label) label.Value = "Day " + day.id.ToString(CultureInfo.InvariantCulture);
        t.GetChild(2).GameObject.SetActive(false);
        if (t.GetChild(0).GameObject.GetComponent<Image>() is { } background) background.RaycastTarget = false;
    }
}

/// <summary>One task of the day: its label, its points, its progress and its action button.</summary>
public class ActivityDailyTask_View_Cell : UIListView.UIListItemViewBase
{
    public Text? m_text;
    public UISlider? m_slider;
    public ActivityDailyTask_View_Cell_Btn? m_btn;
    public Text? m_itemNum_text;

    public ActivityDailyTask_UIData.Cell? cell;

    public override void OnCommitData(UIListView.ListItem item)
    {
        base.OnCommitData(item);
        UpdateView(item?.CustomObject as ActivityDailyTask_UIData.Cell);
    }

    public override void OnDataPropertyChanged(string key, object? newValue, object? oldValue)
    {
        base.OnDataPropertyChanged(key, newValue, oldValue);
        UpdateView(Data?.CustomObject as ActivityDailyTask_UIData.Cell);
    }

    public void UpdateView(ActivityDailyTask_UIData.Cell? shown)
    {
        cell = shown;
        UpdateView();
    }

    public void UpdateView()
    {
        if (cell is null)
        {
            Debug.LogError(" cell is null");
            return;
        }

        m_text?.Value = "@" + cell.ele.name;
        m_itemNum_text?.Value = cell.ele.reward.ToString(CultureInfo.InvariantCulture);
        m_slider?.Set(cell.DisPlayCurTime, cell.ele.time);
        m_btn?.UpdateView(cell);
    }
}

/// <summary>A task's action button, with four faces: video, go to, claim and claimed.</summary>
public class ActivityDailyTask_View_Cell_Btn : Behaviour
{
    public Image? m_yellow;
    public Image? m_gray;
    public Image? m_blue;
    public Image? m_play;
    public Text? m_text;
    public UIButton? m_btn;

    public ActivityDailyTask_UIData.Cell? cell;

    private static readonly EngineLocal<Action<ActivityDailyTask_UIData.Cell>?> s_onClick = new(resetsWithEngine: false);

    /// <summary>What a tap on any task button does; the event module sets it at login.</summary>
    public static Action<ActivityDailyTask_UIData.Cell>? OnClick { get => s_onClick.Value; set => s_onClick.Value = value; }

    static ActivityDailyTask_View_Cell_Btn() => EngineStatics.RegisterReset(static () => OnClick = null);

    protected override void Start() => m_btn.SetClick(OnClickBtn);

    public void UpdateView(ActivityDailyTask_UIData.Cell shown)
    {
        cell = shown;
        ActivityDailyTask_UIData.Cell.State state = shown.CurState;
        if (m_btn != null) m_btn.Interactable = state != ActivityDailyTask_UIData.Cell.State.finish;
        bool video = state == ActivityDailyTask_UIData.Cell.State.open && shown.Type == ActivityDailyTask_UIData.Type.i1;
        Shown(m_yellow, video);
        Shown(m_play, video);
        Shown(m_gray, false);
        Shown(m_blue, !video && state != ActivityDailyTask_UIData.Cell.State.finish);
        if (m_text != null) m_text.GameObject.SetActive(!video);
        string? key = video ? null : state switch
        {
            ActivityDailyTask_UIData.Cell.State.open => "quest_goto",
            ActivityDailyTask_UIData.Cell.State.reward => "stage_reward_get",
            _ => "achievement_claimed",
        };
        if (key is not null) m_text?.Value = ScreenTables.Of(this).Localization(key);
    }

    private static void Shown(Image? image, bool shown)
    {
        if (image != null) image.GameObject.SetActive(shown);
    }

    public void OnClickBtn()
    {
        if (cell is not null) OnClick?.Invoke(cell);
    }
}

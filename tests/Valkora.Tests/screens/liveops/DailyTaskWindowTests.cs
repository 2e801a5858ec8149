/*
 * Drives the event window as a player would, on the real screen frame, and reads back what it
 * shows. The constructor registers the data module and puts recorders on the static hooks for
 * opened windows, home tabs and selected stages. Open then registers the manager if a test has
 * not, shows the window and clears the recorder. From there tests read the visible cells from top
 * to bottom, tap them and run the host for a while, so that redraws and window changes take place
 * before the checks.
 */
using BattleCore;
using Quorvane.UI;
using Tamsel.UIFramework;
using Valkora.App;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Platform;
using Valkora.Screens.Liveops;
using Valkora.Screens.Shop;
using Valkora.Tests.Screens.Battle;
using Valkora.UI.Frame;

namespace Valkora.Tests.Screens.Liveops;

/// <summary>The event window in the game's frame with the shipped template, on a fake device clock.</summary>
public sealed class DailyTaskWindowTests : IDisposable
{
    private static readonly DateTime Start = "46370.416667".To_ActivityOpenTimeTable_DateTime();

    private readonly BattleWindowFixture ui = new();
    private readonly ActivityDailyTask_UIData data = new();
    private readonly ActivityDailyTask_UIManager manager = new();
    private readonly List<string> opened = new();
    private readonly List<int> tabs = new();
    private readonly List<int> levels = new();
    /// <summary>
    /// Tests that need another day assign this before the manager is registered; the clock hook
    /// reads it on each call.
    /// </summary>
    private DateTime now = Start.AddHours(2);

    /// <summary>
    /// The window fixture is a field initialiser and so exists before this body runs. The
    /// controller's getter is read for its effect and the value is dropped. The two selection hooks
    /// are overwritten, not added to, so a recorder left by the previous test is replaced.
    /// </summary>
    public DailyTaskWindowTests()
    {
        GameClock.Local = () => now;
        Temp_Emitting_StarLevel.ActivityOpen = true;
        _ = GameController.instance;
        UIDataMaster.Inst.Clear();
        UIDataMaster.Inst.Add(data);
        AppMain.WindowOpened += Record;
        ActivityDailyTask_UIManager.OnSelMainView = tabs.Add;
        ActivityDailyTask_UIManager.OnSelLevel = levels.Add;
    }

    /// <summary>
    /// The opened-window event is static: without the unsubscription this instance's recorder would
    /// go on receiving windows opened by later tests.
    /// </summary>
    public void Dispose()
    {
        AppMain.WindowOpened -= Record;
        Temp_Emitting_StarLevel.ActivityOpen = false;
        UIDataMaster.Inst.Clear();
        ui.Dispose();
    }

    // A shop's flags are read when the opening is asked for: the shop clears them once it has used them.
    private void Record(string id, WindowProperties? properties) =>
        opened.Add(properties is ShopViewProperties shop ? id + (shop.isFromDiamondAdd ? ":diamonds" : "") + (shop.isScroolToTop ? ":top" : "") : id);

    /// <summary>
    /// Show toggles the window, so this expects it to be closed. The manager is added only when
    /// none is registered, because adding it anew would be another login. The list of openings is
    /// cleared last, to leave out the event window itself.
    /// </summary>
    private ActivityDailyTask_View Open()
    {
        if (UIManagerMaster.Inst.Find<ActivityDailyTask_UIManager>() is null) UIManagerMaster.Inst.Add(manager);
        ActivityDailyTask_UIManager.Show();
        ui.Host.RunSeconds(1);
        Assert.True(IsOpen, "the event window did not open");
        opened.Clear();
        return ui.Screen<ActivityDailyTask_View>();
    }

    private bool IsOpen => ui.Frame.IsPanelOpen(ViewConst.VIEW_ACTIVITYDAILYTASK);

    /// <summary>
    /// The list may hold inactive cells or cells without a task; these are left out. Sorting by
    /// height gives the order a player sees, which need not be the order of the children.
    /// </summary>
    private ActivityDailyTask_View_Cell[] Cells(ActivityDailyTask_View view) =>
        view.m_listView!.GetComponentsInChildren<ActivityDailyTask_View_Cell>()
            .Where(c => c.GameObject.ActiveInHierarchy && c.cell is not null)
            .OrderByDescending(c => c.Transform.Position.Y).ToArray();

    /// <summary>What the button shows: "video", or the text of its blue face, or "done:" and its text.</summary>
    private static string Face(ActivityDailyTask_View_Cell cell)
    {
        ActivityDailyTask_View_Cell_Btn b = cell.m_btn!;
        // Looks at the object's own active flag and not at its parents, and takes a missing part
        // as hidden.
        bool Shown(Component? c) => c != null && c.GameObject.ActiveSelf;
        // The checks hold the faces apart: grey is never shown, yellow goes with the play sign and
        // without text, and otherwise the text is shown and the button can be pressed exactly when
        // its blue face is up.
        Assert.False(Shown(b.m_gray));
        if (Shown(b.m_yellow))
        {
            Assert.True(Shown(b.m_play) && !Shown(b.m_blue) && !Shown(b.m_text));
            return "video";
        }

        Assert.False(Shown(b.m_play));
        Assert.True(Shown(b.m_text));
        Assert.Equal(Shown(b.m_blue), b.m_btn!.Interactable);
        return (Shown(b.m_blue) ? "" : "done:") + b.m_text!.Value;
    }

    /// <summary>
    /// Sends a pointer click to the button itself, then runs a second so that the report, the
    /// redraw and any window change are done before the caller looks.
    /// </summary>
    private void Tap(ActivityDailyTask_View_Cell cell)
    {
        UIButton button = cell.m_btn!.m_btn!;
        Assert.True(button.Interactable);
        button.OnPointerClick(new PointerEventData());
        ui.Host.RunSeconds(1);
    }

    /// <summary>Hours since the start and days claimed; the day tabs' labels (empty: hidden).</summary>
    [Theory]
    [InlineData(2, 0, "", "Day 1", "Day 2")]
    [InlineData(50, 2, "Day 2", "Day 3", "Day 4")]
    [InlineData(24 * 10, 7, "Day 6", "Day 7", "")]
    public void The_day_strip_shows_the_day_before_today_and_after_and_hides_days_that_do_not_exist(double hours, int claimed, string before, string today, string after)
    {
        now = Start.AddHours(hours);
        UIManagerMaster.Inst.Add(manager);
        // Claims are written straight into the cells before the window opens, so its first drawing
        // already shows the later day: 50 hours with two days claimed makes day 3 today.
        foreach (ActivityDailyTask_UIData.Cell cell in data.cellList.Where(c => c.ele.day <= claimed))
        {
            cell.curTime = cell.ele.time;
            cell.isRewardGot = true;
        }

        ActivityDailyTask_View view = Open();

        var strip = view.m_tog!.m_tog!.ownedToggles;
        // Child 1 of a tab holds its label. A hidden tab reads as empty, as the one after day 7
        // does.
        Assert.Equal([before, today, after], strip.Select(t => t.GameObject.ActiveSelf ? t.Transform.GetChild(1).GameObject.GetComponent<Text>()!.Value : ""));
        Assert.All(strip.Where(t => t.GameObject.ActiveSelf), t => Assert.False(t.Transform.GetChild(2).GameObject.ActiveSelf));
        // The middle tab, index 1, is today's and starts out selected.
        Assert.Equal(1, view.m_tog.m_tog.selectedIndex);
    }

    [Fact]
    public void Tasks_show_their_faces_a_tap_task_turns_to_its_claim_at_once_and_claimed_tasks_sink_to_the_bottom()
    {
        ActivityDailyTask_View view = Open();
        ActivityDailyTask_View_Cell[] cells = Cells(view);
        Assert.Equal([1010, 1011, 1012], cells.Select(c => c.cell!.ele.id));
        Assert.Equal(["video", "Go", "Go"], cells.Select(Face));
        Assert.Equal(["@Watch 1 videos", "15", "0/2"], [cells[0].m_text!.Value, cells[1].m_itemNum_text!.Value, cells[2].m_slider!.m_text!.Value]);

        // Tapping the tap task is the task: the report redraws the window with its claim.
        Tap(cells[1]);
        // The cells are fetched anew, since the redraw may have moved tasks to other cells.
        Assert.Equal(["video", "CLAIM", "Go"], Cells(view).Select(Face));
        Assert.True(IsOpen);

        Tap(Cells(view)[1]);
        Assert.Equal(15, ui.Records.corePrstData.Activity_Reward);
        cells = Cells(view);
        // Task 1011 has been claimed and moves below 1012, which is still open.
        Assert.Equal([1010, 1012, 1011], cells.Select(c => c.cell!.ele.id));
        Assert.Equal(["video", "Go", "done:Claimed"], cells.Select(Face));

        // The video task's own video: once watched its count is reached and it can be claimed.
        manager.OnExitAD(false);
        // Leaving the video early counts nothing, so the face stays as it was.
        Assert.Equal("video", Face(Cells(view)[0]));
        manager.OnExitAD(true);
        ui.Host.RunFrames(2);
        Assert.Equal(["CLAIM", "Go", "done:Claimed"], Cells(view).Select(Face));
        // A claimed task's button cannot be tapped, so its handler is called directly: it must
        // refuse, and the total must stay at 15.
        Assert.Throws<ArgumentException>(() => ActivityDailyTask_View_Cell_Btn.OnClick!(cells[2].cell!));
        Assert.Equal(15, ui.Records.corePrstData.Activity_Reward);
    }

    [Fact]
    public void After_a_new_login_the_window_redraws_on_the_new_event_data()
    {
        Open();
        ActivityDailyTask_UIManager.Show();
        ui.Host.RunSeconds(1);
        // Closed before the new login, so that the next Show opens the window again instead of
        // toggling it shut.
        Assert.False(IsOpen);

        // A later login makes the feature modules afresh.
        UIDataMaster.Inst.Add(new ActivityDailyTask_UIData());
        UIManagerMaster.Inst.Add(new ActivityDailyTask_UIManager());
        ActivityDailyTask_UIManager.Show();
        ui.Host.RunSeconds(1);
        ActivityDailyTask_View view = ui.Screen<ActivityDailyTask_View>();

        Tap(Cells(view)[1]);

        // The tap has to reach the new manager and the new data for the second face to change to
        // its claim.
        Assert.Equal(["video", "CLAIM", "Go"], Cells(view).Select(Face));
    }

    [Fact]
    public void The_event_button_opens_the_window_then_closes_it_and_does_nothing_while_the_event_is_closed()
    {
        Open();
        ActivityDailyTask_UIManager.Show();
        ui.Host.RunSeconds(1);
        Assert.False(IsOpen);

        // Set on the data directly, while the window is shut: Show now logs its line instead of
        // opening it.
        data.isOpen = false;
        ActivityDailyTask_UIManager.Show();
        ui.Host.RunSeconds(1);
        Assert.False(IsOpen);
        Assert.Contains(ui.Host.Log.Entries, e => e.Text == ActivityDailyTask_UIManager.ClosedLine);
    }

    /// <summary>
    /// A task type; whether its go-to closes the event window, the home tabs it switches to, the windows it opens,
    /// and the stage it selects (0: none).
    /// </summary>
    public static TheoryData<int, bool, int[], string[], int> GoTos => new()
    {
        { 1, false, [], ["RewardedVideoView"], 0 },
        { 2, true, [], [], 0 },
        { 3, false, [], [], 0 },
        { 4, true, [1], [ViewConst.VIEW_EQUIP_COMP], 0 },
        { 5, true, [], [], 0 },
        { 6, true, [4], ["ShopView:diamonds"], 0 },
        { 7, true, [4], ["ShopView:top"], 0 },
        { 8, false, [1], [ViewConst.VIEW_EQUIP_COMP, ViewConst.VIEW_EQUIP_COMPOSE], 0 },
        { 9, true, [], [ViewConst.VIEW_OTHERBATTLELISTVIEW], 0 },
        { 10, true, [4], ["ShopView:top"], 0 },
        { 11, true, [], [ViewConst.VIEW_DAILYGIFT], 0 },
        { 12, true, [4], ["ShopView:top"], 0 },
        { 13, true, [], [], 1 },
        { 14, true, [3], [ViewConst.VIEW_TALENT], 0 },
        { 15, false, [], [], 0 },
    };

    [Theory]
    [MemberData(nameof(GoTos))]
    public void An_open_tasks_button_goes_where_its_action_is_done(int type, bool closes, int[] tabsSwitched, string[] windows, int stage)
    {
        // One task makes up the whole table, so the window has a single cell to tap. Its time of 5
        // stays out of reach of a single report, which keeps the button on its go-to face. Type 13
        // gets target 1, the stage its go-to is expected to select; the others take any target.
        var tasks = new ActivityDailyTaskConfig();
        tasks.FromJson("{\"array\": [{\"id\": 1, \"day\": 1, \"name\": \"Task\", \"type\": " + type + ", \"target\": " + (type == 13 ? 1 : -1)
            + ", \"time\": 5, \"reward\": 5, \"activityID\": 1}]}");
        DataManager.Instance.activityDailyTaskConfig = tasks;
        ActivityDailyTask_View view = Open();

        Tap(Assert.Single(Cells(view)));

        Assert.Equal(!closes, IsOpen);
        Assert.Equal(tabsSwitched, tabs);
        // Compared in order: type 8 opens the equipment window first and the composing window on
        // top, and leaves the event window open.
        Assert.Equal(windows, opened);
        Assert.Equal(stage == 0 ? [] : [stage], levels);
        // For type 3 the tap is the task itself, so it counts 1; the other buttons lead elsewhere
        // and count nothing yet.
        Assert.Equal(type == 3 ? 1 : 0, data.cellDic[1].curTime);
        if (type == 1) Assert.Equal(AdPoint.ActivityDailyTask, IronsourceMgr.m_RewardedVideoStart);
        // Type 15 has no go-to: the window stays, nothing opens and a line is logged, which no
        // other type may cause.
        Assert.Equal(type == 15, ui.Host.Log.Entries.Any(e => e.Text == ActivityDailyTask_UIManager.UnknownGoToLine));
    }
}

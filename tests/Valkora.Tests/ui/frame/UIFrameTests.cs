/*
 * Checks the UI frame that opens and closes windows and panels by id. A fixture registers test
 * screens with the frame, and the tests then send requests and look at the current window, the
 * log, the events and the blocked input. Windows share one current slot, a queue for those that
 * must wait and a history for those covered by a later one; on closing, the queue is served before
 * the history. Panels sit in a layer of their own. Windows given a fade also need frames to run
 * before they are fully shown or hidden.
 */
using Tamsel.UIFramework;
using Valkora.Engine;
using Valkora.UI.Frame;

namespace Valkora.Tests.Ui.Frame;

public class UIFrameTests
{
    /// <summary>
    /// The note comes back in a window's Shows list behind the way it was opened, as in "Normal:h",
    /// "Queue:r" or "History:h". That lets a test check both the order and the data.
    /// </summary>
    private static NoteProperties Note(string note) => new() { note = note };

    [Fact]
    public void A_queued_window_comes_before_the_history_and_the_one_it_waited_behind_returns_last()
    {
        using var host = HeadlessHost.Create();
        var f = new FrameFixture();
        NoteWindow home = f.AddWindow("Home");
        NoteWindow reward = f.AddWindow("Reward", WindowPriority.Enqueue);
        NoteWindow shop = f.AddWindow("Shop");

        f.Frame.OpenWindow("Home", Note("h"));
        // Home is current, so Reward, registered as Enqueue, waits without being shown.
        f.Frame.OpenWindow("Reward", Note("r"));
        Assert.Same(home, f.Frame.CurrentWindows());
        Assert.Empty(reward.Shows);

        f.Frame.OpenWindow("Shop", Note("s"));
        Assert.Same(shop, f.Frame.CurrentWindows());
        Assert.False(home.GameObject.ActiveSelf);

        // Two windows could come next, Reward from the queue and Home from the history. The queue
        // wins, and Home returns when Reward has closed.
        f.Frame.CloseWindow("Shop");
        Assert.Same(reward, f.Frame.CurrentWindows());
        f.Frame.CloseWindow("Reward");
        Assert.Same(home, f.Frame.CurrentWindows());
        f.Frame.CloseWindow("Home");

        // Home returns with the properties of its first opening, as the same note in both entries
        // shows.
        Assert.Equal(["Normal:h", "History:h"], home.Shows);
        Assert.Equal(["Queue:r"], reward.Shows);
        Assert.Equal(["Normal:s"], shop.Shows);
        Assert.Null(f.Frame.CurrentWindows());
    }

    /// <summary>
    /// A window's registered priority replaces the one in the caller's properties. The first
    /// request asks for ForceForeground but is queued, as Tip was registered with Enqueue. With
    /// suppressPrefabProperties set, the caller's value stands and Tip opens in front of Home.
    /// </summary>
    [Fact]
    public void Caller_window_values_are_overwritten_from_the_template_unless_suppressed()
    {
        using var host = HeadlessHost.Create();
        var f = new FrameFixture();
        NoteWindow home = f.AddWindow("Home");
        NoteWindow tip = f.AddWindow("Tip", WindowPriority.Enqueue, popup: false);
        f.Frame.OpenWindow("Home", Note("h"));

        f.Frame.OpenWindow("Tip", new NoteProperties { note = "queued", windowQueuePriority = WindowPriority.ForceForeground });
        Assert.Same(home, f.Frame.CurrentWindows());

        f.Frame.OpenWindow("Tip", new NoteProperties { note = "now", suppressPrefabProperties = true, windowQueuePriority = WindowPriority.ForceForeground });
        Assert.Same(tip, f.Frame.CurrentWindows());
        Assert.Equal(WindowPriority.ForceForeground, tip.WindowPriority);
    }

    [Fact]
    public void Hiding_everything_keeps_the_queue_so_a_queued_window_still_waits()
    {
        using var host = HeadlessHost.Create();
        var f = new FrameFixture();
        f.AddWindow("Home");
        NoteWindow a = f.AddWindow("A", WindowPriority.Enqueue);
        NoteWindow b = f.AddWindow("B", WindowPriority.Enqueue);
        NoteWindow c = f.AddWindow("C");
        f.Frame.OpenWindow("Home", Note("h"));
        f.Frame.OpenWindow("A", Note("a"));

        // Nothing is current after this, but A is still in the queue. B, also an Enqueue window,
        // therefore lines up behind A and does not open on the empty screen.
        f.Frame.CloseAllWindows(false);
        f.Frame.OpenWindow("B", Note("b"));
        Assert.Null(f.Frame.CurrentWindows());
        Assert.Empty(b.Shows);

        // C is not an Enqueue window and opens at once. Closing it is what gets the queue moving
        // again, with A before B in the order they were asked for.
        f.Frame.OpenWindow("C", Note("c"));
        Assert.Same(c, f.Frame.CurrentWindows());
        f.Frame.CloseWindow("C");
        Assert.Same(a, f.Frame.CurrentWindows());
        f.Frame.CloseWindow("A");
        Assert.Same(b, f.Frame.CurrentWindows());
    }

    [Fact]
    public void Closing_a_window_that_is_not_current_changes_nothing_and_close_current_without_one_raises_nothing()
    {
        using var host = HeadlessHost.Create();
        var f = new FrameFixture();
        NoteWindow home = f.AddWindow("Home");
        f.AddWindow("Other");
        var closed = new List<string>();
        f.Frame.viewClose.AddListener(closed.Add);
        f.Frame.OpenWindow("Home", Note("h"));

        // Other is registered but not current. The request is refused with an error and Home
        // stays, yet the close event still goes out with the id that was asked for.
        f.Frame.CloseWindow("Other");
        Assert.Same(home, f.Frame.CurrentWindows());
        Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Error && e.Text == "[WindowUILayer] 在WindowId Other上请求隐藏，但这不是当前打开的窗口（Home）！ 忽略要求.");

        f.Frame.CloseCurrentWindow();
        f.Frame.CloseCurrentWindow();
        // Three close calls give two events: the refused one for Other and the real one for Home.
        // The last call finds no current window and has no id to report.
        Assert.Equal(["Other", "Home"], closed);
    }

    /// <summary>
    /// Opening and closing both hold input while their fade runs. The window counts as visible once
    /// the fade in has ended, and its object is switched off after the fade out.
    /// </summary>
    [Fact]
    public void Input_is_blocked_from_a_window_transition_start_until_the_last_one_ends_on_scaled_time()
    {
        using var host = HeadlessHost.Create();
        var f = new FrameFixture();
        NoteWindow home = f.AddWindow("Home", fade: 0.5f);
        host.RunFrames(1);

        f.Frame.OpenWindow("Home", Note("h"));
        Assert.True(f.InputBlocked);
        Assert.False(home.IsVisible);

        Time.TimeScale = 0f;
        // Twice the length of the fade with the scale at 0: the transition must not move on, so
        // input stays blocked.
        host.RunSeconds(1f);
        Assert.True(f.InputBlocked);

        Time.TimeScale = 1f;
        // 30 frames use the half second up; the callback comes on the frame after.
        host.RunFrames(30);
        // Still blocked after exactly half a second, which fixes the one-frame delay before the
        // callback.
        Assert.True(f.InputBlocked);
        host.RunFrames(1);
        Assert.False(f.InputBlocked);
        Assert.True(home.IsVisible);

        f.Frame.CloseWindow("Home");
        Assert.True(f.InputBlocked);
        // The same count for the fade out, 30 frames of fading and one for the callback.
        host.RunFrames(31);
        Assert.False(f.InputBlocked);
        Assert.False(home.GameObject.ActiveSelf);
        // The group is put back to full alpha once hidden, so a later show does not begin with an
        // invisible window.
        Assert.Equal(1f, home.GetComponent<CanvasGroup>()!.Alpha);
    }

    [Fact]
    public void Opening_the_current_window_again_warns_shows_it_again_and_unblocks_at_once()
    {
        using var host = HeadlessHost.Create();
        var f = new FrameFixture();
        NoteWindow home = f.AddWindow("Home", fade: 0.2f);
        f.Frame.OpenWindow("Home", Note("1"));
        // 20 frames are a third of a second, more than the 0.2 s fade, so the first opening is
        // complete before the second request.
        host.RunFrames(20);

        f.Frame.OpenWindow("Home", Note("2"));

        // Checked with no frame in between. Showing the open window again must not leave a block
        // waiting for a transition to lift it.
        Assert.False(f.InputBlocked);
        Assert.Equal(["Normal:1", "Normal:2"], home.Shows);
        // The second request adds its own history entry, although both refer to the same window.
        Assert.Equal(2, f.WindowLayer.History.Count());
        Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.StartsWith("[WindowUILayer] 所请求的WindowId（Home）已打开！", StringComparison.Ordinal));
    }

    [Fact]
    public void A_window_opened_again_while_it_fades_out_stays_up_when_the_fade_ends()
    {
        using var host = HeadlessHost.Create();
        var f = new FrameFixture();
        NoteWindow choice = f.AddWindow("Choice", fade: 0.2f);
        f.Frame.OpenWindow("Choice", Note("1"));
        host.RunFrames(20);

        // Answered and asked again at once, as a second choice in a row is.
        f.Frame.CloseWindow("Choice");
        // The fade out takes about 12 frames, so after three of them its end callback is still to
        // come when the window is opened again.
        host.RunFrames(3);
        f.Frame.OpenWindow("Choice", Note("2"));
        // Long enough for both the old fade out and the new fade in to have ended. If the old
        // callback still hid the window, the checks below would find it inactive.
        host.RunFrames(30);

        Assert.Equal(["Normal:1", "Normal:2"], choice.Shows);
        Assert.True(choice.GameObject.ActiveSelf);
        Assert.True(choice.IsVisible);
        Assert.Equal(1f, choice.GetComponent<CanvasGroup>()!.Alpha);
        // The layer must agree with the screen: the window is both shown and recorded as current,
        // with no block left over.
        Assert.Same(choice, f.WindowLayer.CurrentWindow);
        Assert.False(f.InputBlocked);
    }

    /// <summary>
    /// The window has a fade, so a show would block input until a transition ended. A refused show
    /// has no such end, and the block would stay for good if it were kept. The wrong property type
    /// is logged and the window records no show.
    /// </summary>
    [Fact]
    public void A_show_refused_for_a_record_of_another_type_does_not_keep_input_blocked()
    {
        using var host = HeadlessHost.Create();
        var f = new FrameFixture();
        NoteWindow home = f.AddWindow("Home", fade: 0.2f);

        f.Frame.OpenWindow("Home", new OtherProperties());

        Assert.False(f.InputBlocked);
        Assert.Empty(home.Shows);
        Assert.Contains(host.Log.Entries, e => e.Text == "传递的属性类型错误！ (OtherProperties 代替 NoteProperties)");
    }

    /// <summary>
    /// Columns are whether Home hides when it loses the foreground, whether the window in front is
    /// a popup, and whether Home is still shown afterwards. Home goes away just in the first row,
    /// where it hides and the front window is no popup.
    /// </summary>
    [Theory]
    [InlineData(true, false, false)]
    [InlineData(false, false, true)] // a window that keeps its place behind the next one
    [InlineData(true, true, true)]   // a popup in front never hides what is behind it
    public void A_window_in_front_hides_the_current_one_only_when_that_one_hides_on_foreground_lost(bool hideOnForegroundLost, bool popup, bool stillShown)
    {
        using var host = HeadlessHost.Create();
        var f = new FrameFixture();
        NoteWindow home = f.AddWindow("Home", hideOnForegroundLost: hideOnForegroundLost);
        f.AddWindow("Front", popup: popup);
        f.Frame.OpenWindow("Home", Note("h"));
        host.RunFrames(1);

        f.Frame.OpenWindow("Front", Note("f"));
        host.RunFrames(1);

        // The front window becomes current in the three cases alike, so a Home that stays on
        // screen is still no longer the current window.
        Assert.Equal("Front", f.Frame.CurrentWindows()!.ScreenId);
        Assert.Equal(stillShown, home.GameObject.ActiveSelf);
        Assert.Equal(stillShown, home.IsVisible);
    }

    [Fact]
    public void Popups_darken_what_is_behind_them_until_the_last_one_has_gone()
    {
        using var host = HeadlessHost.Create();
        var f = new FrameFixture();
        NoteWindow home = f.AddWindow("Home");
        NoteWindow first = f.AddWindow("Tip", popup: true, fade: 0.1f);
        NoteWindow second = f.AddWindow("Confirm", popup: true, fade: 0.1f);
        // Registering a window as a popup already puts it under the layer for popups, before it is
        // opened.
        Assert.Same(f.ParaLayer.Transform, first.Transform.Parent);
        f.Frame.OpenWindow("Home", Note("h"));
        Assert.False(f.Darken.ActiveSelf);

        f.Frame.OpenWindow("Tip", Note("t"));
        f.Frame.OpenWindow("Confirm", Note("c"));
        // Ten frames outlast the 0.1 s fades, which take about six.
        host.RunFrames(10);
        Assert.True(f.Darken.ActiveSelf);
        Assert.True(home.GameObject.ActiveSelf);
        // A higher sibling index is drawn later and so lies in front. The darkening sits between
        // the two popups: it covers Tip and what is behind it, and leaves Confirm clear.
        int darken = f.Darken.Transform.GetSiblingIndex();
        Assert.True(first.Transform.GetSiblingIndex() < darken && darken < second.Transform.GetSiblingIndex());

        f.Frame.CloseWindow("Confirm");
        host.RunFrames(10);
        // Tip is still open, so closing the popup above it must not remove the darkening.
        Assert.True(f.Darken.ActiveSelf);
        f.Frame.CloseWindow("Tip");
        host.RunFrames(10);
        Assert.False(f.Darken.ActiveSelf);
    }

    [Fact]
    public void Panels_go_under_the_sub_layer_of_their_priority_and_never_block_input()
    {
        using var host = HeadlessHost.Create();
        var f = new FrameFixture();
        PlainPanel guide = f.AddPanel("Guide", PanelPriority.Tutorial);
        PlainPanel bar = f.AddPanel("Bar", PanelPriority.None);

        // The priority picks the parent: Tutorial has a sub layer of that name, while None puts
        // the panel directly under the panel layer.
        Assert.Equal("Tutorial", guide.Transform.Parent!.Name);
        Assert.Same(f.PanelLayer.Transform, bar.Transform.Parent);

        f.Frame.ShowPanel("Guide");
        // ShowScreen takes an id without being told whether it is a window or a panel, and here it
        // must find the panel.
        f.Frame.ShowScreen("Bar");
        Assert.False(f.InputBlocked);
        Assert.True(f.Frame.IsPanelOpen("Guide"));
        Assert.True(f.Frame.IsPanelOpen("Bar"));
        Assert.Same(guide, f.PanelLayer.GetScreen("Guide"));

        f.Frame.HidePanel("Guide");
        Assert.False(f.Frame.IsPanelOpen("Guide"));
    }

    /// <summary>
    /// An id that belongs to no layer is answered with false and a warning that names it, not an
    /// exception. Despite its name the method also answers for windows, as the check on Home shows.
    /// </summary>
    [Fact]
    public void IsPanelOpen_for_an_id_no_layer_has_is_false_with_a_warning()
    {
        using var host = HeadlessHost.Create();
        var f = new FrameFixture();
        f.AddWindow("Home");

        Assert.False(f.Frame.IsPanelOpen("BattleView"));
        Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("BattleView", StringComparison.Ordinal));

        f.Frame.OpenWindow("Home", Note("h"));
        Assert.True(f.Frame.IsPanelOpen("Home"));
    }

    /// <summary>
    /// Nothing may throw for an unknown id. Three show requests and one hide give four errors but
    /// two show events, so not every show request reaches the event.
    /// </summary>
    [Fact]
    public void Requests_for_unregistered_ids_log_their_errors_and_still_raise_the_events()
    {
        using var host = HeadlessHost.Create();
        var f = new FrameFixture();
        var shown = new List<string>();
        f.Frame.viewShow.AddListener(shown.Add);

        f.Frame.OpenWindow("Nowhere");
        f.Frame.OpenWindow("Nowhere", Note("x"));
        f.Frame.ShowScreen("Nowhere");
        f.Frame.HidePanel("Nowhere");

        Assert.Equal(["Nowhere", "Nowhere"], shown);
        string[] errors = host.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text).ToArray();
        // The texts and their order are compared exactly. Opening with and without properties ends
        // in different messages, so both forms are called above.
        Assert.Equal(
            [
                "[AUILayerController] 屏幕 ID Nowhere 未注册到此层!",
                "[AUILayerController] Screen ID Nowhere 没有注册!",
                "Tried to open Screen id Nowhere but it's not registered as Window or Panel!",
                "[AUILayerController] 无法隐藏屏幕 ID Nowhere因为他没有注册到这一层!",
            ],
            errors);
    }

    [Fact]
    public void Registering_an_id_twice_keeps_the_first_controller()
    {
        using var host = HeadlessHost.Create();
        var f = new FrameFixture();
        NoteWindow first = f.AddWindow("Home");
        // A second window object under the same id. It is turned down with an error, and the id
        // keeps leading to the first one.
        f.AddWindow("Home");

        f.Frame.OpenWindow("Home", Note("h"));

        Assert.Same(first, f.Frame.CurrentWindows());
        Assert.Contains(host.Log.Entries, e => e.Text == "[AUILayerController] S屏幕控制器已注册ID: Home");
    }
}

/*
 * Plays through the demo scene as a user would, with pointer clicks and the Escape key on a
 * headless host, and checks which window is in front after each step. Both input tests and the
 * transition test register the scene, load it and run 40 frames so that the home window is open
 * before they start. Click, Back, Find and Status are the shared steps: they send input, look up
 * objects by path and read the home window's status line. Frames are run after a window opens or
 * closes, because a back request is refused while a transition is in progress.
 */
using System.Numerics;
using Quorvane.UI;
using Tamsel.UIFramework;
using Valkora.Engine;
using Valkora.UI.Frame;

namespace Valkora.Tests.Ui.Frame;

public class UiDemoSceneTests
{
    /// <summary>
    /// Presses at the centre of the target's world rectangle and releases one frame later, so the
    /// target must already be laid out and in reach of the pointer.
    /// </summary>
    private static void Click(HeadlessHost host, GameObject target)
    {
        Rect r = ((RectTransform)target.Transform).WorldRect;
        host.Input.Press(r.Center);
        host.RunFrames(1);
        host.Input.Release();
        host.RunFrames(1);
    }

    /// <summary>
    /// Tries the path from each transform under the frame, inactive ones included, and returns the
    /// first match. A path can thus start at a screen's name, without the layer above it. A missing
    /// object throws, so the test fails with the path in the message.
    /// </summary>
    private static GameObject Find(UIFrame frame, string path)
    {
        foreach (Transform t in frame.GameObject.GetComponentsInChildren<Transform>(true))
            if (t.Find(path) is { } found) return found.GameObject;
        throw new InvalidOperationException(path + " not found");
    }

    /// <summary>
    /// Sends one Escape press and then waits 30 frames, so that the transition it starts is over
    /// before the next press.
    /// </summary>
    private static void Back(HeadlessHost host)
    {
        host.Input.PressKey(KeyCode.Escape);
        host.RunFrames(1);
        host.Input.ReleaseKey(KeyCode.Escape);
        host.RunFrames(30);
    }

    private static string Status(UIFrame frame) => Find(frame, "DemoHomeView/Status").GetComponent<Text>()!.Value;

    [Fact]
    public void The_demo_opens_queues_pops_up_and_closes_windows_from_its_buttons()
    {
        using var host = HeadlessHost.Create();
        UiDemoScene.Register();
        SceneManager.LoadScene(UiDemoScene.SceneName);
        host.RunFrames(40);
        UIFrame frame = UIRoot.UI!;
        Assert.Equal(UiDemoScene.HomeView, frame.CurrentWindows()!.ScreenId);
        Assert.DoesNotContain(host.Log.Entries, e => e.Level == LogLevel.Error);

        var home = (DemoHomeWindow)frame.CurrentWindows()!;
        Assert.Equal(DemoHomeWindow.RowCount, home.List!.ItemCount);
        // Only a screenful of the rows may be in view, and the number of views under the panel
        // must match it.
        Assert.InRange(home.List.InViewItemIndices.Count, 1, 20);
        Assert.Equal(home.List.InViewItemIndices.Count, home.List.ItemPanel!.GameObject.GetComponentsInChildren<UIListItemViewStandard>().Length);

        Assert.Equal("1000 rows, 0 queued", Status(frame));
        // The queue button does not replace the home window, it only raises the counter in the
        // status line.
        Click(host, Find(frame, "DemoHomeView/Queue"));
        Assert.Equal(UiDemoScene.HomeView, frame.CurrentWindows()!.ScreenId);
        Assert.Equal("1000 rows, 1 queued", Status(frame));
        host.RunFrames(30);
        Click(host, Find(frame, "DemoHomeView/Grid"));
        host.RunFrames(30);
        // The grid opens in front although a window is waiting in the queue.
        Assert.Equal(UiDemoScene.GridView, frame.CurrentWindows()!.ScreenId);
        var grid = (DemoGridWindow)frame.CurrentWindows()!;
        Assert.Equal(DemoGridWindow.CellCount, grid.Grid!.ItemCount);

        Click(host, Find(frame, "DemoGridView/Close"));
        host.RunFrames(30);
        // Closing the grid brings up the queued window before the home window, and its show source
        // says that it came from the queue.
        Assert.Equal(UiDemoScene.QueuedView, frame.CurrentWindows()!.ScreenId);
        Assert.Equal(ShowSource.Queue, frame.CurrentWindows()!.showSource);
        Click(host, Find(frame, "DemoQueuedView/Box/Close"));
        host.RunFrames(30);
        Assert.Equal(UiDemoScene.HomeView, frame.CurrentWindows()!.ScreenId);
        // The queued window has been shown: the counter is back to 0.
        Assert.Equal("1000 rows, 0 queued", Status(frame));

        Click(host, Find(frame, "DemoHomeView/Popup"));
        host.RunFrames(30);
        Assert.Equal(UiDemoScene.PopupView, frame.CurrentWindows()!.ScreenId);
        // The darkened background belongs to the popup: it is active while the popup is open and
        // inactive once it has closed.
        Assert.True(Find(frame, "PriorityWindowLayer/DarkenBG").ActiveSelf);
        Click(host, Find(frame, "DemoPopupView/Box/Close"));
        host.RunFrames(30);
        Assert.False(Find(frame, "PriorityWindowLayer/DarkenBG").ActiveSelf);

        Click(host, Find(frame, "DemoHomeView/Panel"));
        host.RunFrames(5);
        Assert.True(frame.IsPanelOpen(UiDemoScene.SettingsPanel));
        Assert.DoesNotContain(host.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Escape_closes_the_popup_then_the_window_in_front_and_leaves_the_home_window()
    {
        using var host = HeadlessHost.Create();
        UiDemoScene.Register();
        SceneManager.LoadScene(UiDemoScene.SceneName);
        host.RunFrames(40);
        UIFrame frame = UIRoot.UI!;
        Click(host, Find(frame, "DemoHomeView/Queue"));
        Click(host, Find(frame, "DemoHomeView/Grid"));
        host.RunFrames(30);
        frame.OpenWindow(UiDemoScene.PopupView);
        host.RunFrames(30);

        var fronts = new List<string>();
        // Three presses are enough to get back to the home window. The fourth checks that Escape
        // does not close that one.
        for (int i = 0; i < 4; i++)
        {
            Back(host);
            fronts.Add(frame.CurrentWindows()!.ScreenId);
        }

        // The popup goes (the queued window comes before the history), then the queued window, then the grid; the
        // home window stays.
        Assert.Equal([UiDemoScene.QueuedView, UiDemoScene.GridView, UiDemoScene.HomeView, UiDemoScene.HomeView], fronts);
        Assert.False(Find(frame, "PriorityWindowLayer/DarkenBG").ActiveSelf);
        Assert.Equal("1000 rows, 0 queued", Status(frame));
    }

    [Fact]
    public void A_back_key_during_a_window_transition_is_ignored()
    {
        using var host = HeadlessHost.Create();
        UiDemoScene.Register();
        SceneManager.LoadScene(UiDemoScene.SceneName);
        host.RunFrames(40);
        UIFrame frame = UIRoot.UI!;
        frame.OpenWindow(UiDemoScene.GridView);
        Assert.True(frame.WindowLayer!.IsScreenTransitionInProgress);
        // OpenWindow starts the transition at once, so Back returns false without a frame having
        // run. After 30 frames the same call returns true.
        Assert.False(DemoBackKey.Back(frame));
        host.RunFrames(30);
        Assert.True(DemoBackKey.Back(frame));
    }
}

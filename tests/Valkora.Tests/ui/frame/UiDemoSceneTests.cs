using System.Numerics;
using Quorvane.UI;
using Tamsel.UIFramework;
using Valkora.Engine;
using Valkora.UI.Frame;

namespace Valkora.Tests.Ui.Frame;

public class UiDemoSceneTests
{
    private static void Click(HeadlessHost host, GameObject target)
    {
        Rect r = ((RectTransform)target.Transform).WorldRect;
        host.Input.Press(r.Center);
        host.RunFrames(1);
        host.Input.Release();
        host.RunFrames(1);
    }

    private static GameObject Find(UIFrame frame, string path)
    {
        foreach (Transform t in frame.GameObject.GetComponentsInChildren<Transform>(true))
            if (t.Find(path) is { } found) return found.GameObject;
        throw new InvalidOperationException(path + " not found");
    }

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
        Assert.InRange(home.List.InViewItemIndices.Count, 1, 20);
        Assert.Equal(home.List.InViewItemIndices.Count, home.List.ItemPanel!.GameObject.GetComponentsInChildren<UIListItemViewStandard>().Length);

        Click(host, Find(frame, "DemoHomeView/Queue"));
        Assert.Equal(UiDemoScene.HomeView, frame.CurrentWindows()!.ScreenId);
        host.RunFrames(30);
        Click(host, Find(frame, "DemoHomeView/Grid"));
        host.RunFrames(30);
        Assert.Equal(UiDemoScene.GridView, frame.CurrentWindows()!.ScreenId);
        var grid = (DemoGridWindow)frame.CurrentWindows()!;
        Assert.Equal(DemoGridWindow.CellCount, grid.Grid!.ItemCount);

        Click(host, Find(frame, "DemoGridView/Close"));
        host.RunFrames(30);
        Assert.Equal(UiDemoScene.QueuedView, frame.CurrentWindows()!.ScreenId);
        Assert.Equal(ShowSource.Queue, frame.CurrentWindows()!.showSource);
        Click(host, Find(frame, "DemoQueuedView/Box/Close"));
        host.RunFrames(30);
        Assert.Equal(UiDemoScene.HomeView, frame.CurrentWindows()!.ScreenId);

        Click(host, Find(frame, "DemoHomeView/Popup"));
        host.RunFrames(30);
        Assert.Equal(UiDemoScene.PopupView, frame.CurrentWindows()!.ScreenId);
        Assert.True(Find(frame, "PriorityWindowLayer/DarkenBG").ActiveSelf);
        Click(host, Find(frame, "DemoPopupView/Box/Close"));
        host.RunFrames(30);
        Assert.False(Find(frame, "PriorityWindowLayer/DarkenBG").ActiveSelf);

        Click(host, Find(frame, "DemoHomeView/Panel"));
        host.RunFrames(5);
        Assert.True(frame.IsPanelOpen(UiDemoScene.SettingsPanel));
        Assert.DoesNotContain(host.Log.Entries, e => e.Level == LogLevel.Error);
    }
}

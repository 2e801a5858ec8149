/*
 * Checks two jumps that start from a navigation bar already on screen: a daily task switching the
 * tab, and the head button opening the profile. The constructor builds the bar from its template,
 * shows it and runs two frames, so the tests act at once. Tab callbacks go to opened and window
 * openings to windows, which lets a test tell by which route a screen was reached.
 */
using Valkora.App;
using Valkora.Engine;
using Valkora.Screens.Liveops;
using Valkora.Screens.Progression;
using Valkora.Tests.Screens.Battle;
using Valkora.UI.Frame;

namespace Valkora.Tests.Screens.Progression;

/// <summary>The navigation bar of the shipped template: its head button, and the tab switch the daily tasks make.</summary>
public sealed class NavigationJumpTests : IDisposable
{
    private readonly BattleWindowFixture ui = new();
    private readonly NavigationBar bar;
    private readonly List<(int Tab, bool Diamond, bool Top)> opened = new();
    private readonly List<(string Id, Tamsel.UIFramework.WindowProperties? Properties)> windows = new();

    public NavigationJumpTests()
    {
        _ = GameController.instance;
        AppMain.WindowOpened += (id, p) => windows.Add((id, p));
        ComponentRegistry.RegisterAssembly(typeof(NavigationBar).Assembly);
        var canvas = UiBuilder.Canvas("home");
        bar = TemplateLibrary.LoadTree("Prefabs/UI/NavigationBar")!.Instantiate(canvas.Transform).GetComponent<NavigationBar>()!;
        var properties = new NavigationProperties();
        ViewConst.BindForPanel(properties);
        properties.tabValueChangedAction = (tab, diamond, top) => opened.Add((tab, diamond, top));
        bar.Show(properties);
        ui.Host.RunFrames(2);
    }

    public void Dispose() => ui.Dispose();

    [Fact]
    public void A_task_switches_the_tab_and_opens_its_screen_once_with_its_flags()
    {
        ActivityDailyTask_UIManager.SelMainView(4, true, false);

        Assert.Equal(4, bar.SelectedTab);
        // The task selects the tab without firing its callback and opens the shop window itself; a
        // callback too would mean a second opening.
        Assert.Empty(opened);
        Assert.Equal([ViewConst.VIEW_SHOP], windows.Select(w => w.Id));
    }

    [Fact]
    public void The_head_button_opens_the_profile_window()
    {
        var head = bar.GetComponentsInChildren<Quorvane.UI.UIButton>(true).Single(b => b.GameObject.Name == "HeadBtn");
        head.onClick.Invoke(head);

        // Single also proves that showing the bar in the constructor opened no window.
        var (id, properties) = Assert.Single(windows);
        Assert.Equal(ViewConst.VIEW_EDITUSERiNFO, id);
        Assert.IsType<EditUserInfoViewData>(properties);
    }
}

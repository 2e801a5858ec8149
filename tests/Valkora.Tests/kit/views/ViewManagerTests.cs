/*
 * Tests how a UIManager makes, names, preloads, caches, finds and refuses views, and how
 * UIManager.Main picks one of several live managers. Templates are registered while the KitStage
 * is being built, before Start. Views are then requested by template name, and frames are run so
 * that transitions finish before the state is read. Input is off during a screen change, which is
 * why several checks look at Interactable.
 */
using Valkora.Engine;
using Valkora.Kit;

namespace Valkora.Tests.Kit.Views;

public sealed class ViewManagerTests
{
    /// <summary>Views made in turn from templates, by name; each gets the template name and a running number.</summary>
    [Theory]
    [InlineData("Shop,Shop,Bag", "Shop_1,Shop_2,Bag_3")]
    [InlineData("Bag,Shop,Bag", "Bag_1,Shop_2,Bag_3")]
    public void Views_are_named_by_template_and_a_running_number(string templates, string expected)
    {
        using var stage = new KitStage(addTemplates: s => { s.Screen("Shop"); s.Screen("Bag"); });
        stage.Start();
        var layer = stage.Manager.GetLayer(LayerName.Screen)!;
        // ToArray makes the views in the order of the list. The number is shared by all templates:
        // "Shop,Shop,Bag" ends in Bag_3, not Bag_1.
        var names = templates.Split(',').Select(t => stage.Manager.AddView<ScreenView>(layer, t)!).Select(v => v.ViewName).ToArray();
        Assert.Equal(expected.Split(','), names);
        Assert.Equal(expected.Split(',')[0], layer.GetChild(0).Name);
    }

    [Fact]
    public void Preloading_makes_and_keeps_views_of_screen_and_window_templates_only_then_reports_once()
    {
        using var stage = new KitStage(addTemplates: s =>
        {
            s.Screen("A", preload: true);
            s.Screen("B", preload: true, type: ViewType.SubView);
            s.Window("C");
            // Window templates are marked through the last entry of ViewTemplates, which is the
            // one just added for "C".
            s.Manager.ViewTemplates[^1].preload = true;
        });
        int raised = 0;
        stage.Manager.onInitialized.AddListener(() => raised++);
        stage.Start();
        stage.Frames(5);
        Assert.Equal(1, raised);

        // The preloaded views are the ones the first requests get, though neither template is marked cache.
        var screenLayer = stage.Manager.GetLayer(LayerName.Screen)!;
        var popupLayer = stage.Manager.GetLayer(LayerName.Popup)!;
        var a = (ScreenView)screenLayer.GetChild(0).GetComponent<ScreenView>()!;
        Assert.True(a.Preloaded);
        Assert.False(a.ViewActiveSelf);
        Assert.Same(a, stage.Manager.AddView<ScreenView>(screenLayer, "A"));
        // The number 2 shows that "A" and "C" were made and that "B", a SubView, was passed over
        // although it is marked for preloading; otherwise "C" would carry a 3.
        Assert.Equal("C_2", popupLayer.GetChild(0).Name);
        // The request above took the preloaded view instead of adding one, so the layer still has
        // a single child.
        Assert.Equal(1, screenLayer.ChildCount);
    }

    [Fact]
    public void With_nothing_to_preload_the_manager_is_ready_one_frame_after_start()
    {
        using var stage = new KitStage(addTemplates: s => s.Screen("A"));
        // Initialisation is begun directly rather than through stage.Start, so that the state
        // before the first frame can be seen.
        stage.Manager.InitAsync();
        Assert.False(stage.Manager.Initialized);
        stage.Frames(1);
        Assert.True(stage.Manager.Initialized);
    }

    [Fact]
    public void A_cached_template_gives_back_the_same_view_and_an_uncached_one_a_new_view()
    {
        using var stage = new KitStage(addTemplates: s => { s.Window("Kept", cache: true); s.Window("Once"); });
        stage.Start();
        var m = stage.Manager;
        string kept = m.PopupWindow("Kept")!;
        stage.Frames(4);
        var first = m.GetWindow(kept)!;
        m.CloseWindow(kept);
        stage.Frames(6);
        Assert.Equal(0, m.GetWindowCount());
        string again = m.PopupWindow("Kept")!;
        Assert.Same(first, m.GetWindow(again));
        // The second popup loads the kept object again: it is the same instance with a load count
        // of 2, no longer on its first load. The uncached window below is destroyed once its close
        // has finished.
        Assert.Equal(2, first.LoadCount);
        Assert.False(first.IsFirstLoad);

        string once = m.PopupWindow("Once")!;
        stage.Frames(4);
        var onceView = m.GetWindow(once)!;
        m.CloseWindow(once);
        stage.Frames(6);
        Assert.True(onceView.IsDestroyed);
    }

    [Fact]
    public void Queries_list_the_open_views_from_the_top_and_main_prefers_the_root_tag()
    {
        using var stage = new KitStage(addTemplates: s => { s.Screen("S"); s.Window("W1"); s.Window("W2"); s.Widget("G"); });
        stage.Start();
        var m = stage.Manager;
        m.GoToScreen("S");
        m.PopupWindow("W1");
        m.PopupWindow("W2");
        m.AddWidget("G");
        m.PopupMessage("hello");
        stage.Frames(8);
        // The list goes by kind (screen, windows, widgets, messages), and within the windows from
        // the top one down, so W2 comes before W1.
        Assert.Equal(["S", "W2", "W1", "G", "Message"], m.GetAllUIViews().Select(v => v.TemplateName!).ToArray());
        Assert.Equal("W2", m.GetUIView<WindowView>()!.TemplateName);
        Assert.Equal(1, m.GetWidgetCount());
        Assert.Same(m.GetTopWindow(), m.GetCurrScreenOrWindow());

        // A second manager that appears later must not displace the one already in use. It is
        // destroyed immediately afterwards so that it does not linger as a candidate.
        var other = new GameObject("Other").AddComponent<UIManager>();
        Assert.Same(m, UIManager.Main);
        EngineObject.DestroyImmediate(other.GameObject);
    }

    /// <summary>Two live managers by their tags: which one is the main one.</summary>
    [Theory]
    [InlineData("Untagged", "UIRoot", 1)]
    [InlineData("Untagged", "Untagged", 0)]
    [InlineData("UIRoot", "UIRoot", 0)]
    [InlineData("Untagged", "MYROOTS", 1)]
    public void Main_is_the_first_live_manager_tagged_like_root_else_the_first_live_one(string firstTag, string secondTag, int expected)
    {
        using var host = HeadlessHost.Create();
        var managers = new[] { firstTag, secondTag }.Select((tag, i) =>
        {
            var go = new GameObject("Manager" + i) { Tag = tag };
            return go.AddComponent<UIManager>();
        }).ToArray();

        Assert.Same(managers[expected], UIManager.Main);
        // Kept until its object goes; then the other one is found.
        EngineObject.DestroyImmediate(managers[expected].GameObject);
        // With two managers, 1 - expected is the index of the survivor. It is found whatever its
        // tag, since the fallback is the first live one.
        Assert.Same(managers[1 - expected], UIManager.Main);
    }

    [Fact]
    public void An_unknown_template_is_refused_before_input_goes_off()
    {
        using var stage = new KitStage(addTemplates: s => s.Screen("S"));
        stage.Start();
        var m = stage.Manager;
        var error = Assert.Throws<ViewTemplateException>(() => m.GoToScreen("Nowhere", "enter", "exit"));
        Assert.Equal("[UIManager] no found template definition in UIManager.", error.Message);
        // The template must be looked up before input is switched off. In the other order the
        // exception would leave input off with no transition running to turn it back on.
        Assert.True(m.Interactable, "input stayed off after a refused screen change");
        Assert.Throws<ViewTemplateException>(() => m.PopupWindow("Nowhere"));
        Assert.True(m.Interactable, "input stayed off after a refused window");

        // The manager still changes screens afterwards.
        Assert.Equal("S_1", m.GoToScreen("S"));
        Assert.False(m.Interactable);
        stage.Frames(3);
        Assert.True(m.Interactable);
    }
}

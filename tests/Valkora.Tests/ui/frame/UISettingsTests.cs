/*
 * Checks how UISettings turns a list of screen templates into registered screens of a UIFrame,
 * using small templates written as JSON. Settings builds the input and UIRoot.Install makes the
 * frame from it, either registering the screens at once or leaving each to its first request. The
 * tests then look at the frame's registry, at the layer that holds a screen and at the state of
 * the screen's object. The last test loads the demo's own settings asset instead.
 */
using Tamsel.UIFramework;
using Valkora.Engine;
using Valkora.UI.Frame;

namespace Valkora.Tests.Ui.Frame;

public class UISettingsTests
{
    /// <summary>
    /// A minimal frame: one panel layer and one window layer, the two kinds of layer that the
    /// templates below need.
    /// </summary>
    private const string FrameJson = """
        {"name": "UIFrame", "components": [{"type": "UIFrame"}],
         "children": [
           {"name": "PanelLayer", "components": [{"type": "PanelUILayer"}]},
           {"name": "WindowLayer", "components": [{"type": "WindowUILayer"}]}]}
        """;

    /// <summary>
    /// The component types are registered first, because the templates refer to them by name. Home
    /// carries a window controller, Bar a panel controller, and Broken no component at all, which
    /// makes it the entry that has to be skipped.
    /// </summary>
    private static UISettings Settings(bool deactivate = true)
    {
        ComponentRegistry.Register<NoteWindow>();
        ComponentRegistry.Register<PlainPanel>();
        return new UISettings
        {
            templateUIPrefab = ObjectTemplate.Parse("Prefabs/UI/UIFrame", FrameJson),
            screensToRegister =
            [
                ObjectTemplate.Parse("Prefabs/UI/Home", """{"name": "Home", "components": [{"type": "NoteWindow"}]}"""),
                ObjectTemplate.Parse("Prefabs/UI/Bar", """{"name": "Bar", "components": [{"type": "PlainPanel", "fields": {"properties": {"priority": 1}}}]}"""),
                ObjectTemplate.Parse("Prefabs/UI/Broken", """{"name": "Broken"}"""),
            ],
            deactivateScreenGOs = deactivate,
        };
    }

    [Fact]
    public void Every_listed_screen_is_registered_by_its_template_name_in_the_layer_of_its_controller()
    {
        using var host = HeadlessHost.Create();
        UIFrame frame = UIRoot.Install(Settings())!;

        Assert.True(frame.IsScreenRegistered("Home", out Type? homeType));
        Assert.Equal(typeof(IWindowController), homeType);
        Assert.True(frame.IsScreenRegistered("Bar", out Type? barType));
        Assert.Equal(typeof(IPanelController), barType);
        Assert.False(frame.IsScreenRegistered("Broken"));
        // The skip is logged with the template's name and does not stop the install: Home and Bar
        // are registered all the same.
        Assert.Contains(host.Log.Entries, e => e.Text == "[UIConfig] 屏幕不包含ScreenController！ 跳过 Broken");
        // The search has to include inactive objects, since the screen was deactivated when it was
        // registered.
        NoteWindow home = frame.WindowLayer!.GetComponentInChildren<NoteWindow>(true)!;
        Assert.False(home.GameObject.ActiveSelf);
        Assert.Equal("Home", home.ScreenId);
    }

    [Fact]
    public void A_frame_built_alone_registers_each_screen_on_its_first_request()
    {
        using var host = HeadlessHost.Create();
        // With registration put off, Home is unknown to the frame until OpenWindow asks for it,
        // and that one call both registers and shows it.
        UIFrame frame = UIRoot.Install(Settings(), instanceAndRegisterScreens: false)!;
        Assert.False(frame.IsScreenRegistered("Home"));

        frame.OpenWindow("Home");

        Assert.True(frame.IsScreenRegistered("Home"));
        Assert.Equal("Home", frame.CurrentWindows()!.ScreenId);
    }

    [Fact]
    public void A_destroyed_screen_is_forgotten_and_built_again_from_its_template_on_request()
    {
        using var host = HeadlessHost.Create();
        UIFrame frame = UIRoot.Install(Settings())!;
        frame.OpenWindow("Home");
        var first = (NoteWindow)frame.CurrentWindows()!;
        frame.CloseWindow("Home");

        // The window is closed before its object is destroyed, and a frame is run so that the
        // destruction has taken effect when the registry is checked.
        EngineObject.Destroy(first.GameObject);
        host.RunFrames(1);
        Assert.False(frame.IsScreenRegistered("Home"));

        frame.OpenWindow("Home", new NoteProperties { note = "again" });

        var second = (NoteWindow)frame.CurrentWindows()!;
        Assert.NotSame(first, second);
        // A single entry shows that the new instance started with an empty record and received the
        // properties passed to OpenWindow.
        Assert.Equal(["Normal:again"], second.Shows);
        Assert.Same(frame.WindowLayer!.Transform, second.Transform.Parent);
    }

    [Fact]
    public void A_template_saved_active_stays_active_when_not_deactivated_and_shows_without_a_transition()
    {
        using var host = HeadlessHost.Create();
        UIFrame frame = UIRoot.Install(Settings(deactivate: false))!;
        NoteWindow home = frame.WindowLayer!.GetComponentInChildren<NoteWindow>(true)!;
        // The object is already active before anything is opened. OpenWindow then leaves IsVisible
        // false and starts no transition.
        Assert.True(home.GameObject.ActiveSelf);

        frame.OpenWindow("Home");

        Assert.False(home.IsVisible);
        Assert.False(frame.WindowLayer.IsScreenTransitionInProgress);
    }

    [Fact]
    public void The_shipped_settings_asset_lists_screens_that_all_carry_a_controller()
    {
        using var host = HeadlessHost.Create();
        Valkora.UI.Frame.UiDemoScene.RegisterComponents();
        UISettings settings = UISettings.Load(Valkora.UI.Frame.UiDemoScene.SettingsPath)!;
        // The count is taken before OnValidate, so an entry dropped by it would show as a
        // difference. The check for more than zero keeps an empty list from passing.
        int listed = settings.screensToRegister.Count;

        settings.OnValidate();

        Assert.True(listed > 0);
        Assert.Equal(listed, settings.screensToRegister.Count);
        Assert.NotNull(settings.templateUIPrefab);
    }
}

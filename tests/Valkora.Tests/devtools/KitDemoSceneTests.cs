/*
 * Builds the kit's demo scene on a headless host and steps it until its log lines or its view
 * manager show that a view has arrived. The first test looks at structure: the template list, the
 * switched-off holder and whether live copies point at their own parts. The second follows the
 * demo in use, through sounds, window labels, closing and repeated visits to the second screen.
 * Each test owns its host, and both finish by requiring a log without warnings or errors, so a
 * warning raised anywhere along the way fails the test.
 */
using Valkora.DevTools;
using Valkora.Engine;
using Valkora.Kit;

namespace Valkora.Tests.DevTools;

public sealed class KitDemoSceneTests
{
    /// <summary>The manager's settings as the scene's template gives them: name, kind, preloaded.</summary>
    [Fact]
    public void The_scene_is_built_from_its_template_with_the_managers_settings_and_its_views_move_themselves()
    {
        using var host = HeadlessHost.Create();
        UIManager m = KitDemoScene.Build();
        // The scene needs frames to bring its first screen in, so the test waits for the log line
        // under a limit instead of checking straight after Build.
        Assert.True(host.RunUntil(() => host.Log.Contains(LogLevel.Info, "kit-demo: screen Home_1 entered"), 300), "the home screen never entered");

        // The sequences are compared in order, so moving a template in the list fails here as
        // surely as changing its kind or its preload flag. Only Home is preloaded.
        Assert.Equal(
            [("Home", ViewType.Screen, true), ("Second", ViewType.Screen, false), ("ModalA", ViewType.Window, false),
             ("ModalB", ViewType.Window, false), ("Badge", ViewType.Widget, false)],
            m.ViewTemplates.Select(t => (t.name, t.type, t.preload)));
        // Every object template lies in the manager's own switched-off holder, so none of them ever shows.
        Transform holder = m.Transform.Find("Templates")!;
        Assert.False(holder.GameObject.ActiveSelf);
        Assert.All(m.ViewTemplates, t => Assert.Same(holder, t.value!.Parent));
        Assert.Same(holder, m.m_MessageTemplate!.Parent);
        Assert.Same(holder, m.m_LoadingBarTemplate!.Parent);
        Assert.Equal("UI/Blur", m.m_ModelOverlayTemplate!.GetComponent<BlurModalOverlay>()!.m_BlurShader!.Name);

        // The live views' effects move the views themselves, not the templates they were made from.
        m.GoToScreenNormalEffect(KitDemoScene.Second);
        Assert.True(host.RunUntil(() => host.Log.Contains(LogLevel.Info, "kit-demo: screen Second_2 entered"), 120), "the second screen never entered");
        var second = m.GetUIView<KitDemoSecond>()!;
        Assert.All(second.GetComponent<SimpleViewEffect>()!.effectClips, c => Assert.Same(second.rectTransform, c.target));

        m.PopupMessage("Hello");
        // The message is looked up after two frames, which gives the manager time to create the
        // live view.
        host.RunFrames(2);
        var message = m.GetUIView<KitDemoMessage>()!;
        Assert.Equal("Hello", message.label!.Value);
        // A label that still pointed into the template could carry the right text and yet not be
        // on screen, so its place under the live message is checked too.
        Assert.True(message.label.Transform.IsChildOf(message.Transform));

        m.ShowLoadingBar(1f, true);
        host.RunFrames(2);
        var bar = m.GetLayer(LayerName.Popup)!.GetComponentInChildren<UILoadingBar>()!;
        Assert.True(bar.m_MessageText!.Transform.IsChildOf(bar.Transform));
        Assert.DoesNotContain(host.Log.Entries, e => e.Level is LogLevel.Error or LogLevel.Warning);
    }

    [Fact]
    public void The_demo_sounds_through_the_kits_player_localises_its_close_labels_and_carries_a_factory_button()
    {
        using var host = HeadlessHost.Create();
        UIManager m = KitDemoScene.Build();
        Assert.True(host.RunUntil(() => host.Log.Contains(LogLevel.Info, "kit-demo: screen Home_1 entered"), 300), "the home screen never entered");
        var voices = host.Backend.HeadlessAudio.History;
        // Counts from the history at the moment of the call. The clip name is matched as a part of
        // the recorded name, so a folder in front of it does not matter.
        int Played(string clip) => voices.Count(v => v.ClipName.Contains(clip, StringComparison.Ordinal));
        Assert.Equal(1, Played("kit_chime"));

        // Modal A's close label is the asset's "Common" text; Modal B's is another of its keys.
        string a = m.PopupWindowNormalEffect(KitDemoScene.ModalA)!;
        // No frame has run since the popup call, so the second chime has to be started by that
        // call itself and not by the opening animation.
        Assert.Equal(2, Played("kit_chime"));
        Assert.True(host.RunUntil(() => host.Log.Contains(LogLevel.Info, $"kit-demo: window {a} opened"), 120), "Modal A never opened");
        Assert.Equal("OK", m.GetWindow(a)!.Transform.Find("Panel/Btn_Close/Label")!.GetComponent<Text>()!.Value);
        string b = m.PopupWindowNormalEffect(KitDemoScene.ModalB)!;
        Assert.True(host.RunUntil(() => host.Log.Contains(LogLevel.Info, $"kit-demo: window {b} opened"), 120), "Modal B never opened");
        var close = m.GetWindow(b)!.Transform.Find("Panel/Btn_Close")!.GetComponent<Quorvane.UI.UIButton>()!;
        Assert.Equal("Cancel", close.GetComponentInChildren<Text>()!.Value);
        int clicks = Played("kit_click");
        // Raises the button's event directly, without a pointer. Comparing with the count taken
        // just before isolates the sound of this one click.
        close.onClick.Invoke(close);
        Assert.Equal(clicks + 1, Played("kit_click"));
        Assert.True(host.RunUntil(() => host.Log.Contains(LogLevel.Info, $"kit-demo: window {b} closed"), 120), "Modal B never closed");
        // Modal B has closed by now, so the top window is Modal A. The 60 frames let it go before
        // the screen changes begin.
        m.CloseTopWindow();
        host.RunFrames(60);

        // The second screen's factory button keeps its name across visits and sends its click to the screen.
        for (int visit = 0; visit < 2; visit++)
        {
            m.GoToScreenNormalEffect(KitDemoScene.Second);
            // Both conditions are needed: the test goes on only when the second screen is current
            // and the transition is over.
            Assert.True(host.RunUntil(() => m.CurrentScreen is KitDemoSecond && !m.IsTransiting(), 120), "the second screen never became current");
            var second = (KitDemoSecond)m.CurrentScreen!;
            // Single throws on two matches, so a second visit that added another button of the
            // same name would fail here.
            var factory = second.GetComponentsInChildren<Quorvane.UI.UIButton>().Single(x => x.Name == KitDemoSecond.FactoryButtonName);
            Assert.Equal("Factory button", factory.GetComponentInChildren<Text>()!.Value);
            factory.onClick.Invoke(factory);
            host.RunFrames(2);
            Assert.Equal("Made by the control factory", m.GetTopMessage()!.GetComponent<KitDemoMessage>()!.label!.Value);
            m.GoToScreenNormalEffect(KitDemoScene.Home);
            Assert.True(host.RunUntil(() => m.CurrentScreen is KitDemoHome && !m.IsTransiting(), 120), "the home never came back");
            // Four seconds pass before the next visit looks up its own top message.
            host.RunSeconds(4f);
        }
        Assert.DoesNotContain(host.Log.Entries, e => e.Level is LogLevel.Error or LogLevel.Warning);
    }
}

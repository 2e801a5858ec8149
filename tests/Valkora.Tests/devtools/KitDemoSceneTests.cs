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
        Assert.True(host.RunUntil(() => host.Log.Contains(LogLevel.Info, "kit-demo: screen Home_1 entered"), 300), "the home screen never entered");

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
        host.RunFrames(2);
        var message = m.GetUIView<KitDemoMessage>()!;
        Assert.Equal("Hello", message.label!.Value);
        Assert.True(message.label.Transform.IsChildOf(message.Transform));

        m.ShowLoadingBar(1f, true);
        host.RunFrames(2);
        var bar = m.GetLayer(LayerName.Popup)!.GetComponentInChildren<UILoadingBar>()!;
        Assert.True(bar.m_MessageText!.Transform.IsChildOf(bar.Transform));
        Assert.DoesNotContain(host.Log.Entries, e => e.Level is LogLevel.Error or LogLevel.Warning);
    }
}

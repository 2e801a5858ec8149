/*
 * Builds the demo strip in a headless host, lets it run, then taps one tab through simulated input
 * and checks the tab group, its badge and the audio history. The steps share one host and depend
 * on their order: the badge must be seen lit before the tap, or its clearing would prove nothing.
 */
using System.Numerics;
using UI;
using Valkora.Engine;
using Valkora.UI.Widgets;

namespace Valkora.Tests.Ui.Widgets;

public sealed class WidgetDemoTests
{
    [Fact]
    public void Demo_strip_plays_home_music_and_a_tab_tap_plays_the_click_and_clears_the_badge()
    {
        using var host = HeadlessHost.Create();
        RectTransform strip = WidgetDemo.Build();
        host.RunFrames(2);
        host.RunSeconds(0.6f);
        Assert.Contains(host.Backend.HeadlessAudio.History, v => v.ClipName == "Sound/bgm_home" && v.Loop);

        var tabs = strip.GetComponent<UIToggleGroup>()!;
        var hangar = (MainNavToggle)tabs.ownedToggles[1];
        Assert.True(hangar.m_BadgeSymbol!.Enabled);

        // The strip sits at the bottom centre: tab 1 is at (360, 165 + 120) on screen.
        host.Input.Press(new Vector2(360, 285));
        // Press and release each get a frame, so the button is down in one and up in the next.
        host.RunFrames(1);
        host.Input.Release();
        host.RunFrames(1);

        Assert.Equal(1, tabs.selectedIndex);
        Assert.False(hangar.m_BadgeSymbol.Enabled);
        Assert.Contains(host.Backend.HeadlessAudio.History, v => v.ClipName == "Sound/ui_click");
        Assert.True(strip.GetComponentInChildren<CanvasParticle>()!.BakedVertexCount > 0);
    }
}

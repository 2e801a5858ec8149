/*
 * Drives the loading bar, the message queue and the back key of a UIManager on a headless host. A
 * test builds and starts a KitStage, advances frames or simulated seconds, taps Escape or clicks,
 * then reads the views' state. A tapped key is acted on when a frame runs, so a tap is followed by
 * a Frames call before its effect is checked. WindowThatStays and BackCounter supply targets that
 * count the back actions reaching them.
 */
using Valkora.Engine;
using Valkora.Kit;

namespace Valkora.Tests.Kit.Views;

public sealed class MessagesAndBackKeyTests
{
    [Theory]
    [InlineData(7.9f, false)]
    [InlineData(8f, true)]
    [InlineData(12f, true)]
    public void The_loading_bar_button_cancels_only_once_the_cancel_time_has_passed(float seconds, bool cancels)
    {
        using var stage = new KitStage().Start();
        var m = stage.Manager;
        m.ShowLoadingBar();
        var bar = (UILoadingBar)m.LoadingBar!;
        int raised = 0;
        bar.onCanceled = () => raised++;
        // The wait starts at the show call, here made without arguments. At 7.9 s the click has no
        // effect and at 8 s it cancels, so the limit itself already counts as passed.
        stage.Host.RunSeconds(seconds);
        bar.OnCloseClick();
        Assert.Equal(cancels, bar.IsCancelled);
        Assert.Equal(!cancels, m.LoadingBarShown);
        Assert.Equal(cancels ? 1 : 0, raised);
    }

    /// <summary>
    /// The second value alone decides the result: with a cancel time of 0 and no permission the key
    /// still does nothing, and with 8 s to wait the permitted key cancels after a single frame.
    /// </summary>
    [Theory]
    [InlineData(0f, true, true)]
    [InlineData(0f, false, false)]
    [InlineData(8f, false, false)]
    [InlineData(8f, true, true)]
    public void The_back_key_cancels_the_bar_at_once_only_when_allowed(float cancelTime, bool backDirectly, bool cancels)
    {
        using var stage = new KitStage().Start();
        var m = stage.Manager;
        // The first back action is taken only once the interval has passed since the start.
        stage.Host.RunSeconds(0.5f);
        m.ShowLoadingBar(cancelTime, backDirectly, "Wait");
        stage.Frames(1);
        stage.Host.Input.TapKey(KeyCode.Escape);
        stage.Frames(1);
        Assert.Equal(cancels, ((UILoadingBar)m.LoadingBar!).IsCancelled);
        Assert.Equal(!cancels, m.LoadingBarShown);
    }

    [Fact]
    public void The_loading_bar_shows_the_default_message_and_is_drawn_above_windows_and_below_messages()
    {
        using var stage = new KitStage(addTemplates: s =>
        {
            s.Window("A");
            // The text is wired to the template before the stage starts, so that the bar made
            // later has a text to put its default message in.
            var text = GameObject.CreateUI("Label", s.Manager.m_LoadingBarTemplate!).AddComponent<Text>();
            s.Manager.m_LoadingBarTemplate!.GetComponent<UILoadingBar>()!.m_MessageText = text;
        }).Start();
        var m = stage.Manager;
        m.PopupWindow("A");
        m.PopupMessage("hi");
        stage.Frames(4);
        m.ShowLoadingBar();
        var bar = (UILoadingBar)m.LoadingBar!;
        Assert.Equal("Loading...", bar.m_MessageText!.Value);
        var layer = m.GetLayer(LayerName.Popup)!;
        // Child order is draw order, index 0 lowest. The overlay has no UIViewBase, so the null
        // fallback names it "overlay". The bar is shown after the message and still has to land
        // beneath it.
        var kinds = Enumerable.Range(0, layer.ChildCount).Select(i => layer.GetChild(i).GetComponent<UIViewBase>()?.TemplateName ?? "overlay").ToArray();
        Assert.Equal(["overlay", "A", "UILoadingBar", "Message"], kinds);
        // The back key goes to the bar, not the window beneath.
        stage.Host.Input.TapKey(KeyCode.Escape);
        stage.Frames(1);
        Assert.Equal(0, ((RecordingWindow)m.GetTopWindow()!).Backs);
    }

    /// <summary>Two back presses some seconds apart: how many reach the top window.</summary>
    [Theory]
    [InlineData(0.2f, 1)]
    [InlineData(0.3f, 2)]
    [InlineData(0.5f, 2)]
    public void Back_presses_closer_than_the_interval_deliver_one_back_action(float apart, int delivered)
    {
        using var stage = new KitStage(addTemplates: s => s.Window("A")).Start();
        var window = WindowThatStays(stage);
        stage.Host.Input.TapKey(KeyCode.Escape);
        stage.Frames(1);
        // One frame has already run since the first tap, so its step is taken off to put the
        // second tap about "apart" seconds after the first. The press at 0.2 s is dropped and the
        // one at 0.3 s is delivered, which places the interval between them.
        stage.Host.RunSeconds(apart - stage.Host.Step);
        stage.Host.Input.TapKey(KeyCode.Escape);
        stage.Frames(1);
        Assert.Equal(delivered, window.Backs);
    }

    /// <summary>Window "A" open on a started kit, past the back key's first interval; every close it begins is
    /// cancelled, so it stays to take each later press.</summary>
    private static RecordingWindow WindowThatStays(KitStage stage)
    {
        stage.Host.RunSeconds(0.5f);
        // The stage must have been built with a window template named "A" whose view is a
        // RecordingWindow, or the cast below fails.
        stage.Manager.PopupWindow("A");
        stage.Frames(4);
        var window = (RecordingWindow)stage.Manager.GetTopWindow()!;
        window.onBeginClose.AddListener(_ => window.CancelClose());
        return window;
    }

    [Fact]
    public void The_back_key_goes_to_the_screen_when_no_window_is_open_and_not_while_input_is_off()
    {
        using var stage = new KitStage(addTemplates: s => { s.Screen("S"); s.Window("A"); }).Start();
        var m = stage.Manager;
        stage.Host.RunSeconds(0.5f);
        m.GoToScreen("S");
        var screen = (RecordingScreen)m.GetScreen("S_1")!;
        var counter = screen.GameObject.AddComponent<BackCounter>();
        // This tap comes straight after the screen change was asked for, while input is still off,
        // so the counter stays at 0. Three more frames let the change finish and the second tap
        // gets through.
        stage.Host.Input.TapKey(KeyCode.Escape);
        stage.Frames(1);
        Assert.Equal(0, counter.Backs);
        stage.Frames(3);
        stage.Host.Input.TapKey(KeyCode.Escape);
        stage.Frames(1);
        Assert.Equal(1, counter.Backs);
    }

    [Fact]
    public void A_back_press_while_a_finger_is_on_the_screen_is_ignored()
    {
        using var stage = new KitStage(addTemplates: s => s.Window("A")).Start();
        var window = WindowThatStays(stage);

        // The finger stays down across the Escape tap. It is lifted two frames before the next
        // tap, so that the touch is over by the time the key is read.
        stage.Host.Input.Press(new System.Numerics.Vector2(5, 5));
        stage.Frames(1);
        stage.Host.Input.TapKey(KeyCode.Escape);
        stage.Frames(1);
        Assert.Equal(0, window.Backs);

        stage.Host.Input.Release();
        stage.Frames(2);
        stage.Host.Input.TapKey(KeyCode.Escape);
        stage.Frames(1);
        Assert.Equal(1, window.Backs);
    }

    public sealed class BackCounter : Behaviour
    {
        public int Backs;

        /// <summary>
        /// Nothing in these tests calls this private method; the back action finds it by name on
        /// the screen's GameObject. Renaming it would leave Backs at 0.
        /// </summary>
        private void OnAndroidBack() => Backs++;
    }

    [Fact]
    public void Messages_show_one_at_a_time_in_call_order_fading_in_holding_and_fading_out()
    {
        using var stage = new KitStage().Start();
        var m = stage.Manager;
        m.PopupMessage("first");
        stage.Frames(1);
        var first = m.GetTopMessage()!;
        Assert.Equal("Message_1", first.ViewName);
        Assert.Equal(0f, first.Alpha, 3);
        m.PopupMessage("second");
        stage.Frames(1);
        m.PopupMessage("third");
        // The checks from here sample the first message's life: opaque after about 0.4 s, still
        // opaque at 3.2 s, partly faded near 3.45 s and destroyed by 3.7 s, when the second takes
        // its place. The third follows after a further 3.75 s, as the second needs the same time.
        stage.Host.RunSeconds(0.4f);
        Assert.Equal(1f, first.Alpha, 3);
        stage.Host.RunSeconds(2.8f);
        Assert.Same(first, m.GetTopMessage());
        Assert.Equal(1f, first.Alpha, 3);
        stage.Host.RunSeconds(0.25f);
        Assert.InRange(first.Alpha, 0.05f, 0.95f);
        stage.Host.RunSeconds(0.25f);
        Assert.True(first.IsDestroyed);
        Assert.Equal("Message_2", m.GetTopMessage()?.ViewName);
        stage.Host.RunSeconds(3.75f);
        Assert.Equal("Message_3", m.GetTopMessage()?.ViewName);
        Assert.Null(m.GetMessage(1));
    }
}

/*
 * Tests the life of windows and widgets in the popup layer: draw order, the modal overlay beneath
 * the top modal window, closing, cancelling and repeated closing, and the release of textures. A
 * test registers templates on a KitStage, starts it, opens views by template name, and runs frames
 * between the steps because openings, closings and overlay fades take time. The later tests use
 * the blur overlay and read the headless graphics back end, which records live textures and
 * texture copies.
 */
using Valkora.Engine;
using Valkora.Kit;

namespace Valkora.Tests.Kit.Views;

public sealed class WindowTests
{
    /// <summary>
    /// Windows opened in turn ("name:order", "~" after the order for a non-modal one), then those closed in turn;
    /// the Dialog layer as drawn, lowest first, once everything has settled.
    /// </summary>
    [Theory]
    [InlineData("A:0,B:0", "", "A,overlay,B")]
    [InlineData("A:0,B:0", "B", "overlay,A")]
    [InlineData("A:10,B:5", "", "B,overlay,A")]
    [InlineData("A:0,B:0,C:0", "C,B", "overlay,A")]
    [InlineData("A:0,B:0", "A", "overlay,B")]
    [InlineData("A:0", "A", "")]
    [InlineData("N:0~", "", "N")]
    [InlineData("A:0,N:0~", "", "overlay,A,N")]
    [InlineData("A:0,N:0~,B:0", "", "A,N,overlay,B")]
    [InlineData("A:0,N:0~,B:0", "B", "overlay,A,N")]
    public void The_overlay_lies_directly_under_the_top_modal_window(string open, string close, string expected)
    {
        var windows = open.Split(',').Select(w => w.Split(':')).ToArray();
        using var stage = new KitStage(addTemplates: s => { foreach (var w in windows) s.Window(w[0], int.Parse(w[1].TrimEnd('~'))); });
        stage.Start();
        var m = stage.Manager;
        var names = new Dictionary<string, string>();
        foreach (var w in windows)
        {
            // The returned view name, not the template name, is what CloseWindow takes, so it is
            // kept for the closing steps.
            names[w[0]] = w[1].EndsWith('~') ? m.OpenWindow(w[0], false, null, null)! : m.PopupWindow(w[0])!;
            stage.Frames(4);
        }
        foreach (var c in close.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            m.CloseWindow(names[c]);
            // The wait is longer than for an opening because the overlay may have to fade out and
            // be destroyed before the layer is read.
            stage.Frames(30);
        }
        Assert.Equal(expected.Split(',', StringSplitOptions.RemoveEmptyEntries), stage.DialogLayer());
        Assert.True(m.Interactable);
    }

    /// <summary>An overlay template left small and off to one side still covers the screen, and its set-up runs once.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_overlay_is_stretched_over_the_popup_layer_once_however_often_it_enters(bool blur)
    {
        using var stage = new KitStage(blurOverlay: blur, addTemplates: s => { s.Screen("S"); s.Window("A"); s.Window("B"); });
        var template = stage.Manager.m_ModelOverlayTemplate!;
        template.AnchorMin = template.AnchorMax = new System.Numerics.Vector2(0.5f, 0.5f);
        template.SizeDelta = new System.Numerics.Vector2(10, 10);
        // Anchors, size and position are all wrong for a full-screen overlay, so the checks below
        // pass only if the manager sets each of them.
        template.LocalPosition = new System.Numerics.Vector3(40, 40, 0);
        stage.Start();
        var m = stage.Manager;
        m.GoToScreen("S");
        stage.Frames(4);
        m.PopupWindow("A");
        stage.Frames(4);
        // The second modal window makes the overlay enter again, which is where a repeated set-up
        // would show.
        m.PopupWindow("B");
        stage.Frames(4);

        var overlay = m.GetLayer(LayerName.Popup)!.GetComponentInChildren<ModalOverlay>()!;
        var rt = overlay.rectTransform;
        Assert.Equal((System.Numerics.Vector2.Zero, System.Numerics.Vector2.One), (rt.AnchorMin, rt.AnchorMax));
        // Anchors from 0 to 1 with zero offsets make the rectangle equal to its parent's, whatever
        // the screen size.
        Assert.Equal((System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero), (rt.OffsetMin, rt.OffsetMax));
        Assert.Equal(System.Numerics.Vector3.Zero, rt.LocalPosition);
        Assert.Equal(System.Numerics.Vector3.One, rt.LocalScale);
        // A set-up that ran twice could leave a second Image here, or extra children in the blur
        // case, where the blurred picture must also lie beneath the mask.
        Assert.Single(overlay.GameObject.GetComponents<Image>());
        if (blur) Assert.Equal(["blurGraphic", "overlayMask"], Enumerable.Range(0, rt.ChildCount).Select(i => rt.GetChild(i).Name));
    }

    [Fact]
    public void Unloading_unused_assets_releases_what_a_closed_window_showed_and_keeps_what_a_cached_one_shows()
    {
        using var stage = new KitStage(addTemplates: s => { s.Window("A"); s.Window("B", cache: true); });
        stage.Start();
        var m = stage.Manager;
        var graphics = stage.Host.Backend.HeadlessGraphics;
        _ = Sprite.White; // the overlay's picture, made on its first draw
        int before = graphics.LiveTextureCount;
        // Opens the window, hangs a freshly loaded picture in it, closes it and waits a second for
        // the close to end. The returned texture is then held only by this test and, for a cached
        // window, by the hidden view.
        Texture2D Show(string window, string picture)
        {
            string name = m.PopupWindow(window)!;
            stage.Frames(4);
            var image = GameObject.CreateUI("Picture", m.GetWindow(name)!.Transform).AddComponent<Image>();
            image.Sprite = Sprites.Load(picture);
            m.CloseWindow(name);
            stage.Host.RunSeconds(1);
            return image.Sprite.Texture;
        }
        var shown = Show("A", "Kit/Images/kit_checker");
        var cached = Show("B", "Kit/Images/kit_wide");
        // Closing alone releases nothing: both pictures still count until the unused assets are
        // unloaded.
        Assert.Equal(before + 2, graphics.LiveTextureCount);

        m.UnloadUnusedAssets();

        Assert.True(shown.IsReleased);
        Assert.False(cached.IsReleased);
        Assert.Equal(before + 1, graphics.LiveTextureCount);
        // The cached window comes back with its picture.
        string again = m.PopupWindow("B")!;
        stage.Frames(4);
        // The cached view must come back with the identical texture, not with one that was
        // released and loaded anew.
        Assert.Same(cached, m.GetWindow(again)!.GetComponentInChildren<Image>()!.Sprite!.Texture);
    }

    [Fact]
    public void Closing_the_last_modal_window_fades_the_overlay_out_and_destroys_it()
    {
        using var stage = new KitStage(addTemplates: s => s.Window("A"));
        stage.Start();
        var m = stage.Manager;
        string a = m.PopupWindow("A")!;
        stage.Host.RunSeconds(0.5f);
        var overlay = m.GetLayer(LayerName.Popup)!.GetComponentInChildren<SolidColorModalOverlay>()!;
        // The opening fade ends at an alpha of 0.3, the full strength of the plain overlay.
        Assert.Equal(0.3f, overlay.m_Image!.Color.a, 3);

        m.CloseTopWindow();
        stage.Frames(2);
        // Two frames into the close the overlay is still fading and the window still counts as
        // open; both are gone only after the fade.
        Assert.False(overlay.IsDestroyed);
        Assert.Equal(1, m.GetWindowCount());
        stage.Host.RunSeconds(0.5f);
        Assert.True(overlay.IsDestroyed);
        Assert.Equal(0, m.GetWindowCount());
        Assert.Empty(stage.DialogLayer());
        Assert.Null(m.GetWindow(a));
    }

    [Fact]
    public void Close_all_closes_the_windows_top_first_one_after_another_and_refuses_openings_meanwhile()
    {
        using var stage = new KitStage(addTemplates: s => { s.Window("A"); s.Window("B"); s.Window("C"); });
        stage.Start();
        var m = stage.Manager;
        var views = new[] { "A", "B", "C" }.Select(t => { string n = m.PopupWindow(t)!; stage.Frames(4); return m.GetWindow(n)!; }).ToArray();
        var closedAt = new Dictionary<string, int>();
        // Each window records the frame in which its close ended. The strict comparisons below
        // therefore demand different frames, not just the right order within one.
        foreach (var v in views) v.onClose.AddListener(_ => closedAt[v.TemplateName!] = Time.FrameCount);

        m.CloseAllWindow();
        // While the closing runs, an opening is answered with null rather than an exception, and
        // it is not queued: the count is 0 at the end.
        Assert.Null(m.PopupWindow("A"));
        stage.Frames(60);
        Assert.Equal(0, m.GetWindowCount());
        Assert.True(closedAt["C"] < closedAt["B"] && closedAt["B"] < closedAt["A"], string.Join(", ", closedAt));
        Assert.True(m.Interactable);
        Assert.NotNull(m.PopupWindow("B"));
    }

    [Fact]
    public void A_widget_is_drawn_above_windows_of_any_order_and_leaves_input_alone()
    {
        // The order of 50 is there to show that a window's order does not lift it above a widget.
        using var stage = new KitStage(addTemplates: s => { s.Window("A", 50); s.Widget("G"); });
        stage.Start();
        var m = stage.Manager;
        m.PopupWindow("A");
        stage.Frames(4);
        m.AddWidget("G");
        // Checked before any frame runs, since adding a widget must not switch input off even for
        // a moment, unlike a screen change.
        Assert.True(m.Interactable);
        stage.Frames(4);
        var layer = m.GetLayer(LayerName.Popup)!;
        Assert.Equal("G", layer.GetChild(layer.ChildCount - 1).GetComponent<UIViewBase>()!.TemplateName);
        m.RemoveWidget(m.GetTopWidget()!);
        stage.Frames(4);
        Assert.Equal(0, m.GetWidgetCount());
    }

    [Fact]
    public void A_close_button_a_cancelled_close_and_a_repeated_close_go_through_the_window()
    {
        using var stage = new KitStage(addTemplates: s =>
        {
            var t = s.Window("A");
            // The two buttons are written with "Btn_" and "BTN_", and clicks on both must reach
            // the window, so the case of the prefix does not matter.
            var close = GameObject.CreateUI("Btn_Close", t);
            close.AddComponent<Image>();
            close.AddComponent<Quorvane.UI.UIButton>();
            GameObject.CreateUI("BTN_ok", t).AddComponent<Quorvane.UI.UIButton>();
        });
        stage.Start();
        var m = stage.Manager;
        string a = m.PopupWindow("A")!;
        stage.Frames(4);
        var window = (RecordingWindow)m.GetWindow(a)!;
        var buttons = window.GetComponentsInChildren<Quorvane.UI.UIButton>();
        int begins = 0;
        bool cancel = true;
        // The listener reads the captured variable at each call, so setting cancel to false
        // further down lets the next close go through without changing the listener.
        window.onBeginClose.AddListener(_ => { begins++; if (cancel) window.CancelClose(); });

        Click(buttons.Single(b => b.Name == "BTN_ok"));
        Assert.Equal(1, window.Oks);
        Click(buttons.Single(b => b.Name == "Btn_Close"));
        Assert.Equal(1, begins);
        // The close began and was called off inside the event, so the window is at once free to be
        // closed again.
        Assert.False(window.Closing);
        stage.Frames(10);
        Assert.Equal(1, m.GetWindowCount());

        cancel = false;
        Click(buttons.Single(b => b.Name == "Btn_Close"));
        // The second click arrives while the window is already closing and raises no event: one
        // cancelled close and one real close make 2.
        Click(buttons.Single(b => b.Name == "Btn_Close"));
        Assert.Equal(2, begins);
        stage.Frames(10);
        Assert.Equal(0, m.GetWindowCount());
    }

    /// <summary>A widget that counts the ends of its exits.</summary>
    public sealed class CountingWidget : WidgetView
    {
        public int Exits;

        /// <summary>
        /// Counts the calls so that a repeated removal which restarted or doubled the exit would
        /// give 2.
        /// </summary>
        public override void OnExitEnd() => Exits++;
    }

    [Fact]
    public void A_close_request_for_a_window_or_widget_already_closing_is_ignored()
    {
        using var stage = new KitStage(addTemplates: s =>
        {
            s.Window("A");
            s.Window("B");
            // The widget is registered by hand because the test needs CountingWidget as the view
            // type of the template.
            KitRoot.Add(s.Manager, "G", KitRoot.Template<CountingWidget>(s.Holder, "GTmpl"), ViewType.Widget);
        });
        stage.Start();
        var m = stage.Manager;
        m.PopupWindow("A");
        stage.Frames(4);
        string b = m.PopupWindow("B")!;
        stage.Frames(4);
        var g = (CountingWidget)m.GetWidget(m.AddWidget("G")!)!;
        stage.Frames(4);
        int closes = 0;
        m.GetWindow(b)!.onClose.AddListener(_ => closes++);

        // Both calls mean window B, the top one. The second names it while it is closing and must
        // neither raise onClose again nor fall through to A.
        m.CloseTopWindow();
        m.CloseWindow(b);
        m.RemoveWidget(g);
        m.RemoveWidget(g);
        stage.Frames(40);

        Assert.Equal(1, closes);
        Assert.Equal(1, g.Exits);
        Assert.Equal(0, m.GetWidgetCount());
        Assert.Equal(["overlay", "A"], stage.DialogLayer());
        // The overlay went down to A, so it leaves with A.
        m.CloseTopWindow();
        stage.Frames(40);
        Assert.Empty(stage.DialogLayer());
        Assert.True(m.Interactable);
    }

    /// <summary>
    /// Invokes the button's event directly, past pointer input and hit testing, so a click takes
    /// effect without a frame being run.
    /// </summary>
    private static void Click(Quorvane.UI.UIButton button) => button.onClick.Invoke(button);

    [Fact]
    public void Opening_and_closing_a_blurred_modal_a_thousand_times_leaves_the_texture_count_where_it_started()
    {
        using var stage = BlurStageOnScreen();
        var m = stage.Manager;
        var graphics = stage.Host.Backend.HeadlessGraphics;
        int before = graphics.LiveTextureCount;
        // The highest count is tracked because equal counts at start and end would also hold if no
        // blur texture had ever been made.
        int most = before;
        for (int i = 0; i < 1000; i++)
        {
            m.PopupWindow("A");
            // Some closes land mid-blur, some after it.
            stage.Frames(i % 2 == 0 ? 5 : 26);
            most = Math.Max(most, graphics.LiveTextureCount);
            m.CloseTopWindow();
            stage.Frames(25);
        }
        Assert.True(most > before, "no render texture was ever made");
        // The 500 odd rounds stay open for 26 frames, and at least 20 copies are asked of each,
        // 10,000 in all. This shows that the blur really ran; the exact count of a full blur is
        // checked elsewhere.
        Assert.True(graphics.TextureCopies.Count >= 20 * 500, $"only {graphics.TextureCopies.Count} blur passes ran");
        Assert.Equal(before, graphics.LiveTextureCount);
        // The blur overlay shrinks the screen layer while it is shown, so a thousand rounds must
        // also leave no scale behind.
        Assert.Equal(Vector3One, m.GetLayer(LayerName.Screen)!.LocalScale);
    }

    private static readonly System.Numerics.Vector3 Vector3One = System.Numerics.Vector3.One;

    /// <summary>A started kit with the blur overlay, a window template "A" and screen "S" shown.</summary>
    private static KitStage BlurStageOnScreen()
    {
        // The stage is returned undisposed; the caller owns it and has to dispose it.
        var stage = new KitStage(blurOverlay: true, addTemplates: s => { s.Screen("S"); s.Window("A"); });
        stage.Start();
        stage.Manager.GoToScreen("S");
        stage.Frames(4);
        return stage;
    }

    [Fact]
    public void The_blur_captures_the_screen_at_960_pixels_high_without_the_popups_and_runs_twenty_paired_passes()
    {
        using var stage = BlurStageOnScreen();
        var m = stage.Manager;
        m.PopupWindow("A");
        stage.Frames(2);
        var overlay = m.GetLayer(LayerName.Popup)!.GetComponentInChildren<BlurModalOverlay>()!;
        var blur = overlay.BlurGraphic!;
        var graphics = stage.Host.Backend.HeadlessGraphics;
        // The headless screen of 720 x 1280 is scaled by 960 / 1280 = 0.75, which gives a width of
        // 540.
        Assert.Equal(new System.Numerics.Vector2(540, 960), blur.TextureSize);
        Assert.Equal(0.75f, graphics.LastRenderTextureScale);
        // The popups are left out of the captured picture, but the layer must be back at full
        // alpha once the capture is done.
        Assert.Equal(1f, m.GetLayer(LayerName.Popup)!.GetComponent<CanvasGroup>()!.Alpha);
        Assert.Equal(new System.Numerics.Vector3(0.95f, 0.95f, 1f), m.GetLayer(LayerName.Screen)!.LocalScale);
        stage.Frames(25);
        // Twenty steps of two copies each make 40.
        Assert.Equal(40, graphics.TextureCopies.Count);
        // Each step copies the picture out and back: output, temporary, output.
        int output = blur.OutputTexture!.Handle.Id;
        Assert.All(graphics.TextureCopies.Where((_, i) => i % 2 == 0), c => Assert.Equal(output, c.Source));
        Assert.All(graphics.TextureCopies.Where((_, i) => i % 2 == 1), c => Assert.Equal(output, c.Target));
        // The second copy from the end, index 38, is the first pass of step 19, the last step.
        var last = graphics.TextureCopies[^2].Parameter;
        var expected = BlurRTGraphic.StepParameters(19, 20, 0.8f, new System.Numerics.Vector2(960f / 540f, 1f)).First;
        Assert.Equal(expected, last);
        // The angle is 19/20 of 45 degrees, or 42.75, and the radius is 0.8 / 300 = 0.002667.
        // Stretching x by 960/540 makes up for the narrow picture, giving about 0.003218 for X and
        // 0.001958 for Y.
        float a = 19 * (MathF.PI / 4f) / 20, r = 0.8f / 300f;
        Assert.Equal(MathF.Sin(a) * r * 960f / 540f, last.X, 6);
        Assert.Equal(MathF.Cos(a) * r, last.Y, 6);
    }

    [Fact]
    public void Exit_now_ends_a_blur_overlays_exit_at_once_calling_back_once_and_restoring_the_screen_layer()
    {
        using var stage = BlurStageOnScreen();
        var m = stage.Manager;
        m.PopupWindow("A");
        stage.Frames(4);
        var screenLayer = m.GetLayer(LayerName.Screen)!;
        var overlay = m.GetLayer(LayerName.Popup)!.GetComponentInChildren<BlurModalOverlay>()!;
        Assert.Equal(new System.Numerics.Vector3(0.95f, 0.95f, 1f), screenLayer.LocalScale);
        int calls = 0;

        overlay.Exit(o => { Assert.Same(overlay, o); calls++; });
        stage.Frames(2);
        // Two frames into the exit the fade is still running. Ending it here must put the layer's
        // scale back and call back before the method returns, with no further frame.
        overlay.ExitNow();

        Assert.Equal(Vector3One, screenLayer.LocalScale);
        Assert.Equal(1, calls);
        stage.Host.RunSeconds(0.5f);
        Assert.True(overlay.IsDestroyed);
        // The extra half second gives the interrupted exit time to finish on its own, which would
        // show as a second call.
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_single_blur_step_has_the_full_radius_at_angle_zero()
    {
        var m = new System.Numerics.Vector2(960f / 540f, 1f);
        // At angle zero the sine is 0, so the first pass is purely vertical and the second purely
        // horizontal. The last two components are the first two negated, the same offset on the
        // other side. With r = 0.002667 the horizontal offset is r x 960/540 = 0.004741.
        var (first, second) = BlurRTGraphic.StepParameters(0, 1, 0.8f, m);
        float r = 0.8f / 300f;
        Assert.Equal(new System.Numerics.Vector4(0, r * m.Y, 0, -r * m.Y), first);
        Assert.Equal(new System.Numerics.Vector4(r * m.X, 0, -r * m.X, 0), second);
        // Each earlier step is a third of the next.
        var s18 = BlurRTGraphic.StepParameters(18, 20, 0.8f, System.Numerics.Vector2.One).First;
        var s19 = BlurRTGraphic.StepParameters(19, 20, 0.8f, System.Numerics.Vector2.One).First;
        float len(System.Numerics.Vector4 v) => MathF.Sqrt(v.X * v.X + v.Y * v.Y);
        // With a multiplier of one, the length does not depend on the angle, so the two steps can
        // be compared directly: about 0.002667 for step 19 and 0.000889 for step 18.
        Assert.Equal(len(s19) / 3f, len(s18), 6);
    }
}

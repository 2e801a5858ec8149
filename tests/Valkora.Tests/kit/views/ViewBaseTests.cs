/*
 * Tests what a view does by itself: fitting its safe area container on load, running deferred
 * actions, and applying its visible and interactable switches. It also covers the frame-driven
 * rotation animation and the manager's localisation lookups. The view tests call OnLoad and
 * OnUnload directly on a view from MakeView, with no manager in between, while the localisation
 * test needs a started KitStage. Time moves only when a test asks the host to run frames or
 * seconds.
 */
using Valkora.Engine;
using Valkora.Kit;
using Valkora.Kit.L10N;

namespace Valkora.Tests.Kit.Views;

public sealed class ViewBaseTests
{
    public sealed class Deferring : UIView
    {
        public int Ran;

        /// <summary>
        /// Gives the tests a way to call the inherited WaitForFramesDo and counts the runs in Ran,
        /// so that both a missing run and a repeated one show up.
        /// </summary>
        public void Later(int frames) => WaitForFramesDo(frames, () => Ran++);
    }

    /// <summary>
    /// A headless host must be live before this is called. The Canvas and CanvasGroup go on before
    /// the view, which later switches them through its canvas and canvasGroup members.
    /// </summary>
    private static Deferring MakeView()
    {
        var go = GameObject.CreateUI("View");
        go.AddComponent<Canvas>();
        go.AddComponent<CanvasGroup>();
        return go.AddComponent<Deferring>();
    }

    /// <summary>
    /// The container is fitted at each load to the simulated safe area or, without one, to the whole screen; the
    /// kit's log switch alone decides whether the fit is written down.
    /// </summary>
    [Theory]
    [InlineData(true, true, "[UI]:Safe Set safe area container: offsetMin=<0, 120>, offsetMax=<0, -40>, safeRect=(0, 40, 720, 1120)")]
    [InlineData(false, true, "[UI]:Safe Set safe area container: offsetMin=<0, 0>, offsetMax=<0, 0>, safeRect=(0, 0, 720, 1280)")]
    [InlineData(true, false, null)]
    public void Loading_fits_the_safe_area_container_and_logs_the_fit_only_while_the_kit_logs(bool simulated, bool logging, string? line)
    {
        using var host = HeadlessHost.Create();
        var view = MakeView();
        view.SetTemplateName("Safe");
        var container = (RectTransform)GameObject.CreateUI("Container", view.Transform).Transform;
        view.m_SafeAreaContainer = container;
        view.m_ApplyEditorSafeArea = simulated;
        // The rectangle is measured from the top: 40 pixels are cut off above, and 1280 - 40 -
        // 1120 = 120 remain below. The offsets are measured from the bottom and top edges, which
        // gives offsetMin.y = 120 and offsetMax.y = -40.
        view.m_EditorSafeArea = new Rect(0, 40, 720, 1120);
        // The switch is static and outlives this test, so its old value is kept and put back in
        // the finally block even when loading throws.
        bool was = UIManager.logEnable;
        UIManager.logEnable = logging;
        try
        {
            view.OnLoad(null);
        }
        finally
        {
            UIManager.logEnable = was;
        }

        // The headless screen is 720 x 1280 with no canvas scaler: one canvas unit a pixel, y from the top.
        var fitted = simulated ? (new System.Numerics.Vector2(0, 120), new System.Numerics.Vector2(0, -40)) : (System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero);
        Assert.Equal(fitted, (container.OffsetMin, container.OffsetMax));
        var lines = host.Log.Entries.Where(e => e.Text.Contains("Set safe area container", StringComparison.Ordinal)).Select(e => e.Text).ToList();
        Assert.True(lines.Count <= 1, string.Join("\n", lines));
        // With logging off no line is found and SingleOrDefault gives null, which matches the null
        // expected in the third row.
        Assert.Equal(line, lines.SingleOrDefault());
    }

    /// <summary>
    /// A wait of 0 frames runs the action inside the call, before any frame. A wait of 2 has not
    /// run after one frame and has after two. In the middle row the action is still pending at
    /// unload and must be dropped; in the others it must not run again.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(2, 1, 0)]
    [InlineData(2, 2, 1)]
    public void Deferred_actions_run_after_their_frames_and_never_once_the_view_unloads(int frames, int stepped, int ranBeforeUnload)
    {
        using var host = HeadlessHost.Create();
        var view = MakeView();
        host.RunFrames(1);
        view.Later(frames);
        host.RunFrames(stepped);
        Assert.Equal(ranBeforeUnload, view.Ran);
        view.OnUnload();
        host.RunFrames(5);
        Assert.Equal(ranBeforeUnload, view.Ran);
    }

    [Fact]
    public void Switches_take_effect_only_while_the_view_is_loaded_and_groups_above_can_block_it()
    {
        using var host = HeadlessHost.Create();
        var view = MakeView();
        view.OnLoad(null);
        Assert.True(view.IsFirstLoad);
        view.OnUnload();
        // Both switches are set while the view is unloaded. They are remembered but leave the
        // canvas and the group off, and the next OnLoad applies them.
        view.Visible = true;
        view.Interactable = true;
        Assert.False(view.canvas!.Enabled);
        Assert.False(view.canvasGroup!.Interactable);
        view.OnLoad(null);
        Assert.False(view.IsFirstLoad);
        Assert.True(view.canvas.Enabled);
        Assert.True(view.IsInteractable());

        var parent = GameObject.CreateUI("Parent");
        var group = parent.AddComponent<CanvasGroup>();
        view.Transform.SetParent(parent.Transform, false);
        // A group above the view blocks it although the view's own switch is on. Ignoring the
        // parents brings back the view's own answer without touching the group above.
        group.Interactable = false;
        Assert.False(view.IsInteractable());
        view.SetIgnoreParentInteractable(true);
        Assert.True(view.IsInteractable());
    }

    [Fact]
    public void A_rotation_at_speed_five_turns_a_full_circle_in_72_frames_then_rests_for_its_interval()
    {
        using var host = HeadlessHost.Create();
        var go = GameObject.CreateUI("Spinner");
        var turn = go.AddComponent<UIRotationAnimation>();
        turn.m_RotateOnStart = true;
        turn.m_Loop = true;
        turn.m_LoopInterval = 1f;
        host.RunFrames(1);
        Assert.True(turn.Rotating);
        // The first frame turned once; the 72nd turn completes the circle.
        host.RunFrames(70);
        Assert.True(turn.Rotating);
        // After 71 turns of 5 degrees the spinner has gone 355 degrees. The turn runs towards
        // negative z, so the angle reads 360 - 355 = 5.
        Assert.Equal(360f - 71 * 5f, go.Transform.LocalEulerAngles.Z, 2);
        host.RunFrames(1);
        Assert.False(turn.Rotating);
        Assert.Equal(0f, go.Transform.LocalEulerAngles.Z, 3);
        // The rest lasts 1 s; the extra 0.05 s makes sure that the frame which starts the next
        // circle has run.
        host.RunSeconds(1.05f);
        Assert.True(turn.Rotating);
        turn.StopRotate(reset: false);
        Assert.False(turn.Rotating);
    }

    [Fact]
    public void Without_a_localisation_asset_the_manager_answers_the_defaults_and_with_one_it_forwards()
    {
        using var stage = new KitStage().Start();
        var m = stage.Manager;
        Assert.Equal("fallback", m.GetL10NText("P", "k", "fallback"));
        // When the caller passes no default text, the answer is the fixed word "UNDEFINED", and
        // the formatting variant gives the same.
        Assert.Equal("UNDEFINED", m.GetL10NText("P", "k"));
        Assert.Equal("UNDEFINED", m.FormatL10NText("P", "k", 1));
        Assert.Equal("en-US", m.defaultLanguage);
        Assert.Equal("", m.selectedLanguage);
        Assert.False(m.IsSupportLanguage("en-US"));

        var asset = new L10NSetting();
        var article = new L10NSetting.L10NArticle { languageName = "en-US" };
        var common = new L10NSetting.Paragraph { name = "Common" };
        common.keyTextPairs.Add(new L10NSetting.KTPair("ok", "OK"));
        article.paragraphs.Add(common);
        asset.m_L10NArticles.Add(article);
        m.L10NSetting = asset;
        // The article has no "Shop" paragraph. The key is found in "Common", which serves as the
        // fallback paragraph.
        Assert.Equal("OK", m.GetL10NText("Shop", "ok"));
        Assert.True(m.IsSupportLanguage("en-US"));
    }
}

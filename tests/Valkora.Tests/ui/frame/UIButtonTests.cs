/*
 * Checks the button's click filter and the helper that sets its action. A pointer click that
 * passes starts an interval, 0.3 s unless changed, in which further pointer clicks are dropped;
 * submits skip this filter. The tests drive simulated pointer input through the headless host,
 * where a tap takes one frame for the press and one for the release. MakeButton records the
 * unscaled time of the clicks that get through. The final test reads source files instead of
 * running a button, to keep click wiring to one way.
 */
using System.Numerics;
using Quorvane.UI;
using Valkora.Engine;

namespace Valkora.Tests.Ui.Frame;

public class UIButtonTests
{
    /// <summary>
    /// The pointer position for the taps. It has to lie inside the 200 by 100 button that
    /// MakeButton places on the canvas.
    /// </summary>
    private static readonly Vector2 Centre = new(360, 640);

    /// <summary>
    /// Run a frame after this and before the first tap, as the tests here do. The list grows as
    /// clicks pass the filter, so its count is the number of clicks raised.
    /// </summary>
    private static (UIButton Button, List<float> Clicks) MakeButton()
    {
        Canvas canvas = UiBuilder.Canvas();
        RectTransform rt = UiBuilder.Rect("Button", canvas.Transform, new Vector2(200, 100));
        rt.GameObject.AddComponent<Image>();
        var button = rt.GameObject.AddComponent<UIButton>();
        var clicks = new List<float>();
        button.onClick.AddListener(_ => clicks.Add(Time.UnscaledElapsed));
        return (button, clicks);
    }

    /// <summary>
    /// Press and release need a frame apiece, because the click is raised on the release. A tap
    /// thus moves the clock on by two frames.
    /// </summary>
    private static void Tap(HeadlessHost host, int button = 0)
    {
        host.Input.Press(Centre, button);
        host.RunFrames(1);
        host.Input.Release(button);
        host.RunFrames(1);
    }

    /// <summary>Taps so that each release (the click) lands the given unscaled seconds after the first one.</summary>
    private static int TapsAt(HeadlessHost host, List<float> clicks, params float[] times)
    {
        // A tap started now has its release two frames on, which makes that frame the zero point
        // for the times.
        int first = Time.FrameCount + 2;
        foreach (float t in times)
        {
            // Seconds become whole frames, so 0.3 s at 60 frames a second is 18 frames. The loop
            // stops two frames early and Tap uses those up. Times must rise by at least two
            // frames, or the release comes later than asked.
            int release = first + (int)MathF.Round(t / host.Step);
            while (Time.FrameCount < release - 2) host.RunFrames(1);
            Tap(host);
        }

        return clicks.Count;
    }

    /// <summary>
    /// A gap of exactly 0.3 s passes. In the third row the click at 0.2 is dropped and the one at
    /// 0.35 passes, being measured from the click at 0. In the last row the four taps lie within
    /// 0.25 s and give one click.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0f, 0.2f }, 1)]
    [InlineData(new[] { 0f, 0.3f }, 2)]
    [InlineData(new[] { 0f, 0.2f, 0.35f }, 2)]
    [InlineData(new[] { 0f, 0.1f, 0.2f, 0.25f }, 1)]
    public void Pointer_clicks_pass_once_per_three_tenths_of_a_second(float[] times, int expected)
    {
        using var host = HeadlessHost.Create();
        (_, List<float> clicks) = MakeButton();
        host.RunFrames(1);

        Assert.Equal(expected, TapsAt(host, clicks, times));
    }

    [Fact]
    public void A_filtered_click_does_not_restart_the_interval()
    {
        using var host = HeadlessHost.Create();
        (_, List<float> clicks) = MakeButton();
        host.RunFrames(1);

        TapsAt(host, clicks, 0f, 0.2f, 0.35f);

        Assert.Equal(2, clicks.Count);
        // Measured from the first click, 0.35 s is 21 frames. The bounds leave room for rounding
        // and a late frame.
        Assert.InRange(clicks[1] - clicks[0], 0.349f, 0.38f);
    }

    [Fact]
    public void The_interval_runs_on_unscaled_time_while_the_game_is_paused()
    {
        using var host = HeadlessHost.Create();
        (_, List<float> clicks) = MakeButton();
        host.RunFrames(1);
        // Frames still run with the scale at 0. On scaled time the interval would not end and the
        // second click would be lost.
        Time.TimeScale = 0f;

        Assert.Equal(2, TapsAt(host, clicks, 0f, 0.4f));
    }

    [Fact]
    public void Without_an_interval_every_click_passes_and_submits_are_never_filtered()
    {
        using var host = HeadlessHost.Create();
        (UIButton button, List<float> clicks) = MakeButton();
        host.RunFrames(1);

        // Two submits with no time between them both count, so the default interval does not apply
        // to them.
        button.OnSubmit();
        button.OnSubmit();
        Assert.Equal(2, clicks.Count);

        // Zero switches the filter off: two taps two frames apart now both pass, for four clicks
        // in all.
        button.clickMinInterval = 0f;
        Tap(host);
        Tap(host);
        Assert.Equal(4, clicks.Count);
    }

    [Fact]
    public void Right_clicks_raise_nothing_and_a_disabled_button_still_starts_the_interval()
    {
        using var host = HeadlessHost.Create();
        (UIButton button, List<float> clicks) = MakeButton();
        host.RunFrames(1);

        Tap(host, button: 1);
        Assert.Empty(clicks);

        // The tap on the disabled button raises nothing but starts the interval. The tap just
        // after it, on the enabled button, is therefore dropped, and a click is first raised once
        // 0.3 s have gone by.
        button.Interactable = false;
        Tap(host);
        button.Interactable = true;
        Tap(host);
        Assert.Empty(clicks);

        host.RunSeconds(0.3f);
        Tap(host);
        Assert.Single(clicks);
    }

    [Fact]
    public void A_copy_of_a_button_clicks_only_its_own_listeners()
    {
        using var host = HeadlessHost.Create();
        (UIButton original, List<float> originalClicks) = MakeButton();
        // The copy gets the same parent and so lies on the same spot. The original is switched off
        // below to let the tap reach the copy.
        UIButton copy = EngineObject.Instantiate(original.GameObject, original.Transform.Parent).GetComponent<UIButton>()!;
        var copyClicks = new List<float>();
        copy.onClick.AddListener(_ => copyClicks.Add(Time.UnscaledElapsed));
        original.GameObject.SetActive(false);

        Tap(host);

        Assert.Single(copyClicks);
        Assert.Empty(originalClicks);
        Assert.NotSame(original.onClick, copy.onClick);
    }

    /// <summary>
    /// The second SetClick replaces the first, and the listener from MakeButton goes too, which is
    /// why the earlier list stays empty. The closing call on a null button must do nothing and not
    /// throw, so callers can pass a button they failed to find.
    /// </summary>
    [Fact]
    public void SetClick_again_replaces_the_action_so_a_screen_shown_twice_runs_it_once()
    {
        using var host = HeadlessHost.Create();
        (UIButton button, List<float> earlier) = MakeButton();
        var ran = new List<string>();
        button.SetClick(() => ran.Add("first"));
        button.SetClick(() => ran.Add("second"));
        host.RunFrames(1);

        Tap(host);

        Assert.Equal(["second"], ran);
        Assert.Empty(earlier);
        ((UIButton?)null).SetClick(() => ran.Add("none"));
    }

    // Screens set a button's click one way, through SetClick; a hand-written clear-and-add beside it drifts from it.
    [Fact]
    public void No_screen_clears_and_adds_a_click_by_hand()
    {
        // The back reference asks for the same name in both statements, so
        // "ok.onClick.RemoveAllListeners(); ok.onClick.AddListener(" matches but a clear of one
        // button followed by an add on another does not. An optional ? or ! after the name is
        // allowed, and the space between may hold line breaks.
        var pair = new System.Text.RegularExpressions.Regex(@"(\w+)[?!]?\.onClick\.RemoveAllListeners\(\);\s*\1[?!]?\.onClick\.AddListener\(");
        string root = FolderDirections.SourceRoot();
        // UIButtonClick.cs is left out of the search. Matches are kept as paths relative to the
        // root, so a failure names the files to change.
        string[] found = Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.EndsWith("UIButtonClick.cs", StringComparison.Ordinal) && pair.IsMatch(File.ReadAllText(f)))
            .Select(f => Path.GetRelativePath(root, f))
            .ToArray();

        Assert.Empty(found);
    }
}

/*
 * Feeds chosen rates straight into the two frame-rate displays instead of measuring real frames,
 * which makes their text and colours exact. FPSInfo keeps a window of recent rates and takes its
 * minimum and maximum from it, while FPS composes one text from a rate and a time.
 */
using Valkora.Engine;
using Valkora.UI.Widgets;

namespace Valkora.Tests.DevTools;

/// <summary>The two frame-rate overlays: the kept rates, their colours and the labels.</summary>
public sealed class FrameRateOverlayTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Create();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Fifty_rates_are_kept_the_next_drops_the_oldest_and_min_and_max_follow_the_kept_ones()
    {
        FPSInfo.ShowFPS(true);
        FPSInfo overlay = FPSInfo.instance!;
        // The low rate goes in first, so with 49 more the window is full and the next rate pushes
        // out the 5, raising the minimum to 40.
        overlay.Measure(5);
        for (int i = 0; i < 49; i++) overlay.Measure(40);
        Assert.Equal(50, overlay.fpsList.Count);
        Assert.Equal((5, 40), (overlay.minFps, overlay.maxFps));

        overlay.Measure(60);

        Assert.Equal(50, overlay.fpsList.Count);
        Assert.Equal((40, 60), (overlay.minFps, overlay.maxFps));
        Assert.StartsWith("<color=#00ff33>fps: 60</color> <color=#00ff33>min: 40</color> <color=#00ff33>max: 60</color>\nreserved: ", overlay.Label, StringComparison.Ordinal);
        Assert.EndsWith("M", overlay.Label, StringComparison.Ordinal);
    }

    /// <summary>
    /// The cases sit on both sides of each colour limit.
    /// </summary>
    [Theory]
    [InlineData(15, "red")]
    [InlineData(16, "yellow")]
    [InlineData(30, "yellow")]
    [InlineData(31, "#00ff33")]
    public void A_rate_is_red_below_16_yellow_to_30_and_green_from_31(int rate, string colour)
    {
        Assert.Equal(colour, FPSInfo.GetTextColor(rate));
    }

    /// <summary>
    /// Milliseconds are 1000 / rate: 1000 / 29.9 = 33.44. Rates 49.99 and 50 both show 20.00 yet
    /// differ in colour, so the colour follows the unrounded rate.
    /// </summary>
    [Theory]
    [InlineData(29.9f, "<color=red>", "FPS:29.90 ", "M S:33.44")]
    [InlineData(30f, "<color=yellow>", "FPS:30.00 ", "M S:33.33")]
    [InlineData(49.99f, "<color=yellow>", "FPS:49.99 ", "M S:20.00")]
    [InlineData(50f, "<color=#00ff00>", "FPS:50.00 ", "M S:20.00")]
    public void The_scene_counter_colours_by_rate_and_shows_milliseconds_per_frame(float rate, string tag, string fps, string ms)
    {
        var counter = new GameObject("counter").AddComponent<FPS>();

        counter.Compose(rate, new DateTime(2026, 12, 29, 10, 15, 2, DateTimeKind.Local));

        Assert.Equal(tag + "10:15:02\n" + fps + "</color>\n" + tag + ms + "</color>", counter.m_FPS);
    }
}

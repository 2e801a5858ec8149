/*
 * Checks the per-frame measurements: values are added to a named section, EndFrame closes the
 * frame, and Summarise turns the kept frames into a mean, a slow-end value and a maximum. Most
 * tests feed in the frame number itself, so the expected figures can be worked out by hand. The
 * last test reads the measurements of a running engine, where only counts are exact and times are
 * merely checked for plausible relations.
 */
namespace Valkora.Engine.Tests.Core;

public sealed class FrameTimesTests
{
    // Frames counting 1, 2, .. n: the mean, the value the slowest 1 % of frames reach, the largest.
    [Theory]
    [InlineData(200, 100.5, 199, 200)]
    [InlineData(1000, 500.5, 991, 1000)]
    [InlineData(50, 25.5, 50, 50)]
    [InlineData(1, 1, 1, 1)]
    public void A_section_is_summed_up_as_its_mean_its_slowest_one_percent_and_its_largest(int frames, double mean, double slowest, double max)
    {
        var times = new FrameTimes();
        int s = times.Section("requests", FrameSectionKind.Count);
        for (int f = 1; f <= frames; f++)
        {
            times.Add(s, f);
            times.EndFrame();
        }

        FrameSectionSummary row = Assert.Single(times.Summarise());
        // With 200 frames the slowest one percent is two frames, 199 and 200, and the lower of
        // them is reported. With 1000 it is ten frames, from 991 up. With 50 it would be half a
        // frame, so at least one is taken and the value equals the largest.
        Assert.Equal(("requests", mean, slowest, max), (row.Name, row.Mean, row.SlowestPercent, row.Max));
    }

    [Fact]
    public void Only_the_last_frames_are_kept_and_a_summary_can_skip_the_start_and_take_a_span()
    {
        var times = new FrameTimes(capacity: 10);
        int s = times.Section("n", FrameSectionKind.Count);
        for (int f = 1; f <= 25; f++)
        {
            times.Add(s, f);
            times.EndFrame();
        }

        // Of 25 frames the last ten, 16 to 25, remain, with a mean of 20.5.
        Assert.Equal(20.5, times.Summarise()[0].Mean);
        // Skip counts from the first frame ever recorded, not from the oldest one kept: skipping
        // 20 leaves 21 to 25, and skipping 15 and taking 3 gives 16 to 18.
        Assert.Equal(23, times.Summarise(skip: 20)[0].Mean);
        Assert.Equal(17, times.Summarise(skip: 15, take: 3)[0].Mean);
        Assert.Empty(new FrameTimes().Summarise());
    }

    [Fact]
    public void A_section_asked_for_again_is_the_same_and_a_frame_starts_each_section_at_zero()
    {
        var times = new FrameTimes();
        int a = times.Section("a", FrameSectionKind.Count);
        Assert.Equal(a, times.Section("a"));
        times.Add(a, 5);
        times.EndFrame();
        // A frame closed without an Add counts as zero, so the mean is (5 + 0) / 2 and the maximum
        // stays 5.
        times.EndFrame();
        Assert.Equal((2.5, 5.0), (times.Summarise()[0].Mean, times.Summarise()[0].Max));
    }

    [Fact]
    public void A_measured_engine_records_every_frame_with_its_moments_and_its_draw_requests()
    {
        using var host = HeadlessHost.Create(new HeadlessHostOptions { MeasureFrameTimes = true });
        var shapes = new GameObject("shapes").AddComponent<TwoShapes>();
        host.Engine.Drawing.Add(shapes);
        host.RunFrames(30);

        FrameTimes times = host.Engine.FrameTimes!;
        Assert.Equal(30, times.Recorded);
        var rows = times.Summarise().ToDictionary(r => r.Name);
        Assert.Equal(2, rows["draw requests"].Mean);
        Assert.Contains("updates", rows.Keys);
        Assert.Contains("presented (backend)", rows.Keys);
        // Real durations vary from run to run, so only their sign and order are checked; the name
        // tells which section failed.
        Assert.All(rows.Values, r => Assert.True(r.Mean >= 0 && r.Max >= r.SlowestPercent, r.Name));
        Assert.Null(HeadlessHostFrameTimesOff());
    }

    /// <summary>
    /// Without the option the engine keeps no measurements at all and the property is null.
    /// </summary>
    private static FrameTimes? HeadlessHostFrameTimesOff()
    {
        using var host = HeadlessHost.Create();
        return host.Engine.FrameTimes;
    }

    /// <summary>
    /// Issues exactly two draw calls per frame, which is where the expected mean of 2 draw requests
    /// comes from.
    /// </summary>
    private sealed class TwoShapes : Behaviour, IDrawable
    {
        public int DrawOrder => 0;

        public void Draw(IGraphicsBackend graphics)
        {
            graphics.DrawRect(new RectF(0, 0, 4, 4), Color.White);
            graphics.DrawCircle(new System.Numerics.Vector2(2, 2), 1, Color.White);
        }
    }
}

/*
 * Runs the built executable as a child process and judges it from outside, by exit code, error
 * text, screenshot pixels and the files it leaves in its data folder. xUnit builds a new instance
 * for each test case, so the constructor and Dispose give every run its own folder and bracket its
 * use of the display. Tests that need a window call SkipWithoutDisplay first, while the others
 * start the child with its display variables removed. DesktopProcess.Run returns only once the
 * child has exited, so its files can be read straight afterwards.
 */
namespace Valkora.Window.Tests;

public sealed class DesktopWindowTests : IDisposable
{
    private readonly string _temp = Path.Combine(Path.GetTempPath(), "valkora-window-" + Guid.NewGuid().ToString("N"));

    public DesktopWindowTests()
    {
        Directory.CreateDirectory(_temp);
        VirtualDisplay.TakeForTest();
    }

    public void Dispose()
    {
        VirtualDisplay.GiveBack();
        // Deleted after the display is given back, so a failed delete can't keep the display. The
        // two swallowed exceptions leave a stray folder behind rather than failing a test that
        // passed.
        try { Directory.Delete(_temp, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private static void SkipWithoutDisplay()
    {
        string? reason = DesktopProcess.WhyNoDisplay();
        // Skip.If throws to end the test, so callers need SkippableFact; under a plain Fact the
        // skip would count as a failure.
        Skip.If(reason is not null, reason);
    }

    [SkippableFact]
    public void The_boot_screen_shows_the_title_over_a_dark_starfield()
    {
        SkipWithoutDisplay();
        string shot = Path.Combine(_temp, "shot.png");
        string data = Path.Combine(_temp, "data");
        var result = DesktopProcess.Run(["--screenshot", shot, "--frames", "30", "--data", data]);
        Assert.True(result.ExitCode == 0 && File.Exists(shot), result.Describe());

        // Kept where a person can look at it after the run.
        string kept = Path.Combine(AppContext.BaseDirectory, "TestResults", "boot-screen.png");
        Directory.CreateDirectory(Path.GetDirectoryName(kept)!);
        File.Copy(shot, kept, overwrite: true);

        var image = PngImage.Read(File.ReadAllBytes(shot));
        Assert.Equal(540, image.Width);
        Assert.Equal(960, image.Height);

        // The title band sits around 36-54 % of the height.
        int bandTop = (int)(image.Height * 0.36), bandBottom = (int)(image.Height * 0.54);
        var colours = new HashSet<int>();
        int bright = 0, gold = 0;
        for (int y = bandTop; y < bandBottom; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                var (r, g, b, _) = image[x, y];
                // Packs the three channels into one int, so the set counts distinct colours and
                // ignores alpha.
                colours.Add((r << 16) | (g << 8) | b);
                // The strongest channel decides, so a saturated gold letter counts as bright as
                // well as a white one.
                if (Math.Max(r, Math.Max(g, b)) > 150) bright++;
                if (r > 180 && g > 120 && b < 130) gold++;
            }
        }
        Assert.True(colours.Count > 100, $"only {colours.Count} colours in the title band");
        Assert.True(bright > 1500, $"only {bright} bright pixels in the title band");
        Assert.True(gold > 200, $"only {gold} pixels of the logo's gold letters in the title band");

        int dark = 0, total = 0;
        for (int y = 0; y < image.Height; y++)
        {
            // Skips rows 288 to 575 of 960, a wider belt than the band measured above (345 to
            // 517), so glow around the title isn't held against the sky.
            if (y >= image.Height * 0.30 && y < image.Height * 0.60) continue;
            for (int x = 0; x < image.Width; x++)
            {
                var (r, g, b, _) = image[x, y];
                total++;
                if (Math.Max(r, Math.Max(g, b)) < 80) dark++;
            }
        }
        // The 672 rows left hold 362,880 pixels, so up to 10,886 of them may be stars.
        Assert.True(dark > total * 0.97, $"only {dark} of {total} pixels away from the title are dark");

        // The executable wired its data folder: log and stored settings live there.
        Assert.Contains("Screenshot saved", File.ReadAllText(Path.Combine(data, "valkora.log")));
        Assert.True(File.Exists(Path.Combine(data, "settings.db")));
    }

    [SkippableFact]
    public void A_wide_window_shows_the_picture_between_black_bars()
    {
        SkipWithoutDisplay();
        string shot = Path.Combine(_temp, "wide.png");
        var result = DesktopProcess.Run(
            ["--window", "1000x700", "--screenshot", shot, "--frames", "5", "--data", Path.Combine(_temp, "data")]);
        Assert.True(result.ExitCode == 0 && File.Exists(shot), result.Describe());
        var image = PngImage.Read(File.ReadAllBytes(shot));
        Assert.Equal((1000, 700), (image.Width, image.Height));

        // 720 x 1280 scaled to 700 px high is 394 px wide, centred from x = 303.
        static bool Black((byte R, byte G, byte B, byte A) p) => p.R == 0 && p.G == 0 && p.B == 0;
        for (int y = 0; y < image.Height; y += 7)
        {
            // The picture spans about x 303 to 697, so 301 and 699 test the bars just outside its
            // edges, and 5 and 994 near the window's.
            Assert.True(Black(image[5, y]) && Black(image[301, y]), $"left bar not black at y {y}");
            Assert.True(Black(image[699, y]) && Black(image[994, y]), $"right bar not black at y {y}");
            // The surface's dark blue background (or a star, or the title) fills the middle.
            Assert.False(Black(image[500, y]), $"surface missing at x 500, y {y}");
        }
    }

    [SkippableFact]
    public void A_screenshot_that_cannot_be_saved_fails_the_run()
    {
        SkipWithoutDisplay();
        string blocker = Path.Combine(_temp, "not-a-folder");
        // A file standing where a parent folder is needed makes the save fail whatever the user's
        // permissions.
        File.WriteAllText(blocker, "a file where the folder should be");
        var result = DesktopProcess.Run(
            ["--screenshot", Path.Combine(blocker, "shot.png"), "--frames", "2", "--data", Path.Combine(_temp, "data")]);
        Assert.True(result.ExitCode != 0, result.Describe());
        Assert.Contains("screenshot", result.Error, StringComparison.OrdinalIgnoreCase);
    }

    [SkippableFact]
    public void An_unknown_scene_is_refused_by_name()
    {
        SkipWithoutDisplay();
        var result = DesktopProcess.Run(["--scene", "nowhere", "--frames", "1", "--data", Path.Combine(_temp, "data")]);
        Assert.True(result.ExitCode == 2, result.Describe());
        Assert.Contains("'nowhere'", result.Error);
    }

    [SkippableFact]
    public void Without_a_display_the_executable_exits_with_a_clear_message()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "displays are only optional on Linux");
        // Taking the display variables away forces this case even on a machine that has a display.
        var result = DesktopProcess.Run(["--frames", "1", "--data", Path.Combine(_temp, "data")], withDisplay: false);
        Assert.True(result.ExitCode == 3, result.Describe());
        Assert.Contains("No display", result.Error);
    }

    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "many")]
    [InlineData("--data")]
    [InlineData("--fly")]
    [InlineData("--window", "800by600")]
    [InlineData("--window", "10x10")]
    public void Bad_arguments_exit_with_usage_before_opening_a_window(params string[] args)
    {
        // With no display, exit code 2 rather than 3 shows on Linux that arguments are checked
        // first. The lone --data row becomes "--data --data <folder>", so the flag meets another
        // flag where its value belongs.
        var result = DesktopProcess.Run([.. args, "--data", Path.Combine(_temp, "data")], withDisplay: false);
        Assert.True(result.ExitCode == 2, result.Describe());
        Assert.Contains("Usage:", result.Error);
    }
}

using System.Diagnostics;

namespace Valkora.Window.Tests;

/// <summary>The pattern test scene in a real window: the first preset, then the next one by a real key press.</summary>
public sealed class PatternTestWindowTests : IDisposable
{
    // Window pixels of a 540 x 960 window: lower left, where the fighter is moved to.
    private const int TargetX = 130, TargetY = 780;

    private readonly string _temp = Path.Combine(Path.GetTempPath(), "valkora-window-" + Guid.NewGuid().ToString("N"));

    public PatternTestWindowTests() => Directory.CreateDirectory(_temp);

    public void Dispose()
    {
        try { Directory.Delete(_temp, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private static string? WhyNoInput()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return "real key and mouse events need a display (run the tests under xvfb-run)";
        return File.Exists("/usr/bin/xdotool") ? null : "xdotool is not installed";
    }

    private static string Xdo(params string[] args)
    {
        var info = new ProcessStartInfo("/usr/bin/xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(20_000);
        return output.Trim();
    }

    private static string GameWindow()
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(20))
        {
            var ids = Xdo("search", "--name", "Space Valkora");
            if (ids.Length > 0) return ids.Split('\n')[0];
            Thread.Sleep(100);
        }
        throw new TimeoutException("the game window did not appear");
    }

    private PngImage Shoot(string name, int frames, Action<string>? act)
    {
        string shot = Path.Combine(_temp, name);
        var result = DesktopProcess.Run(
            ["--scene", "pattern-test", "--screenshot", shot, "--frames", frames.ToString(), "--data", Path.Combine(_temp, "data-" + name)],
            withDisplay: true,
            act is null ? null : () =>
            {
                string window = GameWindow();
                Thread.Sleep(400);
                act(window);
            });
        Assert.True(result.ExitCode == 0 && File.Exists(shot), result.Describe());
        string kept = Path.Combine(AppContext.BaseDirectory, "TestResults", name);
        Directory.CreateDirectory(Path.GetDirectoryName(kept)!);
        File.Copy(shot, kept, overwrite: true);
        return PngImage.Read(File.ReadAllBytes(shot));
    }

    /// <summary>
    /// Matching pixels above the fighter's row (the fighter is blue too), and in how many 24 x 24 cells of the
    /// picture they show up.
    /// </summary>
    private static (int Pixels, int Cells) Spread(PngImage image, Func<byte, byte, byte, bool> match)
    {
        const int cell = 24;
        int cols = (image.Width + cell - 1) / cell;
        int bottom = (int)(image.Height * 0.75);
        var hit = new HashSet<int>();
        int n = 0;
        for (int y = 0; y < bottom; y++)
            for (int x = 0; x < image.Width; x++)
            {
                var (r, g, b, _) = image[x, y];
                if (!match(r, g, b)) continue;
                n++;
                hit.Add((y / cell * cols) + (x / cell));
            }
        return (n, hit.Count);
    }

    // The glow of the big purple bullet and of the round blue one.
    private static bool Purple(byte r, byte g, byte b) => r > 140 && b > 200 && g < r - 40 && g < 170;

    private static bool Blue(byte r, byte g, byte b) => b > 200 && g > 100 && r < 120 && g < b - 30;

    [SkippableFact]
    public void The_first_preset_fires_and_the_right_arrow_switches_to_the_next_one()
    {
        string? reason = WhyNoInput();
        Skip.If(reason is not null, reason);

        var first = Shoot("pattern-test-enemy_aimed.png", 180, null);
        var second = Shoot("pattern-test-enemy_aimed_fan.png", 240, window =>
        {
            Xdo("mousemove", "--window", window, TargetX.ToString(), TargetY.ToString());
            Thread.Sleep(200);
            // Press and release in separate frames: the window reads the keys once a frame.
            Xdo("keydown", "--window", window, "Right");
            Thread.Sleep(120);
            Xdo("keyup", "--window", window, "Right");
        });

        var purpleFirst = Spread(first, Purple);
        var blueFirst = Spread(first, Blue);
        Assert.True(purpleFirst.Pixels > 3000 && purpleFirst.Cells > 20, $"enemy_aimed: {purpleFirst.Pixels} purple pixels in {purpleFirst.Cells} cells");
        Assert.True(blueFirst.Pixels < 200, $"enemy_aimed: {blueFirst.Pixels} blue pixels");

        var blueSecond = Spread(second, Blue);
        var purpleSecond = Spread(second, Purple);
        Assert.True(blueSecond.Pixels > 2000 && blueSecond.Cells > 40, $"enemy_aimed_fan: {blueSecond.Pixels} blue pixels in {blueSecond.Cells} cells");
        Assert.True(purpleSecond.Pixels < purpleFirst.Pixels / 10, $"enemy_aimed_fan: {purpleSecond.Pixels} purple pixels left from the first preset");
    }
}

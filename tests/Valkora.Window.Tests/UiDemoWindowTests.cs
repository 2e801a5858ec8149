using System.Diagnostics;

namespace Valkora.Window.Tests;

/// <summary>Drives the ui-demo scene with real mouse events through xdotool.</summary>
public sealed class UiDemoWindowTests : IDisposable
{
    // Window pixels of a 540 x 960 window (0.75 of the 720 x 1280 design).
    private const int GridButtonX = 75, GridButtonY = 150;
    private const int ListX = 270, ListY = 560;

    private readonly string _temp = Path.Combine(Path.GetTempPath(), "valkora-window-" + Guid.NewGuid().ToString("N"));

    public UiDemoWindowTests() => Directory.CreateDirectory(_temp);

    public void Dispose()
    {
        try { Directory.Delete(_temp, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private static string? WhyNoInput()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return "real mouse events need a display (run the tests under xvfb-run)";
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

    /// <summary>Waits for the game's window and returns its id.</summary>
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
            ["--scene", "ui-demo", "--screenshot", shot, "--frames", frames.ToString(), "--data", Path.Combine(_temp, "data-" + name)],
            withDisplay: true,
            act is null ? null : () =>
            {
                string window = GameWindow();
                Thread.Sleep(2000); // the home window fades in first
                act(window);
            });
        Assert.True(result.ExitCode == 0 && File.Exists(shot), result.Describe());
        string kept = Path.Combine(AppContext.BaseDirectory, "TestResults", name);
        Directory.CreateDirectory(Path.GetDirectoryName(kept)!);
        File.Copy(shot, kept, overwrite: true);
        return PngImage.Read(File.ReadAllBytes(shot));
    }

    private static int Count(PngImage image, Func<byte, byte, byte, bool> match, int top = 0, int bottom = -1)
    {
        if (bottom < 0) bottom = image.Height;
        int n = 0;
        for (int y = top; y < bottom; y++)
            for (int x = 0; x < image.Width; x++)
            {
                var (r, g, b, _) = image[x, y];
                if (match(r, g, b)) n++;
            }
        return n;
    }

    // The grid's red swatch (0.91, 0.36, 0.33).
    private static bool SwatchRed(byte r, byte g, byte b) => r > 200 && g > 70 && g < 115 && b > 60 && b < 105;

    [SkippableFact]
    public void A_real_click_opens_the_grid_window_and_the_wheel_scrolls_the_list()
    {
        string? reason = WhyNoInput();
        Skip.If(reason is not null, reason);

        var before = Shoot("ui-demo.png", 40, null);
        var clicked = Shoot("ui-demo-grid.png", 300, window =>
        {
            Xdo("mousemove", "--window", window, GridButtonX.ToString(), GridButtonY.ToString());
            Thread.Sleep(200);
            // Press and release in separate frames: the window reads button state once a frame.
            Xdo("mousedown", "1");
            Thread.Sleep(120);
            Xdo("mouseup", "1");
        });
        var scrolled = Shoot("ui-demo-scrolled.png", 300, window =>
        {
            Xdo("mousemove", "--window", window, ListX.ToString(), ListY.ToString());
            Thread.Sleep(200);
            for (int i = 0; i < 6; i++) { Xdo("click", "5"); Thread.Sleep(50); }
        });

        Assert.True(Count(before, SwatchRed) < 50, "red swatches before any click");
        int swatches = Count(clicked, SwatchRed);
        Assert.True(swatches > 2000, $"only {swatches} red swatch pixels after clicking Grid");

        // The list's rows moved: much of the list area differs while rows (white) are still there.
        int top = (int)(before.Height * 0.27), bottom = (int)(before.Height * 0.71), changed = 0, total = 0;
        for (int y = top; y < bottom; y++)
            for (int x = 0; x < before.Width; x++)
            {
                total++;
                if (before[x, y] != scrolled[x, y]) changed++;
            }
        Assert.True(changed > total / 50, $"only {changed} of {total} list pixels changed after scrolling");
        Assert.True(Count(scrolled, (r, g, b) => r > 240 && g > 240 && b > 240, top, bottom) > 50_000, "no list rows after scrolling");
    }
}

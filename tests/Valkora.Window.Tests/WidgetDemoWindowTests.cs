using System.Diagnostics;

namespace Valkora.Window.Tests;

/// <summary>Taps the ui-demo's navigation tab and the link of its rich text with real mouse events.</summary>
public sealed class WidgetDemoWindowTests : IDisposable
{
    // Window pixels of a 540 x 960 window.
    private const int HangarTabX = 217, HangarTabY = 745;
    private const int LinkX = 205, LinkY = 797;
    private const int LinkStatusTop = 820, LinkStatusBottom = 860;

    private readonly string _temp = Path.Combine(Path.GetTempPath(), "valkora-window-" + Guid.NewGuid().ToString("N"));

    public WidgetDemoWindowTests() => Directory.CreateDirectory(_temp);

    public void Dispose()
    {
        try { Directory.Delete(_temp, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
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

    private static void Tap(string window, int x, int y)
    {
        Xdo("mousemove", "--window", window, x.ToString(), y.ToString());
        Thread.Sleep(150);
        Xdo("mousedown", "1");
        Thread.Sleep(120);
        Xdo("mouseup", "1");
        Thread.Sleep(150);
    }

    private PngImage Shoot(string name, Action<string>? act)
    {
        string shot = Path.Combine(_temp, name);
        var result = DesktopProcess.Run(
            ["--scene", "ui-demo", "--screenshot", shot, "--frames", "300", "--data", Path.Combine(_temp, "data-" + name)],
            withDisplay: true,
            act is null ? null : () =>
            {
                string window = "";
                var watch = Stopwatch.StartNew();
                while (window.Length == 0 && watch.Elapsed < TimeSpan.FromSeconds(20))
                {
                    window = Xdo("search", "--name", "Space Valkora").Split('\n')[0];
                    Thread.Sleep(100);
                }
                Thread.Sleep(2000);
                act(window);
            });
        Assert.True(result.ExitCode == 0 && File.Exists(shot), result.Describe());
        string kept = Path.Combine(AppContext.BaseDirectory, "TestResults", name);
        Directory.CreateDirectory(Path.GetDirectoryName(kept)!);
        File.Copy(shot, kept, overwrite: true);
        return PngImage.Read(File.ReadAllBytes(shot));
    }

    private static int Count(PngImage image, int left, int top, int right, int bottom, Func<byte, byte, byte, bool> match)
    {
        int n = 0;
        for (int y = top; y < bottom; y++)
            for (int x = left; x < right; x++)
            {
                var (r, g, b, _) = image[x, y];
                if (match(r, g, b)) n++;
            }
        return n;
    }

    private static bool Badge(byte r, byte g, byte b) => r > 200 && g < 60 && b < 60;
    private static bool StatusGreen(byte r, byte g, byte b) => g > 180 && r > 90 && r < 160 && b > 110 && b < 190;

    [SkippableFact]
    public void Tapping_a_tab_selects_it_and_clears_its_badge_and_tapping_the_link_reports_it()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "real mouse events need a display (run the tests under xvfb-run)");
        Skip.If(!File.Exists("/usr/bin/xdotool"), "xdotool is not installed");

        var before = Shoot("widgets.png", null);
        var after = Shoot("widgets-tapped.png", window =>
        {
            Tap(window, HangarTabX, HangarTabY);
            Tap(window, LinkX, LinkY);
        });

        // The Hangar tab's red badge goes once the tab is chosen, and the tab takes the selected colour.
        Assert.True(Count(before, 250, 715, 285, 740, Badge) > 30, "no badge on the Hangar tab before the tap");
        Assert.True(Count(after, 250, 715, 285, 740, Badge) < 5, "the badge stayed after the tap");
        static bool Chosen(byte r, byte g, byte b) => r > b + 20 && g > b + 20;
        Assert.True(Count(after, 165, 725, 270, 765, Chosen) > Count(before, 165, 725, 270, 765, Chosen) + 500, "the Hangar tab did not change to its chosen colour");

        // The link tap shows its address in the status line.
        Assert.Equal(0, Count(before, 0, LinkStatusTop, 400, LinkStatusBottom, StatusGreen));
        Assert.True(Count(after, 0, LinkStatusTop, 400, LinkStatusBottom, StatusGreen) > 30, "the link tap left no status line");
    }
}

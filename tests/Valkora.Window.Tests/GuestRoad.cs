using System.Diagnostics;

namespace Valkora.Window.Tests;

/// <summary>Takes a running game through the privacy window and the guest login with real taps, to a started session.</summary>
public abstract class GuestRoadSession : WindowSession
{
    // Window pixels of the 540 x 960 window.
    private const int AgreeX = 270, AgreeY = 665;
    private const int GuestX = 97, GuestY = 727;

    private static bool Orange(byte r, byte g, byte b) => r > 220 && g > 135 && g < 180 && b < 80;
    private static bool GuestBlue(byte r, byte g, byte b) => r < 90 && g > 140 && g < 175 && b > 225;

    /// <summary>A first start: agree, log in as a guest; a later start logs in by itself. Gives the session's user id.</summary>
    internal string ReachSession(RunningDesktop game, bool firstStart)
    {
        if (firstStart)
        {
            string window = GameWindow();
            WaitForScreen(window, s => Count(s, Orange, 140, 635, 400, 700) > 10_000, "the privacy window");
            Tap(window, AgreeX, AgreeY);
            WaitForScreen(window, s => Count(s, GuestBlue, 25, 695, 170, 760) > 5000, "the start screen");
            Tap(window, GuestX, GuestY);
        }
        const string marker = "Session started: uid ";
        game.WaitForOutput(marker, TimeSpan.FromSeconds(40));
        string output = game.Output;
        int from = output.IndexOf(marker, StringComparison.Ordinal) + marker.Length;
        return output[from..output.IndexOf(',', from)];
    }

    /// <summary>What the window shows now.</summary>
    internal PngImage Screen(string window, string name) =>
        TryScreen(window, name) ?? throw new InvalidOperationException("the window could not be captured");

    private PngImage? TryScreen(string window, string name)
    {
        string path = Path.Combine(Temp, name);
        File.Delete(path);
        var info = new ProcessStartInfo("import") { UseShellExecute = false, RedirectStandardError = true };
        OnTestDisplay(info);
        foreach (string a in new[] { "-window", window, "PNG24:" + path }) info.ArgumentList.Add(a);
        using (var p = Process.Start(info)!) p.WaitForExit(10_000);
        if (!File.Exists(path)) return null;
        Keep(path, name);
        return PngImage.Read(File.ReadAllBytes(path));
    }

    private void WaitForScreen(string window, Func<PngImage, bool> condition, string what)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(20))
        {
            if (TryScreen(window, "road-wait.png") is { } shot && condition(shot)) return;
            Thread.Sleep(250);
        }
        throw new TimeoutException(what + " never showed");
    }
}

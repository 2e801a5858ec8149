using System.Diagnostics;
using System.Text;

namespace Valkora.Window.Tests;

/// <summary>
/// Minimising the window under a real window manager is the game going to the background: every minimise runs the
/// pause work (records stored, the notification plan renewed, the battle on screen snapshotted) and every restore
/// the resume, and nothing steps in between; a signal still quits a minimised game.
/// </summary>
public sealed class MinimiseWindowTests : GuestRoadSession
{
    private const string Paused = "Window minimised: the game paused";
    private const string Resumed = "Window restored: the game resumed";

    [SkippableFact]
    public void Ten_minimise_and_restore_cycles_under_a_window_manager_each_run_the_pause_and_the_resume()
    {
        string? reason = WhyNoInput() ?? (VirtualDisplay.FindOnPath("twm") is null ? "twm is not installed" : null);
        Skip.If(reason is not null, reason);
        string data = Path.Combine(Temp, "data");
        using Process manager = StartWindowManager();
        try
        {
            MinimiseTenTimes(data);
        }
        finally
        {
            // The display goes back to the next test as it came: without a window manager.
            manager.Kill();
            manager.WaitForExit();
        }
    }

    private void MinimiseTenTimes(string data)
    {
        using var game = new RunningDesktop(["--data", data]);
        // The first session goes straight into the guide battle.
        string uid = ReachSession(game, firstStart: true);
        string window = GameWindow(game);
        game.WaitForOutput("OpenWindow BattleView", TimeSpan.FromSeconds(60));
        WaitFor(window, "minimise-0-battle.png", BattleHud.Battle, 30);

        int plans = 0, snapshots = 0;
        for (int cycle = 1; cycle <= 10; cycle++)
        {
            string before = Stored(data, uid, "battling");
            int plannedBefore = PlanCalls(data);
            Xdo("windowminimize", window);
            WaitForCount(game, Paused, cycle);
            Assert.False(Xdo("search", "--onlyvisible", "--name", "Space Valkora").Split('\n').Contains(window), "the window manager did not minimise the window");
            // Nothing steps while minimised: what changed in the store since the minimise is the pause's doing.
            if (PlanCalls(data) > plannedBefore) plans++;
            string after = Stored(data, uid, "battling");
            if (after != before && after.Contains("\"stageId\":10001", StringComparison.Ordinal)) snapshots++;

            Xdo("windowmap", window);
            WaitForCount(game, Resumed, cycle);
        }

        Assert.Equal(10, Count(game.Output, Paused));
        Assert.Equal(10, Count(game.Output, Resumed));
        Assert.Equal(10, plans);
        Assert.Equal(10, snapshots);
        Assert.Contains("\"lastQuitGameTime\":", Stored(data, uid, "running"));
        Assert.DoesNotContain("\"lastQuitGameTime\":0,", Stored(data, uid, "running"));
        // Restored, the battle is shown again; minimised once more, a signal still ends the game the ordinary way.
        WaitFor(window, "minimise-1-restored.png", BattleHud.Battle, 30);
        Xdo("windowminimize", window);
        WaitForCount(game, Paused, 11);
        Quit(game);
    }

    /// <summary>twm on the test's display, placing windows where they ask, with the one font every X server has.</summary>
    private Process StartWindowManager()
    {
        string rc = Path.Combine(Temp, "twmrc");
        File.WriteAllText(rc, string.Join('\n',
            "RandomPlacement", "UsePPosition \"on\"", "NoTitle",
            "TitleFont \"fixed\"", "ResizeFont \"fixed\"", "MenuFont \"fixed\"", "IconFont \"fixed\"", "IconManagerFont \"fixed\"", ""));
        var info = new ProcessStartInfo("twm") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        OnTestDisplay(info);
        info.ArgumentList.Add("-f");
        info.ArgumentList.Add(rc);
        var twm = Process.Start(info)!;
        twm.ErrorDataReceived += (_, _) => { };
        twm.OutputDataReceived += (_, _) => { };
        twm.BeginErrorReadLine();
        twm.BeginOutputReadLine();
        return twm;
    }

    private static void WaitForCount(RunningDesktop game, string line, int count) => game.WaitForCount(line, count, TimeSpan.FromSeconds(30));

    private static int Count(string text, string part)
    {
        int n = 0;
        for (int at = text.IndexOf(part, StringComparison.Ordinal); at >= 0; at = text.IndexOf(part, at + part.Length, StringComparison.Ordinal)) n++;
        return n;
    }

    private static int PlanCalls(string data)
    {
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                return PlatformLines.Read(Path.Combine(data, "analytics.jsonl")).Count(l => l.Name == "SetNotification");
            }
            catch (Exception e) when (attempt < 5 && e is IOException or System.Text.Json.JsonException)
            {
                // Caught mid-write: read it again.
            }
        }
    }

    private static string Stored(string data, string uid, string record)
    {
        string value = ShutdownWindowTests.Query(Path.Combine(data, "settings.db"), $"SELECT value FROM settings WHERE key = '{uid}{record}'");
        return value.Length == 0 ? "" : Encoding.UTF8.GetString(Convert.FromBase64String(value));
    }
}

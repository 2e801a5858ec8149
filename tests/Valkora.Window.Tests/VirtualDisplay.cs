using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;

namespace Valkora.Window.Tests;

/// <summary>
/// An X display of the tests' own: an Xvfb server that picked a free display number itself (-displayfd). Each window
/// test takes one for its run, so window tests run side by side without finding each other's windows, and gives it
/// back for the next test at the end.
/// </summary>
internal sealed class VirtualDisplay : IDisposable
{
    private static readonly ConcurrentBag<VirtualDisplay> Free = new();
    private static readonly ConcurrentBag<VirtualDisplay> Started = new();
    private static readonly AsyncLocal<VirtualDisplay?> Taken = new();
    private static readonly Lazy<string?> XvfbPath = new(() => FindOnPath("Xvfb"));
    // Without Xvfb, the tests share the display they were started on, one at a time.
    private static readonly SemaphoreSlim SharedTurn = new(1, 1);
    private static readonly Lazy<VirtualDisplay?> Shared = new(() =>
        Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } name ? new VirtualDisplay(null, name) : null);

    private readonly Process? _server;

    private VirtualDisplay(Process? server, string name)
    {
        _server = server;
        Name = name;
    }

    static VirtualDisplay() => AppDomain.CurrentDomain.ProcessExit += (_, _) =>
    {
        foreach (var display in Started) display.Dispose();
    };

    /// <summary>The DISPLAY value, ":N".</summary>
    public string Name { get; }

    /// <summary>The frames of the game last started on this display (its window is the one a test finds here).</summary>
    public FrameClock? Game { get; set; }

    /// <summary>
    /// The display the running test took. The test's constructor takes it and the test's own code runs in the same
    /// logical flow, so every program it starts (the game, xdotool, import) reaches the test's display.
    /// </summary>
    public static VirtualDisplay? Current => Taken.Value;

    /// <summary>Null when displays can be made here; otherwise why not.</summary>
    public static string? WhyNone() =>
        XvfbPath.Value is null && Shared.Value is null ? "no display (DISPLAY unset) and Xvfb is not installed" : null;

    /// <summary>Takes a display for the running test (a free one, or a new one).</summary>
    public static VirtualDisplay? TakeForTest()
    {
        if (WhyNone() is not null) return null;
        VirtualDisplay display;
        if (XvfbPath.Value is null)
        {
            SharedTurn.Wait();
            display = Shared.Value!;
        }
        else if (!Free.TryTake(out display!) || display._server!.HasExited || !display.Answers(once: true))
        {
            display?.Dispose();
            display = Start();
        }
        Taken.Value = display;
        return display;
    }

    /// <summary>Gives the running test's display back.</summary>
    public static void GiveBack()
    {
        var display = Taken.Value;
        Taken.Value = null;
        if (display is null) return;
        if (display._server is null) SharedTurn.Release();
        else if (!display._server.HasExited)
        {
            display.ReleaseButtons();
            Free.Add(display);
        }
    }

    // The display never resets, so a button a test left pressed (a game killed under a held finger) would still be
    // down for the next test's game.
    private void ReleaseButtons()
    {
        foreach (string button in new[] { "1", "2", "3" })
        {
            var info = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            info.ArgumentList.Add("mouseup");
            info.ArgumentList.Add(button);
            Apply(info);
            try
            {
                using var release = Process.Start(info)!;
                release.WaitForExit(5000);
            }
            catch (System.ComponentModel.Win32Exception)
            {
                return;
            }
        }
    }

    /// <summary>
    /// Takes one more display for the running test, beside the one it holds (a second game needs a screen of its own:
    /// two windows on one display overlap, and input and screenshots reach whichever is on top). Null where only
    /// the shared display exists.
    /// </summary>
    public static VirtualDisplay? TakeExtra()
    {
        if (XvfbPath.Value is null) return null;
        if (!Free.TryTake(out var display) || display._server!.HasExited || !display.Answers(once: true))
        {
            display?.Dispose();
            display = Start();
        }
        return display;
    }

    /// <summary>Gives a display from <see cref="TakeExtra"/> back.</summary>
    public static void GiveBackExtra(VirtualDisplay display)
    {
        if (display._server is { HasExited: false })
        {
            display.ReleaseButtons();
            Free.Add(display);
        }
    }

    /// <summary>
    /// Makes this display the running test's until the scope ends: programs started in it (a game, xdotool,
    /// import) reach this display, then the test's own again.
    /// </summary>
    public IDisposable Use()
    {
        var before = Taken.Value;
        Taken.Value = this;
        return new Restore(before);
    }

    private sealed class Restore(VirtualDisplay? before) : IDisposable
    {
        public void Dispose() => Taken.Value = before;
    }

    // Servers started at once try the same free display numbers and can unsettle each other's sockets while they
    // look: this process starts one at a time.
    private static readonly object Starting = new();

    private static VirtualDisplay Start()
    {
        lock (Starting)
        {
            for (int attempt = 1; ; attempt++)
            {
                var display = TryStart();
                if (display is not null) return display;
                if (attempt == 3) throw new InvalidOperationException("Xvfb did not start a display that answers");
            }
        }
    }

    private static VirtualDisplay? TryStart()
    {
        var info = new ProcessStartInfo(XvfbPath.Value!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // -noreset: left to itself Xvfb resets when its last client leaves, and a game connecting during the reset
        // (the next test's, just after the last one's quit) is refused its display.
        foreach (string a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp", "-noreset" }) info.ArgumentList.Add(a);
        var server = Process.Start(info) ?? throw new InvalidOperationException("Xvfb did not start");
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        // Xvfb writes the display number it took once it listens.
        var line = server.StandardOutput.ReadLineAsync();
        var display = line.Wait(TimeSpan.FromSeconds(20)) &&
                      int.TryParse(line.Result, NumberStyles.None, CultureInfo.InvariantCulture, out int number)
            ? new VirtualDisplay(server, ":" + number.ToString(CultureInfo.InvariantCulture))
            : null;
        if (display is not null && display.Answers())
        {
            Started.Add(display);
            return display;
        }
        (display ?? new VirtualDisplay(server, "")).Dispose();
        return null;
    }

    // A client's connection is what the tests need: wait until one succeeds (or, once, see whether one does: a
    // display handed back may have lost its server or its socket since).
    private bool Answers(bool once = false)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(10))
        {
            if (_server!.HasExited) return false;
            var info = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            info.ArgumentList.Add("getdisplaygeometry");
            Apply(info);
            try
            {
                using var probe = Process.Start(info)!;
                probe.WaitForExit(5000);
                if (probe.HasExited && probe.ExitCode == 0) return true;
                if (once) return false;
            }
            catch (System.ComponentModel.Win32Exception)
            {
                // No xdotool: the tests that need one are skipped, and the others take the display as it is.
                return true;
            }
            Thread.Sleep(100);
        }
        return false;
    }

    internal static string? FindOnPath(string name)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            string candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>Points a program about to start at this display.</summary>
    public void Apply(ProcessStartInfo info)
    {
        info.Environment["DISPLAY"] = Name;
        info.Environment.Remove("WAYLAND_DISPLAY");
        // The display takes no cookie; one for another display of the same number must not be sent to it.
        if (_server is not null) info.Environment["XAUTHORITY"] = "/dev/null";
    }

    public void Dispose()
    {
        // SIGTERM lets Xvfb remove its lock and socket files; a killed one leaves them behind for the next.
        try
        {
            if (_server is { HasExited: false })
            {
                _ = Terminate(_server.Id, 15);
                if (!_server.WaitForExit(3000)) _server.Kill();
            }
        }
        catch (InvalidOperationException)
        {
        }
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill")]
    private static extern int Terminate(int pid, int signal);
}

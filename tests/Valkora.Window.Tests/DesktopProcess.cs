using System.Diagnostics;
using System.Text;

namespace Valkora.Window.Tests;

/// <summary>Starts the built executable on the running test's display and collects what it printed.</summary>
internal static class DesktopProcess
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    /// <summary>The drawing threads of a game's software OpenGL (LP_NUM_THREADS), unless the tests' environment sets them.</summary>
    private const string RasterThreads = "4";

    public sealed record Result(int ExitCode, string Output, string Error)
    {
        public string Describe() => $"exit code {ExitCode}\n--- stdout ---\n{Output}\n--- stderr ---\n{Error}";
    }

    /// <summary>The executable's dll, built beside this test project in the same configuration.</summary>
    public static string DesktopDll()
    {
        var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string framework = output.Name;                  // net10.0
        string configuration = output.Parent?.Name ?? "Debug";
        var root = output;
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "Valkora.slnx"))) root = root.Parent;
        if (root is null) throw new InvalidOperationException($"No Valkora.slnx above {AppContext.BaseDirectory}");
        string bin = Path.Combine(root.FullName, "src", "Valkora.Desktop", "bin");
        foreach (string config in new[] { configuration, "Debug", "Release" })
        {
            string dll = Path.Combine(bin, config, framework, "Valkora.Desktop.dll");
            if (File.Exists(dll)) return dll;
        }
        throw new FileNotFoundException($"Valkora.Desktop.dll was not built under {bin}");
    }

    /// <summary>Null when a window can be opened here; otherwise why not.</summary>
    public static string? WhyNoDisplay() => OperatingSystem.IsLinux() ? VirtualDisplay.WhyNone() : null;

    /// <summary>Runs the executable with the arguments; withDisplay false takes the display away.</summary>
    public static Result Run(IReadOnlyList<string> args, bool withDisplay = true) => Run(args, withDisplay, null);

    /// <summary>Runs the executable; whileRunning acts on the live window (for example through xdotool) before the run ends.</summary>
    public static Result Run(IReadOnlyList<string> args, bool withDisplay, Action? whileRunning)
    {
        using var process = new Process { StartInfo = StartInfo(args, withDisplay) };
        var stdout = new StringBuilder();
        var stderr = new StringBuilder();
        var frames = Watch(withDisplay);
        process.OutputDataReceived += (_, e) =>
        {
            if (!frames.IsFrameLine(e.Data) && e.Data is not null) lock (stdout) stdout.AppendLine(e.Data);
        };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (stderr) stderr.AppendLine(e.Data); };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            whileRunning?.Invoke();
        }
        catch
        {
            // A failed step leaves the game running: it must not outlive the test (nor answer the next one's search).
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            throw;
        }

        if (!process.WaitForExit(Timeout))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            throw new TimeoutException(
                $"Valkora.Desktop did not exit within {Timeout.TotalSeconds} s\n" +
                new Result(-1, stdout.ToString(), stderr.ToString()).Describe());
        }
        process.WaitForExit();
        return new Result(process.ExitCode, stdout.ToString(), stderr.ToString());
    }

    /// <summary>
    /// The frames of a game about to start: on a display, the display's game from now on, so input sent to it
    /// (<see cref="WindowSession.Tap"/>) waits on its frames.
    /// </summary>
    internal static FrameClock Watch(bool withDisplay)
    {
        var frames = new FrameClock();
        if (withDisplay && VirtualDisplay.Current is { } display) display.Game = frames;
        return frames;
    }

    /// <summary>
    /// How the executable is started: on the running test's own display, or with no display at all. It prints a
    /// line as each frame ends, which <see cref="FrameClock"/> reads.
    /// </summary>
    public static ProcessStartInfo StartInfo(IReadOnlyList<string> args, bool withDisplay)
    {
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var info = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (withDisplay)
        {
            WindowSession.OnTestDisplay(info);
            // Software OpenGL starts a drawing thread for every core by default; many games side by side then
            // spend more on handing work between threads than on drawing.
            if (Environment.GetEnvironmentVariable("LP_NUM_THREADS") is null) info.Environment["LP_NUM_THREADS"] = RasterThreads;
        }
        else
        {
            info.Environment.Remove("DISPLAY");
            info.Environment.Remove("WAYLAND_DISPLAY");
        }
        info.ArgumentList.Add(DesktopDll());
        foreach (string a in args) info.ArgumentList.Add(a);
        if (!args.Contains("--frame-lines")) info.ArgumentList.Add("--frame-lines");
        return info;
    }
}

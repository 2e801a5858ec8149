using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Valkora.Window.Tests;

/// <summary>The executable left running (on the running test's display), its output collected, for signals.</summary>
internal sealed class RunningDesktop : IDisposable
{
    private readonly StringBuilder _output = new();
    private readonly StringBuilder _error = new();

    public RunningDesktop(IReadOnlyList<string> args)
    {
        Process = new Process { StartInfo = DesktopProcess.StartInfo(Sparse(args), withDisplay: true) };
        Frames = DesktopProcess.Watch(withDisplay: true);
        Process.OutputDataReceived += (_, e) =>
        {
            if (Frames.IsFrameLine(e.Data)) return;
            lock (_output)
            {
                if (e.Data is not null) _output.AppendLine(e.Data);
                // Every line (and the end of the output, a null line) wakes the waits for output.
                Monitor.PulseAll(_output);
            }
        };
        Process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (_error) _error.AppendLine(e.Data); };
        Process.Start();
        Process.BeginOutputReadLine();
        Process.BeginErrorReadLine();
    }

    public Process Process { get; }

    /// <summary>The frames the game has ended.</summary>
    public FrameClock Frames { get; }

    /// <summary>
    /// A game left running for a test draws one frame in four unless its arguments say otherwise, and one on the
    /// wall clock at most ten a second: its logic keeps the clock and reads the input every frame, and a screenshot
    /// taken a few times a second still finds the window at most a tenth of a second behind the game. Drawing in
    /// software is most of a game's cost, so many games side by side draw for the cost of a few. A game at a fixed
    /// step keeps its drawing, which holds it to the pace its test was written for: drawing less, it would run
    /// up to its --draw-every times the wall clock.
    /// </summary>
    internal static IReadOnlyList<string> Sparse(IReadOnlyList<string> args)
    {
        var sparse = new List<string>(args);
        if (!args.Contains("--draw-every")) sparse.AddRange(["--draw-every", "4"]);
        if (!args.Contains("--draws-per-second") && !args.Contains("--fixed-step")) sparse.AddRange(["--draws-per-second", WindowSession.DrawsPerSecond]);
        return sparse;
    }

    public string Output
    {
        get
        {
            Drain();
            lock (_output) return _output.ToString();
        }
    }

    public string Error
    {
        get
        {
            Drain();
            lock (_error) return _error.ToString();
        }
    }

    /// <summary>Once the game has ended, waits for its last output lines: a timed wait can return before them.</summary>
    private void Drain()
    {
        if (Process.HasExited) Process.WaitForExit();
    }

    public string Describe() => $"--- stdout ---\n{Output}\n--- stderr ---\n{Error}";

    public void WaitForOutput(string part, TimeSpan timeout) =>
        WaitForOutput(text => text.Contains(part, StringComparison.Ordinal), $"no '{part}' in the output", timeout);

    /// <summary>Waits until the output holds the line's text at least that many times.</summary>
    public void WaitForCount(string part, int count, TimeSpan timeout) =>
        WaitForOutput(text => Occurrences(text, part) >= count, $"'{part}' was not logged {count} times", timeout);

    /// <summary>
    /// Waits until the output so far meets the condition, woken by each output line rather than by a clock; the
    /// timeout only ends a broken run, naming what was awaited. It is counted on the game's clock as well as the wall
    /// clock (a busy machine slows the game's frames, not what it has to do), and ends at four times the timeout of
    /// wall clock whatever the game's clock says, for a game that ends no frames.
    /// </summary>
    public void WaitForOutput(Func<string, bool> done, string what, TimeSpan timeout)
    {
        if (!WaitForLines(done, timeout)) throw new TimeoutException($"{what}\n{Describe()}");
    }

    private bool WaitForLines(Func<string, bool> done, TimeSpan timeout)
    {
        var watch = Stopwatch.StartNew();
        long startedMs = Frames.GameMilliseconds;
        lock (_output)
        {
            while (true)
            {
                if (done(_output.ToString())) return true;
                TimeSpan left = timeout - watch.Elapsed;
                bool gameTimeOut = Frames.GameMilliseconds - startedMs >= (long)timeout.TotalMilliseconds;
                if ((left <= TimeSpan.Zero && (gameTimeOut || watch.Elapsed >= 4 * timeout)) || Process.HasExited) break;
                // The wait also wakes now and then to see a game that ended without a last line.
                Monitor.Wait(_output, left > TimeSpan.Zero && left < TimeSpan.FromSeconds(1) ? left : TimeSpan.FromSeconds(1));
            }
        }

        return done(Output);
    }

    /// <summary>
    /// Waits until every request the game has logged as sent has its answer (or its failure) logged, the same count
    /// twice in a row.
    /// </summary>
    public void WaitForAnswers(TimeSpan timeout)
    {
        var watch = Stopwatch.StartNew();
        int settledAt = -1;
        while (watch.Elapsed < timeout)
        {
            string output = Output;
            int sent = Occurrences(output, "sendData=="), done = Occurrences(output, "backstr==") + Occurrences(output, "Request failed: ");
            if (sent == done && sent == settledAt) return;
            settledAt = sent == done ? sent : -1;
            if (Process.HasExited) break;
            // Woken by the next line (an answer is one), or after a moment to see the count hold: a minimised
            // game ends no frames, and its answers still come.
            lock (_output) Monitor.Wait(_output, TimeSpan.FromMilliseconds(100));
        }
        throw new TimeoutException($"requests still unanswered\n{Describe()}");
    }

    private static int Occurrences(string text, string part)
    {
        int n = 0;
        for (int at = text.IndexOf(part, StringComparison.Ordinal); at >= 0; at = text.IndexOf(part, at + part.Length, StringComparison.Ordinal)) n++;
        return n;
    }

    /// <summary>The game's own process: the dotnet host running the game's dll.</summary>
    public int GamePid()
    {
        var pending = new Queue<int>([Process.Id]);
        while (pending.Count > 0)
        {
            int pid = pending.Dequeue();
            string[] cmdline = ReadOrEmpty($"/proc/{pid}/cmdline").Split('\0');
            if (Path.GetFileName(cmdline[0]) == "dotnet" && cmdline.Any(a => a.EndsWith("Valkora.Desktop.dll", StringComparison.Ordinal))) return pid;
            foreach (string task in Directory.Exists($"/proc/{pid}/task") ? Directory.GetDirectories($"/proc/{pid}/task") : [])
            {
                foreach (string child in ReadOrEmpty(Path.Combine(task, "children")).Split(' ', StringSplitOptions.RemoveEmptyEntries))
                    pending.Enqueue(int.Parse(child, CultureInfo.InvariantCulture));
            }
        }
        throw new InvalidOperationException("the game's process was not found\n" + Describe());
    }

    public static void Signal(int pid, string signal)
    {
        using var kill = Process.Start("kill", ["-" + signal, pid.ToString(CultureInfo.InvariantCulture)])!;
        kill.WaitForExit();
        if (kill.ExitCode != 0) throw new InvalidOperationException($"kill -{signal} {pid} failed");
    }

    private static string ReadOrEmpty(string path)
    {
        try { return File.ReadAllText(path); }
        catch (IOException) { return ""; }
        catch (UnauthorizedAccessException) { return ""; }
    }

    public void Dispose()
    {
        if (!Process.HasExited)
        {
            Process.Kill(entireProcessTree: true);
            Process.WaitForExit();
        }
        Process.Dispose();
    }
}

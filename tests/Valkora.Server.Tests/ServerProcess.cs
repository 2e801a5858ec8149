/*
 * Runs the server dll in a process of its own and lets tests wait for its output, signal it and
 * stop it. Start launches it and the constructor begins reading both streams, whose lines arrive
 * through event handlers on other threads. Each line is first added to its buffer, and a
 * standard-output line is then matched against the waiters. Tests wait either through
 * WaitForLineAsync, which is woken by the line, or through WaitForLine, which polls the buffer.
 * Dispose kills a server that is still running.
 */
using System.Diagnostics;
using System.Text;

namespace Valkora.Server.Tests;

/// <summary>The stand-alone server as a child process (the dll built beside the tests), its output collected.</summary>
internal sealed class ServerProcess : IDisposable
{
    public const int SigInt = 2;
    public const int SigTerm = 15;

    private readonly StringBuilder _output = new();
    private readonly StringBuilder _error = new();
    /// <summary>
    /// Waiters not yet answered; read and changed only under a lock on this list.
    /// </summary>
    private readonly List<(string Part, TaskCompletionSource<string> Seen)> _awaited = [];

    private ServerProcess(Process process)
    {
        Process = process;
        // Append comes before Notify, and WaitForLineAsync depends on it: a line is already in the
        // buffer when waiters are told of it. The handlers are attached before reading begins, so
        // the first lines are not missed.
        process.OutputDataReceived += (_, e) =>
        {
            Append(_output, e.Data);
            Notify(e.Data);
        };
        process.ErrorDataReceived += (_, e) => Append(_error, e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public Process Process { get; }

    /// <summary>Once the process has ended, waits for its last output lines: a timed wait can return before them.</summary>
    private void Drain()
    {
        // The overload without a timeout also waits until the redirected streams are read to their
        // end. It is called only after the exit, so reading Output or Error does not block on a
        // running server.
        if (Process.HasExited) Process.WaitForExit();
    }

    public string Output
    {
        get
        {
            Drain();
            lock (_output)
            {
                return _output.ToString();
            }
        }
    }

    public string Error
    {
        get
        {
            Drain();
            lock (_error)
            {
                return _error.ToString();
            }
        }
    }

    public static ServerProcess Start(params string[] args) => Start(new Dictionary<string, string>(), args);

    /// <summary>Starts the server with these environment variables set besides the inherited ones.</summary>
    public static ServerProcess Start(IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Valkora.Server.dll");
        // Uses the host named by DOTNET_HOST_PATH only if that file exists; otherwise "dotnet" is
        // looked up by the system.
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } path && File.Exists(path) ? path : "dotnet";
        var start = new ProcessStartInfo(host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        foreach (var (name, value) in environment)
        {
            start.Environment[name] = value;
        }

        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(dll);
        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }

        return new ServerProcess(Process.Start(start) ?? throw new InvalidOperationException("the server did not start"));
    }

    /// <summary>
    /// The first standard-output line holding <paramref name="part"/>, as the server prints it; fails when the
    /// output ends (the process is gone) without one. Waits on the output itself, not on the clock.
    /// </summary>
    public Task<string> WaitForLineAsync(string part)
    {
        // The result is set while _awaited is locked. Running continuations asynchronously keeps
        // the waiting test's code from running inside that lock.
        var seen = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        // Searching the buffer and adding the waiter happen under one lock. A line that comes in
        // between is either found in the buffer or reported by Notify once the waiter is listed.
        // The buffer's lock is taken inside this one, while Append releases it before Notify
        // starts, so the two cannot deadlock.
        lock (_awaited)
        {
            foreach (var line in OutputLines())
            {
                if (line.Contains(part, StringComparison.Ordinal))
                {
                    return Task.FromResult(line.Trim());
                }
            }

            _awaited.Add((part, seen));
        }

        return seen.Task;
    }

    private string[] OutputLines()
    {
        lock (_output)
        {
            return _output.ToString().Split('\n');
        }
    }

    // A null line is the end of the output.
    private void Notify(string? line)
    {
        lock (_awaited)
        {
            // Goes backwards because RemoveAt moves later entries down, and those have been
            // visited already.
            for (var i = _awaited.Count - 1; i >= 0; i--)
            {
                var (part, seen) = _awaited[i];
                if (line is null)
                {
                    seen.TrySetException(new InvalidOperationException($"the server's output ended without a line holding '{part}'\n{_output}\n{_error}"));
                }
                else if (line.Contains(part, StringComparison.Ordinal))
                {
                    seen.TrySetResult(line.Trim());
                }
                else
                {
                    // Still unanswered, so it skips the removal below and stays listed.
                    continue;
                }

                _awaited.RemoveAt(i);
            }
        }
    }

    public string WaitForLine(string part, TimeSpan timeout)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < timeout)
        {
            string text = Output;
            int at = text.IndexOf(part, StringComparison.Ordinal);
            if (at >= 0)
            {
                // Widens the match to its whole line. With "a\nready on 5\n" and "ready", at is 2,
                // begin is 2 and end is 12, giving "ready on 5". On the first line LastIndexOf
                // gives -1, so begin is 0; an unfinished last line runs to the end of the text.
                int end = text.IndexOf('\n', at);
                int begin = text.LastIndexOf('\n', at) + 1;
                return text[begin..(end < 0 ? text.Length : end)].Trim();
            }

            // A server that has ended stops the wait early, so the TimeoutException below can come
            // before the timeout has passed; its message shows both streams.
            if (Process.HasExited)
            {
                break;
            }

            Thread.Sleep(20);
        }

        throw new TimeoutException($"no line with '{part}'\n--- stdout ---\n{Output}\n--- stderr ---\n{Error}");
    }

    public void Signal(int signal)
    {
        // Uses the system's kill command, so it needs a Unix-like platform. It returns once the
        // signal is sent, not when the server has ended.
        using var kill = Process.Start("kill", ["-" + signal.ToString(System.Globalization.CultureInfo.InvariantCulture), Process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
        if (kill.ExitCode != 0)
        {
            throw new InvalidOperationException($"kill -{signal} {Process.Id} failed");
        }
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

    private static void Append(StringBuilder builder, string? line)
    {
        // Null marks the end of the stream and adds no text.
        if (line is null)
        {
            return;
        }

        // The same builder is locked by the readers, because StringBuilder is not made for use
        // from several threads at once.
        lock (builder)
        {
            builder.AppendLine(line);
        }
    }
}

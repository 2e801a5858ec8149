/*
 * Launches the server's dll as a child process with port 0 and learns the real address from what
 * it prints. Start runs the constructor, which starts the process and sends both output streams
 * line by line to Seen. Seen keeps the text and completes _address at the first line that
 * announces a valid address, while Start blocks on that task. The caller owns the returned object
 * and must dispose it to end the process.
 */
using System.Diagnostics;
using System.Text;

namespace Valkora.Window.Tests;

/// <summary>The stand-alone server as its own process on a database file, stopped the ordinary way at the end.</summary>
internal sealed class StandAloneServer : IDisposable
{
    private const string Listening = "listening on ";
    private readonly Process _process;
    private readonly StringBuilder _output = new();
    private readonly TaskCompletionSource<Uri> _address = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private StandAloneServer(string database)
    {
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var info = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in new[] { ServerDll(), "--port", "0", "--db", database }) info.ArgumentList.Add(a);
        _process = new Process { StartInfo = info };
        _process.OutputDataReceived += (_, e) => Seen(e.Data);
        _process.ErrorDataReceived += (_, e) => Seen(e.Data);
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    /// <summary>Its address, ending in "/".</summary>
    public Uri Address { get; private set; } = null!;

    public string Output
    {
        get { lock (_output) return _output.ToString(); }
    }

    public static StandAloneServer Start(string database)
    {
        var server = new StandAloneServer(database);
        if (!server._address.Task.Wait(TimeSpan.FromSeconds(30)))
        {
            // Disposing first ends the process and drains its streams, so the message carries
            // everything it printed.
            server.Dispose();
            throw new TimeoutException("the stand-alone server did not start listening\n" + server.Output);
        }

        server.Address = server._address.Task.Result;
        return server;
    }

    /// <summary>
    /// Runs on background threads for both streams, hence the lock; a null line only marks a
    /// stream's end.
    /// </summary>
    private void Seen(string? line)
    {
        if (line is null) return;
        lock (_output) _output.AppendLine(line);
        int at = line.IndexOf(Listening, StringComparison.Ordinal);
        if (at >= 0 && Uri.TryCreate(line[(at + Listening.Length)..].Trim(), UriKind.Absolute, out var address)) _address.TrySetResult(address);
    }

    /// <summary>The server's dll, built in the same configuration as the game.</summary>
    private static string ServerDll()
    {
        string desktop = DesktopProcess.DesktopDll();
        var framework = new DirectoryInfo(Path.GetDirectoryName(desktop)!);
        // Four levels up from src/Project/bin/Debug/net: Debug, bin, Project, src.
        string src = framework.Parent!.Parent!.Parent!.Parent!.FullName;
        string dll = Path.Combine(src, "Valkora.Server", "bin", framework.Parent!.Name, framework.Name, "Valkora.Server.dll");
        return File.Exists(dll) ? dll : throw new FileNotFoundException("Valkora.Server.dll was not built", dll);
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            RunningDesktop.Signal(_process.Id, "TERM");
            if (!_process.WaitForExit(10_000)) _process.Kill(entireProcessTree: true);
        }

        // The wait without a timeout also lets the redirected output reach its end, which the
        // timed one does not promise.
        _process.WaitForExit();
        _process.Dispose();
    }
}

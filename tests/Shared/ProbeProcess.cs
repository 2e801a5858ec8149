using System.Diagnostics;

namespace Valkora.Tests.Shared;

/// <summary>Starts a small console program of the tests (a probe killed at random moments by the kill tests).</summary>
internal static class ProbeProcess
{
    /// <summary>The probe's dll, built beside the tests (same configuration) as tests/NAME/bin/CONFIG/TFM/NAME.dll.</summary>
    public static string Find(string name)
    {
        var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string framework = output.Name;
        string configuration = output.Parent!.Name;
        for (DirectoryInfo? dir = output; dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "tests", name, "bin", configuration, framework, name + ".dll");
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException($"{name}.dll was not built next to the tests");
    }

    /// <summary>Runs the probe with the same dotnet host as the tests, output captured.</summary>
    public static Process Start(string probe, params string[] args)
    {
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } path && File.Exists(path) ? path : "dotnet";
        var start = new ProcessStartInfo(host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(probe)!,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(probe);
        foreach (string a in args) start.ArgumentList.Add(a);
        return Process.Start(start) ?? throw new InvalidOperationException($"could not start {Path.GetFileName(probe)}");
    }
}

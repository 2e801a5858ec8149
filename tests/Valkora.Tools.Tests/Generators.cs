using System.Diagnostics;

namespace Valkora.Tools.Tests;

/// <summary>Runs a content generator of tools/ into a fresh folder and compares what it wrote with the committed
/// content, file by file and byte for byte.</summary>
internal static class Generators
{
    public static readonly string RepoRoot = FindRepoRoot();
    public static readonly string Content = Path.Combine(RepoRoot, "content");

    private static string FindRepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Valkora.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("the tests do not run inside the repository");
    }

    /// <summary>The tool's dll, built by the reference of this project as tools/NAME/bin/CONFIG/TFM/NAME.dll.</summary>
    private static string Dll(string tool)
    {
        var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var dll = Path.Combine(RepoRoot, "tools", tool, "bin", output.Parent!.Name, output.Name, tool + ".dll");
        return File.Exists(dll) ? dll : throw new FileNotFoundException($"{tool} was not built beside the tests", dll);
    }

    /// <summary>Runs <paramref name="tool"/> with its arguments, the committed content as its input and a new folder
    /// as its output; returns that folder.</summary>
    public static string Run(string tool, params string[] args)
    {
        var output = Directory.CreateTempSubdirectory("valkora-gen-" + tool + "-").FullName;
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } path && File.Exists(path) ? path : "dotnet";
        var start = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in (string[])["exec", Dll(tool), .. args, Content, output]) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"{tool} exited with {process.ExitCode}: {stderr}{stdout.Result}");
        return output;
    }

    /// <summary>The first file (by path) the generator wrote that differs from, or is missing in, the committed
    /// content, or null when every file is the same.</summary>
    public static string? FirstDifference(string written)
    {
        foreach (var file in Directory.EnumerateFiles(written, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var rel = Path.GetRelativePath(written, file);
            var committed = Path.Combine(Content, rel);
            if (!File.Exists(committed)) return rel + " (not committed)";
            if (!File.ReadAllBytes(file).AsSpan().SequenceEqual(File.ReadAllBytes(committed))) return rel;
        }
        return null;
    }

    public static void AssertReproduces(string written)
    {
        var differs = FirstDifference(written);
        Assert.True(differs is null, $"the generator wrote {differs}, which differs from the committed file");
    }

    public static string[] Written(string folder) =>
        [.. Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(folder, f).Replace('\\', '/'))];
}

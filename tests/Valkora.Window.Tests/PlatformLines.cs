using System.Text.Json;

namespace Valkora.Window.Tests;

/// <summary>One line of the game's platform record (analytics.jsonl in its data folder).</summary>
internal sealed record PlatformLine(string Service, string Kind, string Name, IReadOnlyDictionary<string, string> Properties)
{
    /// <summary>A property as text (numbers in their JSON form), or null.</summary>
    public string? Prop(string key) => Properties.TryGetValue(key, out string? v) ? v : null;
}

internal static class PlatformLines
{
    /// <summary>The names the first game analytics got as design events (the fan-out's moments carry "GA" in front).</summary>
    public static IReadOnlyList<string> Designs(string dataFolder) =>
        Read(Path.Combine(dataFolder, "analytics.jsonl")).Where(l => l.Service == "game-analytics" && l.Kind == "design").Select(l => l.Name).ToArray();

    /// <summary>Waits until the game has written a design event of that name to its record.</summary>
    public static void WaitForDesign(string dataFolder, string name, TimeSpan timeout)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (watch.Elapsed < timeout)
        {
            try
            {
                if (Designs(dataFolder).Contains(name)) return;
            }
            catch (Exception e) when (e is IOException or JsonException)
            {
                // Caught mid-write: read it again.
            }
            (VirtualDisplay.Current?.Game ?? throw new InvalidOperationException("no game was started on the test's display")).WaitFrames(6);
        }
        throw new TimeoutException("no design event '" + name + "' in " + dataFolder);
    }

    public static IReadOnlyList<PlatformLine> Read(string file)
    {
        var lines = new List<PlatformLine>();
        if (!File.Exists(file)) return lines;
        foreach (string line in File.ReadAllLines(file))
        {
            if (line.Length == 0) continue;
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            var props = new Dictionary<string, string>();
            foreach (var p in root.GetProperty("properties").EnumerateObject())
                props[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText();
            lines.Add(new PlatformLine(root.GetProperty("service").GetString()!, root.GetProperty("kind").GetString()!, root.GetProperty("name").GetString()!, props));
        }
        return lines;
    }
}

using System.Globalization;
using System.Text.Json;
using Valkora.Engine;

namespace Valkora.Platform;

/// <summary>One thing a stand-in service received: the service, what kind of call, its name and its properties in order.</summary>
public sealed record PlatformEntry(string Service, string Kind, string Name, IReadOnlyList<KeyValuePair<string, object?>> Properties)
{
    /// <summary>The value of one property, or null when the entry has none of that key.</summary>
    public object? this[string key]
    {
        get
        {
            foreach (var p in Properties)
            {
                if (p.Key == key) return p.Value;
            }
            return null;
        }
    }

    public bool Has(string key)
    {
        foreach (var p in Properties)
        {
            if (p.Key == key) return true;
        }
        return false;
    }
}

/// <summary>
/// What the platform stand-ins received, in order: the analytics events with their properties, the notifications
/// scheduled, the videos shown and how they ended. Kept in memory (the latest few thousand) and, once a data folder
/// is attached, appended as JSON lines to "analytics.jsonl" there. Nothing leaves the machine.
/// </summary>
public static class PlatformRecord
{
    public const string FileName = "analytics.jsonl";
    private const int Kept = 4096;

    // Each engine's record of its own; its lock is the state object itself.
    private sealed class State
    {
        public readonly List<PlatformEntry> Entries = new();
        public string? File;
        public bool WriteFailed;
    }

    private static readonly EngineLocal<State> s_state = new(static () => new State());

    /// <summary>Every entry kept, oldest first.</summary>
    public static IReadOnlyList<PlatformEntry> Entries
    {
        get
        {
            var st = s_state.Value;
            lock (st) return st.Entries.ToArray();
        }
    }

    /// <summary>The entries of one service, oldest first.</summary>
    public static IReadOnlyList<PlatformEntry> Of(string service)
    {
        var st = s_state.Value;
        lock (st) return st.Entries.Where(e => e.Service == service).ToArray();
    }

    /// <summary>Appends every later entry to the record file of a data folder.</summary>
    public static void Attach(string dataFolder)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        var st = s_state.Value;
        lock (st)
        {
            st.File = Path.Combine(dataFolder, FileName);
            st.WriteFailed = false;
        }
    }

    public static void Add(string service, string kind, string name, IEnumerable<KeyValuePair<string, object?>>? properties = null)
    {
        var entry = new PlatformEntry(service, kind, name, properties?.ToArray() ?? []);
        string? file;
        var st = s_state.Value;
        lock (st)
        {
            if (st.Entries.Count == Kept) st.Entries.RemoveAt(0);
            st.Entries.Add(entry);
            file = st.WriteFailed ? null : st.File;
        }
        if (file is null) return;
        try
        {
            File.AppendAllText(file, ToJsonLine(entry) + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full or read-only disk costs the record, never the game.
            lock (st) st.WriteFailed = true;
            PlatformLog.Warning("The platform record could not be written (" + e.Message + "); it is kept in memory only");
        }
    }

    public static string ToJsonLine(PlatformEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("service", entry.Service);
            w.WriteString("kind", entry.Kind);
            w.WriteString("name", entry.Name);
            w.WriteStartObject("properties");
            foreach (var p in entry.Properties) WriteValue(w, p.Key, p.Value);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static void WriteValue(Utf8JsonWriter w, string key, object? value)
    {
        switch (value)
        {
            case null: w.WriteNull(key); break;
            case bool b: w.WriteBoolean(key, b); break;
            case int i: w.WriteNumber(key, i); break;
            case long l: w.WriteNumber(key, l); break;
            case float f: w.WriteNumber(key, f); break;
            case double d: w.WriteNumber(key, d); break;
            case DateTime t: w.WriteString(key, t.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)); break;
            case IEnumerable<KeyValuePair<string, object?>> nested:
                w.WriteStartObject(key);
                foreach (var p in nested) WriteValue(w, p.Key, p.Value);
                w.WriteEndObject();
                break;
            case IEnumerable<KeyValuePair<string, string>> texts:
                w.WriteStartObject(key);
                foreach (var p in texts) w.WriteString(p.Key, p.Value);
                w.WriteEndObject();
                break;
            default: w.WriteString(key, Convert.ToString(value, CultureInfo.InvariantCulture)); break;
        }
    }
}

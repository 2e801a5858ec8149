using Newtonsoft.Json;
using Valkora.Engine;

namespace Valkora.Core;

/// <summary>
/// Whether authored content is read strictly on this flow of work: a member that its record does not declare (a
/// misspelt column or preset field) is then an error naming the file and the place, where a release reading passes
/// it over as the tables' and presets' rules say. The content tests and a developer build's start-up read inside
/// <see cref="Strictly"/>; records of the player are never read strictly. The scope follows the flow of work, not the
/// process, so tests running side by side do not see each other's.
/// </summary>
public static class ContentReading
{
    private static readonly AsyncLocal<ContentReadLog?> s_log = new();

    /// <summary>True inside a <see cref="Strictly"/> scope.</summary>
    public static bool IsStrict => s_log.Value is not null;

    /// <summary>The content read so far in the current strict scope; none outside one.</summary>
    public static ContentReadLog? Log => s_log.Value;

    /// <summary>
    /// Reads strictly until the scope is disposed, and notes what was read in its log; a scope inside another notes
    /// into the outer one's log.
    /// </summary>
    public static Scope Strictly()
    {
        ContentReadLog? outer = s_log.Value;
        ContentReadLog log = outer ?? new ContentReadLog();
        s_log.Value = log;
        return new Scope(outer, log);
    }

    /// <summary>
    /// A content file of a plain record type (an enemy path, a clip, an atlas's frame list), strict inside a scope
    /// or when its own rules always refuse an unknown member; an unreadable one is a <see cref="ContentException"/>
    /// naming the file and the JSON path.
    /// </summary>
    public static object Read(Type type, string file, string text, bool strict = false)
    {
        object? record;
        try
        {
            record = Json.FromJson(text, type, strict || IsStrict);
        }
        catch (JsonException e)
        {
            string? place = (e as JsonSerializationException)?.Path ?? (e as JsonReaderException)?.Path;
            throw new ContentException(file, string.IsNullOrEmpty(place) ? null : place, e.Message, e);
        }

        if (record is null)
        {
            throw new ContentException(file, null, "the file holds no " + type.Name + ".");
        }

        Log?.Add(file, record);
        return record;
    }

    /// <summary>A strict reading scope; disposing it restores the reading that was in force before.</summary>
    public readonly struct Scope : IDisposable
    {
        private readonly ContentReadLog? _outer;

        internal Scope(ContentReadLog? outer, ContentReadLog log)
        {
            _outer = outer;
            Log = log;
        }

        public ContentReadLog Log { get; }

        public void Dispose()
        {
            if (Log is not null)
            {
                s_log.Value = _outer;
            }
        }
    }
}

/// <summary>The content files a strict scope read, each with the record it became, in reading order.</summary>
public sealed class ContentReadLog
{
    private readonly List<(string File, object Record)> _read = new();

    public IReadOnlyList<(string File, object Record)> Read => _read;

    public void Add(string file, object record) => _read.Add((file, record));
}

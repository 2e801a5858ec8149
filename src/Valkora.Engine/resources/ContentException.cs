namespace Valkora.Engine;

/// <summary>
/// Authored content (a design table, a template, a bullet pattern, an enemy path, the UI theme) could not be read:
/// the message names the file and, where it is known, the place in it (a row and column, or a JSON path), so
/// start-up and the content check can show it. Every reader of shipped content raises this type or one derived
/// from it, so one catch covers them all.
/// </summary>
public class ContentException : Exception
{
    /// <summary>An error at a place in a file, worded "file: place: problem" (or "file: problem" without a place).</summary>
    public ContentException(string file, string? place, string message, Exception? inner = null)
        : this(place is null ? $"{file}: {message}" : $"{file}: {place}: {message}", inner, file, place)
    {
    }

    /// <summary>An error whose message is kept as worded by its reader; the file and the place are given beside it.</summary>
    protected ContentException(string message, Exception? inner, string? file, string? place)
        : base(message, inner)
    {
        File = file;
        Place = place;
    }

    /// <summary>The file as a content path with its extension ("DanmakuData/boss_spiral.json"), when it is known.</summary>
    public string? File { get; }

    /// <summary>Where in the file, when known: "row 3, column \"id\"" or a JSON path such as "m_emitterQueues[0].m_bulletNum".</summary>
    public string? Place { get; }

    /// <summary>The table of rows (or the first of the tables read together) whose reading failed; none for other content.</summary>
    public string? TableName { get; init; }

    /// <summary>An error whose reader words the whole message itself (it names the file and the place in its own way).</summary>
    public static ContentException Worded(string message, string? file, string? place, Exception? inner = null, string? tableName = null) =>
        new(message, inner, file, place) { TableName = tableName };
}

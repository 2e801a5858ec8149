namespace Valkora.Core;

/// <summary>
/// Authored content (a design table, a bullet pattern, an enemy path) could not be read: the message names the file
/// and, where it is known, the place in it (a row and column, or a JSON path), so start-up can show it.
/// </summary>
public class ContentException : Exception
{
    public ContentException(string file, string? place, string message, Exception? inner = null)
        : base(place is null ? $"{file}: {message}" : $"{file}: {place}: {message}", inner)
    {
        File = file;
        Place = place;
    }

    private ContentException(string tableName, string message, Exception? inner, string file)
        : base($"Design table \"{tableName}\" failed to load: {message}", inner)
    {
        File = file;
        TableName = tableName;
    }

    /// <summary>The file as a content path with its extension ("DanmakuData/boss_spiral.json").</summary>
    public string File { get; }

    /// <summary>Where in the file, when known: "row 3, column \"id\"" or a JSON path such as "m_emitterQueues[0].m_bulletNum".</summary>
    public string? Place { get; private init; }

    /// <summary>The design table (or the first of the tables read together) whose loading failed; none for other content.</summary>
    public string? TableName { get; }

    /// <summary>
    /// A failure of a design table ("Config/" + name + ".json" unless the file is given); the place, when not given,
    /// is the row and column the message starts with.
    /// </summary>
    public static ContentException ForTable(
        string tableName, string message, Exception? inner = null, string? place = null, string? file = null) =>
        new(tableName, message, inner, file ?? "Config/" + tableName + ".json") { Place = place ?? TableText.CellOf(message) };
}

using Valkora.Engine;

namespace Valkora.Core;

/// <summary>A table holds two rows with the same id, where its reader checks for it.</summary>
public class DuplicatedIdException : ContentException
{
    public DuplicatedIdException(string message)
        : base(message, inner: null, file: null, place: null)
    {
    }

    /// <summary>The same, naming the table so that a loader reading several tables at once can report which.</summary>
    public DuplicatedIdException(string message, string tableName)
        : base(message, inner: null, file: "Config/" + tableName + ".json", place: null)
    {
        TableName = tableName;
    }
}

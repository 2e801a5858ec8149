namespace Valkora.Core;

/// <summary>A table holds two rows with the same id, where its reader checks for it.</summary>
public class DuplicatedIdException : Exception
{
    public DuplicatedIdException(string message)
        : base(message)
    {
    }

    /// <summary>The same, naming the table so that a loader reading several tables at once can report which.</summary>
    public DuplicatedIdException(string message, string tableName)
        : base(message)
    {
        TableName = tableName;
    }

    /// <summary>The table holding the repeated id, when the reader knows it.</summary>
    public string? TableName { get; }
}

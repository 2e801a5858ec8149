namespace Valkora.Core;

/// <summary>Loading the design tables stopped at one table; the message names it so start-up can show it.</summary>
public class ConfigLoadException : Exception
{
    public ConfigLoadException(string tableName, string message, Exception? inner = null)
        : base($"Design table \"{tableName}\" failed to load: {message}", inner)
    {
        TableName = tableName;
    }

    /// <summary>The table (or the first of the tables) whose loading failed.</summary>
    public string TableName { get; }
}

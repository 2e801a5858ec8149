namespace Valkora.Core;

/// <summary>
/// Declares that a content field (a number, a text or a list of them) names a row of a design table by the row's
/// key; the content tests check every such field of every shipped table and preset (<see cref="ContentReferences"/>).
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RefersToAttribute(string table) : Attribute
{
    /// <summary>The table named, by its text asset name ("item_drop_group").</summary>
    public string Table { get; } = table;

    /// <summary>The row member the value is matched against.</summary>
    public string Key { get; init; } = "id";

    /// <summary>Whether 0 (or empty text) means "none" rather than a row.</summary>
    public bool AllowNone { get; init; }

    /// <summary>A value with a meaning of its own that names no row (-1 for "any equipment").</summary>
    public int Except { get; init; } = int.MinValue;
}

/// <summary>
/// Declares that a content field names a shipped file: its value after the folder is a resource path ("PathData/"
/// + "path_01"); the folder is empty for a field that holds the whole path.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NamesFileAttribute(string folder) : Attribute
{
    public string Folder { get; } = folder;

    /// <summary>Whether empty text means "no file".</summary>
    public bool AllowNone { get; init; }
}

/// <summary>
/// Declares that a content field holds a key of the language table (empty text: none); the language-key check
/// (<see cref="LanguageKeys"/>) finds every such value the table lacks.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class LanguageKeyAttribute : Attribute
{
}

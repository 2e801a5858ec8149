using Newtonsoft.Json;
using Valkora.Engine;

namespace Valkora.Core;

/// <summary>Reads the rows of a design table text ({"array": [rows]}); every failure names the table.</summary>
internal static class TableText
{
    public static TRow[] Rows<TWrapper, TRow>(string tableName, string? text, Func<TWrapper, TRow[]?> array)
        where TWrapper : class
    {
        if (string.IsNullOrEmpty(text))
        {
            throw new ConfigLoadException(tableName, "the table text is missing or empty.");
        }

        TWrapper? wrapper;
        try
        {
            wrapper = Json.FromJson<TWrapper>(text);
        }
        catch (JsonException e)
        {
            throw new ConfigLoadException(tableName, "the text is not valid table JSON: " + e.Message, e);
        }

        TRow[]? rows = wrapper == null ? null : array(wrapper);
        if (rows == null)
        {
            throw new ConfigLoadException(tableName, "the text has no \"array\" of rows.");
        }

        for (int i = 0; i < rows.Length; i++)
        {
            if (rows[i] is null)
            {
                throw new ConfigLoadException(tableName, $"row {i} is null.");
            }
        }

        return rows;
    }

    /// <summary>Adds a row under its id; a second row with the same id stops the loading.</summary>
    public static void Add<TKey, TRow>(string tableName, Dictionary<TKey, TRow> dic, TKey id, TRow row)
        where TKey : notnull
    {
        if (!dic.TryAdd(id, row))
        {
            throw new ConfigLoadException(tableName, $"the id {id} appears in two rows.");
        }
    }
}

using System.Globalization;
using System.Text.RegularExpressions;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Valkora.Engine;

namespace Valkora.Core;

/// <summary>Reads the rows of a design table text ({"array": [rows]}); every failure names the table.</summary>
internal static class TableText
{
    /// <summary>
    /// Parses a table text into its holder record; strict inside <see cref="ContentReading.Strictly"/>, where a
    /// column the row type does not declare is an error naming the row and the column.
    /// </summary>
    public static TWrapper Read<TWrapper>(string tableName, string? text)
        where TWrapper : class
    {
        if (string.IsNullOrEmpty(text))
        {
            throw ContentException.ForTable(tableName, "the table text is missing or empty.");
        }

        TWrapper? wrapper;
        try
        {
            wrapper = Json.FromJson<TWrapper>(text, ContentReading.IsStrict);
        }
        catch (JsonException e)
        {
            string message = WithCell("the text is not valid table JSON: " + e.Message, e);
            string? path = JsonErrorOf(e)?.Path;
            throw ContentException.ForTable(tableName, message, e, CellOf(message) ?? (string.IsNullOrEmpty(path) ? null : path));
        }

        if (wrapper == null)
        {
            throw ContentException.ForTable(tableName, "the text holds no rows record.");
        }

        TableValues.Check(tableName, wrapper);
        ContentReading.Log?.Add("Config/" + tableName + ".json", wrapper);
        return wrapper;
    }

    /// <summary>The rows of a table text ({"array": [rows]}); a missing array or an empty row slot is an error.</summary>
    public static TRow[] Rows<TWrapper, TRow>(string tableName, string? text, Func<TWrapper, TRow?[]?> array)
        where TWrapper : class
    {
        TRow?[]? rows = array(Read<TWrapper>(tableName, text));
        CheckRows(rows, tableName);
        return rows!;
    }

    /// <summary>A holder's rows; a missing array or an empty row slot is an error naming the table.</summary>
    public static IReadOnlyList<TRow> RowsOf<TRow>(IReadOnlyList<TRow?>? rows, string tableName)
        where TRow : class
    {
        CheckRows(rows, tableName);
        return rows!;
    }

    private static void CheckRows<TRow>(IReadOnlyList<TRow?>? rows, string tableName)
    {
        if (rows == null)
        {
            throw ContentException.ForTable(tableName, "the text has no \"array\" of rows.");
        }

        for (int i = 0; i < rows.Count; i++)
        {
            if (rows[i] is null)
            {
                throw ContentException.ForTable(tableName, $"row {i} is null.");
            }
        }
    }

    /// <summary>Adds a row under its id; a second row with the same id stops the loading.</summary>
    public static void Add<TKey, TRow>(string tableName, Dictionary<TKey, TRow> dic, TKey id, TRow row)
        where TKey : notnull
    {
        if (!dic.TryAdd(id, row))
        {
            throw ContentException.ForTable(tableName, $"the id {id} appears in two rows.");
        }
    }

    /// <summary>
    /// Refuses a row whose value is a divisor at 0 or below; the column may be a member path ("attribute.cooldown")
    /// named by its first member.
    /// </summary>
    public static void RequireAboveZero(string tableName, int rowIndex, string column, double value)
    {
        if (value > 0)
        {
            return;
        }

        int dot = column.IndexOf('.', StringComparison.Ordinal);
        string cell = dot < 0
            ? string.Format(CultureInfo.InvariantCulture, "row {0}, column \"{1}\"", rowIndex, column)
            : string.Format(CultureInfo.InvariantCulture, "row {0}, column \"{1}\" (at {2})", rowIndex, column[..dot], column);
        throw ContentException.ForTable(tableName, string.Format(CultureInfo.InvariantCulture,
            "{0}: {1} is used as a divisor and must be above 0.", cell, value));
    }

    /// <summary>The message with the row and column of the JSON error in it, when the error has a row path.</summary>
    public static string WithCell(string message, Exception e)
    {
        string? path = JsonErrorOf(e)?.Path;
        if (path is null)
        {
            return message;
        }

        Match cell = RowPath.Match(path);
        if (!cell.Success)
        {
            return message;
        }

        string inner = cell.Groups[2].Value;
        string column = inner[..(inner.IndexOfAny(['.', '[']) is int end and >= 0 ? end : inner.Length)];
        return string.Format(
            CultureInfo.InvariantCulture,
            column == inner ? "row {0}, column \"{1}\": {3}" : "row {0}, column \"{1}\" (at {2}): {3}",
            cell.Groups[1].Value,
            column,
            inner,
            message);
    }

    /// <summary>The first JSON reading error in the exception chain, with its path and line (0 when not known).</summary>
    public static (string? Path, int Line)? JsonErrorOf(Exception e)
    {
        for (Exception? x = e; x is not null; x = x.InnerException)
        {
            switch (x)
            {
                case JsonReaderException r:
                    return (r.Path ?? PathInMessage(r.Message), r.LineNumber);
                case JsonSerializationException s:
                    return (s.Path ?? PathInMessage(s.Message), s.LineNumber);
                case JsonException j:
                    return (PathInMessage(j.Message), 0);
            }
        }

        return null;
    }

    /// <summary>The "row N, column \"c\"" a message starts with, or none.</summary>
    public static string? CellOf(string message)
    {
        Match cell = CellText.Match(message);
        return cell.Success ? cell.Value : null;
    }

    private static string? PathInMessage(string message)
    {
        Match m = PathText.Match(message);
        return m.Success ? m.Groups[1].Value : null;
    }

    private static readonly Regex RowPath = new(@"^array\[(\d+)\]\.(.+)$", RegexOptions.CultureInvariant);

    private static readonly Regex CellText = new(@"^row \d+, column ""[^""]*""", RegexOptions.CultureInvariant);

    private static readonly Regex PathText = new(@"Path '([^']*)'", RegexOptions.CultureInvariant);
}

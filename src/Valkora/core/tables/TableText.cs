using System.Globalization;
using System.Text.RegularExpressions;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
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
            throw new ConfigLoadException(tableName, WithCell("the text is not valid table JSON: " + e.Message, e), e);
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

    /// <summary>
    /// Which of several texts read together holds the JSON error: the reading is done again with each text moved
    /// down to lines of its own, so the line of the error tells the text. -1 when it cannot be told.
    /// </summary>
    public static int FindBrokenText(Action<string[]> read, string[] texts, Exception error)
    {
        if (JsonErrorOf(error) is not { } first)
        {
            return -1;
        }

        if (first.Line <= 0)
        {
            return OnlyTextWithPath(texts, first.Path);
        }

        var shifted = new string[texts.Length];
        var firstLine = new int[texts.Length + 1];
        for (int i = 0; i < texts.Length; i++)
        {
            shifted[i] = new string('\n', firstLine[i]) + texts[i];
            firstLine[i + 1] = firstLine[i] + texts[i].Count(c => c == '\n') + 1;
        }

        try
        {
            read(shifted);
        }
        catch (Exception again) when (JsonErrorOf(again) is { Line: > 0 } moved)
        {
            for (int i = 0; i < texts.Length; i++)
            {
                if (moved.Line > firstLine[i] && moved.Line <= firstLine[i + 1])
                {
                    return i;
                }
            }
        }
        catch (Exception)
        {
            // A second reading that breaks elsewhere tells nothing.
        }

        return -1;
    }

    private static int OnlyTextWithPath(string[] texts, string? path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return -1;
        }

        int found = -1;
        for (int i = 0; i < texts.Length; i++)
        {
            if (Json.TryParse(texts[i])?.SelectToken(path, false) is not null)
            {
                if (found >= 0)
                {
                    return -1;
                }

                found = i;
            }
        }

        return found;
    }

    private static string? PathInMessage(string message)
    {
        Match m = PathText.Match(message);
        return m.Success ? m.Groups[1].Value : null;
    }

    private static readonly Regex RowPath = new(@"^array\[(\d+)\]\.(.+)$", RegexOptions.CultureInvariant);

    private static readonly Regex PathText = new(@"Path '([^']*)'", RegexOptions.CultureInvariant);
}

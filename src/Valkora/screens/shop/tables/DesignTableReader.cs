using Valkora.Engine;

namespace Valkora.Screens.Shop;

/// <summary>Shared steps of the shop and live-ops table readers: parse the holder, walk its rows, index them by id.</summary>
internal static class DesignTableReader
{
    /// <summary>Parses a table text into its holder; empty or null text is a table error naming the table.</summary>
    public static THolder Read<THolder>(string? text, string table)
        where THolder : class
    {
        THolder? holder;
        try
        {
            holder = string.IsNullOrWhiteSpace(text) ? null : Json.FromJson<THolder>(text);
        }
        catch (Newtonsoft.Json.JsonException e)
        {
            throw new InvalidDataException($"{table}: the table text is not valid JSON ({e.Message})", e);
        }

        return holder ?? throw new InvalidDataException($"{table}: the table text holds no rows record");
    }

    /// <summary>The holder's rows; a missing array or an empty row slot is a table error.</summary>
    public static IReadOnlyList<TRow> Rows<TRow>(IReadOnlyList<TRow?>? rows, string table)
        where TRow : class
    {
        if (rows == null)
        {
            throw new InvalidDataException($"{table}: the member \"array\" is missing");
        }

        for (int i = 0; i < rows.Count; i++)
        {
            if (rows[i] == null)
            {
                throw new InvalidDataException($"{table}: row {i} is null");
            }
        }

        return rows!;
    }

    /// <summary>Adds a row under its id; a second row with the same id stops loading.</summary>
    public static void AddUnique<TKey, TRow>(Dictionary<TKey, TRow> dic, TKey id, TRow row, string table)
        where TKey : notnull
    {
        if (!dic.TryAdd(id, row))
        {
            throw new InvalidDataException($"{table}: duplicated id {id}");
        }
    }
}

using System.Globalization;
using System.Text.Json;

namespace Valkora.Server;

/// <summary>
/// The shape a challenge wave set must have before it is served: an object with the stage table and the wave table,
/// each {"array": [rows]}; at least one stage; every row an object with a whole-number "id" unique in its table; every
/// stage naming at least one wave in "waveId", each a row of the wave table. A client stores the set as it arrives and
/// fails every later load of that version on a set it cannot read, so a broken set must never go out.
/// </summary>
internal static class WaveSetShape
{
    /// <summary>What is wrong with the set, in a few words; null when it can be served.</summary>
    public static string? Problem(string? text)
    {
        if (text is null)
        {
            return "there is no wave set";
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            return "it is not JSON (" + e.Message.Split('.')[0] + ")";
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return "it is not a JSON object";
            }

            if (Rows(root, "challengeStageConfigList", out var stages) is { } stageProblem)
            {
                return stageProblem;
            }

            if (Rows(root, "challengeWaveList", out var waves) is { } waveProblem)
            {
                return waveProblem;
            }

            if (stages.Count == 0)
            {
                return "challengeStageConfigList holds no stage";
            }

            if (Ids(waves, "challengeWaveList", out var waveIds) is { } waveIdProblem)
            {
                return waveIdProblem;
            }

            if (Ids(stages, "challengeStageConfigList", out _) is { } stageIdProblem)
            {
                return stageIdProblem;
            }

            foreach (var stage in stages)
            {
                var place = "stage " + stage.GetProperty("id").GetInt32().ToString(CultureInfo.InvariantCulture);
                if (!stage.TryGetProperty("waveId", out var named) || named.ValueKind != JsonValueKind.Array || named.GetArrayLength() == 0)
                {
                    return place + " names no waves in waveId";
                }

                foreach (var wave in named.EnumerateArray())
                {
                    if (wave.ValueKind != JsonValueKind.Number || !wave.TryGetInt32(out var id))
                    {
                        return place + " has a waveId that is not a whole number";
                    }

                    if (!waveIds.Contains(id))
                    {
                        return place + " names wave " + id.ToString(CultureInfo.InvariantCulture) + ", which the set does not hold";
                    }
                }
            }

            return null;
        }
    }

    private static string? Rows(JsonElement root, string table, out List<JsonElement> rows)
    {
        rows = [];
        if (!root.TryGetProperty(table, out var holder) || holder.ValueKind != JsonValueKind.Object)
        {
            return table + " is missing or not an object";
        }

        if (!holder.TryGetProperty("array", out var array) || array.ValueKind != JsonValueKind.Array)
        {
            return table + " has no array of rows";
        }

        foreach (var row in array.EnumerateArray())
        {
            if (row.ValueKind != JsonValueKind.Object)
            {
                return table + " has a row that is not an object";
            }

            rows.Add(row);
        }

        return null;
    }

    private static string? Ids(List<JsonElement> rows, string table, out HashSet<int> ids)
    {
        ids = [];
        foreach (var row in rows)
        {
            if (!row.TryGetProperty("id", out var id) || id.ValueKind != JsonValueKind.Number || !id.TryGetInt32(out var value))
            {
                return table + " has a row without a whole-number id";
            }

            if (!ids.Add(value))
            {
                return table + " repeats the id " + value.ToString(CultureInfo.InvariantCulture);
            }
        }

        return null;
    }
}

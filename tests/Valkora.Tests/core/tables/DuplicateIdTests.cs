using Newtonsoft.Json.Linq;
using Valkora.Core;
using Valkora.Engine;

namespace Valkora.Tests.Core;

/// <summary>
/// A shipped table with its first row repeated: every table indexed by id refuses it, naming table and id; the
/// tables whose first matching row wins load.
/// </summary>
public class DuplicateIdTests
{
    private static readonly string ShippedConfig = Path.Combine(ResourceStore.DefaultContentRoot, "Config");

    // Kept as arrays whose lookups take the first matching row, and the font styles, whose first row of a key wins.
    private static readonly string[] RowArrays =
        ["game_base_config", "specialmoves_config", "stage_level_config", "entity_property_levels", "batch_trigger_land_config", "font_style_config"];

    public static TheoryData<string> IndexedTables()
    {
        var data = new TheoryData<string>();
        foreach (string file in Directory.GetFiles(ShippedConfig, "*.json").Order(StringComparer.Ordinal))
        {
            string table = Path.GetFileNameWithoutExtension(file);
            if (!RowArrays.Contains(table))
            {
                data.Add(table);
            }
        }

        return data;
    }

    public static TheoryData<string> ArrayTables() => new(RowArrays);

    [Theory]
    [MemberData(nameof(IndexedTables))]
    public void A_repeated_id_is_refused_naming_the_table_and_the_id(string table)
    {
        using CoreTestState state = WithFirstRowRepeated(table, out JToken row);

        var e = Assert.Throws<ContentException>(DataManager.Instance.Init);

        Assert.Equal(table, e.TableName);
        string id = (string)(row["id"] ?? row["uniqueName"] ?? row["level"])!;
        Assert.Contains(id, e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [MemberData(nameof(ArrayTables))]
    public void Row_array_tables_keep_a_repeated_row(string table)
    {
        using CoreTestState state = WithFirstRowRepeated(table, out _);

        DataManager.Instance.Init();
    }

    private static CoreTestState WithFirstRowRepeated(string table, out JToken row)
    {
        var state = new CoreTestState();
        foreach (string file in Directory.GetFiles(ShippedConfig))
        {
            state.Write("Config/" + Path.GetFileName(file), File.ReadAllText(file));
        }

        var json = JObject.Parse(File.ReadAllText(Path.Combine(ShippedConfig, table + ".json")));
        var rows = (JArray)json["array"]!;
        Assert.NotEmpty(rows);
        row = rows[0];
        rows.Add(row.DeepClone());
        state.Write("Config/" + table + ".json", json.ToString());
        state.UseContent();
        state.SetGroup(1);
        return state;
    }
}

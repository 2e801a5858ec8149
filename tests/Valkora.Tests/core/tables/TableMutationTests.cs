using Newtonsoft.Json.Linq;
using Valkora.Core;
using Valkora.Engine;

namespace Valkora.Tests.Core;

/// <summary>
/// Gives one column of a shipped design table a value of a kind it cannot be read as and loads every table: the
/// load must stop with an error that names that table and the column, never the group it is loaded with.
/// </summary>
public class TableMutationTests
{
    private static readonly string ShippedConfig = Path.Combine(ResourceStore.DefaultContentRoot, "Config");

    private static readonly Dictionary<string, JToken> WrongValues = new()
    {
        ["text"] = "not a value",
        ["flag"] = true,
        ["list"] = new JArray(1, 2),
        ["record"] = new JObject { ["wrong"] = 1 },
        ["number"] = 7,
    };

    /// <summary>Each table, columns of its first row, and each kind of value such a column cannot be read as.</summary>
    public static TheoryData<string, string, string> Mutations()
    {
        var data = new TheoryData<string, string, string>();
        foreach (string file in Directory.GetFiles(ShippedConfig, "*.json").Order(StringComparer.Ordinal))
        {
            string table = Path.GetFileNameWithoutExtension(file);
            JObject row = FirstRow(File.ReadAllText(file));
            // The key column, and the first list and the first record column where the row has them.
            JProperty[] columns =
            [
                .. row.Properties().Take(1),
                .. row.Properties().Where(p => p.Value.Type == JTokenType.Array).Take(1),
                .. row.Properties().Where(p => p.Value.Type == JTokenType.Object).Take(1),
            ];
            foreach (JProperty column in columns)
            {
                foreach (string kind in UnreadableKinds(column.Value.Type))
                {
                    data.Add(table, column.Name, kind);
                }
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Mutations))]
    public void A_column_of_the_wrong_kind_stops_the_load_naming_its_table_and_column(string table, string column, string kind)
    {
        using var state = new CoreTestState();
        foreach (string file in Directory.GetFiles(ShippedConfig, "*.json"))
        {
            string name = Path.GetFileNameWithoutExtension(file);
            string text = File.ReadAllText(file);
            if (name == table)
            {
                JObject root = JObject.Parse(text);
                ((JObject)((JArray)root["array"]!)[0])[column] = WrongValues[kind].DeepClone();
                text = root.ToString();
            }

            state.Write("Config/" + Path.GetFileName(file), text);
        }

        state.UseContent();
        state.SetGroup(1);

        var e = Assert.Throws<ContentException>(DataManager.Instance.Init);

        Assert.Equal(table, e.TableName);
        Assert.Contains("\"" + table + "\"", e.Message);
        Assert.True(e.Message.Contains("row 0, column \"" + column + "\"", StringComparison.Ordinal), e.Message);
    }

    private static JObject FirstRow(string text) => (JObject)((JArray)JObject.Parse(text)["array"]!)[0];

    // The reader takes a number or a flag as text and a flag as 0 or 1, so those are not wrong kinds.
    private static IEnumerable<string> UnreadableKinds(JTokenType type) => type switch
    {
        JTokenType.String => ["list", "record"],
        JTokenType.Integer or JTokenType.Float => ["text", "list", "record"],
        JTokenType.Boolean => ["text", "list", "record", "number"],
        JTokenType.Array => ["text", "flag", "record", "number"],
        _ => ["text", "flag", "list", "number"],
    };
}

/*
 * Sets one divisor at a time to 0 in a copy of the shipped tables and checks where Init reports
 * it. LoadWith copies each JSON file into the test state, lets the caller edit the rows of one
 * table on the way, and makes the copy the current content. Init is left to the test, which reads
 * the table, place and message from the ContentException.
 */
using Newtonsoft.Json.Linq;
using Valkora.Core;
using Valkora.Engine;

namespace Valkora.Tests.Core;

/// <summary>A shipped table whose divisor (a cooldown, the maximum hit points, the experience of a level) is 0 stops the load naming table, row and field.</summary>
public class DivisorTableTests
{
    private static readonly string ShippedConfig = Path.Combine(ResourceStore.DefaultContentRoot, "Config");

    /// <summary>
    /// Rows count from 0, so row 29 is the thirtieth. For a nested member the place names just the
    /// outer column: attribute.cooldown is reported under "attribute".
    /// </summary>
    public static TheoryData<string, int, string, string> Divisors => new()
    {
        // table, row, member path, the column the message names
        { "battle_skill_def", 13, "attribute.cooldown", "row 13, column \"attribute\"" },
        { "battle_skill_def", 24, "attribute.cooldown", "row 24, column \"attribute\"" },
        { "event_config", 0, "cooldown", "row 0, column \"cooldown\"" },
        { "event_config", 1, "cooldown", "row 1, column \"cooldown\"" },
        { "user_level_config", 29, "requiredExp", "row 29, column \"requiredExp\"" },
        { "entity_property_levels", 4, "hpMAX", "row 4, column \"hpMAX\"" },
    };

    /// <summary>
    /// The change edits the parsed rows in place, and the root is then written out again. A table
    /// name that matches no file leaves all the copies unchanged.
    /// </summary>
    private static void LoadWith(CoreTestState state, string table, Action<JArray> change)
    {
        foreach (string file in Directory.GetFiles(ShippedConfig, "*.json"))
        {
            string text = File.ReadAllText(file);
            if (Path.GetFileNameWithoutExtension(file) == table)
            {
                JObject root = JObject.Parse(text);
                change((JArray)root["array"]!);
                text = root.ToString();
            }

            state.Write("Config/" + Path.GetFileName(file), text);
        }

        state.UseContent();
        state.SetGroup(1);
    }

    [Theory]
    [MemberData(nameof(Divisors))]
    public void A_divisor_of_0_stops_the_load_naming_table_row_and_field(string table, int row, string path, string cell)
    {
        using var state = new CoreTestState();
        // Replace swaps the value inside the parsed tree. The path must exist in that row, or the
        // test fails before Init runs.
        LoadWith(state, table, rows => rows[row].SelectToken(path)!.Replace(0));

        var e = Assert.Throws<ContentException>(DataManager.Instance.Init);

        Assert.Equal(table, e.TableName);
        Assert.Equal(cell, e.Place);
        // The full member path has to be in the message, since the place may hold only the outer
        // column.
        Assert.Contains(path, e.Message, StringComparison.Ordinal);
        Assert.Contains("must be above 0", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void An_event_without_a_cooldown_is_refused_like_one_of_0()
    {
        using var state = new CoreTestState();
        // Removes the member itself, so this covers a missing value rather than a written 0.
        LoadWith(state, "event_config", rows => ((JObject)rows[1]).Remove("cooldown"));

        Assert.Equal("row 1, column \"cooldown\"", Assert.Throws<ContentException>(DataManager.Instance.Init).Place);
    }

    [Fact]
    public void The_shipped_divisors_are_all_above_0()
    {
        using var state = new CoreTestState();
        // No file has an empty name, so the shipped tables are loaded as they are and Init must
        // not throw.
        LoadWith(state, string.Empty, _ => { });

        DataManager.Instance.Init();

        Assert.Equal(30, DataManager.Instance.userLevelDic.Count);
    }
}

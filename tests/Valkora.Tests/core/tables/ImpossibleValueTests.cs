/*
 * Loads a copy of the shipped tables in which one cell was changed, and checks the
 * ContentException that DataManager.Init throws. Mutations lists the changes; the theory turns
 * each into a callback that edits the parsed rows, and LoadWith applies it while copying the
 * tables. LoadWith only prepares the content and the group, so Init has to be called after it. A
 * second test uses the same path to show that values exactly on a limit still load.
 */
using Newtonsoft.Json.Linq;
using Valkora.Core;
using Valkora.Engine;

namespace Valkora.Tests.Core;

/// <summary>
/// Gives one cell of a shipped table a value the game cannot hold (a negative price, cost, count, weight, reward or
/// score, an absurd magnitude, an equipment piece or talent without levels) and loads every table: the load stops
/// naming table, row and column.
/// </summary>
public class ImpossibleValueTests
{
    /// <summary>
    /// Source of the copies. Tests read from here and write through CoreTestState, so the shipped
    /// tables stay unchanged.
    /// </summary>
    private static readonly string ShippedConfig = Path.Combine(ResourceStore.DefaultContentRoot, "Config");

    // A member path of the row, the JSON put there ("remove" takes the member out) and the cell named.
    public static TheoryData<string, int, string, string, string> Mutations => new()
    {
        { "In_app_purcher_price", 3, "price", "\"-1.99\"", "row 3, column \"price\"" },
        { "In_app_purcher_price", 0, "price", "\"free\"", "row 0, column \"price\"" },
        { "In_app_purcher_price", 1, "goods[0].num", "-80", "row 1, column \"goods\"" },
        { "In_app_purcher_price", 2, "times", "-1", "row 2, column \"times\"" },
        { "iap_selection_pack_config", 0, "goods[4].num", "-60", "row 0, column \"goods\"" },
        { "growth_reward_config", 0, "diamond", "-200", "row 0, column \"diamond\"" },
        { "Stars_Exchange_Config", 1, "price", "-50", "row 1, column \"price\"" },
        { "Stars_Exchange_Config", 0, "stars", "2000000000", "row 0, column \"stars\"" },
        { "battlepass_config", 0, "unlockDiam", "-55", "row 0, column \"unlockDiam\"" },
        { "battlepass_config", 0, "item_vip[0].num", "-60", "row 0, column \"item_vip\"" },
        { "battlepass_season_config", 0, "specialExp", "-600", "row 0, column \"specialExp\"" },
        { "open_chest_chance", 0, "weights", "-5", "row 0, column \"weights\"" },
        { "open_chest_chance", 4, "count", "-1", "row 4, column \"count\"" },
        { "talent_def_config", 0, "costStars", "-1000", "row 0, column \"costStars\"" },
        { "talent_def_config", 0, "costPoint", "-1", "row 0, column \"costPoint\"" },
        { "talent_skill_config", 0, "levels[1].updConsumeItems[1].itemCount", "-1000", "row 0, column \"levels\"" },
        { "talent_skill_config", 2, "levels", "[]", "row 2, column \"levels\"" },
        { "talent_skill_config", 1, "levels", "remove", "row 1, column \"levels\"" },
        { "equip_comp_def", 0, "attrLevels", "[]", "row 0, column \"attrLevels\"" },
        { "equip_comp_def", 3, "attrLevels[0].updConsumeItems[0].itemCount", "-1000", "row 3, column \"attrLevels\"" },
        { "activity_dailytask_config", 0, "reward", "-10", "row 0, column \"reward\"" },
        { "activity_dailytask_config", 5, "time", "2147483647", "row 5, column \"time\"" },
        { "boss_attack_wave_config", 0, "batchTrigger[1].time", "99999999999", "row 0, column \"batchTrigger\"" },
        { "boss_attack_wave_config", 1, "batchTriggerWeight[0].weight", "-100", "row 1, column \"batchTriggerWeight\"" },
        { "boss_attack_wave_config", 2, "offlinestars", "99999999999", "row 2, column \"offlinestars\"" },
        { "achievement_config", 0, "reward[0].num", "-50", "row 0, column \"reward\"" },
        { "daiy_quest_config", 0, "quantity", "-1", "row 0, column \"quantity\"" },
        { "daily_quest_reward_config", 0, "exp", "-30", "row 0, column \"exp\"" },
        { "login_gift_config", 0, "reward[0].num", "-2000", "row 0, column \"reward\"" },
        { "daily_gift_config", 0, "openCount", "-2", "row 0, column \"openCount\"" },
        { "user_level_config", 0, "Rewarddiamond", "-10", "row 0, column \"Rewarddiamond\"" },
        { "item_drop_def", 0, "dropWeight", "-1", "row 0, column \"dropWeight\"" },
        { "stage_wave_config", 0, "batchTrigger[0].time", "-1", "row 0, column \"batchTrigger\"" },
        { "tournament_reward_config", 2, "waves", "-50", "row 2, column \"waves\"" },
        { "event_reward_config", 0, "waves", "-10", "row 0, column \"waves\"" },
        { "pvp_rank_config", 1, "score", "-300", "row 1, column \"score\"" },
        { "fighterSkin_def", 1, "price", "-100", "row 1, column \"price\"" },
    };

    [Theory]
    [MemberData(nameof(Mutations))]
    public void An_impossible_value_stops_the_load_naming_table_row_and_column(
        string table, int row, string path, string value, string cell)
    {
        using var state = new CoreTestState();
        // The callback covers three cases: take a member out, replace a value that the path finds,
        // or add a column that the row does not have.
        LoadWith(state, table, rows =>
        {
            if (value == "remove")
            {
                // SelectToken returns the value, whose parent is the property holding it. Removing
                // the parent takes out name and value together, so the row reads as if the column
                // had never been written.
                rows[row].SelectToken(path)!.Parent!.Remove();
            }
            else if (rows[row].SelectToken(path) is { } target)
            {
                // Only the addressed token changes: "goods[0].num" with -80 leaves the other goods
                // and their fields as shipped. The text is parsed as JSON, so "\"free\"" becomes a
                // string and -80 a number.
                target.Replace(JToken.Parse(value));
            }
            else
            {
                // A column the shipped row leaves at its default.
                rows[row][path] = JToken.Parse(value);
            }
        });

        var e = Assert.Throws<ContentException>(DataManager.Instance.Init);

        Assert.Equal(table, e.TableName);
        // Place stops at the column even when the bad value lies deeper: for "goods[0].num" in row
        // 1 it is row 1, column "goods". The full path is looked for in the message below.
        Assert.Equal(cell, e.Place);
        Assert.Equal("Config/" + table + ".json", e.File);
        Assert.Contains(path, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Values_at_the_ends_of_their_ranges_load()
    {
        using var state = new CoreTestState();
        // Both ends of the range are used in one load: 0 in the first row and the largest allowed
        // amount in the second. The rows are read back by their ids, 1 and 2, not by their indexes
        // 0 and 1.
        LoadWith(state, "talent_def_config", rows =>
        {
            rows[0]["costStars"] = 0;
            // The cast makes the JSON hold a whole number, as an integer column needs.
            rows[1]["costStars"] = (long)ValueRangeAttribute.Amount;
        });

        DataManager.Instance.Init();

        Assert.Equal(0, DataManager.Instance.GetTalentDefTemplate(1)!.costStars);
        Assert.Equal((int)ValueRangeAttribute.Amount, DataManager.Instance.GetTalentDefTemplate(2)!.costStars);
    }

    /// <summary>
    /// Copies every top-level JSON table into the test's content and passes the rows of the named
    /// one to the callback. The name must equal the file name without its extension; with any other
    /// name nothing is changed and no error is raised here.
    /// </summary>
    private static void LoadWith(CoreTestState state, string table, Action<JArray> change)
    {
        foreach (string file in Directory.GetFiles(ShippedConfig, "*.json"))
        {
            string text = File.ReadAllText(file);
            if (Path.GetFileNameWithoutExtension(file) == table)
            {
                JObject root = JObject.Parse(text);
                // The rows sit under the "array" member of the root object, and the callback edits
                // them in place, so the root must be turned back into text afterwards.
                change((JArray)root["array"]!);
                text = root.ToString();
            }

            // Unchanged tables are written too, because Init loads the whole set and not just the
            // table under test.
            state.Write("Config/" + Path.GetFileName(file), text);
        }

        // Comes after the last write, so the content put to use already holds the changed table.
        state.UseContent();
        state.SetGroup(1);
    }
}

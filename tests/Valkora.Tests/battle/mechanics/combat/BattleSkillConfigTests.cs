/*
 * Checks how the skill tables are parsed and queried, and how the skill event treats its
 * listeners. Load builds a config from a small definition table and a pool table whose entries are
 * shaped to hit the filter rules, and the tests then ask it for decks, wave whitelists and single
 * kinds. The list queries fill a list passed in by the caller, so the tests create the list and
 * inspect it afterwards. The event test stands alone and needs no tables.
 */
using Valkora.Core;
using Valkora.Battle.Mechanics;
using Valkora.Engine;

namespace Valkora.Tests.Battle.Mechanics;

public class BattleSkillConfigTests
{
    /// <summary>
    /// Kind 1001 is defined twice with different equipment lists, 1005 has an empty list, 4040
    /// stands in the pool without a definition, and wave 0 has two entries. The expected values
    /// below rest on these four irregularities.
    /// </summary>
    private static BattleSkillConfig Load()
    {
        var config = new BattleSkillConfig();
        config.FromJson("""
            {"array": [
              {"id": 1, "kindId": 1001, "canUseEquipIds": [100, 101], "type": 0, "emittingPart": [0], "shooterBuffer": {"atk": 3}},
              {"id": 2, "kindId": 1004, "canUseEquipIds": [-1], "type": 1, "attribute": {"atkP": 0.1}},
              {"id": 3, "kindId": 1001, "canUseEquipIds": [-1], "type": 0},
              {"id": 4, "kindId": 1007, "canUseEquipIds": [-1], "type": 3, "assistType": 1, "satelliteConfig": {"bulletCount": 4, "bulletRes": "bullet_satellite"}},
              {"id": 5, "kindId": 1005, "canUseEquipIds": [], "type": 1}
            ]}
            """, """
            {"array": [
              {"id": 1, "cardConf": [
                 {"kindId": 1001, "quantity": 3, "waveMaxQuantity": 1}, {"kindId": 1004, "quantity": 2, "waveMaxQuantity": 2},
                 {"kindId": 4040, "quantity": 1}, {"kindId": 1005, "quantity": 1}, {"kindId": 1007, "quantity": 1}],
               "waveCardConf": [
                 {"waveId": 0, "conf": [{"kindId": 1004}, {"kindId": 4040}, {"kindId": 1001}]},
                 {"waveId": 0, "conf": [{"kindId": 1007}]},
                 {"waveId": 2, "conf": [{"kindId": 1007}]}]}
            ]}
            """);
        return config;
    }

    private static List<int> Deck(BattleSkillConfig config, params int[] equipped)
    {
        var items = new List<BattleSkillData.StageCardConfItem>();
        config.GetCardConfItems(1, [.. equipped], items);
        return items.Select(i => i.kindId).ToList();
    }

    /// <summary>
    /// With 555 equipped, 1001 drops out although its second definition accepts -1, because the
    /// first one lists only 100 and 101. Kind 1005 stays out for its empty list and 4040 for having
    /// no definition. With nothing equipped even the -1 kinds are refused.
    /// </summary>
    [Theory]
    [InlineData(new[] { 100 }, new[] { 1001, 1004, 1007 })]
    [InlineData(new[] { 555 }, new[] { 1004, 1007 })]
    [InlineData(new int[0], new int[0])]
    public void Deck_kinds_follow_the_first_definition_s_equipment_list(int[] equipped, int[] kinds)
    {
        Assert.Equal(kinds, Deck(Load(), equipped));
    }

    [Fact]
    public void Deck_items_carry_their_copies_and_offer_caps_and_are_not_added_twice()
    {
        BattleSkillConfig config = Load();
        var items = new List<BattleSkillData.StageCardConfItem>();

        config.GetCardConfItems(1, [100], items);
        // The second call gets the list that is already filled, and must leave three entries
        // rather than six.
        config.GetCardConfItems(1, [100], items);

        Assert.Equal(3, items.Count);
        Assert.Equal((3, 1), (items[0].quantity, items[0].waveMaxQuantity));
    }

    /// <summary>
    /// For index 0 the first entry lists 1004, 4040 and 1001. Kind 4040 has no definition and falls
    /// out, 1001 passes through equipment 101, and the entry's own order is kept. The second entry
    /// for wave 0, with 1007, is not merged in. Index 1 has no entry and gives an empty list.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 1004, 1001 })]
    [InlineData(2, new[] { 1007 })]
    [InlineData(1, new int[0])]
    public void Wave_whitelist_is_the_first_entry_of_the_wave_index_filtered_by_availability(int waveIndex, int[] kinds)
    {
        var items = new List<BattleSkillData.CardConfItem>();

        Load().GetWaveCardConfItems(1, waveIndex, [101], items);

        Assert.Equal(kinds, items.Select(i => i.kindId));
    }

    [Fact]
    public void An_unknown_pool_gives_an_empty_deck_and_whitelist()
    {
        var deck = new List<BattleSkillData.StageCardConfItem>();
        var wave = new List<BattleSkillData.CardConfItem>();

        Load().GetCardConfItems(9, [100], deck);
        Load().GetWaveCardConfItems(9, 0, [100], wave);

        Assert.Empty(deck);
        Assert.Empty(wave);
    }

    [Fact]
    public void Kind_lookups_keep_table_order_and_misses_answer_nothing()
    {
        BattleSkillConfig config = Load();
        var levels = new List<BattleSkillDef>();

        // This overload collects all definitions of the kind, while the one taking only a kind
        // returns a single definition, or null when there is none.
        config.GetSkillDefByKind(1001, levels);

        Assert.Equal([1, 3], levels.Select(d => d.id));
        Assert.Equal(1, config.GetFirstSkillDefByKind(1001)!.id);
        Assert.Null(config.GetSkillDefByKind(4040));
        // Goes from a definition id to its kind. An unknown id answers -1 instead of throwing.
        Assert.Equal(1007, config.SkillKindOf(4));
        Assert.Equal(-1, config.SkillKindOf(40));
        Assert.Equal(4, config.skillDefDic[4].satelliteConfig!.bulletCount);
        Assert.Equal(3, config.skillDefDic[1].shooterBuffer!.atk);
    }

    [Fact]
    public void A_repeated_definition_id_stops_the_load()
    {
        var e = Assert.Throws<ContentException>(() => new BattleSkillConfig().FromJson(
            """{"array": [{"id": 1}, {"id": 1}]}""", """{"array": []}"""));
        // The space after "id 1" keeps a message about id 10 or 11 from matching.
        Assert.Equal(("battle_skill_def", true), (e.TableName, e.Message.Contains("id 1 ", StringComparison.Ordinal)));
    }
}

public class BattleSkillDefEventTests
{
    [Fact]
    public void Listeners_get_the_card_and_flag_in_order_and_removal_applies_from_the_next_invoke()
    {
        var skillEvent = new BattleSkillDefEvent();
        var seen = new List<string>();
        var card = new BattleSkillDef { id = 900, kindId = 10001 };
        void Second(BattleSkillDef def, bool show) => seen.Add($"second {def.id} {show}");
        void First(BattleSkillDef def, bool show)
        {
            seen.Add($"first {def.id} {show}");
            // Runs in the middle of an Invoke. Second must still hear that first call and miss
            // only the next one, so changing the listeners must not disturb a round in progress.
            // On the second Invoke this removes a listener that is already gone, which has to be
            // harmless.
            skillEvent.RemoveListener(Second);
        }

        skillEvent.AddListener(First);
        skillEvent.AddListener(Second);
        skillEvent.Invoke(card, true);
        skillEvent.Invoke(card, false);

        Assert.Equal(["first 900 True", "second 900 True", "first 900 False"], seen);
        Assert.Equal(1, skillEvent.ListenerCount);
    }
}

/*
 * Exercises the unit configuration on small JSON tables written in the tests: fighters, skins,
 * unit properties, entity properties and entity levels. Each test loads the tables it needs
 * through one helper, which fills the others with an empty array, and then queries the result.
 * Lookups differ in how they answer a miss: an exception, null, a shared fallback row or a plain
 * weight of one. The tests pin down which lookup does which.
 */
using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;

namespace Valkora.Tests.Battle.World;

public class BattleUnitConfigTests
{
    /// <summary>
    /// The reader is handed five tables at once, so a table that a test does not care about is
    /// still valid JSON with no rows.
    /// </summary>
    private const string Empty = """{"array": []}""";

    /// <summary>
    /// Builds one row for each id in the given order, repeats included, which is how the duplicate
    /// test gets its clash.
    /// </summary>
    private static string Fighters(params int[] ids) =>
        "{\"array\": [" + string.Join(",", ids.Select(id => $$"""{"id": {{id}}, "unitName": "fighter_{{id}}"}""")) + "]}";

    private static BattleUnitConfig Load(string? fighters = null, string? units = null, string? entities = null, string? levels = null,
        string? skins = null)
    {
        var config = new BattleUnitConfig();
        config.FromJson(fighters ?? Empty, units ?? Empty, entities ?? Empty, levels ?? Empty, skins ?? Empty);
        return config;
    }

    /// <summary>
    /// The asked id is compared with the number of rows, not looked up first. With ids 1, 2 and 5
    /// the count is 3, so asking for 5 gives fighter 1 although a row 5 exists.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2, 3 }, 2, 2)]
    [InlineData(new[] { 1, 2, 3 }, 3, 3)]
    [InlineData(new[] { 1, 2, 3 }, 4, 1)]
    [InlineData(new[] { 1, 2, 5 }, 5, 1)]
    public void Fighter_ids_above_the_fighter_count_fall_back_to_fighter_one(int[] ids, int asked, int found)
    {
        Assert.Equal(found, Load(fighters: Fighters(ids)).GetFighterDef(asked).id);
    }

    /// <summary>
    /// Ids 0 and -1 are not above the count of 3, so the fallback does not apply and the lookup
    /// throws.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    public void A_fighter_id_the_table_lacks_fails_naming_it(int id)
    {
        var error = Assert.Throws<UndefinedException>(() => Load(fighters: Fighters(1, 2, 3)).GetFighterDef(id));

        Assert.Equal($"Not found Fighter definition, fighterId={id}.", error.Message);
    }

    [Fact]
    public void Skins_are_listed_per_fighter_in_table_order_and_a_missing_skin_uses_the_fighter_message()
    {
        BattleUnitConfig config = Load(skins: """
            {"array": [{"id": 1, "skinType": 1, "currencyType": 4}, {"id": 3, "skinType": 2, "currencyType": 2},
                       {"id": 2, "skinType": 1, "currencyType": 2}]}
            """);

        Assert.Equal([1, 2], config.GetFighterSkinDefOfType(1).Select(s => s.id));
        // Skin 3 stands before skin 2 in the table, so this result shows that rows are not sorted
        // by id.
        Assert.Equal([3, 2], config.GetFighterSkinDef_CurrencyType(2).Select(s => s.id));
        Assert.Empty(config.GetFighterSkinDefOfType(9));
        Assert.Equal("Not found Fighter definition, fighterId=7.",
            Assert.Throws<UndefinedException>(() => config.GetFighterSkinDef(7)).Message);
    }

    /// <summary>
    /// Each case holds a delegate, so the load runs inside Assert.Throws and not while the cases
    /// are being listed.
    /// </summary>
    public static TheoryData<string, Func<BattleUnitConfig>> Duplicates => new()
    {
        { "Duplicated id, id=2", () => Load(fighters: Fighters(1, 2, 2)) },
        { "Duplicated id, id=4", () => Load(skins: """{"array": [{"id": 4}, {"id": 4}]}""") },
        { "Duplicated id, unitUniqueName=fighter_falcon", () => Load(units: """{"array": [{"uniqueName": "fighter_falcon"}, {"uniqueName": "fighter_falcon"}]}""") },
    };

    [Theory]
    [MemberData(nameof(Duplicates))]
    public void Repeated_fighter_skin_and_unit_ids_fail_the_load(string message, Func<BattleUnitConfig> load)
    {
        Assert.Equal(message, Assert.Throws<DuplicatedIdException>(load).Message);
    }

    [Fact]
    public void A_repeated_entity_property_is_refused_by_the_dictionary_itself()
    {
        // Entity properties fail with another exception type than fighters, skins and units: it
        // carries the table's name, and its message the repeated id.
        var e = Assert.Throws<ContentException>(() => Load(entities: """{"array": [{"id": 11}, {"id": 11}]}"""));
        Assert.Equal(("entity_property", true), (e.TableName, e.Message.Contains("id 11", StringComparison.Ordinal)));
    }

    [Fact]
    public void Unit_properties_carry_nested_attributes_and_a_missing_name_answers_nothing()
    {
        BattleUnitConfig config = Load(units: """
            {"array": [{"uniqueName": "fighter_falcon", "attribute": {"speed": 6.5, "armor": {"force": true}}, "specialBuffer": {"suctionRange": 1.5}}]}
            """);

        UnitData.UnitProperty? property = config.GetUnitProperty("fighter_falcon");

        Assert.NotNull(property);
        Assert.Equal(6.5f, property.attribute!.speed);
        Assert.True(property.attribute.armor.force);
        Assert.Equal(1.5f, property.specialBuffer!.suctionRange);
        // Names are matched by exact case, so this spelling is a miss and gives null where the
        // fighter lookup would throw.
        Assert.Null(config.GetUnitProperty("Fighter_Falcon"));
    }

    /// <summary>
    /// Property 11 has two rows for level 2, with 47 and 999 hit points, to show which of them a
    /// lookup picks.
    /// </summary>
    private static BattleUnitConfig Levels() => Load(levels: """
        {"array": [{"id": 11, "levelValue": 1, "hpMAX": 40, "atk": 8, "def": 0}, {"id": 11, "levelValue": 2, "hpMAX": 47, "atk": 9},
                   {"id": 11, "levelValue": 2, "hpMAX": 999}, {"id": 12, "levelValue": 1, "hpMAX": 70}]}
        """);

    [Fact]
    public void Entity_levels_are_grouped_by_property_and_the_first_row_of_a_level_wins()
    {
        BattleUnitConfig config = Levels();

        // Grouping keeps the repeated row, hence 3; the lookup then stops at the first match and
        // gives 47.
        Assert.Equal(3, config.entityLevelDic[11].Count);
        Assert.Equal(47, config.GetEntityLevel(11, 2, "enemy_scout").hpMAX);
        Assert.Equal(70, config.GetEntityLevel(12, 1, "enemy_fighter").hpMAX);
    }

    /// <summary>
    /// The first case knows the property but not the level, the second knows neither; both end at
    /// the same row.
    /// </summary>
    [Theory]
    [InlineData(11, 3)]
    [InlineData(99, 1)]
    public void Missing_entity_levels_answer_the_one_shared_fallback_row(int id, int level)
    {
        UnitData.EntityLevel row = Levels().GetEntityLevel(id, level, "enemy_scout");

        // The same instance comes back for each miss, so a caller can recognise a miss by
        // reference, whatever the row's values are.
        Assert.Same(BattleUnitConfig.undefinedEntityLevel, row);
        Assert.Equal((1, 999, 0), (row.atk, row.hpMAX, row.def));
    }

    [Fact]
    public void Entity_drop_weights_go_through_the_reward_scale_and_an_unknown_property_weighs_one()
    {
        BattleUnitConfig config = Load(entities: """{"array": [{"id": 11, "dropWeight": 3}, {"id": 12}]}""");
        // The default scale is the chosen difficulty's, which an earlier test may have left set.
        config.RewardScale = weight => weight;

        Assert.Equal(3, config.GetEntityPropertyWeight(11));
        Assert.Equal(1, config.GetEntityPropertyWeight(77));
        config.RewardScale = weight => weight * 2;
        // The scale is applied when the weight is asked for, not at load: the same loaded 3 now
        // gives 6. The 1 for an unknown property does not pass through the scale.
        Assert.Equal(6, config.GetEntityPropertyWeight(11));
        Assert.Equal(1, config.GetEntityPropertyWeight(77));
    }

    [Fact]
    public void An_entity_level_adds_exactly_its_three_values_to_an_attribute()
    {
        var attr = new BattleAttribute { hpMAX = 5, speed = 2 };

        new UnitData.EntityLevel { hpMAX = 40, atk = 8, def = 2 }.AddToAttribute(attr);

        // Hit points are added to what is there, 5 + 40 = 45, while the speed of 2 is left alone
        // because a level has no speed.
        Assert.Equal((45, 8, 2, 2f), (attr.hpMAX, attr.atk, attr.def, attr.speed));
    }
}

/*
 * Checks the rules of equipment pieces without opening a window: star ratings and their level
 * ranges, upgrade costs, icons and models, slots, saving, sorting and analytics names. Ladder
 * builds a definition from a string of ratings and Piece binds an entity to it, so rating tests
 * need no table. Slot and lookup tests instead parse two small JSON tables through Config and bind
 * their pieces with SetCompDef. Each test builds its own data and shares none with the others.
 */
using Valkora.Battle.Mechanics;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Screens.Progression;

namespace Valkora.Tests.Screens.Progression;

public class EquipmentModelTests
{
    /// <summary>
    /// Item types the ladder charges. The cost test also asks for type 14, which no row contains,
    /// to get a zero.
    /// </summary>
    private const int Star = 1;
    private const int Module = 8;

    // A ladder of the given star ratings for levels 1..n; level p costs p stars and one module to leave.
    private static EquipData.CompDef Ladder(string stages) => new()
    {
        id = 100,
        iconRes = "zhupao1",
        iconRes2 = "zhupao1_2",
        iconRes3 = "zhupao1_3",
        modelRes = ["equip_zhupao1"],
        attrLevels = stages.Split(',').Select((s, p) => new AttributeLevel
        {
            levelValue = p + 1,
            stage = int.Parse(s, System.Globalization.CultureInfo.InvariantCulture),
            updConsumeItems = [new ItemBundle(Star, p + 1), new ItemBundle(Module, 1)],
        }).ToArray(),
    };

    /// <summary>
    /// Sets ownerDef directly instead of looking it up, and doesn't check the level against the
    /// ladder, so a test can ask for a level that has no row.
    /// </summary>
    private static EquipData.CompEntity Piece(EquipData.CompDef def, int level) => new() { id = 1, compId = def.id, level = level, ownerDef = def };

    /// <summary>
    /// The range ends just before the first row of a higher rating, but a change that appears only
    /// in the last row is not seen. With 1,1,1,2,2,2,3,3 rating 2 covers 4 to 6; with a single
    /// closing 3 it runs on to 7. The low end can still be found in the last row, as rating 3
    /// giving 7 to 7 shows.
    /// </summary>
    [Theory]
    [InlineData("1,1,1,2,2,2,3,3", 1, 1, 3)]
    [InlineData("1,1,1,2,2,2,3,3", 2, 4, 6)]
    [InlineData("1,1,1,2,2,2,3,3", 3, 7, 8)]
    [InlineData("1,1,1,2,2,2,3", 2, 4, 7)]
    [InlineData("1,1,1,2,2,2,3", 3, 7, 7)]
    [InlineData("1,1,1,2", 1, 1, 4)]
    [InlineData("1,1,2,3,4,5", 5, 6, 6)]
    public void Level_range_of_a_rating_never_tests_the_last_row(string stages, int rating, int low, int high)
    {
        Assert.Equal([low, high], EquipExtension.GetLevelRange(Ladder(stages), rating));
    }

    /// <summary>
    /// 0 and 4 lie just outside the ladder's ratings of 1 to 3. The lookup must throw rather than
    /// return an empty range.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void A_rating_without_rows_has_no_range(int rating)
    {
        var error = Assert.Throws<InvalidOperationException>(() => EquipExtension.GetLevelRange(Ladder("1,1,2,3"), rating));

        Assert.Equal("Not found equipment star rating definition!", error.Message);
    }

    /// <summary>
    /// Level 5 has rating 2, whose range is 4 to 6, so it is level 5 - 4 + 1 = 2 of 6 - 4 + 1 = 3.
    /// The top rating comes from the whole ladder and stays 3 at every level.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1, 3)]
    [InlineData(3, 1, 3, 3)]
    [InlineData(4, 2, 1, 3)]
    [InlineData(5, 2, 2, 3)]
    [InlineData(8, 3, 2, 2)]
    public void Rating_and_level_inside_the_rating(int level, int rating, int inRating, int ofRating)
    {
        EquipData.CompEntity piece = Piece(Ladder("1,1,1,2,2,2,3,3"), level);

        piece.GetLevelInRating(out int levelInRating, out int levelMax);

        Assert.Equal(rating, piece.GetRating());
        Assert.Equal((inRating, ofRating), (levelInRating, levelMax));
        Assert.Equal(ofRating, piece.GetLevelMaxInRatin());
        Assert.Equal(3, piece.GetTopRating());
    }

    [Fact]
    public void A_level_without_a_row_has_rating_zero_and_no_rows()
    {
        // Level 9 lies past the three rows. The piece answers with rating 0 and null rows instead
        // of throwing, so callers have to handle null.
        EquipData.CompEntity piece = Piece(Ladder("1,1,2"), 9);

        Assert.Equal(0, piece.GetRating());
        Assert.Null(piece.GetAttrLevel());
        Assert.Null(piece.GetNextAttrLevel());
        Assert.Equal(3, Piece(Ladder("1,1,2"), 2).GetNextAttrLevel()!.levelValue);
    }

    /// <summary>
    /// The ladder starts at rating 2, so levels 1 to 4 carry ratings 2 to 5. Rating 2 uses the
    /// first icon, 3 and 4 the second, 5 the third. Model names are the single base name with the
    /// band's digit appended: equip_zhupao1 plus 2 gives equip_zhupao12.
    /// </summary>
    [Theory]
    [InlineData(1, "zhupao1", "equip_zhupao1")]
    [InlineData(2, "zhupao1_2", "equip_zhupao12")]
    [InlineData(3, "zhupao1_2", "equip_zhupao12")]
    [InlineData(4, "zhupao1_3", "equip_zhupao13")]
    public void Icon_and_model_follow_the_rating_band(int level, string icon, string model)
    {
        EquipData.CompEntity piece = Piece(Ladder("2,3,4,5"), level);

        Assert.Equal(icon, piece.GetIconRes());
        Assert.Equal(model, piece.GetModelRes());
    }

    /// <summary>
    /// Only steps within the current rating count. Level 6 has rating 2, which begins at level 3,
    /// so it sums the stars for leaving levels 3, 4 and 5, that is 12, and three modules. The first
    /// level of a rating has paid nothing yet, so level 3 gives 0.
    /// </summary>
    [Theory]
    [InlineData(1, Star, 0)]
    [InlineData(3, Star, 0)]
    [InlineData(3, Module, 0)]
    [InlineData(4, Star, 3)]
    [InlineData(5, Star, 3 + 4)]
    [InlineData(6, Star, 3 + 4 + 5)]
    [InlineData(6, Module, 3)]
    [InlineData(6, 14, 0)]
    [InlineData(8, Star, 7)]
    public void Cost_paid_inside_the_rating_covers_the_upgrades_from_its_first_level(int level, int itemType, int paid)
    {
        // Ratings: 1 on levels 1-2, 2 on levels 3-6, 3 on levels 7-8; row p (level p + 1) costs p + 1 stars.
        EquipData.CompEntity piece = Piece(Ladder("1,1,2,2,2,2,3,3"), level);

        ItemBundle cost = piece.GetLevelCostItemCount(itemType);

        // The bundle carries the requested item type even when no row charges it.
        Assert.Equal(itemType, cost.itemType);
        Assert.Equal(paid, cost.itemCount);
    }

    /// <summary>
    /// Each field holds a different value, so reading the wrong one would show. Keys are
    /// case-sensitive, and an unknown key gives 0 instead of an error.
    /// </summary>
    [Theory]
    [InlineData("atk", 12f)]
    [InlineData("hpMAX", 300f)]
    [InlineData("hpRecovery", 0.5f)]
    [InlineData("emitSpeed", 0.25f)]
    [InlineData("battleRwdOffer", 3f)]
    [InlineData("offLineReward", 0.75f)]
    [InlineData("pointHpRecoveryAddition", 1.5f)]
    [InlineData("pointEquipEnhance", 2.5f)]
    [InlineData("ATK", 0f)]
    [InlineData("speed", 0f)]
    public void Point_values_are_found_by_exact_key(string key, float value)
    {
        var row = new AttributeLevel
        {
            pointAtk = 12, pointHpMAX = 300, pointHpRecovery = 0.5f, pointEmitSpeed = 0.25f, pointBattleRwdOffer = 3,
            pointOffLineReward = 0.75f, pointHpRecoveryAddition = 1.5f, pointEquipEnhance = 2.5f,
        };

        Assert.Equal(value, row.GetPointValue(key));
    }

    /// <summary>
    /// The first text holds the pieces and the second the slots; a piece fits a slot when its
    /// compType equals the slot's canEquipped. Piece 120 stands before 100 to tell table order from
    /// id order, and no slot takes kind 5.
    /// </summary>
    private static EquipConfig Config()
    {
        var config = new EquipConfig();
        config.FromJson("""
            {"array": [{"id": 120, "compType": 3, "name": "equip_name_120", "attrLevels": [{"levelValue": 1}]},
                       {"id": 100, "compType": 1, "attrLevels": [{"levelValue": 1}]}, {"id": 101, "compType": 1, "attrLevels": [{"levelValue": 1}]},
                       {"id": 130, "compType": 5, "defaultAttribute": {"hpMAX": 40}, "attrLevels": [{"levelValue": 1}]}]}
            """, """
            {"array": [{"id": 1, "canEquipped": 1, "affectedShooters": [0, 1]}, {"id": 3, "canEquipped": 3, "affectedShooters": [3]},
                       {"id": 5, "canEquipped": 4, "affectedShooters": [5]}, {"id": 6, "canEquipped": 4, "affectedShooters": [6, 5]}]}
            """);
        return config;
    }

    /// <summary>
    /// The part's number is looked up in each slot's affectedShooters. UAV_L is listed by slots 5
    /// and 6 and gets 5, the earlier one; UAV_R is listed only by slot 6. A part in no list gets 0.
    /// </summary>
    [Theory]
    [InlineData(EmittingPartType.Main, 1)]
    [InlineData(EmittingPartType.Sub, 1)]
    [InlineData(EmittingPartType.Missile, 3)]
    [InlineData(EmittingPartType.UAV_L, 5)]
    [InlineData(EmittingPartType.UAV_R, 6)]
    [InlineData(EmittingPartType.Special, 0)]
    [InlineData(EmittingPartType.Armor, 0)]
    public void Place_of_a_weapon_part_is_the_first_slot_driving_it(EmittingPartType part, int placeId)
    {
        Assert.Equal(placeId, Config().GetPlaceId(part));
    }

    [Fact]
    public void Slots_accept_pieces_by_kind_type()
    {
        EquipConfig config = Config();
        var missile = new EquipData.CompEntity { compId = 120 };
        var armour = new EquipData.CompEntity { compId = 130 };
        // Must come before the slot queries, because the kind they compare is in the definition
        // and not in the piece.
        EquipExtension.SetCompDef(missile, config);
        EquipExtension.SetCompDef(armour, config);

        Assert.Equal(3, config.GetCanEquippedPlace(missile)!.id);
        Assert.Null(config.GetCanEquippedPlace(armour));
        Assert.True(config.GetPlaceCanEquipped(3, missile));
        Assert.False(config.GetPlaceCanEquipped(1, missile));
        Assert.False(config.GetPlaceCanEquipped(4, armour));
        Assert.True(armour.isArmorComp);
        Assert.False(missile.isArmorComp);
        Assert.True(missile.isWeaponComp);
        Assert.Equal(8, config.GetShooterPartTypesLength());
    }

    [Fact]
    public void Kind_queries_keep_table_order_and_a_missing_kind_leaves_the_piece_unbound()
    {
        EquipConfig config = Config();
        var guns = new List<EquipData.CompDef>();
        // The piece starts out bound to definition 100 although its own compId is unknown. This
        // shows that a failed lookup leaves the earlier binding in place rather than clearing it.
        var stray = new EquipData.CompEntity { compId = 999, ownerDef = config.GetCompDef(100) };

        config.GetCompDefs(1, guns);
        EquipExtension.SetCompDef(stray, config);

        Assert.Equal([100, 101], guns.Select(d => d.id));
        Assert.Null(config.GetCompDef(999));
        Assert.Same(config.GetCompDef(100), stray.ownerDef);
        Assert.Equal(40, config.GetCompDef(130)!.defaultAttribute!.hpMAX);
    }

    [Fact]
    public void Only_the_four_stored_fields_of_a_piece_are_serialised()
    {
        EquipConfig config = Config();
        // The flags are set to true and the definition is bound, so their absence from the JSON
        // proves that they are left out and not merely at their defaults.
        var piece = new EquipData.CompEntity { id = 7, compId = 100, level = 3, num = 2, upgradeable = true, locked = true };
        EquipExtension.SetCompDef(piece, config);

        string json = Json.ToJson(piece);
        var back = Json.FromJson<EquipData.CompEntity>(json)!;

        Assert.Equal("""{"id":7,"compId":100,"level":3,"num":2}""", json);
        Assert.Equal((7, 100, 3, 2), (back.id, back.compId, back.level, back.num));
        // A loaded piece has no definition, so SetCompDef has to run again before anything that
        // reads one.
        Assert.Null(back.ownerDef);
    }

    [Fact]
    public void Sort_swaps_only_when_the_condition_asks_and_keeps_ties_in_order()
    {
        var list = new List<(int rating, string name)> { (1, "a"), (3, "b"), (1, "c"), (2, "d"), (3, "e") };

        // The condition answers whether a pair should be swapped, so "less than" gives descending
        // order. Equal ratings never ask for a swap, which keeps b before e and a before c.
        EquipCompSort.Sort(list, (a, b) => a.rating < b.rating);

        Assert.Equal(["b", "e", "d", "a", "c"], list.Select(e => e.name));
    }

    /// <summary>
    /// An icon name without an entry, such as fupao3, comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData("zhupao3", "1MainArmamentRailgun")]
    [InlineData("zhuangjia2", "4ArmouredHEMissile")]
    [InlineData("wurenji1", "UAVRapidFireDrone")]
    [InlineData("fupao3", "fupao3")]
    public void Analytics_names_map_the_icon_name_or_keep_it(string iconRes, string name)
    {
        Assert.Equal(name, EquipAnalyticsName.Of(iconRes));
    }
}

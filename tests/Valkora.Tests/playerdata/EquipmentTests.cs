/*
 * Exercises the equipment record against a small hand-made table: owning, equipping, grouping,
 * upgrading and merging entities. Ownership and use are separate lists, ownedComps for the
 * entities and usedComps for pairs of place and entity id, so most cases check that both stay in
 * step. The merge index is a third, derived state that is only as fresh as the last
 * RefreshCanMergeComp. Changes show up in the stored text, in the notifications collected in
 * changes, and in the named analytics moments.
 */
using Valkora.Tests.Platform;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Platform;
using Valkora.PlayerData;
using Valkora.Screens.Progression;

namespace Valkora.Tests.PlayerData;

/// <summary>Owned and equipped entities, grouping, the merge index and the merge of three into the next rating.</summary>
public sealed class EquipmentTests : RecordsFixture
{
    private const int Gun = 7;
    private const int Drone = 8;
    private const int Odd = 9;

    public EquipmentTests()
    {
        // The tables come first, because the entities generated by each test refer to their
        // component ids.
        DataManager.Instance.equipConfig = Tables();
    }

    // Ratings 1 (levels 1-10) and 2 (levels 11-20); places in table order: main gun, then the two drone sides.
    private static EquipConfig Tables()
    {
        var config = new EquipConfig();
        // Twenty levels in two ratings of ten, so a step within a rating maps to the next by
        // adding 10: level 3 corresponds to level 13.
        AttributeLevel[] ladder = Enumerable.Range(1, 20).Select(l => new AttributeLevel { levelValue = l, stage = l <= 10 ? 1 : 2 }).ToArray();
        config.compDefDic[Gun] = new EquipData.CompDef { id = Gun, compType = (int)EquipData.CompType.MainGun, iconRes = "zhupao2", attrLevels = ladder };
        config.compDefDic[Drone] = new EquipData.CompDef { id = Drone, compType = (int)EquipData.CompType.UAV, iconRes = "wurenji1", attrLevels = ladder };
        config.compDefDic[Odd] = new EquipData.CompDef { id = Odd, compType = (int)EquipData.CompType.Missile, iconRes = "my rocket", attrLevels = ladder };
        config.placeDefDic[1] = new EquipData.PlaceDef { id = 1, canEquipped = (int)EquipData.CompType.MainGun };
        // Places 5 and 6 accept the same type; that is what makes a drone ask for a side, while
        // the gun has just place 1.
        config.placeDefDic[5] = new EquipData.PlaceDef { id = 5, canEquipped = (int)EquipData.CompType.UAV };
        config.placeDefDic[6] = new EquipData.PlaceDef { id = 6, canEquipped = (int)EquipData.CompType.UAV };
        return config;
    }

    /// <summary>
    /// Puts the entity straight into the owned list instead of going through AcquireEquipEntity, so
    /// a test can set up its stock without exercising the call under test.
    /// </summary>
    private EquipData.CompEntity Own(int compId, int level)
    {
        EquipData.CompEntity entity = records.GenerateEquipEntity(compId, level);
        records.equipPrstData.ownedComps.Add(entity);
        return entity;
    }

    private static IEnumerable<string> SentTexts() => SentNames.Moments;

    // The equipment record as stored now, in its saved form decoded.
    private string StoredEquip() => RecordText.DecodeLocal(StoredSettings.GetString(Valkora.Net.NetworkManager.Instance.userId + UserData.PREFS_KEY_EQUIP))!;

    [Theory]
    [InlineData("acquire")]
    [InlineData("destroy")]
    [InlineData("level")]
    [InlineData("upgrade")]
    [InlineData("use")]
    [InlineData("use in place")]
    [InlineData("unuse")]
    [InlineData("merge")]
    [InlineData("merge unequipped")]
    public void Every_change_of_the_equipment_is_saved_as_it_ends_and_told(string change)
    {
        EquipData.CompEntity a = Own(Gun, 3), b = Own(Gun, 5), c = Own(Gun, 1);
        records.UseEquipEntity(1, a);
        // Stores the set-up and then clears the notifications, so what is found afterwards belongs
        // to the change alone.
        records.SaveEquipData();
        changes.Clear();

        // The pairs differ on purpose: "use" lets the record find the place while "use in place"
        // names it, and "merge" consumes the equipped entity a while "merge unequipped" leaves it
        // out.
        switch (change)
        {
            case "acquire": records.AcquireEquipEntity(records.GenerateEquipEntity(Drone, 1)); break;
            case "destroy": records.DestroyOwnedEquipEntity(b.id); break;
            case "level": records.SetOwnedEquipEntityLevel(b, 6, 4); break;
            case "upgrade": records.UpgradeOwnedEquipEntity(b, 6, 4, [], AddOrCostType.upEquip); break;
            case "use": records.UseEquipEntity(b); break;
            case "use in place": records.UseEquipEntity(1, c); break;
            case "unuse": records.UnuseEquipEntity(a); break;
            case "merge": records.ComposeEquipComp([b, c, a]); break;
            case "merge unequipped": records.ComposeEquipComp([b, c, Own(Gun, 2)]); break;
        }

        // The stored copy is the record as the change left it, and the screens were told.
        Assert.Equal(Json.ToJson(records.equipPrstData), StoredEquip());
        Assert.Contains((UserDataChangedKind.Equip, (object?)null), changes);
    }

    [Fact]
    public void Three_merge_into_the_next_rating_at_the_same_step_and_take_the_first_equipped_place()
    {
        EquipData.CompEntity a = Own(Gun, 3), b = Own(Gun, 5), c = Own(Gun, 1);
        EquipData.CompEntity other = Own(Drone, 2);
        // Equips the second source, not the first, to show that the place is taken over from
        // whichever source holds one.
        records.UseEquipEntity(1, b);
        records.RefreshCanMergeComp();
        Assert.True(records.HaveCanMergeComp());

        EquipData.ComposedResult result = records.ComposeEquipComp([a, b, c]);

        // The step comes from the first source: a is at level 3, the third step of rating 1, and
        // the third step of rating 2 is level 13. Levels 5 and 1 of the others do not matter.
        Assert.Equal((Gun, 13), (result.newCompEntity.compId, result.newCompEntity.level));
        Assert.Empty(result.returnItems!);
        // All three sources are gone, the drone is untouched and the new entity stands at the end.
        Assert.Equal([other, result.newCompEntity], records.equipPrstData.ownedComps);
        Assert.Equal(1, records.GetPlaceIdByEntityId(result.newCompEntity));
        // The place passes to the new entity without leaving a second record that points at a
        // consumed one.
        Assert.Single(records.equipPrstData.usedComps);
        Assert.Equal("DownEqiup1MainArmamentLaser", SentTexts().Last());
        Assert.Equal(UserDataChangedKind.Equip, changes[^1].Kind);
    }

    [Fact]
    public void A_top_rated_source_cannot_be_merged()
    {
        // Level 12 lies in rating 2, the last in these tables, so there is no rating to merge
        // into.
        EquipData.CompEntity top = Own(Gun, 12);
        var error = Assert.Throws<InvalidOperationException>(() => records.ComposeEquipComp([top, Own(Gun, 12), Own(Gun, 12)]));
        Assert.Equal(EquipExtension.RatingNotFoundMessage, error.Message);
    }

    /// <summary>
    /// Levels 18 to 20 share rating 2 and count as three alike: the index looks at component and
    /// rating only. In the last row 11 falls in rating 2, which leaves two of rating 1.
    /// </summary>
    public static TheoryData<int[], bool> MergeIndex => new()
    {
        { [1, 2, 3], true },
        { [18, 19, 20], true },
        { [1, 2, 11], false },
    };

    [Theory]
    [MemberData(nameof(MergeIndex))]
    public void The_index_counts_owned_entities_of_one_component_and_rating_equipped_ones_included(int[] levels, bool canMerge)
    {
        EquipData.CompEntity[] owned = levels.Select(l => Own(Gun, l)).ToArray();
        records.UseEquipEntity(owned[0]);
        // A drone of the same rating as the first gun. In the row 1, 2, 11 it would make up the
        // third if the index ignored the component.
        Own(Drone, levels[0]);
        // Still false with three alike owned, because the index changes only when refreshed.
        Assert.False(records.HaveCanMergeComp());
        records.RefreshCanMergeComp();
        Assert.Equal(canMerge, records.HaveCanMergeComp());
    }

    public static TheoryData<int, int[]> Groups => new()
    {
        // type -> group sizes in order: gun level 4, gun level 5, drone level 4
        { 0, [2, 1, 1] },
        { (int)EquipData.CompType.UAV, [1] },
        { (int)EquipData.CompType.MainGun, [2, 1] },
    };

    [Theory]
    [MemberData(nameof(Groups))]
    public void Unequipped_entities_group_by_component_and_level(int type, int[] sizes)
    {
        Own(Gun, 4);
        Own(Gun, 4);
        Own(Gun, 5);
        Own(Drone, 4);
        // A third gun of level 4, but equipped, so the group of that level stays at 2.
        records.UseEquipEntity(1, Own(Gun, 4));
        var groups = new List<EquipData.CompEntity>();
        records.GetOwnedEquipEntitiesWithOutUsedType(groups, type);
        // num holds the size of the group an entity stands for. Type 0 means no filter, and the
        // groups keep the order in which their first members were owned.
        Assert.Equal(sizes, groups.Select(g => g.num));
    }

    [Fact]
    public void Equipping_by_type_keeps_one_record_of_the_place_and_a_drone_asks_for_a_side()
    {
        EquipData.CompEntity x = Own(Gun, 1), y = Own(Gun, 1), z = Own(Gun, 1), w = Own(Gun, 1);
        records.equipPrstData.usedComps.AddRange([new() { placeID = 1, compEntityID = x.id }, new() { placeID = 1, compEntityID = y.id }, new() { placeID = 1, compEntityID = z.id }]);
        records.UseEquipEntity(w);
        Assert.Equal([(1, w.id), (1, y.id)], records.equipPrstData.usedComps.Select(u => (u.placeID, u.compEntityID)));
        Assert.Equal("UseEquip1MainArmamentLaser", SentTexts().Last());
        Assert.False(records.ChangeEquipNeedChosePlace(w));

        EquipData.CompEntity drone = Own(Drone, 1);
        Assert.True(records.ChangeEquipNeedChosePlace(drone));
        records.UseEquipEntity((int)EquipData.PlaceId.UAV_R, drone);
        Assert.Equal(drone, records.GetUsedTargetEquipEntity((int)EquipData.PlaceId.UAV_R));
        // Equipping the right side must not fill the left, although both accept the same type.
        Assert.Null(records.GetUsedTargetEquipEntity((int)EquipData.PlaceId.UAV_L));
    }

    [Fact]
    public void Unequipping_a_loose_entity_changes_nothing_but_still_reports()
    {
        EquipData.CompEntity odd = Own(Odd, 1);
        // Clears what the set-up may have announced; the entity is owned but was never put in a
        // place.
        changes.Clear();
        records.UnuseEquipEntity(odd);
        Assert.Empty(changes);
        // An icon name outside the table is sent as it is, its separators cleaned.
        Assert.Equal("DownEqiupmy_rocket", SentTexts().Last());

        records.SetOwnedEquipEntityLevel(Own(Gun, 3), 4, 2);
        // The name carries 3, the level the gun was created with, and not the 4 passed in.
        Assert.Equal("EquipUpMainArmamentLaserLV3", SentTexts().Last());
    }

    [Fact]
    public void Lists_skip_used_records_whose_entity_is_not_owned()
    {
        EquipData.CompEntity gun = Own(Gun, 1);
        // Id 999 belongs to no owned entity. The broken record comes first, so a list that stopped
        // there instead of skipping it would miss the gun.
        records.equipPrstData.usedComps.AddRange([new() { placeID = 5, compEntityID = 999 }, new() { placeID = 1, compEntityID = gun.id }]);
        var ids = new List<int>();
        records.GetUsedEquipCompIds(ids);
        var used = new List<EquipData.CompEntity>();
        records.GetUsedEquipEntities(used);
        Assert.Equal([Gun], ids);
        Assert.Equal([gun], used);
        // The place has a record, but with no entity behind it the lookup gives null, as for an
        // empty place.
        Assert.Null(records.GetUsedTargetEquipEntity(5));

        records.DestroyOwnedEquipEntity(gun.id);
        Assert.Null(records.GetOwnedEquipEntity(gun.id));
    }
}

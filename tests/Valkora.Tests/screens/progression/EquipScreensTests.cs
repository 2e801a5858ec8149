/*
 * Checks the equipment rules first as pure tables, then through the detail popup, the equipment
 * screen, the compose screen, the navigation bar and single item cells. The rule tests pass plain
 * values to EquipRules, while the screen tests work on one shared set of player records that the
 * constructor resets. Own puts a piece into those records, and Detail, Screen and Compose build a
 * component, bind its properties and show it. The tests then call the click handlers directly and
 * read the outcome back from the records, the sent moments or the screen's own fields.
 */
using Valkora.Core;
using Valkora.Engine;
using Valkora.Platform;
using Valkora.PlayerData;
using Valkora.Screens.Progression;
using Valkora.Screens.Shop;
using Valkora.Tests.PlayerData;
using Valkora.Tests.Platform;

namespace Valkora.Tests.Screens.Progression;

/// <summary>The equipment screens' rules as tables, without a window.</summary>
public class EquipRulesTests
{
    // Ratings 1 on levels 1-3 and 2 on levels 4-5; every row costs 10 stars and the next row needs player level 2 + level.
    private static EquipData.CompEntity Piece(int level) => new()
    {
        id = 1,
        compId = 100,
        level = level,
        ownerDef = new EquipData.CompDef
        {
            id = 100,
            attrLevels = [.. new[] { 1, 1, 1, 2, 2 }.Select((stage, p) => new AttributeLevel
            {
                levelValue = p + 1, stage = stage, requiredPlayerLevel = p + 3, updConsumeItems = [new ItemBundle(1, 10)],
            })],
        },
    };

    /// <summary>
    /// Level 3 fails although the cost is held, because level 4 already has rating 2; level 4
    /// passes since level 5 shares its rating. Level 5 is the last row, and level 9 has no row at
    /// all, which must give false and not throw.
    /// </summary>
    [Theory]
    [InlineData(1, true, true)]
    [InlineData(2, true, true)]
    [InlineData(3, true, false)]
    [InlineData(4, true, true)]
    [InlineData(5, true, false)]
    [InlineData(1, false, false)]
    [InlineData(9, true, false)]
    public void A_piece_is_upgradeable_below_its_ratings_last_level_when_the_cost_is_held(int level, bool held, bool upgradeable)
    {
        Assert.Equal(upgradeable, EquipRules.IsUpgradeable(Piece(level), _ => held));
    }

    /// <summary>
    /// Each row breaks one more condition than the row below it, so the order of the checks shows.
    /// At player level 4 of 5 with nothing held the answer is PlayerLevel, not Materials; a missing
    /// next row counts as MaxLevel even at 2 of 3.
    /// </summary>
    [Theory]
    [InlineData(3, 3, true, 99, true, UpgradeRefusal.MaxLevel)]
    [InlineData(2, 3, false, 99, true, UpgradeRefusal.MaxLevel)]
    [InlineData(2, 3, true, 4, false, UpgradeRefusal.PlayerLevel)]
    [InlineData(2, 3, true, 5, false, UpgradeRefusal.Materials)]
    [InlineData(2, 3, true, 5, true, UpgradeRefusal.None)]
    [InlineData(2, 3, true, 6, true, UpgradeRefusal.None)]
    public void Upgrade_checks_ask_the_rating_then_the_player_level_then_the_materials(
        int inRating, int maxInRating, bool hasNext, int playerLevel, bool held, UpgradeRefusal refusal)
    {
        var next = new AttributeLevel { requiredPlayerLevel = 5 };

        Assert.Equal(refusal, EquipRules.CheckUpgrade(inRating, maxInRating, hasNext ? next : null, playerLevel, held));
    }

    /// <summary>
    /// The gain is the floored difference, not the difference of floored points: 1.25 * 7 = 8.75
    /// shows 8, and 1.25 * 9 = 11.25 lies 2.5 higher, so the gain is 2, where 11 - 8 would give 3.
    /// Without a next level the gain is 0.
    /// </summary>
    [Theory]
    [InlineData(1.2f, 10f, 15f, 12, 6)]
    [InlineData(1f, 10f, 15f, 10, 5)]
    [InlineData(1.2f, 10f, null, 12, 0)]
    [InlineData(1.25f, 7f, 9f, 8, 2)]
    public void The_main_stat_shows_the_enhanced_point_and_the_next_levels_gain(float factor, float point, float? next, int shown, int gain)
    {
        Assert.Equal((shown, gain), EquipRules.PointDisplay(factor, point, next));
    }

    /// <summary>
    /// The parts' share is floored before it is added: 2 * 1 * 40 + 3.99 gives 83. The attack
    /// talent adds to the attack, 2 * 1.5 * (40 + 10) = 150, and a speed talent of 1 doubles that
    /// to 300, while 0.5 from the parts adds nothing.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 50, 0, 0, 17.9f, 17)]
    [InlineData(2f, 1.5f, 40, 10, 0, 0.5f, 150)]
    [InlineData(2f, 1.5f, 40, 10, 1, 0.5f, 300)]
    [InlineData(2f, 1f, 40, 0, 0, 3.99f, 83)]
    public void Attack_total_is_frequency_times_attack_plus_the_parts_whole_attack_per_second(
        float atkFreq, float asPow, int attack, int atkTalent, int speedTalent, float partsAps, int total)
    {
        Assert.Equal(total, EquipRules.AttackTotal(atkFreq, asPow, attack, atkTalent, speedTalent, partsAps));
    }

    /// <summary>
    /// Place and Quality are not level orders, so both show as Postive; only a stored Inverted
    /// shows as Inverted.
    /// </summary>
    [Theory]
    [InlineData(EquipSortType.Place, EquipSortType.Postive, EquipSortType.Inverted, "Quality_ranking")]
    [InlineData(EquipSortType.Quality, EquipSortType.Postive, EquipSortType.Inverted, "Quality_ranking")]
    [InlineData(EquipSortType.Inverted, EquipSortType.Inverted, EquipSortType.Postive, "Quality_ranking")]
    [InlineData(EquipSortType.Postive, EquipSortType.Postive, EquipSortType.Inverted, "Quality_ranking")]
    public void A_stored_order_shows_as_a_level_order_and_the_button_alternates(EquipSortType stored, EquipSortType shown, EquipSortType tapped, string key)
    {
        EquipSortType first = EquipRules.ShownOrder(stored);

        Assert.Equal(shown, first);
        Assert.Equal(tapped, EquipRules.Toggle(first));
        // Two taps must come back to the first order, so the button moves between two states and
        // cannot reach Place or Quality.
        Assert.Equal(first, EquipRules.Toggle(EquipRules.Toggle(first)));
        Assert.Equal(key, EquipRules.SortKey(first));
        Assert.Equal("sort_by_place", EquipRules.SortKey(EquipSortType.Place));
        Assert.Equal("sort_by_level", EquipRules.SortKey(EquipSortType.Quality));
    }
}

/// <summary>The equipment screen and the detail popup on the real tables and fresh records, without a window.</summary>
public sealed class EquipScreensTests : RecordsFixture
{
    /// <summary>
    /// Component ids that must exist in the real tables, as pieces are generated from them by id
    /// and level.
    /// </summary>
    private const int Missile = 120;
    private const int Armour = 130;
    private const int Drone = 140;
    /// <summary>
    /// An item type for the item counts, not a component id like the three above.
    /// </summary>
    private const int MissileModule = 10;

    /// <summary>
    /// The manager goes into a list reached through a static instance, so it would outlive this
    /// test if Dispose did not clear it.
    /// </summary>
    public EquipScreensTests()
    {
        records.NewUser();
        UI.Frame.UIManagerMaster.Inst.Add(new Valkora.Screens.Liveops.Achievement_UIManager());
    }

    protected override void Dispose(bool disposing)
    {
        UI.Frame.UIManagerMaster.Inst.Clear();
        base.Dispose(disposing);
    }

    /// <summary>
    /// Generating a piece does not make it owned; only the acquire call puts it into the records.
    /// Tests that need a piece the player lacks call GenerateEquipEntity alone.
    /// </summary>
    private EquipData.CompEntity Own(int compId, int level)
    {
        EquipData.CompEntity piece = records.GenerateEquipEntity(compId, level);
        records.AcquireEquipEntity(piece);
        return piece;
    }

    /// <summary>
    /// With full false the popup is the reduced view, which must not change the records. The wait
    /// callback receives a piece whose slot the player still has to choose.
    /// </summary>
    private EquipDetailVC Detail(EquipData.CompEntity piece, bool full = true, Action<EquipData.CompEntity>? wait = null)
    {
        EquipDetailVC detail = new GameObject("detail").AddComponent<EquipDetailVC>();
        var p = new EquipDetailProperties { compEntity = piece, isShowUp = full, WaitChangeEquip = wait };
        // The properties are bound before Show, and the same object is then handed to it.
        UI.Frame.ViewConst.Bind(null, p);
        detail.Show(p);
        return detail;
    }

    /// <summary>
    /// Shows the equipment screen over the current records, so pieces a test wants listed from the
    /// start must be owned before this call.
    /// </summary>
    private EquipCompVC Screen()
    {
        EquipCompVC screen = new GameObject("equip").AddComponent<EquipCompVC>();
        var p = new EquipCompProperties();
        UI.Frame.ViewConst.Bind(null, p);
        screen.Show(p);
        return screen;
    }

    private static string Loc(string key) => DataManager.Instance.Localization(key);

    [Fact]
    public void An_upgrade_spends_the_rows_cost_raises_the_level_and_reports_once()
    {
        EquipData.CompEntity piece = Own(Missile, 1);
        ItemBundle[] cost = piece.GetAttrLevel()!.updConsumeItems!;
        // Exactly one upgrade's cost is held, so the counts must end at 0 and the second press
        // must fail for lack of materials.
        foreach (ItemBundle c in cost) records.SetItemCount(c.itemType, c.itemCount);
        EquipDetailVC detail = Detail(piece);

        detail.OnUpdBtnClick();

        Assert.Equal(2, piece.level);
        // In the first rating the level inside the rating equals the absolute level, so both read
        // 2 here.
        Assert.Equal(2, detail.levelInRating);
        Assert.All(cost, c => Assert.Equal(0, records.GetItemCount(c.itemType)));
        Assert.Single(SentNames.Moments, m => m.StartsWith("EquipUp", StringComparison.Ordinal));
        Assert.Single(PlatformRecord.Of(PlatformService.EventAnalytics), e => e.Name == "devprogressstatus");
        Assert.Equal(string.Empty, detail.lastHint);

        // The next upgrade's cost is not held: one hint, nothing spent or raised.
        detail.OnUpdBtnClick();

        Assert.Equal(2, piece.level);
        Assert.Equal(Loc("Equip_material_insufficient"), detail.lastHint);
    }

    [Fact]
    public void The_last_level_of_a_rating_refuses_with_every_material_held()
    {
        // This piece only gives access to the definition; GetLevelRange returns the first and last
        // level of a rating, and index 1 is the last.
        EquipData.CompEntity first = Own(Missile, 1);
        int top = EquipExtension.GetLevelRange(first.Def, 1)[1];
        EquipData.CompEntity piece = Own(Missile, top);
        // Ample items and player level 99 rule out the other two refusals, which leaves the end of
        // the rating as the only reason.
        for (int type = 1; type <= 12; type++) records.SetItemCount(type, 100_000);
        records.CurrLevel = 99;
        EquipDetailVC detail = Detail(piece);

        detail.OnUpdBtnClick();

        Assert.Equal(top, piece.level);
        Assert.Equal(Loc("Equip_maxlv"), detail.lastHint);
        // The rule that answers for a whole list must agree with the popup's refusal on the same
        // piece.
        Assert.False(EquipRules.IsUpgradeable(piece, records.CheckItem));
    }

    [Fact]
    public void Equip_then_take_off_and_a_second_press_before_closing_does_nothing()
    {
        EquipData.CompEntity piece = Own(Missile, 3);
        EquipDetailVC detail = Detail(piece);

        detail.OnEquipBtnClick();
        // The button equips or takes off depending on the piece's state, so a second press that
        // counted would undo the first and fail the check below.
        detail.OnEquipBtnClick();

        Assert.True(records.IsUsedEquipEntity(piece));
        Assert.Equal((int)EquipData.PlaceId.Missile, records.GetPlaceIdByEntityId(piece));

        // The first popup has used up its press, so taking the piece off needs a new one, opened
        // on the now equipped piece.
        Detail(piece).OnEquipBtnClick();

        Assert.False(records.IsUsedEquipEntity(piece));
    }

    [Fact]
    public void A_drone_waits_for_the_screens_slot_choice_and_the_reduced_view_writes_nothing()
    {
        EquipData.CompEntity drone = Own(Drone, 1);
        EquipData.CompEntity? waiting = null;

        // A drone has more than one possible slot, so the popup hands the piece to the callback
        // and leaves the loadout alone.
        Detail(drone, wait: p => waiting = p).OnEquipBtnClick();

        Assert.Same(drone, waiting);
        Assert.False(records.IsUsedEquipEntity(drone));

        // The piece is generated but never acquired, and its upgrade cost is held, so a shortage
        // of materials cannot be what stops the upgrade.
        EquipData.CompEntity stranger = records.GenerateEquipEntity(Missile, 1);
        foreach (ItemBundle c in stranger.GetAttrLevel()!.updConsumeItems!) records.SetItemCount(c.itemType, c.itemCount);
        EquipDetailVC reduced = Detail(stranger, full: false);
        reduced.OnEquipBtnClick();
        reduced.OnUpdBtnClick();

        Assert.False(records.IsUsedEquipEntity(stranger));
        Assert.Equal(1, stranger.level);
        // Neither press may slip the piece into the owned list as a side effect.
        Assert.DoesNotContain(stranger, records.equipPrstData.ownedComps);
    }

    [Fact]
    public void The_screen_folds_pieces_and_its_totals_follow_the_loadout()
    {
        // Three missiles of level 1 fold into one row with num 3, while the level 2 missile keeps
        // its own row because folding needs the same component and level.
        Own(Missile, 1);
        Own(Missile, 1);
        EquipData.CompEntity missile = Own(Missile, 1);
        Own(Missile, 2);
        EquipData.CompEntity armour = Own(Armour, 5);
        EquipCompVC screen = Screen();
        int attack = screen.attackTotal, hp = screen.hpTotal;

        // The filter keeps out other components that the new player's records may hold; the
        // expected order also fixes lower levels first within a component.
        Assert.Equal([(Missile, 1, 3), (Missile, 2, 1), (Armour, 5, 1)],
            screen.ownedCompEntities.Where(p => p.compId is Missile or Armour).Select(p => (p.compId, p.level, p.num)));

        // The screen is not shown again, so its totals must react to the change in the records by
        // themselves.
        records.UseEquipEntity(missile);
        Assert.True(screen.attackTotal > attack, $"attack {attack} -> {screen.attackTotal}");
        Assert.Equal(hp, screen.hpTotal);

        records.UseEquipEntity(armour);
        // The enhance factor applies only to the level's points, and that product is floored
        // before the definition's flat hpMAX is added; a definition without default attributes
        // adds 0.
        int armourHp = (int)MathF.Floor(records.EquipEnhanceFactor * armour.GetAttrLevel()!.pointHpMAX) + (armour.Def.defaultAttribute?.hpMAX ?? 0);
        Assert.Equal(hp + armourHp, screen.hpTotal);
    }

    /// <summary>
    /// Items are plentiful in both rows, so only the level decides: 1 has room to rise and lights
    /// the dot, the last level of rating 1 does not.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_equipment_tabs_dot_asks_the_screens_test_of_an_equipped_piece(bool atRatingTop, bool dot)
    {
        int level = atRatingTop ? EquipExtension.GetLevelRange(records.GenerateEquipEntity(Missile, 1).Def, 1)[1] : 1;
        EquipData.CompEntity piece = Own(Missile, level);
        records.UseEquipEntity(piece);
        for (int type = 1; type <= 12; type++) records.SetItemCount(type, 100_000);
        NavigationBar bar = new GameObject("nav").AddComponent<NavigationBar>();
        bar.Properties = new NavigationProperties { usrData = records };
        // The bar is never shown here; its list is filled by hand so that the check sees this one
        // piece and nothing else.
        bar.ownedCompEntities.Clear();
        bar.ownedCompEntities.Add(piece);

        Assert.Equal(dot, bar.HasUpgradeableEquipComp());
    }

    /// <summary>
    /// Lists the owned pieces as they are at this moment, so tests acquire theirs first.
    /// </summary>
    private EquipComposeVC Compose()
    {
        EquipComposeVC screen = new GameObject("compose").AddComponent<EquipComposeVC>();
        var p = new EquipComposeProperties();
        UI.Frame.ViewConst.Bind(null, p);
        screen.Show(p);
        return screen;
    }

    [Fact]
    public void Groups_of_three_or_more_of_one_kind_and_rating_come_first_and_are_marked()
    {
        // Level 11 belongs to the next rating, so this missile cannot complete a group with the
        // three of levels 1 to 3.
        EquipData.CompEntity high = Own(Missile, 11);
        EquipData.CompEntity a = Own(Missile, 1), b = Own(Missile, 2), c = Own(Missile, 3);
        EquipData.CompEntity[] six = [.. Enumerable.Range(0, 6).Select(_ => Own(Armour, 1))];
        // The kinds are interleaved on purpose, so the result can only come from regrouping and
        // not from the order of the input.
        var list = new List<EquipData.CompEntity> { high, a, six[0], b, six[1], six[2], c, six[3], six[4], six[5] };

        EquipComposeVC.GroupMergeable(list);

        // Levels may differ within a group as long as the rating is the same, and members keep
        // their relative order. A group of six stays whole, and the lone piece goes last.
        Assert.Equal([a, b, c, .. six, high], list);
        Assert.All(list.Take(9), p => Assert.True(p.composed));
        Assert.False(high.composed);
    }

    [Fact]
    public void A_filled_slot_locks_every_other_kind_and_rating_and_emptying_it_unlocks()
    {
        EquipData.CompEntity a = Own(Missile, 1), other = Own(Armour, 1), high = Own(Missile, 11);
        EquipComposeVC screen = Compose();

        // Writing the slot directly bypasses the click handling, so the locks have to be refreshed
        // by hand.
        screen.uncompseEntities[0] = a;
        screen.UpdateItemViewsSelectionAndLocked();

        Assert.False(a.locked);
        Assert.True(other.locked);
        Assert.True(high.locked);

        // Pressing a filled slot empties it, and with no piece left to match, every lock must go.
        screen.OnPlaceButtonClick(0);

        Assert.All(screen.ownedCompEntities, p => Assert.False(p.locked));
    }

    /// <summary>
    /// The first piece's level carries over, so only the other two are refunded. For 1, 3, 2 the
    /// level 3 piece returns 100 + 120 stars and 2 modules, the level 2 piece 100 and 1. Pieces at
    /// the first level of their rating return nothing, as 3, 1, 1 shows.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 3, 2 }, 100 + 120 + 100, 2 + 1)]
    [InlineData(new[] { 3, 1, 1 }, 0, 0)]
    [InlineData(new[] { 5, 4, 1 }, 100 + 120 + 140, 3)]
    public void A_merge_refunds_the_second_and_third_pieces_costs_inside_their_rating_once(int[] levels, int stars, int modules)
    {
        EquipData.CompEntity[] pieces = [.. levels.Select(l => Own(Missile, l))];
        // Both counts start at 0 so that what is held at the end is the refund alone.
        records.StarCount = 0;
        records.SetItemCount(MissileModule, 0);
        EquipComposeVC screen = Compose();
        for (int i = 0; i < 3; i++) screen.uncompseEntities[i] = pieces[i];

        screen.OnComposeBtnClick();
        // A second press before the animation ends must not merge or refund again; the totals and
        // the single Compound moment below would show it.
        screen.OnComposeBtnClick();
        screen.MergeAnimationDone();

        Assert.Equal(stars, records.StarCount);
        Assert.Equal(modules, records.GetItemCount(MissileModule));
        // The result lands in the next rating at the first piece's place: a first piece of level 3
        // becomes level 13.
        Assert.Equal(10 + levels[0], screen.composedEntity!.level);
        Assert.DoesNotContain(pieces[0], records.equipPrstData.ownedComps);
        Assert.Single(SentNames.Moments, m => m.StartsWith("Compound", StringComparison.Ordinal));
    }

    [Fact]
    public void The_type_filter_lists_one_comp_type_and_the_type_already_shown_changes_nothing()
    {
        Own(Missile, 1);
        Own(Armour, 1);
        Own(Drone, 1);
        EquipCompVC screen = Screen();

        screen.EquipClassifyCallBack((int)EquipData.CompType.Missile, null);
        // Acquired between two equal filter calls: were the second call to rebuild the list, the
        // level 2 missile would appear in it.
        Own(Missile, 2);
        screen.EquipClassifyCallBack((int)EquipData.CompType.Missile, null);

        Assert.Equal([(Missile, 1)], screen.ownedCompEntities.Select(p => (p.compId, p.level)));

        // Type 0 lifts the filter and rebuilds the list, which now holds both missile levels, the
        // armour and the drone: 4 rows.
        screen.EquipClassifyCallBack(0, null);

        Assert.Equal(4, screen.ownedCompEntities.Count(p => p.compId is Missile or Armour or Drone));
    }

    [Fact]
    public void A_waiting_drone_goes_only_into_a_drone_slot_and_cancelling_leaves_the_loadout()
    {
        EquipData.CompEntity drone = Own(Drone, 1);
        EquipCompVC screen = Screen();

        screen.WaitForChangeEquip(drone);
        // An armour slot does not accept the drone, so the choice must leave the loadout as it
        // was.
        screen.OnChosePlaceBtnClick((int)EquipData.PlaceId.Armor);

        Assert.False(records.IsUsedEquipEntity(drone));

        // Cancelling ends the wait, so the next slot press has no piece to place even though that
        // slot would fit.
        screen.OnCancelWaitChoseBtn();
        screen.OnChosePlaceBtnClick((int)EquipData.PlaceId.UAV_R);

        Assert.False(records.IsUsedEquipEntity(drone));

        screen.WaitForChangeEquip(drone);
        screen.OnChosePlaceBtnClick((int)EquipData.PlaceId.UAV_R);

        Assert.Equal((int)EquipData.PlaceId.UAV_R, records.GetPlaceIdByEntityId(drone));
        // A successful placement must also end the waiting state, or a later slot press would
        // still act on this drone.
        Assert.False(screen.waitForChangeEquipState);
    }

    private static T Child<T>(string name) where T : Behaviour, new() => new GameObject(name).AddComponent<T>();

    [Fact]
    public void A_slot_cell_shows_the_absolute_level_and_a_tap_opens_the_read_only_detail_of_a_fresh_piece()
    {
        // The second level of rating 2: the cell must print the absolute level while the popup
        // counts 2 within the rating, so the two numbers cannot be confused.
        int level = EquipExtension.GetLevelRange(records.GenerateEquipEntity(Missile, 1).Def, 2)[0] + 1;
        var go = new GameObject("slot");
        // The object stays inactive until its parts are assigned, so the cell does not become
        // active with empty fields.
        go.SetActive(false);
        EquipPlaceItem cell = go.AddComponent<EquipPlaceItem>();
        cell.lvText = Child<Text>("lv");
        cell.button = Child<Quorvane.UI.UIButton>("button");
        cell.gray = new GameObject("gray");
        cell.normal = new GameObject("normal");
        // Hidden beforehand, so finding it active later proves that LoadData switched it on.
        cell.normal.SetActive(false);
        go.SetActive(true);
        var opened = new List<(string Id, Tamsel.UIFramework.WindowProperties? Properties)>();
        Valkora.App.AppMain.WindowOpened += (id, p) => opened.Add((id, p));
        int owned = records.equipPrstData.ownedComps.Count;

        cell.LoadData((int)EquipData.PlaceId.Missile, level, Missile);
        cell.button.onClick.Invoke(cell.button);

        Assert.Equal("LV:" + level.ToString(System.Globalization.CultureInfo.InvariantCulture), cell.lvText.Value);
        Assert.False(cell.gray.ActiveSelf);
        Assert.True(cell.normal.ActiveSelf);
        (string id, Tamsel.UIFramework.WindowProperties? props) = Assert.Single(opened);
        Assert.Equal(UI.Frame.ViewConst.VIEW_EQUIP_DETAIL, id);
        var detail = Assert.IsType<EquipDetailProperties>(props);
        Assert.False(detail.isShowUp);
        Assert.Null(detail.WaitChangeEquip);
        Assert.Null(detail.ScrollToTop);
        // The popup gets a piece of its own with the same component and level, and opening it must
        // not add to the owned pieces.
        Assert.NotSame(cell.shownPiece, detail.compEntity);
        Assert.Equal((Missile, level), (detail.compEntity!.compId, detail.compEntity.level));
        Assert.Equal(owned, records.equipPrstData.ownedComps.Count);
        Assert.Equal(2, Detail(detail.compEntity, full: false).levelInRating);
    }

    [Fact]
    public void Picking_the_third_choice_cell_records_index_two_and_marks_only_that_cell()
    {
        var cells = new List<EquipItem>();
        // Plays the part of the list's owner: each cell reports its piece here, and marks are set
        // by reference, so exactly the picked object's cell is marked.
        void Pick(EquipData.CompEntity picked)
        {
            foreach (EquipItem c in cells) c.SetIsSelected(ReferenceEquals(c.GetEquipInfo(), picked));
        }

        for (int i = 0; i < 3; i++)
        {
            var go = new GameObject("choice" + i);
            go.SetActive(false);
            EquipItem cell = go.AddComponent<EquipItem>();
            cell.m_SelectBtn = Child<Quorvane.UI.UIButton>("select");
            cell.m_SelectionSprite = new GameObject("mark");
            go.SetActive(true);
            cell.LoadData(records.GenerateEquipEntity(Missile, 1 + i), Pick, i);
            cells.Add(cell);
        }

        // Picking the first cell beforehand shows that the later pick moves both the stored index
        // and the mark.
        cells[0].OnSelectBtnClick();
        Assert.Equal(0, DataManager.Instance.inAppPurchaseConfig!.FirstChooseGoodsIndex);
        // This pick goes through the button's event, which also proves that the cell attached its
        // handler to the button.
        cells[2].m_SelectBtn!.onClick.Invoke(cells[2].m_SelectBtn!);

        Assert.Equal(2, DataManager.Instance.inAppPurchaseConfig!.FirstChooseGoodsIndex);
        Assert.Equal([false, false, true], cells.Select(c => c.m_SelectionSprite!.ActiveSelf));
    }
}

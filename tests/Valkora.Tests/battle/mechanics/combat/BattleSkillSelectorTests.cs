/*
 * Checks which skill cards a battle offers, given the level, the wave, the equipment and the cards
 * already chosen. Battle installs small tables in the shared DataManager, starts a stage so that
 * the deck is built, and then sets level and wave, which the selector consults when an offer is
 * made. Choose marks a copy of a kind as used, and OfferedKinds asks for a large offer and returns
 * the kinds in the order drawn. A live StageTestWorld must exist first, because the helper works
 * on its controller and on DataManager.ins.
 */
using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Tests.Battle.World.Stage;

namespace Valkora.Tests.Battle.Mechanics;

public class BattleSkillSelectorTests
{
    private const int Filler = 1004;
    private const int Ultimate = 10001;
    private const int Shield = 1006;
    private const int Branch = 10006;
    private const int Capped = 1008;

    // Deck order: filler (3 levels), ultimate (limited level 5), shield (limited level 3), the shield-branch kind,
    // a kind capped at 0 per offer, a kind without definitions and a kind that needs equipment 100.
    private const string Defs = """
        {"array": [
          {"id": 41, "kindId": 1004, "type": 1, "canUseEquipIds": [-1]},
          {"id": 42, "kindId": 1004, "type": 1, "canUseEquipIds": [-1]},
          {"id": 43, "kindId": 1004, "type": 1, "canUseEquipIds": [-1]},
          {"id": 900, "kindId": 10001, "type": 3, "canUseEquipIds": [-1], "limitedLV": 5, "attribute": {"cooldown": 30}},
          {"id": 61, "kindId": 1006, "type": 3, "assistType": 3, "canUseEquipIds": [-1], "limitedLV": 3, "attribute": {"cooldown": 15}},
          {"id": 66, "kindId": 10006, "type": 2, "canUseEquipIds": [-1]},
          {"id": 81, "kindId": 1008, "type": 2, "canUseEquipIds": [-1]},
          {"id": 11, "kindId": 1001, "type": 0, "canUseEquipIds": [100]}
        ]}
        """;

    /// <summary>
    /// Copies become cards numbered from 1 in pool order: 1004 takes 1 to 3, 10001 takes 4 and 5,
    /// 1006 takes 6 and 7, 10006 takes 8 and 9, 1008 takes 10 and 11. Kind 4040 takes no number,
    /// and 1001 gets 12 only with equipment 100.
    /// </summary>
    private const string Pools = """
        {"array": [
          {"id": 1, "cardConf": [
            {"kindId": 1004, "quantity": 3, "waveMaxQuantity": 2}, {"kindId": 10001, "quantity": 2, "waveMaxQuantity": 1},
            {"kindId": 1006, "quantity": 2, "waveMaxQuantity": 1}, {"kindId": 10006, "quantity": 2, "waveMaxQuantity": 1},
            {"kindId": 1008, "quantity": 2, "waveMaxQuantity": 0}, {"kindId": 4040, "quantity": 2, "waveMaxQuantity": 2},
            {"kindId": 1001, "quantity": 1, "waveMaxQuantity": 1}],
           "waveCardConf": [
            {"waveId": 2, "conf": [{"kindId": 10001}, {"kindId": 1004}]},
            {"waveId": 2, "conf": [{"kindId": 1006}]}]}
        ]}
        """;

    /// <summary>
    /// Can be called repeatedly on one world: it clears the battle and the equipment before it
    /// builds the next deck.
    /// </summary>
    private static BattleData Battle(StageTestWorld world, int level, int waveIndex = 0, string defs = Defs, params int[] equipped)
    {
        var config = new BattleSkillConfig();
        config.FromJson(defs, Pools);
        DataManager.ins!.skillConfig = config;
        BattleData data = world.Controller.battleData;
        data.BattleClear();
        data.usedEquipCompIds.Clear();
        // An empty equipment list would give an empty deck, so 7 fills in. No definition here
        // lists 7, which leaves just the kinds that accept -1.
        data.usedEquipCompIds.AddRange(equipped.Length == 0 ? [7] : equipped);
        // The deck is built here from the config and the equipment, so both must be in place
        // before this call.
        data.InitStage(new StageData.Template { id = 1, skillPool = 1 }, null);
        data.currLevel = level;
        data.currWaveIndex = waveIndex;
        return data;
    }

    /// <summary>
    /// Looks up the next unused card of the kind and uses it, without any offer being made.
    /// </summary>
    private static void Choose(BattleSkillSelector selector, int kind) => selector.UseSkill(selector.GetCardIdNoSelect(kind));

    /// <summary>
    /// The default of 20 exceeds the whole deck, so a missing kind was held back by a gate or a cap
    /// and not by chance. The kinds come from offeredCards, since the dictionary leaves out cards
    /// without a remaining level.
    /// </summary>
    private static List<int> OfferedKinds(BattleSkillSelector selector, int count = 20)
    {
        var offer = new Dictionary<int, BattleSkillDef>();
        Assert.True(selector.SelectSkills(count, offer));
        return selector.offeredCards.Select(c => c.kindId).ToList();
    }

    /// <summary>
    /// While not yet chosen, the ultimate appears only at level 5 and the shield only at level 3,
    /// and there they lead the offer. Once chosen, the ultimate's second copy is offered at level 6
    /// but not at 3 or 4, and the shield's at 5 and 6. The branch kind disappears at level 6 unless
    /// the shield was chosen. A forced value of 0 only skips the check of the front card.
    /// </summary>
    public static TheoryData<int, int[], int[], int> GateCases => new()
    {
        // level, kinds chosen before, kinds offered (sorted), kind forced to the front (0: none)
        { 1, [], [Filler, Filler, Branch], 0 },
        { 3, [], [Filler, Filler, Shield, Branch], Shield },
        { 5, [], [Filler, Filler, Ultimate, Branch], Ultimate },
        { 6, [], [Filler, Filler], 0 },
        { 6, [Ultimate], [Filler, Filler, Ultimate], 0 },
        { 6, [Shield], [Filler, Filler, Shield, Branch], 0 },
        { 5, [Shield], [Filler, Filler, Shield, Ultimate, Branch], 0 },
        { 3, [Ultimate], [Filler, Filler, Shield, Branch], 0 },
        { 4, [Ultimate], [Filler, Filler, Branch], 0 },
    };

    [Theory]
    [MemberData(nameof(GateCases))]
    public void The_ultimate_and_shield_gates_decide_the_offered_kinds(int level, int[] chosen, int[] offered, int forced)
    {
        using var world = new StageTestWorld(loadTables: false);
        // Repeated over eight seeds because the gates must hold whatever the draw order. The
        // generator is set before the battle is built, so each round is reproducible.
        for (int seed = 0; seed < 8; seed++)
        {
            GameRandom.Generator = new RandomGenerator(seed);
            BattleSkillSelector selector = Battle(world, level).skillSelector!;
            foreach (int kind in chosen) Choose(selector, kind);

            List<int> kinds = OfferedKinds(selector);

            Assert.Equal(offered, kinds.Order());
            if (forced != 0) Assert.Equal(forced, kinds[0]);
        }
    }

    /// <summary>
    /// In the last case the shield has been chosen, yet the branch kind stays out: at level 6 a
    /// chosen ultimate outweighs the shield.
    /// </summary>
    [Theory]
    [InlineData(4, new int[0], true)]
    [InlineData(6, new int[0], false)]
    [InlineData(6, new[] { Shield }, true)]
    [InlineData(6, new[] { Ultimate }, false)]
    [InlineData(6, new[] { Shield, Ultimate }, false)]
    public void With_the_shipped_cards_the_shield_branch_kind_is_offered_above_the_ultimate_s_level_only_after_the_shield(int level, int[] chosen, bool offered)
    {
        using var world = new StageTestWorld();
        BattleData data = world.Controller.battleData;
        data.BattleClear();
        data.usedEquipCompIds.Clear();
        data.usedEquipCompIds.Add(100);
        data.InitStage(DataManager.ins!.stageConfig!.GetStageTemplate(10001)!, null);
        data.currLevel = level;
        // Past the first wave, whose whitelist holds weapons only.
        data.currWaveIndex = 1;
        BattleSkillSelector selector = data.skillSelector!;
        // Makes sure the kind is in the deck at all. Otherwise the cases that expect no offer
        // would pass for the wrong reason.
        Assert.Contains(selector.cards, c => c.kindId == Branch);
        foreach (int kind in chosen) Choose(selector, kind);

        Assert.Equal(offered, OfferedKinds(selector, 40).Contains(Branch));
    }

    [Fact]
    public void At_a_level_shared_by_both_gates_the_ultimate_then_the_shield_lead_the_offer()
    {
        using var world = new StageTestWorld(loadTables: false);
        // Replace returns the text unchanged when nothing matches, so the search strings must
        // follow the spacing of Defs exactly, or the test would run with levels 5 and 3.
        string defs = Defs.Replace("\"limitedLV\": 5", "\"limitedLV\": 4", StringComparison.Ordinal).Replace("\"limitedLV\": 3", "\"limitedLV\": 4", StringComparison.Ordinal);
        for (int seed = 0; seed < 8; seed++)
        {
            GameRandom.Generator = new RandomGenerator(seed);
            // Three cards are asked for, so both forced cards must fit into a small offer and
            // leave one place for the draw.
            List<int> kinds = OfferedKinds(Battle(world, 4, defs: defs).skillSelector!, 3);

            Assert.Equal([Ultimate, Shield], kinds.Take(2));
        }
    }

    [Fact]
    public void A_wave_whitelist_overrides_the_gates_but_keeps_the_per_offer_caps()
    {
        using var world = new StageTestWorld(loadTables: false);
        // The whitelist entry names 10001 and 1004. The caps then allow one of the two ultimates
        // and two of the three fillers, and the branch kind, otherwise open at level 1, is absent
        // because the entry does not name it.
        BattleSkillSelector selector = Battle(world, 1, waveIndex: 2).skillSelector!;

        // Only the first entry of wave 2 counts; the ultimate is offered below its level.
        Assert.Equal([Filler, Filler, Ultimate], OfferedKinds(selector).Order());
    }

    [Fact]
    public void The_deck_follows_the_pool_and_the_equipment()
    {
        using var world = new StageTestWorld(loadTables: false);

        BattleSkillSelector plain = Battle(world, 1).skillSelector!;
        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11], plain.cards.Select(c => c.id));
        Assert.DoesNotContain(plain.cards, c => c.kindId is 4040 or 1001);

        // The same world is set up again with other equipment. Numbering restarts, so the extra
        // card is 12 and not 23.
        BattleSkillSelector armed = Battle(world, 1, equipped: 100).skillSelector!;
        Assert.Equal(1001, armed.cards[^1].kindId);
        Assert.Equal(12, armed.cards[^1].id);
    }

    [Fact]
    public void Without_equipment_the_deck_is_empty_and_no_offer_is_made()
    {
        using var world = new StageTestWorld(loadTables: false);
        BattleData data = Battle(world, 1);
        data.usedEquipCompIds.Clear();
        // The stage has to be started again, because clearing the equipment does not touch a deck
        // that is already built.
        data.InitStage(new StageData.Template { id = 1, skillPool = 1 }, null);
        // The entry under 99 shows that a refused offer leaves the caller's dictionary as it was.
        var offer = new Dictionary<int, BattleSkillDef> { [99] = new BattleSkillDef() };

        Assert.Empty(data.skillSelector!.cards);
        Assert.False(data.PreSelectBattleSkills(3, offer));
        Assert.Equal([99], offer.Keys);
    }

    [Fact]
    public void A_small_offer_draws_that_many_distinct_cards_and_a_large_one_offers_every_selectable_card()
    {
        using var world = new StageTestWorld(loadTables: false);
        BattleData data = Battle(world, 1);
        var two = new Dictionary<int, BattleSkillDef>();
        var all = new Dictionary<int, BattleSkillDef>();

        data.SelectBattleSkills(2, two);
        // At level 1 two fillers and one branch card are selectable, so asking for ten gives
        // three. The earlier offer of two used nothing up, which is why its ids must all appear
        // here again.
        data.SelectBattleSkills(10, all);

        Assert.Equal(2, two.Count);
        Assert.Equal(3, all.Count);
        Assert.All(two.Keys, id => Assert.Contains(id, all.Keys));
    }

    [Fact]
    public void A_kind_s_chosen_cards_grant_its_levels_in_table_order_until_they_run_out()
    {
        using var world = new StageTestWorld(loadTables: false);
        BattleData data = Battle(world, 1);
        BattleSkillSelector selector = data.skillSelector!;
        var granted = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            // Card and level advance together: cards 1, 2 and 3 grant definitions 41, 42 and 43.
            // Only UseSkill moves on to the next pair, asking does not.
            data.SelectBattleSkill(Filler, out int cardId, out BattleSkillDef? def);
            Assert.Equal(i + 1, cardId);
            granted.Add(def!.id);
            // Asking again without choosing gives the same card and level.
            data.SelectBattleSkill(Filler, out int again, out _);
            Assert.Equal(cardId, again);
            selector.UseSkill(cardId);
        }

        Assert.Equal([41, 42, 43], granted);
        // With three copies and three levels used, the kind answers null here and -1 with a null
        // definition below.
        Assert.Null(selector.GetUnusedSkill(Filler));
        data.SelectBattleSkill(Filler, out int none, out BattleSkillDef? noDef);
        Assert.Equal((-1, null), (none, noDef));
        // A kind with one definition keeps granting it.
        Choose(selector, Branch);
        Assert.Equal(66, selector.GetUnusedSkill(Branch)!.id);
    }

    [Fact]
    public void A_card_whose_kind_ran_out_of_levels_is_drawn_but_left_out_of_the_offer()
    {
        using var world = new StageTestWorld(loadTables: false);
        // Two levels for three copies: with two chosen, the third copy has no level left.
        string defs = Defs.Replace("""{"id": 43, "kindId": 1004, "type": 1, "canUseEquipIds": [-1]},""", "", StringComparison.Ordinal);
        // At level 6 with neither ultimate nor shield chosen only fillers are selectable, so the
        // third filler copy is the sole card that can be drawn.
        BattleSkillSelector selector = Battle(world, 6, defs: defs).skillSelector!;
        Choose(selector, Filler);
        Choose(selector, Filler);
        var offer = new Dictionary<int, BattleSkillDef>();

        // The result is true because a card was drawn, even though the dictionary stays empty. A
        // caller cannot take true to mean that there is something to show.
        Assert.True(selector.SelectSkills(5, offer));

        Assert.Equal([Filler], selector.offeredCards.Select(c => c.kindId));
        Assert.Empty(offer);
    }
}

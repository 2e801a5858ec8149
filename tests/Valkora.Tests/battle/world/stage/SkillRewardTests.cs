/*
 * Tests how a skill choice opens, is offered and is finished by the stage controller. Rig joins a
 * stage world, a counting skill host and a small deck, and starts with the choice marked as open.
 * Tests draw cards from the battle data and hand them to one of the controller's finishing calls:
 * single, doubled or several at once. They then read the host's counter and events, the opened
 * screens, the saved records and the finished flag of WaitSkillSelect. That flag has to be cleared
 * before each new choice, or its later value proves nothing.
 */
using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Modes;
using Valkora.Net;
using Valkora.PlayerData;
using Valkora.Tests.Core;
using static Valkora.Battle.World.StageController;

namespace Valkora.Tests.Battle.World.Stage;

public class SkillRewardTests
{
    // Kind 5: eight copies of one level named for analytics; kind 10001: two ultimates on special moves 71 and 72.
    private const string Defs = """
        {"array": [
          {"id": 501, "kindId": 5, "type": 2, "canUseEquipIds": [-1], "name": "skill_name_18", "specialBuffer": {"suctionRange": 0.5}},
          {"id": 900, "kindId": 10001, "type": 3, "canUseEquipIds": [-1], "name": "skill_name_30", "specialmovesID": 71, "attribute": {"cooldown": 30}},
          {"id": 901, "kindId": 10001, "type": 3, "canUseEquipIds": [-1], "name": "skill_name_31", "specialmovesID": 72, "attribute": {"cooldown": 30}},
          {"id": 700, "kindId": 7, "type": 2, "canUseEquipIds": [-1], "name": "skill_name_1007_1"}
        ]}
        """;

    /// <summary>
    /// The quantities matter to the test of taken and declined doubles. It takes seven cards of
    /// kind 5, which leaves the eighth as the second card for its last offer, and kind 7 has a
    /// single card so that no double can follow it.
    /// </summary>
    private const string Pools = """
        {"array": [{"id": 1, "cardConf": [
          {"kindId": 5, "quantity": 8, "waveMaxQuantity": 3}, {"kindId": 10001, "quantity": 4, "waveMaxQuantity": 1},
          {"kindId": 7, "quantity": 1, "waveMaxQuantity": 1}]}]}
        """;

    private sealed class Rig : IDisposable
    {
        public readonly StageTestWorld world = new(loadTables: false);
        public readonly StageSkillCounter host = new();

        /// <summary>
        /// The skill configuration, the special moves and the used equipment are all in place
        /// before the battle data is initialised, so whatever the Init calls read is already the
        /// test's own data.
        /// </summary>
        public Rig()
        {
            var config = new BattleSkillConfig();
            config.FromJson(Defs, Pools);
            DataManager.ins!.skillConfig = config;
            DataManager.ins!.specialmovesArray = [new SpecialMovesTemplate { id = 71, pointMax = 9 }, new SpecialMovesTemplate { id = 72, pointMax = 9 }];
            Controller.skillHost = host;
            Data.usedEquipCompIds.Add(1);
            Data.InitStage(new StageData.Template { id = 1, skillPool = 1 }, null);
            Data.InitPlayerSpecialMoves(DataManager.ins.specialmovesArray);
            Data.InitPlayer(world.Player);
            // The choice starts out open, so a true ChoiceDone later is the work of the call under
            // test.
            Controller.MarkStateUnfinished(StageState.WaitSkillSelect);
        }

        public StageController Controller => world.Controller;
        public BattleData Data => Controller.battleData;
        public List<string> Opened => world.Screens.opened;
        public bool ChoiceDone => Controller.IsStateFinished(StageState.WaitSkillSelect);

        /// <summary>
        /// Plays one whole single choice: reopens the flag, draws a card of the kind and finishes
        /// with it. The kind must still have a card in the deck, because the definition is used
        /// without a null check.
        /// </summary>
        public void Take(int kind)
        {
            Controller.MarkStateUnfinished(StageState.WaitSkillSelect);
            Data.SelectBattleSkill(kind, out int card, out BattleSkillDef? def);
            Controller.FinishSkillReward(card, def!);
        }

        public void Dispose() => world.Dispose();
    }

    /// <summary>
    /// The counter is raised before it is tested, so 2 earlier choices become 3 and bring the offer
    /// while 1 becomes 2 and does not. The row with 4 shows that the limit is "at least three" and
    /// not "exactly three".
    /// </summary>
    public static TheoryData<FightType, SkillRewardSource, bool, int, bool> DoubleCases => new()
    {
        // fight, source, guiding, single choices before this one, double card offered
        { FightType.Level, SkillRewardSource.Normal, false, 2, true },
        { FightType.Level, SkillRewardSource.Normal, false, 1, false },
        { FightType.Level, SkillRewardSource.Drop, false, 4, true },
        { FightType.Level, SkillRewardSource.BattleReady, false, 2, true },
        { FightType.PVP, SkillRewardSource.Normal, false, 2, false },
        { FightType.Level, SkillRewardSource.Surprise, false, 2, false },
        { FightType.Level, SkillRewardSource.Normal, true, 2, false },
    };

    [Theory]
    [MemberData(nameof(DoubleCases))]
    public void The_double_card_follows_the_third_single_choice_outside_races_surprises_and_guides(
        FightType fight, SkillRewardSource source, bool guiding, int before, bool offered)
    {
        using var rig = new Rig();
        PVPManager.GetInstance().CurFightType = fight;
        rig.Controller.currSkillRwdSrc = source;
        rig.host.IsGuiding = guiding;
        rig.host.showDoubleBtnCount = before;

        rig.Take(5);

        // The choice is counted even where the fight, the source or a guide holds the offer back.
        Assert.Equal(before + 1, rig.host.showDoubleBtnCount);
        Assert.Equal(offered, rig.Opened.Contains("SkillDouble 501"));
        // While the double card is on offer the choice stays open.
        Assert.Equal(!offered, rig.ChoiceDone);
    }

    [Fact]
    public void A_taken_double_restarts_the_count_and_a_declined_one_comes_back_after_the_next_choice()
    {
        using var rig = new Rig();
        rig.Take(5);
        rig.Take(5);
        rig.Take(5);
        Assert.Single(rig.Opened, "SkillDouble 501");
        rig.Data.SelectBattleSkill(5, out int card, out BattleSkillDef? def);

        // The doubled card sets the counter to 0 and is not counted itself, though it does join
        // the used skills: three singles and one double make 4.
        rig.Controller.FinishDoubleSkillReward(card, def!);
        Assert.Equal(0, rig.host.showDoubleBtnCount);
        Assert.True(rig.ChoiceDone);
        Assert.Equal(4, rig.Data.GetUsedSkills().Length);
        Assert.Equal(["SkillDouble 501", "Close"], rig.Opened);

        // These two choices bring the counter to 1 and 2, still short of an offer, so the list of
        // opened screens stays at two entries.
        rig.Take(5);
        Assert.Equal(2, rig.Opened.Count);
        rig.Take(5);
        Assert.Equal(2, rig.Opened.Count);
        rig.Take(7);
        // The third choice since the double: kind 7 has no second card, so no offer is made.
        Assert.Equal(2, rig.Opened.Count);
        Assert.True(rig.ChoiceDone);

        // The offer that could not be made did not reset the counter. This choice raises it from 3
        // to 4, and kind 5 has a card left, so the offer comes now.
        rig.Controller.MarkStateUnfinished(StageState.WaitSkillSelect);
        rig.Data.SelectBattleSkill(5, out int next, out BattleSkillDef? nextDef);
        rig.Controller.FinishSkillReward(next, nextDef!);
        Assert.Equal("SkillDouble 501", rig.Opened[^1]);
        // Declining closes the window and finishes the choice but leaves the counter at 4, so the
        // next choice qualifies again at once.
        rig.Controller.SkipDoubleSkillReward();
        Assert.True(rig.ChoiceDone);
        Assert.Equal(4, rig.host.showDoubleBtnCount);
        Assert.Equal("Close", rig.Opened[^1]);
    }

    /// <summary>
    /// The first number belongs to move 71, used by card 900, and the second to move 72, used by
    /// card 901. Only a change from one ultimate to another costs a point, and the replaced one
    /// pays it: 900 to 901 turns [3, 3] into [2, 3]. A first ultimate and a repeated one cost
    /// nothing.
    /// </summary>
    public static TheoryData<int, int, bool, int[]> UltimateCases => new()
    {
        // current ultimate, chosen ultimate, through the double card, special-move points after
        { 0, 900, false, [3, 3] },
        { 900, 900, false, [3, 3] },
        { 900, 901, false, [2, 3] },
        { 901, 900, false, [3, 2] },
        { 900, 901, true, [2, 3] },
    };

    [Theory]
    [MemberData(nameof(UltimateCases))]
    public void A_new_ultimate_takes_a_special_move_point_from_the_one_it_replaces(int current, int chosen, bool asDouble, int[] points)
    {
        using var rig = new Rig();
        // A running ultimate cool-down keeps the card itself from setting points.
        rig.Data.UltimateTime = 5;
        rig.Data.AddSpecialMovesPoint(0, 3);
        rig.Data.AddSpecialMovesPoint(1, 3);
        rig.Controller.CurrHyperlazerID = current;
        // The card id comes from the deck without picking a definition; the definition is then
        // looked up by id, so the row and not the draw decides which ultimate is taken.
        int card = rig.Data.skillSelector!.GetCardIdNoSelect(10001);
        BattleSkillDef def = DataManager.ins!.skillConfig!.skillDefDic[chosen];

        if (asDouble) rig.Controller.FinishDoubleSkillReward(card, def);
        else rig.Controller.FinishSkillReward(card, def);

        // The single and the doubled path must both do the swap and leave the controller and the
        // battle data naming the same ultimate.
        Assert.Equal(points, rig.Data.PlayerSpecialMoves().Select(m => m.ApplyPoint));
        Assert.Equal(chosen, rig.Controller.CurrHyperlazerID);
        Assert.Equal(chosen, rig.Data.HyperlazerID);
        Assert.Same(def, rig.Controller.GetCurrBattleSkill());
    }

    /// <summary>
    /// Names the finishing call a row goes through.
    /// </summary>
    public enum Taking { One, Doubled, Several }

    // Three level-ups are owed before each way of taking cards.
    [Theory]
    [InlineData(Taking.One, SkillRewardSource.Normal, true, 2)]
    [InlineData(Taking.One, SkillRewardSource.Surprise, true, 2)]
    [InlineData(Taking.One, SkillRewardSource.Drop, false, 2)]
    [InlineData(Taking.Doubled, SkillRewardSource.Drop, true, 3)]
    [InlineData(Taking.Several, SkillRewardSource.Drop, true, 1)]
    public void Taken_cards_are_saved_for_continuing_and_only_the_doubled_card_leaves_the_owed_level_ups(
        Taking taking, SkillRewardSource source, bool saved, int owed)
    {
        using var state = new CoreTestState();
        using var rig = new Rig();
        NetworkManager.Configure(new GameServerSettings());
        var records = new UserData();
        DataManager.ins!.userData = records;
        rig.Controller.currSkillRwdSrc = source;
        rig.Data.WaveLevelUpNum = 3;
        var offer = new Dictionary<int, BattleSkillDef>();
        // Two cards are drawn in every row. The single and doubled ways use the first of them, and
        // the third way takes both.
        rig.Data.SelectBattleSkills(2, offer);
        Assert.Equal(2, offer.Count);
        (int card, BattleSkillDef def) = offer.First();

        switch (taking)
        {
            case Taking.One: rig.Controller.FinishSkillReward(card, def); break;
            case Taking.Doubled: rig.Controller.FinishDoubleSkillReward(card, def); break;
            default: rig.Controller.FinishMultiSkillReward(offer); break;
        }

        int[] taken = taking == Taking.Several ? [.. offer.Values.Select(d => d.id)] : [def.id];
        // A single card from a drop is the one case here that is not saved; doubled or taken
        // together, cards from the same source are.
        Assert.Equal(saved ? taken : [], records.battlingPrstData.usedSkills);
        // Each card taken as a normal choice pays one owed level-up: one card leaves 3 - 1 = 2,
        // two cards leave 3 - 2 = 1, and the doubled card leaves all 3.
        Assert.Equal(owed, rig.Data.WaveLevelUpNum);
    }

    [Fact]
    public void Several_cards_are_applied_in_order_without_analytics_double_offer_or_ultimate_swap()
    {
        using var rig = new Rig();
        // A counter of 5 would bring the double offer after a single choice, and the current
        // ultimate 900 could be swapped. Both must come through unchanged, which shows that this
        // path skips those steps.
        rig.host.showDoubleBtnCount = 5;
        rig.Controller.CurrHyperlazerID = 900;
        var rewards = new List<int>();
        rig.Controller.playerReward.AddListener(r => rewards.Add(r.skillId));
        var offer = new Dictionary<int, BattleSkillDef>();
        rig.Data.SelectBattleSkills(10, offer);

        rig.Controller.FinishMultiSkillReward(offer);

        // The offer's own order is the expected one, both for the reward events and for the used
        // skills, so applying the cards in another order fails here.
        Assert.Equal(offer.Values.Select(d => d.id), rewards);
        Assert.Equal(offer.Values.Select(d => d.id), rig.Data.GetUsedSkills().Select(d => d.id));
        Assert.Empty(rig.host.sentEvents);
        Assert.Equal(5, rig.host.showDoubleBtnCount);
        Assert.Equal(900, rig.Controller.CurrHyperlazerID);
        Assert.Equal(["Close"], rig.Opened);
        Assert.True(rig.ChoiceDone);
    }

    [Fact]
    public void A_single_choice_reports_its_analytics_name_and_the_reward()
    {
        using var rig = new Rig();
        var rewards = new List<(int stageId, int skillId)>();
        rig.Controller.playerReward.AddListener(rewards.Add);

        rig.Take(5);
        rig.Take(7);

        // The name skill_name_18 has an event of its own, while the name of kind 7 falls back to
        // the general one.
        Assert.Equal(["BattlefieldSkillsMagnet+1", "BattlefieldSkills"], rig.host.sentEvents);
        Assert.Equal([501, 700], rewards.Select(r => r.skillId));
        Assert.Equal(0.5f, rig.world.Player.specialBuffer.suctionRange);
    }

    /// <summary>
    /// The surprise rule wins over the rule for several cards: the last row has both and still asks
    /// for 2.
    /// </summary>
    [Theory]
    [InlineData(SkillRewardSource.Normal, false, 3)]
    [InlineData(SkillRewardSource.Surprise, false, 2)]
    [InlineData(SkillRewardSource.Drop, true, 10)]
    [InlineData(SkillRewardSource.Surprise, true, 2)]
    public void A_choice_window_asks_for_three_cards_two_on_a_surprise_and_ten_when_several_may_be_taken(SkillRewardSource source, bool several, int count)
    {
        using var rig = new Rig();
        rig.Controller.currSkillRwdSrc = source;
        rig.Controller.IsChooseMoreSkill = several;

        Assert.Equal(count, rig.Controller.SkillOfferCount);
    }

    /// <summary>
    /// The first two rows mark the limit, 3 windows against 2. The others have 5 windows, more than
    /// enough, so only the race or stage 10001 can be what refuses the redraw.
    /// </summary>
    [Theory]
    [InlineData(FightType.Level, 1, 3, true)]
    [InlineData(FightType.Level, 1, 2, false)]
    [InlineData(FightType.PVP, 1, 5, false)]
    [InlineData(FightType.Level, 10001, 5, false)]
    public void The_redraw_comes_from_the_third_window_never_in_races_or_on_the_first_stage(FightType fight, int stageId, int windows, bool allowed)
    {
        using var rig = new Rig();
        PVPManager.GetInstance().CurFightType = fight;
        rig.Controller.SelectStage(new StageData.Template { id = stageId });

        Assert.Equal(allowed, rig.Controller.CanRedrawSkills(windows));
    }

    [Fact]
    public void Opening_a_choice_clears_bullets_stops_the_background_and_pauses_the_managers()
    {
        using var rig = new Rig();
        rig.Controller.currSkillRwdSrc = SkillRewardSource.Drop;

        rig.Controller.ToSkillSel();

        Assert.Equal(["SkillSelect Drop"], rig.Opened);
        Assert.Contains("SetRun False", rig.world.Background.calls);
        Assert.True(rig.world.Units.paused);
        Assert.False(rig.ChoiceDone);
    }

    [Fact]
    public void With_nothing_to_offer_the_choice_passes_and_drops_the_owed_choices()
    {
        using var rig = new Rig();
        // The loop runs over a copy of the list, so UseSkill may take cards out of the deck
        // meanwhile.
        foreach (BattleSkillData.Card card in rig.Data.skillSelector!.cards.ToArray()) rig.Data.skillSelector.UseSkill(card.id);
        rig.Data.WaveLevelUpNum = 2;

        rig.Controller.ToSkillSel();

        Assert.Empty(rig.Opened);
        Assert.True(rig.ChoiceDone);
        // The owed choices are dropped together with the window, since an empty deck could not
        // serve them later either.
        Assert.Equal(0, rig.Data.WaveLevelUpNum);
    }
}

/*
 * Opens the skill-card windows in the real frame and plays a player's taps on them: select,
 * redraw, confirm or watch a video. Bound supplies the window's data source and callbacks, with
 * Deck dealing the cards and the callbacks writing each choice into taken as text. Tests compare
 * taken with the ids of the cards shown, so they see what was granted, how often and in what
 * order. The last tests need no window and check the description text of a skill on its own.
 */
using Valkora.Tests.Platform;
using System.Globalization;
using Valkora.App;
using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Modes;
using Valkora.Platform;
using Valkora.Screens.Battle;
using Valkora.UI.Frame;

namespace Valkora.Tests.Screens.Battle;

/// <summary>The skill-card windows: the offer, the choice, the redraw over a battle's windows, the surprise and doubled cards, the description rule.</summary>
public sealed class SkillRewardWindowTests : IDisposable
{
    private readonly BattleWindowFixture ui = new();
    /// <summary>
    /// One entry for each callback: a single card is its id, and several granted together are
    /// joined, as in "100+101".
    /// </summary>
    private readonly List<string> taken = new();
    /// <summary>
    /// Grows across all deals of a test, so no two dealt cards share an id even when their
    /// definitions are the same.
    /// </summary>
    private int nextCard = 100;

    public SkillRewardWindowTests() => PVPManager.GetInstance().CurFightType = FightType.Level;

    public void Dispose()
    {
        // Tests here switch to PVP, so the mode is put back before the fixture is taken down.
        PVPManager.GetInstance().CurFightType = FightType.Level;
        ui.Dispose();
    }

    /// <summary>A deck that hands out new card ids each time, over the table's first definitions.</summary>
    private void Deck(int count, Dictionary<int, BattleSkillDef> into)
    {
        // A redraw deals the same definitions again, so only the ids tell new cards from old: the
        // first three cards are 100 to 102, the next three 103 to 105.
        foreach (BattleSkillDef def in DataManager.Instance.skillConfig!.skillDefDic.Values.Take(count)) into[nextCard++] = def;
    }

    private BattleRewardProperties Bound(StageController.SkillRewardSource source)
    {
        var p = new BattleRewardProperties { source = source };
        // Bind comes first because it works on the same properties; the assignments below then
        // replace its deck and reward callbacks with the recording ones.
        ViewConst.Bind(null, p);
        p.selectBattleSkills = Deck;
        p.selectedReward = (id, def) => taken.Add(id.ToString(CultureInfo.InvariantCulture));
        p.selectedMultiReward = cards => taken.Add(string.Join("+", cards.Keys));
        p.LEVEL = () => 4;
        return p;
    }

    private BattleRewardPop OpenNormal() => ui.Open<BattleRewardPop>(ViewConst.BATTLE_REWARD_POP, Bound(StageController.SkillRewardSource.Normal));

    private static void Confirm(BattleRewardPopBase pop, Quorvane.UI.UIButton? sure)
    {
        // Invoking onClick works on a hidden button too, so this check keeps a test from
        // confirming where a player could not.
        Assert.True(pop.sureRoot!.ActiveInHierarchy, "the confirm area is hidden");
        sure!.onClick.Invoke(sure);
    }

    [Fact]
    public void Three_cards_are_offered_and_the_chosen_one_is_taken_once_on_confirm()
    {
        BattleRewardPop pop = OpenNormal();
        List<BattleRewardPart> cards = pop.ShownParts.ToList();
        Assert.Equal(3, cards.Count);
        Assert.False(pop.sureRoot!.ActiveSelf);
        Assert.True(pop.unseletHintRoot!.ActiveSelf);

        cards[1].OnSelected();
        string description = pop.rewardDescText!.Value;
        // A second tap on the same card must neither clear the choice nor grant it twice.
        cards[1].OnSelected();
        Assert.True(cards[1].isHighlight);
        Assert.False(cards[0].isHighlight);
        Assert.Equal(BattleRewardPopBase.GetRewardDescription(cards[1].reward!, DataManager.Instance), description);
        Assert.False(pop.unseletHintRoot.ActiveSelf);

        Confirm(pop, pop.sureBtn);
        // Gives the window time to close before the current window is compared.
        ui.Host.RunSeconds(0.5f);
        Assert.Equal([cards[1].cardId.ToString(CultureInfo.InvariantCulture)], taken);
        Assert.False(ReferenceEquals(ui.Current, pop));
    }

    [Fact]
    public void With_the_many_cards_switch_ten_cards_are_offered_and_confirm_takes_each_tapped_card_once_in_order()
    {
        StageController.instance!.IsChooseMoreSkill = true;
        BattleRewardPop pop = OpenNormal();
        List<BattleRewardPart> cards = pop.ShownParts.ToList();
        Assert.Equal(10, cards.Count);
        Assert.True(pop.rewardPartsScrollCont!.GameObject.ActiveSelf);
        Assert.False(pop.rewardPartsCont!.GameObject.ActiveSelf);
        // Ten cards go into the scrolling container, and each must really be its child, not just
        // have it switched on.
        Assert.All(cards, c => Assert.Same(pop.rewardPartsScrollCont, c.Transform.Parent));

        cards[4].OnSelected();
        cards[1].OnSelected();
        // Card 4 is tapped again after card 1. It must keep its first place and appear once,
        // giving 4, 1, 7.
        cards[4].OnSelected();
        cards[7].OnSelected();
        Confirm(pop, pop.sureBtn);

        // Three separate entries are expected, so each card goes through the single-card callback
        // and not the joined one.
        Assert.Equal(new[] { cards[4], cards[1], cards[7] }.Select(c => c.cardId.ToString(CultureInfo.InvariantCulture)), taken);
    }

    [Fact]
    public void The_title_names_the_level_being_rewarded()
    {
        StageController.instance!.battleData.WaveLevelUpNum = 2;
        BattleRewardPop pop = OpenNormal();
        // The title must say 3, which is neither the 2 set here nor the 4 that LEVEL returns.
        Assert.Equal(string.Format(CultureInfo.InvariantCulture, DataManager.Instance.Localization("battle_reward_title_level"), 3), pop.tileText!.Value);
    }

    /// <summary>
    /// In a level the third window offers the redraw. Using it starts the count again, so windows 4
    /// and 5 lack it and window 6 has it. A race and the guide stage 10001 never offer it.
    /// </summary>
    public static TheoryData<string, bool[]> RedrawRuns => new()
    {
        // case, redraw shown in windows 1 to 6 (a redraw is taken in the third)
        { "level", [false, false, true, false, false, true] },
        { "race", [false, false, false, false, false, false] },
        { "guide stage", [false, false, false, false, false, false] },
    };

    [Theory]
    [MemberData(nameof(RedrawRuns))]
    public void The_redraw_shows_from_the_third_window_and_again_two_windows_after_it_was_used(string run, bool[] expected)
    {
        if (run == "race") PVPManager.GetInstance().CurFightType = FightType.PVP;
        if (run == "guide stage") StageController.instance!.SelectStage(DataManager.Instance.stageConfig!.stageDic[10001]);
        // The count lives on the game controller and carries over from window to window, so it has
        // to start at 0 for the table's positions to hold.
        GameController.instance!.showRefreshBtnCount = 0;
        var shown = new List<bool>();
        for (int window = 1; window <= 6; window++)
        {
            BattleRewardPop pop = OpenNormal();
            shown.Add(pop.RefreshShown);
            if (pop.RefreshShown)
            {
                pop.OnRefreshBtnClick();
                Assert.False(pop.RefreshShown, "a window allows one redraw");
            }

            // A card must be chosen first, because the confirm area stays hidden until then.
            // Closing the window each round lets the next one open as a new offer.
            pop.ShownParts.First().OnSelected();
            Confirm(pop, pop.sureBtn);
            ui.Host.RunSeconds(0.5f);
        }

        Assert.Equal(expected, shown);
    }

    [Fact]
    public void A_redraw_offers_new_cards_and_takes_the_confirm_area_away_with_the_chosen_card()
    {
        // Stands for two windows already passed, so the first one opened here behaves like the
        // third.
        GameController.instance!.showRefreshBtnCount = 2;
        BattleRewardPop pop = OpenNormal();
        Assert.True(pop.RefreshShown);
        BattleRewardPart chosen = pop.ShownParts.First();
        // The id is copied now because a redraw may put another card into the same part.
        int before = chosen.cardId;
        chosen.OnSelected();
        Assert.True(pop.sureRoot!.ActiveSelf);

        pop.OnRefreshBtnClick();

        Assert.False(pop.sureRoot.ActiveSelf);
        Assert.True(pop.unseletHintRoot!.ActiveSelf);
        Assert.Null(pop.highlightRewardPart);
        Assert.All(pop.ShownParts, p => Assert.False(p.isHighlight));
        Assert.DoesNotContain(before, pop.ShownParts.Select(p => p.cardId));
        // Using the redraw sets the count back, which is what delays the next offer.
        Assert.Equal(0, GameController.instance.showRefreshBtnCount);

        BattleRewardPart next = pop.ShownParts.Last();
        next.OnSelected();
        Confirm(pop, pop.sureBtn);
        // Only the card chosen after the redraw is granted; nothing of the earlier choice remains.
        Assert.Equal([next.cardId.ToString(CultureInfo.InvariantCulture)], taken);
    }

    /// <summary>
    /// Covers a video watched to the end, one closed early, and a race, where the button for both
    /// cards is hidden and videoEarned plays no part.
    /// </summary>
    [Theory]
    [InlineData(FightType.Level, true, true)]
    [InlineData(FightType.Level, false, false)]
    [InlineData(FightType.PVP, true, false)]
    public void The_surprise_offer_takes_one_card_or_both_for_a_video(FightType mode, bool videoEarned, bool bothTaken)
    {
        PVPManager.GetInstance().CurFightType = mode;
        var pop = ui.Open<BattleRewardSurpPop>(ViewConst.BATTLE_REWARD_SURP_POP, Bound(StageController.SkillRewardSource.Surprise));
        List<BattleRewardPart> cards = pop.ShownParts.ToList();
        Assert.Equal(2, cards.Count);
        Assert.Equal(mode != FightType.PVP, pop.wantAllBtn!.GameObject.ActiveSelf);
        // One card is already chosen before the video button is pressed, so a watched video must
        // still grant both.
        cards[0].OnSelected();

        if (mode == FightType.PVP)
        {
            Confirm(pop, pop.sureBtn);
            Assert.Equal([cards[0].cardId.ToString(CultureInfo.InvariantCulture)], taken);
            return;
        }

        pop.wantAllBtn.onClick.Invoke(pop.wantAllBtn);
        // The button is locked while the video runs, which blocks a second request, and opens
        // again however the video ends.
        Assert.False(pop.wantAllBtn.Interactable);
        if (videoEarned) TestVideo.Watch();
        else TestVideo.CloseEarly();
        Assert.True(pop.wantAllBtn.Interactable);
        if (bothTaken)
        {
            Assert.Equal([cards[0].cardId + "+" + cards[1].cardId], taken);
            return;
        }

        // The video was closed early: the offer stays as it was when the window comes back.
        Assert.Empty(taken);
        // Shows the window again with the same properties. The deck gives new ids on each deal, so
        // equal ids prove that no new cards were drawn.
        pop.Show(pop.Properties);
        Assert.Equal(cards.Select(c => c.cardId), pop.ShownParts.Select(c => c.cardId));
    }

    /// <summary>
    /// An id of -1 means there is no card to double. The definition is passed in both cases, so the
    /// id alone decides.
    /// </summary>
    [Theory]
    [InlineData(-1, false)]
    [InlineData(7, true)]
    public void The_doubled_card_window_offers_the_double_only_with_a_card(int cardId, bool offered)
    {
        var skipped = new List<int>();
        BattleSkillDef def = DataManager.Instance.skillConfig!.skillDefDic.Values.First();
        var pop = ui.Open<BattleRewardMorePop>(ViewConst.BATTLE_REWARD_DOUBLE_POP, new BattleRewardMoreProperties
        {
            doubleCardId = cardId,
            doubleSkillDef = def,
            doubleReward = (id, _) => taken.Add(id.ToString(CultureInfo.InvariantCulture)),
            SkipDoubleReward = () => skipped.Add(1),
        });

        Assert.Equal(offered, pop.DoubleShown);
        Assert.True(pop.continueBtn!.GameObject.ActiveSelf);
        if (offered)
        {
            pop.DoubleBtnClick();
            // The press only starts the video; the card is granted once it has been watched.
            Assert.Empty(taken);
            TestVideo.Watch();
            Assert.Equal(["7"], taken);
        }
        else
        {
            pop.ContinueBtnClick();
            Assert.Equal([1], skipped);
        }
    }

    /// <summary>
    /// Power 0.255 is 25.5% and appears as the whole number 25, followed by during 5 and cooldown
    /// 12. The second row uses the cooldown alone, and in the third a HOT of 0.05 becomes 5.
    /// </summary>
    public static TheoryData<string, float, float, float, float, float, object[]> Descriptions => new()
    {
        // describe key, power, during, cooldown, HOT, the previous level's during and cooldown packed as (during, cooldown) below
        { "skill_desc_30", 0.255f, 5f, 12f, 0f, 0f, [25, 5f, 12f] },
        { "skill_desc_21", 0f, 0f, 8f, 0f, 0f, [8f] },
        { "skill_desc_29", 0f, 0f, 0f, 0.05f, 0f, [5f] },
    };

    [Theory]
    [MemberData(nameof(Descriptions))]
    public void A_description_with_values_is_its_text_used_as_a_format(string key, float power, float during, float cooldown, float hot, float unused, object[] args)
    {
        _ = unused;
        var def = new BattleSkillDef { describe = key, attribute = new BattleAttribute { power = power, during = during, cooldown = cooldown, HOT = hot } };
        string expected = string.Format(CultureInfo.InvariantCulture, DataManager.Instance.Localization(key), args);
        Assert.Equal(expected, BattleRewardPopBase.GetRewardDescription(def, DataManager.Instance));
        // Guards the test itself: if the lookup gave back the key, both sides could match without
        // any real text.
        Assert.NotEqual(key, DataManager.Instance.Localization(key));
        // A remaining brace would mean that the text still has an unfilled placeholder.
        Assert.DoesNotContain("{", expected, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("skill_desc_31", 3f)]
    [InlineData("skill_desc_32", 4f)]
    public void A_level_describes_its_change_from_the_level_before_it(string key, float change)
    {
        // Both levels are added to the live table under one kindId, because the description looks
        // up the previous level there.
        Dictionary<int, BattleSkillDef> defs = DataManager.Instance.skillConfig!.skillDefDic;
        var first = new BattleSkillDef { id = 9001, kindId = 9900, describe = key, attribute = new BattleAttribute { during = 5f, cooldown = 12f } };
        var second = new BattleSkillDef { id = 9002, kindId = 9900, describe = key, attribute = new BattleAttribute { during = 8f, cooldown = 8f } };
        defs[first.id] = first;
        defs[second.id] = second;
        string format = DataManager.Instance.Localization(key);

        // During rises from 5 to 8, a change of 3; cooldown falls from 12 to 8 and is shown as a
        // positive 4.
        Assert.Equal(string.Format(CultureInfo.InvariantCulture, format, change), BattleRewardPopBase.GetRewardDescription(second, DataManager.Instance));
        // The first level has none before it: it shows its own value.
        Assert.Equal(string.Format(CultureInfo.InvariantCulture, format, key == "skill_desc_31" ? 5f : 12f), BattleRewardPopBase.GetRewardDescription(first, DataManager.Instance));
    }
}

/*
 * Drives the season window and the milestone cells directly on game objects, with no window frame
 * around them, and reads the outcome from the player's records and the shared managers. The
 * constructor creates the starting state for each test: a new player, a tip recorder, a
 * non-challenge fight type and a season answer, but no waves. Tests that need a fight to start
 * call LoadWaves first, then Season to show the window, then press the fight button. The claim
 * tests skip the window and work on a cell and the records alone.
 */
using Quorvane.UI;
using Valkora.App;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Modes;
using Valkora.Screens.Battle;
using Valkora.Tests.PlayerData;
using Tamsel.UIFramework;

namespace Valkora.Tests.Screens.Battle;

/// <summary>The challenge screens on the real tables and fresh records, without a window: what the fight button spends and what a claim grants.</summary>
public sealed class ChallengeScreensTests : RecordsFixture
{
    /// <summary>
    /// Collects tip keys in the order they are raised, so a test can require exactly one tip or
    /// none.
    /// </summary>
    private readonly List<string> tips = new();

    public ChallengeScreensTests()
    {
        records.NewUser();
        GameController.TipShown += tips.Add;
        _ = GameController.instance;
        // A mode other than Challenge, so a test can tell an entered fight (Challenge) from a
        // refused one (still Level).
        PVPManager.GetInstance().CurFightType = FightType.Level;
        // The equipment value is itself JSON held in a string, which is why its quotes are escaped
        // twice. Both parts are at level 10; the figures test later compares them with a weaker
        // loadout.
        ChallengeInfoMgr.Instance.RefreshData(
            "{\"challengeSeason\": {\"id\": 1, \"beginTime\": 0, \"endTime\": 0, \"descp\": \"\", \"name\": \"\", \"equipment\": \"[{\\\"placeID\\\": 1, \\\"compId\\\": 101, \\\"level\\\": 10}, {\\\"placeID\\\": 4, \\\"compId\\\": 131, \\\"level\\\": 10}]\", \"fighterId\": 2, \"waveVersion\": 1}}");
    }

    /// <summary>
    /// Shows the window for the current records, so energy, waves and guide flags have to be set
    /// before this call.
    /// </summary>
    private RankBattleVC Season()
    {
        RankBattleVC screen = new GameObject("season").AddComponent<RankBattleVC>();
        screen.Show(new RankBattleViewProperties { userData = records });
        return screen;
    }

    /// <summary>
    /// Loads one challenge stage, 30001, whose waveId 1 refers to the single entry of the second
    /// array. Until this runs, a fight is refused with the loading tip.
    /// </summary>
    private static void LoadWaves() => DataManager.Instance.stageConfig!.FromChallengeJson(
        "{\"array\": [{\"id\": 30001, \"name\": \"event_tournaments\", \"waveId\": [1]}]}", "{\"array\": [{\"id\": 1}]}");

    /// <summary>
    /// The rows bracket the price of 5: energy 4 is refused for energy even with waves loaded,
    /// while 5 and 20 pass that check and are stopped by the missing waves.
    /// </summary>
    [Theory]
    [InlineData(0, true, "Energy_insufficient")]
    [InlineData(4, true, "Energy_insufficient")]
    [InlineData(5, false, "challenge_waves_loading")]
    [InlineData(20, false, "challenge_waves_loading")]
    public void A_refused_fight_shows_why_and_spends_nothing(int energy, bool wavesLoaded, string tip)
    {
        if (wavesLoaded) LoadWaves();
        records.EnergyCount = energy;

        Season().OnFightClick();

        Assert.Equal([tip], tips);
        Assert.Equal(energy, records.EnergyCount);
        // The constructor set Level, so this shows that the refusal came before the switch to
        // Challenge.
        Assert.Equal(FightType.Level, PVPManager.GetInstance().CurFightType);
        Assert.Null(GameController.instance!.selectedStage);
    }

    [Fact]
    public void With_5_energy_and_the_waves_loaded_the_fight_enters_the_season_stage_for_5()
    {
        LoadWaves();
        // Exactly the price, so the balance must land on 0; one less is refused in the test above.
        records.EnergyCount = 5;

        Season().OnFightClick();

        Assert.Empty(tips);
        Assert.Equal(0, records.EnergyCount);
        Assert.Equal(FightType.Challenge, PVPManager.GetInstance().CurFightType);
        Assert.Equal(30001, GameController.instance!.selectedStage!.id);
    }

    [Fact]
    public void The_figures_are_those_of_the_season_fighter_and_loadout_whatever_the_player_flies()
    {
        var units = DataManager.Instance.unitConfig!;
        (int attack, int hp) = RankBattleVC.SeasonFigures(records, units, units.GetFighterDef(2));
        // Lowers the part at place 1 from level 10 to 1 and drops the part at place 4, keeping
        // fighter 2. One refresh therefore gives both comparisons: attack from the weaker part,
        // hit points from the missing one.
        ChallengeInfoMgr.Instance.RefreshData(
            "{\"challengeSeason\": {\"id\": 1, \"beginTime\": 0, \"endTime\": 0, \"descp\": \"\", \"name\": \"\", \"equipment\": \"[{\\\"placeID\\\": 1, \\\"compId\\\": 101, \\\"level\\\": 1}]\", \"fighterId\": 2, \"waveVersion\": 1}}");
        (int weaker, int bare) = RankBattleVC.SeasonFigures(records, units, units.GetFighterDef(2));

        Assert.True(attack > weaker, $"{attack} <= {weaker}");
        // The season's armour adds hit points; without it only the fighter's own remain.
        Assert.True(hp > bare, $"{hp} <= {bare}");
        // Working out the season's figures must leave the current mode as it was.
        Assert.Equal(FightType.Level, PVPManager.GetInstance().CurFightType);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_running_guide_is_ended_by_the_season_window_and_the_challenge_guide_marked_seen(bool guiding)
    {
        GameController game = GameController.instance!;
        game.IsGuiding = guiding;

        Season();

        Assert.False(game.IsGuiding);
        // The guide counts as seen only when one was running: with guiding false the flag stays
        // false.
        Assert.Equal(guiding, records.IsGuidChallenge);
    }

    [Fact]
    public void A_reached_milestone_is_claimed_once_and_an_unreached_one_not_at_all()
    {
        ChallengeBattleReward first = DataManager.Instance.challengeBattleConfig!.GetChallengeBattleRewardByID(1)!;
        ChallengeBattleReward second = DataManager.Instance.challengeBattleConfig!.GetChallengeBattleRewardByID(2)!;
        // Progress sits exactly on the first threshold, so reaching it is enough, and the second
        // milestone serves as the unreached one.
        records.corePrstData.challengeKillAchieveIndex = first.waves;
        int stars = records.StarCount;
        var cell = new GameObject("cell").AddComponent<ChallengeRewardItem>();

        cell.m_ChallengeRewardId = second.id;
        cell.GetReward();
        Assert.False(records.GetChallengeRewardData(second.id).isGetReward);

        cell.m_ChallengeRewardId = first.id;
        // The second call must change nothing; the star check below would show reward.num twice if
        // it paid again.
        cell.GetReward();
        cell.GetReward();

        Assert.True(records.GetChallengeRewardData(first.id).isGetReward);
        // The first milestone pays stars (goods type 4).
        Goods reward = first.item_normal![0];
        Assert.Equal(4, reward.type);
        Assert.Equal(stars + reward.num, records.StarCount);
        Assert.Contains("ChallengeRewardOfKill" + first.waves, SentNamesOf());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_milestone_cell_draws_its_title_and_buttons_at_the_end_of_the_frame_it_is_shown_in(bool endless)
    {
        MilestoneRewardItem cell = endless
            ? new GameObject("milestone").AddComponent<EndlessRewardItem>()
            : new GameObject("milestone").AddComponent<ChallengeRewardItem>();
        cell.m_TitleText = new GameObject("title").AddComponent<Text>();
        cell.m_NotAchieveBtn = new GameObject("not yet").AddComponent<UIButton>();
        cell.m_GetRewardBtn = new GameObject("get").AddComponent<UIButton>();
        cell.m_HaveGotBtn = new GameObject("got").AddComponent<UIButton>();
        var list = new GameObject("list").AddComponent<UIListView>();

        // The data is committed once the title and buttons are wired, because the cell draws into
        // them. The checks before RunFrames see an empty title and the buttons still active, as
        // new objects have them; those after it see the drawn state.
        cell.OnCommitData(list.GenerateListItem("1", null, true, null));

        Assert.Equal(string.Empty, cell.m_TitleText.Value);
        Assert.True(cell.m_GetRewardBtn.GameObject.ActiveSelf && cell.m_HaveGotBtn.GameObject.ActiveSelf);
        host.RunFrames(1);
        Assert.NotEqual(string.Empty, cell.m_TitleText.Value);
        Assert.True(cell.m_NotAchieveBtn.GameObject.ActiveSelf);
        Assert.False(cell.m_GetRewardBtn.GameObject.ActiveSelf || cell.m_HaveGotBtn.GameObject.ActiveSelf);
        // A new player has reached no milestone, so the cell is locked for both kinds.
        Assert.True(cell.isLock);
    }

    private static IEnumerable<string> SentNamesOf() => Valkora.Tests.Platform.SentNames.Moments;
}

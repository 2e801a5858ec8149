/*
 * Follows the reward for gaining levels from the popup, through the claim, to the reward window
 * and back to the settlement. OpenLevelUp sets the new level and opens the popup, RewardWindow
 * makes sure the reward window is the current one, and Cells flattens its content into one string
 * for comparison. Expected amounts come from Diamonds, which reads the same level table as the
 * game. Windows open and close over time, so each click is followed by running the host before the
 * result is read. Claims are often made twice to prove that the second pays nothing.
 */
using Valkora.Tests.Platform;
using Quorvane.UI;
using Tamsel.UIFramework;
using Valkora.App;
using Valkora.Battle.Mechanics;
using Valkora.Core;
using Valkora.Modes;
using Valkora.Net;
using Valkora.Platform;
using Valkora.Screens.Battle;
using Valkora.Screens.Progression;
using Valkora.Tests.Screens.Battle;
using Valkora.UI.Frame;

namespace Valkora.Tests.Screens.Progression;

/// <summary>
/// The level-up popup grants the levels' diamonds once, at the claim, and lists them in the reward window; the
/// reward window shows what it is given; closing both brings the settlement back without settling it again.
/// </summary>
public sealed class LevelUpRewardTests : IDisposable
{
    private readonly BattleWindowFixture ui = new();

    public LevelUpRewardTests()
    {
        PVPManager.GetInstance().CurFightType = FightType.Level;
        _ = GameController.instance;
    }

    /// <summary>
    /// The fight type outlives a test, so it is set back before the fixture goes.
    /// </summary>
    public void Dispose()
    {
        PVPManager.GetInstance().CurFightType = FightType.Level;
        ui.Dispose();
    }

    /// <summary>
    /// Sums the rows above the old level up to and including the new one: from 4 to 7 that is rows
    /// 5, 6 and 7. It needs each of those rows to exist, so it does not suit the case of a missing
    /// row.
    /// </summary>
    private static int Diamonds(int from, int to)
    {
        int sum = 0;
        for (int level = from + 1; level <= to; level++) sum += DataManager.Instance.GetUserLevelTemplate(level)!.Rewarddiamond;
        return sum;
    }

    private PlayerUpgradeVC OpenLevelUp(int oldLevel, int newLevel)
    {
        // The records already hold the new level when the popup opens; the popup is told both
        // levels and does not raise them itself.
        ui.Records.corePrstData.currLevel = newLevel;
        GameController.ShowPlayerUpgradeView(oldLevel, newLevel);
        ui.Host.RunSeconds(0.5f);
        Assert.Equal(ViewConst.VIEW_PLAYERUPGRADE, ui.Current?.ScreenId);
        return ui.Screen<PlayerUpgradeVC>();
    }

    private GetRewardVC RewardWindow()
    {
        Assert.Equal(ViewConst.VIEW_GETREWARD, ui.Current?.ScreenId);
        return ui.Screen<GetRewardVC>();
    }

    /// <summary>
    /// Writes a cell as name, count and "@" plus icon name, with a space between cells. A cell
    /// without a sprite has no "@" part, so an item without name or icon shrinks to its count, such
    /// as "+3".
    /// </summary>
    private static string Cells(GetRewardVC window) =>
        string.Join(" ", window.cells.Select(c => c.m_NameText!.Value + c.m_CountText!.Value + (c.m_IconImage!.Sprite is null ? "" : "@" + c.m_IconImage.Sprite.Name)));

    [Theory]
    [InlineData(3, 4, false)]
    [InlineData(4, 7, true)]
    [InlineData(1, 2, false)]
    public void The_popup_shows_the_levels_diamonds_and_grants_them_once_at_the_claim(int oldLevel, int newLevel, bool doubleOffered)
    {
        int before = ui.Records.DiamondCount;
        int expected = Diamonds(oldLevel, newLevel);
        PlayerUpgradeVC pop = OpenLevelUp(oldLevel, newLevel);

        Assert.Equal("+" + expected, pop.m_RewardDiamondText!.Value);
        Assert.Equal(newLevel.ToString(System.Globalization.CultureInfo.InvariantCulture), pop.m_LevelText!.Value);
        Assert.Equal("Level up! Lv." + newLevel, pop.m_TitleText!.Value);
        Assert.Equal(!doubleOffered, pop.m_OneBtnBox!.ActiveSelf);
        Assert.Equal(doubleOffered, pop.m_DoubleBtnBox!.ActiveSelf);
        // Showing the popup must not pay yet; the diamonds arrive at the claim below.
        Assert.Equal(before, ui.Records.DiamondCount);

        // The popup has two button boxes and shows one of them, so the claim button depends on
        // whether doubling is offered.
        UIButton claim = doubleOffered ? pop.m_GetBtn! : pop.m_OneGetBtn!;
        claim.onClick.Invoke(claim);
        // The second click comes before any frame has run, while the popup is still there, and
        // must not pay again.
        claim.onClick.Invoke(claim);
        ui.Host.RunSeconds(0.5f);

        Assert.Equal(before + expected, ui.Records.DiamondCount);
        Assert.Equal("Diamond+" + expected + "@icon_diamond", Cells(RewardWindow()));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Levels_worth_no_diamonds_or_without_a_row_show_and_grant_zero_in_a_diamond_cell(bool rowMissing)
    {
        // Reaches a reward of zero in two ways: the row for level 4 is gone, or it is there and
        // worth nothing.
        if (rowMissing) DataManager.Instance.userLevelDic.Remove(4);
        else DataManager.Instance.userLevelDic[4].Rewarddiamond = 0;
        int before = ui.Records.DiamondCount;
        PlayerUpgradeVC pop = OpenLevelUp(3, 4);

        Assert.Equal("+0", pop.m_RewardDiamondText!.Value);
        Valkora.UI.Widgets.BattleItemInfo cell = Assert.Single(pop.itemRoot!.GameObject.GetComponentsInChildren<Valkora.UI.Widgets.BattleItemInfo>(true));
        // Zero still gets an entry and a visible cell, so the popup is not left empty.
        Assert.Equal(0, pop.itemDic[(int)ItemType.Diamond]);
        Assert.True(cell.GameObject.ActiveSelf);
        pop.m_OneGetBtn!.onClick.Invoke(pop.m_OneGetBtn);
        ui.Host.RunSeconds(0.5f);
        Assert.Equal(before, ui.Records.DiamondCount);
    }

    [Fact]
    public void The_video_claim_grants_and_lists_twice_the_amount_and_a_video_closed_early_grants_nothing()
    {
        int before = ui.Records.DiamondCount;
        int expected = Diamonds(4, 7);
        PlayerUpgradeVC pop = OpenLevelUp(4, 7);

        pop.m_DoubleBtn!.onClick.Invoke(pop.m_DoubleBtn);
        // While the video plays, the plain claim is locked; otherwise the reward could be taken
        // both ways.
        Assert.False(pop.m_GetBtn!.Interactable);
        TestVideo.CloseEarly();
        ui.Host.RunSeconds(0.5f);
        Assert.Equal(before, ui.Records.DiamondCount);
        Assert.Equal(ViewConst.VIEW_PLAYERUPGRADE, ui.Current?.ScreenId);
        // A video closed early pays nothing and frees both buttons, so the player can still claim
        // or try again.
        Assert.True(pop.m_GetBtn.Interactable && pop.m_DoubleBtn.Interactable);

        pop.m_DoubleBtn.onClick.Invoke(pop.m_DoubleBtn);
        TestVideo.Watch();
        ui.Host.RunSeconds(0.5f);

        // The factor applies to the whole sum, and the reward window must list the same doubled
        // amount that was paid.
        Assert.Equal(before + (expected * PlayerUpgradeVC.DoubleFactor), ui.Records.DiamondCount);
        Assert.Equal("Diamond+" + (expected * PlayerUpgradeVC.DoubleFactor) + "@icon_diamond", Cells(RewardWindow()));
    }

    [Fact]
    public void Coming_back_to_the_popup_from_the_history_keeps_its_reward_and_grants_it_once()
    {
        int before = ui.Records.DiamondCount;
        int expected = Diamonds(1, 3);
        PlayerUpgradeVC pop = OpenLevelUp(1, 3);
        // Opens a reward window over the popup, so that closing it brings the popup back from the
        // history.
        GameController.ShowRewardWindow([new ItemDropBundle(2, 5)], 0, 0);
        ui.Host.RunSeconds(0.5f);
        RewardWindow().m_CloseBtn!.onClick.Invoke(RewardWindow().m_CloseBtn!);
        ui.Host.RunSeconds(0.5f);

        Assert.True(ReferenceEquals(pop, ui.Current), "the popup did not come back");
        Assert.Equal(ShowSource.History, pop.showSource);
        // The amount must be neither lost nor added up a second time when the popup is shown
        // again.
        Assert.Equal(expected, pop.itemDic[(int)ItemType.Diamond]);
        pop.GetReward();
        pop.GetReward();
        Assert.Equal(before + expected, ui.Records.DiamondCount);
    }

    [Fact]
    public void The_reward_window_lists_its_bundles_under_the_heading_of_their_reason()
    {
        int diamond = DataManager.Instance.GetItemDef(ItemType.Diamond).id, star = DataManager.Instance.GetItemDef(ItemType.Star).id;
        // The third bundle has an id without an item definition; it is listed all the same, by its
        // count alone.
        GameController.ShowRewardWindow([new ItemDropBundle(diamond, 30, 0, 0, 0), new ItemDropBundle(star, 120, 0, 0, 2), new ItemDropBundle(999_999, 3)], 2, 10001);
        ui.Host.RunSeconds(0.5f);
        GetRewardVC window = RewardWindow();

        Assert.Equal("Diamond+30@icon_diamond Star+120@icon_star +3", Cells(window));
        Assert.Equal(2, window.diamondReasonType);
        // Reason 2 selects the heading: just the transform named for it is active.
        Assert.Equal(["ReasonTrans2"], window.m_ReasonTypeTransformList.Where(t => t.GameObject.ActiveSelf).Select(t => t.Name));

        // A second list asked for while this one shows is dropped, not queued.
        GameController.ShowRewardWindow([new ItemDropBundle(2, 1)], 0, 0);
        ui.Host.RunSeconds(0.5f);
        Assert.Equal(3, RewardWindow().cells.Count);
        window.m_CloseBtn!.onClick.Invoke(window.m_CloseBtn);
        ui.Host.RunSeconds(0.5f);
        // Had the second list been queued, another reward window would now be open.
        Assert.NotEqual(ViewConst.VIEW_GETREWARD, ui.Current?.ScreenId);
    }

    [Fact]
    public void A_settlement_with_a_level_up_leads_through_the_popup_and_the_reward_window_back_to_itself_settled_once()
    {
        ui.Records.corePrstData.currLevel = 1;
        // Starts at level 1 with no experience, so the 600 points below give a result that can be
        // followed by hand.
        ui.Records.ExpInLevel = 0;
        int diamonds = ui.Records.DiamondCount;
        var p = new BattleSettleProperties { IsStageFinished = true, curWinStageId = 10001 };
        ViewConst.Bind(null, p);
        p.itemDic = new Dictionary<int, int> { [(int)ItemType.PlayerExp] = 600 };
        var settle = ui.Open<BattleVictoryPop>(ViewConst.BATTLE_VICTORY, p, seconds: 1f);

        PlayerUpgradeVC pop = ui.Screen<PlayerUpgradeVC>();
        Assert.True(ReferenceEquals(pop, ui.Current), "no level-up popup after the settlement's opening");
        Assert.Equal(2, ui.Records.CurrLevel);
        pop.m_OneGetBtn!.onClick.Invoke(pop.m_OneGetBtn);
        ui.Host.RunSeconds(0.5f);
        GetRewardVC window = RewardWindow();
        Assert.Equal("Diamond+" + Diamonds(1, 2) + "@icon_diamond", Cells(window));
        window.m_CloseBtn!.onClick.Invoke(window.m_CloseBtn);
        ui.Host.RunSeconds(1f);

        Assert.True(ReferenceEquals(settle, ui.Current), "the settlement did not come back");
        Assert.Equal(2, ui.Records.CurrLevel);
        // The 600 points pay 500 for level 2 and leave 100. Settling again on the way back would
        // add to this remainder, so the value shows that it happened once.
        Assert.Equal(100, ui.Records.ExpInLevel);
        Assert.Equal(diamonds + Diamonds(1, 2), ui.Records.DiamondCount);
    }

    /// <summary>
    /// A head icon id of 0 means none was chosen, and icon "1" is shown in its place.
    /// </summary>
    [Theory]
    [InlineData(7, "7")]
    [InlineData(0, "1")]
    public void The_summary_shows_the_players_head_icon_or_the_default_head(int headIconId, string shown)
    {
        UserNetInfoMgr.Instance.m_UserNetInfo = new UserNetInfoMgr.UserNetInfo { headIconId = headIconId };
        ui.Records.corePrstData.isChangHeadIcon = true;
        var p = new BattleSettleProperties { IsStageFinished = true, curWinStageId = 10001 };
        ViewConst.Bind(null, p);
        var settle = ui.Open<BattleFailedPop>(ViewConst.BATTLE_FAILED, p, seconds: 0.5f);

        Assert.Equal(shown, settle.summaryPart!.m_iconLoader!.m_Icon!.Sprite?.Name);
    }
}

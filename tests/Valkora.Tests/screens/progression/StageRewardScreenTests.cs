/*
 * Opens the milestone window on a two-row reward chain and checks when a claim is offered, what it
 * grants and how the chain ends. The constructor swaps the loaded rows for that chain, and a test
 * then writes stage records or the next milestone id before calling Open, so that the window
 * starts from them. Claims are made by calling the window's methods directly, with
 * GetDoubleReward's argument standing for the video's outcome. Results are read from the user's
 * records and the window's own fields.
 */
using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Platform;
using Valkora.PlayerData;
using Valkora.Screens.Progression;
using Valkora.Tests.Screens.Battle;
using Valkora.UI.Frame;

namespace Valkora.Tests.Screens.Progression;

/// <summary>
/// The stage milestone window: which milestone can be claimed, the plain and the larger claim's amounts, one grant
/// per milestone however the claims arrive during the scroll, and the end of the chain.
/// </summary>
public sealed class StageRewardScreenTests : IDisposable
{
    private const int Stage = 10001;
    private readonly BattleWindowFixture ui = new();

    /// <summary>
    /// The fixture in `ui` is built before this body runs, so its tables are loaded by now. The
    /// rows are replaced in that loaded config, which is why this must happen before a window
    /// opens.
    /// </summary>
    public StageRewardScreenTests()
    {
        // A short chain of the first stage's third and fourth waves: diamonds and stars, then two kinds of equipment.
        StageConfig stages = DataManager.Instance.stageConfig!;
        // Wave ids are listed from index 0, so waves[2] is the third wave, which the window shows
        // as W3.
        int[] waves = stages.stageDic[Stage].waveId!;
        stages.stageRewardDic.Clear();
        stages.stageRewardDic[1] = Row(1, waves[2], (14, 0, 10), (1, 0, 3));
        stages.stageRewardDic[2] = Row(2, waves[3], (8, 120, 2), (8, 131, 1));
    }

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// Each reward is written twice, in the numbered columns and in the list. The two forms must
    /// stay equal, so that code reading either one grants the same.
    /// </summary>
    private static StageData.StageRewardsTemplate Row(int id, int wave, (int Item, int Equip, int Count) a, (int Item, int Equip, int Count) b) => new()
    {
        id = id, stageId = Stage, waveId = wave,
        itemId1 = a.Item, equipId1 = a.Equip, count1 = a.Count, itemId2 = b.Item, equipId2 = b.Equip, count2 = b.Count,
        stageRewardDatas = [new() { itemId = a.Item, equipId = a.Equip, count = a.Count }, new() { itemId = b.Item, equipId = b.Equip, count = b.Count }],
    };

    /// <summary>
    /// Appends to the stored list without looking for an earlier record of the stage, so call it
    /// once per test and before Open.
    /// </summary>
    private void Record(bool finished, int waveHighest) =>
        ui.Records.stagePrstData.records.Add(new StageRecord { stageID = Stage, isFinished = finished, waveHighest = waveHighest });

    private StageRewardVC Open()
    {
        var reward = new StageRewardProperties();
        ViewConst.Bind(null, reward);
        StageRewardVC window = ui.Open<StageRewardVC>(ViewConst.VIEW_STAGEREWARD, reward);
        Assert.Equal(ViewConst.VIEW_STAGEREWARD, ui.Current?.ScreenId);
        return window;
    }

    /// <summary>
    /// An entry with num 0 still counts as one piece: entries with num 0 and 3 add up to 4.
    /// </summary>
    private int Pieces(int compId) => ui.Records.equipPrstData.ownedComps.Where(c => c.compId == compId).Sum(c => Math.Max(1, c.num));

    [Theory]
    [InlineData(false, -1, false)]
    [InlineData(false, 2, false)]
    [InlineData(false, 3, true)]
    [InlineData(false, 9, true)]
    [InlineData(true, 0, true)]
    public void A_milestone_opens_when_its_stage_is_finished_or_its_wave_was_reached(bool finished, int waveHighest, bool claimable)
    {
        // A waveHighest of -1 means that no record is stored at all. The other rows test both
        // sides of wave 3, and a finished stage whose highest wave is 0.
        if (waveHighest >= 0) Record(finished, waveHighest);
        StageRewardVC window = Open();

        Assert.Equal((1, 3), (window.stageIndex, window.waveIndex));
        Assert.Equal("St.1 W3", window.m_AchieveText!.Value);
        Assert.Equal(2, window.itemRoot!.GameObject.GetComponentsInChildren<Valkora.UI.Widgets.BattleItemInfo>(true).Count(c => c.GameObject.ActiveSelf));
        Assert.Equal("+10", window.m_RewardDiamondText!.Value);
        Assert.Equal(claimable, window.m_BtnBox!.ActiveSelf);
        Assert.Equal(!claimable, window.m_TipsText!.GameObject.ActiveSelf);
        if (!claimable) Assert.Equal("Reach stage 1 wave 3 to claim", window.m_TipsText.Value);
    }

    [Theory]
    [InlineData(false, 10, 3)]
    [InlineData(true, 50, 3)]
    public void The_larger_claim_gives_five_times_the_diamonds_and_the_plain_amount_of_other_items(bool video, int diamonds, int stars)
    {
        Record(true, 10);
        int diamondsBefore = ui.Records.DiamondCount, starsBefore = ui.Records.StarCount;
        StageRewardVC window = Open();

        if (video) window.GetDoubleReward(true);
        else window.GetReward();

        // Amounts are taken as differences, because the user may own some at the start. The larger
        // claim gives 10 x 5 = 50 diamonds but leaves the 3 stars as they are.
        Assert.Equal((diamonds, stars), (ui.Records.DiamondCount - diamondsBefore, ui.Records.StarCount - starsBefore));
        Assert.Equal([diamonds, stars], window.itemDropBundleList.Select(b => b.itemCount));
        Assert.Equal(ViewConst.VIEW_GETREWARD, ui.Current?.ScreenId);
    }

    [Theory]
    [InlineData(false, 2, 1)]
    [InlineData(true, 4, 2)]
    public void The_larger_claim_of_equipment_gives_twice_the_pieces(bool video, int first, int second)
    {
        Record(true, 10);
        // Starts at the second row, the equipment one. There the factor is 2, not 5: 2 pieces
        // become 4 and 1 becomes 2.
        ui.Records.corePrstData.stageRewardId = 2;
        StageRewardVC window = Open();

        if (video) window.GetDoubleReward(true);
        else window.GetReward();

        Assert.Equal((first, second), (Pieces(120), Pieces(131)));
        Assert.All(window.itemDropBundleList, b => Assert.True(b.isEquipDrop));
    }

    [Fact]
    public void A_second_claim_or_a_late_video_answer_during_the_scroll_grants_nothing_more()
    {
        Record(true, 10);
        int before = ui.Records.DiamondCount;
        StageRewardVC window = Open();

        window.GetReward();
        // The milestone id moves on within the first claim, before the host has run any time, so
        // the calls below arrive while the list is still to scroll.
        Assert.Equal(2, ui.Records.StageRewardId);
        window.GetReward();
        window.GetDoubleReward(true);
        window.OnDoubleRewardBtnClick();
        Assert.Equal(10, ui.Records.DiamondCount - before);

        ui.Host.RunSeconds(1f);
        Assert.Equal(2, window.curSelectItemIndex);
        // The id is still 2 after the scroll, so none of the extra calls claimed the second
        // milestone either.
        Assert.Equal(2, window.curStageRewardTemp!.id);
        Assert.Equal(10, ui.Records.DiamondCount - before);
    }

    [Fact]
    public void A_failed_video_leaves_the_milestone_claimable_and_its_buttons_usable()
    {
        Record(true, 10);
        StageRewardVC window = Open();

        // False reports a video that did not complete: the id must stay at 1 and both buttons must
        // be ready for another try.
        window.GetDoubleReward(false);

        Assert.Equal(1, ui.Records.StageRewardId);
        Assert.True(window.m_GetBtn!.Interactable && window.m_DoubleBtn!.Interactable);
        Assert.True(window.m_BtnBox!.ActiveSelf);
    }

    [Fact]
    public void Claiming_the_last_milestone_shows_that_all_are_claimed_and_hides_the_buttons()
    {
        Record(true, 10);
        ui.Records.corePrstData.stageRewardId = 2;
        StageRewardVC window = Open();

        window.GetReward();

        // With two rows, 3 is one past the end, which is how a fully claimed chain is stored.
        Assert.Equal(3, ui.Records.StageRewardId);
        Assert.True(window.IsMaxRewardGeted());
        Assert.False(window.m_BtnBox!.ActiveSelf);
        Assert.Equal("Every milestone claimed", window.m_TipsText!.Value);
        window.GetReward();
        // Still the 2 pieces from the first claim, so a claim past the end grants nothing.
        Assert.Equal(2, Pieces(120));
    }
}

/*
 * Exercises UserData without a login: item counts with the analytics they report, ticket caps,
 * star ratings and the merging of battle results. The constructor rebuilds the static DataManager
 * for each test and attaches a fresh UserData to it, so no counts or records carry over. Tests
 * then change the records directly and read three places: the records themselves, the changes list
 * filled by the change event, and SentAnalytics.
 */
using Valkora.Modes;
using Valkora.Tests.Platform;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Net;
using Valkora.Platform;
using Valkora.PlayerData;
using Valkora.Tests.Core;

namespace Valkora.Tests.PlayerData;

/// <summary>Item stacks with their analytics, and the merge of battle results into the stage records.</summary>
public sealed class ItemsAndStagesTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in written order, so the shared state is set up before the host;
    /// Dispose undoes them in reverse.
    /// </summary>
    private readonly CoreTestState state = new();
    private readonly HeadlessHost host = HeadlessHost.Create();
    private readonly UserData records = new();
    private readonly List<(UserDataChangedKind Kind, object? Arg)> changes = new();

    public ItemsAndStagesTests()
    {
        DataManager.ins = new DataManager();
        DataManager.Instance.Init();
        NetworkManager.Configure(new GameServerSettings());
        DataManager.Instance.userData = records;
        // Subscribing last keeps anything raised during set-up out of the list, so changes[0] is
        // the first change a test made itself.
        records.onUserDataChanged += (kind, arg) => changes.Add((kind, arg));
    }

    public void Dispose()
    {
        host.Dispose();
        state.Dispose();
    }

    [Fact]
    public void The_first_stack_is_the_one_read_and_written_and_a_missing_type_gets_one_appended()
    {
        // Two stacks of one type tell the first from the last: reading gives 7, and writing 8 must
        // leave the 99 behind it alone.
        records.corePrstData.itemBundles.Add(new ItemBundle((int)ItemType.Star, 7));
        records.corePrstData.itemBundles.Add(new ItemBundle((int)ItemType.Star, 99));
        Assert.Equal(7, records.StarCount);
        records.StarCount = 8;
        Assert.Equal(99, records.corePrstData.itemBundles[1].itemCount);

        // No MainModule stack exists yet, so one is appended at the end. The reason none sends no
        // analytics, although the change event is still raised.
        records.AddItemCount((int)ItemType.MainModule, 5, AddOrCostType.none);
        Assert.Equal(new ItemBundle((int)ItemType.MainModule, 5).itemCount, records.corePrstData.itemBundles[^1].itemCount);
        Assert.Equal((UserDataChangedKind.Items, (object?)(int)ItemType.MainModule), changes[^1]);
        Assert.Empty(SentAnalytics.Events);

        // Setting a negative energy count reads back as 0, unlike spending through ConsumeItem,
        // which may leave a count below zero. An empty cost list counts as affordable.
        records.EnergyCount = -3;
        Assert.Equal(0, records.EnergyCount);
        Assert.True(records.CheckItem([]));
    }

    [Fact]
    public void Gains_report_before_the_change_and_spends_after_each_bundle_which_may_go_negative()
    {
        records.AddItemCount((int)ItemType.Diamond, 100, AddOrCostType.ShopBuy);
        Assert.Equal(new AnalyticsEvent("resource", 1, (int)ResourceType.diamond, 100f, AddOrCostType.ShopBuy, string.Empty), Assert.Single(SentAnalytics.Events));

        // Setting the property reports no analytics: after skipping the diamond gain, just the two
        // spends below remain. Clearing the list drops the change this line may raise.
        records.StarCount = 10;
        changes.Clear();
        // Nothing checks affordability here: 10 - 30 gives -20 stars and 0 - 2 gives -2 modules.
        // Each bundle raises one change and one event with flow direction 2, where the gain above
        // had 1.
        records.ConsumeItem([new ItemBundle((int)ItemType.Star, 30), new ItemBundle((int)ItemType.MainModule, 2)], AddOrCostType.upEquip);
        Assert.Equal(-20, records.StarCount);
        Assert.Equal(-2, records.GetItemCount((int)ItemType.MainModule));
        Assert.Equal(2, changes.Count);
        Assert.Equal(
            [("resource", 2, (int)ResourceType.star, 30f), ("prop", 2, (int)ItemType.MainModule, 2f)],
            SentAnalytics.Events.Skip(1).Select(e => (e.Kind, e.FlowDirection, e.Type, e.Amount)));
    }

    [Fact]
    public void Mode_tickets_are_capped_by_the_mode_table()
    {
        // The cap comes from the table, so the test survives a changed value. Both ways in, adding
        // and assigning, must clamp to it.
        int cap = DataManager.Instance.otherBattleConfig!.GetOtherBattleInfoByID(1)!.ticket;
        records.AddItemCount((int)ItemType.EndlessModeTicket, cap + 2, AddOrCostType.none);
        Assert.Equal(cap, records.EndlessModeTicketCount);
        records.EndlessModeTicketCount = cap + 5;
        Assert.Equal(cap, records.GetItemCount((int)ItemType.EndlessModeTicket));
    }

    /// <summary>
    /// Destroyed share, damaged share, expected stars. At full destruction, damage of 0.5 instead
    /// of 0 costs one star; 0.5 destroyed with 0.9 damaged earns none.
    /// </summary>
    public static TheoryData<float, float, int> Stars => new()
    {
        { 0.69f, 0.49f, 1 }, { 0.7f, 0.5f, 1 }, { 1.0f, 0.0f, 3 }, { 1.0f, 0.5f, 2 }, { 0.5f, 0.9f, 0 },
    };

    [Theory]
    [MemberData(nameof(Stars))]
    public void Star_rating(float destroyed, float damaged, int stars) => Assert.Equal(stars, UserData.CalcStarRating(destroyed, damaged));

    [Fact]
    public void Results_merge_to_the_best_and_only_a_first_win_returns_the_stage()
    {
        // A lost battle creates a record but returns 0, so the win that follows still counts as
        // the first. The third result, a weaker win, returns 0 again and worsens nothing: damage
        // keeps its minimum of 0.2, stars and wave their maxima of 2 and 4.
        Assert.Equal(0, records.SetStageRecord(new StageRecord { stageID = 10001, isFinished = false, damagedLowest = 1f }));
        Assert.Equal(10001, records.SetStageRecord(new StageRecord { stageID = 10001, isFinished = true, damagedLowest = 0.2f, topStarRating = 2, waveHighest = 4 }));
        Assert.Equal(0, records.SetStageRecord(new StageRecord { stageID = 10001, isFinished = true, damagedLowest = 0.4f, topStarRating = 1, waveHighest = 2 }));
        StageRecord merged = records.GetStageRecord(10001)!;
        Assert.Equal((true, 0.2f, 2, 4), (merged.isFinished, merged.damagedLowest, merged.topStarRating, merged.waveHighest));
        Assert.Equal(1, records.GetStageRecordCount());
        Assert.Equal((UserDataChangedKind.Stage, UserDataChangedKind.Stage), (changes[0].Kind, changes[^1].Kind));

        // A win on a stage without a record counts at once; the copy handed out is not the record.
        Assert.Equal(10003, records.SetStageRecord(new StageRecord { stageID = 10003, isFinished = true }));
        records.GetStageRecord(10003)!.isFinished = false;
        Assert.True(records.IsStageFinished(10003));

        // Finished run in table order: 10001 finished, 10002 missing, so it ends at 10001.
        records.GetCurMaxStageId_Finish();
        // The finished run stops at the gap, whereas GetCurMaxStageId ignores it and gives the
        // highest stage, 10003.
        Assert.Equal(10001, records.CurMaxStageId_Finish);
        Assert.Equal(10003, records.GetCurMaxStageId());

        // The reward id does not go backwards: assigning 2 over 3 leaves 3.
        records.corePrstData.stageRewardId = 3;
        records.StageRewardId = 2;
        Assert.Equal(3, records.StageRewardId);
    }
}

/*
 * Checks rewards, waits and daily resets on a clock frozen at one instant, with server time set
 * equal to it. The game, records and opened windows come from HomeFixture. Reward tests take a
 * snapshot with Holdings(), call the game and compare the difference with the stage table or the
 * returned lines. Timer tests write a start time relative to NowSec and run a single Tick. The
 * fight type is shared state that decides which stage table applies, so it is set to Level before
 * and after each test.
 */
using Valkora.App;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Modes;
using Valkora.Net;
using Valkora.UI.Frame;

namespace Valkora.Tests.App;

/// <summary>
/// The first-clear reward of a stage, module goods split over the five modules, the challenge entry's energy, and
/// the free chests' and daily gift's waits.
/// </summary>
public sealed class RewardAndTimerTests : HomeFixture
{
    private static readonly DateTime Now = new(2026, 5, 4, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Read before the constructor replaces the static clock, and put back in Dispose.
    /// </summary>
    private readonly Func<DateTime> previousNow = GameClock.Local;

    public RewardAndTimerTests()
    {
        GameClock.Local = () => Now.ToLocalTime();
        NetworkManager net = NetworkManager.Instance;
        net.serverBeginTime = NowSec;
        net.lastUpdateTime = GameClock.LocalNow;
        PVPManager.GetInstance().CurFightType = FightType.Level;
    }

    private static int NowSec => (int)(Now - DateTime.UnixEpoch).TotalSeconds;

    protected override void Dispose(bool disposing)
    {
        PVPManager.GetInstance().CurFightType = FightType.Level;
        GameClock.Local = previousNow;
        base.Dispose(disposing);
    }

    /// <summary>
    /// The five module types are consecutive from MainModule, so position k in the array is the
    /// type MainModule + k.
    /// </summary>
    private (int Diamonds, int Stars, int[] Modules) Holdings() => (
        records.DiamondCount,
        records.StarCount,
        Enumerable.Range((int)ItemType.MainModule, 5).Select(records.GetItemCount).ToArray());

    [Theory]
    [InlineData(FightType.Level, 10001, false, GameController.FirstClearReward)]
    [InlineData(FightType.Level, 10003, false, GameController.FirstClearReward)]
    [InlineData(FightType.Boss, 20002, true, GameController.FirstBossClearReward)]
    [InlineData(FightType.Boss, 20003, true, GameController.FirstBossClearReward)]
    public void The_first_clear_grants_the_stage_s_passed_reward_and_shows_it_as_its_kind(FightType fight, int stageId, bool boss, int kind)
    {
        PVPManager.GetInstance().CurFightType = fight;
        StageConfig stages = DataManager.Instance.stageConfig!;
        StageData.Template row = boss ? stages.stageBossDic[stageId] : stages.stageDic[stageId];
        var (diamonds, stars, modules) = Holdings();

        game.BattleFirstPassReward(stageId);

        // Adds up the table's goods of one type: 1 is compared with diamonds, 4 with stars and 21
        // to 25 with the five modules. A type the row lacks sums to 0, which then demands an
        // unchanged holding.
        int Sum(Func<int, bool> type) => row.passedReward!.Where(g => type(g.type)).Sum(g => g.num);
        Assert.Equal(diamonds + Sum(t => t == 1), records.DiamondCount);
        Assert.Equal(stars + Sum(t => t == 4), records.StarCount);
        for (int k = 0; k < 5; k++)
        {
            Assert.Equal(modules[k] + Sum(t => t == 21 + k), records.GetItemCount((int)ItemType.MainModule + k));
        }

        var shown = (GetRewardProperties)Assert.Single(windows, w => w.Id == ViewConst.VIEW_GETREWARD).Properties!;
        Assert.Equal((kind, stageId), (shown.rewardType, shown.curWinStageId));
        // Each goods entry of the row has its own line in the window; entries are not merged.
        Assert.Equal(row.passedReward!.Length, shown.bundles.Count);
        Assert.All(shown.bundles, b => Assert.Equal(kind, b.resonType));
    }

    [Theory]
    [InlineData(FightType.Boss, 10001)]
    [InlineData(FightType.Level, 20002)]
    [InlineData(FightType.Level, 99999)]
    public void A_stage_not_of_the_fight_s_kind_grants_nothing(FightType fight, int stageId)
    {
        // The fight type picks the table: 10001 is not found as a boss stage, 20002 is not found
        // as a level, and 99999 is neither.
        PVPManager.GetInstance().CurFightType = fight;
        var before = Holdings();

        game.BattleFirstPassReward(stageId);

        var after = Holdings();
        // The modules are compared apart because tuple equality would compare the arrays by
        // reference, not by content.
        Assert.Equal((before.Diamonds, before.Stars), (after.Diamonds, after.Stars));
        Assert.Equal(before.Modules, after.Modules);
        Assert.Empty(windows);
    }

    [Theory]
    [InlineData(150)]
    [InlineData(40)]
    [InlineData(5)]
    public void Module_goods_are_split_over_the_five_modules_each_line_what_its_module_got(int num)
    {
        // A fixed seed makes the random split repeatable. The assertions name no particular split,
        // just its total and its match with the lines.
        GameRandom.Generator = new RandomGenerator(num);
        int[] before = Holdings().Modules;

        var lines = game.GetShopGift([new Goods(3, num)], false, 0, 0);

        int[] gained = Holdings().Modules.Zip(before, (a, b) => a - b).ToArray();
        Assert.Equal(num, gained.Sum());
        Assert.All(gained, g => Assert.True(g >= 0));
        // All five lines are expected in module order even if a module's share is 0, which can
        // happen when few goods are split.
        Assert.Equal([9, 10, 11, 12, 13], lines.Select(l => l.itemId));
        Assert.Equal(gained, lines.Select(l => l.itemCount));
        Assert.Equal([(int)ItemType.MainModule, (int)ItemType.AssistModule, (int)ItemType.MissileModule, (int)ItemType.ArmorModule, (int)ItemType.UVAModule],
            lines.Select(l => DataManager.Instance.GetItemDef(l.itemId).type));
    }

    public enum Wait
    {
        FreeLowChest,
        FreeHighChest,
        DailyGift,
    }

    /// <summary>
    /// The fallback arm stands for DailyGift; a new Wait value would silently get its interval.
    /// </summary>
    private static int IntervalOf(Wait wait) => wait switch
    {
        Wait.FreeLowChest => GameConst.FREE_LOW_EQUIP_INTERVAL_TIME,
        Wait.FreeHighChest => GameConst.FREE_HIGH_EQUIP_INTERVAL_TIME,
        _ => GameConst.DAILY_GIFT_INTERVAL_TIME,
    };

    [Theory]
    [InlineData(Wait.FreeLowChest, 0, true)]
    [InlineData(Wait.FreeLowChest, 1, false)]
    [InlineData(Wait.FreeHighChest, 0, true)]
    [InlineData(Wait.FreeHighChest, 1, false)]
    [InlineData(Wait.DailyGift, 0, true)]
    [InlineData(Wait.DailyGift, 1, false)]
    public void A_wait_ends_on_the_tick_at_its_interval_and_not_a_second_before(Wait wait, int secondsLeft, bool ends)
    {
        // With 0 seconds left the elapsed time equals the interval and the wait ends; with 1 left
        // it is one second short and must go on. The limit itself therefore counts as over.
        int started = NowSec - IntervalOf(wait) + secondsLeft;
        int told = 0;
        switch (wait)
        {
            case Wait.FreeLowChest:
                // The game keeps its own copy beside the stored one, so both get the start time.
                // Subscribing afterwards keeps notifications caused by this assignment out of the
                // count.
                game.lastFreeEquipTime = records.LastFreeEquipTime = started;
                records.onFreeEquipTimeChanged += () => told++;
                break;
            case Wait.FreeHighChest:
                // In spite of the name, the value handled here is the time the wait started, not
                // the time remaining.
                game.remainFreeHighEquipTime = records.RemainFreeHighEquipTime = started;
                records.onHighFreeEquipTimeChanged += () => told++;
                break;
            default:
                game.lastDialyGiftTime = records.LastDailyGiftTime = started;
                records.refreshLevelBtnRedDot += () => told++;
                break;
        }

        game.Tick(1f);

        int stored = wait switch
        {
            Wait.FreeLowChest => records.LastFreeEquipTime,
            Wait.FreeHighChest => records.RemainFreeHighEquipTime,
            _ => records.LastDailyGiftTime,
        };
        // Zero marks a finished wait; an unfinished one keeps its start time and notifies nobody.
        Assert.Equal(ends ? 0 : started, stored);
        Assert.Equal(ends ? 1 : 0, told);
    }

    [Fact]
    public void The_challenge_entry_spends_five_energy_and_selects_the_season_s_first_stage()
    {
        StageConfig stages = DataManager.Instance.stageConfig!;
        string waves = File.ReadAllText(Path.Combine(ResourceStore.DefaultContentRoot, "Config", "stage_wave_config.json"));
        // 70002 is listed before 70001 on purpose: the stage selected below shows that the first
        // in the array counts, not the lowest id.
        stages.FromChallengeJson("""{"array":[{"id":70002,"name":"event_tournaments","waveId":[101]},{"id":70001,"waveId":[101]}]}""", waves);
        records.EnergyCount = 12;

        game.ChallengeBattleEnter();

        // 12 less the entry price of 5.
        Assert.Equal(7, records.EnergyCount);
        Assert.Equal(FightType.Challenge, PVPManager.GetInstance().CurFightType);
        Assert.Equal(70002, game.selectedStage!.id);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void The_first_start_of_a_new_server_day_gives_back_the_daily_allowances(int daysSinceQuit, bool reset)
    {
        // One day back is the same time yesterday, so the server date differs; zero days back is
        // this very second.
        records.LastQuitGameTime = NowSec - (daysSinceQuit * 86_400);
        // The allowances start in a used state, so both outcomes can be told apart: given back
        // after a new day, left as they are on the same day.
        records.FreeEquipBoxCount = 0;
        records.RemainFreeEnergyCount = 1;
        records.IsBuyDayGift = true;
        records.SetBossBattleADEnter(1);

        game.RefreshEveryDayData();

        Assert.Equal(reset ? GameConst.FREE_LOW_EQUIP_BOX_COUNT : 0, records.FreeEquipBoxCount);
        Assert.Equal(reset ? GameConst.FREE_ENERGY_COUNT : 1, records.RemainFreeEnergyCount);
        // The game's own copy has to agree with the record, whether or not the day was reset.
        Assert.Equal(reset ? GameConst.FREE_ENERGY_COUNT : 1, game.remainFreeEnergyCount);
        Assert.Equal(!reset, records.IsBuyDayGift);
        Assert.Equal(!reset, records.IsBossBattleADEnter);
    }
}

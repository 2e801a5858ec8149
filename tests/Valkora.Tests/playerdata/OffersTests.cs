/*
 * Covers the limited-time gifts, the purchase flags, the battle pass claims and the first-purchase
 * diamond bonuses kept on the player's core record. Tests freeze the server time with ServerAt,
 * set a gift's length through the shop table, then call the record and compare both the stored
 * fields and how often a save took place. The save counts matter as much as the values, since
 * several calls change the record without saving it.
 */
using Valkora.Core;
using Valkora.Net;
using Valkora.PlayerData;
using Valkora.Screens.Shop;

namespace Valkora.Tests.PlayerData;

/// <summary>Offer flags, the time limit of the time-limited gifts, first-purchase bonuses and the pass claims.</summary>
public sealed class OffersTests : RecordsFixture
{
    private const long Begin = 1_800_000_000;

    /// <summary>
    /// Reads the core record's version number, which the tests treat as rising by one with each
    /// save; they compare differences, never the number itself.
    /// </summary>
    private int CoreSaves => records.corePrstData.versionData;

    /// <summary>
    /// Local time and the last update are set to the same frozen instant, so no time has passed
    /// since the update and the server time is exactly the given seconds. Calling it again moves
    /// the clock.
    /// </summary>
    private static void ServerAt(long seconds)
    {
        DateTime frozen = DateTime.Now;
        GameClock.Local = () => frozen;
        NetworkManager.Instance.serverBeginTime = seconds;
        NetworkManager.Instance.lastUpdateTime = frozen;
    }

    /// <summary>
    /// Leaves one shop entry in the table, with the limit given in hours: 1 means 3600 seconds
    /// after the gift's start.
    /// </summary>
    private static void DiamondGiftLimit(int hours)
    {
        InAppPurchaseConfig shop = DataManager.Instance.inAppPurchaseConfig!;
        shop.compDefDic.Clear();
        shop.compDefDic.Add(900, new InAppPurchase { id = 900, type = 12, desc = "diamondTimeLimited", timeLimited = hours });
    }

    [Theory]
    [InlineData(-1, true)]
    [InlineData(0, false)]
    [InlineData(1, false)]
    public void A_gift_runs_until_its_limit_and_not_from_the_limit_on(long fromLimit, bool running)
    {
        DiamondGiftLimit(1);
        ServerAt(Begin);
        records.UpTimeGiftTriggertime(TimeGiftType.DiamondGift);
        Assert.Equal(Begin, records.GetTimeGiftTriggertime(TimeGiftType.DiamondGift));
        // The end is exclusive: at 3599 seconds the gift still runs, at 3600 it is over.
        ServerAt(Begin + 3600 + fromLimit);
        Assert.Equal(running, records.CalculateTimeGiftTime(TimeGiftType.DiamondGift));
    }

    [Fact]
    public void Starting_a_clock_touches_only_that_type_and_saves_nothing()
    {
        ServerAt(Begin);
        int saves = CoreSaves;
        records.UpTimeGiftTriggertime(TimeGiftType.MaterialGift);
        // None has no clock behind it, so starting it does nothing and reading it gives 0.
        records.UpTimeGiftTriggertime(TimeGiftType.None);
        Assert.Equal(saves, CoreSaves);
        Assert.Equal(Begin, records.corePrstData.TimeGiftMaterialBeginTime);
        Assert.Equal(0, records.GetTimeGiftTriggertime(TimeGiftType.EquipmentGift));
        Assert.Equal(0, records.GetTimeGiftTriggertime(TimeGiftType.None));
    }

    [Fact]
    public void A_gift_whose_time_is_up_is_closed_with_one_save_and_a_running_one_stays()
    {
        DiamondGiftLimit(1);
        ServerAt(Begin);
        records.UpTimeGiftTriggertime(TimeGiftType.DiamondGift);
        // Starting the clock does not mark the gift as offered; the flag is set separately, and
        // both are needed for a gift to be found.
        records.corePrstData.IsTimeGiftDiamond = 1;
        ServerAt(Begin + 3599);
        Assert.True(records.IsHaveTimeGiftGet());

        ServerAt(Begin + 3600);
        int saves = CoreSaves;
        // This query has a side effect: finding the gift expired, it clears the flag and saves
        // once.
        Assert.False(records.IsHaveTimeGiftGet());
        Assert.Equal(0, records.corePrstData.IsTimeGiftDiamond);
        Assert.Equal(saves + 1, CoreSaves);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void Flags_read_as_set_only_for_a_stored_one(int stored, bool expected)
    {
        // The flags are stored as integers, so values such as 2 or -1 can occur and must not count
        // as set.
        records.corePrstData.IsTimeGiftEquip = stored;
        records.corePrstData.IsBattlePassVip = stored;
        records.corePrstData.IsBuyDayGift = stored;
        Assert.Equal(expected, records.IsTimeGiftEquip);
        Assert.Equal(expected, records.IsBattlePassVip);
        Assert.Equal(expected, records.IsBuyDayGift);
    }

    [Theory]
    [InlineData(0, 0, true, 1)]
    [InlineData(10001, 0, true, 1)]
    [InlineData(10002, 0, false, 0)]
    [InlineData(10002, 1, true, 1)]
    public void The_first_purchase_equipment_offer_cannot_be_armed_before_the_first_stage_is_passed(
        int finished, int stored, bool reads, int left)
    {
        records.CurMaxStageId_Finish = finished;
        records.corePrstData.IsFirstRechargeEquip = stored;
        int saves = CoreSaves;
        // Reading the property can write to the record. With the last finished stage at 0 or 10001
        // a stored 0 becomes 1 and reads true; from 10002 the stored value is returned as it is.
        // The write is not saved.
        Assert.Equal(reads, records.IsFirstRechargeEquip);
        Assert.Equal(left, records.corePrstData.IsFirstRechargeEquip);
        Assert.Equal(saves, CoreSaves);
    }

    [Fact]
    public void Asking_about_a_pass_level_adds_it_unclaimed_and_claiming_marks_it()
    {
        int saves = CoreSaves;
        // Merely asking appends an entry (3, 0), without saving.
        Assert.False(records.IsBattlePassNormalBuyLv(3));
        Assert.Equal(saves, CoreSaves);
        Assert.Collection(records.corePrstData.battlePassNormalBuyLv, e => Assert.Equal((3, 0), (e.level, e.isFinishBuy)));

        // Level 7 was never asked about, so the setter has to create the entry itself, already
        // claimed.
        records.SetBattlePassVipBuyLv(7, 1);
        Assert.Collection(records.corePrstData.battlePassVipBuyLv, e => Assert.Equal((7, 1), (e.level, e.isFinishBuy)));
        Assert.True(records.IsBattlePassVipBuyLv(7));
        records.SetBattlePassNormalBuyLv(3, 1);
        Assert.True(records.IsBattlePassNormalBuyLv(3));
        // Claiming level 3 updates the entry the question created and adds no second one; only the
        // two setter calls save.
        Assert.Single(records.corePrstData.battlePassNormalBuyLv);
        Assert.Equal(saves + 2, CoreSaves);
    }

    [Theory]
    [InlineData(30, 30, true)]
    [InlineData(29, 30, false)]
    [InlineData(30, 29, false)]
    public void All_pass_rewards_are_taken_only_with_thirty_claimed_levels_on_both_tracks(int free, int premium, bool all)
    {
        // Levels are claimed from 1 upward on each track, so 29 leaves exactly one track a single
        // level short.
        for (int level = 1; level <= free; level++) records.SetBattlePassNormalBuyLv(level, 1);
        for (int level = 1; level <= premium; level++) records.SetBattlePassVipBuyLv(level, 1);
        Assert.Equal(all, records.IsAllPassRewardGet);
        if (!all) return;

        // One unclaimed level among them spoils it.
        Assert.False(records.IsBattlePassVipBuyLv(31));
        Assert.False(records.IsAllPassRewardGet);
    }

    [Fact]
    public void A_new_season_clears_the_pass()
    {
        records.corePrstData.IsBattlePassVip = 1;
        records.corePrstData.BattlePaseLastBoxBuyNum = 4;
        records.corePrstData.expBattlePassTotal = 900;
        records.SetBattlePassVipBuyLv(2, 1);
        records.SetBattlePassNormalBuyLv(2, 1);
        // The premium flag, last-box count, pass experience and both claim lists go back to empty
        // together; player experience outside the pass is not looked at here.
        records.ClearBattlePassData();
        Assert.False(records.IsBattlePassVip);
        Assert.Equal(0, records.BattlePaseLastBoxBuyNum);
        Assert.Equal(0, records.BattlePassExpTotal);
        Assert.Empty(records.corePrstData.battlePassNormalBuyLv);
        Assert.Empty(records.corePrstData.battlePassVipBuyLv);
    }

    [Fact]
    public void A_diamond_first_purchase_bonus_is_used_once_and_saved_once()
    {
        Assert.False(records.IsFinishDiamondTypeFirstBuy(2));
        int saves = CoreSaves;
        records.SetDiamondTypeFinishFirstBuy(2);
        // The repeat finds the bonus already used, so it neither saves nor adds a duplicate entry.
        records.SetDiamondTypeFinishFirstBuy(2);
        Assert.Equal(saves + 1, CoreSaves);
        Assert.True(records.IsFinishDiamondTypeFirstBuy(2));
        Assert.Single(records.corePrstData.IsFirstBuyDiamond);

        // Bonuses are tracked per type, so using the one for 2 leaves 5 open, and using 5 saves
        // again.
        records.SetDiamondTypeFinishFirstBuy(5);
        Assert.Equal(saves + 2, CoreSaves);
        Assert.True(records.IsFinishDiamondTypeFirstBuy(5));
    }
}

/*
 * Checks when GameController arms offers and which one the home map shows. Game, player records
 * and the list of opened windows come from HomeFixture; the due flags live on the shared purchase
 * catalogue, while open flags, trigger times and day counters live in the player's records.
 * ServerNow must set the clock before a trigger or a home visit, since both stamp the server's
 * time. Trigger tests call TimeGiftTrigger or FirstRechargeTrigger and read the flags; home map
 * tests set flags or finished stages, call IsOpenTimeGiftView and read the windows.
 */
using Valkora.App;
using Valkora.Core;
using Valkora.Net;
using Valkora.PlayerData;
using Valkora.Screens.Shop;
using Valkora.UI.Frame;

namespace Valkora.Tests.App;

/// <summary>The rules that arm the time-limited and first-purchase offers, and which offer the home map opens.</summary>
public sealed class OfferTriggerTests : HomeFixture
{
    private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// The last day of a 365-day year, so one day later the day of the year falls from 365 to 1.
    /// </summary>
    private static readonly DateTime Day0 = new(2026, 12, 31, 12, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// Field initializers run before the constructors, so this holds the clock as it was before
    /// ServerNow replaces it. The clock is static and Dispose must put it back.
    /// </summary>
    private readonly Func<DateTime> previousNow = GameClock.Local;

    public OfferTriggerTests() => ServerNow(Day0);

    protected override void Dispose(bool disposing)
    {
        GameClock.Local = previousNow;
        base.Dispose(disposing);
    }

    private static InAppPurchaseConfig Catalogue => DataManager.Instance.inAppPurchaseConfig!;

    private static long Sec(DateTime utc) => (long)(utc - Epoch).TotalSeconds;

    /// <summary>
    /// Server time is a base plus the local time passed since the last update. Setting the base and
    /// stamping the update with the same instant leaves nothing elapsed, so the server's now is
    /// exactly the given time.
    /// </summary>
    private static void ServerNow(DateTime utc)
    {
        GameClock.Local = () => utc.ToLocalTime();
        NetworkManager net = NetworkManager.Instance;
        net.serverBeginTime = Sec(utc);
        net.lastUpdateTime = GameClock.LocalNow;
    }

    // Stages 10001 up to the given one finished, in table order.
    private void FinishUpTo(int lastStageId)
    {
        // A last stage of 10000 leaves the loop without a pass, which is how the cases express a
        // player who has finished nothing.
        for (int id = 10001; id <= lastStageId; id++) records.stagePrstData.records.Add(new StageRecord { stageID = id, isFinished = true });
        records.GetCurMaxStageId_Finish();
    }

    /// <summary>
    /// The fallback arm answers for EquipmentChooseGift but would also take None, so callers must
    /// keep None out. OpenFlag has the same shape.
    /// </summary>
    private static bool DueFlag(TimeGiftType type) => type switch
    {
        TimeGiftType.EquipmentGift => Catalogue.IsTimeGiftEquipTrigger,
        TimeGiftType.DiamondGift => Catalogue.IsTimeGiftDiamondTrigger,
        TimeGiftType.MaterialGift => Catalogue.IsTimeGiftMaterialTrigger,
        _ => Catalogue.IsTimeGiftEquipChooseTrigger,
    };

    private bool OpenFlag(TimeGiftType type) => type switch
    {
        TimeGiftType.EquipmentGift => records.IsTimeGiftEquip,
        TimeGiftType.DiamondGift => records.IsTimeGiftDiamond,
        TimeGiftType.MaterialGift => records.IsTimeGiftMaterial,
        _ => records.IsTimeGiftChooseEquip,
    };

    private static void ClearDue()
    {
        Catalogue.IsTimeGiftEquipTrigger = false;
        Catalogue.IsTimeGiftDiamondTrigger = false;
        Catalogue.IsTimeGiftMaterialTrigger = false;
        Catalogue.IsTimeGiftEquipChooseTrigger = false;
        Catalogue.IsFirstRechargeEquipTrigger = false;
    }

    /// <summary>
    /// One call per entry of <paramref name="days"/> (days after the first, server date); <paramref name="armed"/>
    /// marks with "A" the calls that arm the offer. The day runs from Dec 31 over the new year.
    /// </summary>
    [Theory]
    [InlineData(TimeGiftType.DiamondGift, 0, "0 0 0 0 0 1 1 1 1", "..A....A.")]
    [InlineData(TimeGiftType.DiamondGift, 0, "0 0 1 1 1", "....A")]
    [InlineData(TimeGiftType.MaterialGift, 0, "0 0 1 1 3", "A.A.A")]
    [InlineData(TimeGiftType.EquipmentChooseGift, 0, "0 0 1 1 3", "A.A.A")]
    [InlineData(TimeGiftType.EquipmentGift, 10005, "0 0", "AA")]
    [InlineData(TimeGiftType.EquipmentGift, 10004, "0", ".")]
    [InlineData(TimeGiftType.EquipmentGift, 10006, "0", ".")]
    [InlineData(TimeGiftType.EquipmentGift, 0, "0", ".")]
    public void A_time_gift_is_armed_by_its_own_rule_and_every_call_restarts_its_clock(TimeGiftType type, int stageId, string days, string armed)
    {
        // Each number is the day of one call. For the diamond gift, "0 0 0 0 0 1 1 1 1" arms at
        // calls 2 and 7, the third of each day, and "0 0 1 1 1" arms only at call 4 because the
        // two calls of day 0 do not carry over. Material and equipment choice arm on the first
        // call of a day. The equipment gift arms on each call with stage 10005, even twice in a
        // day, and not with 10004 or 10006.
        int[] offsets = days.Split(' ').Select(int.Parse).ToArray();
        for (int call = 0; call < offsets.Length; call++)
        {
            // The added minute gives each call its own timestamp, so the trigger time below proves
            // that this very call wrote it.
            DateTime now = Day0.AddDays(offsets[call]).AddMinutes(call);
            ServerNow(now);
            // Both sets of flags are lowered before each call; otherwise a flag raised by an
            // earlier call would pass for a new arming.
            records.IsTimeGiftEquip = records.IsTimeGiftDiamond = records.IsTimeGiftMaterial = records.IsTimeGiftChooseEquip = false;
            ClearDue();

            game.TimeGiftTrigger(type, stageId);

            bool expected = armed[call] == 'A';
            Assert.True(expected == DueFlag(type), $"call {call}: due flag");
            Assert.True(expected == OpenFlag(type), $"call {call}: open flag");
            // The trigger time moves on calls that arm nothing as well.
            Assert.Equal(Sec(now), records.GetTimeGiftTriggertime(type));
        }

        // No other offer moved.
        foreach (TimeGiftType other in Enum.GetValues<TimeGiftType>().Where(t => t != type && t != TimeGiftType.None))
        {
            // None is filtered out above because DueFlag would answer for it with the equipment
            // choice flag, which is raised when that gift is the one under test.
            Assert.False(DueFlag(other));
            Assert.Equal(0, records.GetTimeGiftTriggertime(other));
        }
    }

    [Fact]
    public void The_diamond_draws_are_counted_per_server_day_in_the_stored_record()
    {
        game.TimeGiftTrigger(TimeGiftType.DiamondGift, 0);
        game.TimeGiftTrigger(TimeGiftType.DiamondGift, 0);
        // The stored day is the day of the year, 365 for December 31. On the next day it is 1,
        // lower than before, so the count has to restart on a different day rather than a later
        // one.
        Assert.Equal((365, 2), (records.TimeGiftDiamondTriggerDay, records.TimeGiftDiamondTriggerTimes));
        ServerNow(Day0.AddDays(1));
        game.TimeGiftTrigger(TimeGiftType.DiamondGift, 0);
        Assert.Equal((1, 1), (records.TimeGiftDiamondTriggerDay, records.TimeGiftDiamondTriggerTimes));
    }

    [Theory]
    [InlineData(10002, true)]
    [InlineData(10001, false)]
    [InlineData(10003, false)]
    public void Winning_stage_10002_arms_the_first_purchase_offer(int stageId, bool arms)
    {
        // Stages up to 10003 are finished in each case, so the stage passed to the trigger
        // decides, not the player's progress.
        FinishUpTo(10003);
        // This flag reads the opposite way to the due flag: false means the offer is available. It
        // starts true so that arming is seen to lower it.
        records.IsFirstRechargeEquip = true;
        game.FirstRechargeTrigger(stageId);
        Assert.Equal(arms, Catalogue.IsFirstRechargeEquipTrigger);
        Assert.Equal(!arms, records.IsFirstRechargeEquip);
    }

    /// <summary>
    /// Due flags by letter (E equipment, D diamond, M material, C equipment choice, F first purchase) and the
    /// stages finished; the window opened ("-" for none) and its page.
    /// </summary>
    [Theory]
    [InlineData("DM", 10001, "TimeGiftView", TimeGiftType.MaterialGift)]
    [InlineData("D", 10001, "TimeGiftView", TimeGiftType.DiamondGift)]
    [InlineData("ED", 10001, "TimeGiftView", TimeGiftType.DiamondGift)]
    [InlineData("E", 10001, "TimeGiftView", TimeGiftType.EquipmentGift)]
    [InlineData("EDMC", 10002, "TimeGiftView", TimeGiftType.EquipmentChooseGift)]
    [InlineData("C", 10000, "TimeGiftView", TimeGiftType.EquipmentChooseGift)]
    [InlineData("", 10002, "FirstRechargeView", TimeGiftType.None)]
    [InlineData("F", 10001, "FirstRechargeView", TimeGiftType.None)]
    [InlineData("DF", 10002, "TimeGiftView", TimeGiftType.DiamondGift)]
    [InlineData("", 10005, "TimeGiftView", TimeGiftType.EquipmentGift)]
    [InlineData("", 10001, "-", TimeGiftType.None)]
    [InlineData("", 10000, "-", TimeGiftType.None)]
    public void The_home_map_opens_at_most_one_offer_and_consumes_every_due_gift(string due, int finishedUpTo, string window, TimeGiftType page)
    {
        // With several gifts due, equipment choice beats material, material beats diamond and
        // diamond beats equipment: "EDMC" opens the choice page. A gift beats the first-purchase
        // offer, as "DF" shows. With nothing due, finished stages alone can bring an offer: 10002
        // the first purchase, 10005 the equipment gift.
        FinishUpTo(finishedUpTo);
        Catalogue.IsTimeGiftEquipTrigger = due.Contains('E');
        Catalogue.IsTimeGiftDiamondTrigger = due.Contains('D');
        Catalogue.IsTimeGiftMaterialTrigger = due.Contains('M');
        Catalogue.IsTimeGiftEquipChooseTrigger = due.Contains('C');
        Catalogue.IsFirstRechargeEquipTrigger = due.Contains('F');

        game.IsOpenTimeGiftView();

        var offers = windows.Where(w => w.Id is ViewConst.VIEW_TIMEGIFTVIEW or ViewConst.VIEW_FIRSTRECHARGEVIEW).ToList();
        if (window == "-")
        {
            Assert.Empty(offers);
        }
        else
        {
            var (id, properties) = Assert.Single(offers);
            Assert.Equal(window, id);
            // The page matters just for the gift window; the None in the first-purchase rows is
            // not compared.
            if (properties is TimeGiftProperties gift) Assert.Equal(page, gift.timeGiftType);
            else Assert.IsType<FirstRechargeProperties>(properties);
        }

        // Gifts that lost the choice are consumed too: after "EDMC" the E, D and M flags are down
        // although their pages were not shown.
        Assert.False(Catalogue.IsTimeGiftEquipTrigger || Catalogue.IsTimeGiftDiamondTrigger || Catalogue.IsTimeGiftMaterialTrigger || Catalogue.IsTimeGiftEquipChooseTrigger);
    }

    [Fact]
    public void The_equipment_gift_and_the_first_purchase_offer_open_once_in_a_life()
    {
        FinishUpTo(10005);
        game.IsOpenTimeGiftView();
        // Nothing was armed by hand here: finishing 10005 is enough for the visit to open the
        // gift, stamp day 365 and start its clock.
        Assert.Equal((365, true), (records.TimeGiftEquipTriggerDay, records.IsTimeGiftEquip));
        Assert.Equal(Sec(Day0), records.GetTimeGiftTriggertime(TimeGiftType.EquipmentGift));

        // The gift that was due hid the first-purchase offer; the next visit shows it, and no visit after that.
        ServerNow(Day0.AddDays(3));
        game.IsOpenTimeGiftView();
        // Three days after December 31 is January 3, hence day 3.
        Assert.Equal((3, false), (records.FirstRechargeEquipTriggerDay, records.IsFirstRechargeEquip));
        game.IsOpenTimeGiftView();
        game.IsOpenTimeGiftView();

        // Other windows the home map may open are left out by name; the comparison also fixes the
        // order of the two offers.
        Assert.Equal([ViewConst.VIEW_TIMEGIFTVIEW, ViewConst.VIEW_FIRSTRECHARGEVIEW], windows.Select(w => w.Id).Where(id => id.Contains("Gift", StringComparison.Ordinal) || id.Contains("Recharge", StringComparison.Ordinal)));
        Assert.False(Catalogue.IsFirstRechargeEquipTrigger);
    }

    [Fact]
    public void Before_stage_10002_is_finished_the_first_purchase_offer_stays_unavailable()
    {
        FinishUpTo(10001);
        // Zero is the available state, so the visit has to write the 1 itself. The day staying at
        // 0 shows that the offer was not opened.
        records.corePrstData.IsFirstRechargeEquip = 0;
        game.IsOpenTimeGiftView();
        Assert.Equal(1, records.corePrstData.IsFirstRechargeEquip);
        Assert.Equal(0, records.FirstRechargeEquipTriggerDay);
    }
}

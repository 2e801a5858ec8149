/*
 * Pins down which property writes on the player records cause a save and which change memory only,
 * with each record's version number as the save counter. The second half covers daily gifts, whose
 * opening counts live in the running record and whose red dot depends on the gift table, the
 * openings used and the last opening time.
 */
using Valkora.Core;
using Valkora.PlayerData;
using Valkora.Screens.Shop;

namespace Valkora.Tests.PlayerData;

/// <summary>Which running, setting and guide values save, and the daily gift openings and red dot.</summary>
public sealed class RunningSettingsTests : RecordsFixture
{
    private int RunningSaves => records.runningPrstData.versionData;

    /// <summary>
    /// Leaves a single gift in the table, so no other row can light the dot.
    /// </summary>
    private static void Gift(int id, int openCount)
    {
        DailyGiftConfig gifts = DataManager.Instance.dailyGiftConfig!;
        gifts.dailyGiftDic.Clear();
        gifts.dailyGiftDic.Add(id, new DailyGiftTemplate { id = id, openCount = openCount });
    }

    [Fact]
    public void The_guide_step_only_moves_forward()
    {
        records.GuideId = 5;
        int saves = records.corePrstData.versionData;
        // Writing the same step or a lower one is ignored entirely: neither the value nor the
        // version changes. Going from 5 to 6 saves once.
        records.GuideId = 5;
        records.GuideId = 2;
        Assert.Equal(5, records.GuideId);
        Assert.Equal(saves, records.corePrstData.versionData);
        records.GuideId = 6;
        Assert.Equal(saves + 1, records.corePrstData.versionData);
    }

    [Fact]
    public void The_high_chest_time_saves_only_a_new_value()
    {
        records.RemainFreeHighEquipTime = 100;
        int saves = RunningSaves;
        records.RemainFreeHighEquipTime = 100;
        Assert.Equal(saves, RunningSaves);
        // Zero is an ordinary value here: it is saved and written out in the JSON rather than
        // omitted.
        records.RemainFreeHighEquipTime = 0;
        Assert.Equal(saves + 1, RunningSaves);
        Assert.Contains("\"remainFreeHighEquipTime\":0", records.GetRecordJson(UserData.PREFS_KEY_RUNNING), StringComparison.Ordinal);
    }

    [Fact]
    public void Switches_save_the_setting_record_and_clocks_wait_for_the_next_running_save()
    {
        int settings = records.usersettingPrstData.versionData;
        records.MusicState = false;
        records.SoundState = false;
        records.ShakeState = false;
        // Three switches make three saves; the writes are not gathered into one.
        Assert.Equal(settings + 3, records.usersettingPrstData.versionData);
        Assert.False(records.MusicState || records.SoundState || records.ShakeState);

        int saves = RunningSaves;
        // These three change memory only. They reach storage when something else saves the running
        // record, as LastChooseSortType does below.
        records.LastFreeEquipTime = 9;
        records.LastPowerRcvrSec = 9;
        records.OpenGameCount = 9;
        Assert.Equal(saves, RunningSaves);
        records.LastChooseSortType = 2;
        Assert.Equal(saves + 1, RunningSaves);
    }

    /// <summary>
    /// The stored 2 tells a comparison with one apart from a mere test for non-zero.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void The_boss_video_entry_reads_true_only_for_a_stored_one(int stored, bool reads)
    {
        records.SetBossBattleADEnter(stored);
        Assert.Equal(reads, records.IsBossBattleADEnter);
    }

    /// <summary>
    /// With 1 of 3 openings used, the dot depends on the time: 0 means no cool-down, while the late
    /// stamp is still cooling down. With 3 of 3 used it stays off even without a cool-down.
    /// </summary>
    [Theory]
    [InlineData(3, 1, 0, true)]
    [InlineData(3, 1, 1_800_000_000, false)]
    [InlineData(3, 3, 0, false)]
    public void The_daily_gift_dot_needs_an_opening_left_and_no_cool_down(int allowed, int used, int lastOpened, bool dot)
    {
        Gift(4, allowed);
        records.SetDailyGiftOpenCount(4, used);
        records.LastDailyGiftTime = lastOpened;
        Assert.Equal(dot, records.IsHaveCanGetDailyGift());
    }

    [Fact]
    public void A_new_gift_gets_a_zero_record_that_the_next_save_stores_and_the_reset_zeroes_all()
    {
        int saves = RunningSaves;
        // Reading the count adds a zero record in memory when the gift has none, but does not save
        // it.
        Assert.Equal(0, records.GetDailyGiftOpenCount(8));
        Assert.Equal(saves, RunningSaves);
        records.SaveRunningData();
        Assert.Contains("\"dailyGiftId\":8", records.GetRecordJson(UserData.PREFS_KEY_RUNNING), StringComparison.Ordinal);

        records.SetDailyGiftOpenCount(8, 2);
        // Gift 3 was never read before, so setting a count must also create its record.
        records.SetDailyGiftOpenCount(3, 1);
        Assert.Equal((2, 1), (records.GetDailyGiftOpenCount(8), records.GetDailyGiftOpenCount(3)));
        records.ResetDailyGiftOpenCount();
        Assert.All(records.runningPrstData.dailyGiftRecord, r => Assert.Equal(0, r.openCount));
    }
}

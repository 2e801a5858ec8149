/*
 * Gives access to daily gift counts, the sound and vibration switches, tutorial flags and
 * boss-mode values kept in the running, settings and core records. Most setters hand a field by
 * ref to a small helper that writes it and then saves the record it belongs to. The helper must
 * match the record, since a field passed to the wrong one would change in memory while another
 * record is saved. Daily gift counts live in a list searched by gift id, and the red dot check
 * compares them with the configured limits.
 */
using Valkora.Core;
using Valkora.Screens.Shop;

namespace Valkora.PlayerData;

/// <summary>Daily gift openings, the switches, tutorial flags and the boss-mode values.</summary>
public partial class UserData
{
    public int LastChooseSortType { get => runningPrstData.lastChooseSortType; set => SetRunning(ref runningPrstData.lastChooseSortType, value); }

    public bool MusicState { get => usersettingPrstData.musicOn; set => SetSetting(ref usersettingPrstData.musicOn, value); }

    public bool SoundState { get => usersettingPrstData.soundOn; set => SetSetting(ref usersettingPrstData.soundOn, value); }

    public bool ShakeState { get => usersettingPrstData.shakeOn; set => SetSetting(ref usersettingPrstData.shakeOn, value); }

    public bool IsGuidBattleUltimate { get => corePrstData.isGuidBattleUltimate; set => SetCoreFlag(ref corePrstData.isGuidBattleUltimate, value); }

    public bool IsGuidChallenge { get => corePrstData.isGuidChallenge; set => SetCoreFlag(ref corePrstData.isGuidChallenge, value); }

    /// <summary>
    /// Unlike its neighbours this setter does not save; the face is stored with the next save of
    /// the core record.
    /// </summary>
    public int FaceID { get => corePrstData.faceID; set => corePrstData.faceID = value; }

    /// <summary>Read as true only for a stored 1.</summary>
    public bool IsBossBattleADEnter => corePrstData.IsBossBattleADEnter == 1;

    public void SetBossBattleADEnter(int value) => SetCore(ref corePrstData.IsBossBattleADEnter, value);

    public int BossBattleUnLockLevel { get => corePrstData.BossBattleUnLockLevel; set => SetCore(ref corePrstData.BossBattleUnLockLevel, value); }

    /// <summary>Today's openings of the gift; a gift not opened yet gets a zero record (unsaved).</summary>
    public int GetDailyGiftOpenCount(int giftId)
    {
        DailyGiftRecord? record = runningPrstData.dailyGiftRecord.Find(r => r.dailyGiftId == giftId);
        if (record is not null) return record.openCount;
        // Reading can therefore grow the list, so do not call this inside a loop over
        // dailyGiftRecord, as the enumeration would fail.
        runningPrstData.dailyGiftRecord.Add(new DailyGiftRecord { dailyGiftId = giftId });
        return 0;
    }

    public void SetDailyGiftOpenCount(int giftId, int count)
    {
        bool found = false;
        foreach (DailyGiftRecord record in runningPrstData.dailyGiftRecord)
        {
            // The loop does not stop at the first match, so duplicate entries for one gift would
            // stay equal.
            if (record.dailyGiftId != giftId) continue;
            record.openCount = count;
            found = true;
        }

        // Added after the loop because changing the list while it is enumerated throws.
        if (!found) runningPrstData.dailyGiftRecord.Add(new DailyGiftRecord { dailyGiftId = giftId, openCount = count });
        SaveRunningData();
    }

    public void ResetDailyGiftOpenCount()
    {
        foreach (DailyGiftRecord record in runningPrstData.dailyGiftRecord)
        {
            // Entries are kept and set to zero, and lastDailyGiftTime is left alone, so a running
            // cool-down survives the reset.
            record.openCount = 0;
        }

        SaveRunningData();
    }

    /// <summary>Daily gift red dot: the first gift with an opening left decides, by whether its cool-down is over.</summary>
    public bool IsHaveCanGetDailyGift()
    {
        // Without a gift table the loop is empty and the answer is false.
        foreach (DailyGiftTemplate gift in DataManager.Instance.dailyGiftConfig?.dailyGiftDic.Values ?? Enumerable.Empty<DailyGiftTemplate>())
        {
            // With a limit of 3 and 3 openings the difference is 0 and the next gift is tried;
            // with a limit of 2 and 1 opening it is 1, and the cool-down alone decides. Later
            // gifts are then not looked at.
            if (gift.openCount - GetDailyGiftOpenCount(gift.id) >= 1) return runningPrstData.lastDailyGiftTime < 1;
        }

        return false;
    }

    private void SetRunning(ref int field, int value)
    {
        // Written through the reference before the save, so the save sees the new value. An
        // unchanged value is saved again.
        field = value;
        SaveRunningData();
    }

    private void SetSetting(ref bool field, bool value)
    {
        field = value;
        SaveUsersettingData();
    }

    private void SetCoreFlag(ref bool field, bool value)
    {
        field = value;
        SaveCoreData();
    }
}

using Valkora.Core;
using Valkora.Modes;
using Valkora.Net;
using Valkora.Screens.Liveops;
using Valkora.Screens.Shop;
using Valkora.UI.Frame;

namespace Valkora.PlayerData;

/// <summary>The day's quests, the milestone claims of the endless and challenge modes and the growth fund, and login gifts.</summary>
public partial class UserData
{
    public const int AchievementTypeFighterUnlocked = 4;
    public const int AchievementTypeAccountBound = 7;

    // ---- daily quests ----

    /// <summary>A new day's quest list: one entry per quest row, the login quest (id 1) already counted.</summary>
    public void ResetDailyQuestData()
    {
        corePrstData.DailyQuestDataList.Clear();
        DailyQuestBoxRewardGetIndex = 0;
        RebuildDailyQuests();
        SaveCoreData();
    }

    /// <summary>The rebuild alone, unsaved: the daily reset saves core once, and only when something changed.</summary>
    public void RebuildDailyQuests()
    {
        corePrstData.DailyQuestDataList.Clear();
        corePrstData.dailyQuestBoxRewardGetIndex = 0;
        if (DataManager.Instance.dailyQuestConfig is not { } quests) return;
        foreach (DailyQuest row in quests.compDefDic.Values)
        {
            corePrstData.DailyQuestDataList.Add(new DailyQuestData { id = row.id, progress = row.id == 1 ? 1 : 0 });
        }
    }

    /// <summary>Adds progress to the quest (and marks it claimed on 1); a quest without an entry is dropped.</summary>
    public void SaveDailyQuest(int id, int progress, int isGetReward)
    {
        foreach (DailyQuestData quest in corePrstData.DailyQuestDataList)
        {
            if (quest.id != id) continue;
            quest.progress += progress;
            if (isGetReward == 1) quest.isGetReward = true;
            SaveCoreData();
        }
    }

    public DailyQuestData? GetDailyQuest(int id) => corePrstData.DailyQuestDataList.Find(q => q.id == id);

    /// <summary>The day's score: the points of every claimed quest (the entry at position id - 1 is the row's).</summary>
    public int GetDailyQuestAllScore()
    {
        if (corePrstData.DailyQuestDataList.Count == 0) ResetDailyQuestData();
        DailyQuestConfig? quests = DataManager.Instance.dailyQuestConfig;
        if (quests is null) return 0;
        int score = 0;
        foreach (DailyQuest row in quests.compDefDic.Values)
        {
            int at = row.id - 1;
            if (at >= 0 && at < corePrstData.DailyQuestDataList.Count && corePrstData.DailyQuestDataList[at].isGetReward)
            {
                score += row.exp;
            }
        }

        return score;
    }

    public int DailyQuestBoxRewardGetIndex
    {
        get => corePrstData.dailyQuestBoxRewardGetIndex;
        set => SetCore(ref corePrstData.dailyQuestBoxRewardGetIndex, value);
    }

    /// <summary>The day's extra ticket of each mode; a mode at its cap keeps its count and sends nothing.</summary>
    public void AddDailyModeTickets()
    {
        if (EndlessModeTicketCount < TicketCap(EndlessModeId)) EndlessModeTicketCount += 1;
        if (BossModeTicketCount < TicketCap(BossModeId)) BossModeTicketCount += 1;
    }

    // ---- milestone claims ----

    /// <summary>A new month of the endless mode: every milestone unclaimed and the best wave at 0.</summary>
    public void ResetEndlessData()
    {
        corePrstData.EndlessRewardDataList.Clear();
        EndlessWaveAchieveIndex = 0;
        RebuildEndlessRewards();
        SaveCoreData();
    }

    /// <summary>The rebuild alone, unsaved: the monthly reset saves core once, and only when something changed.</summary>
    public void RebuildEndlessRewards()
    {
        corePrstData.EndlessRewardDataList.Clear();
        corePrstData.endlessWaveAchieveIndex = 0;
        foreach (OtherBattleReward row in DataManager.Instance.otherBattleConfig?.endlessBattleRewardDic.Values ?? Enumerable.Empty<OtherBattleReward>())
        {
            corePrstData.EndlessRewardDataList.Add(new EndlessRewardData { id = row.id });
        }
    }

    /// <summary>Every challenge milestone unclaimed; the best kill count keeps its value.</summary>
    public void ResetChallengeData()
    {
        corePrstData.challengeRewardDataList.Clear();
        foreach (ChallengeBattleReward row in DataManager.Instance.challengeBattleConfig?.challengeBattleRewardDic.Values ?? Enumerable.Empty<ChallengeBattleReward>())
        {
            corePrstData.challengeRewardDataList.Add(new ChallengeRewardData { id = row.id });
        }

        SaveCoreData();
    }

    public void ResetGrowupRewardData()
    {
        corePrstData.growupRewardDataList.Clear();
        foreach (GrowthReward row in DataManager.Instance.inAppPurchaseConfig?.growthRewardDic.Values ?? Enumerable.Empty<GrowthReward>())
        {
            corePrstData.growupRewardDataList.Add(new GrowupRewardData { id = row.id });
        }

        SaveCoreData();
    }

    /// <summary>
    /// The claim entry of the milestone; an empty list is built first (the month's waves stay), an unknown id is
    /// added unclaimed (unsaved).
    /// </summary>
    public EndlessRewardData GetEndlessRewardData(int id)
    {
        if (corePrstData.EndlessRewardDataList.Count == 0)
        {
            foreach (OtherBattleReward row in DataManager.Instance.otherBattleConfig?.endlessBattleRewardDic.Values ?? Enumerable.Empty<OtherBattleReward>())
            {
                corePrstData.EndlessRewardDataList.Add(new EndlessRewardData { id = row.id });
            }
        }

        return FindOrAdd(corePrstData.EndlessRewardDataList, e => e.id == id, () => new EndlessRewardData { id = id });
    }

    public ChallengeRewardData GetChallengeRewardData(int id)
    {
        if (corePrstData.challengeRewardDataList.Count == 0) ResetChallengeData();
        return FindOrAdd(corePrstData.challengeRewardDataList, e => e.id == id, () => new ChallengeRewardData { id = id });
    }

    public GrowupRewardData GetGrowupRewardData(int id)
    {
        if (corePrstData.growupRewardDataList.Count == 0) ResetGrowupRewardData();
        return FindOrAdd(corePrstData.growupRewardDataList, e => e.id == id, () => new GrowupRewardData { id = id });
    }

    private static T FindOrAdd<T>(List<T> list, Predicate<T> match, Func<T> create)
    {
        T? found = list.Find(match);
        if (found is not null) return found;
        T added = create();
        list.Add(added);
        return added;
    }

    public void SavEndlessRewardData(int id, int isGetReward)
    {
        foreach (EndlessRewardData entry in corePrstData.EndlessRewardDataList)
        {
            if (entry.id != id) continue;
            if (isGetReward == 1) entry.isGetReward = true;
            SaveCoreData();
        }
    }

    public void SavChallengeRewardData(int id, int isGetReward)
    {
        foreach (ChallengeRewardData entry in corePrstData.challengeRewardDataList)
        {
            if (entry.id != id) continue;
            if (isGetReward == 1) entry.isGetReward = true;
            SaveCoreData();
        }
    }

    public void SavGrowUpRewardData(int id, int isGetReward)
    {
        foreach (GrowupRewardData entry in corePrstData.growupRewardDataList)
        {
            if (entry.id != id) continue;
            if (isGetReward == 1) entry.isGetReward = true;
            SaveCoreData();
        }
    }

    public int EndlessWaveAchieveIndex
    {
        get => corePrstData.endlessWaveAchieveIndex;
        set => SetCore(ref corePrstData.endlessWaveAchieveIndex, value);
    }

    public int ChallengeKillAchieveIndex
    {
        get => corePrstData.challengeKillAchieveIndex;
        set => SetCore(ref corePrstData.challengeKillAchieveIndex, value);
    }

    /// <summary>Endless red dot: a milestone the month's best wave reaches is not claimed yet.</summary>
    public bool IsHaveEndlessReward()
    {
        foreach (OtherBattleReward row in DataManager.Instance.otherBattleConfig?.endlessBattleRewardDic.Values ?? Enumerable.Empty<OtherBattleReward>())
        {
            if (corePrstData.endlessWaveAchieveIndex >= row.waves && !GetEndlessRewardData(row.id).isGetReward) return true;
        }

        return false;
    }

    // ---- login gifts ----

    public int CurrLoginGiftsDay
    {
        get => corePrstData.currLoginGiftsDay;
        set => corePrstData.currLoginGiftsDay = value;
    }

    /// <summary>Taking the day's gift stamps the server time of the taking.</summary>
    public bool CurrLoginGiftsIsDraw
    {
        get => corePrstData.currLoginGiftsIsDraw;
        set
        {
            corePrstData.currLoginGiftsIsDraw = value;
            if (value) corePrstData.currLoginGiftsDrawTime = NetworkManager.Instance.GetServerTime();
            SaveCoreData();
        }
    }

    public long CurrLoginGiftsDrawTime
    {
        get => corePrstData.currLoginGiftsDrawTime;
        set => corePrstData.currLoginGiftsDrawTime = value;
    }

    private int LoginGiftDays => DataManager.Instance.loginGiftConfig?.compDefDic.Count ?? 0;

    /// <summary>The day's gift is not taken and the table still has a gift for that day.</summary>
    public bool IsHaveLoginReward() => !corePrstData.currLoginGiftsIsDraw && LoginGiftDays >= corePrstData.currLoginGiftsDay;

    /// <summary>Moves a taken day on to the next one at once (the login gift list's title tap).</summary>
    public void RefreshDebugLoginGiftsState()
    {
        if (!corePrstData.currLoginGiftsIsDraw || LoginGiftDays < corePrstData.currLoginGiftsDay) return;
        corePrstData.currLoginGiftsDay += 1;
        CurrLoginGiftsIsDraw = false;
    }

    // ---- red dots built on achievements ----

    /// <summary>A reached achievement waits for its reward; before the login made the modules, the record answers.</summary>
    public bool IsHaveAchievementReward() =>
        UIDataMaster.Inst.Find<Achievement_UIData>() is { } cells
            ? cells.IsContentRewardGot()
            : achievementsData.cellList?.Exists(c => c.isReach && !c.isRewardGot) ?? false;

    /// <summary>Task red dot; on the way it reports owned fighters and a bound account to the achievements.</summary>
    public bool IsHaveQuestReward()
    {
        if (UIDataMaster.Inst.Find<Achievement_UIData>() is { } cells)
        {
            foreach (Achievement_UIData.Cell cell in cells.GetNotReachAchieveOfType(AchievementTypeFighterUnlocked))
            {
                if (FighterOwned(cell.element.keyNumber)) achiManager?.OnUnlockPlane(cell.element.keyNumber);
            }

            foreach (Achievement_UIData.Cell _ in cells.GetNotReachAchieveOfType(AchievementTypeAccountBound))
            {
                if (!NetworkManager.Instance.isGuest) achiManager?.OnBind();
            }
        }

        return IsHaveLoginReward() || IsHaveDailyQuestReward() || IsHaveAchievementReward();
    }

    /// <summary>A score box can be opened or a finished quest claimed.</summary>
    public bool IsHaveDailyQuestReward() =>
        DataManager.Instance.dailyQuestConfig is { } quests && DataManager.Instance.dailyQuestRewardConfig is { } boxes
        && boxes.IsHaveRewardCanGet(GetDailyQuestAllScore(), DailyQuestBoxRewardGetIndex, quests, GetDailyQuest);
}

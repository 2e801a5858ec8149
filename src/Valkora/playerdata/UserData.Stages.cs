using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;

namespace Valkora.PlayerData;

/// <summary>
/// One best-result record per stage flown, the selected and newly unlocked stage, the stage-progress reward
/// pointer, and the unfinished-battle snapshot's accessors.
/// </summary>
public partial class UserData
{
    /// <summary>Stars: 70 % of the enemies, all of them, and less than half the hit points lost.</summary>
    public static int CalcStarRating(float enemyDestroyed, float damaged) =>
        (enemyDestroyed >= 0.7f ? 1 : 0) + (enemyDestroyed >= 1.0f ? 1 : 0) + (damaged < 0.5f ? 1 : 0);

    /// <summary>
    /// Merges a battle's result into the stage's record (finished and rescue OR, best values kept), saves and
    /// reports it; the stage id when this made the stage finished for the first time, else 0.
    /// </summary>
    public int SetStageRecord(StageRecord result)
    {
        ArgumentNullException.ThrowIfNull(result);
        int index = GetStageRecordIndex(result.stageID);
        int firstFinish;
        StageRecord merged;
        if (index < 0)
        {
            merged = result;
            stagePrstData.records.Add(result);
            firstFinish = result.isFinished ? result.stageID : 0;
        }
        else
        {
            merged = stagePrstData.records[index];
            firstFinish = !merged.isFinished && result.isFinished ? result.stageID : 0;
            merged.isFinished |= result.isFinished;
            merged.topStarRating = Math.Max(merged.topStarRating, result.topStarRating);
            merged.enemyDestroyedHighest = Math.Max(merged.enemyDestroyedHighest, result.enemyDestroyedHighest);
            merged.damagedLowest = Math.Min(merged.damagedLowest, result.damagedLowest);
            merged.waveHighest = Math.Max(merged.waveHighest, result.waveHighest);
            merged.allPeopleRescued |= result.allPeopleRescued;
        }

        SaveStageData();
        RaiseUserDataChanged(UserDataChangedKind.Stage, merged);
        return firstFinish;
    }

    public int GetStageRecordIndex(int stageId) => stagePrstData.records.FindIndex(r => r.stageID == stageId);

    /// <summary>A copy of the stage's record, or none.</summary>
    public StageRecord? GetStageRecord(int stageId)
    {
        int index = GetStageRecordIndex(stageId);
        if (index < 0) return null;
        StageRecord r = stagePrstData.records[index];
        return new StageRecord
        {
            stageID = r.stageID,
            isFinished = r.isFinished,
            enemyDestroyedHighest = r.enemyDestroyedHighest,
            damagedLowest = r.damagedLowest,
            waveHighest = r.waveHighest,
            allPeopleRescued = r.allPeopleRescued,
            topStarRating = r.topStarRating,
        };
    }

    public int GetStageRecordCount() => stagePrstData.records.Count;

    private static readonly EngineLocal<bool> s_allStagesFinished = new(resetsWithEngine: false);

    /// <summary>
    /// Reports every stage as finished (the developer switch <see cref="Debug_UIData.UnLockAll_Level"/>, held here
    /// so the records need not know the developer tools); it stays off in a player's build.
    /// </summary>
    public static bool AllStagesFinished
    {
        get => s_allStagesFinished.Value;
        set => s_allStagesFinished.Value = value && Application.IsDeveloperBuild;
    }

    public bool IsStageFinished(int stageId)
    {
        if (AllStagesFinished) return true;
        int index = GetStageRecordIndex(stageId);
        return index >= 0 && stagePrstData.records[index].isFinished;
    }

    /// <summary>The highest stage id recorded; the table's first stage when none is above 0.</summary>
    public int GetCurMaxStageId()
    {
        int max = 0;
        foreach (StageRecord r in stagePrstData.records) max = Math.Max(max, r.stageID);
        return max > 0 ? max : stageConfig?.GetFirstStageId() ?? 0;
    }

    /// <summary>Refreshes <see cref="CurMaxStageId_Finish"/>: the last stage of the unbroken finished run in table order.</summary>
    public void GetCurMaxStageId_Finish()
    {
        var byId = new Dictionary<int, StageRecord>();
        foreach (StageRecord r in stagePrstData.records) byId[r.stageID] = r;
        CurMaxStageId_Finish = 0;
        if (stageConfig is null) return;
        foreach (StageData.Template stage in stageConfig.stageDic.Values)
        {
            if (!byId.TryGetValue(stage.id, out StageRecord? r) || !r.isFinished) break;
            CurMaxStageId_Finish = stage.id;
        }
    }

    /// <summary>The stage chosen on the home map; the setter does not save.</summary>
    public int SelectedStageID
    {
        get => stagePrstData.selectedStageID;
        set => stagePrstData.selectedStageID = value;
    }

    /// <summary>The stage the last victory unlocked; the setter saves the stage record.</summary>
    public int NewUnlockStageID
    {
        get => stagePrstData.newUnlockStageID;
        set
        {
            stagePrstData.newUnlockStageID = value;
            SaveStageData();
        }
    }

    /// <summary>The next stage-progress reward to claim; it only rises.</summary>
    public int StageRewardId
    {
        get => corePrstData.stageRewardId;
        set
        {
            if (value <= corePrstData.stageRewardId) return;
            corePrstData.stageRewardId = value;
            SaveCoreData();
        }
    }

    /// <summary>The stage-progress reward can be claimed: its stage is finished, or its wave was reached.</summary>
    public bool IsHaveGetAchieveReward()
    {
        StageConfig? stages = stageConfig;
        int id = corePrstData.stageRewardId;
        if (stages is null || stages.stageRewardDic.Count < id || !stages.stageRewardDic.TryGetValue(id, out StageData.StageRewardsTemplate? row))
        {
            return false;
        }

        int waveIndex = stages.GetWaveIndexById(row.stageId, row.waveId);
        if (IsStageFinished(row.stageId)) return true;
        StageRecord? record = GetStageRecord(row.stageId);
        return record is not null && record.waveHighest >= waveIndex + 1;
    }

    /// <summary>True while the unfinished-battle snapshot names a stage.</summary>
    public bool HasBattlingStage => battlingPrstData is not null && battlingPrstData.IsValid();

    /// <summary>No stage record yet: the next battle is the guided first battle.</summary>
    public bool IsGuideBattle => GetStageRecordCount() < 1;

    public BattlingPrstData GetBattlingData() => battlingPrstData;

    /// <summary>
    /// The held snapshot takes a copy of the given one (it stays the same object), then it is saved. Its version
    /// and owner stay the held record's own: the battle's working copy carries stale ones, and a save under an
    /// older version is refused by the server (and loses to its copy at the next login).
    /// </summary>
    public void SetBattlingData(BattlingPrstData snapshot)
    {
        ArgumentNullException.ThrowIfNull(snapshot);
        int version = battlingPrstData.versionData;
        string? owner = battlingPrstData.userID;
        Newtonsoft.Json.JsonConvert.PopulateObject(Json.ToJson(snapshot), battlingPrstData, new Newtonsoft.Json.JsonSerializerSettings
        {
            ObjectCreationHandling = Newtonsoft.Json.ObjectCreationHandling.Replace,
        });
        battlingPrstData.versionData = version;
        battlingPrstData.userID = owner;
        SaveBattlingData();
    }

    /// <summary>
    /// Stores a new battle of the stage as the continue-battle snapshot, before its first wave: written when the battle
    /// is paid for, so that a battle cut off by a crash can still be continued. The seed is the battle's own.
    /// </summary>
    public void StartBattlingStage(int stageId, int battleSeed)
    {
        BattlingPrstData d = battlingPrstData;
        d.Clear();
        d.equipItems.Clear();
        d.dropsumes.Clear();
        d.specialMovePoints.Clear();
        (d.shieldTime, d.ultimateTime, d.hyperlazerIndex, d.hyperlazerNum, d.hyperlazerID, d.owedSkillChoices) = (0, 0, 0, 0, 0, 0);
        d.stageId = stageId;
        d.battleSeed = battleSeed;
        SaveBattlingData();
    }

    public void BattlingStageDie(int isDie)
    {
        battlingPrstData.isDie = isDie;
        SaveBattlingData();
    }
}

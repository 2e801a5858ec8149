using Valkora.Core;
using Valkora.Screens.Progression;

namespace Valkora.PlayerData;

/// <summary>The record values the session's clock, the home map and battle entry read and change.</summary>
public partial class UserData
{
    /// <summary>Current energy; a negative value is stored as 0.</summary>
    public int EnergyCount
    {
        get => GetItemCount((int)ItemType.Energy);
        set => SetItemCount((int)ItemType.Energy, Math.Max(0, value));
    }

    public int SelectedStageID
    {
        get => stagePrstData.selectedStageID;
        set => stagePrstData.selectedStageID = value;
    }

    /// <summary>The stage a victory unlocked, until its popup was shown; the setter saves the "stage" record.</summary>
    public int NewUnlockStageID
    {
        get => stagePrstData.newUnlockStageID;
        set
        {
            stagePrstData.newUnlockStageID = value;
            SaveStageData();
        }
    }

    /// <summary>The guide step reached; it only ever rises.</summary>
    public int GuideId
    {
        get => corePrstData.guideId;
        set
        {
            if (value <= corePrstData.guideId) return;
            corePrstData.guideId = value;
            SaveCoreData();
        }
    }

    public long ExpTotal => corePrstData.expTotal;

    public bool IsRated
    {
        get => runningPrstData.isRated;
        set
        {
            runningPrstData.isRated = value;
            SaveRunningData();
        }
    }

    public int LastPowerRcvrSec
    {
        get => runningPrstData.lastPowerRcvrSec;
        set => runningPrstData.lastPowerRcvrSec = value;
    }

    public int LastQuitGameTime
    {
        get => runningPrstData.lastQuitGameTime;
        set => runningPrstData.lastQuitGameTime = value;
    }

    public int OfflineAccumulateGameTime
    {
        get => runningPrstData.offlineAccumulateGameTime;
        set
        {
            runningPrstData.offlineAccumulateGameTime = value;
            SaveRunningData();
        }
    }

    public int RemainFreeEnergyCount
    {
        get => runningPrstData.remainFreeEnergyCount;
        set
        {
            runningPrstData.remainFreeEnergyCount = value;
            SaveRunningData();
            RaiseFreeEnergyCountChanged();
        }
    }

    public int FreeEquipBoxCount
    {
        get => runningPrstData.freeEquipBoxCount;
        set
        {
            runningPrstData.freeEquipBoxCount = value;
            SaveRunningData();
            RaiseFreeEquipCountChanged();
        }
    }

    public int LastFreeEquipTime
    {
        get => runningPrstData.lastFreeEquipTime;
        set
        {
            runningPrstData.lastFreeEquipTime = value;
            SaveRunningData();
        }
    }

    public int RemainFreeHighEquipTime
    {
        get => runningPrstData.remainFreeHighEquipTime;
        set
        {
            runningPrstData.remainFreeHighEquipTime = value;
            SaveRunningData();
        }
    }

    public int LastDailyGiftTime
    {
        get => runningPrstData.lastDailyGiftTime;
        set
        {
            runningPrstData.lastDailyGiftTime = value;
            SaveRunningData();
        }
    }

    public int OpenGameCount
    {
        get => runningPrstData.openGameCount;
        set => runningPrstData.openGameCount = value;
    }

    /// <summary>True while an unfinished battle is saved.</summary>
    public bool HasBattlingStage => battlingPrstData is not null && battlingPrstData.IsValid();

    /// <summary>The guide battle is the one played before any stage has a record; it costs nothing.</summary>
    public bool IsGuideBattle => GetStageRecordCount() < 1;

    public int GetStageRecordCount() => stagePrstData.records.Count;

    public StageRecord? GetStageRecord(int stageId) => stagePrstData.records.Find(r => r.stageID == stageId);

    /// <summary>
    /// Merges a battle's result into the stage's record (best values kept) and saves; the stage id when this made
    /// the stage finished for the first time, else 0.
    /// </summary>
    public int SetStageRecord(StageRecord result)
    {
        ArgumentNullException.ThrowIfNull(result);
        StageRecord? old = GetStageRecord(result.stageID);
        int firstFinish;
        StageRecord merged;
        if (old is null)
        {
            merged = result;
            stagePrstData.records.Add(result);
            firstFinish = result.isFinished ? result.stageID : 0;
        }
        else
        {
            firstFinish = !old.isFinished && result.isFinished ? result.stageID : 0;
            old.isFinished |= result.isFinished;
            old.topStarRating = Math.Max(old.topStarRating, result.topStarRating);
            old.enemyDestroyedHighest = Math.Max(old.enemyDestroyedHighest, result.enemyDestroyedHighest);
            old.damagedLowest = Math.Min(old.damagedLowest, result.damagedLowest);
            old.waveHighest = Math.Max(old.waveHighest, result.waveHighest);
            old.allPeopleRescued |= result.allPeopleRescued;
            merged = old;
        }

        SaveStageData();
        RaiseUserDataChanged(UserDataChangedKind.Stage, merged);
        return firstFinish;
    }

    public bool IsStageFinished(int stageId) => GetStageRecord(stageId)?.isFinished == true;

    /// <summary>The component ids of the equipped main guns (the pieces in the main slot).</summary>
    public List<int> GetUsedEquipMainGun()
    {
        var guns = new List<int>();
        foreach (EquipUsedRecord used in equipPrstData.usedComps)
        {
            if (used.placeID != (int)EquipData.PlaceId.Main) continue;
            EquipData.CompEntity? entity = equipPrstData.ownedComps.Find(c => c.id == used.compEntityID);
            if (entity is not null) guns.Add(entity.compId);
        }

        return guns;
    }

    public int GetItemCount(int itemType)
    {
        foreach (ItemBundle bundle in corePrstData.itemBundles)
        {
            if (bundle.itemType == itemType) return bundle.itemCount;
        }

        return 0;
    }

    /// <summary>Sets an item count, saves the core record and reports the change.</summary>
    public void SetItemCount(int itemType, int count)
    {
        ItemBundle? bundle = corePrstData.itemBundles.Find(b => b.itemType == itemType);
        if (bundle is null)
        {
            bundle = new ItemBundle(itemType, 0);
            corePrstData.itemBundles.Add(bundle);
        }

        if (bundle.itemCount == count) return;
        bundle.itemCount = count;
        SaveCoreData();
        RaiseUserDataChanged(UserDataChangedKind.Items, itemType);
    }

    /// <summary>True when every bundle is held in full.</summary>
    public bool CheckItem(ItemBundle[] bundles)
    {
        ArgumentNullException.ThrowIfNull(bundles);
        foreach (ItemBundle bundle in bundles)
        {
            if (GetItemCount(bundle.itemType) < bundle.itemCount) return false;
        }

        return true;
    }

    /// <summary>Takes the bundles away (never below 0); false, changing nothing, when one is not held in full.</summary>
    public bool ConsumeItem(ItemBundle[] bundles, int reason)
    {
        if (!CheckItem(bundles)) return false;
        foreach (ItemBundle bundle in bundles)
        {
            SetItemCount(bundle.itemType, GetItemCount(bundle.itemType) - bundle.itemCount);
        }

        Debug.Log("Items consumed, reason " + reason.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return true;
    }
}

/*
 * Exposes the running record's timers and counters, along with the guide step from the core
 * record, as properties. Some setters save at once, while others change just the held record and
 * leave the saving to a later call, so check which kind you are using before relying on a value
 * being stored. The free energy and free chest counts also raise an event after saving. The main
 * gun lookup is separate and joins the equipment record's used and owned lists.
 */
using Valkora.Core;
using Valkora.Screens.Progression;

namespace Valkora.PlayerData;

/// <summary>The running record's clocks and counts, the guide step, and the equipped main guns.</summary>
public partial class UserData
{
    /// <summary>The guide step reached; it only ever rises.</summary>
    public int GuideId
    {
        get => corePrstData.guideId;
        set
        {
            // An equal or lower step returns before the save: at step 5, setting 3 or 5 does
            // nothing, while 6 is stored and saved.
            if (value <= corePrstData.guideId) return;
            corePrstData.guideId = value;
            SaveCoreData();
        }
    }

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
        // Changes memory alone; the value is written out with the next save of the running record.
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
            // Raised last, so a listener that reads the property gets the new count. It fires even
            // when the assigned value equals the old one.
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
        set => runningPrstData.lastFreeEquipTime = value;
    }

    /// <summary>An unchanged value is not sent again.</summary>
    public int RemainFreeHighEquipTime
    {
        get => runningPrstData.remainFreeHighEquipTime;
        set
        {
            if (value == runningPrstData.remainFreeHighEquipTime) return;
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
        // Does not save, so a caller that raises the count must see to a save of the running
        // record.
        set => runningPrstData.openGameCount = value;
    }

    /// <summary>Fills the list with the component ids of the equipped entities of type main gun.</summary>
    public void GetUsedEquipMainGun(List<int> guns)
    {
        ArgumentNullException.ThrowIfNull(guns);
        // Adds to the list without clearing it, so a reused list keeps its earlier ids. The order
        // follows usedComps.
        foreach (EquipUsedRecord used in equipPrstData.usedComps)
        {
            EquipData.CompEntity? entity = equipPrstData.ownedComps.Find(c => c.id == used.compEntityID);
            // An entity that is not owned, or has no ownerDef, yields null here, which never
            // equals the type, and is skipped. The id added is the component's, not the entity's.
            if (entity?.ownerDef?.compType == (int)EquipData.CompType.MainGun) guns.Add(entity.compId);
        }
    }
}

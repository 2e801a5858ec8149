/*
 * Puts damaged values into records in memory, runs the repair and checks both the mended value and
 * the exact warning text. One test goes through ClampStoredValues, which holds numbers to fixed
 * lower bounds and table limits; the other hands single records to RecordRepair.Repair, which
 * replaces null members and drops null entries. The warnings are compared as a complete ordered
 * list, so an extra, missing or reordered one fails the test.
 */
using Valkora.Core;
using Valkora.Engine;
using Valkora.PlayerData;
using Valkora.Screens.Progression;

namespace Valkora.Tests.PlayerData;

/// <summary>
/// The record mending the login applies, on the shipped tables: what the start-up test does not reach (talent
/// levels, experience, a piece below level 1, null entries), each mended value told in one warning naming the field.
/// </summary>
public sealed class RecordRepairTests : RecordsFixture
{
    [Fact]
    public void Values_outside_the_tables_are_brought_within_them_one_warning_each()
    {
        // Level, fighter and expInLevel are valid and act as controls: they must raise no warning.
        records.corePrstData.currLevel = 5;
        records.corePrstData.fighterId = GameConst.DEFAULT_FIGHTER;
        records.corePrstData.expTotal = -5;
        records.corePrstData.expInLevel = 12;
        // The talent range here is 0 to 10, so 99 becomes 10, -1 becomes 0 and 4 stays as it is.
        records.talentPrstData.skillAttrLevels.Add(new AttributeLevelRecord { attrID = 1, level = 99 });
        records.talentPrstData.skillAttrLevels.Add(new AttributeLevelRecord { attrID = 2, level = -1 });
        records.talentPrstData.skillAttrLevels.Add(new AttributeLevelRecord { attrID = 3, level = 4 });
        // An owned piece starts at level 1, not 0, unlike a talent; level 50 is within its limit
        // and stays.
        records.equipPrstData.ownedComps.Add(new EquipData.CompEntity { id = 7, compId = 100, level = 0 });
        records.equipPrstData.ownedComps.Add(new EquipData.CompEntity { id = 8, compId = 100, level = 50 });

        records.ClampStoredValues();

        Assert.Equal([10, 0, 4], records.talentPrstData.skillAttrLevels.Select(r => r.level));
        Assert.Equal([1, 50], records.equipPrstData.ownedComps.Select(c => c.level));
        Assert.Equal(0, records.corePrstData.expTotal);
        Assert.Equal(12, records.corePrstData.expInLevel);
        Assert.Equal(5, records.corePrstData.currLevel);
        // The number in brackets is the position in the list, while the parentheses name the
        // talent or piece id.
        Assert.Equal(
            [
                "Record \"core\" field \"expTotal\": -5 is below 0; read as 0.",
                "Record \"talent\" field \"skillAttrLevels[0].level (talent 1)\": 99 is above 10; read as 10.",
                "Record \"talent\" field \"skillAttrLevels[1].level (talent 2)\": -1 is below 0; read as 0.",
                "Record \"equip\" field \"ownedComps[0].level (piece 7)\": 0 is below 1; read as 1.",
            ],
            Warnings());
    }

    [Fact]
    public void Null_members_and_entries_are_mended_and_members_a_fresh_record_leaves_null_stay_so()
    {
        // Two nulls surround one good entry. They are reported in one warning with their count,
        // and the good entry survives.
        var equip = new UserData.EquipPrstData { ownedComps = null!, usedComps = [null!, new EquipUsedRecord { placeID = 1 }, null!] };
        var core = new UserData.CorePrstData { itemBundles = null!, difficultyLevelsData = new UserData.DifficultyLevelsData(), userFighterSkinData = null! };

        RecordRepair.Repair(equip);
        RecordRepair.Repair(core);

        Assert.Empty(equip.ownedComps);
        Assert.Equal(1, Assert.Single(equip.usedComps).placeID);
        Assert.Empty(core.itemBundles);
        Assert.NotNull(core.userFighterSkinData);
        // Its lists start out null in a fresh record too: null means "never chosen", not damage.
        Assert.Null(core.difficultyLevelsData.curSelLevel);
        Assert.Equal(
            [
                "Record \"equip\" field \"ownedComps\" is null; read as empty.",
                "Record \"equip\" field \"usedComps\" held 2 null entries; they are dropped.",
                "Record \"core\" field \"itemBundles\" is null; read as empty.",
                "Record \"core\" field \"userFighterSkinData\" is null; read as new.",
            ],
            Warnings());
    }

    /// <summary>
    /// Covers the host's log from its creation, so a warning raised during the fixture's setup
    /// would appear here too.
    /// </summary>
    private string[] Warnings() => Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Text).ToArray();
}

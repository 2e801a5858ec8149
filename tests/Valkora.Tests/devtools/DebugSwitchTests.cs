/*
 * Covers the stored battle switches from the saved JSON, through the in-memory record and the
 * window's data, to the TypeIsEnable query. A test writes the stored setting if it needs one, then
 * calls Login, which initializes the managers and so loads the record. The constructor selects a
 * developer build first, since the query depends on it.
 */
using Valkora.Battle.World;
using Valkora.Engine;
using Valkora.Screens.Common;
using Valkora.Tests.App;
using Valkora.UI.Frame;

namespace Valkora.Tests.DevTools;

/// <summary>The seven stored battle switches of a developer build: their record, the query and the row toggle.</summary>
public sealed class DebugSwitchTests : HomeFixture
{
    public DebugSwitchTests() => DeveloperBuildScope.Set(true);

    private static void Login()
    {
        UIDataMaster.Inst.Init();
        UIManagerMaster.Inst.Init();
    }

    /// <summary>
    /// Looked up anew on each use, so a test that logs in twice reads the data registered at that
    /// moment.
    /// </summary>
    private static Debug_UIData Data => UIDataMaster.Inst.Find<Debug_UIData>()!;

    [Fact]
    public void Without_a_stored_record_there_are_seven_switches_all_off_in_type_order()
    {
        Login();

        Assert.Equal(Enumerable.Range(0, 7), Debug_DiskData.Inst.cellList.Select(c => c.type));
        Assert.All(Debug_DiskData.Inst.cellList, c => Assert.False(c.enable));
        Assert.Equal(["只出一波", "只出boss", "无离开模式", "我方无敌", "敌方无敌", "无限攻击", "自动"], Data.cellDic.Values.Select(c => c.text));
    }

    [Fact]
    public void A_record_of_four_cells_and_a_stray_type_gains_the_missing_three_off_and_loses_the_stray()
    {
        // Types 1, 0 and 5 are kept and put into type order, type 9 is dropped, and 2, 3, 4 and 6
        // are added switched off. That leaves only positions 1 and 5 on.
        StoredSettings.SetString(Debug_DiskData.playerPrefsKey,
            "{\"cellList\":[{\"enable\":true,\"type\":1},{\"enable\":false,\"type\":0},{\"enable\":true,\"type\":5},{\"enable\":true,\"type\":9}]}");
        Login();

        Assert.Equal([false, true, false, false, false, true, false], Debug_DiskData.Inst.cellList.Select(c => c.enable));
        Assert.Equal(7, Data.cellDic.Count);
    }

    [Fact]
    public void Auto_alone_turns_on_no_leave_player_invincibility_and_one_hit_kills_but_not_the_wave_switches_or_enemy_invincibility()
    {
        StoredSettings.SetString(Debug_DiskData.playerPrefsKey, "{\"cellList\":[{\"enable\":true,\"type\":6}]}");
        Login();

        // typeCount is the end marker and makes the query throw, so it is filtered out before the
        // call. Only type 6 is stored as on; the other three results come from the query itself.
        Debug_DataType[] on = [.. Enum.GetValues<Debug_DataType>().Where(t => t != Debug_DataType.typeCount && Debug_UIData.TypeIsEnable(t))];

        Assert.Equal([Debug_DataType.Noleave, Debug_DataType.NoDamage_mine, Debug_DataType.MaxAtk, Debug_DataType.auto], on);
    }

    [Fact]
    public void A_tapped_row_flips_at_once_is_stored_and_reads_back_after_a_restart()
    {
        Login();
        Debug_ViewData_Cell cell = Data.cellDic[Debug_DataType.BossOnly];
        int changes = 0;
        cell.OnDataChange = () => changes++;

        // Calls the static row handler directly, which needs no built window. One call must flip
        // the cell, notify once and write the setting.
        Debug_ViewCell.OnClickCell!(cell);

        Assert.True(cell.Open);
        Assert.Equal(1, changes);
        Assert.True(Debug_UIData.TypeIsEnable(Debug_DataType.BossOnly));
        string stored = StoredSettings.GetString(Debug_DiskData.playerPrefsKey);
        Assert.Contains("{\"enable\":true,\"type\":1}", stored, StringComparison.Ordinal);

        // A later run: the record is read again from the stored setting.
        Debug_DiskData.Inst.Clear();
        // The in-memory record was just cleared, so the switch can only come back from the stored
        // setting.
        Login();
        Assert.True(Data.cellDic[Debug_DataType.BossOnly].Open);
        Assert.False(Data.cellDic[Debug_DataType.OneWave].Open);
    }

    [Fact]
    public void A_type_outside_the_seven_is_refused()
    {
        Login();

        Assert.Throws<ArgumentOutOfRangeException>(() => Debug_UIData.TypeIsEnable(Debug_DataType.typeCount));
        // Saving refuses an unknown type too, so a stray value cannot enter the record this way.
        Assert.Throws<ArgumentOutOfRangeException>(() => Debug_DiskData.Inst.Save((Debug_DataType)9, true));
    }
}

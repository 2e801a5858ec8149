using Tamsel.UIFramework;
using Valkora.App;
using Valkora.Battle.World;
using Valkora.Engine;
using Valkora.UI.Frame;

namespace Valkora.Screens.Common;

/// <summary>
/// Loads the stored developer switches when the login registers the modules and keeps them in step with the
/// switch window's rows: a tapped row flips its switch and stores it at once.
/// </summary>
public sealed class Debug_UIManager : UIManagerBase
{
    public static Debug_UIData? debug_UIData => UIDataMaster.Inst.Find<Debug_UIData>();

    public override void Init()
    {
        Debug_DiskData disk = Debug_DiskData.Inst;
        disk.LoadFromStoredSettings();
        disk.MargeData();
        debug_UIData?.Init(GetUICellList());
        Debug_ViewCell.OnClickCell = static cell =>
        {
            cell.Open = !cell.Open;
            Debug_DiskData.Inst.Save(cell.type, cell.Open);
        };
    }

    public override void Destroy() => throw new NotImplementedException();

    /// <summary>Opens the switch window, or closes it when it is open; nothing outside a developer build.</summary>
    public static void ToggleWindow()
    {
        if (!Application.IsDeveloperBuild || AppMain.UI is not { } frame) return;
        if (frame.IsScreenRegistered(ViewConst.VIEW_DEBUG) && frame.IsPanelOpen(ViewConst.VIEW_DEBUG)) frame.CloseWindow(ViewConst.VIEW_DEBUG);
        else AppMain.OpenWindow(ViewConst.VIEW_DEBUG, new Debug_ViewData());
    }

    /// <summary>One row per stored switch, in stored order, captioned by its display name.</summary>
    public static List<Debug_UIData.CellStruct> GetUICellList()
    {
        var cells = new List<Debug_UIData.CellStruct>();
        foreach (Debug_DiskData.Cell cell in Debug_DiskData.Inst.cellList)
        {
            cells.Add(new Debug_UIData.CellStruct(cell.type, ((Debug_DataType_Display)cell.type).ToString(), cell.enable));
        }

        return cells;
    }
}

/// <summary>One row of the switch window; the tap on a row goes to <see cref="OnClickCell"/>.</summary>
public static class Debug_ViewCell
{
    public static Action<Debug_ViewData_Cell>? OnClickCell;
}

/// <summary>Parameters of the switch window; it has none of its own.</summary>
public sealed class Debug_ViewData : WindowProperties
{
}

using Tamsel.UIFramework;
using Valkora.Core;
using Valkora.Engine;

namespace Valkora.UI.Frame;

/// <summary>
/// A window's record that carries, beside what the window is opened with, the tables and records it shows: the
/// game's unless the opener hands others (a test its fixture).
/// </summary>
public abstract class TablesWindowProperties : WindowProperties
{
    private DataManager? m_tables;

    /// <summary>The tables and records shown; left unset, the game's as they are when first read.</summary>
    public DataManager tables { get => m_tables ??= ScreenTables.Game; set => m_tables = value; }
}

/// <summary>A panel's record that carries the tables and records the panel shows, as a window's does.</summary>
public abstract class TablesPanelProperties : PanelProperties
{
    private DataManager? m_tables;

    /// <summary>The tables and records shown; left unset, the game's as they are when first read.</summary>
    public DataManager tables { get => m_tables ??= ScreenTables.Game; set => m_tables = value; }
}

/// <summary>A window whose cells read the tables and records it was opened with.</summary>
public interface ITablesScreen
{
    DataManager Tables { get; }
}

/// <summary>Where a screen's cells find the tables they show.</summary>
public static class ScreenTables
{
    /// <summary>The game's tables and records: what a screen shows when its opener hands it no others.</summary>
    public static DataManager Game => DataManager.Instance;

    /// <summary>The tables of the window a cell sits in; a cell outside such a window shows the game's.</summary>
    public static DataManager Of(Behaviour cell)
    {
        ArgumentNullException.ThrowIfNull(cell);
        return cell.GameObject.GetComponentInParent<ITablesScreen>(true)?.Tables ?? Game;
    }
}

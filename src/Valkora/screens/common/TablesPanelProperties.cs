using Tamsel.UIFramework;
using Valkora.Core;
using Valkora.UI.Frame;

namespace Valkora.Screens.Common;

/// <summary>
/// A panel's record that carries the tables and records the panel shows: the game's unless the opener hands others
/// (a test its fixture), as a window's <see cref="TablesWindowProperties"/> does.
/// </summary>
public abstract class TablesPanelProperties : PanelProperties
{
    private DataManager? m_tables;

    /// <summary>The tables and records shown; left unset, the game's as they are when first read.</summary>
    public DataManager tables { get => m_tables ??= ScreenTables.Game; set => m_tables = value; }
}

using Quorvane.UI;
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

/// <summary>One row of the switch window: the switch's caption and its on mark; a tap goes to <see cref="OnClickCell"/>.</summary>
public sealed class Debug_ViewCell : Behaviour
{
    public static Action<Debug_ViewData_Cell>? OnClickCell;

    public Text? m_Text;
    public Toggle? m_Toggle;
    public Button? m_button;
    public Debug_ViewData_Cell? compEntity;

    /// <summary>Binds the row to a cell: its tap, its change and what it shows.</summary>
    public void UpdateUpdDisplay(Debug_ViewData_Cell cell)
    {
        compEntity = cell;
        if (m_button is not null)
        {
            m_button.OnClick.RemoveAllListeners();
            m_button.OnClick.AddListener(OnClickTog);
        }

        cell.OnDataChange = UpdataView;
        UpdataView();
    }

    public void OnClickTog()
    {
        if (compEntity is not null) OnClickCell?.Invoke(compEntity);
    }

    public void UpdataView()
    {
        if (compEntity is null) return;
        m_Toggle?.SetIsOnWithoutNotify(compEntity.Open);
        if (m_Text is not null) m_Text.Value = compEntity.text;
    }
}

/// <summary>The switch window "DebugView": one row per battle switch, each flipped and stored by a tap.</summary>
public class Debug_View : AWindowController<Debug_ViewData>
{
    public const float RowHeight = 90f;

    [SerializeField]
    protected UIButton? m_exit_btn;

    [SerializeField]
    protected Transform? m_listView;

    private readonly List<Debug_ViewCell> m_rows = [];

    public IReadOnlyList<Debug_ViewCell> Rows => m_rows;

    public static Debug_UIData? debug_UIData => Debug_UIManager.debug_UIData;

    protected override void OnPropertiesSet()
    {
        m_exit_btn.SetClick(UI_Close);
        int index = 0;
        if (debug_UIData is { } data && m_listView is not null)
        {
            foreach (Debug_ViewData_Cell cell in data.cellDic.Values)
            {
                if (index == m_rows.Count) m_rows.Add(MakeRow(m_listView, index));
                m_rows[index].GameObject.SetActive(true);
                m_rows[index++].UpdateUpdDisplay(cell);
            }
        }

        for (int i = index; i < m_rows.Count; i++) m_rows[i].GameObject.SetActive(false);
    }

    private static Debug_ViewCell MakeRow(Transform list, int index)
    {
        var size = new System.Numerics.Vector2(600, RowHeight - 10);
        RectTransform row = UiBuilder.Rect("Row" + index, list, size);
        row.Set(new System.Numerics.Vector2(0.5f, 1), new System.Numerics.Vector2(0.5f, 1), new System.Numerics.Vector2(0.5f, 1), size, new System.Numerics.Vector2(0, -index * RowHeight));
        Image background = row.GameObject.AddComponent<Image>();
        background.Color = new Color(0.2f, 0.22f, 0.3f);
        Button button = row.GameObject.AddComponent<Button>();
        button.TargetGraphic = background;
        Toggle toggle = UiBuilder.Toggle("Toggle", row, new System.Numerics.Vector2(56, 56), new System.Numerics.Vector2(-250, 0));
        toggle.Interactable = false;
        Text text = UiBuilder.Text("Text", row, string.Empty, 32, new System.Numerics.Vector2(460, 70), new System.Numerics.Vector2(40, 0), TextAnchor.MiddleLeft);
        text.Color = Color.White;
        Debug_ViewCell cell = row.GameObject.AddComponent<Debug_ViewCell>();
        cell.m_Text = text;
        cell.m_Toggle = toggle;
        cell.m_button = button;
        return cell;
    }
}

/// <summary>Parameters of the switch window; it has none of its own.</summary>
public sealed class Debug_ViewData : WindowProperties
{
}

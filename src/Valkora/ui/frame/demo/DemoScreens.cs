using System.Globalization;
using System.Numerics;
using Quorvane.UI;
using Tamsel.UIFramework;
using Valkora.Engine;

namespace Valkora.UI.Frame;

/// <summary>The demo's home window: buttons that open, queue and pop up windows, and a 1,000-row list.</summary>
public class DemoHomeWindow : AWindowController
{
    public const int RowCount = 1000;

    [SerializeField]
    protected UIButton? gridButton;

    [SerializeField]
    protected UIButton? queueButton;

    [SerializeField]
    protected UIButton? popupButton;

    [SerializeField]
    protected UIButton? panelButton;

    [SerializeField]
    protected UIListView? list;

    [SerializeField]
    protected Text? status;

    private int shownQueueCount = -1;

    public UIListView? List => list;

    /// <summary>Windows waiting in the frame's queue now.</summary>
    public static int QueuedWindows => UIRoot.UI?.WindowLayer?.Queue.Count() ?? 0;

    protected override void AddListeners()
    {
        gridButton?.onClick.AddListener(_ => UIRoot.UI?.OpenWindow(UiDemoScene.GridView));
        queueButton?.onClick.AddListener(_ =>
        {
            UIRoot.UI?.OpenWindow(UiDemoScene.QueuedView);
            ShowStatus();
        });
        popupButton?.onClick.AddListener(_ => UIRoot.UI?.OpenWindow(UiDemoScene.PopupView));
        panelButton?.onClick.AddListener(_ =>
        {
            if (UIRoot.UI == null) return;
            if (UIRoot.UI.IsPanelOpen(UiDemoScene.SettingsPanel)) UIRoot.UI.HidePanel(UiDemoScene.SettingsPanel);
            else UIRoot.UI.ShowPanel(UiDemoScene.SettingsPanel);
        });
        list?.onItemPointerClick.AddListener(item =>
        {
            if (status != null) status.Value = "<b>" + item.Caption + "</b> selected / 已选择";
        });
    }

    protected override void OnPropertiesSet()
    {
        if (list != null && list.ItemCount == 0)
        {
            list.Init();
            for (int i = 0; i < RowCount; i++)
                list.AddItem("Row " + i.ToString(CultureInfo.InvariantCulture) + (i % 2 == 0 ? " · 第" + i.ToString(CultureInfo.InvariantCulture) + "行" : string.Empty));
        }

        ShowStatus();
    }

    // A queued window leaves the queue when the window in front closes, which may be a popup over this one.
    protected override void Update()
    {
        if (QueuedWindows != shownQueueCount) ShowStatus();
    }

    private void ShowStatus()
    {
        shownQueueCount = QueuedWindows;
        if (status != null) status.Value = RowCount.ToString(CultureInfo.InvariantCulture) + " rows, " + shownQueueCount.ToString(CultureInfo.InvariantCulture) + " queued";
    }
}

/// <summary>
/// The demo's back key (Escape): closes the window in front (a popup first, as it is in front), never the home
/// window; ignored while a window transition runs, as taps are.
/// </summary>
public class DemoBackKey : Behaviour
{
    /// <summary>Does what the back key does now; false when it did nothing.</summary>
    public static bool Back(UIFrame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        WindowUILayer? windows = frame.WindowLayer;
        if (windows == null || windows.IsScreenTransitionInProgress) return false;
        IWindowController? current = windows.CurrentWindow;
        if (current == null || current.ScreenId == UiDemoScene.HomeView) return false;
        frame.CloseCurrentWindow();
        return true;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape) && GetComponent<UIFrame>() is { } frame) Back(frame);
    }
}

/// <summary>A demo window with a close button.</summary>
public class DemoCloseWindow : AWindowController
{
    [SerializeField]
    protected UIButton? closeButton;

    protected override void AddListeners() => closeButton?.onClick.AddListener(_ => UI_Close());
}

/// <summary>The demo's grid window: swatches and labels mixed in one grid.</summary>
public class DemoGridWindow : DemoCloseWindow
{
    public const int CellCount = 60;

    private static readonly Color[] Palette =
    [
        new(0.91f, 0.36f, 0.33f, 1f), new(0.96f, 0.71f, 0.26f, 1f), new(0.45f, 0.78f, 0.4f, 1f),
        new(0.3f, 0.62f, 0.9f, 1f), new(0.62f, 0.45f, 0.86f, 1f),
    ];

    [SerializeField]
    protected UIListView? grid;

    public UIListView? Grid => grid;

    protected override void OnPropertiesSet()
    {
        if (showSource != ShowSource.Normal || grid == null || grid.ItemCount > 0) return;
        grid.Init();
        for (int i = 0; i < CellCount; i++)
        {
            object cell = i % 3 == 0 ? new DemoSwatch(Palette[i / 3 % Palette.Length]) : "Cell " + i.ToString(CultureInfo.InvariantCulture);
            grid.AddItem(i.ToString(CultureInfo.InvariantCulture), null, true, cell);
        }
    }
}

/// <summary>A colour cell of the demo grid.</summary>
public sealed record DemoSwatch(Color Color);

/// <summary>A grid cell that shows a colour swatch or a label, whichever its item carries.</summary>
public class DemoCellView : UIListView.UIListItemViewBase
{
    [SerializeField]
    protected Image? swatch;

    [SerializeField]
    protected Text? label;

    public override void OnCommitData(UIListView.ListItem item)
    {
        base.OnCommitData(item);
        bool isSwatch = item.CustomObject is DemoSwatch;
        if (swatch != null)
        {
            swatch.Color = item.CustomObject is DemoSwatch s ? s.Color : new Color(0.2f, 0.22f, 0.3f, 1f);
        }

        if (label != null) label.Value = isSwatch ? "#" + item.Caption : item.CustomObject as string ?? string.Empty;
    }

    public void OnItemSelect()
    {
        if (label != null) label.FontStyle = FontStyle.Bold;
    }

    public void OnItemDeselect()
    {
        if (label != null) label.FontStyle = FontStyle.Normal;
    }
}

/// <summary>The demo panel: two toggles and a slider whose value shows in a label.</summary>
public class DemoSettingsPanel : APanelController
{
    [SerializeField]
    protected Toggle? musicToggle;

    [SerializeField]
    protected Toggle? soundToggle;

    [SerializeField]
    protected Slider? volumeSlider;

    [SerializeField]
    protected Text? valueLabel;

    protected override void AddListeners()
    {
        musicToggle?.OnValueChanged.AddListener(_ => ShowValues());
        soundToggle?.OnValueChanged.AddListener(_ => ShowValues());
        volumeSlider?.OnValueChanged.AddListener(_ => ShowValues());
    }

    protected override void OnPropertiesSet() => ShowValues();

    private void ShowValues()
    {
        if (valueLabel == null) return;
        string music = musicToggle?.IsOn == true ? "on" : "off";
        string sound = soundToggle?.IsOn == true ? "on" : "off";
        float volume = volumeSlider?.Value ?? 0f;
        valueLabel.Value = "Music " + music + " · Sound " + sound + " · 音量 " + MathF.Round(volume * 100).ToString(CultureInfo.InvariantCulture) + "%";
    }
}

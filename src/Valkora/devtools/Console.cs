using System.Numerics;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Screens.Common;

namespace Valkora.DevTools;

/// <summary>
/// The on-screen log console of a developer build: every message of the engine's log, masked, in its kind's
/// colour, with Clear, Close and Collapse (a message equal to the one before it is not shown). It collects while
/// hidden and draws over every screen when shown; its key is <see cref="DeveloperKeys.LogConsoleKey"/>. The list
/// scrolls through every message kept, by the mouse wheel or by dragging it, and follows the newest while it is
/// scrolled to the end; the window is moved by dragging its title bar and keeps its place while hidden.
/// </summary>
public sealed class Console : Behaviour
{
    public const string WindowTitle = "Console";

    /// <summary>Above the frame-rate overlay.</summary>
    public const int SortingOrder = FPSInfoSortingOrder + 1;

    private const int FPSInfoSortingOrder = Valkora.UI.Widgets.FPSInfo.SortingOrder;

    /// <summary>How many messages the window shows at once.</summary>
    public const int ShownRows = 26;

    /// <summary>The height of one message's row, in the canvas's units.</summary>
    public const float RowHeight = 30f;

    /// <summary>How many rows one notch of the mouse wheel scrolls.</summary>
    public const int RowsPerNotch = 3;

    private const float TitleBarHeight = 48f;

    public static readonly (string text, string tooltip) clearLabel = ("Clear", "Clear the contents of the console.");
    public static readonly (string text, string tooltip) collapseLabel = ("Collapse", "Hide repeated messages.");

    public readonly struct Log
    {
        public readonly string message;
        public readonly string stackTrace;
        public readonly LogLevel type;

        public Log(string message, string stackTrace, LogLevel type)
        {
            this.message = message;
            this.stackTrace = stackTrace;
            this.type = type;
        }
    }

    public KeyCode toggleKey = DeveloperKeys.LogConsoleKey;
    public bool restrictLogCount;
    public int maxLogs = 99999999;

    private readonly List<Log> m_logs = [];
    private readonly object m_gate = new();
    private readonly Sink m_sink;
    private bool m_visible;
    private bool m_collapse;
    private bool m_dirty = true;
    private Canvas? m_canvas;
    private Text[] m_rows = [];
    private Toggle? m_collapseToggle;
    private RectTransform? m_window;
    private RectTransform? m_thumb;

    // The messages the list holds (indexes into m_logs, without repeats while Collapse is on), made again on a change.
    private readonly List<int> m_listed = [];
    private int m_top;
    private bool m_follow = true;

    public Console() => m_sink = new Sink(this);

    /// <summary>The text colour of a kind: errors red, warnings yellow, the rest white.</summary>
    public static Color logTypeColors(LogLevel type) => type switch
    {
        LogLevel.Error => new Color(1f, 0f, 0f),
        LogLevel.Warning => new Color(1f, 0.92f, 0.016f),
        _ => Color.White,
    };

    public bool visible
    {
        get => m_visible;
        set
        {
            m_visible = value;
            m_canvas?.GameObject.SetActive(value);
            m_dirty = true;
        }
    }

    public bool collapse
    {
        get => m_collapse;
        set
        {
            m_collapse = value;
            m_collapseToggle?.SetIsOnWithoutNotify(value);
            m_dirty = true;
        }
    }

    /// <summary>A copy of the messages kept, oldest first.</summary>
    public List<Log> logs
    {
        get
        {
            lock (m_gate) return [.. m_logs];
        }
    }

    /// <summary>The texts of the rows shown, top to bottom (empty rows left out).</summary>
    public IEnumerable<string> ShownTexts => m_rows.Where(r => r.GameObject.ActiveSelf).Select(r => r.Value);

    /// <summary>Where the list is scrolled: the place of its first shown message among the listed ones.</summary>
    public int FirstShown => m_top;

    /// <summary>How many messages the list holds (repeats left out while Collapse is on).</summary>
    public int ListedCount => m_listed.Count;

    /// <summary>Whether the list keeps the newest message in view as messages arrive.</summary>
    public bool FollowsNewest => m_follow;

    /// <summary>The window's place on the canvas (its offset from where it first opens).</summary>
    public Vector2 WindowOffset
    {
        get => m_window?.AnchoredPosition ?? Vector2.Zero;
        set
        {
            if (m_window is not null) m_window.AnchoredPosition = value;
        }
    }

    /// <summary>Scrolls the list by a number of rows, down towards the newest for a positive count.</summary>
    public void ScrollRows(int rows)
    {
        ScrollTo(m_top + rows);
    }

    /// <summary>Shows the list from that place, kept within the list; at the end it follows the newest again.</summary>
    public void ScrollTo(int first)
    {
        lock (m_gate)
        {
            List();
            int last = LastTop();
            m_top = Math.Clamp(first, 0, last);
            m_follow = m_top == last;
            m_dirty = true;
        }
    }

    protected override void Awake()
    {
        EngineObject.DontDestroyOnLoad(GameObject);
        BuildWindow();
        m_canvas!.GameObject.SetActive(false);
    }

    protected override void OnEnable() => PlatformLog.AddSink(m_sink);

    protected override void OnDisable() => PlatformLog.RemoveSink(m_sink);

    public void Toggle() => visible = !visible;

    /// <summary>Keeps a message (masked) and drops the oldest beyond <see cref="maxLogs"/> when the count is restricted.</summary>
    public void HandleLog(string message, string stackTrace, LogLevel type)
    {
        lock (m_gate)
        {
            m_logs.Add(new Log(LogMask.Mask(message), stackTrace, type));
            TrimExcessLogs();
            m_dirty = true;
        }
    }

    public void Clear()
    {
        lock (m_gate)
        {
            m_logs.Clear();
            m_top = 0;
            m_follow = true;
            m_dirty = true;
        }
    }

    private void TrimExcessLogs()
    {
        if (!restrictLogCount) return;
        int excess = m_logs.Count - maxLogs;
        if (excess > 0) m_logs.RemoveRange(0, excess);
    }

    protected override void LateUpdate()
    {
        if (m_visible && m_dirty) Refresh();
    }

    /// <summary>Shows the rows from the scrolled place (the newest that fit while following), skipping with Collapse on a message equal to the one before it.</summary>
    public void Refresh()
    {
        m_dirty = false;
        lock (m_gate)
        {
            List();
            int last = LastTop();
            m_top = m_follow ? last : Math.Min(m_top, last);
            for (int row = 0; row < m_rows.Length; row++)
            {
                Text text = m_rows[row];
                int at = m_top + row;
                if (at >= m_listed.Count)
                {
                    text.GameObject.SetActive(false);
                    continue;
                }

                Log log = m_logs[m_listed[at]];
                text.Value = log.message;
                text.Color = logTypeColors(log.type);
                text.GameObject.SetActive(true);
            }

            PlaceThumb();
        }
    }

    private void List()
    {
        m_listed.Clear();
        for (int i = 0; i < m_logs.Count; i++)
        {
            if (m_collapse && i > 0 && m_logs[i].message == m_logs[i - 1].message) continue;
            m_listed.Add(i);
        }
    }

    private int LastTop() => Math.Max(0, m_listed.Count - m_rows.Length);

    // The scroll bar's thumb: as tall as the share of the list shown, as low as the scrolled place.
    private void PlaceThumb()
    {
        if (m_thumb is null || m_thumb.Parent is not RectTransform track) return;
        float height = track.Rect.Height;
        int count = Math.Max(m_listed.Count, m_rows.Length);
        float thumb = Math.Max(24f, height * m_rows.Length / count);
        int last = LastTop();
        float down = last == 0 ? 0f : (height - thumb) * m_top / last;
        m_thumb.SizeDelta = new Vector2(m_thumb.SizeDelta.X, thumb);
        m_thumb.AnchoredPosition = new Vector2(0, -down);
    }

    private void BuildWindow()
    {
        m_canvas = UiBuilder.Canvas("ConsoleCanvas", SortingOrder);
        m_canvas.Transform.SetParent(Transform, false);
        RectTransform window = UiBuilder.Stretch("Window", m_canvas.Transform, 40, 120, 40, 120);
        m_window = window;
        window.GameObject.AddComponent<Image>().Color = new Color(0.05f, 0.05f, 0.08f, 0.92f);

        Image bar = UiBuilder.Image("TitleBar", window, new Vector2(600, TitleBarHeight), color: new Color(0.16f, 0.17f, 0.24f));
        ((RectTransform)bar.Transform).Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, TitleBarHeight), Vector2.Zero);
        bar.GameObject.AddComponent<TitleBar>().console = this;
        Text title = UiBuilder.Text("Title", bar.Transform, WindowTitle, 26, new Vector2(600, 40));
        ((RectTransform)title.Transform).Stretch();
        title.Color = Color.White;

        // The list takes the wheel and drags; the rows on it take no pointer.
        Image list = UiBuilder.Image("List", window, new Vector2(600, 800), color: new Color(0f, 0f, 0f, 0f));
        ((RectTransform)list.Transform).Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2(-36, -(TitleBarHeight + 6 + 84)), new Vector2(-10, (84 - TitleBarHeight - 6) / 2f));
        list.GameObject.AddComponent<LogList>().console = this;
        // A long message is cut at the list's edge, clear of the scroll bar.
        list.GameObject.AddComponent<RectMask2D>();
        m_rows = new Text[ShownRows];
        for (int i = 0; i < ShownRows; i++)
        {
            Text row = UiBuilder.Text("Row" + i, list.Transform, string.Empty, 20, new Vector2(600, RowHeight), alignment: TextAnchor.MiddleLeft);
            ((RectTransform)row.Transform).Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(-8, RowHeight), new Vector2(0, -i * RowHeight));
            row.SupportRichText = false;
            row.HorizontalOverflow = HorizontalWrapMode.Overflow;
            row.GameObject.SetActive(false);
            m_rows[i] = row;
        }

        Image track = UiBuilder.Image("ScrollBar", window, new Vector2(12, 800), color: new Color(0.2f, 0.21f, 0.28f));
        ((RectTransform)track.Transform).Set(new Vector2(1, 0), new Vector2(1, 1), new Vector2(1, 0.5f), new Vector2(12, -(TitleBarHeight + 6 + 84)), new Vector2(-8, (84 - TitleBarHeight - 6) / 2f));
        track.RaycastTarget = false;
        Image thumb = UiBuilder.Image("Thumb", track.Transform, new Vector2(12, 100), color: new Color(0.75f, 0.78f, 0.9f));
        m_thumb = (RectTransform)thumb.Transform;
        m_thumb.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, 100), Vector2.Zero);
        thumb.RaycastTarget = false;

        ToolbarButton(window, "Clear", clearLabel.text, 16, Clear);
        ToolbarButton(window, "Close", "Close", 192, () => visible = false);
        m_collapseToggle = UiBuilder.Toggle("Collapse", window, new Vector2(48, 48));
        ((RectTransform)m_collapseToggle.Transform).Set(new Vector2(0, 0), new Vector2(0, 0), new Vector2(0, 0), new Vector2(48, 48), new Vector2(372, 18));
        m_collapseToggle.OnValueChanged.AddListener(on => collapse = on);
        Text label = UiBuilder.Text("CollapseLabel", window, collapseLabel.text, 22, new Vector2(140, 48), alignment: TextAnchor.MiddleLeft);
        ((RectTransform)label.Transform).Set(new Vector2(0, 0), new Vector2(0, 0), new Vector2(0, 0), new Vector2(140, 48), new Vector2(430, 18));
        label.Color = Color.White;
    }

    // A screen point in the canvas's units, in the space of the rectangle.
    private static bool PointerIn(RectTransform area, Vector2 screen, out Vector2 local) =>
        RectTransformUtility.ScreenPointToLocalPointInRectangle(area, screen, null, out local);

    private static void ToolbarButton(RectTransform window, string name, string label, float x, Action onClick)
    {
        Image image = UiBuilder.Image(name, window, new Vector2(160, 60), color: new Color(0.3f, 0.32f, 0.4f));
        ((RectTransform)image.Transform).Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(160, 60), new Vector2(x, 12));
        Button button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(onClick);
        Text text = UiBuilder.Text("Label", image.Transform, label, 24, new Vector2(160, 60));
        ((RectTransform)text.Transform).Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        text.Color = Color.White;
    }

    // The title bar: dragging it moves the window, which keeps the place it was left at. Drags count from where the
    // pointer went down, since a drag begins only once the pointer has moved a few pixels.
    private sealed class TitleBar : Behaviour, IBeginDragHandler, IDragHandler
    {
        public Console? console;
        private Vector2 m_pointerStart, m_windowStart;
        private bool m_dragging;

        public void OnBeginDrag(PointerEventData e)
        {
            m_dragging = false;
            if (console?.m_window is not { Parent: RectTransform area } || !PointerIn(area, e.PressPosition, out m_pointerStart)) return;
            m_dragging = true;
            m_windowStart = console.WindowOffset;
        }

        public void OnDrag(PointerEventData e)
        {
            if (!m_dragging || console?.m_window is not { Parent: RectTransform area } || !PointerIn(area, e.Position, out Vector2 at)) return;
            console.WindowOffset = m_windowStart + (at - m_pointerStart);
        }
    }

    // The list: the wheel scrolls it a few rows a notch, and dragging it moves the rows with the pointer.
    private sealed class LogList : Behaviour, IBeginDragHandler, IDragHandler, IScrollHandler
    {
        public Console? console;
        private float m_pointerStartY;
        private int m_topStart;
        private bool m_dragging;

        public void OnScroll(PointerEventData e)
        {
            // The wheel up shows older messages; a part of a notch (a touchpad's) moves a row at least.
            float notches = e.ScrollDelta.Y;
            if (console is null || notches == 0) return;
            int rows = (int)MathF.Round(-notches * RowsPerNotch);
            console.ScrollRows(rows != 0 ? rows : -Math.Sign(notches));
        }

        public void OnBeginDrag(PointerEventData e)
        {
            m_dragging = false;
            if (console is null || !PointerIn((RectTransform)Transform, e.PressPosition, out Vector2 start)) return;
            m_dragging = true;
            m_pointerStartY = start.Y;
            m_topStart = console.FirstShown;
        }

        public void OnDrag(PointerEventData e)
        {
            if (!m_dragging || console is null || !PointerIn((RectTransform)Transform, e.Position, out Vector2 at)) return;
            // Dragged up, the rows go up with the pointer and later messages come into view.
            console.ScrollTo(m_topStart + (int)MathF.Round((at.Y - m_pointerStartY) / RowHeight));
        }
    }

    // The console's hold on the engine's log; it never logs itself.
    private sealed class Sink(Console console) : ILogSink
    {
        public void Write(LogLevel level, string text, object? context) => console.HandleLog(text, string.Empty, level);
    }
}

using System.Numerics;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Screens.Common;

namespace Valkora.DevTools;

/// <summary>
/// The on-screen log console of a developer build: every message of the engine's log, masked, in its kind's
/// colour, with Clear, Close and Collapse (a message equal to the one before it is not shown). It collects while
/// hidden and draws over every screen when shown; its key is <see cref="DeveloperKeys.LogConsoleKey"/>.
/// </summary>
public sealed class Console : Behaviour
{
    public const string WindowTitle = "Console";

    /// <summary>Above the frame-rate overlay.</summary>
    public const int SortingOrder = FPSInfoSortingOrder + 1;

    private const int FPSInfoSortingOrder = Valkora.UI.Widgets.FPSInfo.SortingOrder;

    /// <summary>How many of the latest messages fit the window.</summary>
    public const int ShownRows = 26;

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

    /// <summary>Shows the latest messages that fit, skipping with Collapse on a message equal to the one before it.</summary>
    public void Refresh()
    {
        m_dirty = false;
        lock (m_gate)
        {
            int row = m_rows.Length;
            for (int i = m_logs.Count - 1; i >= 0 && row > 0; i--)
            {
                if (m_collapse && i > 0 && m_logs[i].message == m_logs[i - 1].message) continue;
                Text text = m_rows[--row];
                text.Value = m_logs[i].message;
                text.Color = logTypeColors(m_logs[i].type);
                text.GameObject.SetActive(true);
            }

            for (int i = 0; i < row; i++) m_rows[i].GameObject.SetActive(false);

            // The shown rows move up to the top of the window.
            if (row > 0)
            {
                int shown = m_rows.Length - row;
                for (int i = 0; i < shown; i++)
                {
                    (m_rows[i].Value, m_rows[i + row].Value) = (m_rows[i + row].Value, m_rows[i].Value);
                    (m_rows[i].Color, m_rows[i + row].Color) = (m_rows[i + row].Color, m_rows[i].Color);
                    m_rows[i].GameObject.SetActive(true);
                    m_rows[i + row].GameObject.SetActive(false);
                }
            }
        }
    }

    private void BuildWindow()
    {
        m_canvas = UiBuilder.Canvas("ConsoleCanvas", SortingOrder);
        m_canvas.Transform.SetParent(Transform, false);
        RectTransform window = UiBuilder.Stretch("Window", m_canvas.Transform, 40, 120, 40, 120);
        window.GameObject.AddComponent<Image>().Color = new Color(0.05f, 0.05f, 0.08f, 0.92f);
        Text title = UiBuilder.Text("Title", window, WindowTitle, 26, new Vector2(600, 40));
        ((RectTransform)title.Transform).Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, 40), new Vector2(0, -6));
        title.Color = Color.White;
        m_rows = new Text[ShownRows];
        for (int i = 0; i < ShownRows; i++)
        {
            Text row = UiBuilder.Text("Row" + i, window, string.Empty, 20, new Vector2(600, 30), alignment: TextAnchor.MiddleLeft);
            ((RectTransform)row.Transform).Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(-24, 30), new Vector2(0, -50 - i * 30));
            row.SupportRichText = false;
            row.HorizontalOverflow = HorizontalWrapMode.Overflow;
            row.GameObject.SetActive(false);
            m_rows[i] = row;
        }

        ToolbarButton(window, "Clear", clearLabel.text, 16, Clear);
        ToolbarButton(window, "Close", "Close", 192, () => visible = false);
        m_collapseToggle = UiBuilder.Toggle("Collapse", window, new Vector2(48, 48));
        ((RectTransform)m_collapseToggle.Transform).Set(new Vector2(0, 0), new Vector2(0, 0), new Vector2(0, 0), new Vector2(48, 48), new Vector2(372, 18));
        m_collapseToggle.OnValueChanged.AddListener(on => collapse = on);
        Text label = UiBuilder.Text("CollapseLabel", window, collapseLabel.text, 22, new Vector2(140, 48), alignment: TextAnchor.MiddleLeft);
        ((RectTransform)label.Transform).Set(new Vector2(0, 0), new Vector2(0, 0), new Vector2(0, 0), new Vector2(140, 48), new Vector2(430, 18));
        label.Color = Color.White;
    }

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

    // The console's hold on the engine's log; it never logs itself.
    private sealed class Sink(Console console) : ILogSink
    {
        public void Write(LogLevel level, string text, object? context) => console.HandleLog(text, string.Empty, level);
    }
}

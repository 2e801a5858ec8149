using System.Globalization;
using System.Numerics;
using System.Text;
using Valkora.Engine;

namespace Valkora.UI.Widgets;

/// <summary>
/// A large frame-rate label of one scene: frames per second and milliseconds per frame, red below 30, yellow below
/// 50, else green, with the clock time of the last update. A developer build places one in every scene it loads;
/// the labels count all the time and show while <see cref="Shown"/> is on, one switch for every scene.
/// </summary>
public sealed class FPS : Behaviour
{
    public const string ObjectName = "[FPS]";

    private static readonly CompositeFormat s_lines = CompositeFormat.Parse("\nFPS:{0:F2} </color>\n");
    private static readonly CompositeFormat s_ms = CompositeFormat.Parse("M S:{0:F2}</color>");

    private static readonly EngineLocal<bool> s_shown = new(resetsWithEngine: true);

    public float f_UpdateInterval = 0.5f;
    public float f_LastInterval;
    public int i_Frames;
    public float fps;
    public string time = string.Empty;
    public string htmlColorTag = string.Empty;
    public string m_FPS = string.Empty;

    private Canvas? m_canvas;
    private Text? m_label;

    /// <summary>Whether the scenes' labels are shown (the developer key flips it); off at start.</summary>
    public static bool Shown
    {
        get => s_shown.Value;
        set
        {
            s_shown.Value = value;
            foreach (FPS label in EngineObject.FindObjectsOfType<FPS>()) label.m_canvas?.GameObject.SetActive(value);
        }
    }

    /// <summary>Puts a label into the active scene, where it lives and goes with the scene.</summary>
    public static FPS Place() => new GameObject(ObjectName).AddComponent<FPS>();

    /// <summary>Whether this scene's label is drawn.</summary>
    public bool Visible => m_canvas?.GameObject.ActiveSelf == true;

    /// <summary>The text shown, "FPS: " and the composed label.</summary>
    public string Label => m_label?.Value ?? string.Empty;

    protected override void Awake()
    {
        m_canvas = UiBuilder.Canvas("FPSCanvas", FPSInfo.SortingOrder);
        m_canvas.Transform.SetParent(Transform, false);
        m_label = UiBuilder.Text("FPS", m_canvas.Transform, "FPS: ", 40, new Vector2(250, 250), alignment: TextAnchor.UpperLeft);
        ((RectTransform)m_label.Transform).Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, 1), new Vector2(250, 250), new Vector2(0, -100));
        m_label.RaycastTarget = false;
        m_canvas.GameObject.SetActive(Shown);
    }

    protected override void Start()
    {
        f_LastInterval = Time.RealtimeSinceStartup;
        i_Frames = 0;
    }

    protected override void Update()
    {
        i_Frames++;
        float now = Time.RealtimeSinceStartup;
        if (now <= f_LastInterval + f_UpdateInterval) return;
        float rate = i_Frames / (now - f_LastInterval);
        // The texts are made only while someone can see them.
        if (Shown) Compose(rate, WallClock.LocalNow);
        else fps = rate;
        i_Frames = 0;
        f_LastInterval = now;
    }

    /// <summary>The label for a measured rate at a clock time.</summary>
    public void Compose(float rate, DateTime clock)
    {
        fps = rate;
        time = clock.ToString("T", CultureInfo.InvariantCulture);
        htmlColorTag = fps < 30 ? "<color=red>" : fps < 50 ? "<color=yellow>" : "<color=#00ff00>";
        CultureInfo c = CultureInfo.InvariantCulture;
        m_FPS = htmlColorTag + time + string.Format(c, s_lines, fps) + htmlColorTag + string.Format(c, s_ms, 1000f / MathF.Max(fps, 0.00001f));
        if (m_label is not null) m_label.Value = "FPS: " + m_FPS;
    }
}

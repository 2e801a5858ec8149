using System.Globalization;
using System.Numerics;
using System.Text;
using Valkora.Engine;

namespace Valkora.UI.Widgets;

/// <summary>
/// A large frame-rate label for a scene of its own: frames per second and milliseconds per frame, red below 30,
/// yellow below 50, else green, with the clock time of the last update.
/// </summary>
public sealed class FPS : Behaviour
{
    private static readonly CompositeFormat s_lines = CompositeFormat.Parse("\nFPS:{0:F2} </color>\n");
    private static readonly CompositeFormat s_ms = CompositeFormat.Parse("M S:{0:F2}</color>");

    public float f_UpdateInterval = 0.5f;
    public float f_LastInterval;
    public int i_Frames;
    public float fps;
    public string time = string.Empty;
    public string htmlColorTag = string.Empty;
    public string m_FPS = string.Empty;

    private Text? m_label;

    protected override void Start()
    {
        f_LastInterval = Time.RealtimeSinceStartup;
        i_Frames = 0;
        Canvas canvas = UiBuilder.Canvas("FPSCanvas", FPSInfo.SortingOrder);
        canvas.Transform.SetParent(Transform, false);
        m_label = UiBuilder.Text("FPS", canvas.Transform, "FPS: ", 40, new Vector2(250, 250), alignment: TextAnchor.UpperLeft);
        ((RectTransform)m_label.Transform).Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, 1), new Vector2(250, 250), new Vector2(0, -100));
    }

    protected override void Update()
    {
        i_Frames++;
        float now = Time.RealtimeSinceStartup;
        if (now <= f_LastInterval + f_UpdateInterval) return;
        Compose(i_Frames / (now - f_LastInterval), WallClock.LocalNow);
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

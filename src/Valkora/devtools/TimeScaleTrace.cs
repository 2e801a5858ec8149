using System.Globalization;
using System.Numerics;
using Valkora.Engine;

namespace Valkora.DevTools;

/// <summary>
/// A strip of bars showing the engine's time scale over the last frames (orange while slowed) with its value,
/// for the developer scenes that fly the fighter.
/// </summary>
public sealed class TimeScaleTrace
{
    public const int Bars = 90;

    private static readonly Color Normal = new(0.3f, 0.85f, 1f, 1f);
    private static readonly Color Slow = new(1f, 0.55f, 0.1f, 1f);

    private readonly Image[] m_bars = new Image[Bars];
    private readonly float[] m_values = new float[Bars];
    private readonly Text m_text;
    private int m_head;
    private int m_hundredths = -1;

    /// <summary>Builds the strip with its bars standing on the canvas height baseY and the value below it, at textX.</summary>
    public TimeScaleTrace(Transform canvas, float baseY, float textX)
    {
        var back = UiBuilder.Image("trace back", canvas, new Vector2((Bars * 6) + 8, 64), new Vector2(0, baseY + 28), null, new Color(0f, 0f, 0f, 0.55f));
        back.RaycastTarget = false;
        for (int i = 0; i < Bars; i++)
        {
            var bar = UiBuilder.Image("trace " + i.ToString(CultureInfo.InvariantCulture), canvas, new Vector2(5, 56), new Vector2((i - (Bars / 2)) * 6, baseY + 28), null, Normal);
            bar.RaycastTarget = false;
            bar.RectTransform.Pivot = new Vector2(0.5f, 0f);
            bar.RectTransform.AnchoredPosition = new Vector2((i - (Bars / 2)) * 6, baseY);
            m_bars[i] = bar;
            m_values[i] = 1f;
        }

        m_text = UiBuilder.Text("time scale", canvas, "time x1.00", 26, new Vector2(300, 36), new Vector2(textX, baseY - 32), TextAnchor.MiddleLeft);
        m_text.RaycastTarget = false;
    }

    /// <summary>Records this frame's time scale and redraws the strip; the value text is remade only when it changes.</summary>
    public void Update()
    {
        float scale = Time.TimeScale;
        m_values[m_head] = scale;
        m_head = (m_head + 1) % Bars;
        for (int i = 0; i < Bars; i++)
        {
            float v = m_values[(m_head + i) % Bars];
            var bar = m_bars[i];
            bar.RectTransform.SizeDelta = new Vector2(5f, MathF.Max(2f, 56f * v));
            bar.Color = v < 0.99f ? Slow : Normal;
        }

        int hundredths = (int)MathF.Round(scale * 100f);
        if (hundredths == m_hundredths) return;
        m_hundredths = hundredths;
        m_text.Value = "time x" + (hundredths / 100f).ToString("0.00", CultureInfo.InvariantCulture);
    }
}

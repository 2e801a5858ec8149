using System.Globalization;
using Valkora.Engine;

namespace Valkora.UI.Widgets;

/// <summary>A progress bar: a fill image and a text of the current and the maximum value.</summary>
public class UISlider : Behaviour
{
    public Image? m_image;
    public Text? m_text;

    /// <summary>Shows cur/max; the maximum is expected to be positive.</summary>
    public void Set(int cur, int max)
    {
        if (m_text != null) m_text.Value = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", cur, max);
        if (m_image != null) m_image.FillAmount = (float)cur / max;
    }
}

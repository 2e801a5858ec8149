using System.Numerics;
using Valkora.Engine;

namespace Valkora.Screens.Progression;

/// <summary>The scroll view holding the home map, centred on the selected stage at each showing.</summary>
public partial class LevelSelectVC
{
    [SerializeField]
    protected ScrollRect? mapScrollRect;

    public ScrollRect? MapScroll => mapScrollRect;

    /// <summary>Scrolls the map so that the selected stage's point sits in the middle of the screen.</summary>
    public void CentreSelectedStage()
    {
        RectTransform? content = mapScrollRect?.Content;
        var points = levelMapView?.m_Points;
        if (content is null || levelMapView is null || points is null || selectedStageIdx < 0 || selectedStageIdx >= points.Count) return;
        if (points[selectedStageIdx].Transform is not RectTransform point || levelMapView.Transform is not RectTransform mapRect) return;
        float x = CentredContentX(Screen.Width, point.AnchoredPosition.X, mapRect.Rect.Width);
        Vector3 at = content.LocalPosition;
        content.LocalPosition = new Vector3(x, at.Y, 0f);
    }

    /// <summary>
    /// The content's x that centres a point at x on a screen of that width, kept between screen width minus map
    /// width and 0. A map narrower than the screen has no room to scroll and stays at 0.
    /// </summary>
    public static float CentredContentX(int screenWidth, float pointX, float mapWidth)
    {
        float min = screenWidth - mapWidth;
        if (min > 0f) return 0f;
        return Math.Clamp(screenWidth - pointX - screenWidth / 2, min, 0f);
    }
}

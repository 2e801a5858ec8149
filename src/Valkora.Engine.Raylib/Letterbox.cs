using System.Numerics;

namespace Valkora.Engine.Raylib;

/// <summary>Fits the design surface into the window with its aspect kept, centred between black bars.</summary>
public static class Letterbox
{
    /// <summary>Where the surface goes in the window, snapped to whole pixels; empty when the window has no area.</summary>
    public static RectF Fit(int windowWidth, int windowHeight, int designWidth, int designHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0 || designWidth <= 0 || designHeight <= 0) return default;
        float scale = Math.Min(windowWidth / (float)designWidth, windowHeight / (float)designHeight);
        float width = MathF.Round(designWidth * scale);
        float height = MathF.Round(designHeight * scale);
        float x = MathF.Floor((windowWidth - width) / 2f);
        float y = MathF.Floor((windowHeight - height) / 2f);
        return new RectF(x, y, width, height);
    }

    /// <summary>A window point in design pixels (may lie outside the surface when the point is on a bar).</summary>
    public static Vector2 ToDesign(Vector2 windowPoint, RectF destination, int designWidth, int designHeight)
    {
        if (destination.Width <= 0 || destination.Height <= 0) return Vector2.Zero;
        return new Vector2(
            (windowPoint.X - destination.X) * designWidth / destination.Width,
            (windowPoint.Y - destination.Y) * designHeight / destination.Height);
    }
}

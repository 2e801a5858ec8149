using System.Numerics;

namespace Valkora.Engine;

/// <summary>
/// Conversions between screen points (bottom-left origin, y up, design pixels) and rect transforms. For overlay
/// canvases world space is screen space, so the camera arguments may be null (and are ignored).
/// </summary>
public static class RectTransformUtility
{
    /// <summary>The point in the rectangle's local space (relative to its pivot); false when it cannot be mapped.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
    {
        if (!Matrix4x4.Invert(rect.LocalToWorldMatrix, out var inv))
        {
            localPoint = default;
            return false;
        }
        var p = Vector3.Transform(new Vector3(screenPoint, 0), inv);
        localPoint = new Vector2(p.X, p.Y);
        return true;
    }

    /// <summary>Whether the screen point lies inside the rectangle (half-open).</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? camera = null)
        => ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var local) && rect.Rect.Contains(local);

    /// <summary>A world point as a screen point (the same point for overlay canvases).</summary>
    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 worldPoint) => new(worldPoint.X, worldPoint.Y);
}

using System.Numerics;
using Valkora.Engine;

namespace Quorvane.UI;

/// <summary>The root canvas and its scaler, and fitting a rectangle to the screen's safe area in canvas units.</summary>
public static class UIUtil
{
    private static readonly EngineLocal<Canvas?> m_RootCanvas = new(resetsWithEngine: false);
    private static readonly EngineLocal<CanvasScaler?> m_RootCanvasScaler = new(resetsWithEngine: false);

    static UIUtil() => EngineStatics.RegisterReset(static () =>
    {
        m_RootCanvas.Value = null;
        m_RootCanvasScaler.Value = null;
    });

    /// <summary>The first root canvas of the scene, cached until it is destroyed.</summary>
    public static Canvas? GetRootCanvas()
    {
        if (m_RootCanvas.Value == null || m_RootCanvas.Value.IsDestroyed)
        {
            m_RootCanvas.Value = null;
            foreach (Canvas canvas in EngineObject.FindObjectsOfType<Canvas>())
            {
                if (canvas.IsRootCanvas)
                {
                    m_RootCanvas.Value = canvas;
                    break;
                }
            }
        }

        return m_RootCanvas.Value;
    }

    public static CanvasScaler? GetRootCanvasScaler()
    {
        if (m_RootCanvasScaler.Value == null) m_RootCanvasScaler.Value = GetRootCanvas()?.GetComponent<CanvasScaler>();
        return m_RootCanvasScaler.Value;
    }

    /// <summary>Canvas units per screen pixel: by width when the reference is narrower than the screen, else by height.</summary>
    public static float GetPixelsToCanvasScale() => GetPixelsToCanvasScale(GetRootCanvasScaler(), ScreenSize);

    internal static float GetPixelsToCanvasScale(CanvasScaler? scaler, Vector2 screen)
    {
        if (scaler == null) return 1f;
        Vector2 r = scaler.ReferenceResolution;
        return r.X / r.Y > screen.X / screen.Y ? r.X / screen.X : r.Y / screen.Y;
    }

    /// <summary>Stretches the rectangle over its parent, inset by the safe area (y measured from the screen's top).</summary>
    public static void FitToScreenSafeArea(RectTransform rectTransform, float x, float y, float width, float height) =>
        FitToScreenSafeArea(rectTransform, x, y, width, height, ScreenSize, GetPixelsToCanvasScale());

    internal static void FitToScreenSafeArea(RectTransform rectTransform, float x, float y, float width, float height, Vector2 screen, float k)
    {
        float w = screen.X, h = screen.Y;
        if (x + width > w || y + height > h)
        {
            x = 0;
            y = 0;
            width = w;
            height = h;
        }

        rectTransform.AnchorMin = Vector2.Zero;
        rectTransform.AnchorMax = Vector2.One;
        rectTransform.OffsetMin = new Vector2(k * x, k * (h - (y + height)));
        rectTransform.OffsetMax = new Vector2(-k * (w - (x + width)), -k * y);
    }

    private static Vector2 ScreenSize
    {
        get
        {
            var g = GameEngine.Current?.Backend.Graphics;
            return g is null ? new Vector2(720, 1280) : new Vector2(g.SurfaceWidth, g.SurfaceHeight);
        }
    }
}

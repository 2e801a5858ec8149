using System.Numerics;
using Valkora.Engine;

namespace Valkora.UI.Widgets;

/// <summary>
/// Drawing and hit tests of the plain overlays drawn straight on the surface: centred texts and filled buttons laid
/// out in design pixels of the 720-wide picture.
/// </summary>
public static class PlainOverlay
{
    public const float DesignWidth = 720f;

    /// <summary>A filled button with its centred label; s scales design pixels to the surface.</summary>
    public static void Button(IGraphicsBackend graphics, RectF r, float s, Color colour, string label, float labelSize, Color labelColour)
    {
        ArgumentNullException.ThrowIfNull(graphics);
        graphics.DrawRect(new RectF(r.X * s, r.Y * s, r.Width * s, r.Height * s), colour);
        Centred(graphics, label, (r.Y + (r.Height / 2f) - (labelSize / 2f)) * s, labelSize * s, labelColour);
    }

    public static void Centred(IGraphicsBackend graphics, string text, float y, float size, Color colour)
    {
        ArgumentNullException.ThrowIfNull(graphics);
        Vector2 measured = graphics.MeasureText(default, text, size, 2f);
        graphics.DrawText(default, text, new Vector2(MathF.Round((graphics.SurfaceWidth - measured.X) / 2f), y), size, 2f, colour);
    }

    /// <summary>The pointer in design pixels: it comes bottom-left up, the layout runs top-left down.</summary>
    public static Vector2 PointerInDesign()
    {
        Vector3 pointer = Input.MousePosition;
        float scale = DesignWidth / Math.Max(1, Screen.Width);
        return new Vector2(pointer.X * scale, (Screen.Height - pointer.Y) * scale);
    }

    public static bool Inside(RectF r, Vector2 p) => p.X >= r.X && p.X < r.Right && p.Y >= r.Y && p.Y < r.Bottom;
}

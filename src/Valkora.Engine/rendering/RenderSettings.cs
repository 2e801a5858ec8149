namespace Valkora.Engine;

/// <summary>Scene-wide drawing settings: linear fog and the sky box drawn behind cameras that clear to the sky.</summary>
public static class RenderSettings
{
    /// <summary>Colour property of a sky box material for the bottom of its gradient (its own colour is the top).</summary>
    public const string SkyBottomColorProperty = "_GroundColor";

    static RenderSettings() => EngineStatics.RegisterReset(Reset);

    /// <summary>Linear fog on or off.</summary>
    public static bool Fog { get; set; }
    public static Color FogColor { get; set; } = new(0.5f, 0.5f, 0.5f, 1f);
    /// <summary>Distance in front of the camera where the fog starts.</summary>
    public static float FogStartDistance { get; set; }
    /// <summary>Distance where the fog covers everything.</summary>
    public static float FogEndDistance { get; set; } = 300f;

    /// <summary>
    /// The sky box: a material with a main texture (drawn over the whole surface with its offset and scale, tinted by
    /// its colour) or, without one, a vertical gradient from its colour (top) to its "_GroundColor" (bottom).
    /// Null: cameras that clear to the sky clear to their background colour.
    /// </summary>
    public static Material? Skybox { get; set; }

    public static Color AmbientLight { get; set; } = new(0.2f, 0.2f, 0.2f, 1f);

    public static void Reset()
    {
        Fog = false;
        FogColor = new Color(0.5f, 0.5f, 0.5f, 1f);
        FogStartDistance = 0f;
        FogEndDistance = 300f;
        Skybox = null;
        AmbientLight = new Color(0.2f, 0.2f, 0.2f, 1f);
    }
}

/// <summary>Draws a sky box material in one call: its texture, or a cached gradient texture of its two colours.</summary>
internal sealed class SkyPainter
{
    private const int GradientSteps = 64;
    private Texture2D? _gradient;
    private Color _top, _bottom;
    private readonly Color32[] _pixels = new Color32[GradientSteps];

    public void Paint(IGraphicsBackend graphics, Material sky, RectF full)
    {
        var texture = sky.MainTexture;
        if (texture is not null && texture.Handle.IsValid)
        {
            var scale = sky.MainTextureScale;
            var offset = sky.MainTextureOffset;
            // Offsets move the picture the way texture coordinates do: v grows upwards, the surface's y downwards.
            var source = new RectF(offset.X * texture.Width, -offset.Y * texture.Height, texture.Width * scale.X, texture.Height * scale.Y);
            var tint = sky.Color;
            tint.a = 1f;
            graphics.DrawTexture(texture.Handle, source, full, default, 0f, tint);
            return;
        }
        var top = sky.Color;
        var bottom = sky.HasProperty(RenderSettings.SkyBottomColorProperty) ? sky.GetColor(RenderSettings.SkyBottomColorProperty) : top;
        if (_gradient is null || top != _top || bottom != _bottom)
        {
            for (int i = 0; i < GradientSteps; i++)
            {
                var c = Color.Lerp(top, bottom, i / (float)(GradientSteps - 1));
                _pixels[i] = new Color32(ToByte(c.r), ToByte(c.g), ToByte(c.b), 255);
            }
            if (_gradient is not null) graphics.UnloadTexture(_gradient.Handle);
            _gradient = Texture2D.FromPixels("sky-gradient", 1, GradientSteps, _pixels);
            _top = top;
            _bottom = bottom;
        }
        graphics.DrawTexture(_gradient.Handle, new RectF(0, 0, 1, GradientSteps), full, default, 0f, Color.White);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

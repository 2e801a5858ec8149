namespace Valkora.Engine;

/// <summary>Scene-wide drawing settings: linear fog and the sky box drawn behind cameras that clear to the sky.</summary>
public static class RenderSettings
{
    /// <summary>Colour property of a sky box material for the bottom of its gradient (its own colour is the top).</summary>
    public const string SkyBottomColorProperty = "_GroundColor";

    private static readonly EngineLocal<State> s_state = new(static () => new State());

    /// <summary>Linear fog on or off.</summary>
    public static bool Fog { get => s_state.Value.Fog; set => s_state.Value.Fog = value; }
    public static Color FogColor { get => s_state.Value.FogColor; set => s_state.Value.FogColor = value; }
    /// <summary>Distance in front of the camera where the fog starts.</summary>
    public static float FogStartDistance { get => s_state.Value.FogStartDistance; set => s_state.Value.FogStartDistance = value; }
    /// <summary>Distance where the fog covers everything.</summary>
    public static float FogEndDistance { get => s_state.Value.FogEndDistance; set => s_state.Value.FogEndDistance = value; }

    /// <summary>
    /// The sky box: a material with a main texture (drawn over the whole surface with its offset and scale, tinted by
    /// its colour) or, without one, a vertical gradient from its colour (top) to its "_GroundColor" (bottom).
    /// Null: cameras that clear to the sky clear to their background colour.
    /// </summary>
    public static Material? Skybox { get => s_state.Value.Skybox; set => s_state.Value.Skybox = value; }

    public static Color AmbientLight { get => s_state.Value.AmbientLight; set => s_state.Value.AmbientLight = value; }

    public static void Reset() => s_state.Value = new State();

    private sealed class State
    {
        public bool Fog;
        public Color FogColor = new(0.5f, 0.5f, 0.5f, 1f);
        public float FogStartDistance;
        public float FogEndDistance = 300f;
        public Material? Skybox;
        public Color AmbientLight = new(0.2f, 0.2f, 0.2f, 1f);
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

using System.Numerics;

namespace Valkora.Engine;

/// <summary>
/// Draws a sprite at its transform: the pivot lands where the transform's position projects, so what is seen is
/// where the object (and its collider) is.
/// </summary>
/// <remarks>
/// The sprite faces the camera. Its width follows the transform's right axis and its top the transform's up axis as
/// they appear on the surface; when the up axis points at the camera (an object lying on the battle's horizontal
/// plane, seen from above) the forward axis gives the top instead. Scale and distance (perspective) size it.
/// Budget per sprite and frame: one cached matrix read, three (rarely four) point projections, one square root
/// pair and one atan2, one backend DrawTexture (two while an emission flash shows), one 24-byte sort entry in a
/// reused buffer; no allocation.
/// </remarks>
public sealed class SpriteRenderer : Renderer, IAnimatedColor
{
    [SerializeField] private Sprite? _sprite;
    [SerializeField] private string _spritePath = "";
    [SerializeField] private Color _color = Color.White;
    [SerializeField] private bool _flipX;
    [SerializeField] private bool _flipY;
    [SerializeField] private Vector2 _size;

    /// <summary>The sprite; null draws nothing.</summary>
    public Sprite? Sprite
    {
        get
        {
            if (_sprite is null && _spritePath.Length > 0) _sprite = Sprites.Load(_spritePath);
            return _sprite;
        }
        set => _sprite = value;
    }

    /// <summary>Resource path of the sprite ("Atlases/bullets:round_red"), loaded on first draw; object templates set this.</summary>
    public string SpritePath
    {
        get => _spritePath;
        set { _spritePath = value ?? ""; _sprite = null; }
    }

    public Color Color { get => _color; set => _color = value; }

    public bool FlipX { get => _flipX; set => _flipX = value; }
    public bool FlipY { get => _flipY; set => _flipY = value; }

    /// <summary>Size in world units; zero (the default) uses the sprite's own size.</summary>
    public Vector2 Size { get => _size; set => _size = value; }

    Color IAnimatedColor.AnimatedColor { get => _color; set => _color = value; }

    internal override int TextureId => Sprite?.Texture.Handle.Id ?? 0;

    internal override void Draw(WorldView view)
    {
        var sprite = Sprite;
        if (sprite is null) return;
        var m = Transform.LocalToWorldMatrix;
        var size = _size == Vector2.Zero ? sprite.WorldSize : _size;
        var material = SharedMaterial;
        if (SpriteQuad.Draw(view, sprite, m.Translation, new Vector3(m.M11, m.M12, m.M13), new Vector3(m.M21, m.M22, m.M23),
                new Vector3(m.M31, m.M32, m.M33), size, _color * material.color, _flipX, _flipY, material))
            LastDrawnFrame = view.Frame;
    }
}

/// <summary>The quad of a camera-facing sprite, shared by the sprite renderer and the sprite field.</summary>
internal static class SpriteQuad
{
    /// <summary>
    /// Draws a sprite whose pivot sits at p: width along right, top along up (or forward when up points at the camera).
    /// The material, when given, adds its emission as a second quad.
    /// </summary>
    public static bool Draw(WorldView view, Sprite sprite, Vector3 p, Vector3 right, Vector3 up, Vector3 forward, Vector2 size,
        Color color, bool flipXIn, bool flipY, Material? material)
    {
        if (!view.Project(p, out var sp, out float depth)) return false;
        var vx = view.ProjectUnclipped(p + right * size.X) - sp;
        var vy = view.ProjectUnclipped(p + up * size.Y) - sp;
        float lx = vx.Length(), ly = vy.Length();
        if (ly * size.X < 0.25f * lx * size.Y)
        {
            var vf = view.ProjectUnclipped(p + forward * size.Y) - sp;
            float lf = vf.Length();
            if (lf > ly) { vy = vf; ly = lf; }
        }
        if (lx < 1e-3f || ly < 1e-3f) return false;
        if (!view.OnSurface(sp, lx + ly)) return false;

        // The sprite's top points along vy (surface y grows downwards, so "up" is (0, -1) before rotation).
        float rotation = MathF.Atan2(vy.X, -vy.Y) * (180f / MathF.PI);
        // A mirrored transform (negative scale) shows the sprite flipped.
        bool mirrored = vx.X * vy.Y - vx.Y * vy.X > 0f;
        bool flipX = flipXIn ^ mirrored;

        var rect = sprite.Rect;
        var source = new RectF(rect.X, rect.Y, flipX ? -rect.Width : rect.Width, flipY ? -rect.Height : rect.Height);
        float px = flipX ? 1f - sprite.Pivot.X : sprite.Pivot.X;
        float py = flipY ? sprite.Pivot.Y : 1f - sprite.Pivot.Y;
        var origin = new Vector2(px * lx, py * ly);
        var dest = new RectF(sp.X - origin.X, sp.Y - origin.Y, lx, ly);

        var tint = view.ApplyFog(color, depth);
        var handle = sprite.Texture.Handle;
        view.DrawQuad(handle, source, dest, origin, rotation, tint);
        if (material is { HasVisibleEmission: true })
        {
            // Emission brightens: the same picture again in the emission colour, as strong as its brightest channel.
            var e = material.emissionColor;
            float strength = MathUtil.Clamp01(MathF.Max(e.r, MathF.Max(e.g, e.b)));
            view.DrawQuad(handle, source, dest, origin, rotation, new Color(MathUtil.Clamp01(e.r), MathUtil.Clamp01(e.g), MathUtil.Clamp01(e.b), strength * tint.a));
        }
        return true;
    }
}

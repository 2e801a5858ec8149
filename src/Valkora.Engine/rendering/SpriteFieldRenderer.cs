using System.Numerics;

namespace Valkora.Engine;

/// <summary>
/// Many sprites kept by their owner in arrays: one pose (position, rotation, uniform scale) and one sprite per item.
/// The owner keeps the arrays; the renderer reads them in order when it draws.
/// </summary>
public interface ISpriteField
{
    /// <summary>Items to draw, from index 0.</summary>
    int SpriteCount { get; }

    ReadOnlySpan<Vector3> SpritePositions { get; }

    ReadOnlySpan<Quaternion> SpriteRotations { get; }

    /// <summary>Per item: its sprite, its world size (zero = the sprite's own size times the item's scale) and its scale.</summary>
    ReadOnlySpan<SpriteFieldLook> SpriteLooks { get; }
}

/// <summary>What one item of a sprite field looks like; looks are shared by reference, so items of one kind share one.</summary>
public sealed class SpriteFieldLook(Sprite? sprite, float scale)
{
    public Sprite? Sprite { get; } = sprite;

    public float Scale { get; } = scale;

    public Vector2 WorldSize { get; } = (sprite?.WorldSize ?? Vector2.Zero) * scale;
}

/// <summary>
/// Draws a whole sprite field as one renderer: each item as a sprite renderer would draw it at that pose, in the
/// field's order. Items of one texture go out as one batch, so a field of one atlas is one draw call (or a few when
/// the backend splits long batches).
/// </summary>
/// <remarks>Per item: three or four point projections and one quad in the view's batch; no allocation.</remarks>
public sealed class SpriteFieldRenderer : Renderer
{
    private int _textureId;

    /// <summary>The arrays drawn; null draws nothing.</summary>
    public ISpriteField? Field { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>Items drawn in the last frame (culled ones not counted).</summary>
    public int DrawnLastFrame { get; private set; }

    internal override int TextureId => _textureId;

    internal override void Draw(WorldView view)
    {
        DrawnLastFrame = 0;
        var field = Field;
        if (field is null) return;
        int n = field.SpriteCount;
        var positions = field.SpritePositions;
        var rotations = field.SpriteRotations;
        var looks = field.SpriteLooks;
        n = Math.Min(n, Math.Min(positions.Length, Math.Min(rotations.Length, looks.Length)));
        var color = Color * SharedMaterial.color;
        int drawn = 0;
        for (int i = 0; i < n; i++)
        {
            var look = looks[i];
            var sprite = look?.Sprite;
            if (sprite is null) continue;
            var q = rotations[i];
            float s = look!.Scale;
            var right = Vector3.Transform(Vector3.UnitX, q) * s;
            var up = Vector3.Transform(Vector3.UnitY, q) * s;
            var forward = Vector3.Transform(Vector3.UnitZ, q) * s;
            if (SpriteQuad.Draw(view, sprite, positions[i], right, up, forward, sprite.WorldSize, color, false, false, null))
            {
                drawn++;
                _textureId = sprite.Texture.Handle.Id;
            }
        }
        DrawnLastFrame = drawn;
        if (drawn > 0) LastDrawnFrame = view.Frame;
    }

    /// <summary>A field is never culled as a whole by its own position.</summary>
    internal override bool TryGetSortPoint(out Vector3 world)
    {
        world = Transform.Position;
        return Field is { SpriteCount: > 0 };
    }
}

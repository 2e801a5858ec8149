using System.Numerics;

namespace Valkora.Engine;

/// <summary>Pixel formats a decoded texture can be made in (the numbers are the usual engine codes).</summary>
public enum TextureFormat
{
    Alpha8 = 1,
    RGB24 = 3,
    RGBA32 = 4,
}

/// <summary>An image loaded into the backend ("Textures/x" finds content/Textures/x.png).</summary>
public sealed class Texture2D
{
    internal Texture2D(string name, TextureHandle handle, bool placeholder)
    {
        Name = name;
        Handle = handle;
        IsPlaceholder = placeholder;
    }

    public string Name { get; }
    public TextureHandle Handle { get; private set; }
    public int Width => Handle.Width;
    public int Height => Handle.Height;

    /// <summary>True for the magenta checker that stands in for a missing image.</summary>
    public bool IsPlaceholder { get; }

    private bool _edgesClamped;

    /// <summary>From now on the texture samples its edge texels past its edges rather than the opposite side's.</summary>
    public void ClampEdges()
    {
        if (_edgesClamped || !Handle.IsValid) return;
        _edgesClamped = true;
        GameEngine.Current?.Backend.Graphics.ClampTextureEdges(Handle);
    }

    /// <summary>The pixel format it was made in.</summary>
    public TextureFormat Format { get; private init; } = TextureFormat.RGBA32;

    /// <summary>True once <see cref="Release"/> gave its pixels back; it then draws nothing.</summary>
    public bool IsReleased { get; private set; }

    /// <summary>
    /// Decodes PNG or JPEG bytes into a new texture of a format (clamped, no mipmaps); null when the bytes are no
    /// such image (the backend logs why).
    /// </summary>
    public static Texture2D? Decode(byte[] encoded, string name, TextureFormat format)
    {
        ArgumentNullException.ThrowIfNull(encoded);
        var handle = GameEngine.Require.Backend.Graphics.LoadTexture(encoded, name, format);
        return handle is { IsValid: true, Width: > 0, Height: > 0 } ? new Texture2D(name, handle, false) { Format = format } : null;
    }

    /// <summary>Gives the texture's pixels back to the backend; for textures the caller made, never for shared resources.</summary>
    public void Release()
    {
        if (IsReleased) return;
        IsReleased = true;
        if (Handle.IsValid) GameEngine.Current?.Backend.Graphics.UnloadTexture(Handle);
        Handle = default;
    }

    internal static Texture2D? LoadFrom(ResourceStore store, string path)
    {
        var file = store.ResolveFile(path, ".png");
        if (file is null || !file.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return null;
        var handle = GameEngine.Require.Backend.Graphics.LoadTexture(File.ReadAllBytes(file), path);
        return handle.IsValid ? new Texture2D(Path.GetFileNameWithoutExtension(path), handle, false) : null;
    }

    /// <summary>A texture from image bytes in memory (PNG or JPEG); null when the backend cannot decode them.</summary>
    public static Texture2D? FromEncoded(byte[] encoded, string name)
    {
        ArgumentNullException.ThrowIfNull(encoded);
        var handle = GameEngine.Require.Backend.Graphics.LoadTexture(encoded, name);
        return handle is { IsValid: true, Width: > 0, Height: > 0 } ? new Texture2D(name, handle, false) : null;
    }

    private static readonly EngineLocal<Texture2D?> s_placeholder = new();

    /// <summary>A shared magenta-and-black checker, the look of a missing image.</summary>
    public static Texture2D Placeholder
    {
        get
        {
            if (s_placeholder.Value is not null) return s_placeholder.Value;
            const int size = 16;
            var pixels = new Color32[size * size];
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                    pixels[y * size + x] = ((x / 4 + y / 4) & 1) == 0 ? new Color32(255, 0, 255, 255) : new Color32(20, 20, 20, 255);
            var handle = GameEngine.Require.Backend.Graphics.CreateTexture(size, size, pixels);
            s_placeholder.Value = new Texture2D("missing", handle, true);
            return s_placeholder.Value;
        }
    }

    /// <summary>The texture as a PNG file; null when the backend cannot read its pixels back.</summary>
    public byte[]? EncodeToPNG() => Handle.IsValid ? GameEngine.Require.Backend.Graphics.EncodeTexturePng(Handle) : null;

    /// <summary>Creates a texture from pixels (row 0 at the top).</summary>
    public static Texture2D FromPixels(string name, int width, int height, ReadOnlySpan<Color32> pixels)
        => new(name, GameEngine.Require.Backend.Graphics.CreateTexture(width, height, pixels), false);
}

/// <summary>
/// A rectangle of a texture with a pivot, a size in world units (pixels per unit) and nine-slice borders.
/// Coordinates are texture pixels with the origin at the top left.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, Texture2D texture, RectF rect, Vector2? pivot = null, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        Name = name;
        Texture = texture;
        Rect = rect;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        PixelsPerUnit = pixelsPerUnit;
        Border = border;
    }

    public string Name { get; }
    public Texture2D Texture { get; }
    public RectF Rect { get; }
    /// <summary>0..1 inside the rect, (0,0) bottom left.</summary>
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }
    /// <summary>Nine-slice borders in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; }
    public bool IsPlaceholder => Texture.IsPlaceholder;

    /// <summary>Size in world units.</summary>
    public Vector2 WorldSize => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    /// <summary>
    /// A sprite of the whole texture. Its edges are the picture's edges, so the texture is clamped there: filtering
    /// would otherwise blend the far side's texels into the edge rows, a line where ground tiles meet.
    /// </summary>
    public static Sprite Whole(Texture2D texture, float pixelsPerUnit = 100f)
    {
        texture.ClampEdges();
        return new(texture.Name, texture, new RectF(0, 0, texture.Width, texture.Height), null, pixelsPerUnit);
    }

    private static readonly EngineLocal<Sprite?> s_placeholder = new();
    private static readonly EngineLocal<Sprite?> s_white = new();

    public static Sprite Placeholder => s_placeholder.Value ??= Whole(Texture2D.Placeholder, 16f);

    /// <summary>A plain white square for tinted shapes (UI backgrounds, flashes).</summary>
    public static Sprite White
    {
        get
        {
            if (s_white.Value is not null) return s_white.Value;
            var px = new Color32[4 * 4];
            Array.Fill(px, new Color32(255, 255, 255, 255));
            s_white.Value = Whole(Texture2D.FromPixels("white", 4, 4, px), 4f);
            return s_white.Value;
        }
    }

    public override string ToString() => Name;
}

/// <summary>One entry of an atlas description.</summary>
[Serializable]
public sealed class AtlasFrame
{
    public string name = "";
    public int x, y, w, h;
    public float pivotX = 0.5f, pivotY = 0.5f;
    public float borderLeft, borderBottom, borderRight, borderTop;
}

/// <summary>The JSON beside an atlas image: its frames and the pixels per world unit.</summary>
[Serializable]
public sealed class AtlasDescription
{
    public string image = "";
    public float pixelsPerUnit = 100f;
    public List<AtlasFrame> frames = new();
}

/// <summary>
/// Sprites cut from one image: "Atlases/bullets" is content/Atlases/bullets.png with bullets.json naming the frames.
/// All sprites of an atlas share one texture, so drawing them batches.
/// </summary>
public sealed class SpriteAtlas
{
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);

    public SpriteAtlas(string name, Texture2D texture, IEnumerable<Sprite> sprites)
    {
        Name = name;
        Texture = texture;
        foreach (var s in sprites) _sprites[s.Name] = s;
    }

    public string Name { get; }
    public Texture2D Texture { get; }
    public int SpriteCount => _sprites.Count;
    public IEnumerable<string> SpriteNames => _sprites.Keys;

    public Sprite? GetSprite(string name) => _sprites.GetValueOrDefault(name);

    internal static SpriteAtlas? LoadFrom(ResourceStore store, string path)
    {
        var jsonFile = store.ResolveFile(path, ".json");
        var pngFile = store.ResolveFile(path, ".png");
        if (jsonFile is null || pngFile is null || !pngFile.EndsWith(".png", StringComparison.OrdinalIgnoreCase)
            || !jsonFile.EndsWith(".json", StringComparison.OrdinalIgnoreCase)) return null;
        var desc = Json.FromJson<AtlasDescription>(File.ReadAllText(jsonFile))
                   ?? throw new InvalidDataException($"{path}.json: not an atlas description");
        var texture = store.Load<Texture2D>(path) ?? throw new InvalidDataException($"{path}.png: not an image");
        var sprites = new List<Sprite>();
        foreach (var f in desc.frames)
        {
            if (f.w <= 0 || f.h <= 0 || f.x < 0 || f.y < 0 || f.x + f.w > texture.Width || f.y + f.h > texture.Height)
                throw new InvalidDataException($"{path}.json: frame '{f.name}' lies outside the {texture.Width}x{texture.Height} image");
            sprites.Add(new Sprite(f.name, texture, new RectF(f.x, f.y, f.w, f.h), new Vector2(f.pivotX, f.pivotY), desc.pixelsPerUnit,
                new Vector4(f.borderLeft, f.borderBottom, f.borderRight, f.borderTop)));
        }
        return new SpriteAtlas(Path.GetFileNameWithoutExtension(path), texture, sprites);
    }
}

/// <summary>Sprites by path: "Atlases/bullets:round_red" is a frame of an atlas, "Textures/logo" a whole image.</summary>
public static class Sprites
{
    /// <summary>The sprite at a path; a missing one is logged and drawn as the placeholder checker.</summary>
    public static Sprite Load(string path)
    {
        var store = Resources.Current;
        EngineAssets.Ensure(store);
        int colon = path.LastIndexOf(':');
        if (colon > 0)
        {
            var atlasPath = path[..colon];
            var frame = path[(colon + 1)..];
            var sprite = store.Load<SpriteAtlas>(atlasPath)?.GetSprite(frame);
            if (sprite is not null) return sprite;
        }
        else if (store.Load<Texture2D>(path) is { } texture)
        {
            return Sprite.Whole(texture);
        }
        PlatformLog.Warning($"Sprite not found, drawing a placeholder: {path}");
        return Sprite.Placeholder;
    }

    /// <summary>The sprite, or null when missing (no placeholder, no log).</summary>
    public static Sprite? TryLoad(string path)
    {
        var store = Resources.Current;
        EngineAssets.Ensure(store);
        int colon = path.LastIndexOf(':');
        if (colon > 0) return store.Load<SpriteAtlas>(path[..colon])?.GetSprite(path[(colon + 1)..]);
        return store.Load<Texture2D>(path) is { } t ? Sprite.Whole(t) : null;
    }
}

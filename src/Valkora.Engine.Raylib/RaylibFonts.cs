using System.Numerics;
using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Valkora.Engine.Raylib;

// Aliases inside the namespace: engine types of the same name (Texture2D, ...) would win otherwise.
using GlyphInfo = Raylib_cs.GlyphInfo;
using Image = Raylib_cs.Image;
using PixelFormat = Raylib_cs.PixelFormat;
using Rectangle = Raylib_cs.Rectangle;
using Texture2D = Raylib_cs.Texture2D;
using FontType = Raylib_cs.FontType;
using TextureFilter = Raylib_cs.TextureFilter;

/// <summary>
/// Font faces with glyph atlases grown on demand. The first face loaded is the default; the others are
/// fallbacks: each character comes from the first face (starting at the asked one) whose cmap has it.
/// New characters are gathered and rendered in one step per face; the atlas only grows, so what it holds is
/// never rendered again. Without a window the atlases live on the CPU only (measuring still works).
/// </summary>
public sealed class RaylibFonts : IGlyphMetrics, IDisposable
{
    /// <summary>Pixel size the atlases are rendered at; other sizes scale it with bilinear filtering.</summary>
    public const int BaseSize = 64;

    private readonly List<Face> _faces = new();
    private readonly List<TrueTypeCoverage> _coverages = new();
    private readonly List<Texture2D> _retired = new();
    private readonly List<int> _codepoints = new();
    private readonly List<int> _faceOf = new();
    private readonly List<PlacedGlyph> _placed = new();
    private byte[] _upload = [];
    private bool _disposed;

    public int FaceCount => _faces.Count;

    /// <summary>Characters currently in a face's atlas.</summary>
    public int AtlasGlyphCount(FontHandle font) => FaceAt(font) is { } f ? f.Atlas.Count : 0;

    /// <summary>Characters rendered into atlases so far, every face together.</summary>
    public int GlyphsRendered { get; private set; }

    /// <summary>Rendering steps so far (each renders all the new characters of one face).</summary>
    public int RenderSteps { get; private set; }

    /// <summary>A face's atlas image (for inspection).</summary>
    public GlyphAtlas? Atlas(FontHandle font) => FaceAt(font)?.Atlas;

    public FontHandle Load(byte[] ttf, string nameForLog)
    {
        TrueTypeCoverage coverage;
        try
        {
            coverage = TrueTypeCoverage.Read(ttf);
        }
        catch (InvalidDataException e)
        {
            PlatformLog.Error($"Font '{nameForLog}' could not be read: {e.Message}");
            return default;
        }
        var face = new Face(nameForLog, ttf);
        _faces.Add(face);
        _coverages.Add(coverage);
        if (_faces.Count == 1)
        {
            // The default face starts with printable ASCII so most texts never add to it.
            for (int cp = 32; cp < 127; cp++) face.Pending.Add(cp);
            Flush();
        }
        return new FontHandle(_faces.Count);
    }

    /// <summary>Makes sure every character of the text is in the atlas of the face that will draw it.</summary>
    public void Prepare(string text) => Resolve(default, text);

    /// <summary>Widths of single characters at size 1; all their new glyphs are added in one step first.</summary>
    public void MeasureCharacters(FontHandle font, ReadOnlySpan<char> characters, Span<float> widths)
    {
        if (_faces.Count == 0)
        {
            for (int i = 0; i < characters.Length; i++)
                widths[i] = Rl.MeasureTextEx(Rl.GetFontDefault(), characters[i].ToString(), 100f, 0f).X / 100f;
            return;
        }
        var strings = new string[characters.Length];
        for (int i = 0; i < characters.Length; i++)
        {
            strings[i] = characters[i].ToString();
            Gather(font, strings[i]);
        }
        Flush();
        for (int i = 0; i < characters.Length; i++) widths[i] = Measure(font, strings[i], 100f, 0f).X / 100f;
    }

    public void Draw(FontHandle font, string text, Vector2 position, float size, float spacing, RlColor color)
    {
        if (string.IsNullOrEmpty(text)) return;
        if (_faces.Count == 0)
        {
            Rl.DrawTextEx(Rl.GetFontDefault(), text, position, size, spacing, color);
            return;
        }
        Resolve(font, text);
        TextLayout.Layout(
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_codepoints),
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_faceOf), size, spacing, this, _placed);
        foreach (var placed in _placed)
        {
            var face = _faces[placed.Face];
            if (placed.Codepoint == ' ' || !face.HasTexture || !face.Atlas.TryGet(placed.Codepoint, out var g) || g.Width == 0) continue;
            // One texel of the padding on each side keeps the filtered edges whole.
            float scale = size / BaseSize;
            var source = new Rectangle(g.X - 1, g.Y - 1, g.Width + 2, g.Height + 2);
            var dest = new Rectangle(
                position.X + placed.Position.X + ((g.OffsetX - 1) * scale),
                position.Y + placed.Position.Y + ((g.OffsetY - 1) * scale),
                (g.Width + 2) * scale, (g.Height + 2) * scale);
            Rl.DrawTexturePro(face.Texture, source, dest, Vector2.Zero, 0f, color);
        }
    }

    public Vector2 Measure(FontHandle font, string text, float size, float spacing)
    {
        if (string.IsNullOrEmpty(text)) return Vector2.Zero;
        if (_faces.Count == 0) return Rl.MeasureTextEx(Rl.GetFontDefault(), text, size, spacing);
        Resolve(font, text);
        return TextLayout.Layout(
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_codepoints),
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_faceOf), size, spacing, this, null);
    }

    public float Advance(int face, int codepoint, float size)
    {
        if (!_faces[face].Atlas.TryGet(codepoint, out var g)) return 0f;
        return (g.Advance != 0 ? g.Advance : g.Width) * size / BaseSize;
    }

    /// <summary>Splits the text into characters, picks each one's face and adds the ones its atlas lacks.</summary>
    private void Resolve(FontHandle font, string text)
    {
        Gather(font, text);
        Flush();
    }

    /// <summary>Leaves <see cref="_codepoints"/> and <see cref="_faceOf"/> describing the text; queues what is new.</summary>
    private void Gather(FontHandle font, string text)
    {
        TextLayout.ToCodepoints(text, _codepoints);
        _faceOf.Clear();
        int preferred = font.IsValid && font.Id <= _faces.Count ? font.Id - 1 : 0;
        foreach (int cp in _codepoints)
        {
            int face = TextLayout.ChooseFace(_coverages, preferred, cp);
            _faceOf.Add(face);
            if (cp < 32 || _faces.Count == 0) continue;
            var f = _faces[face];
            if (!f.Atlas.Contains(cp)) f.Pending.Add(cp);
        }
    }

    /// <summary>Renders each face's queued characters in one call, packs them and updates its texture.</summary>
    private void Flush()
    {
        foreach (var face in _faces)
        {
            if (face.Pending.Count > 0) Render(face);
            if (face.Atlas.Dirty.Bottom > 0) Upload(face);
        }
    }

    private unsafe void Render(Face face)
    {
        int[] codepoints = [.. face.Pending];
        face.Pending.Clear();
        GlyphInfo* glyphs;
        fixed (byte* ttf = face.Ttf)
        fixed (int* cps = codepoints)
            glyphs = Rl.LoadFontData(ttf, face.Ttf.Length, BaseSize, cps, codepoints.Length, FontType.Default);
        if (glyphs == null)
        {
            PlatformLog.Error($"Font '{face.Name}' could not be rendered");
            return;
        }
        RenderSteps++;
        GlyphsRendered += codepoints.Length;
        bool full = false;
        for (int i = 0; i < codepoints.Length; i++)
        {
            var g = glyphs[i];
            var image = g.Image;
            bool bitmap = g.Value != ' ' && image.Data != null && image.Format == PixelFormat.UncompressedGrayscale;
            int w = bitmap ? image.Width : 0, h = bitmap ? image.Height : 0;
            var coverage = bitmap ? new ReadOnlySpan<byte>(image.Data, w * h) : default;
            if (!face.Atlas.Add(codepoints[i], w, h, coverage, g.OffsetX, g.OffsetY, g.AdvanceX)) full = true;
        }
        Rl.UnloadFontData(glyphs, codepoints.Length);
        if (full) PlatformLog.Error($"Font '{face.Name}': the glyph atlas is full at {face.Atlas.Width} x {face.Atlas.Height}");
    }

    /// <summary>Copies the changed rows of the atlas to its texture, or makes the texture again when the atlas grew.</summary>
    private unsafe void Upload(Face face)
    {
        var atlas = face.Atlas;
        var (top, bottom) = atlas.Dirty;
        atlas.ClearDirty();
        if (!Rl.IsWindowReady()) return;
        bool remake = !face.HasTexture || face.TextureGeneration != atlas.Generation;
        if (remake)
        {
            top = 0;
            bottom = atlas.Height;
        }
        int pixels = atlas.Width * (bottom - top);
        if (_upload.Length < pixels * 2) _upload = new byte[pixels * 2];
        var source = atlas.Pixels.AsSpan(atlas.Width * top, pixels);
        for (int i = 0; i < pixels; i++)
        {
            _upload[2 * i] = 255;
            _upload[(2 * i) + 1] = source[i];
        }
        if (remake)
        {
            fixed (byte* data = _upload)
            {
                var image = new Image
                {
                    Data = data, Width = atlas.Width, Height = atlas.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha,
                };
                var texture = Rl.LoadTextureFromImage(image);
                if (texture.Id == 0)
                {
                    PlatformLog.Error($"Font '{face.Name}': the glyph atlas texture could not be made");
                    return;
                }
                Rl.SetTextureFilter(texture, TextureFilter.Bilinear);
                // The old texture may still be referenced by draws batched this frame: release it after presenting.
                if (face.HasTexture) _retired.Add(face.Texture);
                face.Texture = texture;
                face.HasTexture = true;
                face.TextureGeneration = atlas.Generation;
            }
            PlatformLog.Info($"Font '{face.Name}': atlas of {atlas.Count} glyphs, {atlas.Width} x {atlas.Height}");
        }
        else
        {
            Rl.UpdateTextureRec(face.Texture, new Rectangle(0, top, atlas.Width, bottom - top), (ReadOnlySpan<byte>)_upload.AsSpan(0, pixels * 2));
        }
    }

    internal void ReleaseRetired()
    {
        foreach (var t in _retired) Rl.UnloadTexture(t);
        _retired.Clear();
    }

    private Face? FaceAt(FontHandle font) => font.IsValid && font.Id <= _faces.Count ? _faces[font.Id - 1] : null;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        ReleaseRetired();
        foreach (var f in _faces)
            if (f.HasTexture) Rl.UnloadTexture(f.Texture);
        _faces.Clear();
        _coverages.Clear();
    }

    private sealed class Face(string name, byte[] ttf)
    {
        public string Name { get; } = name;
        public byte[] Ttf { get; } = ttf;
        public GlyphAtlas Atlas { get; } = new(initialSize: 512);
        public HashSet<int> Pending { get; } = new();
        public Texture2D Texture;
        public bool HasTexture;
        public int TextureGeneration;
    }
}

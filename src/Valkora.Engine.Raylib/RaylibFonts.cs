using System.Numerics;
using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Valkora.Engine.Raylib;

// Aliases inside the namespace: engine types of the same name (Texture2D, ...) would win otherwise.
using Font = Raylib_cs.Font;
using TextureFilter = Raylib_cs.TextureFilter;

/// <summary>
/// Font faces with glyph atlases grown on demand. The first face loaded is the default; the others are
/// fallbacks: each character comes from the first face (starting at the asked one) whose cmap has it.
/// </summary>
public sealed class RaylibFonts : IGlyphMetrics, IDisposable
{
    /// <summary>Pixel size the atlases are rendered at; other sizes scale it with bilinear filtering.</summary>
    public const int BaseSize = 64;

    private readonly List<Face> _faces = new();
    private readonly List<TrueTypeCoverage> _coverages = new();
    private readonly List<Font> _retired = new();
    private readonly List<int> _codepoints = new();
    private readonly List<int> _faceOf = new();
    private readonly List<PlacedGlyph> _placed = new();
    private bool _disposed;

    public int FaceCount => _faces.Count;

    /// <summary>Characters currently in a face's atlas.</summary>
    public int AtlasGlyphCount(FontHandle font) => FaceAt(font) is { } f ? f.Codepoints.Count : 0;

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
            // The default face starts with printable ASCII so most texts never rebuild it.
            for (int cp = 32; cp < 127; cp++) face.Codepoints.Add(cp);
            face.Dirty = true;
            Rebuild(face);
        }
        return new FontHandle(_faces.Count);
    }

    /// <summary>Makes sure every character of the text is in the atlas of the face that will draw it.</summary>
    public void Prepare(string text) => Resolve(default, text);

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
        foreach (var glyph in _placed)
        {
            var face = _faces[glyph.Face];
            if (glyph.Codepoint == ' ' || !face.Loaded) continue;
            Rl.DrawTextCodepoint(face.Font, glyph.Codepoint, position + glyph.Position, size, color);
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

    public unsafe float Advance(int face, int codepoint, float size)
    {
        var f = _faces[face];
        if (!f.GlyphIndex.TryGetValue(codepoint, out int index)) return 0f;
        float scale = size / f.Font.BaseSize;
        int advance = f.Font.Glyphs[index].AdvanceX;
        return (advance != 0 ? advance : f.Font.Recs[index].Width) * scale;
    }

    /// <summary>Splits the text into characters, picks each one's face and grows atlases that lack one.</summary>
    private void Resolve(FontHandle font, string text)
    {
        TextLayout.ToCodepoints(text, _codepoints);
        _faceOf.Clear();
        int preferred = font.IsValid && font.Id <= _faces.Count ? font.Id - 1 : 0;
        foreach (int cp in _codepoints)
        {
            int face = TextLayout.ChooseFace(_coverages, preferred, cp);
            _faceOf.Add(face);
            if (cp < 32 || _faces.Count == 0) continue;
            if (_faces[face].Codepoints.Add(cp)) _faces[face].Dirty = true;
        }
        foreach (var f in _faces)
            if (f.Dirty) Rebuild(f);
    }

    private unsafe void Rebuild(Face face)
    {
        face.Dirty = false;
        int[] codepoints = face.Codepoints.ToArray();
        Font font = Rl.LoadFontFromMemory(".ttf", face.Ttf, BaseSize, codepoints, codepoints.Length);
        if (font.Texture.Id == 0 || font.GlyphCount == 0 || font.Texture.Id == Rl.GetFontDefault().Texture.Id)
        {
            PlatformLog.Error($"Font '{face.Name}' could not be rendered");
            return;
        }
        Rl.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        // The old atlas may still be referenced by draws batched this frame: release it after presenting.
        if (face.Loaded) _retired.Add(face.Font);
        face.Font = font;
        face.Loaded = true;
        face.GlyphIndex.Clear();
        for (int i = 0; i < font.GlyphCount; i++) face.GlyphIndex[font.Glyphs[i].Value] = i;
        PlatformLog.Info($"Font '{face.Name}': atlas of {font.GlyphCount} glyphs, {font.Texture.Width} x {font.Texture.Height}");
    }

    internal void ReleaseRetired()
    {
        foreach (var f in _retired) Rl.UnloadFont(f);
        _retired.Clear();
    }

    private Face? FaceAt(FontHandle font) => font.IsValid && font.Id <= _faces.Count ? _faces[font.Id - 1] : null;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        ReleaseRetired();
        foreach (var f in _faces)
            if (f.Loaded) Rl.UnloadFont(f.Font);
        _faces.Clear();
        _coverages.Clear();
    }

    private sealed class Face(string name, byte[] ttf)
    {
        public string Name { get; } = name;
        public byte[] Ttf { get; } = ttf;
        public SortedSet<int> Codepoints { get; } = new();
        public Dictionary<int, int> GlyphIndex { get; } = new();
        public Font Font;
        public bool Loaded;
        public bool Dirty;
    }
}

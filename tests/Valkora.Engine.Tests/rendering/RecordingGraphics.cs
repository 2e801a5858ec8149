/*
 * Stands in for a real graphics backend and keeps draw calls in public lists, in call order, so
 * that tests can inspect them. Texture, line, triangle, rectangle, circle and mesh calls are
 * stored; frame starts, clips, outlines and text leave no record. Texture calls also note the
 * current render target, which BeginRenderTexture sets and EndRenderTexture returns to 0, the
 * surface. The default 720 x 1280 size puts the screen centre at (360, 640), which expected pixel
 * positions elsewhere depend on.
 */
using System.Numerics;

namespace Valkora.Engine.Tests.Rendering;

/// <summary>A graphics backend that remembers every call of a frame, for checking positions and order.</summary>
internal sealed class RecordingGraphics(int width = 720, int height = 1280) : IGraphicsBackend
{
    /// <summary>
    /// Holds the arguments unchanged, so a mirrored sprite shows as a negative Source width. Dest
    /// is the unrotated box and Origin is measured from its corner: a corner at (424, 320) with
    /// origin (64, 64) puts the pivot at (488, 384).
    /// </summary>
    public readonly record struct TextureCall(int Texture, RectF Source, RectF Dest, Vector2 Origin, float Rotation, Color Tint)
    {
        /// <summary>Where the origin (the sprite's pivot) lands on the surface.</summary>
        public Vector2 Pivot => new(Dest.X + Origin.X, Dest.Y + Origin.Y);
    }

    public readonly List<TextureCall> Textures = new();
    public readonly List<(Vector2 From, Vector2 To, float Thickness, Color Color)> Lines = new();
    public readonly List<(Vector2 A, Vector2 B, Vector2 C, Color Color)> Triangles = new();
    public readonly List<(RectF Rect, Color Color)> Rects = new();
    public readonly List<(Vector2 Centre, float Radius, Color Color)> Circles = new();
    /// <summary>
    /// Shared by the three methods that create textures, so their ids differ within one recorder.
    /// Counting up from 1000 also keeps them apart from 0, which DrawingInto uses for the surface.
    /// </summary>
    private int _nextTexture = 1000;

    public int SurfaceWidth { get; } = width;
    public int SurfaceHeight { get; } = height;

    public void Reset()
    {
        Textures.Clear();
        Lines.Clear();
        Triangles.Clear();
        Rects.Clear();
        Circles.Clear();
    }

    /// <summary>Number of runs of consecutive texture draws with the same texture (what a batching backend flushes).</summary>
    public int TextureRuns()
    {
        // Textures a, a, b, a make 3 runs, and an empty list makes 0. The test for i == 0 comes
        // first, so the look back never reaches index -1.
        int runs = 0;
        for (int i = 0; i < Textures.Count; i++)
            if (i == 0 || Textures[i].Texture != Textures[i - 1].Texture) runs++;
        return runs;
    }

    public void BeginFrame(Color clear) { }
    public void EndFrame() { }
    /// <summary>
    /// The bytes are not decoded; the handle reports 16 x 16 whatever the image holds.
    /// </summary>
    public TextureHandle LoadTexture(byte[] encodedImage, string nameForLog) => new(_nextTexture++, 16, 16);
    public TextureHandle CreateTexture(int w, int h, ReadOnlySpan<Color32> pixels) => new(_nextTexture++, w, h);
    public void UnloadTexture(TextureHandle texture) { }
    public void DrawTexture(TextureHandle texture, RectF source, RectF dest, Vector2 origin, float rotationDegrees, Color tint)
    {
        Textures.Add(new TextureCall(texture.Id, source, dest, origin, rotationDegrees, tint));
        TextureTargets.Add(DrawingInto);
    }

    /// <summary>The render texture each texture call went into (0 = the surface), by call.</summary>
    public readonly List<int> TextureTargets = new();

    /// <summary>Every entry into a render texture with its clear colour; entries end by <see cref="EndRenderTexture"/>.</summary>
    public readonly List<(int Target, Color? Clear)> RenderTextureEntries = new();

    public int DrawingInto { get; private set; }

    public TextureHandle CreateRenderTexture(int width, int height) => new(_nextTexture++, width, height);

    public bool BeginRenderTexture(TextureHandle target, Color? clear)
    {
        // Render textures do not nest: a second begin is refused, leaving the current target and
        // the entry list as they were.
        if (DrawingInto != 0) return false;
        DrawingInto = target.Id;
        RenderTextureEntries.Add((target.Id, clear));
        return true;
    }

    public void EndRenderTexture() => DrawingInto = 0;
    public void DrawRect(RectF rect, Color color) => Rects.Add((rect, color));
    public void DrawRectLines(RectF rect, float thickness, Color color) { }
    public void DrawCircle(Vector2 centre, float radius, Color color) => Circles.Add((centre, radius, color));
    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) => Lines.Add((from, to, thickness, color));
    public void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) => Triangles.Add((a, b, c, color));
    public List<(TextureHandle Texture, MeshVertex[] Vertices)> Meshes { get; } = new();
    /// <summary>
    /// A span cannot be kept in a list, and the caller may refill its buffer after the call, so the
    /// vertices are copied.
    /// </summary>
    public void DrawTexturedTriangles(TextureHandle texture, ReadOnlySpan<MeshVertex> vertices) => Meshes.Add((texture, vertices.ToArray()));
    public FontHandle LoadFont(byte[] ttf, string nameForLog) => new(1);
    public void DrawText(FontHandle font, string text, Vector2 position, float size, float spacing, Color color) { }
    public Vector2 MeasureText(FontHandle font, string text, float size, float spacing) => Vector2.Zero;
    public void BeginClip(RectF rect) { }
    public void EndClip() { }
    public bool SaveScreenshot(string path) => false;
}

using System.Numerics;

namespace Valkora.Engine;

/// <summary>A texture living in the backend; 0 is "none".</summary>
public readonly record struct TextureHandle(int Id, int Width, int Height)
{
    public bool IsValid => Id != 0;
}

/// <summary>A font face living in the backend; 0 is "none" (the backend's default face).</summary>
public readonly record struct FontHandle(int Id)
{
    public bool IsValid => Id != 0;
}

/// <summary>An axis-aligned rectangle in screen pixels (top-left origin, y down, as drawing uses it).</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public bool Contains(Vector2 p) => p.X >= X && p.X < Right && p.Y >= Y && p.Y < Bottom;
}

/// <summary>One corner of a textured triangle: surface position, texture coordinate (0..1, v down) and colour.</summary>
public struct MeshVertex(Vector2 position, Vector2 uv, Color32 color)
{
    public Vector2 Position = position;
    public Vector2 Uv = uv;
    public Color32 Color = color;
}

/// <summary>
/// Immediate drawing onto the design-resolution surface (720 x 1280 by default). Coordinates are design pixels with
/// the origin at the top left and y pointing down; the window backend scales and letterboxes the surface.
/// </summary>
/// <summary>One textured quad of a batch: the arguments of <see cref="IGraphicsBackend.DrawTexture"/> after the texture.</summary>
public readonly record struct TextureQuad(RectF Source, RectF Dest, Vector2 Origin, float RotationDegrees, Color Tint);

public interface IGraphicsBackend
{
    int SurfaceWidth { get; }
    int SurfaceHeight { get; }

    void BeginFrame(Color clear);
    void EndFrame();

    TextureHandle LoadTexture(byte[] encodedImage, string nameForLog);
    TextureHandle CreateTexture(int width, int height, ReadOnlySpan<Color32> pixels);
    void UnloadTexture(TextureHandle texture);

    /// <summary>A texture that drawing can be sent into; an invalid handle when this backend cannot.</summary>
    TextureHandle CreateRenderTexture(int width, int height) => default;

    /// <summary>
    /// Sends drawing into a render texture (its own pixels, top-left origin) until <see cref="EndRenderTexture"/>,
    /// first cleared to the colour when one is given; false for a texture that is not a render texture.
    /// </summary>
    bool BeginRenderTexture(TextureHandle target, Color? clear) => false;

    /// <summary>Drawing goes to the surface again.</summary>
    void EndRenderTexture() { }

    /// <summary>
    /// As <see cref="BeginRenderTexture(TextureHandle, Color?)"/>, with surface coordinates scaled by the factor on
    /// the way in, so a picture of the whole surface fits a smaller texture.
    /// </summary>
    bool BeginRenderTexture(TextureHandle target, Color? clear, float scale)
        => scale == 1f && BeginRenderTexture(target, clear);

    /// <summary>
    /// Copies a render texture into another through a pass of a shader with its named inputs, replacing the target's
    /// pixels; false when this backend cannot run the shader or either texture is not a render texture.
    /// </summary>
    bool CopyTexture(TextureHandle source, TextureHandle target, ShaderHandle shader, int pass, ShaderInputs inputs) => false;

    /// <summary>Textures living in this backend now (loaded, created and render textures); -1 when it keeps no count.</summary>
    int LiveTextureCount => -1;

    /// <summary>The texture's pixels as a PNG file; null when this backend cannot read them back.</summary>
    byte[]? EncodeTexturePng(TextureHandle texture) => null;

    /// <summary>Draws the source rectangle of a texture into dest, rotated in degrees about origin (dest-relative).</summary>
    void DrawTexture(TextureHandle texture, RectF source, RectF dest, Vector2 origin, float rotationDegrees, Color tint);

    /// <summary>Many quads of one texture, in order, as one draw call where the backend can batch them.</summary>
    void DrawTextures(TextureHandle texture, ReadOnlySpan<TextureQuad> quads)
    {
        foreach (var q in quads) DrawTexture(texture, q.Source, q.Dest, q.Origin, q.RotationDegrees, q.Tint);
    }
    void DrawRect(RectF rect, Color color);
    void DrawRectLines(RectF rect, float thickness, Color color);
    void DrawCircle(Vector2 centre, float radius, Color color);
    void DrawLine(Vector2 from, Vector2 to, float thickness, Color color);
    void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, Color color);

    /// <summary>Triangles (three vertices each) of a texture, colours blended per vertex; no texture = plain colour.</summary>
    void DrawTexturedTriangles(TextureHandle texture, ReadOnlySpan<MeshVertex> vertices);

    /// <summary>Loads a TTF face; the first face loaded becomes the default, later ones are fallbacks for missing glyphs.</summary>
    FontHandle LoadFont(byte[] ttf, string nameForLog);
    void DrawText(FontHandle font, string text, Vector2 position, float size, float spacing, Color color);
    Vector2 MeasureText(FontHandle font, string text, float size, float spacing);

    /// <summary>
    /// Widths of single characters at size 1. A backend with glyph atlases adds all their new glyphs in one step
    /// here; the fallback measures them one by one.
    /// </summary>
    void MeasureCharacters(FontHandle font, ReadOnlySpan<char> characters, Span<float> widths)
    {
        for (int i = 0; i < characters.Length; i++) widths[i] = MeasureText(font, characters[i].ToString(), 100f, 0f).X / 100f;
    }

    /// <summary>Limits drawing to a rectangle until <see cref="EndClip"/>.</summary>
    void BeginClip(RectF rect);
    void EndClip();

    /// <summary>Saves what the last presented frame showed as a PNG; false when it could not.</summary>
    bool SaveScreenshot(string path);

    /// <summary>
    /// Makes sampling past the texture's edges read its edge texels instead of wrapping round to the opposite side
    /// (textures load wrapping, which scrolled skies rely on).
    /// </summary>
    void ClampTextureEdges(TextureHandle texture) { }

    /// <summary>Decodes PNG or JPEG bytes into a texture of a pixel format, clamped at its edges, without mipmaps.</summary>
    TextureHandle LoadTexture(byte[] encodedImage, string nameForLog, TextureFormat format) => LoadTexture(encodedImage, nameForLog);

    /// <summary>Compiles a fragment shader (GLSL 330); an invalid handle when this backend cannot.</summary>
    ShaderHandle LoadShader(string fragmentSource, string nameForLog) => default;

    /// <summary>
    /// Triangles as <see cref="DrawTexturedTriangles"/> draws them, through a shader with its named inputs; a backend
    /// without shaders draws them plainly.
    /// </summary>
    void DrawShadedTriangles(TextureHandle texture, ReadOnlySpan<MeshVertex> vertices, ShaderHandle shader, ShaderInputs inputs)
        => DrawTexturedTriangles(texture, vertices);
}

/// <summary>A graphics backend that counts what a frame asks of it, for the frame-time summary.</summary>
public interface IDrawCounter
{
    /// <summary>Draw requests since the last reset (a quad batch, a shape or a text counts one).</summary>
    int DrawRequests { get; }

    /// <summary>Times a draw request used another texture than the one before: each can end the GPU's batch.</summary>
    int TextureSwitches { get; }

    void ResetCounts();
}

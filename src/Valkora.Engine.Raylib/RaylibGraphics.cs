using System.Numerics;
using System.Runtime.InteropServices;
using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Valkora.Engine.Raylib;

// Aliases inside the namespace: engine types of the same name (Texture2D, ...) would win otherwise.
using BlendMode = Raylib_cs.BlendMode;
using Image = Raylib_cs.Image;
using PixelFormat = Raylib_cs.PixelFormat;
using Rectangle = Raylib_cs.Rectangle;
using RenderTexture2D = Raylib_cs.RenderTexture2D;
using Rlgl = Raylib_cs.Rlgl;
using RlShader = Raylib_cs.Shader;
using ShaderUniformDataType = Raylib_cs.ShaderUniformDataType;
using TextureWrap = Raylib_cs.TextureWrap;
using Texture2D = Raylib_cs.Texture2D;
using TextureFilter = Raylib_cs.TextureFilter;

/// <summary>
/// Draws into a render texture of the design size, then presents it letterboxed (aspect kept, black bars) into
/// the window at <see cref="EndFrame"/>.
/// </summary>
public sealed class RaylibGraphics : IGraphicsBackend, IDrawCounter, IDisposable
{
    private const int GlBlendOne = 1;
    private const int GlBlendZero = 0;
    private const int GlFuncAdd = 0x8006;

    private readonly RenderTexture2D _target;
    private readonly Dictionary<int, Texture2D> _textures = new();
    // Render textures also sit in _textures by the same id; their pixels are stored bottom-up.
    private readonly Dictionary<int, RenderTexture2D> _renderTextures = new();
    private bool _inRenderTexture;
    private readonly List<RectF> _clips = new();
    private int _nextTexture = 1;
    private bool _inFrame;
    private bool _disposed;
    private int _drawRequests;
    private int _textureSwitches;
    private uint _lastTexture;

    internal RaylibGraphics(int designWidth, int designHeight)
    {
        SurfaceWidth = designWidth;
        SurfaceHeight = designHeight;
        _target = Rl.LoadRenderTexture(designWidth, designHeight);
        Rl.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        Fonts = new RaylibFonts();
    }

    public int SurfaceWidth { get; }
    public int SurfaceHeight { get; }

    public int DrawRequests => _drawRequests;

    public int TextureSwitches => _textureSwitches;

    public void ResetCounts()
    {
        _drawRequests = 0;
        _textureSwitches = 0;
    }

    // One draw request on a texture (shapes draw with the default one, a text with its font's atlas).
    private void Counted(uint texture)
    {
        _drawRequests++;
        if (texture == _lastTexture) return;
        _textureSwitches++;
        _lastTexture = texture;
    }

    private void CountedShape() => Counted(Rlgl.GetTextureIdDefault());

    /// <summary>The font faces and their glyph atlases.</summary>
    public RaylibFonts Fonts { get; }

    /// <summary>When the last drawn frame was shown (Raylib's clock).</summary>
    internal double ShownAt { get; private set; }

    /// <summary>Where the surface sits in the window now.</summary>
    public RectF Destination => Letterbox.Fit(Rl.GetScreenWidth(), Rl.GetScreenHeight(), SurfaceWidth, SurfaceHeight);

    public void BeginFrame(Color clear)
    {
        Rl.BeginTextureMode(_target);
        Rl.ClearBackground(ToRaylib(clear));
        _inFrame = true;
    }

    public void EndFrame()
    {
        if (!_inFrame) return;
        if (_clips.Count > 0)
        {
            _clips.Clear();
            Rl.EndScissorMode();
        }
        Rl.EndTextureMode();
        _inFrame = false;

        var dest = Destination;
        Rl.BeginDrawing();
        Rl.ClearBackground(RlColor.Black);
        // Copy the surface as it is: blending it over the black window would darken translucent pixels twice.
        Rlgl.SetBlendFactors(GlBlendOne, GlBlendZero, GlFuncAdd);
        Rl.BeginBlendMode(BlendMode.Custom);
        Rl.DrawTexturePro(
            _target.Texture,
            new Rectangle(0, 0, SurfaceWidth, -SurfaceHeight), // render textures are stored bottom-up
            new Rectangle(dest.X, dest.Y, dest.Width, dest.Height),
            Vector2.Zero, 0f, RlColor.White);
        Rl.EndBlendMode();
        Rl.EndDrawing();
        ShownAt = Rl.GetTime();
        Fonts.ReleaseRetired();
    }

    public TextureHandle LoadTexture(byte[] encodedImage, string nameForLog)
    {
        string type = ImageFileType(encodedImage);
        Image image = Rl.LoadImageFromMemory(type, encodedImage);
        if (!Rl.IsImageValid(image))
        {
            PlatformLog.Error($"Texture '{nameForLog}' could not be decoded");
            return default;
        }
        Texture2D texture = Rl.LoadTextureFromImage(image);
        Rl.UnloadImage(image);
        return Register(texture, nameForLog);
    }

    public TextureHandle LoadTexture(byte[] encodedImage, string nameForLog, TextureFormat format)
    {
        Image image = Rl.LoadImageFromMemory(ImageFileType(encodedImage), encodedImage);
        if (!Rl.IsImageValid(image))
        {
            PlatformLog.Error($"Texture '{nameForLog}' could not be decoded");
            return default;
        }
        Rl.ImageFormat(ref image, format switch
        {
            TextureFormat.RGB24 => PixelFormat.UncompressedR8G8B8,
            TextureFormat.Alpha8 => PixelFormat.UncompressedGrayscale,
            _ => PixelFormat.UncompressedR8G8B8A8,
        });
        Texture2D texture = Rl.LoadTextureFromImage(image);
        Rl.UnloadImage(image);
        var handle = Register(texture, nameForLog);
        if (handle.IsValid) Rl.SetTextureWrap(texture, TextureWrap.Clamp);
        return handle;
    }

    public void ClampTextureEdges(TextureHandle texture)
    {
        if (_textures.TryGetValue(texture.Id, out var t)) Rl.SetTextureWrap(t, TextureWrap.Clamp);
    }

    private readonly Dictionary<int, RlShader> _shaders = new();
    private readonly Dictionary<(int Shader, string Name), int> _shaderLocations = new();
    private int _nextShader = 1;

    public unsafe ShaderHandle LoadShader(string fragmentSource, string nameForLog)
    {
        // No vertex source: Raylib's own passes the texture coordinate and the vertex colour on.
        byte[] source = System.Text.Encoding.UTF8.GetBytes(fragmentSource + "\0");
        RlShader shader;
        fixed (byte* fs = source)
            shader = Rl.LoadShaderFromMemory(null, (sbyte*)fs);
        if (!Rl.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            PlatformLog.Error($"Shader '{nameForLog}' could not be compiled");
            return default;
        }
        int id = _nextShader++;
        _shaders[id] = shader;
        return new ShaderHandle(id);
    }

    public void DrawShadedTriangles(TextureHandle texture, ReadOnlySpan<MeshVertex> vertices, ShaderHandle shader, ShaderInputs inputs)
    {
        if (!_shaders.TryGetValue(shader.Id, out var s))
        {
            DrawTexturedTriangles(texture, vertices);
            return;
        }
        // Beginning the shader draws what was batched before; its samplers are bound when the batch is drawn at the end.
        Rl.BeginShaderMode(s);
        foreach (var (name, value) in inputs.Floats)
            if (Location(shader.Id, s, name) is int at and >= 0) Rl.SetShaderValue(s, at, value, ShaderUniformDataType.Float);
        foreach (var (name, value) in inputs.Vectors)
            if (Location(shader.Id, s, name) is int at and >= 0) Rl.SetShaderValue(s, at, value, ShaderUniformDataType.Vec4);
        foreach (var (name, handle) in inputs.Textures)
        {
            if (Location(shader.Id, s, name) is not (int at and >= 0)) continue;
            // A texture not set samples the default white one.
            var bound = handle.IsValid && _textures.TryGetValue(handle.Id, out var t) ? t : new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Rl.SetShaderValueTexture(s, at, bound);
        }
        DrawTexturedTriangles(texture, vertices);
        Rl.EndShaderMode();
    }

    private int Location(int id, RlShader shader, string name)
    {
        if (_shaderLocations.TryGetValue((id, name), out int at)) return at;
        at = Rl.GetShaderLocation(shader, name);
        _shaderLocations[(id, name)] = at;
        return at;
    }

    public unsafe TextureHandle CreateTexture(int width, int height, ReadOnlySpan<Color32> pixels)
    {
        if (width <= 0 || height <= 0 || pixels.Length < width * height)
        {
            PlatformLog.Error($"CreateTexture needs {width} x {height} pixels, got {pixels.Length}");
            return default;
        }
        fixed (Color32* data = pixels)
        {
            // Color32 is r, g, b, a bytes: the layout of Raylib's R8G8B8A8 images.
            var image = new Image
            {
                Data = data,
                Width = width,
                Height = height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            return Register(Rl.LoadTextureFromImage(image), "created texture");
        }
    }

    private TextureHandle Register(Texture2D texture, string nameForLog)
    {
        if (texture.Id == 0)
        {
            PlatformLog.Error($"Texture '{nameForLog}' could not be uploaded");
            return default;
        }
        Rl.SetTextureFilter(texture, TextureFilter.Bilinear);
        int id = _nextTexture++;
        _textures[id] = texture;
        return new TextureHandle(id, texture.Width, texture.Height);
    }

    public void UnloadTexture(TextureHandle texture)
    {
        if (_renderTextures.Remove(texture.Id, out var rt))
        {
            _textures.Remove(texture.Id);
            Rl.UnloadRenderTexture(rt);
            return;
        }
        if (_textures.Remove(texture.Id, out var t)) Rl.UnloadTexture(t);
    }

    public TextureHandle CreateRenderTexture(int width, int height)
    {
        if (width <= 0 || height <= 0) return default;
        RenderTexture2D rt = Rl.LoadRenderTexture(width, height);
        if (rt.Id == 0 || rt.Texture.Id == 0)
        {
            PlatformLog.Error($"A render texture of {width} x {height} could not be made");
            return default;
        }
        Rl.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        int id = _nextTexture++;
        _renderTextures[id] = rt;
        _textures[id] = rt.Texture;
        return new TextureHandle(id, width, height);
    }

    public bool BeginRenderTexture(TextureHandle target, Color? clear)
    {
        if (_inRenderTexture || !_renderTextures.TryGetValue(target.Id, out var rt)) return false;
        // Raylib's texture modes do not nest: leave the surface's, and take it up again at the end.
        if (_clips.Count > 0) Rl.EndScissorMode();
        if (_inFrame) Rl.EndTextureMode();
        Rl.BeginTextureMode(rt);
        if (clear is { } c) Rl.ClearBackground(ToRaylib(c));
        _inRenderTexture = true;
        return true;
    }

    public bool BeginRenderTexture(TextureHandle target, Color? clear, float scale)
    {
        if (!BeginRenderTexture(target, clear)) return false;
        if (scale != 1f)
        {
            Rl.BeginMode2D(new Raylib_cs.Camera2D { Zoom = scale });
            _scaledRenderTexture = true;
        }
        return true;
    }

    public int LiveTextureCount => _textures.Count;

    public bool CopyTexture(TextureHandle source, TextureHandle target, ShaderHandle shader, int pass, ShaderInputs inputs)
    {
        if (_inRenderTexture || pass != 0 || !_shaders.TryGetValue(shader.Id, out var s)) return false;
        if (!_renderTextures.TryGetValue(source.Id, out var src) || !_renderTextures.TryGetValue(target.Id, out var dst)) return false;
        // Taps past an edge read the edge, not the opposite side of the picture.
        Rl.SetTextureWrap(src.Texture, TextureWrap.Clamp);
        if (_clips.Count > 0) Rl.EndScissorMode();
        if (_inFrame) Rl.EndTextureMode();
        Rl.BeginTextureMode(dst);
        Rl.BeginShaderMode(s);
        foreach (var (name, value) in inputs.Floats)
            if (Location(shader.Id, s, name) is int at and >= 0) Rl.SetShaderValue(s, at, value, ShaderUniformDataType.Float);
        foreach (var (name, value) in inputs.Vectors)
            if (Location(shader.Id, s, name) is int at and >= 0) Rl.SetShaderValue(s, at, value, ShaderUniformDataType.Vec4);
        // The copy replaces the target's pixels; both are stored bottom-up, so the source is read flipped.
        Rlgl.SetBlendFactors(GlBlendOne, GlBlendZero, GlFuncAdd);
        Rl.BeginBlendMode(BlendMode.Custom);
        Rl.DrawTexturePro(src.Texture, new Rectangle(0, 0, src.Texture.Width, -src.Texture.Height),
            new Rectangle(0, 0, dst.Texture.Width, dst.Texture.Height), Vector2.Zero, 0f, RlColor.White);
        Rl.EndBlendMode();
        Rl.EndShaderMode();
        Rl.EndTextureMode();
        if (_inFrame)
        {
            Rl.BeginTextureMode(_target);
            if (_clips.Count > 0) ApplyClip(_clips[^1]);
        }
        return true;
    }

    private bool _scaledRenderTexture;

    public void EndRenderTexture()
    {
        if (!_inRenderTexture) return;
        if (_scaledRenderTexture)
        {
            Rl.EndMode2D();
            _scaledRenderTexture = false;
        }
        Rl.EndTextureMode();
        _inRenderTexture = false;
        if (!_inFrame) return;
        Rl.BeginTextureMode(_target);
        if (_clips.Count > 0) ApplyClip(_clips[^1]);
    }

    private bool IsBottomUp(int id) => _renderTextures.ContainsKey(id);

    /// <summary>Reads the texture back from the GPU and writes it as a PNG; null for an unknown texture or a failed read.</summary>
    public unsafe byte[]? EncodeTexturePng(TextureHandle texture)
    {
        if (!_textures.TryGetValue(texture.Id, out var t)) return null;
        Image image = Rl.LoadImageFromTexture(t);
        if (!Rl.IsImageValid(image)) return null;
        if (IsBottomUp(texture.Id)) Rl.ImageFlipVertical(ref image);
        try
        {
            int size = 0;
            byte* png;
            fixed (byte* type = ".png\0"u8)
                png = Rl.ExportImageToMemory(image, (sbyte*)type, &size);
            if (png == null || size <= 0) return null;
            try
            {
                return new ReadOnlySpan<byte>(png, size).ToArray();
            }
            finally
            {
                Rl.MemFree(png);
            }
        }
        finally
        {
            Rl.UnloadImage(image);
        }
    }

    /// <remarks>Unrotated, the texture fills dest; rotation turns it about dest's corner plus origin.</remarks>
    public void DrawTexture(TextureHandle texture, RectF source, RectF dest, Vector2 origin, float rotationDegrees, Color tint)
    {
        if (!_textures.TryGetValue(texture.Id, out var t)) return;
        Counted(t.Id);
        // A negative source height flips: the rows of a bottom-up texture come out top-down.
        var src = IsBottomUp(texture.Id)
            ? new Rectangle(source.X, t.Height - source.Y - source.Height, source.Width, -source.Height)
            : new Rectangle(source.X, source.Y, source.Width, source.Height);
        Rl.DrawTexturePro(
            t,
            src,
            new Rectangle(dest.X + origin.X, dest.Y + origin.Y, dest.Width, dest.Height),
            origin, rotationDegrees, ToRaylib(tint));
    }

    public void DrawTextures(TextureHandle texture, ReadOnlySpan<TextureQuad> quads)
    {
        if (!_textures.TryGetValue(texture.Id, out var t) || t.Width <= 0 || t.Height <= 0) return;
        Counted(t.Id);
        float invW = 1f / t.Width, invH = 1f / t.Height;
        bool flip = IsBottomUp(texture.Id);
        // In pieces that fit the render batch, so it is never flushed between a quad's corners.
        const int piece = 1024;
        for (int start = 0; start < quads.Length; start += piece)
        {
            var part = quads.Slice(start, Math.Min(piece, quads.Length - start));
            Rlgl.CheckRenderBatchLimit(4 * part.Length);
            // Begin first: a change of draw mode resets the batch's texture to the default one.
            Rlgl.Begin(Raylib_cs.DrawMode.Quads);
            Rlgl.SetTexture(t.Id);
            foreach (ref readonly var q in part) EmitQuad(q, invW, invH, flip);
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    /// <summary>The corners DrawTexturePro would draw: dest turned about its origin, a negative source size flips.</summary>
    private static void EmitQuad(in TextureQuad q, float invW, float invH, bool flip)
    {
        float rad = q.RotationDegrees * (MathF.PI / 180f);
        float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        float px = q.Dest.X + q.Origin.X, py = q.Dest.Y + q.Origin.Y;
        float x0 = -q.Origin.X, y0 = -q.Origin.Y, x1 = q.Dest.Width - q.Origin.X, y1 = q.Dest.Height - q.Origin.Y;
        var s = q.Source;
        float u0 = s.X * invW, v0 = s.Y * invH;
        float u1 = (s.X + MathF.Abs(s.Width)) * invW, v1 = (s.Y + MathF.Abs(s.Height)) * invH;
        if (s.Width < 0f) (u0, u1) = (u1, u0);
        if (s.Height < 0f) (v0, v1) = (v1, v0);
        if (flip) (v0, v1) = (1f - v0, 1f - v1);
        var c = ToRaylib(q.Tint);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        // Counter-clockwise on screen: top-left, bottom-left, bottom-right, top-right.
        Corner(x0, y0, u0, v0);
        Corner(x0, y1, u0, v1);
        Corner(x1, y1, u1, v1);
        Corner(x1, y0, u1, v0);

        void Corner(float x, float y, float u, float v)
        {
            Rlgl.TexCoord2f(u, v);
            Rlgl.Vertex2f(px + x * cos - y * sin, py + x * sin + y * cos);
        }
    }

    public void DrawRect(RectF rect, Color color)
    {
        CountedShape();
        Rl.DrawRectangleRec(new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), ToRaylib(color));
    }

    public void DrawRectLines(RectF rect, float thickness, Color color)
    {
        CountedShape();
        Rl.DrawRectangleLinesEx(new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), thickness, ToRaylib(color));
    }

    public void DrawCircle(Vector2 centre, float radius, Color color)
    {
        CountedShape();
        Rl.DrawCircleV(centre, radius, ToRaylib(color));
    }

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color)
    {
        CountedShape();
        Rl.DrawLineEx(from, to, thickness, ToRaylib(color));
    }

    public void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        CountedShape();
        // Raylib culls triangles that are not counter-clockwise on screen (y down).
        float cross = ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));
        if (cross > 0) (b, c) = (c, b);
        Rl.DrawTriangle(a, b, c, ToRaylib(color));
    }

    public void DrawTexturedTriangles(TextureHandle texture, ReadOnlySpan<MeshVertex> vertices)
    {
        uint id = texture.IsValid && _textures.TryGetValue(texture.Id, out var t) ? t.Id : Rlgl.GetTextureIdDefault();
        bool flip = texture.IsValid && IsBottomUp(texture.Id);
        Counted(id);
        // Each triangle goes as a quad with its last corner twice, as Raylib draws its own triangles: a batch of
        // triangles whose count is not a multiple of four would shift the quads drawn after it in the same batch.
        // Begin first: a change of draw mode resets the batch's texture to the default one.
        Rlgl.Begin(Raylib_cs.DrawMode.Quads);
        Rlgl.SetTexture(id);
        for (int i = 0; i + 2 < vertices.Length; i += 3)
        {
            var a = vertices[i];
            var b = vertices[i + 1];
            var c = vertices[i + 2];
            // Counter-clockwise on screen (y down), as Raylib culls the other way round.
            float cross = ((b.Position.X - a.Position.X) * (c.Position.Y - a.Position.Y)) - ((b.Position.Y - a.Position.Y) * (c.Position.X - a.Position.X));
            if (cross > 0) (b, c) = (c, b);
            if (flip)
            {
                a.Uv.Y = 1f - a.Uv.Y;
                b.Uv.Y = 1f - b.Uv.Y;
                c.Uv.Y = 1f - c.Uv.Y;
            }
            Emit(a);
            Emit(b);
            Emit(c);
            Emit(c);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);

        static void Emit(in MeshVertex v)
        {
            Rlgl.Color4ub(v.Color.r, v.Color.g, v.Color.b, v.Color.a);
            Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
            Rlgl.Vertex2f(v.Position.X, v.Position.Y);
        }
    }

    public FontHandle LoadFont(byte[] ttf, string nameForLog) => Fonts.Load(ttf, nameForLog);

    public void DrawText(FontHandle font, string text, Vector2 position, float size, float spacing, Color color)
    {
        // The font's atlas, by a number no texture id reaches.
        Counted(uint.MaxValue - (uint)font.Id);
        Fonts.Draw(font, text, position, size, spacing, ToRaylib(color));
    }

    public Vector2 MeasureText(FontHandle font, string text, float size, float spacing) =>
        Fonts.Measure(font, text, size, spacing);

    public void MeasureCharacters(FontHandle font, ReadOnlySpan<char> characters, Span<float> widths) =>
        Fonts.MeasureCharacters(font, characters, widths);

    public void BeginClip(RectF rect)
    {
        if (_clips.Count > 0)
        {
            // Nested clips draw inside both.
            var outer = _clips[^1];
            float x = Math.Max(outer.X, rect.X), y = Math.Max(outer.Y, rect.Y);
            rect = new RectF(x, y, Math.Max(0, Math.Min(outer.Right, rect.Right) - x), Math.Max(0, Math.Min(outer.Bottom, rect.Bottom) - y));
        }
        _clips.Add(rect);
        ApplyClip(rect);
    }

    public void EndClip()
    {
        if (_clips.Count == 0) return;
        _clips.RemoveAt(_clips.Count - 1);
        if (_clips.Count == 0) Rl.EndScissorMode();
        else ApplyClip(_clips[^1]);
    }

    private static void ApplyClip(RectF rect)
    {
        // Inside texture mode Raylib takes scissor rectangles in the render texture's own top-left coordinates.
        int x = (int)MathF.Floor(rect.X), y = (int)MathF.Floor(rect.Y);
        int right = (int)MathF.Ceiling(rect.Right), bottom = (int)MathF.Ceiling(rect.Bottom);
        Rl.BeginScissorMode(x, y, Math.Max(0, right - x), Math.Max(0, bottom - y));
    }

    /// <summary>
    /// Saves what the player sees: the last surface scaled into a black window-sized picture exactly where it was
    /// presented. Built from the render texture rather than read back from the window, whose buffer is undefined
    /// once swapped.
    /// </summary>
    public unsafe bool SaveScreenshot(string path)
    {
        int windowWidth = Rl.GetScreenWidth(), windowHeight = Rl.GetScreenHeight();
        if (windowWidth <= 0 || windowHeight <= 0) return false;
        var dest = Destination;
        Image surface = Rl.LoadImageFromTexture(_target.Texture);
        if (!Rl.IsImageValid(surface)) return false;
        Image canvas = Rl.GenImageColor(windowWidth, windowHeight, RlColor.Black);
        try
        {
            Rl.ImageFlipVertical(ref surface);
            Rl.ImageFormat(ref surface, PixelFormat.UncompressedR8G8B8);
            if (dest.Width > 0 && dest.Height > 0)
            {
                Rl.ImageResize(ref surface, (int)dest.Width, (int)dest.Height);
                Rl.ImageDraw(
                    ref canvas, surface,
                    new Rectangle(0, 0, surface.Width, surface.Height),
                    new Rectangle(dest.X, dest.Y, surface.Width, surface.Height),
                    RlColor.White);
            }
            Rl.ImageFormat(ref canvas, PixelFormat.UncompressedR8G8B8);
            int size = 0;
            byte* png;
            fixed (byte* type = ".png\0"u8)
                png = Rl.ExportImageToMemory(canvas, (sbyte*)type, &size);
            if (png == null || size <= 0) return false;
            try
            {
                string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
                if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
                File.WriteAllBytes(path, new ReadOnlySpan<byte>(png, size));
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                PlatformLog.Error($"Saving the screenshot to '{path}' failed: {e.Message}");
                return false;
            }
            finally
            {
                Rl.MemFree(png);
            }
        }
        finally
        {
            Rl.UnloadImage(surface);
            Rl.UnloadImage(canvas);
        }
    }

    internal static RlColor ToRaylib(Color color)
    {
        Color32 c = color;
        return new RlColor(c.r, c.g, c.b, c.a);
    }

    internal static string ImageFileType(byte[] data)
    {
        if (data.Length >= 3 && data[0] == 0xFF && data[1] == 0xD8 && data[2] == 0xFF) return ".jpg";
        if (data.Length >= 2 && data[0] == (byte)'B' && data[1] == (byte)'M') return ".bmp";
        if (data.Length >= 4 && data[0] == (byte)'q' && data[1] == (byte)'o' && data[2] == (byte)'i' && data[3] == (byte)'f') return ".qoi";
        return ".png";
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var (id, t) in _textures)
            if (!_renderTextures.ContainsKey(id)) Rl.UnloadTexture(t);
        foreach (var rt in _renderTextures.Values) Rl.UnloadRenderTexture(rt);
        _renderTextures.Clear();
        _textures.Clear();
        foreach (var shader in _shaders.Values) Rl.UnloadShader(shader);
        _shaders.Clear();
        Fonts.Dispose();
        Rl.UnloadRenderTexture(_target);
    }
}

using System.Numerics;

namespace Valkora.Engine;

/// <summary>A backend without a window: draws into a command log, takes scripted input, records what would play.</summary>
public sealed class HeadlessBackend : IPlatformBackend
{
    private double _realTime;

    public HeadlessBackend(int surfaceWidth = 720, int surfaceHeight = 1280)
    {
        HeadlessGraphics = new HeadlessGraphics(surfaceWidth, surfaceHeight);
        HeadlessInput = new HeadlessInput(surfaceHeight);
        HeadlessAudio = new HeadlessAudio(() => GameEngine.Current is { } e ? (int)e.Clock.FrameCount : 0);
    }

    public HeadlessGraphics HeadlessGraphics { get; }
    public HeadlessInput HeadlessInput { get; }
    public HeadlessAudio HeadlessAudio { get; }

    public IGraphicsBackend Graphics => HeadlessGraphics;
    public IInputBackend Input => HeadlessInput;
    public IAudioBackend Audio => HeadlessAudio;

    /// <summary>Set to simulate the user closing the window.</summary>
    public bool CloseRequested { get; set; }

    /// <summary>Advanced by hand, or by the host in fixed steps.</summary>
    public double RealTimeSeconds => _realTime;

    public int TargetFrameRate { get; private set; }

    public void AdvanceRealTime(double seconds) => _realTime += seconds;

    public void SetTargetFrameRate(int framesPerSecond) => TargetFrameRate = framesPerSecond;

    public void Dispose() { }
}

/// <summary>What a headless frame drew: counts per kind and the texts, for assertions.</summary>
public sealed class HeadlessGraphics(int width, int height) : IGraphicsBackend, IDrawCounter
{
    private int _nextTexture = 1;
    private int _nextFont = 1;
    private readonly Dictionary<int, (int W, int H)> _textures = new();
    // What each texture holds, for reading it back: the PNG it was loaded from, or the pixels it was created with.
    private readonly Dictionary<int, byte[]> _loadedPngs = new();
    private readonly Dictionary<int, Color32[]> _createdPixels = new();

    public int SurfaceWidth { get; } = width;
    public int SurfaceHeight { get; } = height;

    public int FramesPresented { get; private set; }
    public int DrawCallsLastFrame { get; private set; }
    private int _drawCalls;
    public List<(string Text, Vector2 Position, float Size, Color Color)> TextsLastFrame { get; } = new();
    private readonly List<(string, Vector2, float, Color)> _texts = new();
    public int LoadedTextures => _textures.Count;

    private readonly HashSet<int> _clampedTextures = new();

    /// <summary>The textures told to clamp at their edges.</summary>
    public IReadOnlyCollection<int> ClampedTextures => _clampedTextures;

    public void ClampTextureEdges(TextureHandle texture)
    {
        if (_textures.ContainsKey(texture.Id)) _clampedTextures.Add(texture.Id);
    }

    public int DrawRequests => DrawCallsLastFrame;

    public int TextureSwitches { get; private set; }

    private int _lastTexture;

    public void ResetCounts() => TextureSwitches = 0;

    // A textured call on another texture than the call before (shapes count as texture 0, texts as their font).
    private void Textured(int texture)
    {
        if (texture == _lastTexture) return;
        TextureSwitches++;
        _lastTexture = texture;
    }

    public void BeginFrame(Color clear)
    {
        _drawCalls = 0;
        _texts.Clear();
    }

    public void EndFrame()
    {
        FramesPresented++;
        DrawCallsLastFrame = _drawCalls;
        BatchedQuadsLastFrame = _quads;
        _quads = 0;
        MeshTrianglesLastFrame = _meshTriangles;
        _meshTriangles = 0;
        MeshVerticesLastFrame.Clear();
        MeshVerticesLastFrame.AddRange(_meshVertices);
        _meshVertices.Clear();
        TextsLastFrame.Clear();
        TextsLastFrame.AddRange(_texts);
        ShadedDrawsLastFrame.Clear();
        ShadedDrawsLastFrame.AddRange(_shadedDraws);
        _shadedDraws.Clear();
    }

    public TextureHandle LoadTexture(byte[] encodedImage, string nameForLog)
    {
        var (w, h) = PngSize(encodedImage);
        bool png = w > 0;
        if (!png) (w, h) = JpegSize(encodedImage);
        if (w == 0) { PlatformLog.Warning($"Not a PNG or JPEG image: {nameForLog}"); return default; }
        int id = _nextTexture++;
        _textures[id] = (w, h);
        if (png) _loadedPngs[id] = (byte[])encodedImage.Clone();
        return new TextureHandle(id, w, h);
    }

    public TextureHandle CreateTexture(int width, int height, ReadOnlySpan<Color32> pixels)
    {
        int id = _nextTexture++;
        _textures[id] = (width, height);
        if (width > 0 && height > 0 && pixels.Length >= width * height) _createdPixels[id] = pixels[..(width * height)].ToArray();
        return new TextureHandle(id, width, height);
    }

    private readonly HashSet<int> _renderTextures = new();
    private int _drawingInto;

    public TextureHandle CreateRenderTexture(int width, int height)
    {
        if (width <= 0 || height <= 0) return default;
        int id = _nextTexture++;
        _textures[id] = (width, height);
        _renderTextures.Add(id);
        return new TextureHandle(id, width, height);
    }

    /// <summary>Render textures live now.</summary>
    public int LiveRenderTextures => _renderTextures.Count;

    /// <summary>How many times drawing went into each render texture, by texture id.</summary>
    public Dictionary<int, int> RenderTextureDraws { get; } = new();

    /// <summary>The render texture drawing goes into now; 0 for the surface.</summary>
    public int DrawingInto => _drawingInto;

    public bool BeginRenderTexture(TextureHandle target, Color? clear)
    {
        if (_drawingInto != 0 || !_renderTextures.Contains(target.Id)) return false;
        _drawingInto = target.Id;
        RenderTextureDraws[target.Id] = RenderTextureDraws.GetValueOrDefault(target.Id) + 1;
        return true;
    }

    public void EndRenderTexture() => _drawingInto = 0;

    public bool BeginRenderTexture(TextureHandle target, Color? clear, float scale)
    {
        if (!BeginRenderTexture(target, clear)) return false;
        LastRenderTextureScale = scale;
        return true;
    }

    /// <summary>The scale of the last drawing sent into a render texture.</summary>
    public float LastRenderTextureScale { get; private set; } = 1f;

    /// <summary>One texture copy: the textures, the shader and pass, and the vector "_Parameter" it was handed.</summary>
    public readonly record struct TextureCopy(int Source, int Target, ShaderHandle Shader, int Pass, Vector4 Parameter);

    /// <summary>Every texture copy run, in order.</summary>
    public List<TextureCopy> TextureCopies { get; } = new();

    public bool CopyTexture(TextureHandle source, TextureHandle target, ShaderHandle shader, int pass, ShaderInputs inputs)
    {
        if (!shader.IsValid || !_renderTextures.Contains(source.Id) || !_renderTextures.Contains(target.Id)) return false;
        var parameter = Vector4.Zero;
        foreach (var (name, value) in inputs.Vectors) if (name == "_Parameter") parameter = value;
        TextureCopies.Add(new TextureCopy(source.Id, target.Id, shader, pass, parameter));
        return true;
    }

    public int LiveTextureCount => _textures.Count;

    public void UnloadTexture(TextureHandle texture)
    {
        _renderTextures.Remove(texture.Id);
        _textures.Remove(texture.Id);
        _loadedPngs.Remove(texture.Id);
        _clampedTextures.Remove(texture.Id);
        _createdPixels.Remove(texture.Id);
    }

    /// <summary>A loaded PNG comes back as it was given; a created texture is encoded from its pixels; a JPEG cannot.</summary>
    public byte[]? EncodeTexturePng(TextureHandle texture)
    {
        if (_loadedPngs.TryGetValue(texture.Id, out byte[]? png)) return (byte[])png.Clone();
        return _createdPixels.TryGetValue(texture.Id, out Color32[]? pixels) ? PngEncoder.Encode(texture.Width, texture.Height, pixels) : null;
    }

    public void DrawTexture(TextureHandle texture, RectF source, RectF dest, Vector2 origin, float rotationDegrees, Color tint)
    {
        _drawCalls++;
        Textured(texture.Id);
    }

    /// <summary>One call however many quads, as a batching backend sends them; the quads are counted too.</summary>
    public void DrawTextures(TextureHandle texture, ReadOnlySpan<TextureQuad> quads)
    {
        _drawCalls++;
        Textured(texture.Id);
        _quads += quads.Length;
    }

    /// <summary>Quads drawn through batched texture calls in the last frame.</summary>
    public int BatchedQuadsLastFrame { get; private set; }
    private int _quads;
    public void DrawRect(RectF rect, Color color)
    {
        _drawCalls++;
        Textured(0);
    }

    public void DrawRectLines(RectF rect, float thickness, Color color)
    {
        _drawCalls++;
        Textured(0);
    }

    public void DrawCircle(Vector2 centre, float radius, Color color)
    {
        _drawCalls++;
        Textured(0);
    }

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color)
    {
        _drawCalls++;
        Textured(0);
    }

    public void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        _drawCalls++;
        Textured(0);
    }


    /// <summary>Triangles drawn by the last frame's textured-mesh calls.</summary>
    public int MeshTrianglesLastFrame { get; private set; }
    private int _meshTriangles;

    /// <summary>Every textured-mesh vertex of the last frame, in drawing order.</summary>
    public List<MeshVertex> MeshVerticesLastFrame { get; } = new();
    private readonly List<MeshVertex> _meshVertices = new();

    public void DrawTexturedTriangles(TextureHandle texture, ReadOnlySpan<MeshVertex> vertices)
    {
        _drawCalls++;
        Textured(texture.Id);
        _meshTriangles += vertices.Length / 3;
        foreach (var v in vertices) _meshVertices.Add(v);
    }

    private int _nextShader = 1;

    /// <summary>Shaders compile to a handle (nothing is run); an empty source is refused.</summary>
    public ShaderHandle LoadShader(string fragmentSource, string nameForLog)
        => string.IsNullOrWhiteSpace(fragmentSource) ? default : new ShaderHandle(_nextShader++);

    /// <summary>One shaded draw of the last frame: the shader, the drawn texture and a copy of the named inputs.</summary>
    public sealed record ShadedDraw(ShaderHandle Shader, TextureHandle Texture, int Vertices, Dictionary<string, float> Floats,
        Dictionary<string, Vector4> Vectors, Dictionary<string, TextureHandle> Textures);

    public List<ShadedDraw> ShadedDrawsLastFrame { get; } = new();
    private readonly List<ShadedDraw> _shadedDraws = new();

    public void DrawShadedTriangles(TextureHandle texture, ReadOnlySpan<MeshVertex> vertices, ShaderHandle shader, ShaderInputs inputs)
    {
        DrawTexturedTriangles(texture, vertices);
        _shadedDraws.Add(new ShadedDraw(shader, texture, vertices.Length,
            inputs.Floats.ToDictionary(f => f.Name, f => f.Value), inputs.Vectors.ToDictionary(v => v.Name, v => v.Value),
            inputs.Textures.ToDictionary(t => t.Name, t => t.Texture)));
    }

    public FontHandle LoadFont(byte[] ttf, string nameForLog) => new(_nextFont++);

    public void DrawText(FontHandle font, string text, Vector2 position, float size, float spacing, Color color)
    {
        _drawCalls++;
        Textured(-font.Id);
        _texts.Add((text, position, size, color));
    }

    /// <summary>Without glyph metrics every character is half the size wide; good enough for logic tests.</summary>
    public Vector2 MeasureText(FontHandle font, string text, float size, float spacing)
    {
        MeasureTextCalls++;
        return new(text.Length == 0 ? 0 : text.Length * size * 0.5f + (text.Length - 1) * spacing, size);
    }

    /// <summary>Calls of <see cref="MeasureText"/> so far.</summary>
    public int MeasureTextCalls { get; private set; }

    /// <summary>The character batches measured so far, in order (each is one atlas step in a window backend).</summary>
    public List<string> CharacterBatches { get; } = new();

    public void MeasureCharacters(FontHandle font, ReadOnlySpan<char> characters, Span<float> widths)
    {
        CharacterBatches.Add(new string(characters));
        widths[..characters.Length].Fill(0.5f);
    }

    public void BeginClip(RectF rect) { }
    public void EndClip() { }

    public bool SaveScreenshot(string path) => false;

    /// <summary>The size in the first start-of-frame segment of a JPEG; (0, 0) when there is none.</summary>
    private static (int W, int H) JpegSize(byte[] data)
    {
        if (data.Length < 4 || data[0] != 0xFF || data[1] != 0xD8) return (0, 0);
        int at = 2;
        while (at + 4 <= data.Length && data[at] == 0xFF)
        {
            byte marker = data[at + 1];
            int length = (data[at + 2] << 8) | data[at + 3];
            bool startOfFrame = marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC;
            if (startOfFrame && at + 9 <= data.Length)
                return ((data[at + 7] << 8) | data[at + 8], (data[at + 5] << 8) | data[at + 6]);
            if (length < 2) return (0, 0);
            at += 2 + length;
        }
        return (0, 0);
    }

    private static (int W, int H) PngSize(byte[] data)
    {
        if (data.Length < 24 || data[0] != 0x89 || data[1] != (byte)'P' || data[2] != (byte)'N' || data[3] != (byte)'G') return (0, 0);
        int w = (data[16] << 24) | (data[17] << 16) | (data[18] << 8) | data[19];
        int h = (data[20] << 24) | (data[21] << 16) | (data[22] << 8) | data[23];
        return (w, h);
    }
}

/// <summary>Scripted input. Positions are screen positions as the game sees them: bottom-left origin, y up.</summary>
public sealed class HeadlessInput(int surfaceHeight) : IInputBackend
{
    private Vector2 _pointer;
    private readonly bool[] _buttons = new bool[3];
    private readonly int[] _taps = new int[3];
    private readonly HashSet<KeyCode> _keys = new();
    private readonly HashSet<KeyCode> _tappedKeys = new();
    private float _wheel;
    private readonly List<char> _typed = new();

    public void MovePointer(Vector2 screenPosition) => _pointer = screenPosition;

    /// <summary>Puts the finger down (left button) at a screen position.</summary>
    public void Press(Vector2 screenPosition, int button = 0)
    {
        _pointer = screenPosition;
        _buttons[button] = true;
    }

    public void Release(int button = 0) => _buttons[button] = false;

    /// <summary>A press and its release both between two frames, as a quick click on a real mouse.</summary>
    public void Tap(Vector2 screenPosition, int button = 0)
    {
        _pointer = screenPosition;
        _taps[button]++;
    }

    public void PressKey(KeyCode key) => _keys.Add(key);
    public void ReleaseKey(KeyCode key) => _keys.Remove(key);

    /// <summary>A key pressed and released between two frames.</summary>
    public void TapKey(KeyCode key) => _tappedKeys.Add(key);
    public void Scroll(float notches) => _wheel += notches;
    public void Type(string text) => _typed.AddRange(text);

    public void Poll(RawInputState state)
    {
        state.PointerPosition = new Vector2(_pointer.X, surfaceHeight - _pointer.Y);
        for (int i = 0; i < 3; i++)
        {
            state.MouseButtons[i] = _buttons[i];
            state.MouseTaps[i] = _taps[i];
            _taps[i] = 0;
        }
        state.KeysHeld.Clear();
        state.KeysHeld.UnionWith(_keys);
        state.KeysTapped.UnionWith(_tappedKeys);
        _tappedKeys.Clear();
        state.WheelDelta = _wheel;
        _wheel = 0;
        state.TypedCharacters.AddRange(_typed);
        _typed.Clear();
    }
}

/// <summary>Audio that plays nothing and records what would have played, with start and stop frames.</summary>
public sealed class HeadlessAudio(Func<int> currentFrame) : IAudioBackend
{
    public sealed class Voice
    {
        public int Id;
        public ClipHandle Clip;
        public string ClipName = "";
        public float Volume;
        public bool Loop;
        public int StartFrame;
        public int? StopFrame;
        public bool Paused;
    }

    private int _nextClip = 1;
    private int _nextVoice = 1;
    private readonly Dictionary<int, string> _clipNames = new();
    private readonly Dictionary<int, Voice> _voices = new();

    public bool DeviceAvailable => false;

    /// <summary>Every voice ever started, in order.</summary>
    public List<Voice> History { get; } = new();

    public ClipHandle LoadClip(byte[] data, string format, string nameForLog)
    {
        int id = _nextClip++;
        _clipNames[id] = nameForLog;
        return new ClipHandle(id, WavLength(data, format));
    }

    public void UnloadClip(ClipHandle clip) => _clipNames.Remove(clip.Id);

    public int Play(ClipHandle clip, float volume, bool loop)
    {
        var v = new Voice
        {
            Id = _nextVoice++, Clip = clip, ClipName = _clipNames.GetValueOrDefault(clip.Id, "?"),
            Volume = volume, Loop = loop, StartFrame = currentFrame(),
        };
        _voices[v.Id] = v;
        History.Add(v);
        return v.Id;
    }

    public void Stop(int voice)
    {
        if (_voices.Remove(voice, out var v)) v.StopFrame = currentFrame();
    }

    public void Pause(int voice) { if (_voices.TryGetValue(voice, out var v)) v.Paused = true; }
    public void Resume(int voice) { if (_voices.TryGetValue(voice, out var v)) v.Paused = false; }
    public void SetVolume(int voice, float volume) { if (_voices.TryGetValue(voice, out var v)) v.Volume = volume; }
    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var v) && !v.Paused;

    public void Update()
    {
        // Clips without a known length never end by themselves; others end after their length at 60 frames a second.
        int frame = currentFrame();
        List<int>? ended = null;
        foreach (var v in _voices.Values)
        {
            if (v.Loop || v.Clip.LengthSeconds <= 0) continue;
            if (frame - v.StartFrame >= (int)Math.Ceiling(v.Clip.LengthSeconds * 60)) (ended ??= new()).Add(v.Id);
        }
        if (ended is not null) foreach (var id in ended) Stop(id);
        Updated?.Invoke();
    }

    /// <summary>Raised at the end of each Update (tests see where the audio phase falls in a frame).</summary>
    public event Action? Updated;

    private static float WavLength(byte[] data, string format)
    {
        if (!format.Equals("wav", StringComparison.OrdinalIgnoreCase) || data.Length < 44) return 0;
        int byteRate = BitConverter.ToInt32(data, 28);
        // Walk the chunks to the data chunk.
        int pos = 12;
        while (pos + 8 <= data.Length)
        {
            int size = BitConverter.ToInt32(data, pos + 4);
            if (data[pos] == 'd' && data[pos + 1] == 'a' && data[pos + 2] == 't' && data[pos + 3] == 'a')
                return byteRate > 0 ? (float)size / byteRate : 0;
            pos += 8 + size + (size & 1);
        }
        return 0;
    }
}

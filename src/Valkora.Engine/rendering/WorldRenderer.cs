using System.Numerics;
using System.Runtime.CompilerServices;

namespace Valkora.Engine;

/// <summary>
/// One camera's view for drawing: the world-to-surface projection, depth, fog and the backend, prepared once per
/// camera and frame and handed to every renderer.
/// </summary>
public sealed class WorldView
{
    private Matrix4x4 _viewProjection;
    private Vector4 _depthRow;
    private float _halfWidth, _halfHeight;
    private float _pixelsPerUnitAtDepth1;

    private IGraphicsBackend _graphics = null!;
    // Sprites of one texture drawn in a row go out as one list of triangles.
    private TextureQuad[] _quads = new TextureQuad[256];
    private int _quadCount;
    private TextureHandle _quadTexture;

    public Camera Camera { get; private set; } = null!;

    /// <summary>The backend; taking it sends the quads gathered so far first, so drawing order is kept.</summary>
    public IGraphicsBackend Graphics
    {
        get
        {
            if (_quadCount > 0) FlushQuads();
            return _graphics;
        }
    }
    public bool Orthographic { get; private set; }
    public float Near { get; private set; }
    public float Far { get; private set; }
    public float SurfaceWidth { get; private set; }
    public float SurfaceHeight { get; private set; }
    public long Frame { get; private set; }

    private bool _fog;
    private Color _fogColor;
    private float _fogStart, _fogInvRange;

    internal void Prepare(Camera camera, IGraphicsBackend graphics, long frame, int width, int height)
    {
        Camera = camera;
        _graphics = graphics;
        _quadCount = 0;
        Frame = frame;
        var view = camera.WorldToCameraMatrix;
        _viewProjection = view * camera.ProjectionMatrix;
        // Depth in front of the camera is minus the camera-space z (the camera looks along -z).
        _depthRow = new Vector4(-view.M13, -view.M23, -view.M33, -view.M43);
        Orthographic = camera.Orthographic;
        Near = camera.NearClipPlane;
        Far = camera.FarClipPlane;
        SurfaceWidth = width;
        SurfaceHeight = height;
        _halfWidth = SurfaceWidth * 0.5f;
        _halfHeight = SurfaceHeight * 0.5f;
        _pixelsPerUnitAtDepth1 = _halfHeight * camera.ProjectionMatrix.M22;
        _fog = RenderSettings.Fog;
        _fogColor = RenderSettings.FogColor;
        _fogStart = RenderSettings.FogStartDistance;
        float range = RenderSettings.FogEndDistance - _fogStart;
        _fogInvRange = MathF.Abs(range) < 1e-6f ? 0f : 1f / range;
    }

    /// <summary>A textured quad, as DrawTexture takes it, gathered with the quads before it while they share the texture.</summary>
    public void DrawQuad(TextureHandle texture, RectF source, RectF dest, Vector2 origin, float rotationDegrees, Color tint)
    {
        if (_quadCount > 0 && texture.Id != _quadTexture.Id) FlushQuads();
        _quadTexture = texture;
        if (_quadCount == _quads.Length) Array.Resize(ref _quads, _quads.Length * 2);
        _quads[_quadCount++] = new TextureQuad(source, dest, origin, rotationDegrees, tint);
    }

    /// <summary>Sends the gathered quads as one draw call.</summary>
    public void FlushQuads()
    {
        if (_quadCount == 0) return;
        int n = _quadCount;
        _quadCount = 0;
        _graphics.DrawTextures(_quadTexture, _quads.AsSpan(0, n));
    }

    /// <summary>Distance in front of the camera along its view axis.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float DepthOf(Vector3 world) => world.X * _depthRow.X + world.Y * _depthRow.Y + world.Z * _depthRow.Z + _depthRow.W;

    /// <summary>
    /// A world point on the design surface (pixels, top-left origin, y down) and its depth; false when it lies behind
    /// the camera (perspective) or outside the near/far range.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Project(Vector3 world, out Vector2 surface, out float depth)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), _viewProjection);
        depth = DepthOf(world);
        if (depth < Near || depth > Far || clip.W <= 1e-6f)
        {
            surface = default;
            return false;
        }
        float inv = 1f / clip.W;
        surface = new Vector2(_halfWidth + clip.X * inv * _halfWidth, _halfHeight - clip.Y * inv * _halfHeight);
        return true;
    }

    /// <summary>Projects without the near/far test (for the far ends of lines and shape corners).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Vector2 ProjectUnclipped(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), _viewProjection);
        float w = clip.W <= 1e-6f ? 1e-6f : clip.W;
        float inv = 1f / w;
        return new Vector2(_halfWidth + clip.X * inv * _halfWidth, _halfHeight - clip.Y * inv * _halfHeight);
    }

    /// <summary>How many surface pixels one world unit across the view covers at a depth.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float PixelsPerUnitAt(float depth)
        => Orthographic ? _pixelsPerUnitAtDepth1 : _pixelsPerUnitAtDepth1 / MathF.Max(depth, 1e-4f);

    /// <summary>True when a circle of this radius around a surface point touches the surface.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool OnSurface(Vector2 p, float radius)
        => p.X + radius >= 0f && p.Y + radius >= 0f && p.X - radius <= SurfaceWidth && p.Y - radius <= SurfaceHeight;

    /// <summary>Linear fog: the colour blends towards the fog colour between the start and end distances.</summary>
    public Color ApplyFog(Color c, float depth)
    {
        if (!_fog) return c;
        float f = MathUtil.Clamp01((depth - _fogStart) * _fogInvRange);
        if (_fogInvRange == 0f) f = depth >= _fogStart ? 1f : 0f;
        return new Color(c.r + (_fogColor.r - c.r) * f, c.g + (_fogColor.g - c.g) * f, c.b + (_fogColor.b - c.b) * f, c.a);
    }
}

/// <summary>
/// Draws the world through every enabled camera: one <see cref="IDrawable"/> per camera, ordered by camera depth
/// (draw orders below 1000, under the UI canvases).
/// </summary>
/// <remarks>
/// A frame per camera: clear as the camera says (sky box, solid colour or nothing), collect the live renderers of
/// the camera's culling mask with a sort key, sort (skipped when the order did not change), draw in order.
/// The key is sorting layer, sorting order, depth (far first), then texture, then registration: renderers of one
/// layer, order and depth that share an atlas are consecutive, so a backend that batches by texture (Raylib does)
/// draws a whole bullet field in a few batches. Buffers are kept and grown; a steady frame allocates nothing.
/// </remarks>
public static class WorldRenderer
{
    private static readonly EngineLocal<Dictionary<Camera, CameraDrawable>> s_views = new(static () => new());

    /// <summary>Highest draw order a world camera takes; UI canvases draw at 1000 and above.</summary>
    public const int MaxCameraDrawOrder = 999;

#pragma warning disable CA2255 // the engine library itself must hear about cameras before any of its users run
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Install()
    {
        Camera.EngineCameraEnabled += OnCameraEnabled;
        Camera.EngineCameraDisabled += OnCameraDisabled;
    }

    /// <summary>The drawable of a camera, while the camera is enabled.</summary>
    public static IDrawable? DrawableOf(Camera camera) => s_views.Value.GetValueOrDefault(camera);

    /// <summary>Renderers drawn by the last camera frame (after culling).</summary>
    public static int LastDrawnRenderers { get; internal set; }

    private static void OnCameraEnabled(Camera camera)
    {
        var engine = GameEngine.Current;
        if (engine is null) return;
        if (!s_views.Value.TryGetValue(camera, out var drawable))
        {
            drawable = new CameraDrawable(camera);
            s_views.Value[camera] = drawable;
        }
        drawable.SyncOrder();
        engine.Drawing.Add(drawable);
    }

    private static void OnCameraDisabled(Camera camera)
    {
        if (!s_views.Value.TryGetValue(camera, out var drawable)) return;
        GameEngine.Current?.Drawing.Remove(drawable);
        if (camera.IsDestroyed) s_views.Value.Remove(camera);
    }

    internal static int OrderFor(float depth)
        => depth >= MaxCameraDrawOrder ? MaxCameraDrawOrder : depth <= -1_000_000f ? -1_000_000 : (int)MathF.Floor(depth);
}

internal struct DrawItem
{
    public ulong Key;
    public int Sequence;
    public Renderer Renderer;
}

internal sealed class DrawItemComparer : IComparer<DrawItem>
{
    public static readonly DrawItemComparer Instance = new();

    /// <summary>The comparison as one delegate made once.</summary>
    public static readonly Comparison<DrawItem> Comparison = Instance.Compare;

    public int Compare(DrawItem a, DrawItem b)
    {
        int c = a.Key.CompareTo(b.Key);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    }
}

/// <summary>The world as one camera sees it.</summary>
internal sealed class CameraDrawable : IDrawable
{
    private readonly Camera _camera;
    private readonly WorldView _view = new();
    private DrawItem[] _items = new DrawItem[256];
    private int _order;
    private SkyPainter? _sky;

    public CameraDrawable(Camera camera) => _camera = camera;

    public int DrawOrder => WorldRenderer.OrderFor(_camera.Depth);

    public void SyncOrder() => _order = WorldRenderer.OrderFor(_camera.Depth);

    public void Draw(IGraphicsBackend graphics)
    {
        var engine = GameEngine.Current;
        if (engine is null || _camera.IsDestroyed || !_camera.IsActiveAndEnabled) return;
        int wanted = WorldRenderer.OrderFor(_camera.Depth);
        if (wanted != _order)
        {
            // Takes effect from the next frame on: the draw list is already being walked.
            _order = wanted;
            engine.Drawing.MarkOrderChanged();
        }

        long frame = engine.Clock.FrameCount;
        var target = _camera.TargetTexture;
        if (target is not null)
        {
            // A target the backend cannot make or enter draws nothing rather than over the surface.
            if (!target.Create() || !graphics.BeginRenderTexture(target.Handle, TargetClear())) return;
            _view.Prepare(_camera, graphics, frame, target.Width, target.Height);
        }
        else
        {
            _view.Prepare(_camera, graphics, frame, graphics.SurfaceWidth, graphics.SurfaceHeight);
            Clear(graphics);
        }

        int mask = _camera.CullingMask;
        float near = _view.Near, span = MathF.Max(1e-6f, _view.Far - _view.Near);
        int n = 0;
        var registry = RendererRegistry.Current;
        var layers = SortingLayer.Current;
        int count = registry.Count;
        if (_items.Length < count) Array.Resize(ref _items, Math.Max(count, _items.Length * 2));
        for (int i = 0; i < count; i++)
        {
            var r = registry.At(i);
            if ((mask & (1 << (r.GameObject.Layer & 31))) == 0) continue;
            if (!r.TryGetSortPoint(out var point)) continue;
            float depth = _view.DepthOf(point);
            float t = MathUtil.Clamp01((depth - near) / span);
            ulong depthKey = (ulong)((1f - t) * 0xFFFFFF);
            ulong layer = (ulong)Math.Clamp(layers.ValueOf(r.SortingLayerID), 0, 255);
            ulong order = (ulong)(r.SortingOrder + 32768);
            ulong key = (layer << 56) | (order << 40) | (depthKey << 16) | ((ulong)r.TextureId & 0xFFFF);
            ref var item = ref _items[n++];
            item.Key = key;
            item.Sequence = i;
            item.Renderer = r;
        }

        // A span sort with the cached delegate: the array sort with a comparer wraps it in a new delegate per call.
        if (!IsSorted(_items, n)) _items.AsSpan(0, n).Sort(DrawItemComparer.Comparison);

        for (int i = 0; i < n; i++)
        {
            var r = _items[i].Renderer;
            try { r.Draw(_view); }
            catch (Exception e) { PlatformLog.Error($"Drawing {r.GetType().Name} on '{r.Name}' failed: {e}", r); }
            _items[i].Renderer = null!;
        }
        _view.FlushQuads();
        if (target is not null) graphics.EndRenderTexture();
        WorldRenderer.LastDrawnRenderers = n;
    }

    /// <summary>A texture target is cleared with the background's own alpha, so a clear background shows through.</summary>
    private Color? TargetClear() => _camera.ClearFlags is CameraClearFlags.SolidColor or CameraClearFlags.Skybox ? _camera.BackgroundColor : null;

    private static bool IsSorted(DrawItem[] items, int n)
    {
        for (int i = 1; i < n; i++)
            if (DrawItemComparer.Instance.Compare(items[i - 1], items[i]) > 0) return false;
        return true;
    }

    private void Clear(IGraphicsBackend graphics)
    {
        var full = new RectF(0, 0, graphics.SurfaceWidth, graphics.SurfaceHeight);
        switch (_camera.ClearFlags)
        {
            case CameraClearFlags.Skybox when RenderSettings.Skybox is { } sky:
                (_sky ??= new SkyPainter()).Paint(graphics, sky, full);
                break;
            case CameraClearFlags.Skybox:
            case CameraClearFlags.SolidColor:
                var bg = _camera.BackgroundColor;
                bg.a = 1f;
                graphics.DrawRect(full, bg);
                break;
        }
    }
}

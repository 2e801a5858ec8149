using System.Numerics;

namespace Valkora.Engine;

/// <summary>What a camera does to the surface before it draws.</summary>
public enum CameraClearFlags { Skybox = 1, SolidColor = 2, Depth = 3, Nothing = 4 }

/// <summary>
/// A view onto the scene: a perspective or orthographic projection placed by the object's transform, with the
/// projections between world, viewport and screen. The camera looks along its transform's +z, +y up.
/// </summary>
/// <remarks>
/// Matrices follow System.Numerics: row vectors, so a point goes p * WorldToCamera * Projection (Vector4.Transform).
/// Camera space is the one of the engine this replaces: x right, y up, the view along -z (the default
/// world-to-camera matrix is the transform's inverse placement followed by a z flip). Viewport coordinates run
/// 0..1 from the bottom left; screen coordinates are design pixels (<see cref="Screen"/>) from the bottom left, y up,
/// as <see cref="Input"/> reports them. Point z in viewport and screen space is the depth in front of the camera.
/// Drawing through cameras is the renderer's: it enumerates <see cref="CamerasInDrawOrder"/>.
/// </remarks>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    private static readonly EngineLocal<List<Camera>> s_live = new(static () => new());
    private static readonly EngineLocal<List<Camera>> s_sorted = new(static () => new());
    private static readonly EngineLocal<bool> s_sortedDirty = new();
    private static readonly EngineLocal<long> s_enableSequence = new();

    [SerializeField] private bool _orthographic;
    [SerializeField] private float _fieldOfView = 60f;
    [SerializeField] private float _near = 0.3f;
    [SerializeField] private float _far = 1000f;
    [SerializeField] private float _orthographicSize = 5f;
    [SerializeField] private Vector2 _lensShift;
    [SerializeField] private float _depth;
    [SerializeField] private float _aspect = float.NaN;
    [SerializeField] private CameraClearFlags _clearFlags = CameraClearFlags.Skybox;
    [SerializeField] private Color _backgroundColor = new(0.19215687f, 0.3019608f, 0.4745098f, 0f);
    [SerializeField] private int _cullingMask = -1;

    private Matrix4x4? _worldToCameraOverride;
    private long _enableOrder;

    /// <summary>Raised when a camera starts taking part in drawing (enabled on an active object).</summary>
    public static event Action<Camera>? CameraEnabled
    {
        add => s_enabledHandlers.Value += value;
        remove => s_enabledHandlers.Value -= value;
    }

    /// <summary>Raised when a camera stops taking part (disabled, deactivated or destroyed).</summary>
    public static event Action<Camera>? CameraDisabled
    {
        add => s_disabledHandlers.Value += value;
        remove => s_disabledHandlers.Value -= value;
    }

    // The engine's own listeners (the world renderer) hear every context's cameras; others hear their context's.
    internal static Action<Camera>? EngineCameraEnabled;
    internal static Action<Camera>? EngineCameraDisabled;
    private static readonly EngineLocal<Action<Camera>?> s_enabledHandlers = new();
    private static readonly EngineLocal<Action<Camera>?> s_disabledHandlers = new();

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? Main
    {
        get
        {
            for (int i = 0; i < s_live.Value.Count; i++)
                if (s_live.Value[i].CompareTag(MainCameraTag)) return s_live.Value[i];
            return null;
        }
    }

    /// <summary>The enabled cameras (a copy, in the order they were enabled).</summary>
    public static Camera[] AllCameras => s_live.Value.ToArray();

    public static int AllCamerasCount => s_live.Value.Count;

    /// <summary>The enabled cameras by ascending depth, ties in the order they were enabled: the draw order (read-only, reused).</summary>
    public static IReadOnlyList<Camera> CamerasInDrawOrder
    {
        get
        {
            if (s_sortedDirty.Value)
            {
                s_sorted.Value.Clear();
                s_sorted.Value.AddRange(s_live.Value);
                // Insertion sort: stable and allocation free for the handful of cameras a scene has.
                for (int i = 1; i < s_sorted.Value.Count; i++)
                {
                    var c = s_sorted.Value[i];
                    int j = i - 1;
                    while (j >= 0 && Before(c, s_sorted.Value[j]))
                    {
                        s_sorted.Value[j + 1] = s_sorted.Value[j];
                        j--;
                    }
                    s_sorted.Value[j + 1] = c;
                }
                s_sortedDirty.Value = false;
            }
            return s_sorted.Value;
        }
    }

    private static bool Before(Camera a, Camera b) => a._depth < b._depth || (a._depth == b._depth && a._enableOrder < b._enableOrder);

    public bool Orthographic { get => _orthographic; set => _orthographic = value; }

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView { get => _fieldOfView; set => _fieldOfView = Math.Clamp(value, 1e-5f, 179f); }

    public float NearClipPlane { get => _near; set => _near = value; }
    public float FarClipPlane { get => _far; set => _far = value; }

    /// <summary>Half the vertical extent of the view in world units (orthographic).</summary>
    public float OrthographicSize { get => _orthographicSize; set => _orthographicSize = value; }

    /// <summary>Shift of the lens in units of the view's size (perspective): x 0.5 moves the picture by half its width.</summary>
    public Vector2 LensShift { get => _lensShift; set => _lensShift = value; }

    /// <summary>Width over height; follows the screen until set, <see cref="ResetAspect"/> makes it follow again.</summary>
    public float Aspect
    {
        get => float.IsNaN(_aspect) ? (TargetTexture is { } t ? (float)t.Width / t.Height : ScreenAspect) : _aspect;
        set => _aspect = value;
    }

    public void ResetAspect() => _aspect = float.NaN;

    /// <summary>Draw order: lower depths draw first (the sky behind the stage, the interface on top).</summary>
    public float Depth
    {
        get => _depth;
        set
        {
            if (_depth == value) return;
            _depth = value;
            s_sortedDirty.Value = true;
        }
    }

    public CameraClearFlags ClearFlags { get => _clearFlags; set => _clearFlags = value; }
    public Color BackgroundColor { get => _backgroundColor; set => _backgroundColor = value; }

    /// <summary>Layers this camera draws (bit per layer; -1 = every layer).</summary>
    public int CullingMask { get => _cullingMask; set => _cullingMask = value; }

    /// <summary>The texture this camera draws into instead of the surface; null draws onto the surface.</summary>
    public RenderTexture? TargetTexture { get; set; }

    public int PixelWidth => TargetTexture?.Width ?? GameEngine.Current?.Backend.Graphics.SurfaceWidth ?? 1;
    public int PixelHeight => TargetTexture?.Height ?? GameEngine.Current?.Backend.Graphics.SurfaceHeight ?? 1;

    private static float ScreenAspect
    {
        get
        {
            var engine = GameEngine.Current;
            if (engine is null) return 1f;
            var g = engine.Backend.Graphics;
            return g.SurfaceHeight > 0 ? (float)g.SurfaceWidth / g.SurfaceHeight : 1f;
        }
    }

    /// <summary>
    /// World to camera space. Set it to take the view over (camera shake); <see cref="ResetWorldToCameraMatrix"/>
    /// gives the camera its transform's view back.
    /// </summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get => _worldToCameraOverride ?? TransformView();
        set => _worldToCameraOverride = value;
    }

    public bool HasWorldToCameraOverride => _worldToCameraOverride.HasValue;

    public void ResetWorldToCameraMatrix() => _worldToCameraOverride = null;

    public Matrix4x4 CameraToWorldMatrix
    {
        get
        {
            Matrix4x4.Invert(WorldToCameraMatrix, out var inverse);
            return inverse;
        }
    }

    private Matrix4x4 TransformView()
    {
        var t = Transform;
        return Matrix4x4.CreateTranslation(-t.Position)
            * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(t.Rotation))
            * Matrix4x4.CreateScale(1f, 1f, -1f);
    }

    /// <summary>Camera space to clip space (clip w = depth for perspective; x, y, z in -1..1 inside the view).</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float n = _near, f = _far, aspect = Aspect;
            var m = new Matrix4x4();
            if (_orthographic)
            {
                m.M11 = 1f / (_orthographicSize * aspect);
                m.M22 = 1f / _orthographicSize;
                m.M33 = -2f / (f - n);
                m.M43 = -(f + n) / (f - n);
                m.M44 = 1f;
            }
            else
            {
                float focal = 1f / MathF.Tan(_fieldOfView * 0.5f * EulerMath.Deg2Rad);
                m.M11 = focal / aspect;
                m.M22 = focal;
                m.M31 = 2f * _lensShift.X;
                m.M32 = 2f * _lensShift.Y;
                m.M33 = -(f + n) / (f - n);
                m.M34 = -1f;
                m.M43 = -2f * f * n / (f - n);
            }
            return m;
        }
    }

    /// <summary>World to clip space in one matrix (row vectors): what a renderer draws this camera with.</summary>
    public Matrix4x4 GetViewProjectionMatrix() => WorldToCameraMatrix * ProjectionMatrix;

    /// <summary>Viewport x, y (0..1 from the bottom left) and the depth in front of the camera as z.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, WorldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix);
        float w = clip.W;
        if (MathF.Abs(w) < 1e-12f) w = 1e-12f;
        return new Vector3(0.5f + 0.5f * clip.X / w, 0.5f + 0.5f * clip.Y / w, -view.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * PixelWidth, v.Y * PixelHeight, v.Z);
    }

    /// <summary>The world point seen at viewport (x, y), z world units in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
        => Vector3.Transform(ViewportToCameraPoint(viewport.X, viewport.Y, viewport.Z), CameraToWorldMatrix);

    public Vector3 ScreenToWorldPoint(Vector3 screen)
        => ViewportToWorldPoint(new Vector3(screen.X / PixelWidth, screen.Y / PixelHeight, screen.Z));

    /// <summary>The ray from the near plane through viewport (x, y); the point's z is ignored.</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var toWorld = CameraToWorldMatrix;
        var origin = Vector3.Transform(ViewportToCameraPoint(viewport.X, viewport.Y, _near), toWorld);
        Vector3 direction;
        if (_orthographic)
            direction = Vector3.TransformNormal(-Vector3.UnitZ, toWorld);
        else
            direction = Vector3.Transform(ViewportToCameraPoint(viewport.X, viewport.Y, 1f), toWorld) - Vector3.Transform(Vector3.Zero, toWorld);
        return new Ray(origin, direction);
    }

    public Ray ScreenPointToRay(Vector3 screen)
        => ViewportPointToRay(new Vector3(screen.X / PixelWidth, screen.Y / PixelHeight, 0f));

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0f));

    /// <summary>Camera-space point at viewport (x, y) and depth d (camera space looks along -z).</summary>
    private Vector3 ViewportToCameraPoint(float vx, float vy, float depth)
    {
        float nx = vx * 2f - 1f, ny = vy * 2f - 1f;
        float aspect = Aspect;
        if (_orthographic)
            return new Vector3(nx * _orthographicSize * aspect, ny * _orthographicSize, -depth);
        float focal = 1f / MathF.Tan(_fieldOfView * 0.5f * EulerMath.Deg2Rad);
        // Inverse of clip = (focal/aspect x + 2 shift.x z, focal y + 2 shift.y z) over w = -z, with z = -depth.
        return new Vector3((nx + 2f * _lensShift.X) * depth * aspect / focal, (ny + 2f * _lensShift.Y) * depth / focal, -depth);
    }

    protected override void OnEnable()
    {
        _enableOrder = ++s_enableSequence.Value;
        s_live.Value.Add(this);
        s_sortedDirty.Value = true;
        EngineCameraEnabled?.Invoke(this);
        s_enabledHandlers.Value?.Invoke(this);
    }

    protected override void OnDisable()
    {
        s_live.Value.Remove(this);
        s_sortedDirty.Value = true;
        EngineCameraDisabled?.Invoke(this);
        s_disabledHandlers.Value?.Invoke(this);
    }
}

using System.Numerics;

namespace Valkora.Engine;

/// <summary>Where a ray met a collider.</summary>
public readonly struct RaycastHit
{
    internal RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    public Collider? Collider { get; }
    public Vector3 Point { get; }
    public Vector3 Normal { get; }
    public float Distance { get; }
    public Transform? Transform => Collider?.Transform;
    public Rigidbody? Rigidbody => Collider?.AttachedRigidbody;
}

/// <summary>
/// The physics facade: the layer collision matrix, raycasts and the broad-phase setting. The matrix is process-wide
/// and returns to "every layer meets every layer" whenever a new engine starts, so configure it after start-up.
/// </summary>
public static class Physics
{
    public const int AllLayers = -1;
    public const int IgnoreRaycastLayer = 1 << 2;
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;

    /// <summary>Per layer, the bit mask of layers it makes contacts with.</summary>
    private static readonly EngineLocal<int[]> s_collides = new(static () => Enumerable.Repeat(-1, LayerMask.LayerCount).ToArray());
    private static readonly EngineLocal<float> s_cellSize = new(static () => 1f);
    private static readonly Vector3 s_defaultGravity = new(0f, -9.81f, 0f);
    private static readonly EngineLocal<Vector3> s_gravity = new(static () => s_defaultGravity);

    /// <summary>The acceleration of bodies that use gravity (units per second squared; 9.81 down by default).</summary>
    public static Vector3 Gravity
    {
        get => s_gravity.Value;
        set => s_gravity.Value = value;
    }

    /// <summary>Stops (ignore true) or restores contacts between two layers, both ways.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        if (ignore)
        {
            s_collides.Value[layer1] &= ~(1 << layer2);
            s_collides.Value[layer2] &= ~(1 << layer1);
        }
        else
        {
            s_collides.Value[layer1] |= 1 << layer2;
            s_collides.Value[layer2] |= 1 << layer1;
        }
    }

    public static bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        return (s_collides.Value[layer1] & (1 << layer2)) == 0;
    }

    /// <summary>This engine's matrix, per layer (read once per physics step).</summary>
    internal static int[] CollisionMatrix => s_collides.Value;

    internal static int CollisionMask(int layer) => (uint)layer < LayerMask.LayerCount ? s_collides.Value[layer] : 0;

    /// <summary>The bit mask of layers the layer makes contacts with (0 for a layer outside 0..31).</summary>
    public static int GetLayerCollisionMask(int layer) => CollisionMask(layer);

    private static void CheckLayer(int layer)
    {
        if ((uint)layer >= LayerMask.LayerCount)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layer numbers must be in 0..31");
    }

    /// <summary>Edge of a broad-phase grid cell in world units: about the size of the larger moving colliders.</summary>
    public static float BroadPhaseCellSize
    {
        get => s_cellSize.Value;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Cell size must be positive");
            s_cellSize.Value = value;
        }
    }

    /// <summary>
    /// The nearest collider (triggers included) on the mask's layers that the ray meets within maxDistance, using the
    /// placements of this moment. A ray starting inside a collider does not hit that collider.
    /// </summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        hit = default;
        var world = PhysicsWorld.Current;
        return world is not null && world.Raycast(ray, out hit, maxDistance, layerMask);
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => Raycast(new Ray(origin, direction), out hit, maxDistance, layerMask);

    /// <summary>Adds a query step to the running engine's physics (see <see cref="PhysicsWorld.AddQueryStep"/>).</summary>
    public static void AddQueryStep(Action step) => PhysicsWorld.ForCurrentEngine().AddQueryStep(step);

    public static void RemoveQueryStep(Action step) => PhysicsWorld.Current?.RemoveQueryStep(step);

    /// <summary>Runs a physics step now (the engine runs one by itself every frame).</summary>
    public static void Simulate() => PhysicsWorld.Current?.Step();
}

using System.Numerics;

namespace Valkora.Engine;

/// <summary>
/// A shape on an object's layer that takes part in trigger contacts and raycasts while it is enabled on an active
/// object. Its world placement is read from the transform at each physics step, so script-moved objects just work.
/// </summary>
public abstract class Collider : Behaviour
{
    [SerializeField] private bool _isTrigger;
    [SerializeField] private Vector3 _center;
    [SerializeField] private bool _testedByOwner;

    internal PhysicsWorld? World;
    internal int WorldSlot = -1;
    /// <summary>New on every registration, so a collider switched off and on again starts fresh contacts.</summary>
    internal int Serial;

    /// <summary>Changes whenever the collider joins the physics world again: an owner keying contacts by it starts fresh ones too.</summary>
    public int ContactSerial => Serial;

    private Rigidbody? _cachedBody;
    private int _cachedBodyVersion = -1;

    private protected Collider() { }

    /// <summary>A trigger reports contacts instead of blocking (every contact here is a trigger contact).</summary>
    public bool IsTrigger { get => _isTrigger; set => _isTrigger = value; }

    /// <summary>
    /// Kept out of the physics world's broad phase: the owner of many small moving triggers (a bullet store) tests
    /// them itself against the world (<see cref="PhysicsWorld.OverlapSphere"/> in a query step) and sends their
    /// trigger callbacks (<see cref="PhysicsWorld.SendTrigger"/>). Set it before the collider goes live.
    /// </summary>
    public bool TestedByOwner
    {
        get => _testedByOwner;
        set
        {
            if (_testedByOwner == value) return;
            _testedByOwner = value;
            if (!IsLive) return;
            if (value) World?.Unregister(this);
            else PhysicsWorld.ForCurrentEngine().Register(this);
        }
    }

    /// <summary>Centre of the shape in the object's local space; may change at any time (read at each step).</summary>
    public Vector3 Center { get => _center; set => _center = value; }

    /// <summary>The body this collider belongs to: the nearest one on its object or a parent, or null.</summary>
    public Rigidbody? AttachedRigidbody => FindBody();

    /// <summary>The world-space box around the shape as the transform places it now.</summary>
    public Bounds Bounds => WorldShape().Bounds;

    /// <summary>The point of the shape closest to position (world space); the position itself when it lies inside.</summary>
    public Vector3 ClosestPoint(Vector3 position) => WorldShape().ClosestPoint(position);

    /// <summary>Casts a ray against this collider alone (a ray starting inside does not hit).</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        var shape = WorldShape();
        if (Geometry.Raycast(shape, ray, maxDistance, out float distance, out var normal))
        {
            hit = new RaycastHit(this, ray.GetPoint(distance), normal, distance);
            return true;
        }
        hit = default;
        return false;
    }

    internal WorldShape WorldShape()
    {
        var m = Transform.LocalToWorldMatrix;
        BuildShape(m, out var shape);
        return shape;
    }

    /// <summary>Places the shape by the object's local-to-world matrix (row vectors: rows 1-3 are the scaled axes).</summary>
    internal abstract void BuildShape(in Matrix4x4 localToWorld, out WorldShape shape);

    /// <summary><see cref="FindBody"/>, walked again only after a body or a parent link changed.</summary>
    internal Rigidbody? CachedBody()
    {
        int version = BodyLinks.Version;
        if (_cachedBodyVersion != version)
        {
            _cachedBody = FindBody();
            _cachedBodyVersion = version;
        }
        return _cachedBody;
    }

    internal Rigidbody? FindBody()
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody body && !body.IsDestroyed) return body;
        }
        return null;
    }

    private protected static Vector3 Row(in Matrix4x4 m, int axis) => axis switch
    {
        0 => new Vector3(m.M11, m.M12, m.M13),
        1 => new Vector3(m.M21, m.M22, m.M23),
        _ => new Vector3(m.M31, m.M32, m.M33),
    };

    protected sealed override void OnEnable()
    {
        if (!_testedByOwner) PhysicsWorld.ForCurrentEngine().Register(this);
    }

    protected sealed override void OnDisable() => World?.Unregister(this);
}

/// <summary>A box of <see cref="Size"/> around <see cref="Collider.Center"/>, turned and scaled with its object.</summary>
public sealed class BoxCollider : Collider
{
    [SerializeField] private Vector3 _size = Vector3.One;

    public Vector3 Size { get => _size; set => _size = value; }

    internal override void BuildShape(in Matrix4x4 m, out WorldShape shape)
    {
        shape = default;
        shape.Kind = ShapeKind.Box;
        shape.Center = Vector3.Transform(Center, m);
        var half = Vector3.Abs(_size) * 0.5f;
        shape.AxisX = Axis(Row(m, 0), half.X, out float ex);
        shape.AxisY = Axis(Row(m, 1), half.Y, out float ey);
        shape.AxisZ = Axis(Row(m, 2), half.Z, out float ez);
        shape.Extents = new Vector3(ex, ey, ez);
    }

    private static Vector3 Axis(Vector3 row, float half, out float extent)
    {
        float len = row.Length();
        extent = len * half;
        return len > 1e-12f ? row / len : Vector3.Zero;
    }
}

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Collider.Center"/>, scaled by the object's largest axis scale.</summary>
public sealed class SphereCollider : Collider
{
    [SerializeField] private float _radius = 0.5f;

    public float Radius { get => _radius; set => _radius = value; }

    internal override void BuildShape(in Matrix4x4 m, out WorldShape shape)
    {
        shape = default;
        shape.Kind = ShapeKind.Sphere;
        shape.Center = Vector3.Transform(Center, m);
        float scale = MathF.Max(Row(m, 0).Length(), MathF.Max(Row(m, 1).Length(), Row(m, 2).Length()));
        shape.Radius = MathF.Abs(_radius) * scale;
    }
}

/// <summary>
/// A capsule around <see cref="Collider.Center"/>: <see cref="Height"/> end to end (caps included) along the local
/// axis <see cref="Direction"/> (0 = x, 1 = y, 2 = z) and <see cref="Radius"/> across.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [SerializeField] private float _radius = 0.5f;
    [SerializeField] private float _height = 2f;
    [SerializeField] private int _direction = 1;

    public float Radius { get => _radius; set => _radius = value; }
    public float Height { get => _height; set => _height = value; }

    public int Direction
    {
        get => _direction;
        set => _direction = Math.Clamp(value, 0, 2);
    }

    internal override void BuildShape(in Matrix4x4 m, out WorldShape shape)
    {
        shape = default;
        shape.Kind = ShapeKind.Capsule;
        var center = Vector3.Transform(Center, m);
        shape.Center = center;
        var along = Row(m, _direction);
        float lengthScale = along.Length();
        float crossScale = MathF.Max(Row(m, (_direction + 1) % 3).Length(), Row(m, (_direction + 2) % 3).Length());
        float radius = MathF.Abs(_radius) * crossScale;
        float halfHeight = MathF.Max(MathF.Abs(_height) * 0.5f * lengthScale, radius);
        var unit = lengthScale > 1e-12f ? along / lengthScale : Vector3.Zero;
        var half = unit * (halfHeight - radius);
        shape.P0 = center - half;
        shape.P1 = center + half;
        shape.Radius = radius;
    }
}

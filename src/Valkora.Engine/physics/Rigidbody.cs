using System.Numerics;

namespace Valkora.Engine;

/// <summary>How <see cref="Rigidbody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, spread over the next fixed step (divided by the mass).</summary>
    Force,
    /// <summary>An acceleration, spread over the next fixed step (the mass does not count).</summary>
    Acceleration,
    /// <summary>An instantaneous impulse: the velocity changes at once by the vector divided by the mass.</summary>
    Impulse,
    /// <summary>An instantaneous change of velocity (the mass does not count).</summary>
    VelocityChange,
}

/// <summary>
/// A physics body. It decides contacts (a trigger contact needs a body on at least one side, kinematic counts; the
/// colliders of a body's object and its children belong to it) and, unless kinematic, it is moved by the engine in
/// every fixed step: forces and gravity change its velocity, drag slows it, and its velocity and angular velocity move
/// and turn its object. A kinematic body is moved by script only; forces and impulses leave it alone.
/// </summary>
public sealed class Rigidbody : Component
{
    /// <summary>A new body may sit on some collider's parent chain, so every collider looks for its body again.</summary>
    public Rigidbody() => BodyLinks.Changed();

    [SerializeField] private bool _isKinematic;
    [SerializeField] private bool _useGravity = true;
    [SerializeField] private bool _detectCollisions = true;
    [SerializeField] private float _mass = 1f;
    [SerializeField] private float _drag;
    [SerializeField] private float _angularDrag;

    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    // Acceleration gathered from Force and Acceleration modes until the next fixed step uses it up.
    private Vector3 _pendingAcceleration;

    internal GameEngine? Engine;
    internal int BodySlot = -1;

    public bool IsKinematic { get => _isKinematic; set => _isKinematic = value; }

    /// <summary>Whether <see cref="Physics.Gravity"/> pulls the body (kinematic bodies never fall).</summary>
    public bool UseGravity { get => _useGravity; set => _useGravity = value; }

    /// <summary>When false, the body's colliders take part in no contacts (their current contacts end at the next step).</summary>
    public bool DetectCollisions { get => _detectCollisions; set => _detectCollisions = value; }

    /// <summary>Mass in kilograms; forces and impulses are divided by it.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Mass must be positive and finite");
            _mass = value;
        }
    }

    /// <summary>Linear damping per second: each fixed step the velocity is divided by (1 + drag × step).</summary>
    public float Drag { get => _drag; set => _drag = Math.Max(0f, value); }

    /// <summary>Angular damping per second, applied to the angular velocity as <see cref="Drag"/> is to the velocity.</summary>
    public float AngularDrag { get => _angularDrag; set => _angularDrag = Math.Max(0f, value); }

    /// <summary>World-space velocity in units per second.</summary>
    public Vector3 Velocity { get => _velocity; set => _velocity = value; }

    /// <summary>World-space angular velocity: the axis of turning, its length in radians per second.</summary>
    public Vector3 AngularVelocity { get => _angularVelocity; set => _angularVelocity = value; }

    /// <summary>Pushes the body (nothing for a kinematic body); see <see cref="ForceMode"/> for when it takes effect.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !IsFinite(force)) return;
        switch (mode)
        {
            case ForceMode.Force: _pendingAcceleration += force / _mass; break;
            case ForceMode.Acceleration: _pendingAcceleration += force; break;
            case ForceMode.Impulse: _velocity += force / _mass; break;
            case ForceMode.VelocityChange: _velocity += force; break;
            default: throw new ArgumentOutOfRangeException(nameof(mode), mode, "Unknown force mode");
        }
    }

    /// <summary>One fixed step of motion (semi-implicit Euler: the new velocity moves the object).</summary>
    internal void Integrate(float dt, Vector3 gravity)
    {
        var acceleration = _pendingAcceleration;
        _pendingAcceleration = Vector3.Zero;
        if (_isKinematic || !GameObject.ActiveInHierarchy) return;
        if (_useGravity) acceleration += gravity;
        _velocity += acceleration * dt;
        if (_drag > 0f) _velocity /= 1f + _drag * dt;
        if (_angularDrag > 0f) _angularVelocity /= 1f + _angularDrag * dt;

        var t = Transform;
        if (_velocity != Vector3.Zero) t.Position += _velocity * dt;
        float turn = _angularVelocity.Length();
        if (turn > 0f)
            t.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(_angularVelocity / turn, turn * dt) * t.Rotation);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    internal override void OnAttached() => GameEngine.Current?.Bodies.Add(this);

    internal override void OnComponentDestroyed()
    {
        Engine?.Bodies.Remove(this);
        BodyLinks.Changed();
    }
}

/// <summary>The bodies of one engine, in the order they were made; the fixed step walks them.</summary>
internal sealed class BodySet
{
    private readonly GameEngine _engine;
    private Rigidbody?[] _bodies = new Rigidbody?[64];
    private int _count;

    public BodySet(GameEngine engine) => _engine = engine;

    public int Count => _count;

    public void Add(Rigidbody body)
    {
        if (body.BodySlot >= 0) return;
        if (_count == _bodies.Length) Array.Resize(ref _bodies, _bodies.Length * 2);
        body.Engine = _engine;
        body.BodySlot = _count;
        _bodies[_count++] = body;
    }

    public void Remove(Rigidbody body)
    {
        int slot = body.BodySlot;
        if (slot < 0 || !ReferenceEquals(body.Engine, _engine)) return;
        // Shift down rather than swap, so bodies keep their order (motion does not depend on who was destroyed).
        Array.Copy(_bodies, slot + 1, _bodies, slot, _count - slot - 1);
        _bodies[--_count] = null;
        for (int i = slot; i < _count; i++) _bodies[i]!.BodySlot = i;
        body.BodySlot = -1;
    }

    public void Integrate(float dt, Vector3 gravity)
    {
        for (int i = 0; i < _count; i++)
        {
            var body = _bodies[i]!;
            try { body.Integrate(dt, gravity); }
            catch (Exception e) { PlatformLog.Error($"Moving the body of '{body.Name}' failed: {e}", body); }
        }
    }
}

/// <summary>
/// Version of the links between colliders and their bodies. It moves whenever a body is made or destroyed or an
/// object changes parent; each collider keeps the body it found with the version it found it at.
/// </summary>
internal static class BodyLinks
{
    private static int s_version;

    public static int Version => Volatile.Read(ref s_version);

    public static void Changed() => Interlocked.Increment(ref s_version);
}

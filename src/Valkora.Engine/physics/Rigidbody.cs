namespace Valkora.Engine;

/// <summary>
/// A physics body. Here it only decides contacts: a trigger contact needs a body on at least one side (kinematic
/// counts), and the colliders of a body's object and its children belong to it. There is no simulated motion.
/// </summary>
public sealed class Rigidbody : Component
{
    /// <summary>A new body may sit on some collider's parent chain, so every collider looks for its body again.</summary>
    public Rigidbody() => BodyLinks.Changed();

    [SerializeField] private bool _isKinematic;
    [SerializeField] private bool _useGravity = true;
    [SerializeField] private bool _detectCollisions = true;

    /// <summary>Moved by script only (no body is simulated here; the flag is kept for templates).</summary>
    public bool IsKinematic { get => _isKinematic; set => _isKinematic = value; }

    /// <summary>Kept for templates; nothing falls.</summary>
    public bool UseGravity { get => _useGravity; set => _useGravity = value; }

    /// <summary>When false, the body's colliders take part in no contacts (their current contacts end at the next step).</summary>
    public bool DetectCollisions { get => _detectCollisions; set => _detectCollisions = value; }

    internal override void OnComponentDestroyed() => BodyLinks.Changed();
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

namespace Valkora.Engine;

/// <summary>
/// A physics body. Here it only decides contacts: a trigger contact needs a body on at least one side (kinematic
/// counts), and the colliders of a body's object and its children belong to it. There is no simulated motion.
/// </summary>
public sealed class Rigidbody : Component
{
    [SerializeField] private bool _isKinematic;
    [SerializeField] private bool _useGravity = true;
    [SerializeField] private bool _detectCollisions = true;

    /// <summary>Moved by script only (no body is simulated here; the flag is kept for templates).</summary>
    public bool IsKinematic { get => _isKinematic; set => _isKinematic = value; }

    /// <summary>Kept for templates; nothing falls.</summary>
    public bool UseGravity { get => _useGravity; set => _useGravity = value; }

    /// <summary>When false, the body's colliders take part in no contacts (their current contacts end at the next step).</summary>
    public bool DetectCollisions { get => _detectCollisions; set => _detectCollisions = value; }
}

namespace Valkora.Engine;

/// <summary>
/// Trigger callbacks. Every component implementing it on a collider's object (and on its rigidbody's object, for
/// colliders that are children of a body) hears about the collider's trigger contacts.
/// </summary>
/// <remarks>
/// Delivered in the engine's physics phase (see <see cref="PhysicsWorld"/>), to components that are not destroyed on
/// objects active in the hierarchy, whether or not the component is enabled; in one step every exit comes before the
/// enters and stays of the same source (the owners' query steps first, then the world's own contacts).
/// </remarks>
public interface ITriggerReceiver
{
    /// <summary>The contact with other began this step.</summary>
    void OnTriggerEnter(Collider other);

    /// <summary>The contact with other goes on (once per step after the enter step).</summary>
    void OnTriggerStay(Collider other);

    /// <summary>The contact ended: the shapes parted, or one side was disabled, deactivated or destroyed.</summary>
    void OnTriggerExit(Collider other);
}

/// <summary>Which trigger callback a contact sends.</summary>
public enum TriggerEvent
{
    Enter,
    Stay,
    Exit,
}

using Valkora.Engine;

namespace Valkora.Net;

/// <summary>
/// The object the client's request routines run on. It is kept across scene loads, so a save waiting out its
/// coalescing time is not lost with the scene that was up; if it is destroyed all the same, the client is told.
/// </summary>
internal sealed class NetworkRoutines : Behaviour
{
    public const string ObjectName = "[NetworkManager]";

    public event Action? Destroyed;

    protected override void OnDestroy() => Destroyed?.Invoke();
}

using Valkora.Engine;

namespace Valkora.DevTools;

/// <summary>Switches its own object off as soon as it is created, so debug objects of a scene never show.</summary>
public sealed class HideDebugUI : Behaviour
{
    protected override void Awake() => GameObject.SetActive(false);
}

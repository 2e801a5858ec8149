using Valkora.Engine;

namespace Tamsel.UIFramework;

/// <summary>A screen's in- or out-transition.</summary>
public abstract class ATransitionComponent : Behaviour
{
    public virtual void Animate(Transform target, Action? callWhenFinished)
    {
    }
}

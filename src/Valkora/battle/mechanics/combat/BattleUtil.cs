using System.Numerics;
using BattleCore;
using Valkora.Engine;
using Plane = Valkora.Engine.Plane;

namespace Valkora.Battle.Mechanics;

/// <summary>The projection of a world point into a plane along a camera's line of sight.</summary>
public static class BattleUtil
{
    /// <summary>The camera ray through the point's viewport position meets the plane there; the point itself when it misses.</summary>
    public static Vector3 CalcPosInPlane(Camera camera, Plane inPlane, Vector3 worldPos)
    {
        var viewport = camera.WorldToViewportPoint(worldPos);
        var ray = camera.ViewportPointToRay(viewport);
        return inPlane.Raycast(ray, out float enter) ? ray.GetPoint(enter) : worldPos;
    }
}

/// <summary>The hit feedback of a battle entity: an animation and a flash of its renderers.</summary>
[Serializable]
public class BeAttackedEffect
{
    public bool playAnimation;
    public AnimationParam animationParam = new();
    public bool useFlash = true;
    public List<Behaviour>? flashRenderers;
    public float flashDuration = 0.1f;
    public Color flashHighlightColor = new(1f, 0f, 0f, 1f);
    public AnimationCurve flashAnimationCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    public bool IsValid => flashRenderers is { Count: > 0 } && EngineObject.IsAlive(flashRenderers[0]);
}

/// <summary>Record holder of the battle state's injury rules.</summary>
public sealed class InjuryCalculator
{
    public InjuryCalculator(World.BattleData owner) => this.owner = owner;

    public World.BattleData owner { get; }
}

using System.Numerics;
using Valkora.Battle.World;
using Valkora.Engine;

namespace Valkora.Battle.Mechanics;

/// <summary>The spark a bullet leaves where it hits an entity.</summary>
public static class BattleHitEffects
{
    /// <summary>Plays the bullet's hit effect at the point of its collider nearest the entity, facing back along its flight.</summary>
    public static BattleEffect? PlayHitEffect(BattleBullet bullet, IBattleEntity entity)
    {
        if (bullet.hitEffectPrefab is not { } template) return null;
        var bt = bullet.Transform;
        var from = bt.Position;
        var towards = entity.transform.Position - from;
        float radius = bullet.GetComponent<SphereCollider>() is { } sphere ? sphere.Radius * MaxScale(bt.LossyScale) : 0f;
        float dist = towards.Length();
        var at = dist > 1e-5f ? from + (towards / dist * MathF.Min(radius, dist)) : from;
        var back = -bt.Forward;
        var facing = back.LengthSquared() > 1e-8f ? EulerMath.LookRotation(back, Vector3.UnitY) : Quaternion.Identity;
        return EffectPlayer.Inst.PlayEffect(template, at, facing);
    }

    private static float MaxScale(Vector3 s) => MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
}

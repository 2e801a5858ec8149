using System.Numerics;
using Valkora.Battle.Mechanics;
using Valkora.Battle.World;

namespace BattleCore;

/// <summary>
/// One chain of hops from a struck entity to its neighbours of the same side: a line grows from entity to entity at
/// a fixed speed, and each time it reaches one the emitting system deals the bullet's attack again.
/// </summary>
public class RefractEmitter
{
    public readonly List<IBattleEntity?> refractEntities = new();
    public readonly List<Vector3> posList = new();
    public float speed = 20f;
    public int curr = -1;
    public float timeElapsed;
    public float duration = 0.2f;
    public bool isEmitting;
    private float _ownerBulletAtk;
    public BattleRefractEffect? refractEffect;

    /// <summary>Called with the chain and the hop number when a hop reaches its target.</summary>
    public Action<RefractEmitter, int>? onHit;

    public float ownerBulletAtk => _ownerBulletAtk;

    public int refractCount => refractEntities.Count;

    public void Init(float attack, BattleRefractEffect? effect)
    {
        _ownerBulletAtk = attack;
        refractEffect = effect;
    }

    public BattleEntity? GetLastRefractEntity() => refractEntities.Count > 0 ? refractEntities[^1] as BattleEntity : null;

    public BattleEntity? GetRefractEntity(int i) => i >= 0 && i < refractEntities.Count ? refractEntities[i] as BattleEntity : null;

    public void AddRefractTarget(IBattleEntity entity)
    {
        refractEntities.Add(entity);
        posList.Add(entity.GetPosInBattlePlane());
    }

    /// <summary>Starts the next hop, from the second-last entity to the last; its length sets its time.</summary>
    public void EmitNext()
    {
        int n = refractEntities.Count;
        if (n < 2) return;
        curr++;
        timeElapsed = 0f;
        duration = Vector3.Distance(posList[n - 2], posList[n - 1]) / speed;
        if (curr == 0) refractEffect?.Play(-1f);
        isEmitting = true;
    }

    public void FinishEmit()
    {
        curr = -1;
        timeElapsed = 0f;
        _ownerBulletAtk = 0f;
        refractEntities.Clear();
        posList.Clear();
        if (refractEffect is { } effect)
        {
            effect.UpdateLines(posList);
            EffectPool.Existing?.Release(effect);
            refractEffect = null;
        }
        isEmitting = false;
    }

    public bool IsEmitting() => isEmitting;

    /// <summary>One frame of the chain: follows the entities, grows the tip and reports a finished hop.</summary>
    public void Update(float dt)
    {
        int n = refractEntities.Count;
        if (!isEmitting || n < 2) return;
        for (int i = 0; i < n; i++)
        {
            if (refractEntities[i] is not { } e || e.IsDestroy())
            {
                FinishEmit();
                return;
            }
        }
        for (int i = 0; i < n; i++) posList[i] = refractEntities[i]!.GetPosInBattlePlane();
        timeElapsed += dt;
        float t = duration > 0f ? MathF.Min(1f, timeElapsed / duration) : 1f;
        posList[n - 1] = Vector3.Lerp(posList[n - 2], posList[n - 1], t);
        refractEffect?.UpdateLines(posList);
        if (timeElapsed >= duration) onHit?.Invoke(this, curr);
    }
}

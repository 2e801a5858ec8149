using Valkora.Battle.Mechanics;
using Valkora.Battle.World;
using Valkora.Core;

namespace BattleCore;

/// <summary>The system's chain slots: one chain of hops per emitter, started by a hit and run before the emitters each frame.</summary>
public partial class EmittingSystem
{
    private readonly List<RefractEmitter?> m_refractEmitterList = new(32);
    private Action<RefractEmitter, int>? m_onRefractHit;

    /// <summary>The chain slots, parallel to the emitters.</summary>
    public IReadOnlyList<RefractEmitter?> refractEmitters => m_refractEmitterList;

    public int EmitterIndexOf(Emitter emitter) => m_emitterObjList.IndexOf(emitter);

    /// <summary>The chain slot of the emitter; null when the emitter is not this system's or its slot is empty.</summary>
    public RefractEmitter? GetRefractEmitter(Emitter emitter)
    {
        int i = EmitterIndexOf(emitter);
        return i >= 0 && i < m_refractEmitterList.Count ? m_refractEmitterList[i] : null;
    }

    /// <summary>Starts a chain from the entity the bullet hit to its nearest neighbour of the same side.</summary>
    public void HandleRefract(BattleEntity entity, BattleBullet bullet, System.Numerics.Vector3 collisionPoint)
    {
        _ = collisionPoint;
        var emitter = bullet.parentEmitter;
        var effectTemplate = emitter?.m_chainParam.m_refractEffectPrefab;
        if (emitter is null || effectTemplate is null || !(m_buffer.chainDis > 0f) || m_buffer.chainCount <= 0 || entity.IsDestroy()) return;
        int slot = EmitterIndexOf(emitter);
        if (slot < 0 || slot >= m_refractEmitterList.Count) return;
        var chain = m_refractEmitterList[slot] ??= new RefractEmitter();
        // An emitter runs one chain at a time.
        if (chain.isEmitting) return;
        m_onRefractHit ??= OnRefractBulletHit;
        chain.onHit -= m_onRefractHit;
        chain.FinishEmit();

        var taken = EffectPool.instance?.Get(effectTemplate, entity.GetPosInBattlePlane());
        var effect = taken as BattleRefractEffect;
        if (taken is not null && effect is null) EffectPool.Existing?.Release(taken);
        chain.Init(bullet.atk, effect);
        chain.AddRefractTarget(entity);
        if (entity.GetClosestTarget(m_buffer.chainDis, chain.refractEntities, true) is not BattleEntity next) return;
        chain.AddRefractTarget(next);
        chain.onHit += m_onRefractHit;
        chain.EmitNext();
    }

    /// <summary>A hop arrived: its target takes the bullet's attack by the hop's factor, then the chain goes on or ends.</summary>
    public void OnRefractBulletHit(RefractEmitter chain, int hop)
    {
        _ = hop;
        var last = chain.GetLastRefractEntity();
        var amplifier = GameConst.BATTLE_BULLET_CHAIN_AMPLIFIER;
        if (last is not null && amplifier.Length > 0)
        {
            int i = Math.Min(amplifier.Length - 1, chain.refractCount - 2);
            last.AffectDamage(chain.ownerBulletAtk * amplifier[i]);
        }
        if (chain.refractCount - 1 >= m_buffer.chainCount || last is null || last.IsDestroy())
        {
            EndChain(chain);
            return;
        }
        if (last.GetClosestTarget(m_buffer.chainDis, chain.refractEntities, true) is BattleEntity next)
        {
            chain.AddRefractTarget(next);
            chain.EmitNext();
            return;
        }
        EndChain(chain);
    }

    private void EndChain(RefractEmitter chain)
    {
        if (m_onRefractHit is not null) chain.onHit -= m_onRefractHit;
        chain.FinishEmit();
    }

    private void UpdateChains(float deltaTime)
    {
        for (int i = 0; i < m_refractEmitterList.Count; i++) m_refractEmitterList[i]?.Update(deltaTime);
    }

    private void EndChains()
    {
        for (int i = 0; i < m_refractEmitterList.Count; i++)
            if (m_refractEmitterList[i] is { } chain) EndChain(chain);
    }
}

using System.Numerics;
using BattleCore;
using Valkora.Battle.World;

namespace Valkora.Battle.Mechanics;

/// <summary>
/// A bullet that bounces: after a hit it flies from the entity it hit to the next target the hit rules chose, and
/// the next hit may send it on again, up to the firing buffer's chain count.
/// </summary>
public class RefractBullet : BattleBullet, IRefractBullet
{
    private int m_refractCount;
    private bool m_lockTarget = true;
    private IBattleEntity? m_sourceEntity;
    private IBattleEntity? m_nextEntity;
    private bool m_refracting;
    private readonly List<IBattleEntity?> m_refractedEntities = new(4);
    private float m_refractedSpeed;
    private Vector3 m_refractedDir;
    private float m_refractedDistance;
    private Vector3 m_fromPos;

    public int refractCount
    {
        get => m_refractCount;
        set => m_refractCount = value;
    }

    public bool lockTarget => m_lockTarget;

    public IBattleEntity? sourceEntity => m_sourceEntity;

    public IBattleEntity? nextEntity => m_nextEntity;

    public bool refracting => m_refracting;

    public List<IBattleEntity?> refractedEntities => m_refractedEntities;

    public IBattleEntity? lastRefractedEntity => m_refractedEntities.Count > 0 ? m_refractedEntities[^1] : null;

    /// <summary>Distance covered on the current leg.</summary>
    public float refractedDistance => m_refractedDistance;

    /// <summary>Start of the current leg on the battle plane.</summary>
    public Vector3 fromPos => m_fromPos;

    public override bool isRefractBullet => true;

    public void AddRefract(IBattleEntity from, IBattleEntity to) => AddRefract(from, to, true);

    /// <summary>Starts a leg from the entity just hit to the next one, at the bullet's current speed.</summary>
    public void AddRefract(IBattleEntity source, IBattleEntity next, bool lockTarget)
    {
        m_sourceEntity = source;
        m_nextEntity = next;
        m_lockTarget = lockTarget;
        m_refractedEntities.Add(source);
        m_refractedDistance = 0f;
        m_refractedSpeed = m_speed;
        m_refractCount++;
        m_fromPos = source.GetPosInBattlePlane();
        m_refracting = true;
        if (!linkTarget) return;
        if (EffectPlayer.Inst.PlayEffect(refractEffectPrefab, Transform.Position, Quaternion.Identity) is not LinkEffect link) return;
        var shooter = parentEmitter?.emittingSys?.ownerUnit;
        link.Init(shooter is null ? null : shooter.CalcPosInBattlePlane);
        link.SetTargets(source, next);
    }

    /// <summary>
    /// On a leg the bullet slides from the source (following it while it lives) towards the next entity; its heading,
    /// age and travelled distance stay as they were.
    /// </summary>
    public override void UpdateMove(float deltaTime)
    {
        if (!m_refracting)
        {
            base.UpdateMove(deltaTime);
            return;
        }
        var next = m_nextEntity;
        if (next is null || next.IsDestroy())
        {
            RemoveThis();
            return;
        }
        if (m_sourceEntity is { } source && !source.IsDestroy()) m_fromPos = source.GetPosInBattlePlane();
        m_refractedDir = next.GetPosInBattlePlane() - m_fromPos;
        float length = m_refractedDir.Length();
        m_refractedDistance = MathF.Min(length, m_refractedDistance + m_refractedSpeed * deltaTime);
        var unit = length > 0f ? m_refractedDir / length : Vector3.Zero;
        Transform.Position = m_fromPos + unit * m_refractedDistance;
    }

    public override void OnRelease()
    {
        base.OnRelease();
        m_refractedEntities.Clear();
        m_refracting = false;
        m_refractedSpeed = 0f;
        m_refractCount = 0;
        m_refractedDistance = 0f;
        m_fromPos = Vector3.Zero;
    }
}

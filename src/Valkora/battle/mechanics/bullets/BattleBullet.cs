using Valkora.Battle.World;
using Valkora.Engine;

namespace Valkora.Battle.Mechanics;

/// <summary>A bullet with combat values, hit effect and pierce count; the entity it hits applies the hit rules.</summary>
public class BattleBullet : BattleBulletBase
{
    public bool m_IsPersistent;
    public GameObject? m_HitEffectPrefab;
    public bool m_LinkTarget;
    public GameObject? m_LinkEffectPrefab;
    public GameObject? m_RefractEffectPrefab;

    public float atk = 1f;
    public float crit;
    public float critDamage = 1f;
    public int pierceCount;
    public IBattleEntity? lastCollidedEntity;
    public BattleBullet? parenBullet;

    public bool isPersistent => m_IsPersistent;

    public GameObject? hitEffectPrefab => m_HitEffectPrefab;

    public bool linkTarget => m_LinkTarget;

    public GameObject? linkEffectPrefab => m_LinkEffectPrefab;

    public GameObject? refractEffectPrefab => m_RefractEffectPrefab;

    public virtual bool isRefractBullet => false;

    public virtual bool isBlastBullet => false;

    public int lastCollidedObjectId => lastCollidedEntity?.uniqueId ?? 0;

    /// <summary>The template's values, read once when the handle is made.</summary>
    protected override void Awake()
    {
        base.Awake();
        var traits = kind.traits;
        m_IsPersistent = traits.m_IsPersistent;
        m_HitEffectPrefab = traits.m_HitEffectPrefab;
        m_LinkTarget = traits.m_LinkTarget;
        m_LinkEffectPrefab = traits.m_LinkEffectPrefab;
        m_RefractEffectPrefab = traits.m_RefractEffectPrefab;
    }

    public override void OnRetrieve()
    {
        base.OnRetrieve();
        atk = 1f;
        crit = 0f;
        critDamage = 1f;
        pierceCount = 0;
        lastCollidedEntity = null;
        parenBullet = null;
    }

    /// <summary>Puts the bullet on a physics layer (the layer its hits are tested on).</summary>
    public void SetLayer(int layer)
    {
        if (layer < 0 || layer > 31) return;
        SetHitLayer(layer);
    }

    public void CostPierceCount() => pierceCount--;

    /// <summary>A linked bullet draws its beam from the emit point to itself (or to what it hit).</summary>
    protected override void AfterShot()
    {
        if (!linkTarget) return;
        if (EffectPlayer.Inst.PlayEffect(linkEffectPrefab, Transform.Position, System.Numerics.Quaternion.Identity) is not LinkEffect link) return;
        var shooter = parentEmitter?.emittingSys?.ownerUnit;
        link.Init(shooter is null ? null : shooter.CalcPosInBattlePlane);
        link.SetTarget(this);
    }
}

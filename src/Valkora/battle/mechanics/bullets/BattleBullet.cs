using Valkora.Battle.World;
using Valkora.Engine;

namespace Valkora.Battle.Mechanics;

/// <summary>A bullet with combat values, hit effect and pierce count; the entity it hits applies the hit rules.</summary>
public class BattleBullet : BattleBulletBase
{
    // Read from the template once, then only on a hit: these lie last in the handle.
    public bool m_IsPersistent;
    public GameObject? m_HitEffectPrefab;
    public GameObject? m_LinkEffectPrefab;
    public GameObject? m_RefractEffectPrefab;

    // Kept in the base's fields, next to what a take resets with them (the link switch: next to what a shot reads).
    public bool m_LinkTarget { get => m_linkTarget; set => m_linkTarget = value; }

    public float atk { get => m_atk; set => m_atk = value; }

    public float crit { get => m_crit; set => m_crit = value; }

    public float critDamage { get => m_critDamage; set => m_critDamage = value; }

    public int pierceCount { get => m_pierceCount; set => m_pierceCount = value; }

    public IBattleEntity? lastCollidedEntity { get => m_lastCollidedEntity; set => m_lastCollidedEntity = value; }

    public BattleBullet? parenBullet { get => m_parenBullet; set => m_parenBullet = value; }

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
        m_atk = 1f;
        m_crit = 0f;
        m_critDamage = 1f;
        m_pierceCount = 0;
        m_lastCollidedEntity = null;
        m_parenBullet = null;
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

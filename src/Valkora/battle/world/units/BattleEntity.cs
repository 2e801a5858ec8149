using System.Numerics;
using BattleCore;
using Valkora.Battle.Mechanics;
using Valkora.Core;
using Valkora.Engine;

namespace Valkora.Battle.World;

/// <summary>
/// A hittable part of a unit, as far as the bullet-pattern engine needs it so far: its emitting systems, its
/// attribute, its hit points, and the hit rules applied when a bullet enters its trigger.
/// </summary>
public class BattleEntity : Behaviour, IBattleEntity, ITriggerReceiver
{
    private static int s_nextUniqueId;

    /// <summary>A damage-over-time record of one bullet inside the trigger.</summary>
    private sealed class DotRecord
    {
        public BattleBullet bullet = null!;
        public int shotId;
        public float cooldown;
        public float timer;
    }

    public List<EmittingSystem> emittingSysList = new();
    public BattleUnit? ownerUnit;
    public int layerBullet;
    public int hp = 1;
    public int hpMAX = 1;
    public bool isRunning = true;
    public bool IgnoreDamage;

    /// <summary>The entity's level attribute (for the player, the fighter-scaled one).</summary>
    public BattleAttribute levelAttribute = new();

    private readonly BattleAttribute m_attribute = new();
    private readonly List<DotRecord> m_dots = new();
    private readonly Stack<DotRecord> m_freeDots = new();
    private int m_uniqueId;

    public Transform transform => Transform;

    public int uniqueId => m_uniqueId;

    /// <summary>Hits taken (before dodge); tests and the benchmark read it.</summary>
    public int hitCount;

    protected override void Awake() => NewUniqueId();

    /// <summary>A fresh identity, as a reused entity gets.</summary>
    public void NewUniqueId() => m_uniqueId = ++s_nextUniqueId;

    public bool IsDestroy() => hp < 1;

    public Vector3 GetPosInBattlePlane() => Transform.Position;

    /// <summary>Cleared, plus the owner unit's attribute, plus the level attribute; the same record on every call.</summary>
    public BattleAttribute GetAttribute()
    {
        m_attribute.Clear();
        if (ownerUnit is not null) m_attribute.Add(ownerUnit.GetAttribute());
        m_attribute.Add(levelAttribute);
        return m_attribute;
    }

    /// <summary>The special-move multiplier, written on the attribute record itself: it survives every rebuild.</summary>
    public void SetPower(float power) => m_attribute.power = power;

    /// <summary>Sets itself as owner entity of its emitting systems.</summary>
    public void InitProperties(BattleUnit unit)
    {
        ownerUnit = unit;
        foreach (var sys in emittingSysList) sys.SetOwners(unit, this, null);
    }

    public IBattleEntity? GetClosestTarget(float range, List<IBattleEntity?>? excludes, bool refracted)
        => ownerUnit?.GetClosestTarget(GetPosInBattlePlane(), range, excludes, refracted);

    public virtual void OnFire(EmittingSystem sys, Emitter emitter)
    {
        if (ownerUnit is not null && sys.m_preset is { } preset) ownerUnit.OnFire(this, preset.m_fireEffect);
    }

    public void SetBulletProperties(BattleBullet bullet, EmittingSystem sys) => DamageCalculator.SetBulletProperties(bullet, sys, this);

    public void OnTriggerEnter(Collider other)
    {
        if (!isRunning || hp <= 0) return;
        var bullet = other.GetComponent<BattleBullet>() ?? other.GetComponentInParent<BattleBullet>();
        if (bullet is not null) OnBulletEnter(bullet);
    }

    public void OnTriggerStay(Collider other)
    {
    }

    public void OnTriggerExit(Collider other)
    {
        var bullet = other.GetComponent<BattleBullet>() ?? other.GetComponentInParent<BattleBullet>();
        if (bullet is null) return;
        for (int i = m_dots.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(m_dots[i].bullet, bullet)) continue;
            m_freeDots.Push(m_dots[i]);
            m_dots.RemoveAt(i);
        }
    }

    /// <summary>The hit rules of a bullet entering the trigger.</summary>
    public void OnBulletEnter(BattleBullet bullet)
    {
        if (bullet.lastCollidedObjectId == uniqueId) return;
        if (bullet.parenBullet is not null && bullet.parenBullet.lastCollidedObjectId == uniqueId) return;
        if (bullet.m_locking && !ReferenceEquals(bullet.m_lockBattleEntity, this)) return;

        bullet.lastCollidedEntity = this;
        HandleBulletDamage(bullet);
        BattleHitEffects.PlayHitEffect(bullet, this);

        var buffer = bullet.parentEmitter?.emittingSys?.buffer;
        bool dot = buffer is { dot: true };
        if (dot && !HasDot(bullet.uniqueId))
        {
            var rec = m_freeDots.Count > 0 ? m_freeDots.Pop() : new DotRecord();
            rec.bullet = bullet;
            rec.shotId = bullet.uniqueId;
            rec.cooldown = buffer!.dotCooldown;
            rec.timer = 0f;
            m_dots.Add(rec);
        }

        if (!bullet.isPersistent && !dot)
        {
            if (bullet.pierceCount < 1) BulletManager.RemoveBulletStatic(bullet);
            else bullet.CostPierceCount();
        }
    }

    private bool HasDot(int shotId)
    {
        foreach (var d in m_dots)
            if (d.shotId == shotId) return true;
        return false;
    }

    /// <summary>Repeats the damage of every bullet inside the trigger each time its cooldown passes.</summary>
    public void UpdateDamageOverTime(float dt)
    {
        for (int i = m_dots.Count - 1; i >= 0; i--)
        {
            var d = m_dots[i];
            if (d.bullet.uniqueId != d.shotId)
            {
                m_freeDots.Push(d);
                m_dots.RemoveAt(i);
                continue;
            }
            d.timer += dt;
            if (d.timer >= d.cooldown)
            {
                d.timer = 0f;
                HandleBulletDamage(d.bullet);
            }
        }
    }

    public int dotCount => m_dots.Count;

    public void HandleBulletDamage(BattleBullet bullet)
    {
        hitCount++;
        if (DamageCalculator.Dodge(this))
        {
            ownerUnit?.NotifyDamageDodged(this);
            return;
        }
        float d = DamageCalculator.Damage(bullet, this, out bool crit);
        var sc = StageController.Existing;
        if (ownerUnit is { isPlayer: true }) { if (sc is { IsInvincible: true }) d = 0; }
        else if (sc is not null) d *= sc.AttackMultiple;
        Damage((int)d, crit);
    }

    public virtual void Damage(int amount, bool critical)
    {
        if (amount > 0 && IgnoreDamage)
        {
            IgnoreDamage = false;
            return;
        }
        if (GetAttribute().godMode) return;
        hp -= amount;
        ownerUnit?.NotifyHPChanged(this, -amount);
    }
}

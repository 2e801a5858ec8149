/*
 * Turns contacts with bullets, other entities and items into hit-point changes and reports them to
 * the owning unit. InitProperties gives the entity its owner, ids, level attributes and effect
 * slots; Clear blanks that state again for the next use. Contacts arrive through the physics
 * triggers or straight from the bullet hit test, and bullets from both routes meet in
 * OnBulletEnter, which leads through HandleBulletDamage and Damage to ToDestory once hit points
 * fall below 1. The flag isRun and the hit points gate contacts and UpdateState, which advances
 * regeneration, damage over time, self-destruction and cooldowns. Emitters follow isRun and
 * shooting together, so a change to either has to reach UpdateEmittingSysShooting.
 */
using System.Numerics;
using BattleCore;
using Valkora.Battle.Mechanics;
using Valkora.Core;
using Valkora.Engine;

namespace Valkora.Battle.World;

/// <summary>
/// The live, hittable and shooting part of a unit: hit points and attributes, bullet hits, contact damage, damage
/// over time, destruction and recovery, self-destruction and heal over time, colliders shifted into the battle
/// plane, turning towards the player, and the link to its emitting systems and fire effects.
/// </summary>
public class BattleEntity : BattleEntityBase, IBattleEntity, IBulletTarget
{
    /// <summary>One damage-over-time contact: the bullet whose hit repeats and the seconds between ticks.</summary>
    public readonly struct DotItem
    {
        /// <summary>
        /// The bullet itself is kept, not a damage number, so a tick works out its damage and dodge
        /// anew.
        /// </summary>
        public readonly BattleBullet bullet;
        public readonly float cooldown;

        public DotItem(BattleBullet bullet, float cooldown)
        {
            this.bullet = bullet;
            this.cooldown = cooldown;
        }
    }

    /// <summary>
    /// World point that stands for the entity in the battle plane; GetPosInBattlePlane uses it only
    /// while the local offset below is not close to zero.
    /// </summary>
    public Vector3 posInBattlePlane;
    /// <summary>
    /// The same point in the entity's local space, the space of the collider centres it is added
    /// to.
    /// </summary>
    public Vector3 localPosOffsetByBattlePlane;
    /// <summary>
    /// Fraction of a hit point carried between updates by RecoverDelta; the rate per second is
    /// attribute.recover.
    /// </summary>
    public float recover;
    public bool isRun;
    public bool shooting = true;
    public int layerBullet;
    /// <summary>
    /// A shield for one hit: the next positive damage is swallowed whole, whatever its size, and
    /// clears the flag.
    /// </summary>
    public bool isIgnoreDamage;
    public Collider[] col = [];
    /// <summary>
    /// Centres as found in Awake, index for index with col. UpdateCollidersPos starts from them so
    /// its shift does not add up from update to update.
    /// </summary>
    public Vector3[] colCenter = [];
    /// <summary>
    /// Seconds until contact damage may count again; it runs down in UpdateState only.
    /// </summary>
    public float crashCD;
    private int _hp;
    public int hpMAX;
    private int m_uniqueId;
    private BattleObjectId m_id;
    private BattleEntityId mEntityId;
    public BattleAttribute attribute = new();
    public BattleAttribute levelAttribute = new();
    /// <summary>
    /// The fighter-scaled copy of the level values; it is filled only for a player's unit and stays
    /// cleared for others.
    /// </summary>
    public BattleAttribute newLevelAttribute = new();
    /// <summary>
    /// One slot per entry of emittingSysList, at the same index; null marks a slot with no effect.
    /// The list itself is null outside a battle use.
    /// </summary>
    public List<BattleEffect?>? fireEffects;
    public readonly List<IBattleEntity?> refractExcludes = new();
    public readonly Dictionary<int, DotItem> dotCooldownDic = new(16);
    /// <summary>
    /// Seconds since the last tick, under the same shot keys as dotCooldownDic. Entries must be
    /// added and removed in both together, because the update reads this one by the other's keys.
    /// </summary>
    public readonly Dictionary<int, float> dotCooldownTimerDic = new(16);
    public float selfDestructTime;
    public float selfWaitAddHpTime;
    private BattleUnit? mOwnerUnit;
    private bool m_ownerLookedUp;

    /// <summary>Bullet hits handled (dodged ones included); the developer scenes and the benchmark read it.</summary>
    public int hitCount;

    public int hp { get => _hp; set => _hp = value; }

    public Transform transform => Transform;

    public int uniqueId { get => m_uniqueId; set => m_uniqueId = value; }

    public BattleObjectId id { get => m_id; set => m_id = value; }

    public BattleEntityId entityId { get => mEntityId; set => mEntityId = value; }

    public bool IgnoreDamage { get => isIgnoreDamage; set => isIgnoreDamage = value; }

    public int dotCount => dotCooldownDic.Count;

    /// <summary>The owner set by its unit, else the nearest unit among the parents (looked up once).</summary>
    public BattleUnit? ownerUnit
    {
        get
        {
            if (mOwnerUnit is null && !m_ownerLookedUp)
            {
                // Set before the search so that a failed lookup is remembered too and the parents
                // are not searched on later reads. InitProperties can still set the owner
                // afterwards.
                m_ownerLookedUp = true;
                mOwnerUnit = GetComponentInParent<BattleUnit>(true);
            }
            return mOwnerUnit;
        }
    }

    public IObjManagerProxy? objManagerProxy => ownerUnit?.objManagerProxy;

    public IModelProxy? modelProxy => ownerUnit?.modelProxy;

    public IEffectPlayer? effectPlayer => ownerUnit?.effectPlayer;

    private bool IsPlayerOwned => ownerUnit is { isPlayer: true };

    protected override void Awake()
    {
        col = GameObject.GetComponentsInChildren<Collider>();
        colCenter = new Vector3[col.Length];
        // Collider kinds other than box, sphere and capsule get a zero centre here, and
        // UpdateCollidersPos leaves them where they are.
        for (int i = 0; i < col.Length; i++)
            colCenter[i] = col[i] is BoxCollider or SphereCollider or CapsuleCollider ? col[i].Center : Vector3.Zero;
    }

    // ---- activation ------------------------------------------------------------------------------------------

    public void InitProperties(BattleUnit owner, BattleObjectId id)
    {
        mOwnerUnit = owner;
        m_uniqueId = owner.objManagerProxy?.GenerateObjectUniqueId() ?? ObjManagerProxy.Inst.GenerateObjectUniqueId();
        // One hit point is a start value that keeps IsDestroy false; the real maximum comes from
        // the attributes when CheckHP runs.
        _hp = hpMAX = 1;
        m_id = id;
        // The records are reused between battles, so they are emptied before the level's values
        // are added; otherwise the previous use would be summed in.
        levelAttribute.Clear();
        GetEntityLevel().AddToAttribute(levelAttribute);
        newLevelAttribute.Clear();
        if (owner.isPlayer)
        {
            var f = BattlePlayerInfo.FighterInfo;
            // The casts cut off the fraction: attack 15 at a factor of 1.5 becomes 22. Only the
            // hit-point maximum has a floor, of 1, so a small factor cannot leave the fighter with
            // none.
            newLevelAttribute.atk = (int)(f.atkPow * levelAttribute.atk);
            newLevelAttribute.speed = (int)(levelAttribute.speed * f.asPow);
            newLevelAttribute.hpMAX = Math.Max(1, (int)(f.lifePow * levelAttribute.hpMAX));
        }
        else
        {
            // Enemy attack and hit points pass through the difficulty level instead of the
            // fighter's factors, and the result replaces the table value in levelAttribute.
            levelAttribute.atk = DifficultyLevels_UIData.GetAtk(levelAttribute.atk);
            levelAttribute.hpMAX = DifficultyLevels_UIData.GetHp(levelAttribute.hpMAX);
        }
        int n = emittingSysList?.Count ?? 0;
        // Filled with nulls up to the emitter count, because OnFire and SetEmittingPreset write by
        // index and skip an index outside the list.
        fireEffects = new List<BattleEffect?>(n);
        for (int i = 0; i < n; i++) fireEffects.Add(null);
        if (emittingSysList is not null)
            foreach (var sys in emittingSysList) sys?.SetOwners(owner, this, null);
    }

    /// <summary>
    /// Reads the level row by property id, unit level and name. Without an owner it falls back to
    /// the shared model, level 0 and this object's own name.
    /// </summary>
    public UnitData.EntityLevel GetEntityLevel()
    {
        var owner = ownerUnit;
        var model = modelProxy ?? ModelProxy.Inst;
        return model.GetEntityLevel(propertyId, owner?.unitLevel ?? 0, owner is not null ? owner.GameObject.Name : GameObject.Name);
    }

    /// <summary>Cleared, plus the owner's attribute, plus the level attribute (fighter-scaled for the player); the same record on every call.</summary>
    public BattleAttribute GetAttribute()
    {
        var owner = ownerUnit;
        var level = owner is { isPlayer: true } ? newLevelAttribute : levelAttribute;
        if (owner is not null) attribute.Rebuild(owner.GetAttribute(), level);
        else
        {
            attribute.Clear();
            attribute.Add(level);
        }
        return attribute;
    }

    /// <summary>The special-move multiplier, kept on the attribute record across its rebuilds.</summary>
    public void SetPower(float power) => attribute.power = power;

    public void SetLayer(int aLayer, int aLayerBullet)
    {
        GameObject.Layer = aLayer;
        layerBullet = aLayerBullet;
    }

    /// <summary>
    /// An unchanged value returns early, so a repeated call neither restarts the self-destruct and
    /// heal timers nor touches the emitters.
    /// </summary>
    public void SetRun(bool value)
    {
        if (isRun == value) return;
        isRun = value;
        selfDestructTime = selfWaitAddHpTime = 0f;
        UpdateEmittingSysShooting();
    }

    public bool GetRun() => isRun;

    public void SetShooting(bool value)
    {
        if (shooting == value) return;
        shooting = value;
        UpdateEmittingSysShooting();
    }

    public bool GetShooting() => shooting;

    /// <summary>
    /// The offset is taken from the transform as it stands now, so the point has to be set again
    /// when the entity moves relative to it. The colliders follow at the next UpdateState.
    /// </summary>
    public void SetPosInBattlePlane(Vector3 point)
    {
        posInBattlePlane = point;
        localPosOffsetByBattlePlane = Transform.InverseTransformPoint(point);
    }

    /// <summary>
    /// An offset shorter than 1e-5 (1e-10 squared) counts as unset or coinciding, and the
    /// transform's current position is used.
    /// </summary>
    public Vector3 GetPosInBattlePlane()
        => localPosOffsetByBattlePlane.LengthSquared() < 1e-10f ? Transform.Position : posInBattlePlane;

    public bool IsDestroy() => _hp < 1;

    public IBattleEntity? GetClosestTarget(float findRange, List<IBattleEntity?>? excludes, bool isRefracted)
        => ownerUnit?.GetClosestTarget(GetPosInBattlePlane(), findRange, excludes, isRefracted);

    public void SetCollidersEnabled(bool value)
    {
        foreach (var c in col)
            if (c is not null && !c.IsDestroyed) c.Enabled = value;
    }

    public override void Ready() => SetCollidersEnabled(true);

    public override void Clear()
    {
        m_uniqueId = 0;
        m_id = BattleObjectId.Null;
        mEntityId = BattleEntityId.Null;
        _hp = 0;
        isRun = false;
        // Back to the default, so the next use fires as soon as it runs, without a call to
        // SetShooting.
        shooting = true;
        dotCooldownDic.Clear();
        dotCooldownTimerDic.Clear();
        m_bulletParts?.Clear();
        levelAttribute.Clear();
        attribute.Clear();
        refractExcludes.Clear();
        if (emittingSysList is not null)
        {
            // isRun was cleared directly, without SetRun, so the emitters have to be stopped here.
            foreach (var sys in emittingSysList)
            {
                if (sys is null) continue;
                sys.StopShotRoutine();
                sys.ClearBuffer();
            }
        }
        // RemoveEffect reaches the manager through the owner, which Clear leaves set. The list is
        // dropped afterwards, as InitProperties builds one sized to the emitters.
        if (fireEffects is not null)
            foreach (var fx in fireEffects) RemoveEffect(fx);
        fireEffects = null;
        // Undoes the object switch of a destruction: what it showed is hidden and what it hid is
        // shown, so the entity looks whole when used again.
        if (destroyAction is { } da)
        {
            if (da.activeObject is { ActiveSelf: true } on) on.SetActive(false);
            if (da.deactiveObject is { ActiveSelf: false } off) off.SetActive(true);
        }
        ownerUnit?.ResetBeAttackedEffect(this);
        isIgnoreDamage = false;
    }

    // ---- triggers --------------------------------------------------------------------------------------------

    public override void OnTriggerEnter(Collider other)
    {
        base.OnTriggerEnter(other);
        // Contacts count only while the entity runs and has hit points; the base call above is
        // made regardless.
        if (isRun && _hp > 0) OnColliderEnter(other);
    }

    public override void OnTriggerExit(Collider other)
    {
        if (isRun && _hp > 0) OnColliderExit(other);
    }

    public virtual void OnColliderExit(Collider other)
    {
        // By the shot that entered: a bullet parked by the pool inside the entity leaves after its shot ended.
        if (m_bulletParts is not null && m_bulletParts.Remove(other, out int shot)) OnBulletExit(shot);
    }

    // The shot of each bullet collider (a tentacle arm) inside the trigger.
    private Dictionary<Collider, int>? m_bulletParts;

    // A collider of a bullet's own object (a tentacle arm): the bullet it belongs to, while that bullet is in flight.
    private static BattleBullet? BulletOf(Collider other)
        => other.GetComponentInParent<BulletCarrier>() is { bullet: BattleBullet { shooting: true } bullet } ? bullet : null;

    // Bullets are no colliders: the bullet updater's hit test tells the entity directly.
    public void OnBulletTriggerEnter(BattleBullet bullet)
    {
        if (isRun && _hp > 0) OnBulletEnter(bullet);
    }

    public void OnBulletTriggerExit(BattleBullet bullet, int shot)
    {
        if (isRun && _hp > 0) OnBulletExit(shot);
    }

    /// <summary>A shot's bullet left the entity (or went back to the pool inside it): its damage-over-time record ends.</summary>
    public virtual void OnBulletExit(int shot)
    {
        // Both records go together. Removing a shot that has none is harmless, so bullets without
        // damage over time may come through here too.
        dotCooldownDic.Remove(shot);
        dotCooldownTimerDic.Remove(shot);
    }

    /// <summary>
    /// Tests the other collider as a bullet, then as an entity, then as an item, and stops at the
    /// first match. A bullet's collider is remembered with its shot id, so that the exit can end
    /// the right record even after the bullet has been reused.
    /// </summary>
    public virtual void OnColliderEnter(Collider other)
    {
        if (BulletOf(other) is { } bullet)
        {
            (m_bulletParts ??= new Dictionary<Collider, int>())[other] = bullet.uniqueId;
            OnBulletEnter(bullet, other);
            return;
        }
        var entity = other.GetComponent<BattleEntity>() ?? other.GetComponentInParent<BattleEntity>();
        // The entity's own colliders are no crash partner; such a contact falls through to the
        // item test.
        if (entity is not null && !ReferenceEquals(entity, this))
        {
            HandleCrashDamage(entity);
            return;
        }
        var item = other.GetComponent<BattleItem>() ?? other.GetComponentInParent<BattleItem>();
        if (item is not null && !item.isCollide) ownerUnit?.onBattleItemCollided.Invoke(item);
    }

    // ---- bullet hits -----------------------------------------------------------------------------------------

    /// <summary>One bullet entering the entity: damage, flash, hit effect, damage over time, chaining, blast, consumption.</summary>
    /// <param name="bullet">The bullet.</param>
    /// <param name="part">The collider of the bullet's object that entered (a tentacle arm); none for the bullet's own sphere.</param>
    public void OnBulletEnter(BattleBullet bullet, Collider? part = null)
    {
        // Null when the bullet has no emitter; it then gets neither damage over time nor chaining,
        // but still does damage.
        var buffer = bullet.parentEmitter?.emittingSys?.buffer;
        // Three contacts are ignored before anything is changed: the bullet's last collision was
        // with this entity, its parent bullet's last collision was, or it is locked on to a
        // different entity.
        if (bullet.lastCollidedObjectId == m_uniqueId) return;
        if (bullet.parenBullet is not null && bullet.parenBullet.lastCollidedObjectId == m_uniqueId) return;
        if (bullet.m_locking && !ReferenceEquals(bullet.m_lockBattleEntity, this)) return;

        bullet.lastCollidedEntity = this;
        HandleBulletDamage(bullet);
        ownerUnit?.PlayBeAttackedEffect(this, beAttackedEffect);
        PlayHitEffect(bullet, part);

        bool dot = buffer is { dot: true };
        if (dot && !dotCooldownDic.ContainsKey(bullet.uniqueId))
        {
            dotCooldownDic.Add(bullet.uniqueId, new DotItem(bullet, buffer!.dotCooldown));
            // The timer starts at 0 because the entry hit was dealt just above; the first repeat
            // comes one full cooldown later.
            dotCooldownTimerDic.Add(bullet.uniqueId, 0f);
        }

        bool leftToItself = false;
        // With a chainCount of 2, a refractCount of 0 or 1 looks for another target, while at 2
        // the bullet goes on to the consumption rules below.
        if (bullet is IRefractBullet refract && buffer is not null && refract.refractCount < buffer.chainCount)
        {
            // Targets the chain already visited, plus this one, are excluded, so the bullet cannot
            // jump back to them.
            refractExcludes.Clear();
            refractExcludes.AddRange(refract.refractedEntities);
            refractExcludes.Add(this);
            var next = ownerUnit?.GetClosestTarget(GetPosInBattlePlane(), buffer.chainDis, refractExcludes, true);
            if (next is not null)
            {
                bullet.SetLockBattleEntity(this);
                refract.AddRefract(this, next);
                leftToItself = true;
            }
        }
        if (bullet is IBlastBullet blast)
        {
            blast.Blast();
            leftToItself = true;
        }
        // A bullet that jumped on or blasted looks after its own end. Persistent ones and those
        // with damage over time also stay, as the latter must remain inside to go on ticking.
        if (leftToItself || bullet.isPersistent || dot) return;
        // A bullet with pierces left pays for this hit and is not removed here; with none left it
        // is handed to the manager for removal.
        if (bullet.pierceCount > 0) bullet.CostPierceCount();
        else BulletManager.RemoveBulletStatic(bullet);
    }

    /// <summary>
    /// Runs for the entry hit and again for damage-over-time ticks, so both raise hitCount and both
    /// can be dodged.
    /// </summary>
    public void HandleBulletDamage(BattleBullet bullet)
    {
        hitCount++;
        if (DamageCalculator.Dodge(this))
        {
            ownerUnit?.NotifyDamageDodged(this);
            return;
        }
        int damage = DamageCalculator.Damage(bullet, this, out _);
        var sc = StageController.Existing;
        // Invincibility turns the player's damage into 0 but still calls Damage, which leaves a
        // one-hit shield unspent. Damage to others is scaled by AttackMultiple, or 1 without a
        // stage, and cut to a whole number: 5 at 1.5 gives 7.
        int amount = IsPlayerOwned
            ? (sc is { IsInvincible: true } ? 0 : damage)
            : (int)((sc?.AttackMultiple ?? 1f) * damage);
        Damage(amount);
    }

    /// <summary>The bullet's hit effect at the point of its hit shape nearest the entity, turned against its flight.</summary>
    public void PlayHitEffect(BattleBullet bullet, Collider? part = null)
    {
        var template = bullet.hitEffectPrefab;
        if (template is null) return;
        var station = DataTransferStation.instance;
        if (station is not null) station.m_IsHitEnemy = true;
        // A bullet already released has only its position left to go by. Otherwise the point is
        // taken on the collider that entered, if it still exists, or on the bullet's own shape.
        var at = bullet.isReleased ? bullet.Transform.Position
            : part is { IsDestroyed: false } ? part.ClosestPoint(Transform.Position) : bullet.ClosestPoint(Transform.Position);
        var effect = EffectPool.instance?.Get(template, at);
        if (effect is null) return;
        if (objManagerProxy is { } proxy) proxy.AddEffect(effect);
        else EffectManager.instance?.AddEffect(effect);
        var back = -bullet.Transform.Forward;
        // A direction of almost no length cannot give a rotation, so the effect is then left
        // unturned.
        effect.Transform.SetPositionAndRotation(at, back.LengthSquared() > 1e-8f ? EulerMath.LookRotation(back, Vector3.UnitY) : Quaternion.Identity);
        effect.currTime = effect.m_Duration;
        if (station is { m_IsCriticalStrike: true, m_IsHitEnemy: true })
        {
            // The critical mark is used up by the first effect that shows it, so that the next
            // ordinary hit does not light up as critical.
            station.m_IsCriticalStrike = false;
            station.m_IsHitEnemy = false;
            effect.m_SpecialEffects?.SetActive(true);
        }
    }

    // ---- damage ----------------------------------------------------------------------------------------------

    public void Damage(int aHP)
    {
        // The checks run in a fixed order: debug switches, the owner's god mode, the one-hit
        // shield, then hit points. As god mode comes before the shield, a hit it stops does not
        // spend the shield.
        if (Debug_UIData.TypeIsEnable(IsPlayerOwned ? Debug_DataType.NoDamage_mine : Debug_DataType.NoDamage_enemy)) return;
        if (!IsPlayerOwned && Debug_UIData.TypeIsEnable(Debug_DataType.MaxAtk))
        {
            _hp = 0;
            ToDestory();
            return;
        }
        if (ownerUnit?.GetAttribute() is { godMode: true }) return;
        // Only positive amounts spend the shield; zero damage and healing pass by it. Extension 2
        // of the current player is removed along with the flag.
        if (aHP > 0 && isIgnoreDamage)
        {
            isIgnoreDamage = false;
            objManagerProxy?.CurPlayer?.RemoveExtension(2, null);
            return;
        }
        // A negative amount heals, up to the maximum: at 90 of 100, an amount of -20 gives 110,
        // which is cut to 100.
        _hp -= aHP;
        if (_hp < 1) ToDestory();
        else _hp = Math.Min(_hp, hpMAX);
        ownerUnit?.NotifyHPChanged(this, aHP);
    }

    /// <summary>
    /// Takes a raw attack value and sets it against this entity's defence; no dodge is tried on
    /// this path.
    /// </summary>
    public void AffectDamage(float aAtk) => Damage(DamageCalculator.Damage(aAtk, GetAttribute().def));

    public void DamageDmmediate(int value) => Damage(value);

    /// <summary>
    /// Stops the entity and its emitters first, then plays the destroy action, then tells the
    /// owner. It does not change the hit points; callers have already brought them below 1.
    /// </summary>
    public void ToDestory()
    {
        if (isRun)
        {
            isRun = false;
            selfDestructTime = selfWaitAddHpTime = 0f;
            UpdateEmittingSysShooting();
        }
        var owner = ownerUnit;
        if (destroyAction is { IsValid: true } action && owner is not null)
        {
            // Without an anchor of its own the action plays at this entity, and the choice stays
            // stored on the action.
            action.effectAnchor ??= Transform;
            owner.ExecuteAction(action, BattleUnit.animationStateEntityDestroy);
        }
        owner?.NotifyEntityDestroyed(this);
    }

    /// <summary>
    /// Healing is reported to the owner as negative damage, and by the amount asked for: at 95 of
    /// 100, Recover(10) ends at 100 and reports -10.
    /// </summary>
    public void Recover(int value)
    {
        _hp = Math.Min(_hp + value, hpMAX);
        ownerUnit?.NotifyHPChanged(this, -value);
    }

    /// <summary>
    /// Caps at the maximum but, unlike Damage and Recover, neither notifies the owner nor starts a
    /// destruction.
    /// </summary>
    public void SetHP(int value) => _hp = Math.Min(hpMAX, value);

    /// <summary>Recomputes the maximum from the attribute; to full, or healed by what a changed maximum gained.</summary>
    public void CheckHP(bool toFull, bool recoverDiff)
    {
        int old = hpMAX;
        var a = GetAttribute();
        hpMAX = a.hpMAX;
        // hpMAXP is a share added on top: 200 with 0.5 gives 300. If the old maximum was 200 and
        // 120 points were left, recoverDiff then adds 100, for 220. With neither flag set the
        // current points stay as they are.
        if (a.hpMAXP > 0f) hpMAX = (int)((a.hpMAXP + 1f) * a.hpMAX);
        if (toFull) _hp = hpMAX;
        else if (recoverDiff && hpMAX != old) Recover(hpMAX - old);
    }

    /// <summary>Contact damage both ways, once per contact, when both are off cooldown and the other is crashable and alive.</summary>
    public void HandleCrashDamage(BattleEntity other)
    {
        if (crashCD > 0f || other.crashCD > 0f || other._hp <= 0 || !other.crashable) return;
        // Both cooldowns are set before any damage, so if the other entity reports the same
        // contact, its call returns at the check above and the pair is not charged twice.
        crashCD = other.crashCD = GameConst.CRASH_DAMAGE_COOLDOWN;
        // The two directions are independent: one side may dodge while the other is hurt.
        if (DamageCalculator.Dodge(this)) ownerUnit?.NotifyDamageDodged(this);
        else Damage(DamageCalculator.Damage(other.GetAttribute().atk, GetAttribute().def));
        if (DamageCalculator.Dodge(other)) other.ownerUnit?.NotifyDamageDodged(other);
        else other.Damage(DamageCalculator.Damage(GetAttribute().atk, other.GetAttribute().def));
    }

    /// <summary>Repeats the hit of every bullet still inside the trigger each time its cooldown passes.</summary>
    public void UpdateDamageOverTime(float deltaTime)
    {
        foreach (var (key, item) in dotCooldownDic)
        {
            float timer = dotCooldownTimerDic[key] + deltaTime;
            // The timer restarts from 0 and drops the overshoot: with a cooldown of 0.5 and steps
            // of 0.2, ticks fall at 0.6 and 1.2 seconds.
            if (item.cooldown <= timer)
            {
                timer = 0f;
                // Stored before the hit, so that if the hit leads to the record's removal, no
                // later write puts the timer back.
                dotCooldownTimerDic[key] = timer;
                HandleBulletDamage(item.bullet);
                ownerUnit?.PlayBeAttackedEffect(this, beAttackedEffect);
                PlayHitEffect(item.bullet);
            }
            else
            {
                dotCooldownTimerDic[key] = timer;
            }
        }
    }

    // ---- per frame -------------------------------------------------------------------------------------------

    public void UpdateState(float deltaTime)
    {
        if (_hp <= 0 || !isRun) return;
        bool player = IsPlayerOwned;
        if (player) RecoverDelta(deltaTime);
        UpdateDamageOverTime(deltaTime);
        if (selfDestruct)
        {
            selfDestructTime += deltaTime;
            // Goes through Damage, so god mode or a shield can stop it. The timer is not reset
            // here, so a stopped attempt is repeated at the next update.
            if (selfDestructTime >= selfDestructDuration) Damage(_hp);
        }
        if (player) UpdateSelfWaitAddHpTime(deltaTime);
        UpdateCollidersPos();
        if (lookAtPlayer) UpdateLookAt();
        if (crashCD > 0f) crashCD -= deltaTime;
    }

    /// <summary>
    /// Gathers the rate until whole points are due: at 3 per second and steps of 0.1, the fourth
    /// step reaches 1.2, heals 1 and keeps 0.2. It reads the attribute record as last rebuilt and
    /// does not notify the owner.
    /// </summary>
    private void RecoverDelta(float deltaTime)
    {
        recover += attribute.recover * deltaTime;
        if (recover < 1f) return;
        _hp = Math.Min(_hp + (int)recover, hpMAX);
        recover %= 1f;
    }

    /// <summary>
    /// Heals a share of the maximum at intervals, with period and share both summed from the entity
    /// and the battle's skills. A period of 5 and a share of 0.1 give 20 of 200 points every 5
    /// seconds; if either is not positive, nothing happens.
    /// </summary>
    private void UpdateSelfWaitAddHpTime(float deltaTime)
    {
        var skills = StageController.Existing?.battleData.BattlingSkillsAttribute;
        float time = attribute.time + (skills?.time ?? 0f);
        float hot = attribute.HOT + (skills?.HOT ?? 0f);
        if (!(time > 0f) || !(hot > 0f)) return;
        selfWaitAddHpTime += deltaTime;
        if (selfWaitAddHpTime < time) return;
        // Reset before the full-health test, so a fighter at full health starts a new wait instead
        // of healing at once on its next wound.
        selfWaitAddHpTime = 0f;
        if (_hp >= hpMAX) return;
        Recover((int)(hot * hpMAX));
        StageController.Existing?.PlayCureEffect();
    }

    /// <summary>Moves the colliders to the battle-plane point so that bullets in the plane meet a unit seen in perspective.</summary>
    private void UpdateCollidersPos()
    {
        if (localPosOffsetByBattlePlane == Vector3.Zero) return;
        for (int i = 0; i < col.Length; i++)
            if (col[i] is BoxCollider or SphereCollider or CapsuleCollider) col[i].Center = colCenter[i] + localPosOffsetByBattlePlane;
    }

    private void UpdateLookAt()
    {
        var player = objManagerProxy?.CurPlayer;
        if (player is null || player.IsDestroyed) return;
        var part = lookAtRotateTarget ?? Transform;
        var aim = EulerMath.LookRotation(player.Transform.Position - part.Position, Vector3.UnitY);
        var cur = part.EulerAngles;
        // Only the yaw comes from the aim; pitch and roll keep their present values, so the part
        // does not tip towards a player at another height.
        var target = EulerMath.FromEuler(cur.X, EulerMath.ToEuler(aim).Y, cur.Z);
        part.Rotation = EulerMath.RotateTowards(part.Rotation, target, lookAtSpeed * Time.DeltaTime);
    }

    // ---- emitters and fire effects ---------------------------------------------------------------------------

    public void UpdateEmittingSysShooting()
    {
        // Brings the emitters in line with isRun and shooting. Those already in the wanted state
        // are left alone, so calling it again does not restart a running shot routine.
        if (emittingSysList is null) return;
        foreach (var sys in emittingSysList)
        {
            if (sys is null) continue;
            if (isRun && shooting)
            {
                if (!sys.shooting) sys.StartShotRoutine();
            }
            else if (sys.shooting)
            {
                sys.StopShotRoutine();
                RemoveFireEffects();
            }
        }
    }

    private void RemoveFireEffects()
    {
        if (fireEffects is null) return;
        for (int i = fireEffects.Count - 1; i >= 0; i--)
        {
            if (fireEffects[i] is null) continue;
            RemoveEffect(fireEffects[i]);
            fireEffects[i] = null;
        }
    }

    private void RemoveEffect(BattleEffect? effect)
    {
        if (effect is null) return;
        if (objManagerProxy is { } proxy) proxy.RemoveEffect(effect);
        else EffectManager.instance?.RemoveEffect(effect);
    }

    public override void SetBulletProperties(BattleBullet bullet, EmittingSystem emittingSys) => DamageCalculator.SetBulletProperties(bullet, emittingSys, this);

    /// <summary>Fire effect, sound and the owner's fire notification of one shot.</summary>
    public override void OnFire(EmittingSystem emittingSys, Emitter emitter)
    {
        // A preset without a fire effect ends here, so the owner's OnFire is not called for its
        // shots.
        var fireEffect = emittingSys.m_preset?.m_fireEffect;
        if (fireEffect is null) return;
        var player = effectPlayer;
        if (fireEffect.IsValid && fireEffect.useEffect && fireEffect.effectPrefab is not null)
        {
            int slot = emittingSysList?.IndexOf(emittingSys) ?? -1;
            // A persistent effect is started once per slot; while the slot is filled, later shots
            // return here, without sound or owner notification.
            if (fireEffect.isPersistent && fireEffects is not null && slot >= 0 && slot < fireEffects.Count && fireEffects[slot] is not null) return;
            if (player is not null && fireEffects is not null && slot >= 0 && slot < fireEffects.Count)
            {
                // The anchor is a child of the owner found by name; with no name, or none found,
                // the effect sits at the emitter.
                var anchor = (string.IsNullOrEmpty(fireEffect.effectAnchor) ? null : ownerUnit?.Transform.Find(fireEffect.effectAnchor)) ?? emitter.emitTransform;
                fireEffects[slot] = player.PlayEffect(fireEffect.effectPrefab, anchor, true);
            }
        }
        if (fireEffect.IsValid && !string.IsNullOrEmpty(fireEffect.soundClip)) player?.PlaySound(fireEffect.soundClip, true);
        ownerUnit?.OnFire(this, fireEffect);
    }

    /// <summary>
    /// The slot is emptied before the preset changes, since a persistent effect left from the old
    /// one would make OnFire return early for the new one. An index out of range is skipped, and
    /// the last call brings the emitters back in line.
    /// </summary>
    public void SetEmittingPreset(int index, EmittingSystemPreset? emittingPreset)
    {
        if (fireEffects is not null && index >= 0 && index < fireEffects.Count)
        {
            RemoveEffect(fireEffects[index]);
            fireEffects[index] = null;
        }
        if (emittingSysList is not null && index >= 0 && index < emittingSysList.Count) emittingSysList[index]?.SetPreset(emittingPreset);
        UpdateEmittingSysShooting();
    }

    public void CloseEmittingObj(int index)
    {
        if (fireEffects is not null && index >= 0 && index < fireEffects.Count) fireEffects[index]?.Stop();
    }

    public void IsPlayEmittingObj(int index, bool isplay)
    {
    }
}

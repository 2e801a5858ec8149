namespace Valkora.Battle.Mechanics;

/// <summary>What a unit or entity is: hit points, attack, defence, speeds, firing rates, recovery, flags, armour.</summary>
[Serializable]
public class BattleAttribute
{
    public int hp;
    public float hpP;
    public int hpMAX;
    public float hpMAXP;
    public int atk;
    public float atkP;
    public int def;
    public float defP;
    public float crit;
    public float critDamage;
    public float speed;
    public float speedP;
    public float bulletSpeed;
    public float bulletSpeedP;
    public float cooldown;
    public float atkRate;
    public float loopDelay;
    public float loopRate;
    public float recover;
    public float recoverReward;
    public float shieldDurable;
    public bool readyReward;
    public bool isAimingPlayer;
    public bool isSuicide;
    public bool godMode;
    public float HOT;
    public float time;
    public float power;
    public float during;
    public ArmorAttribute armor = new();

    public BattleAttribute()
    {
        armor ??= new ArmorAttribute();
        Clear();
    }

    /// <summary>
    /// Zeroes every field but <see cref="power"/>, which a special move sets directly and which survives the
    /// clear-and-add rebuild. The heal-over-time fields are zeroed too: Add sums them, so a record rebuilt on every
    /// read would otherwise grow with each rebuild.
    /// </summary>
    public void Clear()
    {
        hp = 0;
        hpP = 0f;
        hpMAX = 0;
        hpMAXP = 0f;
        atk = 0;
        atkP = 0f;
        def = 0;
        defP = 0f;
        crit = 0f;
        critDamage = 0f;
        speed = 0f;
        speedP = 0f;
        bulletSpeed = 0f;
        bulletSpeedP = 0f;
        cooldown = 0f;
        atkRate = 0f;
        loopDelay = 0f;
        loopRate = 0f;
        recover = 0f;
        recoverReward = 0f;
        shieldDurable = 0f;
        readyReward = false;
        isAimingPlayer = false;
        isSuicide = false;
        godMode = false;
        HOT = 0f;
        time = 0f;
        during = 0f;
        (armor ??= new ArmorAttribute()).Clear();
    }

    /// <summary>
    /// <see cref="Clear"/>, then <see cref="Add"/> of a, then of b, in one pass over the fields: each sum starts from
    /// zero and adds a's value, then b's, as the three steps do, so every bit comes out the same. A record that shares
    /// itself or its armour with a source takes the three steps, since clearing it first also clears that source.
    /// </summary>
    public void Rebuild(BattleAttribute? a, BattleAttribute? b)
    {
        var mine = armor ??= new ArmorAttribute();
        if (a is null || b is null || ReferenceEquals(a, this) || ReferenceEquals(b, this)
            || ReferenceEquals(a.armor, mine) || ReferenceEquals(b.armor, mine))
        {
            Clear();
            Add(a);
            Add(b);
            return;
        }
        hp = 0 + a.hp + b.hp;
        hpP = 0f + a.hpP + b.hpP;
        hpMAX = 0 + a.hpMAX + b.hpMAX;
        hpMAXP = 0f + a.hpMAXP + b.hpMAXP;
        atk = 0 + a.atk + b.atk;
        atkP = 0f + a.atkP + b.atkP;
        def = 0 + a.def + b.def;
        defP = 0f + a.defP + b.defP;
        crit = 0f + a.crit + b.crit;
        critDamage = 0f + a.critDamage + b.critDamage;
        speed = 0f + a.speed + b.speed;
        speedP = 0f + a.speedP + b.speedP;
        bulletSpeed = 0f + a.bulletSpeed + b.bulletSpeed;
        bulletSpeedP = 0f + a.bulletSpeedP + b.bulletSpeedP;
        cooldown = 0f + a.cooldown + b.cooldown;
        atkRate = 0f + a.atkRate + b.atkRate;
        loopDelay = 0f + a.loopDelay + b.loopDelay;
        loopRate = 0f + a.loopRate + b.loopRate;
        recover = 0f + a.recover + b.recover;
        recoverReward = 0f + a.recoverReward + b.recoverReward;
        shieldDurable = 0f + a.shieldDurable + b.shieldDurable;
        readyReward = a.readyReward | b.readyReward;
        isAimingPlayer = a.isAimingPlayer | b.isAimingPlayer;
        isSuicide = a.isSuicide | b.isSuicide;
        godMode = a.godMode | b.godMode;
        HOT = 0f + a.HOT + b.HOT;
        time = 0f + a.time + b.time;
        during = 0f + a.during + b.during;
        var x = a.armor;
        var y = b.armor;
        // A source without armour adds nothing to it.
        mine.force = (x is not null && x.force) | (y is not null && y.force);
        mine.dodgeProb = 0f + (x is not null ? x.dodgeProb : -0f) + (y is not null ? y.dodgeProb : -0f);
        mine.elec = (x is not null && x.elec) | (y is not null && y.elec);
        mine.elecApsRate = 0f + (x is not null ? x.elecApsRate : -0f) + (y is not null ? y.elecApsRate : -0f);
    }

    /// <summary>Adds another record into this one (flags are or-ed; <see cref="power"/> is not added).</summary>
    public void Add(BattleAttribute? b)
    {
        if (b is null) return;
        hp += b.hp;
        hpP += b.hpP;
        hpMAX += b.hpMAX;
        hpMAXP += b.hpMAXP;
        atk += b.atk;
        atkP += b.atkP;
        def += b.def;
        defP += b.defP;
        crit += b.crit;
        critDamage += b.critDamage;
        speed += b.speed;
        speedP += b.speedP;
        bulletSpeed += b.bulletSpeed;
        bulletSpeedP += b.bulletSpeedP;
        cooldown += b.cooldown;
        atkRate += b.atkRate;
        loopDelay += b.loopDelay;
        loopRate += b.loopRate;
        recover += b.recover;
        recoverReward += b.recoverReward;
        shieldDurable += b.shieldDurable;
        readyReward |= b.readyReward;
        isAimingPlayer |= b.isAimingPlayer;
        isSuicide |= b.isSuicide;
        godMode |= b.godMode;
        HOT += b.HOT;
        time += b.time;
        during += b.during;
        (armor ??= new ArmorAttribute()).Add(b.armor);
    }
}

/// <summary>Armour of an attribute record: dodge and electric flags.</summary>
[Serializable]
public class ArmorAttribute
{
    public bool force;
    public float dodgeProb;
    public bool elec;
    public float elecApsRate;

    public void Clear()
    {
        force = false;
        dodgeProb = 0f;
        elec = false;
        elecApsRate = 0f;
    }

    public void Add(ArmorAttribute? attr)
    {
        if (attr is null) return;
        dodgeProb += attr.dodgeProb;
        elecApsRate += attr.elecApsRate;
        force |= attr.force;
        elec |= attr.elec;
    }
}

/// <summary>What one weapon part's emitting system adds to the bullets it fires.</summary>
[Serializable]
public class ShooterBuffer
{
    public int atk;
    public float crit;
    public float critDamage;
    public float bulletSpeed;
    public float cooldown;
    public float atkRate;
    public float loopDelay;
    public float loopRate;
    public int bulletPierceCount;
    public int chainCount;
    public float chainDis;
    public float lockingDis;
    public bool dot;
    public float dotCooldown;

    public ShooterBuffer() => Clear();

    public void Clear()
    {
        atk = 0;
        crit = 0f;
        critDamage = 0f;
        bulletSpeed = 0f;
        cooldown = 0f;
        atkRate = 0f;
        loopDelay = 0f;
        loopRate = 0f;
        bulletPierceCount = 0;
        chainCount = 0;
        chainDis = 0f;
        lockingDis = 0f;
        dot = false;
        dotCooldown = 0f;
    }

    public void Add(ShooterBuffer? b)
    {
        if (b is null) return;
        atk += b.atk;
        crit += b.crit;
        critDamage += b.critDamage;
        bulletSpeed += b.bulletSpeed;
        cooldown += b.cooldown;
        atkRate += b.atkRate;
        loopDelay += b.loopDelay;
        loopRate += b.loopRate;
        bulletPierceCount += b.bulletPierceCount;
        chainCount += b.chainCount;
        chainDis += b.chainDis;
        lockingDis += b.lockingDis;
        dot |= b.dot;
        dotCooldown += b.dotCooldown;
    }
}

/// <summary>Unit-wide extras: the range within which dropped items fly to the player.</summary>
[Serializable]
public class SpecialBuffer
{
    public float suctionRange;

    public static SpecialBuffer operator +(SpecialBuffer a, SpecialBuffer b)
        => new() { suctionRange = (a?.suctionRange ?? 0f) + (b?.suctionRange ?? 0f) };
}

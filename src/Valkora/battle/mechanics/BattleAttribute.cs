namespace Valkora.Battle.Mechanics;

/// <summary>What a unit or entity is: hit points, attack, defence, speeds, firing rates, recovery, flags, armour.</summary>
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
}

/// <summary>Armour of an attribute record: dodge and electric flags.</summary>
public class ArmorAttribute
{
    public bool force;
    public float dodgeProb;
    public bool elec;
    public float elecApsRate;
}

/// <summary>What one weapon part's emitting system adds to the bullets it fires.</summary>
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
}

/// <summary>Unit-wide extras: the range within which dropped items fly to the player.</summary>
public class SpecialBuffer
{
    public float suctionRange;
}

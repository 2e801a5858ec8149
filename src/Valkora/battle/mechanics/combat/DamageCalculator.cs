using BattleCore;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;

namespace Valkora.Battle.Mechanics;

/// <summary>The damage rules: bullet stamping, damage with critical hits, and dodging. No state.</summary>
public static class DamageCalculator
{
    /// <summary>max(1, integer part of (atk - def)): every hit takes at least 1.</summary>
    public static int Damage(float atk, float def) => Math.Max(1, (int)(atk - def));

    public static int Damage(float atk, float def, out bool isCrit, float crit, float critDamage)
    {
        isCrit = false;
        int d = Damage(atk, def);
        if (crit > 0f && GameRandom.Value < crit)
        {
            if (DataTransferStation.instance is { } station) station.m_IsCriticalStrike = true;
            isCrit = true;
            d = (int)(d * critDamage);
        }
        return d;
    }

    public static int Damage(BattleBullet bullet, BattleEntity damageEntity)
        => Damage(bullet.atk, damageEntity.GetAttribute().def);

    public static int Damage(BattleBullet bullet, BattleEntity damageEntity, out bool isCrit)
        => Damage(bullet.atk, damageEntity.GetAttribute().def, out isCrit, bullet.crit, bullet.critDamage);

    /// <summary>True when the entity's armour can dodge and the roll falls below its dodge probability.</summary>
    public static bool Dodge(BattleEntity damageEntity)
    {
        var armor = damageEntity.GetAttribute().armor;
        if (!armor.force || !(armor.dodgeProb > 0f)) return false;
        return GameRandom.Value < armor.dodgeProb;
    }

    /// <summary>Stamps a bullet with side, layer, attack, critical chance and multiplier and pierce count.</summary>
    public static void SetBulletProperties(BattleBullet bullet, EmittingSystem emittingSys, BattleEntity entity)
        => StampOf(emittingSys, entity).Apply(bullet);

    /// <summary>
    /// What <see cref="SetBulletProperties"/> puts on a bullet, worked out once: bullets fired together share it,
    /// since nothing between their shots changes the entity's attributes, the system's buffer or the fighter.
    /// </summary>
    public static BulletStamp StampOf(EmittingSystem emittingSys, BattleEntity entity) => StampOf(emittingSys, entity, out _);

    /// <summary>
    /// <see cref="StampOf(EmittingSystem, BattleEntity)"/>, also giving the entity's attribute record when the stamp
    /// left it as a rebuild makes it (null when it added the battle's skills to it, as for the player's).
    /// </summary>
    public static BulletStamp StampOf(EmittingSystem emittingSys, BattleEntity entity, out BattleAttribute? asRebuilt)
    {
        bool isPlayer = entity.ownerUnit is { isPlayer: true };
        var a = entity.GetAttribute();
        asRebuilt = a;
        if (isPlayer && StageController.Existing is { } sc)
        {
            a.Add(sc.battleData.BattlingSkillsAttribute);
            asRebuilt = null;
        }
        var f = BattlePlayerInfo.FighterInfo;
        var b = emittingSys.buffer;
        float raw = (f.atkPow * a.atk + (a.atkP + 1f) * b.atk) * emittingSys.atkAddition;
        float atk = Math.Max(1, (int)raw);
        if (a.power > 0f) atk *= a.power;
        return new BulletStamp(isPlayer, entity.layerBullet, atk, a.crit + b.crit, a.critDamage + b.critDamage, b.bulletPierceCount);
    }

    /// <summary>A bullet's side, layer and combat values as its shooter gives them.</summary>
    public readonly record struct BulletStamp(bool isPlayer, int layer, float atk, float crit, float critDamage, int pierceCount)
    {
        public void Apply(BattleBullet bullet)
        {
            bullet.isPlayerBullet = isPlayer;
            bullet.SetLayer(layer);
            bullet.atk = atk;
            bullet.crit = crit;
            bullet.critDamage = critDamage;
            bullet.pierceCount = pierceCount;
        }
    }
}

/// <summary>
/// The player's current fighter as the bullet rules read it. The player-data layer installs its own source; until
/// then the fighter table's first row, or a neutral fighter when no table is loaded.
/// </summary>
public static class BattlePlayerInfo
{
    private static readonly UnitData.FighterDef s_neutral = new() { id = 1, atkPow = 1f, asPow = 1f, lifePow = 1f };

    private static readonly EngineLocal<Func<UnitData.FighterDef?>?> s_fighterSource = new(resetsWithEngine: false);
    public static Func<UnitData.FighterDef?>? FighterSource { get => s_fighterSource.Value; set => s_fighterSource.Value = value; }

    public static UnitData.FighterDef FighterInfo
    {
        get
        {
            var f = FighterSource?.Invoke();
            if (f is not null) return f;
            var config = DataManager.ins?.unitConfig;
            if (config is not null)
            {
                try { return config.GetFighterDef(1); }
                catch (UndefinedException) { }
            }
            return s_neutral;
        }
    }
}

/// <summary>
/// The battle's collision matrix: bullets meet only the other side's units, nothing meets bullets of its own kind,
/// and units crash only into the other side's (a fighter's drones and shield, or an enemy formation, never collide).
/// </summary>
public static class BattleLayers
{
    public static void Apply()
    {
        int pb = GameConst.STAGE_BULLET_LAYER_P, eb = GameConst.STAGE_BULLET_LAYER_E;
        int pu = GameConst.STAGE_UNIT_LAYER_P, eu = GameConst.STAGE_UNIT_LAYER_E, item = GameConst.STAGE_ITEM_LAYER;
        for (int l = 0; l < 32; l++)
        {
            Physics.IgnoreLayerCollision(pb, l, l != eu);
            Physics.IgnoreLayerCollision(eb, l, l != pu);
        }
        Physics.IgnoreLayerCollision(pu, eu, false);
        Physics.IgnoreLayerCollision(pu, pu, true);
        Physics.IgnoreLayerCollision(eu, eu, true);
        Physics.IgnoreLayerCollision(pu, item, false);
    }
}

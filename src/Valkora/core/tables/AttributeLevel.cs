/*
 * Holds one upgrade level as plain public fields without logic;
 * DataManager.GetNextAttrLevelOfEquipPart identifies a level by ownerId and levelValue together.
 */
namespace Valkora.Core;

/// <summary>One level of a talent skill or an equipment part.</summary>
public class AttributeLevel
{
    /// <summary>
    /// The first six keys are the matching field names without "point" and with a small first
    /// letter (pointHpMAX, "hpMAX"); the last two equal the field names in full.
    /// </summary>
    public const string POINT_ATK = "atk";
    public const string POINT_HP_MAX = "hpMAX";
    public const string POINT_HP_RECOVERY = "hpRecovery";
    public const string POINT_EMIT_SPEED = "emitSpeed";
    public const string POINT_BATTLE_RWD_OFFER = "battleRwdOffer";
    public const string POINT_OFFLINE_REWARD = "offLineReward";
    public const string POINT_HP_RECOVERY_ADDITION = "pointHpRecoveryAddition";
    public const string POINT_EQUIP_ENHANCE = "pointEquipEnhance";

    public int ownerId;
    [ValueRange(0, ValueRangeAttribute.Amount)]
    public int levelValue;
    public int stage;
    [ValueRange(0, ValueRangeAttribute.Amount)]
    public int requiredPlayerLevel;
    public ItemBundle[]? updConsumeItems;
    public int pointHpMAX;
    public int pointAtk;
    public float pointHpRecovery;
    public float pointEmitSpeed;
    public int pointBattleRwdOffer;
    public float pointOffLineReward;
    public float pointHpRecoveryAddition;
    public float pointEquipEnhance;
}

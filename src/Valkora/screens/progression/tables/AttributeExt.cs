using Valkora.Core;

namespace Valkora.Screens.Progression;

/// <summary>Point values of a level row by key.</summary>
public static class AttributeExt
{
    /// <summary>The row's value for the key (exact, case-sensitive); 0 for any other key.</summary>
    public static float GetPointValue(this AttributeLevel attrLevel, string pointKey) => pointKey switch
    {
        AttributeLevel.POINT_ATK => attrLevel.pointAtk,
        AttributeLevel.POINT_HP_MAX => attrLevel.pointHpMAX,
        AttributeLevel.POINT_HP_RECOVERY => attrLevel.pointHpRecovery,
        AttributeLevel.POINT_EMIT_SPEED => attrLevel.pointEmitSpeed,
        AttributeLevel.POINT_BATTLE_RWD_OFFER => attrLevel.pointBattleRwdOffer,
        AttributeLevel.POINT_OFFLINE_REWARD => attrLevel.pointOffLineReward,
        AttributeLevel.POINT_HP_RECOVERY_ADDITION => attrLevel.pointHpRecoveryAddition,
        AttributeLevel.POINT_EQUIP_ENHANCE => attrLevel.pointEquipEnhance,
        _ => 0f,
    };
}

/*
 * Names talent skills by the number saved talent levels carry, so renumbering would misassign
 * them; 0, the default, names none.
 */
namespace Valkora.PlayerData;

/// <summary>The talent skill ids.</summary>
public enum TalentSkillType
{
    HpMAX = 1,
    Atk = 2,
    HpRecovery = 3,
    EmitSpeed = 4,
    BattleRwdOffer = 5,
    OfflineReward = 6,
    HpRecoveryAddition = 7,
    EquipEnhance = 8,
}

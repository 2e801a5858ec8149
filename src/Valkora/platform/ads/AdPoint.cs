namespace Valkora.Platform;

/// <summary>The place a rewarded video is asked from; its name is what analytics carry.</summary>
public enum AdPoint
{
    None = 0,
    FreeEnergy = 1,
    RefreshSkillReward = 2,
    Revival = 3,
    FreeEquipment = 4,
    DoubleOfflineReward = 5,
    DoubleBattleReward = 6,
    SurpAllBattleReward = 7,
    DoubleStageReward = 8,
    DoublePlayerUpgradeReward = 9,
    DailyGiftStar = 10,
    DailyGiftResource = 11,
    DailyGiftDiamond = 12,
    ActivityDailyTask = 13,
    BossBattleTicket = 14,
}

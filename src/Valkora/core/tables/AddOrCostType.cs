namespace Valkora.Core;

/// <summary>Why currency or items were gained or spent; analytics sends the member's name, so names are exact.</summary>
public enum AddOrCostType
{
    none = 0,
    watchAdGet = 1,
    OfflineReward = 2,
    BattleReward = 3,
    DailyGift = 4,
    EquipCompose = 5,
    PlayerUpgrade = 6,
    FinishAchievement = 7,
    Praise = 8,
    upTalent = 9,
    upEquip = 10,
    battleUsed = 11,
    buyUseDiamond = 12,
    buyEnergy = 13,
    buySmallEquipBox = 14,
    buyBigEquipBox = 15,
    buyTenBigEquipBox = 16,
    buyLife = 17,
    ShopBuy = 18,
    buyOneDayPrivileges = 19,
    buyPlane = 20,
}

/// <summary>The currencies analytics reports as resources.</summary>
public enum ResourceType
{
    energy = 0,
    star = 1,
    diamond = 2,
}

namespace Valkora.PlayerData;

/// <summary>Best results of one stage.</summary>
public class StageRecord
{
    public int stageID;
    public bool isFinished;
    public float enemyDestroyedHighest;
    public float damagedLowest;
    public int waveHighest;
    public bool allPeopleRescued;
    public int topStarRating;
}

/// <summary>Which owned equipment entity sits in which slot.</summary>
public class EquipUsedRecord
{
    public int placeID;
    public int compEntityID;
}

/// <summary>A talent skill level or an equipment part level.</summary>
public class AttributeLevelRecord
{
    public int attrID;
    public int level;
}

/// <summary>Openings of one daily gift.</summary>
public class DailyGiftRecord
{
    public int dailyGiftId;
    public int openCount;
}

/// <summary>Equipment picked up in an unfinished battle.</summary>
public class EquipItemBundle
{
    public int compId;
    public int itemCount;
}

/// <summary>A claimed level of the free pass track.</summary>
public class BattlePassNormalBuyLv
{
    public int level;
    public int isFinishBuy;
}

/// <summary>A claimed level of the premium pass track.</summary>
public class BattlePassVipBuyLv
{
    public int level;
    public int isFinishBuy;
}

/// <summary>First-purchase bonus state of a diamond pack type.</summary>
public class FirstBuyDiamond
{
    public int firstBuyDiamondType;
    public int isFinishFirstBuy;
}

/// <summary>Claim state of an endless wave milestone.</summary>
public class EndlessRewardData
{
    public int id;
    public bool isGetReward;
}

/// <summary>Claim state of a challenge kill milestone.</summary>
public class ChallengeRewardData
{
    public int id;
    public bool isGetReward;
}

/// <summary>Claim state of a growth-fund reward.</summary>
public class GrowupRewardData
{
    public int id;
    public bool isGetReward;
}

/// <summary>What changed in the player's records.</summary>
public enum UserDataChangedKind
{
    Exp = 0,
    Items = 1,
    Equip = 2,
    TalentSkillLevel = 3,
    Stage = 4,
}

/// <summary>A change event of the records: its kind and one argument.</summary>
public delegate void UserDataEvent(UserDataChangedKind kind, object? arg);

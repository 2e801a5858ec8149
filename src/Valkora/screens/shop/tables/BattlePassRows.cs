using Valkora.Core;


namespace Valkora.Screens.Shop;

/// <summary>One row of "battlepass_config": a regular level (level 1 up) or the season's extra box (level below 0).</summary>
public sealed class BattlePassItem
{
    public int id;
    public Goods[]? item_vip;
    public string? vip_icon;
    public Goods[]? item_normal;
    public string? free_icon;
    [ValueRange(0, ValueRangeAttribute.Amount)]
    public int exp;
    [ValueRange(0, ValueRangeAttribute.Amount)]
    public int unlockDiam;
    public int season;
    public int level;
}

/// <summary>One season of "battlepass_season_config"; dates are "year/month/day".</summary>
public sealed class BattlePassSeasonItem
{
    public int id;
    public int season;
    public string? starttime;
    public string? endtime;
    [ValueRange(0, ValueRangeAttribute.Amount)]
    public int specialCount;
    [ValueRange(0, ValueRangeAttribute.Amount)]
    public int specialExp;
}

/// <summary>Where the player stands in the pass: levels completed, progress through the next one, and its text.</summary>
public sealed class CurrentLevelInfo
{
    public int level;
    public float expPersent;
    public string expStr = "";
}

/// <summary>Whole days and the hours beyond them left in the current season.</summary>
public sealed class LeftTime
{
    public int day;
    public int hour;
}

/// <summary>The player's pass state that the season search and the claimable test read and reset.</summary>
public interface IBattlePassPlayerState
{
    /// <summary>The season the stored pass state belongs to; 0 for a new record.</summary>
    int BattlePassSeason { get; set; }

    long BattlePassExpTotal { get; }

    bool IsBattlePassVip { get; }

    int BattlePaseLastBoxBuyNum { get; }

    /// <summary>Both claim lists hold at least 30 entries and every one is claimed.</summary>
    bool IsAllPassRewardGet { get; }

    bool IsBattlePassNormalBuyLv(int level);

    bool IsBattlePassVipBuyLv(int level);

    /// <summary>Drops the paid track, the claims, the extra boxes and the experience.</summary>
    void ClearBattlePassData();
}

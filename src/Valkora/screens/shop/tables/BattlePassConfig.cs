using System.Globalization;
using Valkora.Core;

namespace Valkora.Screens.Shop;

/// <summary>
/// The season pass levels: the current season's level list, the extra box, and the level arithmetic on the
/// cumulative pass experience.
/// </summary>
public sealed class BattlePassConfig
{
    public const string Table = "battlepass_config";
    public const string MaxText = "Max";

    public sealed class BattlePassItemArray
    {
        public BattlePassItem?[]? array;
    }

    /// <summary>The regular levels of the season current at the first ask; kept for the rest of the run.</summary>
    public Dictionary<int, BattlePassItem>? CurrentSeasonData;
    public readonly Dictionary<int, BattlePassItem> compDefDic = new();
    public Action? action;

    /// <summary>Jumps to the shop when the player lacks diamonds; set by the navigation bar.</summary>
    public Action? OpenShop
    {
        get => action;
        set => action = value;
    }

    public void FromJson(string jsonData)
    {
        var holder = TableText.Read<BattlePassItemArray>(Table, jsonData);
        compDefDic.Clear();
        foreach (BattlePassItem row in TableText.RowsOf(holder.array, Table))
        {
            TableText.Add(Table, compDefDic, row.id, row);
        }
    }

    public BattlePassItem? GetBattlePassItemByID(int id) => compDefDic.GetValueOrDefault(id);

    /// <summary>
    /// The regular levels (level above 0) of the given season, in table order. The first call fixes the list;
    /// later calls return the same dictionary whatever season they pass.
    /// </summary>
    public Dictionary<int, BattlePassItem> GetDateCurrentSeason(int currentSeason)
    {
        if (CurrentSeasonData == null)
        {
            CurrentSeasonData = new Dictionary<int, BattlePassItem>();
            foreach (BattlePassItem row in compDefDic.Values)
            {
                if (row.season == currentSeason && row.level > 0)
                {
                    CurrentSeasonData.Add(row.id, row);
                }
            }
        }

        return CurrentSeasonData;
    }

    /// <summary>A new dictionary of the season's extra box rows (level below 0).</summary>
    public Dictionary<int, BattlePassItem> GetLastBoxCurrentSeason(int currentSeason)
    {
        var boxes = new Dictionary<int, BattlePassItem>();
        foreach (BattlePassItem row in compDefDic.Values)
        {
            if (row.season == currentSeason && row.level < 0)
            {
                boxes.Add(row.id, row);
            }
        }

        return boxes;
    }

    public BattlePassItem? GetLastBoxCurrentSeasonItem(int currentSeason)
    {
        foreach (BattlePassItem row in compDefDic.Values)
        {
            if (row.season == currentSeason && row.level < 0)
            {
                return row;
            }
        }

        return null;
    }

    /// <summary>Completed regular levels for the experience, extra levels not counted.</summary>
    public int GetCurrentLevel(int currentSeason, long exp)
    {
        Dictionary<int, BattlePassItem> levels = GetDateCurrentSeason(currentSeason);
        long v = exp;
        foreach (BattlePassItem row in levels.Values)
        {
            if (v < row.exp)
            {
                return row.level - 1;
            }

            v -= row.exp;
        }

        return levels.Count;
    }

    /// <summary>
    /// Levels completed (regular then extra), progress and its text for the experience; null when every regular
    /// level is covered and no season row is known.
    /// </summary>
    public CurrentLevelInfo? GetCurrentLevelInfo(int currentSeason, long exp, BattlePassSeasonItem? seasonItem)
    {
        Dictionary<int, BattlePassItem> levels = GetDateCurrentSeason(currentSeason);
        long v = exp;
        foreach (BattlePassItem row in levels.Values)
        {
            if (v < row.exp)
            {
                return InProgress(row.level - 1, v, row.exp);
            }

            v -= row.exp;
        }

        if (seasonItem == null)
        {
            return null;
        }

        int n = levels.Count;
        for (int i = 0; i <= seasonItem.specialCount; i++)
        {
            if (v < seasonItem.specialExp)
            {
                return i == seasonItem.specialCount
                    ? AtEnd(n + i)
                    : InProgress(n + i, v, seasonItem.specialExp);
            }

            v -= seasonItem.specialExp;
        }

        return AtEnd(n + seasonItem.specialCount);
    }

    /// <summary>
    /// The experience after buying the level in progress: exactly enough to complete it. Unchanged when every
    /// regular level is complete; extra levels cannot be bought.
    /// </summary>
    public long UpLvByDiamond(int currentSeason, long exp)
    {
        long v = exp;
        foreach (BattlePassItem row in GetDateCurrentSeason(currentSeason).Values)
        {
            if (v < row.exp)
            {
                return exp - v + row.exp;
            }

            v -= row.exp;
        }

        return exp;
    }

    /// <summary>Whether some reward of the pass (free, paid or an extra box) can be claimed now.</summary>
    public bool IsHaveRewardToGet(int currentSeason, BattlePassSeasonItem? seasonItem, IBattlePassPlayerState player)
    {
        Dictionary<int, BattlePassItem> levels = GetDateCurrentSeason(currentSeason);
        CurrentLevelInfo? info = GetCurrentLevelInfo(currentSeason, player.BattlePassExpTotal, seasonItem);
        if (info == null)
        {
            return false;
        }

        foreach (BattlePassItem row in levels.Values)
        {
            if (info.level >= row.level && !player.IsBattlePassNormalBuyLv(row.level))
            {
                return true;
            }

            if (player.IsBattlePassVip && info.level >= row.level && !player.IsBattlePassVipBuyLv(row.level))
            {
                return true;
            }
        }

        if (!player.IsAllPassRewardGet)
        {
            return false;
        }

        return player.BattlePaseLastBoxBuyNum < info.level - levels.Count;
    }

    private static CurrentLevelInfo InProgress(int level, long gathered, int needed) => new()
    {
        level = level,
        expStr = gathered.ToString(CultureInfo.InvariantCulture) + "/" + needed.ToString(CultureInfo.InvariantCulture),
        expPersent = (float)gathered / needed,
    };

    private static CurrentLevelInfo AtEnd(int level) => new() { level = level, expStr = MaxText, expPersent = 1f };
}

using System.Globalization;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Net;

namespace Valkora.Screens.Shop;

/// <summary>The season pass seasons, and the search for the season the server date falls in.</summary>
public sealed class BattlePassSeasonConfig
{
    public const string Table = "battlepass_season_config";

    public sealed class BattlePassSeasonItemArray
    {
        public BattlePassSeasonItem?[]? array;
    }

    public readonly Dictionary<int, BattlePassSeasonItem> compDefDic = new();
    public readonly LeftTime m_LeftTime = new();
    public BattlePassSeasonItem? mCurrentSeasonItem;

    public void FromJson(string jsonData)
    {
        var holder = TableText.Read<BattlePassSeasonItemArray>(Table, jsonData);
        compDefDic.Clear();
        foreach (BattlePassSeasonItem row in TableText.RowsOf(holder.array, Table))
        {
            // A bad date would only surface at the first season search; refuse the table instead.
            ParseSeasonDate(row.starttime, row.id, "starttime");
            ParseSeasonDate(row.endtime, row.id, "endtime");
            TableText.Add(Table, compDefDic, row.id, row);
        }
    }

    public BattlePassSeasonItem? GetSeasonItemByID(int id) => compDefDic.GetValueOrDefault(id);

    /// <summary>The season at the server clock now; the player's pass state moves only once the server told the time.</summary>
    public int GetSeason(IBattlePassPlayerState? player)
    {
        NetworkManager net = NetworkManager.Instance;
        return GetSeason(net.GetServerDateTime(), player, net.IsNewServerTime);
    }

    /// <summary>
    /// The number of the season current at the (UTC) server date, or 0. A found season becomes the current season
    /// item and sets the time left. With the player's records given and the date known to be the server's, a
    /// season other than the stored one clears their pass state. A date that may be the device's own clock, or a
    /// date between seasons, never does: a wrong clock or a gap in the table would take a bought paid track.
    /// </summary>
    public int GetSeason(DateTime serverDate, IBattlePassPlayerState? player, bool serverTimeKnown)
    {
        foreach (BattlePassSeasonItem row in compDefDic.Values)
        {
            DateTime start = ParseSeasonDate(row.starttime, row.id, "starttime");
            DateTime end = ParseSeasonDate(row.endtime, row.id, "endtime");
            if (serverDate <= start || serverDate >= end)
            {
                continue;
            }

            mCurrentSeasonItem = row;
            TimeSpan left = end - serverDate;
            m_LeftTime.day = left.Days;
            m_LeftTime.hour = left.Hours;
            if (player != null && serverTimeKnown)
            {
                if (player.BattlePassSeason == 0)
                {
                    player.BattlePassSeason = row.season;
                }

                if (player.BattlePassSeason != row.season)
                {
                    player.ClearBattlePassData();
                    player.BattlePassSeason = row.season;
                }
            }

            return row.season;
        }

        return 0;
    }

    public LeftTime GetSeasonLeftTime() => m_LeftTime;

    public BattlePassSeasonItem? GetCurrentSeasonInfo() => mCurrentSeasonItem;

    /// <summary>00:00 of a "year/month/day" date.</summary>
    public static DateTime ParseSeasonDate(string? text, int id = 0, string field = "starttime")
    {
        string[] parts = (text ?? "").Split('/');
        if (parts.Length == 3
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int year)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int month)
            && int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out int day)
            && year >= 1 && year <= 9999 && month >= 1 && month <= 12 && day >= 1 && day <= DateTime.DaysInMonth(year, month))
        {
            return new DateTime(year, month, day, 0, 0, 0, DateTimeKind.Utc);
        }

        throw ContentException.ForTable(Table, $"row {id} field {field}: \"{text}\" is not a year/month/day date.");
    }
}

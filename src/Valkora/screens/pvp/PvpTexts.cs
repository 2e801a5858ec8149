using System.Globalization;
using Valkora.Core;
using Valkora.Modes;
using Valkora.Screens.Liveops;

namespace Valkora.Screens.Pvp;

/// <summary>The race screens' shared texts and the race rank lookup.</summary>
public static class PvpTexts
{
    /// <summary>Wins over races with 2 decimals and "%", or <paramref name="none"/> without races.</summary>
    public static string WinRate(UserPvpInfo? record, string none) =>
        record is not { totalCounts: > 0 } r ? none
        : ((double)r.winsCounts / r.totalCounts * 100).ToString("0.00", CultureInfo.InvariantCulture) + "%";

    /// <summary>The rank row of a score: the last row whose lowest score is not above it, else the first (id 1).</summary>
    public static MilitaryRankItem? GetRankConfig(int score)
    {
        if (DataManager.ins?.userInfo_Config is not { } table) return null;
        MilitaryRankItem? result = table.GetMilitaryRankItem(1);
        foreach (MilitaryRankItem row in table.militaryRankItemDic.Values)
        {
            if (row.score > score) return result;
            result = row;
        }

        return result;
    }

    /// <summary>The rank's name, localised; "" without a table.</summary>
    public static string RankName(int score) => GetRankConfig(score)?.name is { } key ? DataManager.Instance.Localization(key) : string.Empty;

    public static string Clock(int seconds) =>
        (seconds / 60).ToString("00", CultureInfo.InvariantCulture) + ":" + (seconds % 60).ToString("00", CultureInfo.InvariantCulture);

    /// <summary>Shows another player's name as plain text: markup in a name is drawn as typed, never applied.</summary>
    public static void ShowName(Engine.Text? text, string? name)
    {
        if (text == null) return;
        text.SupportRichText = false;
        text.Value = name ?? string.Empty;
    }

    public static string L10n(string key) => DataManager.ins?.Localization(key) ?? key;
}

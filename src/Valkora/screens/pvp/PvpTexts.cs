using System.Globalization;
using Valkora.Core;
using Valkora.Engine;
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

    /// <summary>
    /// The player's own win rate: "NONE" without races, else the rate in single precision with two decimals below
    /// 10, one below 100 and none from 100, and "%".
    /// </summary>
    public static string OwnWinRate(UserPvpInfo record)
    {
        if (record.totalCounts == 0) return "NONE";
        float rate = (float)record.winsCounts / record.totalCounts * 100f;
        string format = rate < 10f ? "F2" : rate < 100f ? "F1" : "F0";
        return rate.ToString(format, CultureInfo.InvariantCulture) + "%";
    }

    /// <summary>
    /// The rank row of a score, for the player's own profile and the race lists alike: the first row whose score
    /// reaches it, above every row the top rank.
    /// </summary>
    public static MilitaryRankItem? RankConfig(int score) => RankConfig(DataManager.ins, score);

    /// <summary>The rank row of a score in the tables given; null without them or their rank table.</summary>
    public static MilitaryRankItem? RankConfig(DataManager? tables, int score) => tables?.userInfo_Config?.GetMilitaryRankItemOfScore(score);

    /// <summary>The rank's emblem from the rank atlas; null without the row or its sprite.</summary>
    public static Sprite? RankSprite(MilitaryRankItem? rank) =>
        rank?.iconRes is { Length: > 0 } icon ? ResourceManager.LoadCacheSprite(GameConst.UI_SPRITE_ATLAS_USERRANK, icon) : null;

    /// <summary>Shows the rank's emblem at its native size (and the image); without one the image keeps what it showed.</summary>
    public static void ShowRank(Image? image, MilitaryRankItem? rank)
    {
        if (image == null || RankSprite(rank) is not { } sprite) return;
        image.Sprite = sprite;
        image.SetNativeSize();
        image.GameObject.SetActive(true);
    }

    /// <summary>The rank's name from the tables given, localised there; "" without a rank table.</summary>
    public static string RankName(DataManager tables, int score)
    {
        ArgumentNullException.ThrowIfNull(tables);
        return RankConfig(tables, score)?.name is { } key ? tables.Localization(key) : string.Empty;
    }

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

using System.Globalization;
using System.Text.Json.Nodes;
using Valkora.Server.Storage;

namespace Valkora.Server.Match;

/// <summary>One side of a match as the frames carry it; the user id and the record are the server's, never the client's.</summary>
internal sealed class MatchPlayer
{
    private const int MaxTextLength = 32;

    public required string UserId { get; init; }

    public string NickName { get; set; } = string.Empty;

    public string Icon { get; set; } = "1";

    public int Hp { get; set; } = 1;

    public int MaxHp { get; set; } = 1;

    public int Stage { get; set; } = 1;

    public int ExpendTime { get; set; }

    public int Lv { get; set; }

    public int FighterId { get; set; }

    public required PvpRecord Record { get; set; }

    /// <summary>When <see cref="Stage"/> was last reached (the race start for wave 1).</summary>
    public DateTimeOffset StageSince { get; set; }

    /// <summary>
    /// Takes the client-reported fields of a frame's data; absent or odd members keep their values. The name is the
    /// server's own and never taken from a frame. A report moves the wave on by one at most, and only when the
    /// current wave has lasted <paramref name="minWave"/>, since no wave can be cleared faster.
    /// </summary>
    public void TakeReported(JsonObject? data, bool progress, DateTimeOffset now, TimeSpan minWave)
    {
        if (data is null) return;
        Icon = Text(data, "icon") ?? Icon;
        Lv = Int(data, "lv", 0, 100000) ?? Lv;
        FighterId = Int(data, "fighterId", 0, 100000) ?? FighterId;
        if (!progress) return;
        MaxHp = Int(data, "maxHp", 0, int.MaxValue) ?? MaxHp;
        Hp = Int(data, "hp", int.MinValue, int.MaxValue) ?? Hp;
        if (Int(data, "stage", 0, 100000) is { } stage && stage > Stage && now - StageSince >= minWave)
        {
            Stage++;
            StageSince = now;
        }

        ExpendTime = Int(data, "expendTime", 0, int.MaxValue) ?? ExpendTime;
    }

    public JsonObject ToJson(long beginTime, string? endingStatus, int reason) => new()
    {
        ["userId"] = UserId,
        ["nickName"] = NickName,
        ["icon"] = Icon,
        ["hp"] = Hp,
        ["maxHp"] = MaxHp,
        ["stage"] = Stage,
        ["expendTime"] = ExpendTime,
        ["lv"] = Lv,
        ["score"] = Record.Score,
        ["fighterId"] = FighterId,
        ["endingStatus"] = endingStatus,
        ["beginTime"] = beginTime,
        ["userPvpInfo"] = RecordJson(Record),
        ["pvpResultReason"] = reason,
    };

    public static JsonObject RecordJson(PvpRecord r) => new()
    {
        ["userId"] = r.Uid.ToString(CultureInfo.InvariantCulture),
        ["pvpScore"] = r.Score,
        ["winsCounts"] = r.Wins,
        ["lossesCounts"] = r.Losses,
        ["drawsCounts"] = r.Draws,
        ["inARow"] = r.InARow,
        ["inARowOfSeason"] = r.BestRow,
        ["seasonId"] = r.SeasonId,
        ["totalCounts"] = r.Total,
    };

    private static string? Text(JsonObject data, string name)
    {
        if (data[name] is not JsonValue v || !v.TryGetValue<string>(out var s)) return null;
        s = new string(s.Where(c => !char.IsControl(c)).Take(MaxTextLength).ToArray());
        return s;
    }

    private static int? Int(JsonObject data, string name, int min, int max)
    {
        if (data[name] is not JsonValue v) return null;
        if (v.TryGetValue<int>(out var i)) return Math.Clamp(i, min, max);
        if (v.TryGetValue<long>(out var l)) return (int)Math.Clamp(l, min, max);
        if (v.TryGetValue<double>(out var d) && double.IsFinite(d)) return (int)Math.Clamp(d, min, max);
        return null;
    }
}

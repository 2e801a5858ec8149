/*
 * Keeps one player's state during a race and renders it as the JSON object that match frames
 * carry. Client reports come in through TakeReported, which copies selected fields and limits how
 * fast the wave number can rise. Write streams that state together with the player's PvP record,
 * and ToJson parses what Write produced, so both forms have the same members. RecordJson builds
 * the record alone, under the same names as the object nested in Write.
 */
using System.Buffers;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Valkora.Server.Storage;

namespace Valkora.Server.Match;

/// <summary>One side of a match as the frames carry it; the user id and the record are the server's, never the client's.</summary>
internal sealed class MatchPlayer
{
    /// <summary>
    /// Fixed at creation, whereas the record below can be replaced while the player object lives
    /// on.
    /// </summary>
    public required string UserId { get; init; }

    public string NickName { get; set; } = string.Empty;

    public string Icon { get; set; } = "1";

    /// <summary>
    /// Health and its maximum stay at 1 until a progress report brings other values.
    /// </summary>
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
    /// Takes the client-reported fields of a frame's data; absent members keep their values. The name is the
    /// server's own and never taken from a frame. A report moves the wave on by one at most, and only when the
    /// current wave has lasted <paramref name="minWave"/>, since no wave can be cleared faster.
    /// </summary>
    public void TakeReported(PlayerReport? report, bool progress, DateTimeOffset now, TimeSpan minWave)
    {
        // A null report changes nothing, whatever the progress flag says.
        if (report is not { } r) return;
        // Comparing first avoids a new string for an unchanged icon. A changed one is copied, so
        // the player does not hold on to the report's memory.
        if (r.Icon is { } icon && !icon.Span.SequenceEqual(Icon)) Icon = new string(icon.Span);
        Lv = r.Lv ?? Lv;
        FighterId = r.FighterId ?? FighterId;
        // Without the progress flag only the icon, level and fighter are taken; health, wave and
        // time stay as they were.
        if (!progress) return;
        MaxHp = r.MaxHp ?? MaxHp;
        Hp = r.Hp ?? Hp;
        // With a minimum of 5 s, a player on wave 3 for exactly 5 s who reports wave 7 moves to 4.
        // The same report 1 s later changes nothing, and one 5 s after the move gives 5. An equal
        // or lower number is ignored, so the wave never goes back here.
        if (r.Stage is { } stage && stage > Stage && now - StageSince >= minWave)
        {
            Stage++;
            // The count restarts from this report, so extra time spent on a slow wave cannot be
            // saved up to shorten the next.
            StageSince = now;
        }

        // Taken even when the wave did not advance, as health is above.
        ExpendTime = r.ExpendTime ?? ExpendTime;
    }

    /// <summary>
    /// Gives the player as an editable tree by running Write and parsing its bytes, which leaves a
    /// single place that decides the members.
    /// </summary>
    public JsonObject ToJson(long beginTime, string? endingStatus, int reason)
    {
        var buffer = new ArrayBufferWriter<byte>(512);
        // The writer must be disposed before the buffer is read, because disposal flushes the last
        // bytes into it. The cast holds since Write emits exactly one object.
        using (var writer = new Utf8JsonWriter(buffer)) Write(writer, beginTime, endingStatus, reason);
        return (JsonObject)JsonNode.Parse(buffer.WrittenSpan)!;
    }

    /// <summary>The player as the frames carry it, written as one object.</summary>
    public void Write(Utf8JsonWriter w, long beginTime, string? endingStatus, int reason)
    {
        // The caller's writer must stand where a value may begin; flushing it is left to the
        // caller.
        w.WriteStartObject();
        w.WriteString(Names.UserId, UserId);
        w.WriteString(Names.NickName, NickName);
        w.WriteString(Names.Icon, Icon);
        w.WriteNumber(Names.Hp, Hp);
        w.WriteNumber(Names.MaxHp, MaxHp);
        w.WriteNumber(Names.Stage, Stage);
        w.WriteNumber(Names.ExpendTime, ExpendTime);
        w.WriteNumber(Names.Lv, Lv);
        // The score appears twice in a frame, here and as the nested "pvpScore", both read from
        // the record.
        w.WriteNumber(Names.Score, Record.Score);
        w.WriteNumber(Names.FighterId, FighterId);
        // A missing status is written as an explicit null, so the member is present in every
        // frame.
        if (endingStatus is null) w.WriteNull(Names.EndingStatus);
        else w.WriteString(Names.EndingStatus, endingStatus);
        w.WriteNumber(Names.BeginTime, beginTime);
        w.WriteStartObject(Names.UserPvpInfo);
        var r = Record;
        w.WriteString(Names.UserId, Uid(r));
        w.WriteNumber(Names.PvpScore, r.Score);
        w.WriteNumber(Names.WinsCounts, r.Wins);
        w.WriteNumber(Names.LossesCounts, r.Losses);
        w.WriteNumber(Names.DrawsCounts, r.Draws);
        w.WriteNumber(Names.InARow, r.InARow);
        // The names differ here: "inARowOfSeason" carries BestRow, while "inARow" carries the
        // InARow count.
        w.WriteNumber(Names.InARowOfSeason, r.BestRow);
        w.WriteNumber(Names.SeasonId, r.SeasonId);
        w.WriteNumber(Names.TotalCounts, r.Total);
        w.WriteEndObject();
        w.WriteNumber(Names.PvpResultReason, reason);
        w.WriteEndObject();
    }

    // The record's user id as text, made once per record rather than once per frame.
    private string Uid(PvpRecord r)
    {
        // The text is remade only when the id differs, so replacing the record with a newer one of
        // the same user reuses it. The null test is needed as well: the remembered id starts at 0
        // and would otherwise match a record with id 0 before any text exists.
        if (_recordUid is null || _recordUidOf != r.Uid)
        {
            _recordUid = r.Uid.ToString(CultureInfo.InvariantCulture);
            _recordUidOf = r.Uid;
        }

        return _recordUid;
    }

    /// <summary>
    /// These two change together: the text is valid only for the id stored beside it.
    /// </summary>
    private string? _recordUid;
    private long _recordUidOf;

    /// <summary>
    /// The names are repeated here as literals, so a renamed member must be changed both here and
    /// in Names. The user id goes out as text, the other values as numbers.
    /// </summary>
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

    /// <summary>
    /// Names are escaped and encoded once, when the class is first used, so writing a frame does
    /// not repeat that work.
    /// </summary>
    private static class Names
    {
        public static readonly JsonEncodedText UserId = JsonEncodedText.Encode("userId");
        public static readonly JsonEncodedText NickName = JsonEncodedText.Encode("nickName");
        public static readonly JsonEncodedText Icon = JsonEncodedText.Encode("icon");
        public static readonly JsonEncodedText Hp = JsonEncodedText.Encode("hp");
        public static readonly JsonEncodedText MaxHp = JsonEncodedText.Encode("maxHp");
        public static readonly JsonEncodedText Stage = JsonEncodedText.Encode("stage");
        public static readonly JsonEncodedText ExpendTime = JsonEncodedText.Encode("expendTime");
        public static readonly JsonEncodedText Lv = JsonEncodedText.Encode("lv");
        public static readonly JsonEncodedText Score = JsonEncodedText.Encode("score");
        public static readonly JsonEncodedText FighterId = JsonEncodedText.Encode("fighterId");
        public static readonly JsonEncodedText EndingStatus = JsonEncodedText.Encode("endingStatus");
        public static readonly JsonEncodedText BeginTime = JsonEncodedText.Encode("beginTime");
        public static readonly JsonEncodedText UserPvpInfo = JsonEncodedText.Encode("userPvpInfo");
        public static readonly JsonEncodedText PvpScore = JsonEncodedText.Encode("pvpScore");
        public static readonly JsonEncodedText WinsCounts = JsonEncodedText.Encode("winsCounts");
        public static readonly JsonEncodedText LossesCounts = JsonEncodedText.Encode("lossesCounts");
        public static readonly JsonEncodedText DrawsCounts = JsonEncodedText.Encode("drawsCounts");
        public static readonly JsonEncodedText InARow = JsonEncodedText.Encode("inARow");
        public static readonly JsonEncodedText InARowOfSeason = JsonEncodedText.Encode("inARowOfSeason");
        public static readonly JsonEncodedText SeasonId = JsonEncodedText.Encode("seasonId");
        public static readonly JsonEncodedText TotalCounts = JsonEncodedText.Encode("totalCounts");
        public static readonly JsonEncodedText PvpResultReason = JsonEncodedText.Encode("pvpResultReason");
    }
}

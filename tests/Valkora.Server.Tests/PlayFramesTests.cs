/*
 * Checks that PlayFrames, which handles PLAY_GAME frames as UTF-8 bytes, agrees with the JsonNode
 * route for the same data. The reading tests pass bytes to TryReadPlayGame, then compare its
 * report with PlayerReport.From, or expect false where a full parse has to take over. The writing
 * test compares the bytes of WritePlayGame, and then the result of MatchPlayer.ToJson, with
 * objects built by hand. The last test hands reports to MatchPlayer.TakeReported and checks which
 * player state changes and when. Each test creates and disposes its own PlayFrames, so no instance
 * is shared.
 */
using System.Text;
using System.Text.Json.Nodes;
using Valkora.Server.Match;
using Valkora.Server.Storage;

namespace Valkora.Server.Tests;

/// <summary>The progress frames read and written without a document give what the parsed frame gives.</summary>
public sealed class PlayFramesTests
{
    // A frame's data members; the fast reader must report what the parsed object reports.
    [Theory]
    [InlineData("""{"hp":5,"maxHp":100,"stage":3,"expendTime":12,"lv":7,"fighterId":2,"icon":"4"}""")]
    [InlineData("""{"hp":5.7,"stage":2.2,"lv":-3,"fighterId":1e30,"maxHp":-1}""")]
    [InlineData("""{"hp":-99999999999,"expendTime":99999999999,"stage":"5","lv":null,"icon":5}""")]
    [InlineData("""{"icon":"a\u0001b\tc","lv":true,"maxHp":[1,2],"stage":{"n":1}}""")]
    [InlineData("""{"icon":"0123456789012345678901234567890123456789"}""")]
    [InlineData("""{"h\u0070":8,"userPvpInfo":{"userId":"1","pvpScore":40,"list":[1,"two",{"x":null}]},"nickName":"Ål"}""")]
    [InlineData("""{}""")]
    public void A_progress_frame_reads_as_its_parsed_data(string data)
    {
        using var frames = new PlayFrames(16 * 1024);
        // With two dollar signs only doubled braces interpolate, so the last closing brace is
        // literal: data {} gives {"type":"PLAY_GAME","data":{}}.
        string frame = $$"""{"type":"PLAY_GAME","data":{{data}}}""";

        Assert.True(frames.TryReadPlayGame(Encoding.UTF8.GetBytes(frame), out var fast));
        PlayerReport parsed = PlayerReport.From((JsonObject)JsonNode.Parse(data)!);

        // Both reports are compared as text, so a failure shows all the compared values side by
        // side.
        Assert.Equal(Describe(parsed), Describe(fast!.Value));
    }

    /// <summary>
    /// The return value and the report answer different questions. True says the frame is a
    /// readable PLAY_GAME frame, while a null report says its data is missing, null or an array, so
    /// a caller has to check both.
    /// </summary>
    [Theory]
    [InlineData("""{"data":{"hp":5},"type":"PLAY_GAME"}""", true)]
    [InlineData("""{"type":"PLAY_GAME","data":null}""", false)]
    [InlineData("""{"type":"PLAY_GAME","data":[1]}""", false)]
    [InlineData("""{"type":"PLAY_GAME"}""", false)]
    public void The_type_may_come_after_the_data_and_data_that_is_no_object_is_no_report(string frame, bool hasReport)
    {
        using var frames = new PlayFrames(16 * 1024);

        Assert.True(frames.TryReadPlayGame(Encoding.UTF8.GetBytes(frame), out var report));
        Assert.Equal(hasReport, report is not null);
    }

    // Frames the fast reader leaves to the full parse: other types, and frames the parse finds unreadable.
    [Theory]
    [InlineData("""{"type":"MATCH_USER","data":{"hp":1}}""")]
    [InlineData("""{"type":5,"data":{"hp":1}}""")]
    [InlineData("""[{"type":"PLAY_GAME"}]""")]
    [InlineData("""{"type":"PLAY_GAME","data":{"hp":1}} x""")]
    [InlineData("""{"type":"PLAY_GAME","data":{"hp":1}""")]
    [InlineData("""{"type":"PLAY_GAME","data":{"icon":"\ud800"}}""")]
    [InlineData("""{"type":"PLAY_GAME","data":{"deep":{"list":["ok","\udc00"]}}}""")]
    [InlineData("""{"type":"PLAY_GAME","data":{"\ud800":1}}""")]
    [InlineData("""{"type":"PLAY_GAME","other":"\ud800","data":{}}""")]
    public void Other_and_unreadable_frames_are_left_to_the_full_parse(string frame)
    {
        using var frames = new PlayFrames(16 * 1024);

        Assert.False(frames.TryReadPlayGame(Encoding.UTF8.GetBytes(frame), out _));
    }

    [Theory]
    [InlineData("Pilot", "3", null)]
    [InlineData("Ål \"<ü>\" 太空", "12", "WIN")]
    public void A_written_progress_frame_is_the_frame_the_parsed_objects_gave(string name, string icon, string? ending)
    {
        // The record's positional values reappear in userPvpInfo below; its score of 120 is
        // expected twice, as score and as pvpScore.
        var player = new MatchPlayer
        {
            UserId = "41",
            NickName = name,
            Icon = icon,
            Hp = 80,
            MaxHp = 100,
            Stage = 4,
            ExpendTime = 61,
            Lv = 9,
            FighterId = 3,
            Record = new PvpRecord(41, 120, 5, 2, 1, 3, 4, 2, 8),
        };
        using var frames = new PlayFrames(16 * 1024);

        OutFrame written = frames.WritePlayGame("77", "41", player, 1773151200000);
        // Only the first Length bytes are decoded, and this happens before Release gives the frame
        // up.
        string text = Encoding.UTF8.GetString(written.Bytes, 0, written.Length);
        written.Release();

        // Member order matters here, because JsonObject writes members in the order they were
        // added and the comparison is between strings.
        var data = new JsonObject
        {
            ["userId"] = "41", ["nickName"] = name, ["icon"] = icon, ["hp"] = 80, ["maxHp"] = 100, ["stage"] = 4, ["expendTime"] = 61,
            ["lv"] = 9, ["score"] = 120, ["fighterId"] = 3, ["endingStatus"] = null, ["beginTime"] = 1773151200000,
            ["userPvpInfo"] = new JsonObject
            {
                ["userId"] = "41", ["pvpScore"] = 120, ["winsCounts"] = 5, ["lossesCounts"] = 2, ["drawsCounts"] = 1, ["inARow"] = 3,
                ["inARowOfSeason"] = 4, ["seasonId"] = 2, ["totalCounts"] = 8,
            },
            ["pvpResultReason"] = 0,
        };
        var message = new JsonObject { ["receivers"] = new JsonArray("77"), ["sender"] = "41", ["type"] = "PLAY_GAME", ["data"] = data };
        Assert.Equal(new JsonObject { ["code"] = 2000, ["pvpMessage"] = message }.ToJsonString(), text);

        // The parsed form other frames use is the same object.
        data["endingStatus"] = ending;
        // The written frame carried a null ending and reason 0, whereas ToJson takes both as
        // arguments. The second row therefore expects WIN with reason 3.
        data["pvpResultReason"] = ending is null ? 0 : 3;
        Assert.Equal(data.ToJsonString(), player.ToJson(1773151200000, ending, ending is null ? 0 : 3).ToJsonString());
    }

    [Fact]
    public void A_report_changes_the_icon_only_when_it_differs_and_moves_one_wave_after_the_minimum_time()
    {
        var player = new MatchPlayer { UserId = "1", Icon = "3", Record = PvpRecord.Empty(1, 1), StageSince = DateTimeOffset.UnixEpoch };
        string before = player.Icon;
        using var frames = new PlayFrames(1024);

        Assert.True(frames.TryReadPlayGame("""{"type":"PLAY_GAME","data":{"icon":"3","stage":9,"hp":4}}"""u8, out var report));
        // At 4.9 of the required 5 seconds the stage stays at 1, but hp 4 from the same report is
        // taken at once.
        player.TakeReported(report, true, DateTimeOffset.UnixEpoch.AddSeconds(4.9), TimeSpan.FromSeconds(5));
        // Same compares references: an equal icon must leave the existing string in place, not
        // swap in a new one with the same text.
        Assert.Same(before, player.Icon);
        Assert.Equal((1, 4), (player.Stage, player.Hp));

        // The limit is inclusive, so exactly 5 seconds is enough. The report claims stage 9, yet
        // the player moves only from 1 to 2.
        player.TakeReported(report, true, DateTimeOffset.UnixEpoch.AddSeconds(5), TimeSpan.FromSeconds(5));
        Assert.Equal(2, player.Stage);

        Assert.True(frames.TryReadPlayGame("""{"type":"PLAY_GAME","data":{"icon":"7"}}"""u8, out report));
        player.TakeReported(report, false, DateTimeOffset.UnixEpoch, TimeSpan.Zero);
        Assert.Equal("7", player.Icon);
    }

    private static string Describe(PlayerReport r) =>
        $"icon={(r.Icon is { } i ? i.ToString() : "-")} lv={r.Lv} fighter={r.FighterId} maxHp={r.MaxHp} hp={r.Hp} stage={r.Stage} time={r.ExpendTime}";
}

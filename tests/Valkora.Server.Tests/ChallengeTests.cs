/*
 * Tests the challenge season as a client sees it: the season's settings, its wave set, score
 * uploads and the ranking built from them. PlayerAsync prepares a player with the nickname and
 * level that a ranking row shows, UploadAsync sends a score, and RankingAsync reads back myNumber,
 * myList and topList. The options object caught in Configure is shared with the running server, so
 * a test changes the season by writing to it between two requests. A refusal is mostly checked
 * twice, by the reply's Status and by the ranking afterwards.
 */
using System.Globalization;
using System.Text.Json;

namespace Valkora.Server.Tests;

/// <summary>The challenge season, its wave set, the score uploads and the per-season ranking.</summary>
public sealed class ChallengeTests : ServerTestBase
{
    /// <summary>
    /// Filled when the base class calls Configure, before the test bodies use it; null! only quiets
    /// the compiler until then. Keep the same instance: the tests rely on the server reading later
    /// changes from it.
    /// </summary>
    private GameServerOptions _options = null!;

    protected override void Configure(GameServerOptions options) => _options = options;

    /// <summary>
    /// The ranking takes the name from the profile and the level from the save, so both are sent
    /// here. The player gets no ranking row from this; that takes an accepted upload.
    /// </summary>
    private async Task<string> PlayerAsync(string device, string nickname, int level)
    {
        var uid = await RegisterGuestAsync(device);
        await PostAsPlayerAsync("game-center/updateNickname", uid, device, new Dictionary<string, string> { ["nickname"] = nickname });
        Assert.True((await SaveAsync(uid, device, "core", """{"versionData":1}""", level)).Status);
        return uid;
    }

    /// <summary>
    /// Takes whole numbers, so it cannot send malformed fields; the test for bad input posts its
    /// own dictionary. The invariant culture keeps the digits and the minus sign the same on every
    /// machine.
    /// </summary>
    private Task<Reply> UploadAsync(string uid, string device, int season, int score) =>
        PostAsPlayerAsync("game-center/challengeResultInfo", uid, device, new Dictionary<string, string>
        {
            ["seasonId"] = season.ToString(CultureInfo.InvariantCulture),
            ["score"] = score.ToString(CultureInfo.InvariantCulture),
        });

    private Task<Reply> RankingAsync(string uid, string device, int season) =>
        PostAsPlayerAsync("game-center/getChallengeRanking", uid, device, new Dictionary<string, string>
        {
            ["seasonId"] = season.ToString(CultureInfo.InvariantCulture),
        });

    [Fact]
    public async Task The_season_carries_its_loadout_as_a_json_array_text_fighter_and_wave_version_and_follows_the_settings()
    {
        var uid = await RegisterGuestAsync("d-season");
        var first = (await PostAsPlayerAsync("game-center/getChallengeInfo", uid, "d-season")).Data.GetProperty("challengeSeason");
        Assert.Equal(1, first.GetProperty("id").GetInt32());
        Assert.True(first.GetProperty("beginTime").GetInt64() < first.GetProperty("endTime").GetInt64());
        // The equipment member is a JSON text inside the JSON reply, so it has to be parsed a
        // second time. Its entries must be the places 1 to 5 in that order.
        using var loadout = JsonDocument.Parse(first.GetProperty("equipment").GetString()!);
        Assert.Equal([1, 2, 3, 4, 5], loadout.RootElement.EnumerateArray().Select(e => e.GetProperty("placeID").GetInt32()));
        Assert.All(loadout.RootElement.EnumerateArray(), e => Assert.True(e.GetProperty("level").GetInt32() > 0));

        // The options are changed while the server runs, and the next request must already answer
        // with them, with no restart.
        _options.Challenge.Id = 2;
        _options.Challenge.WaveVersion = 9;
        _options.Challenge.FighterId = 3;
        var next = (await PostAsPlayerAsync("game-center/getChallengeInfo", uid, "d-season")).Data.GetProperty("challengeSeason");
        Assert.Equal(2, next.GetProperty("id").GetInt32());
        Assert.Equal(9, next.GetProperty("waveVersion").GetInt32());
        Assert.Equal(3, next.GetProperty("fighterId").GetInt32());
    }

    [Fact]
    public async Task The_wave_set_names_only_waves_it_holds_with_unique_ids_and_tournament_stages()
    {
        var uid = await RegisterGuestAsync("d-waves");
        var data = (await PostAsPlayerAsync("game-center/getChallengeWaveInfo", uid, "d-waves")).Data;
        // Both lists are wrapped in an object whose member "array" holds the items, and the
        // client's path to them goes through it.
        var stages = data.GetProperty("challengeStageConfigList").GetProperty("array").EnumerateArray().ToList();
        var waveIds = data.GetProperty("challengeWaveList").GetProperty("array").EnumerateArray().Select(w => w.GetProperty("id").GetInt32()).ToList();

        Assert.NotEmpty(stages);
        Assert.Equal(waveIds.Count, waveIds.Distinct().Count());
        var stageIds = stages.Select(s => s.GetProperty("id").GetInt32()).ToList();
        Assert.Equal(stageIds.Count, stageIds.Distinct().Count());
        foreach (var stage in stages)
        {
            Assert.Equal("event_tournaments", stage.GetProperty("name").GetString());
            var named = stage.GetProperty("waveId").EnumerateArray().Select(w => w.GetInt32()).ToList();
            Assert.NotEmpty(named);
            // A stage refers to its waves by id, so an id absent from the wave list would leave
            // the stage with a wave that cannot be found.
            Assert.All(named, id => Assert.Contains(id, waveIds));
        }
    }

    [Fact]
    public async Task Uploads_keep_the_best_score_per_player_and_rank_it_with_the_level_as_digits()
    {
        var ace = await PlayerAsync("d-ace", "Ace", 12);
        var bee = await PlayerAsync("d-bee", "Bee", 3);

        // The answer carries the best score kept, not the one just sent: 40 gives 40, 57 raises it
        // to 57, and 25 leaves 57.
        Assert.Equal(40, (await UploadAsync(ace, "d-ace", 1, 40)).Data.GetProperty("score").GetInt32());
        Assert.Equal(57, (await UploadAsync(ace, "d-ace", 1, 57)).Data.GetProperty("score").GetInt32());
        Assert.Equal(57, (await UploadAsync(ace, "d-ace", 1, 25)).Data.GetProperty("score").GetInt32());
        Assert.True((await UploadAsync(bee, "d-bee", 1, 80)).Status);

        var ranking = (await RankingAsync(ace, "d-ace", 1)).Data;
        // Bee's 80 stands above Ace's 57, so Ace, who asks, is number 2. Numbers count from 1.
        Assert.Equal(2, ranking.GetProperty("myNumber").GetInt32());
        var top = ranking.GetProperty("topList").EnumerateArray().ToList();
        Assert.Equal([bee, ace], top.Select(r => r.GetProperty("userId").GetString()));
        Assert.Equal([80, 57], top.Select(r => r.GetProperty("score").GetInt32()));
        Assert.Equal([1, 2], top.Select(r => r.GetProperty("number").GetInt32()));
        // The level was saved as a number but must reach the client as text, so the JSON kind is
        // checked as well as the digits.
        Assert.Equal(JsonValueKind.String, top[1].GetProperty("level").ValueKind);
        Assert.Equal("12", top[1].GetProperty("level").GetString());
        Assert.Equal("Ace", top[1].GetProperty("userInfo").GetProperty("nickname").GetString());
        Assert.Contains(ranking.GetProperty("myList").EnumerateArray(), r => r.GetProperty("number").GetInt32() == 2 && r.GetProperty("userId").GetString() == ace);
    }

    [Fact]
    public async Task A_new_season_starts_an_empty_ranking_and_refuses_scores_of_the_old_one()
    {
        var ace = await PlayerAsync("d-new", "Ace", 5);
        Assert.True((await UploadAsync(ace, "d-new", 1, 90)).Status);

        // The switch comes after the first upload, so season 1 already holds a score of 90 when it
        // stops being current.
        _options.Challenge.Id = 2;
        var late = await UploadAsync(ace, "d-new", 1, 120);
        var fresh = (await RankingAsync(ace, "d-new", 2)).Data;
        var old = (await RankingAsync(ace, "d-new", 1)).Data;

        Assert.False(late.Status);
        // Number 0 means the player has no place in that season. Scores are kept per season: the
        // old ranking stays readable and still shows 90, not the late 120.
        Assert.Equal(0, fresh.GetProperty("myNumber").GetInt32());
        Assert.Empty(fresh.GetProperty("topList").EnumerateArray());
        Assert.Empty(fresh.GetProperty("myList").EnumerateArray());
        Assert.Equal(90, old.GetProperty("topList")[0].GetProperty("score").GetInt32());
    }

    /// <summary>
    /// The window is rank - 5 to rank + 5, cut at both ends of the table. Rank 13 gives 8 to 18,
    /// eleven rows; rank 2 would start at -3 and gives 1 to 7; rank 24 would end at 29 and gives 19
    /// to 24.
    /// </summary>
    [Theory]
    [InlineData(13, 8, 18)]
    [InlineData(2, 1, 7)]
    [InlineData(24, 19, 24)]
    public async Task The_own_list_is_five_rows_either_side_of_the_player_and_the_top_list_the_first_twenty(int rank, int first, int last)
    {
        // 24 players, the one at rank n scoring 1000 - n, so the rows around a player differ from the top rows.
        var players = new List<(string Uid, string Device)>();
        for (var n = 1; n <= 24; n++)
        {
            var device = "d-rank-" + n.ToString(CultureInfo.InvariantCulture);
            // For n from 1 to 24 the level runs from 2 to 25, inside the accepted level range.
            var uid = await PlayerAsync(device, "P" + n.ToString(CultureInfo.InvariantCulture), 1 + (n % 30));
            Assert.True((await UploadAsync(uid, device, 1, 1000 - n)).Status);
            players.Add((uid, device));
        }

        var (me, myDevice) = players[rank - 1];
        var ranking = (await RankingAsync(me, myDevice, 1)).Data;

        Assert.Equal(rank, ranking.GetProperty("myNumber").GetInt32());
        var mine = ranking.GetProperty("myList").EnumerateArray().ToList();
        Assert.Equal(Enumerable.Range(first, last - first + 1), mine.Select(r => r.GetProperty("number").GetInt32()));
        // Players were added in rank order, so rank r sits at index r - 1, and the range's end is
        // exclusive: ranks 8 to 18 are players[7..18], indexes 7 to 17.
        Assert.Equal(players[(first - 1)..last].Select(p => p.Uid), mine.Select(r => r.GetProperty("userId").GetString()));
        Assert.Equal(Enumerable.Range(first, last - first + 1).Select(n => 1000 - n), mine.Select(r => r.GetProperty("score").GetInt32()));
        var top = ranking.GetProperty("topList").EnumerateArray().ToList();
        Assert.Equal(Enumerable.Range(1, 20), top.Select(r => r.GetProperty("number").GetInt32()));
        // The top list does not depend on who asks, so ranks 21 to 24 are missing from it even
        // when the player at rank 24 requests it.
        Assert.Equal(players[..20].Select(p => p.Uid), top.Select(r => r.GetProperty("userId").GetString()));
    }

    /// <summary>
    /// The limit lies between 100,000, still kept, and 100,001, refused. The largest int checks
    /// that a huge claim is refused the same way.
    /// </summary>
    [Theory]
    [InlineData(2_147_483_647, false)]
    [InlineData(100_001, false)]
    [InlineData(100_000, true)]
    public async Task A_score_no_run_of_the_season_can_give_is_refused_and_never_ranked(int score, bool kept)
    {
        var ace = await PlayerAsync("d-claim", "Ace", 5);
        var bee = await PlayerAsync("d-honest", "Bee", 5);
        // Bee's accepted score gives the ranking a known row, so the final check shows exactly
        // whether Ace was added above it.
        Assert.True((await UploadAsync(bee, "d-honest", 1, 300)).Status);

        var reply = await UploadAsync(ace, "d-claim", 1, score);

        Assert.Equal(kept, reply.Status);
        var top = (await RankingAsync(bee, "d-honest", 1)).Data.GetProperty("topList").EnumerateArray().ToList();
        Assert.Equal(kept ? [ace, bee] : [bee], top.Select(r => r.GetProperty("userId").GetString()));
    }

    /// <summary>
    /// The table's levels end at 30: 31 is one above and 0 one below the range, and the other two
    /// are extreme values. The save itself must not be lost over a bad level, so the two are judged
    /// separately.
    /// </summary>
    [Theory]
    [InlineData(-99_999)]
    [InlineData(0)]
    [InlineData(31)]
    [InlineData(2_147_483_647)]
    public async Task A_save_with_a_level_outside_the_level_table_is_stored_but_its_level_is_not_ranked(int claimed)
    {
        var ace = await PlayerAsync("d-level", "Ace", 7);
        Assert.True((await UploadAsync(ace, "d-level", 1, 50)).Status);

        var save = await SaveAsync(ace, "d-level", "core", """{"versionData":2}""", claimed);

        Assert.True(save.Status, save.Message);
        var get = await PostAsPlayerAsync("game-center/userGetData", ace, "d-level");
        // The saved record comes back encoded in three layers, which have to be undone before the
        // text can be compared. Version 2 proves that the new save replaced the one made by
        // PlayerAsync.
        Assert.Equal("""{"versionData":2}""", DecodeThreeTimes(get.Data.GetProperty("core").GetString()!));
        var row = (await RankingAsync(ace, "d-level", 1)).Data.GetProperty("topList")[0];
        // The row keeps 7, the last level accepted, instead of the claimed value or an empty one.
        Assert.Equal("7", row.GetProperty("level").GetString());
        Assert.Contains(Logs.Lines, l => l.Contains("uid=" + ace, StringComparison.Ordinal) && l.Contains("userLevel outside the level table", StringComparison.Ordinal));

        // Level 30 is the upper end and is accepted, which also shows that the earlier bad level
        // does not block later updates.
        Assert.True((await SaveAsync(ace, "d-level", "core", """{"versionData":3}""", 30)).Status);
        Assert.Equal("30", (await RankingAsync(ace, "d-level", 1)).Data.GetProperty("topList")[0].GetProperty("level").GetString());
    }

    /// <summary>
    /// In order: JSON null, a bare array, a stage naming wave 9 where only wave 8 exists, two empty
    /// lists, and a stage list without its "array" wrapper. They parse as JSON, so the refusal has
    /// to come from checking the content.
    /// </summary>
    [Theory]
    [InlineData("null")]
    [InlineData("[]")]
    [InlineData("""{"challengeStageConfigList":{"array":[{"id":1,"waveId":[9]}]},"challengeWaveList":{"array":[{"id":8}]}}""")]
    [InlineData("""{"challengeStageConfigList":{"array":[]},"challengeWaveList":{"array":[]}}""")]
    [InlineData("""{"challengeStageConfigList":[{"id":1,"waveId":[8]}],"challengeWaveList":{"array":[{"id":8}]}}""")]
    public async Task A_wave_set_of_the_wrong_shape_is_not_served(string waveSet)
    {
        var uid = await RegisterGuestAsync("d-shape");
        _options.Challenge.WaveSet = waveSet;

        var reply = await PostAsPlayerAsync("game-center/getChallengeWaveInfo", uid, "d-shape");

        // The refusal travels in the reply body: the HTTP status stays OK while Status is false.
        Assert.Equal(System.Net.HttpStatusCode.OK, reply.Http);
        Assert.False(reply.Status);
        Assert.Equal("The challenge wave set is not available", reply.Message);
    }

    /// <summary>
    /// One field is bad in each case and the other is usable, so a refusal can be traced to that
    /// field: no season, no score, a negative score, and a score that is not a number.
    /// </summary>
    [Theory]
    [InlineData("", "5")]
    [InlineData("1", "")]
    [InlineData("1", "-3")]
    [InlineData("1", "many")]
    public async Task An_upload_without_a_season_or_with_a_bad_score_is_refused_and_stores_nothing(string season, string score)
    {
        var ace = await PlayerAsync("d-bad", "Ace", 5);
        var reply = await PostAsPlayerAsync("game-center/challengeResultInfo", ace, "d-bad", new Dictionary<string, string>
        {
            ["seasonId"] = season,
            ["score"] = score,
        });

        Assert.False(reply.Status);
        // The ranking of season 1 is empty although the player has a name and a level, so a
        // refused upload leaves no row behind, not even one with score 0.
        Assert.Empty((await RankingAsync(ace, "d-bad", 1)).Data.GetProperty("topList").EnumerateArray());
    }
}

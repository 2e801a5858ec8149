/*
 * Checks request signing and how the game server answers over HTTP: envelopes, status codes,
 * forced failures and configured content. ServerTestBase supplies the host and the helpers that
 * post a form and read the reply, and each derived class sets its options in Configure.
 * ProtocolTests fixes the clock, notice and race limits there, then looks for those values in the
 * replies. Some tests also change Host.Options while the server is running, and the change must
 * affect the next request. NoNoticeTests is a class of its own because it needs a different notice
 * setting.
 */
using System.Net;
using System.Text;

namespace Valkora.Server.Tests;

public sealed class SigningHelperTests
{
    /// <summary>
    /// The entries are added as b then a, while the digest covers a=1&amp;b=2, so the signer has to
    /// order by key and not by insertion.
    /// </summary>
    [Fact]
    public void Test_signer_matches_a_digest_computed_by_hand()
    {
        // md5("a=1&b=2" + suffix), computed outside .NET.
        Assert.Equal("93739f7fc033d9494518d27f32e79aed",
            WireSigner.Sign(new Dictionary<string, string> { ["b"] = "2", ["a"] = "1" }));
    }
}

public sealed class ProtocolTests : ServerTestBase
{
    /// <summary>
    /// A fixed instant lets curTime be compared exactly, with no tolerance for the time a request
    /// takes.
    /// </summary>
    private static readonly DateTimeOffset Now = new(2025, 3, 5, 12, 0, 0, TimeSpan.Zero);

    protected override void Configure(GameServerOptions options)
    {
        options.Clock = new FixedClock(Now);
        // The doubled backslash puts a backslash and the letter n in the text, not a line break;
        // the notice test expects those two characters back unchanged.
        options.NoticeText = "Season 2 starts\\nGood luck";
        options.NoticeType = 1;
        options.NoticeId = 42;
        // The three limits differ from one another, so a reply that mixed them up would fail.
        options.ServerConfig.PvpLimitStage = 12;
        options.ServerConfig.PvpLimitTime = 240;
        options.ServerConfig.PvpOverOtherCounts = 4;
    }

    // Written out here rather than taken from the server, so a path the server forgot fails.
    public static TheoryData<string, bool> EveryPath => new()
    {
        { "game-center/snsLogin", true },
        { "game-center/visitorReg", true },
        { "game-center/userSaveData", true },
        { "game-center/userGetData", true },
        { "game-center/bindSns", true },
        { "game-center/getNotice", true },
        { "game-center/getServerConfig", true },
        { "game-center/userGetInfo", true },
        { "game-center/updateNickname", true },
        { "game-center/getGiftsByCode", true },
        { "game-center/GetUserPvpInfo", true },
        { "game-center/GetPvpRankingList", true },
        { "game-center/pvp/getMatchTicket", true },
        { "game-center/getChallengeInfo", true },
        { "game-center/getChallengeWaveInfo", true },
        { "game-center/getChallengeRanking", true },
        { "game-center/challengeResultInfo", true },
        { "game-center/updateHeadIcon", true },
        { "game-center/fb/userGetFbInfo", true },
        { "game-center/fb/updateFbInfo", false },
    };

    /// <summary>
    /// The path marked false is still a known one: it answers HTTP 200 with a full envelope, but
    /// with status false and the message "not available".
    /// </summary>
    [Theory]
    [MemberData(nameof(EveryPath))]
    public async Task Every_endpoint_answers_a_well_formed_envelope_with_the_server_clock(string path, bool served)
    {
        var uid = await RegisterGuestAsync("guest-p");
        // The name is set before the request under test, so the updateNickname row sends Ace a
        // second time and a player repeating their own name must succeed.
        await PostAsPlayerAsync("game-center/updateNickname", uid, "guest-p", new Dictionary<string, string> { ["nickname"] = "Ace" });

        // One body serves all the rows, so endpoints also receive fields meant for others, such as
        // giftCode sent to getNotice, and must tolerate them.
        var reply = await PostAsPlayerAsync(path, uid, "guest-p", new Dictionary<string, string>
        {
            ["version"] = "1.0.0",
            ["lan"] = "0",
            ["nickname"] = "Ace",
            ["data"] = Base64ThreeTimes("""{"versionData":1}"""),
            ["dataType"] = "core",
            ["openType"] = "17",
            ["userOpenId"] = "g-1",
            ["access_token"] = "t-1",
            ["giftCode"] = "TEST",
            ["headIconId"] = "3",
            ["seasonId"] = "1",
            ["score"] = "0",
        });

        Assert.Equal(HttpStatusCode.OK, reply.Http);
        AssertWellFormed(reply);
        // This is checked before the branch, because a refused path has to report the server clock
        // as well.
        Assert.Equal(Now.ToUnixTimeMilliseconds(), reply.Data.GetProperty("curTime").GetInt64());
        if (served)
        {
            Assert.True(reply.Status, reply.Message);
        }
        else
        {
            Assert.False(reply.Status);
            Assert.Equal("not available", reply.Message);
        }
    }

    /// <summary>
    /// Paths must match whole and in exact case: an added segment or USERGETDATA is unknown even
    /// though userGetData exists.
    /// </summary>
    [Theory]
    [InlineData("game-center/nothingHere")]
    [InlineData("game-center/userGetData/extra")]
    [InlineData("game-center/USERGETDATA")]
    [InlineData("")]
    public async Task An_unknown_path_gets_404_with_an_envelope(string path)
    {
        var reply = await PostAsync(path, new Dictionary<string, string>());

        Assert.Equal(HttpStatusCode.NotFound, reply.Http);
        Assert.False(reply.Status);
        AssertWellFormed(reply);
    }

    [Fact]
    public async Task A_get_request_is_refused_with_an_envelope()
    {
        // The request goes through Http directly because PostAsync would send a POST. The path
        // itself is valid, so the refusal must be 405 and not 404.
        using var response = await Http.GetAsync("game-center/getNotice");
        var reply = await ReadAsync(response);

        Assert.Equal(HttpStatusCode.MethodNotAllowed, reply.Http);
        AssertWellFormed(reply);
    }

    [Theory]
    [InlineData("game-center/userGetData", -12)]
    [InlineData("game-center/userSaveData", -19)]
    [InlineData("game-center/getNotice", -19)]
    [InlineData("game-center/GetUserPvpInfo", -12)]
    public async Task A_forced_error_code_is_answered_on_that_path_only(string path, int code)
    {
        var uid = await RegisterGuestAsync("guest-f");
        // Codes are keyed by path, and this one stays set until it is removed below.
        Host.Options.ForcedErrorCodes[path] = code;

        var forced = await PostAsPlayerAsync(path, uid, "guest-f", new Dictionary<string, string> { ["version"] = "1", ["lan"] = "0" });
        // This request is sent while the code is still in force, which shows that a different path
        // is unaffected.
        var other = await PostAsPlayerAsync("game-center/userGetInfo", uid, "guest-f");
        Host.Options.ForcedErrorCodes.TryRemove(path, out _);
        var after = await PostAsPlayerAsync(path, uid, "guest-f", new Dictionary<string, string> { ["version"] = "1", ["lan"] = "0" });

        Assert.False(forced.Status);
        Assert.Equal(code, forced.ErrorCode);
        AssertWellFormed(forced);
        Assert.Null(other.ErrorCode);
        // Only the forced code is ruled out here, so the last answer need not be a success; it may
        // carry an error of its own.
        Assert.NotEqual(code, after.ErrorCode);
    }

    [Fact]
    public async Task A_forced_http_500_answers_an_envelope_with_status_500()
    {
        // The failure is set by path, and the reply must still have a readable envelope although
        // the HTTP status is 500.
        Host.Options.ForcedTransportFailures["game-center/visitorReg"] = TransportFailure.Http500;

        var reply = await PostAsync("game-center/visitorReg", new Dictionary<string, string> { ["deviceId"] = "guest-500" });

        Assert.Equal(HttpStatusCode.InternalServerError, reply.Http);
        AssertWellFormed(reply);
    }

    [Fact]
    public async Task A_forced_abort_drops_the_connection_without_an_answer()
    {
        Host.Options.ForcedTransportFailures["game-center/getNotice"] = TransportFailure.ConnectionAborted;

        // With the connection dropped there is no reply to read, so the client throws. ThrowsAny
        // also accepts types derived from HttpRequestException.
        await Assert.ThrowsAnyAsync<HttpRequestException>(() =>
            PostAsync("game-center/getNotice", new Dictionary<string, string> { ["version"] = "1", ["lan"] = "0" }));

        // After clearing, the same request has to succeed, which shows that the abort ended one
        // connection and not the server.
        Host.Options.ForcedTransportFailures.Clear();
        var reply = await PostAsync("game-center/getNotice", new Dictionary<string, string> { ["version"] = "1", ["lan"] = "0" });
        Assert.True(reply.Status);
    }

    [Fact]
    public async Task The_notice_answer_carries_the_configured_announcement_in_base64()
    {
        var reply = await PostAsync("game-center/getNotice", new Dictionary<string, string> { ["version"] = "1.0.0", ["lan"] = "0" });

        // The request sends version 1.0.0 and the same value is expected as latestVersion,
        // together with an updateFlag of 0.
        Assert.Equal(0, reply.Data.GetProperty("updateFlag").GetInt32());
        Assert.Equal("1.0.0", reply.Data.GetProperty("latestVersion").GetString());
        Assert.Equal("Season 2 starts\\nGood luck", Encoding.UTF8.GetString(Convert.FromBase64String(reply.Data.GetProperty("notice").GetString()!)));
        Assert.Equal(1, reply.Data.GetProperty("noticeType").GetInt32());
        Assert.Equal(42, reply.Data.GetProperty("noticeId").GetInt32());
    }

    [Fact]
    public async Task The_server_config_answer_carries_the_race_limits()
    {
        var uid = await RegisterGuestAsync("guest-c");

        var reply = await PostAsync("game-center/getServerConfig", new Dictionary<string, string>
        {
            ["userId"] = uid, ["version"] = "1.0.0", ["lan"] = "0",
        });

        // Configure does not set the id, unlike the three limits checked after it.
        Assert.Equal(1, reply.Data.GetProperty("id").GetInt32());
        Assert.Equal(12, reply.Data.GetProperty("pvpLimitStage").GetInt32());
        Assert.Equal(240, reply.Data.GetProperty("pvpLimitTime").GetInt32());
        Assert.Equal(4, reply.Data.GetProperty("pvpOverOtherCounts").GetInt32());
    }
}

public sealed class NoNoticeTests : ServerTestBase
{
    protected override void Configure(GameServerOptions options) => options.NoticeText = "";

    [Fact]
    public async Task Without_a_notice_text_the_answer_has_no_notice_member()
    {
        var reply = await PostAsync("game-center/getNotice", new Dictionary<string, string> { ["version"] = "1.0.0", ["lan"] = "0" });

        Assert.True(reply.Status);
        // The member has to be absent altogether: TryGetProperty returns true for a member whose
        // value is null, so a null notice would fail too.
        Assert.False(reply.Data.TryGetProperty("notice", out _));
    }
}

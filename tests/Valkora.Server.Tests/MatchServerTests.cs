/*
 * Drives the match server over real web sockets, from the ticket to the stored result, and checks
 * the ranking those results feed. MatchClient wraps one player's socket, and MatchServerTestBase
 * builds on it in steps: fetch a ticket, open the socket and send ADD_USER, then let two players
 * ask for a match and read both answers. The test classes set the bot wait, the race limits and,
 * in several cases, a movable clock to bring out the rule they test. Frames are read strictly in
 * order, so a test has to take or skip the earlier ones before it checks the next.
 */
using System.Net;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Valkora.Server.Tests;

/// <summary>A player's match socket: frames in arrival order, each read with a time-out.</summary>
internal sealed class MatchClient : IAsyncDisposable
{
    private readonly ClientWebSocket _socket = new();

    public required string Uid { get; init; }

    public ClientWebSocket Socket => _socket;

    public static async Task<MatchClient> ConnectAsync(Uri baseAddress, string uid, string ticket)
    {
        var client = new MatchClient { Uid = uid };
        // The user id goes in the path and the ticket in the query, and the two must belong
        // together. A refused handshake surfaces as a WebSocketException from the connect call.
        var address = new Uri($"ws://{baseAddress.Authority}/game-center/pvp/match/{uid}?ticket={ticket}");
        await client._socket.ConnectAsync(address, CancellationToken.None);
        return client;
    }

    public Task SendAsync(string text) =>
        _socket.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, CancellationToken.None);

    /// <summary>
    /// Without data the member is left out altogether and not sent as null: CANCEL_MATCH becomes
    /// {"type":"CANCEL_MATCH"}.
    /// </summary>
    public Task SendAsync(string type, object? data) =>
        SendAsync(data is null ? JsonSerializer.Serialize(new { type }) : JsonSerializer.Serialize(new { type, data }));

    /// <summary>The next frame, or null when the server closed the socket.</summary>
    public async Task<JsonObject?> ReceiveAsync(int timeoutMs = 5000)
    {
        // One time-out covers all parts of the frame. When it expires the receive throws, and a
        // ClientWebSocket is unusable after a cancelled receive. Tests therefore show that nothing
        // was sent by asking for an answer and checking that it is the very next frame.
        using var timeout = new CancellationTokenSource(timeoutMs);
        var buffer = new byte[64 * 1024];
        var length = 0;
        ValueWebSocketReceiveResult result;
        do
        {
            // A message may arrive in several parts; each is written behind the last, and length
            // marks the end of what has come. The whole message has to fit into the 65,536 bytes
            // of the buffer.
            result = await _socket.ReceiveAsync(buffer.AsMemory(length), timeout.Token);
            length += result.Count;
        }
        while (!result.EndOfMessage);

        return result.MessageType == WebSocketMessageType.Close ? null : JsonNode.Parse(buffer.AsSpan(0, length))!.AsObject();
    }

    /// <summary>Frames until one of the given type arrives (others skipped).</summary>
    public async Task<JsonObject> ReceiveTypeAsync(string type, int timeoutMs = 5000)
    {
        while (true)
        {
            // Each frame gets the full time-out anew, so the total wait can be longer while other
            // frames keep coming. Skipped frames are gone and cannot be read later.
            var frame = await ReceiveAsync(timeoutMs) ?? throw new InvalidOperationException("closed before " + type);
            if ((string?)frame["pvpMessage"]?["type"] == type) return frame;
        }
    }

    public async ValueTask DisposeAsync()
    {
        // Only an open socket gets a closing handshake; one that was aborted or closed by the
        // server is just disposed. A second call does no harm, which matters where a test leaves
        // early and await using disposes again.
        if (_socket.State == WebSocketState.Open)
        {
            try
            {
                // The other end can drop the connection between the check and the close, and that
                // must not fail a test.
                await _socket.CloseAsync(WebSocketCloseStatus.NormalClosure, null, CancellationToken.None);
            }
            catch (WebSocketException)
            {
            }
        }

        _socket.Dispose();
    }
}

public abstract class MatchServerTestBase : ServerTestBase
{
    /// <summary>
    /// A report with a chosen hp and wave and fixed values for the rest. The userId 999 is not the
    /// player's own, so it would stand out if the server passed it on in place of the account's id.
    /// </summary>
    internal static object Progress(int hp, int stage) => new { userId = "999", nickName = "x", icon = "1", hp, maxHp = 100, stage, expendTime = 5, lv = 3, score = 0, fighterId = 2 };

    internal async Task<(string Uid, string Ticket)> PlayerWithTicketAsync(string device)
    {
        var uid = await RegisterGuestAsync(device);
        var reply = await PostAsPlayerAsync("game-center/pvp/getMatchTicket", uid, device);
        // Checked here so that a refused ticket fails with the server's message and not with a
        // missing property.
        Assert.True(reply.Status, reply.Message);
        return (uid, reply.Data.GetProperty("ticket").GetString()!);
    }

    internal async Task<MatchClient> JoinAsync(string device)
    {
        var (uid, ticket) = await PlayerWithTicketAsync(device);
        var client = await MatchClient.ConnectAsync(Host.BaseAddress, uid, ticket);
        await client.SendAsync("ADD_USER", new { userId = uid, nickName = device, icon = "3", lv = 4, score = 0, beginTime = 1 });
        // Waiting for code 2000 makes sure the server has taken in the player before the test goes
        // on.
        Assert.Equal(2000, (int)(await client.ReceiveTypeAsync("ADD_USER"))["code"]!);
        return client;
    }

    /// <summary>
    /// Gives two players in a running race, with both MATCH_USER frames already read, so the next
    /// frames belong to the race. The devices are dev-a and dev-b, which tests need again for
    /// signed requests in the players' names.
    /// </summary>
    internal async Task<(MatchClient A, MatchClient B)> MatchedPairAsync()
    {
        var a = await JoinAsync("dev-a");
        var b = await JoinAsync("dev-b");
        await a.SendAsync("MATCH_USER", Progress(1, 1));
        await b.SendAsync("MATCH_USER", Progress(1, 1));
        await a.ReceiveTypeAsync("MATCH_USER");
        await b.ReceiveTypeAsync("MATCH_USER");
        return (a, b);
    }

    internal async Task<int> ScoreOfAsync(string uid, string device)
    {
        var reply = await PostAsPlayerAsync("game-center/GetUserPvpInfo", uid, device);
        return reply.Data.GetProperty("pvpScore").GetInt32();
    }
}

public sealed class MatchSocketTests : MatchServerTestBase
{
    protected override void Configure(GameServerOptions options)
    {
        // An hour's wait keeps the bot out of these races, and the time limit is as far off. What
        // is left to decide a race is hp, a lead of three waves, wave 10 or a player leaving. A
        // wave time of zero lets reports raise the wave one right after another.
        options.MatchBotWait = TimeSpan.FromHours(1);
        options.ServerConfig.PvpLimitStage = 10;
        options.ServerConfig.PvpOverOtherCounts = 3;
        options.ServerConfig.PvpLimitTime = 3600;
        options.MaxMatchFrameBytes = 4096;
        options.MinRaceWaveTime = TimeSpan.Zero;
    }

    [Fact]
    public async Task A_socket_without_a_valid_ticket_is_refused()
    {
        var (uid, ticket) = await PlayerWithTicketAsync("dev-f");
        var (other, otherTicket) = await PlayerWithTicketAsync("dev-g");

        // No ticket, a made-up one, another user's ticket.
        foreach (var (path, given) in new[] { (uid, ""), (uid, new string('a', 64)), (uid, otherTicket) })
        {
            var ex = await Assert.ThrowsAnyAsync<WebSocketException>(() => MatchClient.ConnectAsync(Host.BaseAddress, path, given));
            // ClientWebSocket puts the HTTP status of a failed handshake into the exception
            // message, so 403 tells this refusal from other connection errors.
            Assert.Contains("403", ex.Message, StringComparison.Ordinal);
        }

        // The own ticket works once only.
        await using (await MatchClient.ConnectAsync(Host.BaseAddress, uid, ticket))
        {
        }

        // The first socket is closed by now, so the refusal comes from the spent ticket and not
        // from a socket still in use.
        await Assert.ThrowsAnyAsync<WebSocketException>(() => MatchClient.ConnectAsync(Host.BaseAddress, uid, ticket));
        Assert.NotEqual(uid, other);
    }

    [Fact]
    public async Task A_ticket_needs_the_players_device_proof()
    {
        var uid = await RegisterGuestAsync("dev-h");

        // The ticket is asked for under the right user id but with a device that did not register
        // it.
        var reply = await PostAsPlayerAsync("game-center/pvp/getMatchTicket", uid, "someone-else");

        Assert.False(reply.Status);
    }

    [Fact]
    public async Task Matched_players_get_their_own_self_and_opponent_and_progress_goes_to_the_peer_only()
    {
        var (a, b) = await MatchedPairAsync();
        // Variables taken from a tuple cannot be declared with await using, so a second name takes
        // over the disposal.
        await using var _a = a;
        await using var _b = b;
        await using var bystander = await JoinAsync("dev-c");

        await a.SendAsync("PLAY_GAME", new { userId = "forged", hp = 80, maxHp = 100, stage = 2, expendTime = 9 });
        var relayed = await b.ReceiveTypeAsync("PLAY_GAME");
        var data = relayed["pvpMessage"]!["data"]!;
        // The frame claims the userId "forged", yet the peer sees the sender's real id, while hp,
        // wave and time pass through as sent.
        Assert.Equal((a.Uid, 80, 2, 9), ((string)data["userId"]!, (int)data["hp"]!, (int)data["stage"]!, (int)data["expendTime"]!));
        Assert.Equal(a.Uid, (string)relayed["pvpMessage"]!["sender"]!);

        // The bystander gets nothing of the race, and the sender does not hear itself.
        await bystander.SendAsync("ADD_USER", null);
        // A race frame sent to the bystander would have been queued before this answer. As the
        // answer comes first, there was none.
        Assert.Equal("ADD_USER", (string)(await bystander.ReceiveAsync())!["pvpMessage"]!["type"]!);
        await b.SendAsync("PLAY_GAME", new { hp = 60, maxHp = 100, stage = 2 });
        // The next frame that a reads is b's report with hp 60; an echo of its own report would
        // have shown 80.
        Assert.Equal(60, (int)(await a.ReceiveAsync())!["pvpMessage"]!["data"]!["hp"]!);
    }

    [Fact]
    public async Task The_match_frame_names_each_side_from_its_own_view()
    {
        // The pair is built by hand here because MatchedPairAsync reads the MATCH_USER frames
        // away, and they are what this test looks at.
        var a = await JoinAsync("dev-a");
        var b = await JoinAsync("dev-b");
        await using var _a = a;
        await using var _b = b;
        await a.SendAsync("MATCH_USER", Progress(1, 1));
        await b.SendAsync("MATCH_USER", Progress(1, 1));

        var toA = (await a.ReceiveTypeAsync("MATCH_USER"))["pvpMessage"]!["data"]!;
        var toB = (await b.ReceiveTypeAsync("MATCH_USER"))["pvpMessage"]!["data"]!;

        Assert.Equal((a.Uid, b.Uid), ((string)toA["selfInfo"]!["userId"]!, (string)toA["opponentInfo"]!["userId"]!));
        Assert.Equal((b.Uid, a.Uid), ((string)toB["selfInfo"]!["userId"]!, (string)toB["opponentInfo"]!["userId"]!));
        Assert.Equal(a.Uid, (string)toA["selfInfo"]!["userPvpInfo"]!["userId"]!);
    }

    [Fact]
    public async Task A_destroyed_side_loses_and_both_records_are_stored_once()
    {
        var (a, b) = await MatchedPairAsync();
        await using var _a = a;
        await using var _b = b;

        // An hp of 0 ends the race against the one who reports it.
        await b.SendAsync("PLAY_GAME", Progress(0, 2));
        var overA = (await a.ReceiveTypeAsync("GAME_OVER"))["pvpMessage"]!["data"]!;
        var overB = (await b.ReceiveTypeAsync("GAME_OVER"))["pvpMessage"]!["data"]!;

        // Both sides get the same reason. Across these tests 1 goes with an hp of 0, 2 with
        // leaving, 3 with the wave lead and 4 with the last wave.
        Assert.Equal(("WIN", 1), ((string)overA["selfInfo"]!["endingStatus"]!, (int)overA["selfInfo"]!["pvpResultReason"]!));
        Assert.Equal(("LOSE", 1), ((string)overB["selfInfo"]!["endingStatus"]!, (int)overB["selfInfo"]!["pvpResultReason"]!));
        // The first win takes the score from 0 to 12, while the loser stays at 0.
        Assert.Equal(12, (int)overA["userMatchInfo"]!["pvpScore"]!);
        Assert.Equal((1, 1, 1), ((int)overA["userMatchInfo"]!["winsCounts"]!, (int)overA["userMatchInfo"]!["inARow"]!, (int)overA["userMatchInfo"]!["totalCounts"]!));
        Assert.Equal((1, 0), ((int)overB["userMatchInfo"]!["lossesCounts"]!, (int)overB["userMatchInfo"]!["pvpScore"]!));

        // Leaving after the end changes nothing more.
        await b.DisposeAsync();
        await a.SendAsync("PLAY_GAME", Progress(50, 3));
        Assert.Equal(12, await ScoreOfAsync(a.Uid, "dev-a"));
        // The race must not be settled a second time by the loser's leaving or by a late report,
        // hence the single ended race and the unchanged score.
        Assert.Equal(1, Host.Match.RacesEnded);
    }

    [Fact]
    public async Task A_side_that_vanishes_mid_race_loses_and_the_other_hears_it()
    {
        var (a, b) = await MatchedPairAsync();
        await using var _a = a;

        // Abort drops the connection without a closing handshake, as a crash or a lost network
        // would. As b is disposed here, it needs no await using.
        b.Socket.Abort();
        b.Socket.Dispose();

        var over = (await a.ReceiveTypeAsync("GAME_OVER"))["pvpMessage"]!["data"]!;
        Assert.Equal(("WIN", 2), ((string)over["selfInfo"]!["endingStatus"]!, (int)over["selfInfo"]!["pvpResultReason"]!));
        Assert.Equal(1, Host.Match.RacesEnded);
    }

    [Fact]
    public async Task A_wave_lead_decides_the_race()
    {
        var (a, b) = await MatchedPairAsync();
        await using var _a = a;
        await using var _b = b;

        // One wave a report: the lead of three is made over three reports.
        foreach (var stage in new[] { 2, 3, 4 }) await a.SendAsync("PLAY_GAME", Progress(90, stage));

        var over = (await b.ReceiveTypeAsync("GAME_OVER"))["pvpMessage"]!["data"]!;
        // b sent no report and is still on wave 1, so a on wave 4 leads by 4 - 1 = 3, the value of
        // PvpOverOtherCounts.
        Assert.Equal(("LOSE", 3), ((string)over["selfInfo"]!["endingStatus"]!, (int)over["selfInfo"]!["pvpResultReason"]!));
    }

    [Fact]
    public async Task Cancelling_a_wait_answers_2004_and_leaves_the_player_unmatched()
    {
        await using var a = await JoinAsync("dev-a");
        await a.SendAsync("MATCH_USER", Progress(1, 1));
        await a.SendAsync("CANCEL_MATCH", null);

        var answer = await a.ReceiveAsync();
        Assert.Equal((2004, "CANCEL_MATCH"), ((int)answer!["code"]!, (string)answer["pvpMessage"]!["type"]!));

        await using var b = await JoinAsync("dev-b");
        await b.SendAsync("MATCH_USER", Progress(1, 1));
        await b.SendAsync("ADD_USER", null);
        // If a were still waiting, b's request would have made a match and MATCH_USER would arrive
        // first.
        Assert.Equal("ADD_USER", (string)(await b.ReceiveAsync())!["pvpMessage"]!["type"]!);
    }

    /// <summary>
    /// The rows are of three kinds: text that is not a JSON object, an unknown or wrongly typed
    /// member, and half of a surrogate pair in a value or even in a member name. The doubled
    /// backslash puts the escape itself into the frame, so the server's parser meets it.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"type\":\"SELF_DESTRUCT\",\"data\":{}}")]
    [InlineData("{\"type\":42}")]
    [InlineData("{\"type\":\"PLAY_GAME\",\"data\":\"text\"}")]
    [InlineData("{\"type\":\"PLAY_GAME\",\"data\":{\"hp\":\"lots\",\"maxHp\":-1e300}}")]
    [InlineData("{\"type\":\"ADD_USER\",\"data\":{\"nickName\":\"\\ud800\"}}")]
    [InlineData("{\"type\":\"PLAY_GAME\",\"data\":{\"hp\":10,\"icon\":\"\\udc00x\"}}")]
    [InlineData("{\"type\":\"PLAY_GAME\",\"data\":{\"\\ud800\":1}}")]
    public async Task A_bad_frame_is_ignored_and_the_socket_keeps_working(string frame)
    {
        var (a, b) = await MatchedPairAsync();
        await using var _a = a;
        await using var _b = b;

        await a.SendAsync(frame);
        await a.SendAsync("PLAY_GAME", Progress(70, 2));

        // A readable progress frame with odd members is still relayed, with the odd members left as they were.
        var relayed = (await b.ReceiveTypeAsync("PLAY_GAME"))["pvpMessage"]!["data"]!;
        // The match request gave a an hp of 1. If the odd frame is relayed with that value, it is
        // skipped and the next one read. An hp of 10 taken from one of the odd frames is neither 1
        // nor 70 and would fail the test.
        if ((int)relayed["hp"]! == 1) relayed = (await b.ReceiveTypeAsync("PLAY_GAME"))["pvpMessage"]!["data"]!;
        Assert.Equal(70, (int)relayed["hp"]!);
    }

    [Fact]
    public async Task An_oversized_frame_closes_that_socket_and_ends_its_race()
    {
        var (a, b) = await MatchedPairAsync();
        await using var _b = b;

        // 5000 characters of padding exceed the 4096 bytes set in Configure. The frame is valid
        // JSON, so only its size can be the reason for closing.
        await a.SendAsync("{\"type\":\"PLAY_GAME\",\"pad\":\"" + new string('x', 5000) + "\"}");

        // Null means that a close frame came, so the close status can be read on the next line.
        Assert.Null(await a.ReceiveAsync());
        Assert.Equal(WebSocketCloseStatus.MessageTooBig, a.Socket.CloseStatus);
        var over = (await b.ReceiveTypeAsync("GAME_OVER"))["pvpMessage"]!["data"]!;
        Assert.Equal("WIN", (string)over["selfInfo"]!["endingStatus"]!);
        await a.DisposeAsync();
    }

    [Fact]
    public async Task A_plain_request_on_the_match_path_is_not_upgraded()
    {
        var uid = await RegisterGuestAsync("dev-p");

        using var response = await Http.GetAsync($"game-center/pvp/match/{uid}");

        // A request without the web socket handshake gets 400, unlike the 403 for a bad ticket.
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
    }

    [Fact]
    public async Task Two_hundred_sockets_open_at_once()
    {
        var players = new List<(string Uid, string Ticket)>();
        // The tickets are fetched one after the other; only the sockets are opened together, since
        // they are what is being tested.
        for (var i = 0; i < 200; i++) players.Add(await PlayerWithTicketAsync("crowd-" + i));

        var clients = await Task.WhenAll(players.Select(p => MatchClient.ConnectAsync(Host.BaseAddress, p.Uid, p.Ticket)));
        try
        {
            await Task.WhenAll(clients.Select(c => c.SendAsync("ADD_USER", null)));
            // The time-out is raised to 20 seconds because the last of 200 answers may take a
            // while.
            var answers = await Task.WhenAll(clients.Select(c => c.ReceiveAsync(20000)));
            Assert.All(answers, f => Assert.Equal("ADD_USER", (string)f!["pvpMessage"]!["type"]!));
        }
        finally
        {
            foreach (var c in clients) await c.DisposeAsync();
        }
    }
}

/// <summary>What a race takes from a player's frames, and calling a race off, on a clock the test moves.</summary>
public sealed class MatchRaceClaimsTests : MatchServerTestBase
{
    /// <summary>
    /// C# runs field initializers before the base constructor, so the clock exists whenever
    /// Configure is called. It stands still until a test moves Now.
    /// </summary>
    private readonly MovableClock _clock = new(DateTimeOffset.UtcNow);

    protected override void Configure(GameServerOptions options)
    {
        options.MatchBotWait = TimeSpan.FromHours(1);
        options.ServerConfig.PvpLimitStage = 10;
        options.ServerConfig.PvpOverOtherCounts = 3;
        options.ServerConfig.PvpLimitTime = 3600;
        // A wave needs five seconds, and a cancel counts as calling the race off only within five
        // seconds of the match. Both are judged on the test's clock, so the limits can be hit
        // exactly.
        options.MinRaceWaveTime = TimeSpan.FromSeconds(5);
        options.RaceStartWindow = TimeSpan.FromSeconds(5);
        options.Clock = _clock;
    }

    /// <summary>
    /// Sends a report and returns what the peer is told of it. As the relayed frame is awaited, the
    /// server has dealt with the report before the test moves the clock. The peer must have no
    /// older PLAY_GAME frame unread, or that one would be returned.
    /// </summary>
    private static async Task<JsonNode> RelayedAsync(MatchClient from, MatchClient to, object progress)
    {
        await from.SendAsync("PLAY_GAME", progress);
        return (await to.ReceiveTypeAsync("PLAY_GAME"))["pvpMessage"]!["data"]!;
    }

    [Fact]
    public async Task A_report_moves_the_wave_on_by_one_at_most_and_only_after_a_wave_s_time()
    {
        var (a, b) = await MatchedPairAsync();
        await using var _a = a;
        await using var _b = b;

        // Straight after the start no wave can have been cleared.
        Assert.Equal(1, (int)(await RelayedAsync(a, b, Progress(90, 100000)))["stage"]!);
        _clock.Now += TimeSpan.FromSeconds(5);
        // Five seconds are just enough for one wave, so the claim of 100000 moves the race from
        // wave 1 to 2 and no further. The same claim made again at the same moment gains nothing.
        Assert.Equal(2, (int)(await RelayedAsync(a, b, Progress(90, 100000)))["stage"]!);
        Assert.Equal(2, (int)(await RelayedAsync(a, b, Progress(90, 100000)))["stage"]!);
        _clock.Now += TimeSpan.FromSeconds(4.9);
        // 4.9 seconds since the last wave are too short, even for a claim of just the next wave.
        Assert.Equal(2, (int)(await RelayedAsync(a, b, Progress(90, 3)))["stage"]!);
        // A report without a wave keeps the wave reached, and an earlier wave does not go back.
        var noStage = await RelayedAsync(a, b, new { hp = 40, maxHp = 100 });
        // The wave stays at 2 while the new hp is still taken over.
        Assert.Equal((2, 40), ((int)noStage["stage"]!, (int)noStage["hp"]!));
        Assert.Equal(2, (int)(await RelayedAsync(a, b, Progress(40, 1)))["stage"]!);
        // Taken at its word, the claim of 100000 would have met both the lead of 3 and the limit
        // of wave 10; the race has to be still running.
        Assert.Equal(0, Host.Match.RacesEnded);
    }

    [Fact]
    public async Task The_relayed_name_is_the_one_the_server_holds_for_the_account()
    {
        var a = await JoinAsync("dev-a");
        await using var _a = a;
        // The name is set after a joined as "dev-a", and the frames below claim "Someone Else".
        // "Ace" can therefore only come from the account.
        await PostAsPlayerAsync("game-center/updateNickname", a.Uid, "dev-a", new Dictionary<string, string> { ["nickname"] = "Ace" });
        var b = await JoinAsync("dev-b");
        await using var _b = b;

        await a.SendAsync("MATCH_USER", new { nickName = "Someone Else", hp = 1, maxHp = 1, stage = 1 });
        await b.SendAsync("MATCH_USER", Progress(1, 1));
        // In the frame sent to b, the opponent is a and self is b.
        var matched = (await b.ReceiveTypeAsync("MATCH_USER"))["pvpMessage"]!["data"]!;
        await a.ReceiveTypeAsync("MATCH_USER");
        var relayed = await RelayedAsync(a, b, new { nickName = "Someone Else", hp = 50, maxHp = 100, stage = 1 });

        Assert.Equal(("Ace", "Ace"), ((string)matched["opponentInfo"]!["nickName"]!, (string)relayed["nickName"]!));
        // A player without a name on the server is relayed with none, never with the one it claims.
        Assert.Equal(string.Empty, (string)matched["selfInfo"]!["nickName"]!);
    }

    // who reported progress before the cancel, seconds after the match: whether the race counts as a forfeit
    [Theory]
    [InlineData(false, 0, false)]
    [InlineData(false, 4.9, false)]
    [InlineData(true, 0, true)]
    [InlineData(false, 5, true)]
    public async Task A_cancel_before_the_race_is_flown_calls_it_off_for_both_and_later_it_forfeits(bool reported, double seconds, bool forfeit)
    {
        var (a, b) = await MatchedPairAsync();
        await using var _a = a;
        await using var _b = b;
        // What counts is that a report was made at all: this one is still at full hp and on wave
        // 1.
        if (reported) await RelayedAsync(a, b, Progress(100, 1));
        // 4.9 seconds lie inside the start window. At exactly 5 the window is over, so the cancel
        // forfeits even without a report.
        _clock.Now += TimeSpan.FromSeconds(seconds);

        await a.SendAsync("CANCEL_MATCH", null);

        if (forfeit)
        {
            var toB = (await b.ReceiveTypeAsync("GAME_OVER"))["pvpMessage"]!["data"]!;
            var toA = (await a.ReceiveTypeAsync("GAME_OVER"))["pvpMessage"]!["data"]!;
            Assert.Equal(("WIN", 2), ((string)toB["selfInfo"]!["endingStatus"]!, (int)toB["selfInfo"]!["pvpResultReason"]!));
            Assert.Equal("LOSE", (string)toA["selfInfo"]!["endingStatus"]!);
            // The player who cancelled stays at 0, and the other gets the 12 points of an ordinary
            // win.
            Assert.Equal((0, 12), (await ScoreOfAsync(a.Uid, "dev-a"), await ScoreOfAsync(b.Uid, "dev-b")));
            Assert.Equal(1, Host.Match.RacesEnded);
            return;
        }

        // Both hear the cancellation, neither gets a result, and nothing is stored.
        var toOther = await b.ReceiveAsync();
        var toSelf = await a.ReceiveAsync();
        // These are the very next frames after the match, so neither side was sent a GAME_OVER
        // before.
        Assert.Equal((2004, "CANCEL_MATCH"), ((int)toOther!["code"]!, (string)toOther["pvpMessage"]!["type"]!));
        Assert.Equal((2004, "CANCEL_MATCH"), ((int)toSelf!["code"]!, (string)toSelf["pvpMessage"]!["type"]!));
        Assert.Equal(0, Host.Match.RacesEnded);
        var record = await PostAsPlayerAsync("game-center/GetUserPvpInfo", a.Uid, "dev-a");
        // totalCounts is checked as well, since a stored loss would leave the score at 0 and go
        // unnoticed.
        Assert.Equal((0, 0), (record.Data.GetProperty("pvpScore").GetInt32(), record.Data.GetProperty("totalCounts").GetInt32()));

        // The same sockets ask again and are matched again.
        await a.SendAsync("MATCH_USER", Progress(1, 1));
        await b.SendAsync("MATCH_USER", Progress(1, 1));
        Assert.Equal(b.Uid, (string)(await a.ReceiveTypeAsync("MATCH_USER"))["pvpMessage"]!["data"]!["opponentInfo"]!["userId"]!);
    }

    [Fact]
    public async Task A_wait_cancelled_on_a_socket_can_be_followed_by_a_match_on_it()
    {
        await using var a = await JoinAsync("dev-a");
        await a.SendAsync("MATCH_USER", Progress(1, 1));
        await a.SendAsync("CANCEL_MATCH", null);
        // The answer is read before asking again, which shows that the first wait has ended.
        Assert.Equal(2004, (int)(await a.ReceiveAsync())!["code"]!);

        await a.SendAsync("MATCH_USER", Progress(1, 1));
        await using var b = await JoinAsync("dev-b");
        await b.SendAsync("MATCH_USER", Progress(1, 1));

        // a asked for the second time before b joined, so the match proves that the new wait
        // counts in spite of the cancelled one.
        Assert.Equal(b.Uid, (string)(await a.ReceiveTypeAsync("MATCH_USER"))["pvpMessage"]!["data"]!["opponentInfo"]!["userId"]!);
    }
}

public sealed class MatchBotTests : MatchServerTestBase
{
    protected override void Configure(GameServerOptions options)
    {
        // The bot steps in at once, and its waves take 50 ms of real time, checked every 20 ms, so
        // the race is over quickly. A lead of 100 cannot be reached before wave 4, so the last
        // wave decides.
        options.MatchBotWait = TimeSpan.Zero;
        options.BotWaveInterval = TimeSpan.FromMilliseconds(50);
        options.MatchTickInterval = TimeSpan.FromMilliseconds(20);
        options.ServerConfig.PvpLimitStage = 4;
        options.ServerConfig.PvpOverOtherCounts = 100;
        options.ServerConfig.PvpLimitTime = 3600;
    }

    [Fact]
    public async Task A_lone_player_races_the_bot_which_plays_waves_on_its_clock()
    {
        await using var a = await JoinAsync("dev-a");
        await a.SendAsync("MATCH_USER", Progress(1, 1));

        var match = (await a.ReceiveTypeAsync("MATCH_USER"))["pvpMessage"]!["data"]!;
        Assert.StartsWith("bot-", (string)match["opponentInfo"]!["userId"]!, StringComparison.Ordinal);
        var wave = (await a.ReceiveTypeAsync("PLAY_GAME"))["pvpMessage"]!["data"]!;
        // The player sends no reports and does not hear itself, so this frame is the bot's. The
        // bot has left wave 1 by the time it first reports.
        Assert.True((int)wave["stage"]! >= 2);

        var over = (await a.ReceiveTypeAsync("GAME_OVER"))["pvpMessage"]!["data"]!;
        // The bot reaches wave 4, the limit, while the player is still on wave 1, so the player
        // loses with reason 4.
        Assert.Equal(("LOSE", 4), ((string)over["selfInfo"]!["endingStatus"]!, (int)over["selfInfo"]!["pvpResultReason"]!));
        Assert.Equal((0, 1), ((int)over["userMatchInfo"]!["pvpScore"]!, (int)over["userMatchInfo"]!["lossesCounts"]!));
    }
}

/// <summary>The bot's pace and strength, stepped by hand on a clock the test moves.</summary>
public sealed class MatchBotPaceTests : MatchServerTestBase
{
    private readonly MovableClock _clock = new(DateTimeOffset.UtcNow);

    protected override void Configure(GameServerOptions options)
    {
        options.MatchBotWait = TimeSpan.Zero;
        // An hour between ticks keeps the background tick out of the way; the test calls Tick
        // itself after each move of the clock.
        options.MatchTickInterval = TimeSpan.FromHours(1);
        options.BotWaveInterval = TimeSpan.FromSeconds(20);
        options.ServerConfig.PvpLimitStage = 10;
        options.ServerConfig.PvpOverOtherCounts = 3;
        options.ServerConfig.PvpLimitTime = 3600;
        options.Clock = _clock;
    }

    [Fact]
    public async Task The_bot_is_of_the_player_s_level_and_never_takes_a_deciding_lead_over_a_player_still_flying()
    {
        await using var a = await JoinAsync("dev-a");
        await a.SendAsync("MATCH_USER", new { hp = 1, maxHp = 1, stage = 1, lv = 4 });
        await a.SendAsync("ADD_USER", null);
        // Frames of a socket are handled in order, so this answer shows that the match request
        // before it has been taken in. Without that, the tick could run before the player is
        // waiting.
        await a.ReceiveTypeAsync("ADD_USER");
        Host.Match.Tick();
        var bot = (await a.ReceiveTypeAsync("MATCH_USER"))["pvpMessage"]!["data"]!["opponentInfo"]!;
        // The player reported level 4, so the bot may be one level below or above.
        Assert.InRange((int)bot["lv"]!, 3, 5);

        // One entry for each 20 seconds, the time the bot needs for a wave. It goes to 2 and 3 and
        // then stays, because on wave 4 it would lead by 4 - 1 = 3 and decide the race. It still
        // reports on each tick, so the loop always has a frame to read.
        var stages = new List<int>();
        for (var i = 0; i < 5; i++)
        {
            _clock.Now += TimeSpan.FromSeconds(20);
            Host.Match.Tick();
            stages.Add((int)(await a.ReceiveTypeAsync("PLAY_GAME"))["pvpMessage"]!["data"]!["stage"]!);
        }

        // Two waves ahead at most of a player still on its first wave, and the race goes on.
        Assert.Equal([2, 3, 3, 3, 3], stages);
        Assert.Equal(0, Host.Match.RacesEnded);
    }
}

public sealed class PvpRankingTests : MatchServerTestBase
{
    [Fact]
    public async Task The_ranking_orders_by_score_and_names_the_callers_own_row()
    {
        var (a, b) = await MatchedPairAsync();
        await using var _a = a;
        await using var _b = b;
        await PostAsPlayerAsync("game-center/updateNickname", b.Uid, "dev-b", new Dictionary<string, string> { ["nickname"] = "Bee" });
        // a is destroyed, so b wins 12 points and has to stand first.
        await a.SendAsync("PLAY_GAME", Progress(0, 2));
        // The ranking is asked for only after the race has ended, or the result might not be in it
        // yet.
        await b.ReceiveTypeAsync("GAME_OVER");

        var reply = await PostAsPlayerAsync("game-center/GetPvpRankingList", a.Uid, "dev-a");

        Assert.True(reply.Status, reply.Message);
        var data = reply.Data;
        var top = data.GetProperty("topList");
        Assert.Equal((b.Uid, 1, 12), (top[0].GetProperty("userId").GetString(), top[0].GetProperty("number").GetInt32(), top[0].GetProperty("score").GetInt32()));
        Assert.Equal("Bee", top[0].GetProperty("userInfo").GetProperty("nickname").GetString());
        // The head must be a string in each row, also for accounts that have not set one.
        Assert.All(top.EnumerateArray(), row => Assert.Equal(System.Text.Json.JsonValueKind.String, row.GetProperty("userInfo").GetProperty("head").ValueKind));
        Assert.Equal(string.Empty, top[0].GetProperty("fbHeadUrl").GetString());
        var myNumber = data.GetProperty("myNumber").GetInt32();
        // There are just two accounts, and a lost, so it is second.
        Assert.Equal(2, myNumber);
        Assert.Contains(data.GetProperty("myList").EnumerateArray(), row => row.GetProperty("number").GetInt32() == myNumber && row.GetProperty("userId").GetString() == a.Uid);
        Assert.Equal(1, data.GetProperty("myList").EnumerateArray().First(r => r.GetProperty("userId").GetString() == a.Uid).GetProperty("userPvpInfo").GetProperty("lossesCounts").GetInt32());
    }

    /// <summary>
    /// Rank 13 gives 13 - 5 = 8 to 13 + 5 = 18. Rank 2 would start at -3 and is cut to 1, and rank
    /// 24 would end at 29 and is cut to 24. The list gets shorter at the ends and is not filled up
    /// from the other side.
    /// </summary>
    [Theory]
    [InlineData(13, 8, 18)]
    [InlineData(2, 1, 7)]
    [InlineData(24, 19, 24)]
    public async Task The_own_list_is_five_rows_either_side_of_the_player_and_the_top_list_the_first_twenty(int rank, int first, int last)
    {
        // 24 players who never raced: all at score 0, ranked by account id, so in the order they registered.
        var players = new List<string>();
        for (var n = 1; n <= 24; n++)
        {
            var device = "dev-rank-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var uid = await RegisterGuestAsync(device);
            Assert.True((await PostAsPlayerAsync("game-center/GetPvpRankingList", uid, device)).Status);
            players.Add(uid);
        }

        // Ranks count from 1 and the list from 0, while the device names carry the rank itself.
        var data = (await PostAsPlayerAsync("game-center/GetPvpRankingList", players[rank - 1], "dev-rank-" + rank.ToString(System.Globalization.CultureInfo.InvariantCulture))).Data;

        Assert.Equal(rank, data.GetProperty("myNumber").GetInt32());
        var mine = data.GetProperty("myList").EnumerateArray().ToList();
        Assert.Equal(Enumerable.Range(first, last - first + 1), mine.Select(r => r.GetProperty("number").GetInt32()));
        // The range turns ranks into indexes and leaves out its end: ranks 8 to 18 become [7..18],
        // which is 11 players.
        Assert.Equal(players[(first - 1)..last], mine.Select(r => r.GetProperty("userId").GetString()));
        var top = data.GetProperty("topList").EnumerateArray().ToList();
        Assert.Equal(Enumerable.Range(1, 20), top.Select(r => r.GetProperty("number").GetInt32()));
        Assert.Equal(players[..20], top.Select(r => r.GetProperty("userId").GetString()));
    }

    [Fact]
    public async Task A_player_who_never_raced_still_finds_an_own_row()
    {
        var uid = await RegisterGuestAsync("dev-new");

        var reply = await PostAsPlayerAsync("game-center/GetPvpRankingList", uid, "dev-new");

        var myNumber = reply.Data.GetProperty("myNumber").GetInt32();
        // The row has to carry both the number given as myNumber and the player's own id, so the
        // two parts of the reply agree.
        Assert.Contains(reply.Data.GetProperty("myList").EnumerateArray(), row => row.GetProperty("number").GetInt32() == myNumber && row.GetProperty("userId").GetString() == uid);
    }
}

/// <summary>The match server on another host than the game server, both on one database.</summary>
public sealed class MatchServerApartTests : MatchServerTestBase
{
    /// <summary>
    /// Both hosts get this one clock, so they agree on the age of a ticket.
    /// </summary>
    private readonly MovableClock _clock = new(DateTimeOffset.UtcNow);

    protected override void Configure(GameServerOptions options)
    {
        options.MatchBotWait = TimeSpan.FromHours(1);
        options.MatchTicketLifetime = TimeSpan.FromSeconds(60);
        options.Clock = _clock;
    }

    /// <summary>
    /// Starts a second host on the same database file, through which it can know the first host's
    /// tickets and accounts. It reads the path from Host, so that one must be running.
    /// </summary>
    private Task<GameServerHost> MatchHostAsync() => GameServerHost.StartAsync(new GameServerOptions
    {
        Port = 0,
        DatabasePath = Host.Options.DatabasePath,
        ConsoleLogging = false,
        MatchBotWait = TimeSpan.FromHours(1),
        Clock = _clock,
    });

    /// <summary>
    /// Joins and asks for a match in one go, on whichever host is given. It does not wait for the
    /// MATCH_USER answer, because the first player gets none until the second has asked too.
    /// </summary>
    private static async Task<MatchClient> AddedAsync(Uri host, string uid, string ticket)
    {
        var client = await MatchClient.ConnectAsync(host, uid, ticket);
        await client.SendAsync("ADD_USER", new { userId = uid, nickName = "p" + uid, icon = "3", lv = 4, score = 0, beginTime = 1 });
        await client.ReceiveTypeAsync("ADD_USER");
        await client.SendAsync("MATCH_USER", Progress(1, 1));
        return client;
    }

    [Fact]
    public async Task The_game_server_s_tickets_open_sockets_on_the_match_host_once_and_its_races_are_the_game_server_s_records()
    {
        await using var matchHost = await MatchHostAsync();
        var (ua, ta) = await PlayerWithTicketAsync("dev-a");
        var (ub, tb) = await PlayerWithTicketAsync("dev-b");

        await using var a = await AddedAsync(matchHost.BaseAddress, ua, ta);
        await using var b = await AddedAsync(matchHost.BaseAddress, ub, tb);
        Assert.Equal(ub, (string)(await a.ReceiveTypeAsync("MATCH_USER"))["pvpMessage"]!["data"]!["opponentInfo"]!["userId"]!);
        await b.ReceiveTypeAsync("MATCH_USER");
        await b.SendAsync("PLAY_GAME", Progress(0, 2));
        // The result frame is awaited before the scores are read from the other host.
        Assert.Equal("WIN", (string)(await a.ReceiveTypeAsync("GAME_OVER"))["pvpMessage"]!["data"]!["selfInfo"]!["endingStatus"]!);

        // A used ticket opens nothing on either host; the race's result is what the game server answers.
        foreach (var host in new[] { matchHost.BaseAddress, Host.BaseAddress })
        {
            // The used ticket is tried on both hosts, as spending it on one must also close the
            // other.
            await Assert.ThrowsAnyAsync<WebSocketException>(() => MatchClient.ConnectAsync(host, ua, ta));
        }

        // The race ran on the match host, but the scores are asked of the game server.
        Assert.Equal((12, 0), (await ScoreOfAsync(ua, "dev-a"), await ScoreOfAsync(ub, "dev-b")));
    }

    [Fact]
    public async Task A_ticket_opens_a_socket_only_within_its_lifetime()
    {
        var (uid, late) = await PlayerWithTicketAsync("dev-l");
        // A ticket is already too old at exactly 60 seconds, its lifetime; the 59 seconds below
        // are still in time.
        _clock.Now += TimeSpan.FromSeconds(60);
        var ex = await Assert.ThrowsAnyAsync<WebSocketException>(() => MatchClient.ConnectAsync(Host.BaseAddress, uid, late));
        Assert.Contains("403", ex.Message, StringComparison.Ordinal);

        // Registering the same device again has to give the same account, since the new ticket is
        // used with the first uid.
        var (_, inTime) = await PlayerWithTicketAsync("dev-l");
        _clock.Now += TimeSpan.FromSeconds(59);
        await using var socket = await MatchClient.ConnectAsync(Host.BaseAddress, uid, inTime);
        Assert.Equal(WebSocketState.Open, socket.Socket.State);
    }
}

/// <summary>
/// Only the time of day is replaced. Timers and timestamps still come from the base class and run
/// in real time, so moving Now fires no timer by itself.
/// </summary>
internal sealed class MovableClock(DateTimeOffset start) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = start;

    public override DateTimeOffset GetUtcNow() => Now;
}

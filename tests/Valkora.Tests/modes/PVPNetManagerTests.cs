using System.Collections.Concurrent;
using Valkora.Core;
using Valkora.Modes;
using Valkora.Tests.Platform;

namespace Valkora.Tests.Modes;

internal sealed class FakeMatchSocket : IMatchSocket
{
    public readonly ConcurrentQueue<MatchSocketEvent> Events = new();
    public readonly List<string> Sent = [];
    public bool Closed;

    public void Send(string text) => Sent.Add(text);

    public void Close() => Closed = true;

    public bool TryDequeue(out MatchSocketEvent socketEvent) => Events.TryDequeue(out socketEvent);

    public void Server(string text) => Events.Enqueue(new MatchSocketEvent(MatchSocketEventKind.Message, text));
}

internal sealed class FakeRaceHost : IRaceHost
{
    public readonly List<string> Calls = [];

    public void CloseRewardUI() => Calls.Add("close-cards");

    public void PvpEndPause(Action then)
    {
        Calls.Add("pause");
        then();
    }

    public void OpenEndWindow() => Calls.Add("end-window");

    public void StartRaceDisplay() => Calls.Add("race-display");

    public void ShowConnectionLost() => Calls.Add("lost");

    public void EnterRaceBattle() => Calls.Add("enter");

    public void CancelPendingStart() => Calls.Add("cancel-start");
}

public sealed class PVPNetManagerTests : PlatformFixture
{
    private readonly FakeMatchSocket socket = new();
    private readonly FakeRaceHost raceHost = new();
    private readonly List<string?> raised = [];
    private readonly PVPNetManager net;

    public PVPNetManagerTests()
    {
        GameClock.Utc = () => new DateTime(2026, 3, 10, 14, 0, 0, DateTimeKind.Utc);
        PVPNetManager.socketFactory = url => socket;
        PVPNetManager.raceHost = raceHost;
        net = PVPNetManager.GetInstance();
        net.address = "ws://127.0.0.1:1/game-center/pvp/match/{0}";
        net.ticketRequest = (done, _) => done("{\"ticket\":\"t1\"}");
        EventManager.Add<string>(PVPNetManager.EventReceived, OnReceived);
    }

    protected override void Dispose(bool disposing)
    {
        EventManager.Remove<string>(PVPNetManager.EventReceived, OnReceived);
        base.Dispose(disposing);
    }

    private void OnReceived(string type) => raised.Add(type);

    private static string Frame(int code, string type, string? data) =>
        "{\"code\":" + code + ",\"pvpMessage\":{\"receivers\":[\"1\"],\"sender\":\"1\",\"type\":\"" + type + "\"" + (data is null ? "" : ",\"data\":" + data) + "}}";

    private static string Side(string userId, int score, string? ending = null, int reason = 0) =>
        "{\"userId\":\"" + userId + "\",\"nickName\":\"N" + userId + "\",\"hp\":50,\"maxHp\":100,\"stage\":3,\"expendTime\":77,\"score\":" + score
        + ",\"endingStatus\":" + (ending is null ? "null" : "\"" + ending + "\"") + ",\"pvpResultReason\":" + reason
        + ",\"userPvpInfo\":{\"userId\":\"" + userId + "\",\"pvpScore\":" + score + ",\"winsCounts\":2,\"totalCounts\":5}}";

    private void Deliver(string text)
    {
        socket.Server(text);
        net.Pump();
    }

    [Fact]
    public void Client_frames_are_written_in_field_order_with_nulls()
    {
        net.Connect();
        PVPManager.GetInstance().m_UserPvpInfo.pvpScore = 40;

        net.AddUser();
        net.MatchUser();
        net.CancelMatchUser();

        Assert.Equal(
            "{\"type\":\"ADD_USER\",\"data\":{\"userId\":\"\",\"nickName\":null,\"icon\":null,\"lv\":0,\"score\":40,\"beginTime\":1773151200000}}",
            socket.Sent[0]);
        Assert.Equal(
            "{\"type\":\"MATCH_USER\",\"data\":{\"userId\":\"\",\"nickName\":null,\"icon\":null,\"hp\":1,\"maxHp\":1,\"stage\":1,\"expendTime\":0,\"lv\":0,\"score\":40,\"fighterId\":0,\"endingStatus\":null,\"beginTime\":1773151200000,"
            + "\"userPvpInfo\":{\"userId\":null,\"pvpScore\":40,\"winsCounts\":0,\"lossesCounts\":0,\"drawsCounts\":0,\"inARow\":0,\"inARowOfSeason\":0,\"seasonId\":0,\"totalCounts\":0},\"pvpResultReason\":0}}",
            socket.Sent[1]);
        Assert.Equal("{\"type\":\"CANCEL_MATCH\"}", socket.Sent[2]);
    }

    [Fact]
    public void Nothing_is_sent_without_a_socket_and_a_second_connect_opens_nothing()
    {
        net.AddUser();
        net.PlayGame();
        Assert.Empty(socket.Sent);

        var opened = 0;
        PVPNetManager.socketFactory = url =>
        {
            opened++;
            Assert.EndsWith("/game-center/pvp/match/?ticket=t1", url, StringComparison.Ordinal);
            return socket;
        };
        net.Connect();
        net.Connect();
        Assert.Equal(1, opened);
    }

    // game server, match server setting: the template the socket is opened with (null: refused)
    [Theory]
    [InlineData("http://127.0.0.1:5080/", null, "ws://127.0.0.1:5080/game-center/pvp/match/{0}")]
    [InlineData("https://games.example/", null, "wss://games.example/game-center/pvp/match/{0}")]
    [InlineData("https://games.example/", "wss://match.example:9443", "wss://match.example:9443/game-center/pvp/match/{0}")]
    [InlineData("https://games.example/", "wss://match.example/races/", "wss://match.example/races/game-center/pvp/match/{0}")]
    [InlineData("https://games.example/", "ws://localhost:7000/", "ws://localhost:7000/game-center/pvp/match/{0}")]
    [InlineData("http://127.0.0.1:5080/", "ws://match.example/", null)]
    [InlineData("http://127.0.0.1:5080/", "https://match.example/", null)]
    [InlineData("http://127.0.0.1:5080/", "wss://match.example/?user=1", null)]
    [InlineData("http://games.example/", null, null)]
    public void The_match_address_is_its_own_setting_or_the_game_server_s_host(string gameServer, string? matchServer, string? expected)
    {
        Assert.Equal(expected, PVPNetManager.MatchAddress(gameServer, matchServer));
    }

    [Fact]
    public void A_match_server_set_apart_gets_the_socket_and_a_refused_one_opens_none()
    {
        Valkora.Net.NetworkManager.Configure(new Valkora.Net.GameServerSettings { BaseUrl = "http://127.0.0.1:5080/", MatchServerUrl = "ws://127.0.0.2:6001/" });
        Valkora.Net.NetworkManager.Instance.userId = "42";
        net.address = null;
        var urls = new List<string>();
        PVPNetManager.socketFactory = url =>
        {
            urls.Add(url);
            return socket;
        };
        net.Connect();
        Assert.Equal(["ws://127.0.0.2:6001/game-center/pvp/match/42?ticket=t1"], urls);

        net.Close();
        Valkora.Net.NetworkManager.Configure(new Valkora.Net.GameServerSettings { BaseUrl = "http://127.0.0.1:5080/", MatchServerUrl = "ws://match.example/" });
        net.Connect();
        Assert.Single(urls);
        Assert.Equal(["lost"], raceHost.Calls);
    }

    // how the connection fails: the request, an answer without a ticket, no socket client
    [Theory]
    [InlineData("request")]
    [InlineData("no-ticket")]
    [InlineData("no-client")]
    public void A_connection_that_cannot_open_tells_the_caller_once_and_a_retry_connects(string how)
    {
        var opened = 0;
        PVPNetManager.socketFactory = how == "no-client" ? null : _ =>
        {
            opened++;
            return socket;
        };
        net.ticketRequest = (done, failed) =>
        {
            if (how == "request") failed();
            else done(how == "no-ticket" ? "{}" : "{\"ticket\":\"t1\"}");
        };
        var failures = 0;

        net.Connect(() => failures++);

        Assert.Equal(1, failures);
        Assert.False(net.IsWebSocketOpen);
        Assert.Empty(raceHost.Calls);

        PVPNetManager.socketFactory = _ =>
        {
            opened++;
            return socket;
        };
        net.ticketRequest = (done, _) => done("{\"ticket\":\"t1\"}");
        net.Connect(() => failures++);
        Assert.Equal(1, opened);
        Assert.Equal(1, failures);
        Assert.True(net.IsWebSocketOpen);
    }

    [Fact]
    public void A_failed_request_without_a_handler_shows_the_lost_dialog_and_none_after_our_own_close()
    {
        Action? fail = null;
        net.ticketRequest = (_, failed) => fail = failed;

        net.Connect();
        fail!();
        Assert.Equal(["lost"], raceHost.Calls);

        net.Connect(() => Assert.Fail("the lobby was left"));
        net.Close();
        fail!();
        Assert.Equal(["lost"], raceHost.Calls);
        Assert.False(net.IsWebSocketOpen);
    }

    // code, type, with data: raised type (null: nothing raised)
    [Theory]
    [InlineData(2000, "ADD_USER", false, "ADD_USER")]
    [InlineData(2001, "ADD_USER", false, "ADD_USER")]
    [InlineData(2000, "MATCH_USER", false, "MATCH_USER")]
    [InlineData(2000, "PLAY_GAME", false, "PLAY_GAME")]
    [InlineData(2000, "SOMETHING", true, "SOMETHING")]
    [InlineData(2004, "CANCEL_MATCH", false, "CANCEL_MATCH")]
    [InlineData(2004, "MATCH_USER", true, null)]
    [InlineData(2002, "MATCH_USER", true, null)]
    [InlineData(1999, "ADD_USER", false, null)]
    public void Server_frames_are_handled_by_code_and_type(int code, string type, bool withData, string? expected)
    {
        net.Connect();

        string frame = Frame(code, type, withData ? "{\"selfInfo\":" + Side("1", 10) + ",\"opponentInfo\":" + Side("2", 20) + "}" : null);
        Deliver(frame);

        Assert.Equal(expected is null ? [] : [expected], raised);
        Assert.False(PVPManager.GetInstance().isInit);
        // Every frame is logged as it came, as ordinary traffic: not on standard error as an error.
        Assert.Contains(host.Log.Entries, e => e.Level == Valkora.Engine.LogLevel.Info && e.Text == "↓↓↓" + frame);
        Assert.DoesNotContain(host.Log.Entries, e => e.Level == Valkora.Engine.LogLevel.Error && e.Text.StartsWith("↓↓↓", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("{\"pvpMessage\":{\"type\":\"ADD_USER\"}}")]
    [InlineData("{\"code\":2000}")]
    [InlineData("{\"code\":\"2000\",\"pvpMessage\":{\"type\":\"ADD_USER\"}}")]
    public void Frames_without_code_or_message_change_nothing(string text)
    {
        net.Connect();

        Deliver(text);

        Assert.Empty(raised);
    }

    [Fact]
    public void A_match_stores_both_sides_and_progress_replaces_the_opponent()
    {
        net.Connect();
        var pvp = PVPManager.GetInstance();

        Deliver(Frame(2000, "MATCH_USER", "{\"selfInfo\":" + Side("1", 10) + ",\"opponentInfo\":" + Side("2", 20) + "}"));
        Assert.True(pvp.isInit);
        Assert.Equal(("1", "2", 0), (pvp.gameMatchInfo.selfInfo.userId, pvp.gameMatchInfo.opponentInfo.userId, pvp.gameMatchInfo.opponentInfo.expendTime));
        Assert.Equal(10, pvp.GetPvpInfo().pvpScore);
        Assert.Contains("race-display", raceHost.Calls);

        Deliver(Frame(2000, "PLAY_GAME", "{\"userId\":\"2\",\"hp\":35,\"maxHp\":140,\"stage\":4,\"expendTime\":77}"));
        UserMatchInfo opponent = pvp.gameMatchInfo.opponentInfo;
        Assert.Equal((35, 140, 4, 77), (opponent.hp, opponent.maxHp, opponent.stage, opponent.expendTime));
    }

    [Theory]
    [InlineData(100, 88, "LOSE", false, -12)]
    [InlineData(100, 100, "LOSE", false, 0)]
    [InlineData(100, 100, null, true, 0)]
    [InlineData(100, 112, "WIN", true, 12)]
    public void Game_over_takes_the_outcome_from_the_server_verdict(int before, int after, string? ending, bool won, int diff)
    {
        net.Connect();
        Deliver(Frame(2000, "MATCH_USER", "{\"selfInfo\":" + Side("1", before) + ",\"opponentInfo\":" + Side("2", 20) + "}"));

        Deliver(Frame(2000, "GAME_OVER", "{\"selfInfo\":" + Side("1", after, ending, 1) + ",\"opponentInfo\":" + Side("2", 20)
            + ",\"userMatchInfo\":{\"userId\":\"1\",\"pvpScore\":" + after + ",\"lossesCounts\":4}}"));

        var pvp = PVPManager.GetInstance();
        Assert.Equal((before, after, diff, won), (pvp.last, pvp.cur, pvp.diff, pvp.win));
        Assert.Equal((after, 4), (pvp.m_UserPvpInfo.pvpScore, pvp.m_UserPvpInfo.lossesCounts));
        Assert.True(socket.Closed);
        Assert.False(net.IsWebSocketOpen);
        // The pending start is dropped first: a race ended inside its start window is never entered.
        Assert.Equal(["race-display", "cancel-start", "close-cards", "pause", "end-window"], raceHost.Calls);
        Assert.Equal(["MATCH_USER", "GAME_OVER"], raised);
    }

    [Fact]
    public void Game_over_without_data_still_closes_and_opens_the_end_with_the_old_outcome()
    {
        net.Connect();

        Deliver(Frame(2000, "GAME_OVER", null));

        var pvp = PVPManager.GetInstance();
        Assert.Equal((0, 0, false), (pvp.cur, pvp.diff, pvp.win));
        Assert.True(socket.Closed);
        Assert.Equal(["cancel-start", "close-cards", "pause", "end-window"], raceHost.Calls);
    }

    [Fact]
    public void A_close_by_the_server_shows_one_lost_dialog_and_a_close_after_game_over_none()
    {
        net.Connect();
        socket.Events.Enqueue(new MatchSocketEvent(MatchSocketEventKind.Error, "reset"));
        socket.Events.Enqueue(new MatchSocketEvent(MatchSocketEventKind.Closed, "gone", 1006));
        net.Pump();
        Assert.Equal(["lost"], raceHost.Calls);

        raceHost.Calls.Clear();
        net.Connect();
        socket.Server(Frame(2000, "GAME_OVER", null));
        socket.Events.Enqueue(new MatchSocketEvent(MatchSocketEventKind.Closed, "bye", 1000));
        net.Pump();
        Assert.DoesNotContain("lost", raceHost.Calls);
    }

    [Fact]
    public void A_race_called_off_by_the_server_drops_the_pending_start()
    {
        net.Connect();
        Deliver(Frame(2000, "MATCH_USER", "{\"selfInfo\":" + Side("1", 10) + ",\"opponentInfo\":" + Side("2", 20) + "}"));

        Deliver(Frame(2004, "CANCEL_MATCH", null));

        Assert.Equal(["race-display", "cancel-start"], raceHost.Calls);
        Assert.Equal(["MATCH_USER", "CANCEL_MATCH"], raised);
    }

    // how the socket ends: its events in order
    [Theory]
    [InlineData("closed")]
    [InlineData("error")]
    [InlineData("error,closed")]
    [InlineData("closed,error")]
    public void A_socket_ending_mid_race_by_itself_shows_the_lost_dialog_once(string how)
    {
        net.Connect();
        Deliver(Frame(2000, "MATCH_USER", "{\"selfInfo\":" + Side("1", 10) + ",\"opponentInfo\":" + Side("2", 20) + "}"));
        foreach (string e in how.Split(','))
        {
            socket.Events.Enqueue(e == "closed" ? new MatchSocketEvent(MatchSocketEventKind.Closed, "gone", 1000) : new MatchSocketEvent(MatchSocketEventKind.Error, "reset"));
        }

        net.Pump();

        Assert.Equal(["race-display", "lost"], raceHost.Calls);
    }

    [Fact]
    public void Only_the_ticket_of_the_newest_request_opens_a_socket()
    {
        var answers = new List<Action<string>>();
        net.ticketRequest = (done, _) => answers.Add(done);
        var urls = new List<string>();
        PVPNetManager.socketFactory = url =>
        {
            urls.Add(url);
            return socket;
        };

        // The lobby is left while the ticket is on its way: its answer opens nothing and says nothing.
        net.Connect();
        net.Close();
        answers[0]("{\"ticket\":\"t1\"}");
        Assert.Empty(urls);
        Assert.False(net.IsWebSocketOpen);

        // Left and opened again: the first answer arriving late opens nothing, the newest one the socket.
        net.Connect();
        net.Close();
        net.Connect();
        answers[1]("{\"ticket\":\"t2\"}");
        Assert.Empty(urls);
        answers[2]("{\"ticket\":\"t3\"}");
        Assert.EndsWith("?ticket=t3", Assert.Single(urls), StringComparison.Ordinal);
        Assert.Empty(raceHost.Calls);
    }

    // reason, won: key
    [Theory]
    [InlineData(1, false, "pvp_loseinfo3")]
    [InlineData(2, false, "pvp_loseinfo3")]
    [InlineData(3, true, "pvp_wininfo1")]
    [InlineData(4, true, "pvp_wininfo2")]
    [InlineData(9, false, "pvp_loseinfotype 9")]
    public void The_reason_text_key_follows_the_reason(int reason, bool won, string key)
    {
        var pvp = PVPManager.GetInstance();
        pvp.win = won;
        pvp.gameMatchInfo.selfInfo.pvpResultReason = reason;

        Assert.Equal(key, pvp.ReasonL10n_str());
    }
}

public sealed class PvpRankParseTests : PlatformFixture
{
    [Fact]
    public void Rows_decode_their_picture_address_and_a_bad_one_means_no_picture()
    {
        string url = Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes("https://pics.example/a.png"));
        var ranks = PvpRankInfoMgr.Instance;

        ranks.RefrehRankNetInfo("{\"myNumber\":2,\"myList\":[{\"userId\":\"7\",\"number\":1,\"score\":40,\"fbHeadUrl\":\"" + url + "\",\"userInfo\":{\"userId\":7,\"nickname\":\"<b>Ace</b>\",\"head\":\"4\"}},"
            + "{\"userId\":\"8\",\"number\":2,\"score\":30,\"fbHeadUrl\":\"%%not base64\",\"userInfo\":{\"userId\":8,\"nickname\":\"Me\"},\"userPvpInfo\":{\"winsCounts\":1,\"totalCounts\":4}}],\"topList\":[]}");

        Assert.Equal("https://pics.example/a.png", ranks.m_MyList[0].fbHeadUrl);
        Assert.Equal((4, "<b>Ace</b>"), (ranks.m_MyList[0].userNetInfo!.headIconId, ranks.m_MyList[0].userNetInfo!.nickName));
        Assert.Equal(string.Empty, ranks.m_MyList[1].fbHeadUrl);
        Assert.Equal(1, ranks.m_MyList[1].userNetInfo!.headIconId);
        Assert.Same(ranks.m_MyList[1], ranks.GetMyRankInfo());
        Assert.Empty(ranks.m_TopList);
    }
}

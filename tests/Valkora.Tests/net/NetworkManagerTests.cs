/*
 * Checks how the client signs, sends, delays and logs requests, and what it makes of the answers,
 * without a game server. CannedHarness sets up a NetHarness whose handler returns prepared
 * responses, mostly built by Envelope. A test then sends through NetSendMessage or a method built
 * on it, runs frames so that the answer can come in, and looks at the recorded requests,
 * callbacks, tips, windows or log lines. An assertion made before any frame has run checks what
 * the call does at once. Reactions and the game clock are static, so the tests that replace them
 * put them back in a finally block.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text;
using Newtonsoft.Json.Linq;
using Tamsel.UIFramework;
using Valkora.App;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Net;
using Valkora.PlayerData;
using Valkora.Screens.Battle;

namespace Valkora.Tests.Net;

public sealed class NetworkManagerTests
{
    /// <summary>
    /// A loopback address, because plain http to a remote host is refused before sending. Nothing
    /// has to listen there: the responder answers before the request reaches the network.
    /// </summary>
    private static readonly Uri Canned = new("http://127.0.0.1:9/");

    /// <summary>
    /// A null errorCode or data leaves the field out altogether, which is a different answer from
    /// an empty one. The data text must be valid JSON, since it is parsed and nested as a value,
    /// not stored as a string.
    /// </summary>
    private static string Envelope(bool status, string message = "success", int? errorCode = null, string? data = null)
    {
        var o = new JObject { ["status"] = status, ["message"] = message };
        if (errorCode is int code)
        {
            o["errorCode"] = code;
        }

        if (data is not null)
        {
            o["data"] = JToken.Parse(data);
        }

        return o.ToString();
    }

    /// <summary>
    /// Sets the identity directly instead of going through a login. Without an open id most
    /// requests would not be sent, and the user id 77 is the one that later assertions compare
    /// with.
    /// </summary>
    private static NetHarness CannedHarness(Func<SentRequest, HttpResponseMessage?> responder, string openId = "guest-1")
    {
        var h = new NetHarness(Canned, loadTables: false);
        h.Handler.Responder = responder;
        h.Net.userOpenId = openId;
        h.Net.userId = "77";
        AppMain.loginType = "guest";
        return h;
    }

    [Fact]
    public void Form_renders_sorted_unencoded_pairs_and_the_signature_is_md5_of_it_with_the_suffix()
    {
        using var h = new NetHarness(Canned, loadTables: false);
        // The keys go in out of order and one value is a number, so the expected text shows both
        // the sorting and the rendering.
        var form = new Dictionary<string, object?> { ["b"] = "2", ["a"] = 1 };

        Assert.Equal("a=1&b=2", h.Net.GetDicStr(form));
        // GetSign hashes the text exactly as given; the caller has to append the suffix first.
        string expected = Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes("a=1&b=2Vk7rQ2x")));
        Assert.Equal(expected, h.Net.GetSign("a=1&b=2Vk7rQ2x"));
    }

    [Fact]
    public void Values_with_ampersands_are_sent_encoded_and_signed_over_the_plain_rendering()
    {
        using var h = CannedHarness(_ => RecordingHandler.Json(Envelope(true, data: "{}")));
        string? answer = null;
        // Only the gift code is passed in. The user id, open id, product code and signature found
        // in the form below are added by the manager.
        h.Net.NetSendMessage("game-center/getGiftsByCode", new() { ["giftCode"] = "A&B=C" }, t => answer = t);
        Assert.True(h.Pump(() => answer is not null));

        SentRequest sent = Assert.Single(h.Handler.Sent);
        Assert.Contains("giftCode=A%26B%3DC", sent.Body, StringComparison.Ordinal);
        Dictionary<string, string> form = sent.Form;
        Assert.Equal("A&B=C", form["giftCode"]);
        Assert.Equal("77", form["userId"]);
        Assert.Equal("Qp4tLm", form["openId"]);
        Assert.Equal("40617370216047362607191730476201", form["productCode"]);
        // Rebuilds the signed text from the decoded form, leaving out sign itself. The code counts
        // as A&B=C here although the body carries A%26B%3DC, so signing the encoded form would
        // fail this check.
        string rendering = string.Join("&", form.Where(p => p.Key != "sign").OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => p.Key + "=" + p.Value));
        Assert.Equal(Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(rendering + "Vk7rQ2x"))), form["sign"]);
    }

    [Theory]
    [InlineData(PROTOCOL.Sns_Login, true)]
    [InlineData(PROTOCOL.Visitor_Reg, true)]
    [InlineData(PROTOCOL.User_GetData, false)]
    public void Login_requests_put_up_the_loading_window_through_the_clients_reactions(string path, bool loading)
    {
        using var h = CannedHarness(_ => RecordingHandler.Json(Envelope(false, message: "no")));
        INetworkReactions? previous = NetworkManager.Reactions;
        var reactions = new RecordingReactions();
        NetworkManager.Reactions = reactions;
        try
        {
            h.Net.NetSendMessage(path, new(), null);
            // No frame has run yet, so the loading window must be asked for inside the
            // NetSendMessage call, not when the answer arrives.
            Assert.Equal(loading ? 1 : 0, reactions.LoadingStarted);
        }
        finally
        {
            NetworkManager.Reactions = previous;
        }
    }

    /// <summary>
    /// Counts only the start of loading; the other reactions are empty because the interface
    /// requires them.
    /// </summary>
    private sealed class RecordingReactions : INetworkReactions
    {
        public int LoadingStarted { get; private set; }

        public void OnLoadingStarted() => LoadingStarted++;

        public void OnLoginNetworkError(string path)
        {
        }

        public void OnServerMessage(string message)
        {
        }

        public void OnServerBusy()
        {
        }

        public void OnRepeatLogin()
        {
        }

        public void OnAccountAlreadyConnected(int openType)
        {
        }

        public void OnLoadingDone()
        {
        }
    }

    [Fact]
    public void Nothing_but_the_notice_is_sent_before_an_open_id_exists()
    {
        using var h = CannedHarness(_ => RecordingHandler.Json(Envelope(true, data: "{}")), openId: string.Empty);
        bool called = false;
        // Both callbacks set the same flag, so the flag alone does not tell which request was
        // answered; the single recorded request does.
        h.Net.NetSendMessage(PROTOCOL.User_GetData, new(), _ => called = true);
        h.Net.NetSendMessage(PROTOCOL.User_GetNotice, new() { ["version"] = "1", ["lan"] = 1 }, _ => called = true);
        Assert.True(h.Pump(() => called));

        SentRequest only = Assert.Single(h.Handler.Sent);
        Assert.Equal(PROTOCOL.User_GetNotice, only.Path);
        // The harness did set a user id, so its absence shows that the notice is sent without one
        // even when it is known.
        Assert.False(only.Form.ContainsKey("userId"));
    }

    [Fact]
    public void Plain_http_to_a_remote_host_is_refused_and_nothing_is_sent()
    {
        using var h = new NetHarness(new Uri("http://example.com/"), loadTables: false);
        h.Net.userOpenId = "g";
        h.Net.NetSendMessage("game-center/getGiftsByCode", new(), _ => { });
        // Twelve frames give a wrongly accepted request time to appear. The handler records a
        // request before passing it on, so an empty list means that it was stopped earlier.
        h.RunGameSeconds(0.2f);

        Assert.Empty(h.Handler.Sent);
        Assert.True(h.Host.Log.Contains(LogLevel.Error, "https"));
    }

    [Fact]
    public void Server_time_is_set_only_by_answers_to_requests_with_a_callback()
    {
        // The answer's time is in milliseconds and is kept in whole seconds: 12999 becomes 12,
        // with the rest dropped.
        using var h = CannedHarness(_ => RecordingHandler.Json(Envelope(true, data: "{\"curTime\": 12999}")));
        h.Net.NetSendMessage(PROTOCOL.User_SaveData, new() { ["data"] = "{}", ["dataType"] = "extends1" }, null);
        // The same answer comes back to a request without a callback. Settle outlasts the wait of
        // a save, so the time is still unset after the answer, not merely before it.
        h.Settle();
        Assert.Equal(0, h.Net.serverBeginTime);
        Assert.False(h.Net.IsNewServerTime);

        string? data = null;
        h.Net.NetSendMessage("game-center/getGiftsByCode", new(), t => data = t);
        Assert.True(h.Pump(() => data is not null));
        Assert.Equal(12, h.Net.serverBeginTime);
        Assert.True(h.Net.IsNewServerTime);
        // The callback receives the data object alone, without the envelope around it.
        Assert.Equal(12999, JObject.Parse(data!).Value<long>("curTime"));
    }

    [Fact]
    public void Device_clock_stands_in_until_a_server_time_arrives_and_counts_from_its_first_reading()
    {
        using var h = new NetHarness(Canned, loadTables: false);
        DateTime now = new(2030, 3, 5, 10, 0, 0, DateTimeKind.Local);
        Func<DateTime> previous = GameClock.Local;
        try
        {
            // The clock reads the local variable on each call, so changing now moves the game's
            // time: from 10:00:00 to 10:00:30 the result must grow by exactly 30.
            GameClock.Local = () => now;
            long first = h.Net.GetServerTime();
            Assert.Equal(NetworkManager.GetTimeSeconds(now), first);
            now = now.AddSeconds(30);
            Assert.Equal(first + 30, h.Net.GetServerTime());
        }
        finally
        {
            GameClock.Local = previous;
        }
    }

    /// <summary>
    /// "drop" throws, "http" and "ok" return a good envelope with the given status, "garbage" is
    /// not JSON, and "code:N" is a refusal with that error code. Other text is the message of a
    /// refusal. The status column has an effect only for "http" and "ok". The path matters too:
    /// "UserData is not exist" gives an empty callback for User_GetData but the whole envelope for
    /// userGetInfo.
    /// </summary>
    public static TheoryData<string, string, int, string> FailureRules => new()
    {
        // path, answer kind, HTTP status, expected outcome
        { PROTOCOL.Visitor_Reg, "drop", 0, "retry" },
        { PROTOCOL.User_GetData, "http", 500, "retry" },
        { PROTOCOL.User_GetNotice, "drop", 0, "retry" },
        { "game-center/getGiftsByCode", "http", 500, "hide" },
        { "game-center/getGiftsByCode", "ok", 204, "silent" },
        { "game-center/getGiftsByCode", "garbage", 200, "silent" },
        { PROTOCOL.User_GetData, "UserData is not exist", 200, "callback-empty" },
        { PROTOCOL.User_GetData, "Invalid data", 200, "retry" },
        { "game-center/getGiftsByCode", "code:-19", 200, "tip:system_occupied" },
        { "game-center/getGiftsByCode", "code:-12", 200, "repeat-login" },
        { "game-center/getGiftsByCode", "code:-20", 200, "silent" },
        { "game-center/getGiftsByCode", "Invalid gift code", 200, "tip:Invalid gift code" },
        { PROTOCOL.Visitor_Reg, "Bad device", 200, "tip+retry" },
        { "game-center/userGetInfo", "UserData is not exist", 200, "callback-envelope" },
        { PROTOCOL.Sns_Login, NetworkManager.AccountAlreadyConnected, 200, "sns-login" },
    };

    [Theory]
    [MemberData(nameof(FailureRules))]
    public void Failures_become_retries_tips_dialogs_or_silence(string path, string answer, int status, string expected)
    {
        using var h = CannedHarness(_ =>
        {
            if (answer == "drop")
            {
                throw new HttpRequestException("connection refused");
            }

            if (answer == "http" || answer == "ok")
            {
                // The body is a valid success with a server time, so only the status code can make
                // the client reject it. The last assertion relies on this: the time 5000 must not
                // be taken over.
                return RecordingHandler.Json(Envelope(true, data: "{\"curTime\": 5000}"), (HttpStatusCode)status);
            }

            if (answer == "garbage")
            {
                return RecordingHandler.Json("<html>");
            }

            if (answer.StartsWith("code:", StringComparison.Ordinal))
            {
                return RecordingHandler.Json(Envelope(false, "refused", int.Parse(answer[5..], System.Globalization.CultureInfo.InvariantCulture)));
            }

            return RecordingHandler.Json(Envelope(false, answer));
        });
        // The notice can be requested before a login, so its row runs without a user id.
        if (path == PROTOCOL.User_GetNotice)
        {
            h.Net.userId = string.Empty;
        }

        var retries = new List<string>();
        var windows = new List<(string Id, WindowProperties? Props)>();
        var snsLogins = new List<int>();
        AppMain.NetworkErrorReported += retries.Add;
        AppMain.WindowOpened += (id, p) => windows.Add((id, p));
        AppMain.SnsLoginRequested += snsLogins.Add;
        string? callback = null;
        // Loading is put up beforehand so that the outcomes can be told apart: "hide" must take it
        // down, while "silent" and "callback-empty" must leave it.
        GameController.ShowLoading();

        h.Net.NetSendMessage(path, new() { ["openType"] = 17 }, t => callback = t);
        // Waits for the request and not for the callback, which many rows never get. The 0.3
        // seconds after it, 18 frames, let the client act on the answer.
        Assert.True(h.Pump(() => !h.Handler.Sent.IsEmpty));
        h.RunGameSeconds(0.3f);

        switch (expected)
        {
            case "retry":
                Assert.Equal([path], retries);
                Assert.Null(callback);
                break;
            case "hide":
                Assert.Empty(retries);
                Assert.False(GameController.IsLoadingShown);
                Assert.Null(callback);
                break;
            // Nothing may reach the player or the caller, and the loading window stays up, which
            // is the difference from "hide".
            case "silent":
                Assert.Empty(retries);
                Assert.Null(GameController.LastTip);
                Assert.Empty(windows);
                Assert.Null(callback);
                Assert.True(GameController.IsLoadingShown);
                break;
            // An empty string is not null here: the callback did run, and was told that there are
            // no records.
            case "callback-empty":
                Assert.Equal(string.Empty, callback);
                Assert.True(GameController.IsLoadingShown);
                Assert.Empty(retries);
                break;
            case "callback-envelope":
                Assert.False(JObject.Parse(callback!).Value<bool>("status"));
                break;
            case "repeat-login":
                var (id, props) = Assert.Single(windows);
                Assert.Equal("ContinueBattleView", id);
                Assert.Equal(TipType.RepeatLogin, Assert.IsType<ContinueBattleProperties>(props).tipType);
                Assert.Null(callback);
                break;
            case "tip+retry":
                Assert.Equal("Bad device", GameController.LastTip);
                Assert.Equal([path], retries);
                break;
            // The value 17 is the openType sent above, so each repeated login must keep the type
            // of the request that was refused.
            case "sns-login":
                // Repeated by itself a few times, then the retry dialog.
                Assert.Equal(Enumerable.Repeat(17, AppMain.AlreadyConnectedRetries), snsLogins);
                Assert.Equal([path], retries);
                break;
            // The expected tip is what follows the prefix: "tip:system_occupied" looks for
            // "system_occupied".
            default:
                Assert.Equal(expected["tip:".Length..], GameController.LastTip);
                Assert.Null(callback);
                break;
        }

        Assert.Equal(0, h.Net.serverBeginTime);
    }

    // answer kind, the callback's text (null: not called), the failure reported
    [Theory]
    [InlineData("drop", null, true)]
    [InlineData("http", null, true)]
    [InlineData("garbage", null, true)]
    [InlineData("refused", null, true)]
    [InlineData("ticket", "{\"ticket\":\"t9\"}", false)]
    [InlineData("empty", "", false)]
    public void A_request_with_a_failure_handler_ends_in_exactly_one_of_answer_or_failure(string answer, string? expected, bool fails)
    {
        // The "http" answer holds a usable ticket, so status 500 alone makes it a failure. The
        // last arm, used by "empty", is a success without data; it counts as an answer and gives
        // the callback an empty string.
        using var h = CannedHarness(_ => answer switch
        {
            "drop" => throw new HttpRequestException("connection refused"),
            "http" => RecordingHandler.Json(Envelope(true, data: "{\"ticket\":\"t9\"}"), HttpStatusCode.InternalServerError),
            "garbage" => RecordingHandler.Json("<html>"),
            "refused" => RecordingHandler.Json(Envelope(false, "no ticket for you")),
            "ticket" => RecordingHandler.Json(Envelope(true, data: "{\"ticket\":\"t9\"}")),
            _ => RecordingHandler.Json(Envelope(true)),
        });
        string? callback = null;
        int failures = 0;

        h.Net.GetMatchTicket(t => callback = t, () => failures++);
        Assert.True(h.Pump(() => !h.Handler.Sent.IsEmpty));
        // Keeps running after the request was seen so that a second outcome, such as a failure
        // after an answer, would show in the counts below.
        h.RunGameSeconds(0.3f);

        Assert.Equal(expected, callback);
        Assert.Equal(fails ? 1 : 0, failures);
    }

    [Fact]
    public void A_request_that_cannot_be_sent_reports_its_failure_at_once()
    {
        using var h = CannedHarness(_ => RecordingHandler.Json(Envelope(true)), openId: string.Empty);
        int failures = 0;

        h.Net.GetMatchTicket(_ => Assert.Fail("no answer expected"), () => failures++);

        // Checked without running a frame: with no open id the failure handler must be called
        // before GetMatchTicket returns.
        Assert.Equal(1, failures);
        Assert.Empty(h.Handler.Sent);
    }

    [Fact]
    public void Already_connected_in_the_binding_state_is_shown_as_a_tip()
    {
        using var h = CannedHarness(_ => RecordingHandler.Json(Envelope(false, NetworkManager.AccountAlreadyConnected)));
        // The state decides what becomes of this message: while binding it is shown to the player,
        // whereas the Sns_Login row of FailureRules expects repeated logins.
        AppMain.currentState = AppMain.ACCOUNTSTATE.BINDSTATE;
        h.Net.NetSendMessage(PROTOCOL.User_BindSns, new() { ["openType"] = 6 }, _ => { });
        Assert.True(h.Pump(() => GameController.LastTip is not null));
        Assert.Equal(NetworkManager.AccountAlreadyConnected, GameController.LastTip);
    }

    [Fact]
    public void Logs_leave_out_identity_values_and_login_answers()
    {
        using var h = CannedHarness(_ => RecordingHandler.Json(Envelope(true, data: "{\"uid\": \"4242\", \"isGuest\": 1}")), openId: "secret-guest-id");
        h.Net.access_token = "tok";
        string? data = null;
        h.Net.NetSendMessage(PROTOCOL.Visitor_Reg, new() { ["deviceId"] = "secret-guest-id", ["access_token"] = "secret-token" }, t => data = t);
        Assert.True(h.Pump(() => data is not null));

        SentRequest sent = Assert.Single(h.Handler.Sent);
        string all = string.Join("\n", h.Host.Log.Entries.Select(e => e.Text));
        // Proves first that the request was logged at all; without this line the checks for
        // missing secrets would pass on an empty log.
        Assert.Contains("sendData==", all, StringComparison.Ordinal);
        // The signature is taken from the recorded request because it is computed on sending. The
        // last value, 4242, occurs only in the answer, so it covers the logging of login answers.
        foreach (string secret in new[] { "secret-guest-id", "secret-token", sent.Form["sign"], "40617370216047362607191730476201", "Qp4tLm", "4242" })
        {
            Assert.DoesNotContain(secret, all, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_save_and_the_records_answer_are_logged_by_record_version_and_size_never_their_text()
    {
        // The padding makes a quoted record far longer than the 400 characters allowed per log
        // line at the end of the test.
        string pad = new('x', 5000);
        string record = "{\"ver\":31,\"pad\":\"" + pad + "\"}";
        // Served records are Base64 encoded three times, so the logged version 9 can only be found
        // by decoding the text first.
        string served = Convert.ToBase64String(Encoding.UTF8.GetBytes(Convert.ToBase64String(Encoding.UTF8.GetBytes(Convert.ToBase64String(Encoding.UTF8.GetBytes("{\"versionData\":9,\"pad\":\"" + pad + "\"}"))))));
        using var h = CannedHarness(r => RecordingHandler.Json(r.Path == PROTOCOL.User_GetData
            ? Envelope(true, data: "{\"core\":\"" + served + "\",\"curTime\":5}")
            : Envelope(true, data: "{}")));
        h.Net.NetSendMessage(PROTOCOL.User_SaveData, new() { ["data"] = record, ["dataType"] = "extends1" }, null);
        h.Settle();
        string? answer = null;
        h.Net.NetSendMessage(PROTOCOL.User_GetData, new(), t => answer = t);
        Assert.True(h.Pump(() => answer is not null));

        string sent = Assert.Single(h.Handler.To(PROTOCOL.User_SaveData)).Form["data"];
        string[] lines = [.. h.Host.Log.Entries.Select(e => e.Text)];
        // Two sizes are logged for one save: this line counts the plain record, the sendData line
        // counts the longer encoded text that was sent.
        Assert.Contains($"savedata:extends1=extends1 record, version 31, {record.Length} characters", lines);
        Assert.Contains(lines, l => l.StartsWith("sendData==", StringComparison.Ordinal)
            && l.Contains($"data=(extends1 record, version 31, {sent.Length} characters sent)&dataType=extends1", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("backstr==", StringComparison.Ordinal)
            && l.EndsWith($"==:status True, records: (core record, version 9, {served.Length} characters sent)", StringComparison.Ordinal));
        Assert.All(lines, l => Assert.True(l.Length < 400, l[..Math.Min(l.Length, 300)]));
    }

    [Fact]
    public void Saves_of_extends1_within_the_wait_send_one_request_with_the_latest_text()
    {
        using var h = CannedHarness(_ => RecordingHandler.Json(Envelope(true, data: "{}")));
        h.Net.NetSendMessage(PROTOCOL.User_SaveData, new() { ["data"] = "{\"ver\":1}", ["dataType"] = "extends1" }, null);
        // Half a second is well inside the two-second wait, so the second save must replace the
        // first one's text instead of adding a request.
        h.RunGameSeconds(0.5f);
        h.Net.NetSendMessage(PROTOCOL.User_SaveData, new() { ["data"] = "{\"ver\":2}", ["dataType"] = "extends1" }, null);
        h.Settle();

        SentRequest save = Assert.Single(h.Handler.To(PROTOCOL.User_SaveData));
        string data = save.Form["data"];
        // Undoes the three rounds of Base64 that a save goes through on its way out.
        for (int i = 0; i < 3; i++)
        {
            data = Encoding.UTF8.GetString(Convert.FromBase64String(data));
        }

        Assert.Equal("{\"ver\":2}", data);
        // The caller gave no device id; the value sent is the open id that CannedHarness set.
        Assert.Equal("guest-1", save.Form["deviceId"]);
    }

    /// <summary>
    /// A profile is the player's own when its userId equals the harness's 77. A missing head falls
    /// back to icon 1, and only for the player's own profile is that default also sent to the
    /// server; the third row gets icon 1 without a request.
    /// </summary>
    [Theory]
    [InlineData("{\"userId\": 77, \"nickname\": \"Ace\", \"head\": \"4\"}", 4, true, false)]
    [InlineData("{\"userId\": 77, \"nickname\": \"Ace\"}", 1, true, true)]
    [InlineData("{\"userId\": 12, \"nickname\": \"Other\"}", 1, false, false)]
    public void Profiles_default_the_head_icon_and_only_the_players_own_asks_to_store_it(string text, int icon, bool self, bool sendsHead)
    {
        using var h = CannedHarness(_ => RecordingHandler.Json(Envelope(true, data: "{}")));
        UserNetInfoMgr.UserNetInfo? info = UserNetInfoMgr.Instance.CreateUserNetInfo(text);
        h.RunGameSeconds(0.2f);

        Assert.NotNull(info);
        Assert.Equal(icon, info.headIconId);
        Assert.Equal(self, info.isPlayerSelf);
        Assert.Equal(sendsHead, h.Handler.To("game-center/updateHeadIcon").Count == 1);
        // A profile without a nickname, or with a head that is not a number, gives null and no
        // partly filled object.
        Assert.Null(UserNetInfoMgr.Instance.CreateUserNetInfo("{\"userId\": 1}"));
        Assert.Null(UserNetInfoMgr.Instance.CreateUserNetInfo("{\"userId\": 1, \"nickname\": \"x\", \"head\": \"a\"}"));
    }
}

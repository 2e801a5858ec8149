using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Quorvane.Common;
using Valkora.Engine;
using Valkora.Platform;
using Valkora.UI.Frame;
using Valkora.UI.Widgets;
using Debug = Valkora.Core.Debug;

namespace Valkora.Modes;

/// <summary>What a match socket reports; the client queues it and the game reads it on its main thread.</summary>
public readonly record struct MatchSocketEvent(MatchSocketEventKind Kind, string? Text = null, int Code = 0);

public enum MatchSocketEventKind
{
    Open,
    Message,
    Closed,
    Error,
}

/// <summary>One connection to the match server: texts go out as single messages, events come back through a queue.</summary>
public interface IMatchSocket
{
    void Send(string text);

    void Close();

    /// <summary>The next event the socket reported, read on the main thread.</summary>
    bool TryDequeue(out MatchSocketEvent socketEvent);
}

/// <summary>What the race end and a lost connection do to the battle and its screens (supplied by the screens).</summary>
public interface IRaceHost
{
    /// <summary>Closes pending skill-card windows.</summary>
    void CloseRewardUI();

    /// <summary>Pauses the battle and runs the action 2 s later in real time.</summary>
    void PvpEndPause(Action then);

    void OpenEndWindow();

    /// <summary>The race display refreshes every frame from the match on.</summary>
    void StartRaceDisplay();

    /// <summary>Enters the race battle (the energy, the stage, the loading).</summary>
    void EnterRaceBattle();

    /// <summary>The lost-connection dialog (tip kind 8); its OK leaves the race for the stage map.</summary>
    void ShowConnectionLost();

    /// <summary>Drops a race start still waiting out its 2 s: the race ended or was called off before it began.</summary>
    void CancelPendingStart();
}

/// <summary>
/// The client of the match server. One connection per match request; every handled server frame is raised on the
/// event bus as "WebSocketReceived" with its type. Socket events are queued by the socket client and handled on the
/// main thread by the per-frame pump.
/// </summary>
public sealed class PVPNetManager
{
    public const string EventOpen = "WebSocketOpen";
    public const string EventReceived = "WebSocketReceived";
    public const string EndFightView = "PVPEndFightView";

    private static readonly EngineLocal<PVPNetManager?> m_Instance = new(resetsWithEngine: false);
    private static readonly EngineLocal<bool> s_isGameOver = new(resetsWithEngine: false);
    private static readonly EngineLocal<Func<string, IMatchSocket>?> s_socketFactory = new(resetsWithEngine: false);
    private static readonly EngineLocal<IRaceHost?> s_raceHost = new(resetsWithEngine: false);

    /// <summary>This side asked for the close (the race ended, the lobby closed, a cancellation).</summary>
    public static bool isGameOver { get => s_isGameOver.Value; set => s_isGameOver.Value = value; }

    /// <summary>Opens the websocket client for a URL (the platform's client; none in a build without one).</summary>
    public static Func<string, IMatchSocket>? socketFactory { get => s_socketFactory.Value; set => s_socketFactory.Value = value; }

    /// <summary>The battle and screen side of the race end.</summary>
    public static IRaceHost? raceHost { get => s_raceHost.Value; set => s_raceHost.Value = value; }

    /// <summary>The match server's address ({0}: the player's user id); by default on the game server's host.</summary>
    public string? address;

    /// <summary>Asks the game server for a match ticket: the answer's data text to the first callback, or the second when none comes.</summary>
    public Action<Action<string>, Action> ticketRequest = static (done, failed) => Net.NetworkManager.Instance.GetMatchTicket(done, failed);

    public IMatchSocket? webSocket;

    private bool m_connecting;

    // Each connection request and each close moves this on; a ticket answer of an older request opens nothing.
    private int m_request;

    // One lost-connection dialog per connection, however the socket reports its end.
    private bool m_lostShown;

    static PVPNetManager() => EngineStatics.RegisterReset(static () =>
    {
        m_Instance.Value = null;
        isGameOver = false;
        socketFactory = null;
        raceHost = null;
    });

    private PVPNetManager() => GlobalEventDetector.AddOnUpdate(PumpOutsideBattle, 0);

    // The lobby and the wait for a match have no battle frame: every frame reads the socket. A battle reads it in the
    // race's phase of its frame only.
    private void PumpOutsideBattle()
    {
        if (!PVPManager.GetInstance().InBattleFrame) Pump();
    }

    public static PVPNetManager GetInstance() => m_Instance.Value ??= new PVPNetManager();

    public bool IsWebSocketOpen => webSocket is not null || m_connecting;

    /// <summary>
    /// Opens a connection for the player once the game server handed out a ticket; nothing when one exists.
    /// When no connection can be opened (no ticket, a refused address, no client) <paramref name="failed"/> runs,
    /// or without one the lost-connection dialog shows; a later call tries again.
    /// </summary>
    public void Connect(Action? failed = null)
    {
        if (webSocket is not null || m_connecting) return;
        int request = ++m_request;
        m_connecting = true;
        m_lostShown = false;
        isGameOver = false;
        string userId = Net.NetworkManager.Instance.userId;

        void Fail(string why)
        {
            if (request != m_request) return;
            m_connecting = false;
            // A close asked for meanwhile (the lobby left) wants no word of it.
            if (isGameOver) return;
            Debug.LogError(why);
            if (failed is not null) failed();
            else ConnectLost();
        }

        ticketRequest(answer =>
        {
            // The lobby was left (and perhaps opened again) while the ticket was on its way.
            if (request != m_request || isGameOver || webSocket is not null)
            {
                return;
            }

            string? ticket = Json.TryParse(answer) is JObject o ? (string?)o["ticket"] : null;
            if (string.IsNullOrEmpty(ticket))
            {
                Fail("No match ticket in the answer");
                return;
            }

            string? template = address ?? MatchAddress(Net.NetworkManager.Instance.URL, Net.NetworkManager.Instance.MatchServerURL);
            if (template is null)
            {
                Fail("No usable match server address");
                return;
            }

            string url = string.Format(CultureInfo.InvariantCulture, template, Uri.EscapeDataString(userId))
                + "?ticket=" + Uri.EscapeDataString(ticket);
            if (socketFactory is not { } open)
            {
                Fail("No match-server client in this build");
                return;
            }

            m_connecting = false;
            webSocket = open(url);
            isGameOver = false;
        }, () => Fail("The match ticket request failed"));
    }

    /// <summary>
    /// The match address template: the match server's own base address when one is set, else the game server's host
    /// with the websocket scheme. Null (logged) for an address the client refuses: not ws/wss, or plain ws to
    /// another machine, since the ticket would cross the network in the clear.
    /// </summary>
    public static string? MatchAddress(string gameServerUrl, string? matchServerUrl)
    {
        string? baseUrl = matchServerUrl;
        if (string.IsNullOrEmpty(baseUrl))
        {
            baseUrl = gameServerUrl.StartsWith("https://", StringComparison.OrdinalIgnoreCase) ? "wss://" + gameServerUrl[8..]
                : gameServerUrl.StartsWith("http://", StringComparison.OrdinalIgnoreCase) ? "ws://" + gameServerUrl[7..] : gameServerUrl;
        }

        if (!Uri.TryCreate(baseUrl, UriKind.Absolute, out Uri? uri)
            || !(uri.Scheme == Uri.UriSchemeWss || (uri.Scheme == Uri.UriSchemeWs && Net.NetworkManager.IsLoopback(uri)))
            || uri.Query.Length > 0 || uri.Fragment.Length > 0)
        {
            Debug.LogError("The match server address must be wss (plain ws only on loopback): " + baseUrl);
            return null;
        }

        // The result is a format template: braces of the address itself are escaped.
        string root = uri.GetLeftPart(UriPartial.Path).Replace("{", "{{", StringComparison.Ordinal).Replace("}", "}}", StringComparison.Ordinal);
        return (root.EndsWith('/') ? root : root + "/") + "game-center/pvp/match/{0}";
    }

    public void Close()
    {
        isGameOver = true;
        m_connecting = false;
        m_request++;
        if (webSocket is null)
        {
            Debug.Log("socket 已经关闭过了");
            return;
        }

        webSocket.Close();
        webSocket = null;
    }

    public void AddUser() => Send(new AddUserData { type = MsgType.ADD_USER, data = PVPManager.GetInstance().GetAddUserInfo() });

    public void MatchUser() => Send(new PlayGameData { type = MsgType.MATCH_USER, data = PVPManager.GetInstance().GetUserMatchInfo_BeforeInit() });

    public void CancelMatchUser() => Send(new TypeOnly { type = MsgType.CANCEL_MATCH });

    /// <summary>Sends the player's race progress (hit points, wave, time) to the opponent.</summary>
    public void PlayGame() => Send(new PlayGameData { type = MsgType.PLAY_GAME, data = PVPManager.GetInstance().GetUserMatchInfo() });

    public void GameOver() => Send(new PlayGameData { type = MsgType.GAME_OVER, data = PVPManager.GetInstance().GetUserMatchInfo() });

    /// <summary>The text of a client frame: the record's fields in declaration order, nulls written.</summary>
    public static string FrameText(object frame) => JsonConvert.SerializeObject(frame, Formatting.None);

    private void Send(object frame)
    {
        if (webSocket is null) return;
        webSocket.Send(FrameText(frame));
    }

    /// <summary>Handles what the socket reported since the last frame, on the main thread.</summary>
    public void Pump()
    {
        while (webSocket is { } socket && socket.TryDequeue(out MatchSocketEvent e))
        {
            switch (e.Kind)
            {
                case MatchSocketEventKind.Open:
                    OnOpen();
                    break;
                case MatchSocketEventKind.Message:
                    OnMessageReceived(e.Text ?? string.Empty);
                    break;
                case MatchSocketEventKind.Closed:
                    OnClosed(e.Code, e.Text);
                    break;
                case MatchSocketEventKind.Error:
                    OnError(e.Text);
                    break;
            }
        }
    }

    public void OnOpen()
    {
        Debug.Log("WebSocket Open!");
        Core.EventManager.Trigger(EventOpen);
    }

    public void OnClosed(int code, string? message)
    {
        if (!isGameOver) LostOnce();
        Debug.Log("WebSocket OnClosed  code = " + code.ToString(CultureInfo.InvariantCulture) + "  message = " + message);
        webSocket = null;
    }

    public void OnError(string? reason)
    {
        Debug.LogError("WebSocket error: " + reason);
        if (!isGameOver) LostOnce();
    }

    public void OnMessageReceived(string text)
    {
        // Every race frame is ordinary traffic, not an error.
        Debug.Log("↓↓↓" + text);
        if (Json.TryParse(text) is not JObject frame || frame["code"] is not JValue { Type: JTokenType.Integer } codeValue) return;
        long code = codeValue.Value<long>();
        JObject? message = frame["pvpMessage"] as JObject;
        string? type = message?["type"] is JValue { Type: JTokenType.String } t ? t.Value<string>() : null;
        if (code == 2004)
        {
            AnalyticsContext.SendToAll("Pvp_Match_User_Cancel");
            // A race called off inside its start window is not flown.
            raceHost?.CancelPendingStart();
            // Only a cancellation is raised: stale match data under this code must never start a race.
            if (type == MsgType.CANCEL_MATCH) Core.EventManager.Trigger(EventReceived, type);
            else Debug.LogError("Code 2004 with type " + type + " ignored");
            return;
        }

        if (code is not (2000 or 2001) || message is null || type is null) return;
        JObject? data = message["data"] as JObject;
        PVPManager pvp = PVPManager.GetInstance();
        switch (type)
        {
            case MsgType.MATCH_USER when data is not null:
                AnalyticsContext.SendToAll("Pvp_Match_User_Success");
                pvp.gameMatchInfo = LoadGameMathInfoFromNetData(data, false);
                raceHost?.StartRaceDisplay();
                pvp.isInit = true;
                break;
            case MsgType.PLAY_GAME when data is not null:
                UserMatchInfo opponent = LoadMathInfo(data);
                opponent.expendTime = IntOf(data, "expendTime");
                pvp.gameMatchInfo.opponentInfo = opponent;
                break;
            case MsgType.GAME_OVER:
                RaceEnd(data);
                break;
        }

        Core.EventManager.Trigger(EventReceived, type);
    }

    private void RaceEnd(JObject? data)
    {
        PVPManager pvp = PVPManager.GetInstance();
        // A race that ends inside its start window is never entered.
        raceHost?.CancelPendingStart();
        if (data is not null)
        {
            pvp.last = pvp.gameMatchInfo.selfInfo.userPvpInfo.pvpScore;
            pvp.gameMatchInfo = LoadGameMathInfoFromNetData(data, true);
            pvp.cur = pvp.gameMatchInfo.selfInfo.userPvpInfo.pvpScore;
            pvp.diff = pvp.cur - pvp.last;
            pvp.win = PVPManager.IsWon(pvp.gameMatchInfo.selfInfo, pvp.diff);
            AnalyticsContext.SendToAll(pvp.win ? "Pvp_GameOver_Victory" : "Pvp_GameOver_Defeat");
        }

        Close();
        if (raceHost is { } host)
        {
            host.CloseRewardUI();
            host.PvpEndPause(host.OpenEndWindow);
        }
    }

    public static GameMatchInfo LoadGameMathInfoFromNetData(JObject data, bool updateRecord)
    {
        var info = new GameMatchInfo();
        if (data["opponentInfo"] is JObject opponent) info.opponentInfo = LoadMathInfo(opponent);
        if (data["selfInfo"] is JObject self) info.selfInfo = LoadMathInfo(self);
        if (updateRecord && data["userMatchInfo"] is JObject record)
        {
            PVPManager.GetInstance().OnGetUserPvpInfo(record.ToString(Formatting.None));
        }

        return info;
    }

    /// <summary>One player's match data; absent members read as 0 or null, and the time spent is not read.</summary>
    public static UserMatchInfo LoadMathInfo(JObject o) => new()
    {
        endingStatus = TextOf(o, "endingStatus"),
        icon = TextOf(o, "icon"),
        nickName = TextOf(o, "nickName"),
        userId = TextOf(o, "userId"),
        fighterId = IntOf(o, "fighterId"),
        hp = IntOf(o, "hp"),
        lv = IntOf(o, "lv"),
        maxHp = IntOf(o, "maxHp"),
        score = IntOf(o, "score"),
        stage = IntOf(o, "stage"),
        pvpResultReason = IntOf(o, "pvpResultReason"),
        beginTime = o["beginTime"] is JValue { Type: JTokenType.Integer } b ? b.Value<long>() : 0,
        userPvpInfo = o["userPvpInfo"] is JObject r ? UserPvpInfo.FromObject(r) : new UserPvpInfo(),
    };

    private static string? TextOf(JObject o, string name) => o[name] is JValue { Type: not JTokenType.Null } v ? v.ToString(CultureInfo.InvariantCulture) : null;

    private static int IntOf(JObject o, string name) => UserPvpInfo.IntOf(o, name);

    private void LostOnce()
    {
        if (m_lostShown) return;
        m_lostShown = true;
        ConnectLost();
    }

    /// <summary>The lost-connection dialog; OK leaves the race for the stage map.</summary>
    public static void ConnectLost()
    {
        if (raceHost is { } host) host.ShowConnectionLost();
        else MessageBox.ShowPvpWebSocketConnectionClose(static () => ViewConst.ShowMainView(0));
    }

    private sealed class TypeOnly
    {
        public string? type;
    }
}

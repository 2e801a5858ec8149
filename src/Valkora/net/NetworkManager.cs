using System.Collections;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Platform;
using Valkora.PlayerData;

using Debug = Valkora.Core.Debug;

namespace Valkora.Net;

/// <summary>
/// The one client of the game server: signed form posts, the answer envelope, the failure rules, the server
/// clock and the 2-second coalescing of record saves (<see cref="SaveCoalescer"/>). Every exchange runs as a
/// routine on an object of the client's own that outlives scene loads; the HTTP work itself is asynchronous, but
/// callbacks only ever run on the main thread.
/// </summary>
public sealed class NetworkManager
{
    public const string UserDataNotExist = "UserData is not exist";
    public const string AccountAlreadyConnected = "Connection failed. The account is already connected.";

    // Values of these keys never reach the log.
    private static readonly HashSet<string> SecretKeys = new(StringComparer.Ordinal)
    {
        "deviceId", "userOpenId", "access_token", "openId", "productCode", "sign",
    };

    private static readonly HashSet<string> RecordNames = new(StringComparer.Ordinal)
    {
        UserData.PREFS_KEY_CORE, UserData.PREFS_KEY_STAGE, UserData.PREFS_KEY_EQUIP, UserData.PREFS_KEY_TALENT,
        UserData.PREFS_KEY_RUNNING, UserData.PREFS_KEY_BATTLING, UserData.PREFS_KEY_USERSETTING,
    };

    private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    private static readonly EngineLocal<NetworkManager?> s_instance = new(resetsWithEngine: false);
    private static readonly EngineLocal<GameServerSettings> s_settings = new(static () => new(), resetsWithEngine: false);
    private static readonly EngineLocal<HttpMessageHandler?> s_handler = new(resetsWithEngine: false);

    private readonly string m_signSuffix;
    private readonly HttpClient m_http;
    private readonly Uri? m_baseUri;
    private readonly StringBuilder m_formBuilder = new(256);
    private readonly StringBuilder m_hexBuilder = new(32);

    private readonly SaveCoalescer m_saves;

    private NetworkRoutines? m_routines;

    static NetworkManager() => EngineStatics.RegisterReset(static () =>
    {
        s_instance.Value = null;
        LoginType = string.Empty;
        SocialLoginName = string.Empty;
    });

    private NetworkManager()
    {
        GameServerSettings settings = s_settings.Value;
        URL = settings.BaseUrl.EndsWith('/') ? settings.BaseUrl : settings.BaseUrl + "/";
        MatchServerURL = settings.MatchServerUrl;
        openId = settings.AppId;
        productCode = settings.ProductCode;
        secondProductCode = settings.SecondProductCode;
        m_signSuffix = settings.SignSuffix;
        m_baseUri = CheckBaseAddress(URL);
        m_http = s_handler.Value is null ? new HttpClient() : new HttpClient(s_handler.Value, disposeHandler: false);
        m_http.Timeout = TimeSpan.FromSeconds(settings.TimeoutSeconds);
        lastUpdateTime = GameClock.LocalNow;
        m_saves = new SaveCoalescer(static () => Time.ElapsedAsDouble, LiveRecordText);
        saveDataType = m_saves.Names;
    }

    /// <summary>Replaces the settings (and, for tests, the message handler); the next <see cref="Instance"/> uses them.</summary>
    public static void Configure(GameServerSettings settings, HttpMessageHandler? handler = null)
    {
        s_settings.Value = settings ?? throw new ArgumentNullException(nameof(settings));
        s_handler.Value = handler;
        s_instance.Value = null;
    }

    public static NetworkManager Instance
    {
        get
        {
            if (s_instance.Value is null)
            {
                s_instance.Value = new NetworkManager();
                s_instance.Value.Init();
            }

            return s_instance.Value;
        }
    }

    public string URL;

    /// <summary>The match server's base address when it is not on the game server's host.</summary>
    public string? MatchServerURL;
    public string openId;
    public string productCode;
    public string secondProductCode;
    public string userId = string.Empty;
    public string userOpenId = string.Empty;
    public bool isGuest = true;
    public string access_token = string.Empty;
    public string userBindOpenId = string.Empty;
    public string userBindType = string.Empty;
    public string access_tokenBind = string.Empty;
    public long serverBeginTime;
    public DateTime lastUpdateTime;
    public bool IsNewServerTime;
    public readonly List<string> saveDataType;

    public UserNetData userNetData = null!;
    public ChangeUserNickName changeUserNickName = null!;
    public ChangeUserHeadIcon changeUserHeadIcon = null!;
    public GetPvpRankingList getPvpRankingList = null!;
    public GetChallengeInfo getChallengeInfo = null!;
    public GetChallengeWaveInfo getChallengeWaveInfo = null!;
    public GetChallengeRanking getChallengeRanking = null!;
    public ChallengeResultInfo challengeResultInfo = null!;
    public UserGetFbInfo userGetFbInfo = null!;
    public NetworkDataBase userUpdateFbInfo = null!;
    public FBValidateSignedRequest fbvalidateSignedRequest = null!;

    /// <summary>The records whose saves send their state at sending time; set by <see cref="UserData.Init"/>.</summary>
    public UserData? userData { get; set; }

    private static readonly EngineLocal<INetworkReactions?> s_reactions = new(resetsWithEngine: false);

    /// <summary>Who shows the failures to the player in this engine's context, else the process's default.</summary>
    public static INetworkReactions? Reactions
    {
        get => s_reactions.Value ?? DefaultReactions;
        set => s_reactions.Value = value;
    }

    /// <summary>The reactions of every context that sets none; the game controller's type sets them once.</summary>
    public static INetworkReactions? DefaultReactions { get; set; }

    /// <summary>The kind of the current login ("guest", "testGuest" or a platform's name), set by the application root.</summary>
    private static readonly EngineLocal<string> s_loginType = new(static () => string.Empty, resetsWithEngine: false);
    public static string LoginType { get => s_loginType.Value; set => s_loginType.Value = value; }

    /// <summary>The name the social login gave, when it gave one; a new player's nickname.</summary>
    private static readonly EngineLocal<string> s_socialLoginName = new(static () => string.Empty, resetsWithEngine: false);
    public static string SocialLoginName { get => s_socialLoginName.Value; set => s_socialLoginName.Value = value; }

    public void Init()
    {
        userNetData = new UserNetData();
        changeUserNickName = new ChangeUserNickName();
        changeUserHeadIcon = new ChangeUserHeadIcon();
        getPvpRankingList = new GetPvpRankingList();
        getChallengeInfo = new GetChallengeInfo();
        getChallengeWaveInfo = new GetChallengeWaveInfo();
        getChallengeRanking = new GetChallengeRanking();
        challengeResultInfo = new ChallengeResultInfo();
        userGetFbInfo = new UserGetFbInfo();
        userUpdateFbInfo = new UserUpdateFbInfo();
        fbvalidateSignedRequest = new FBValidateSignedRequest();
    }

    /// <summary>
    /// Sends a form to an endpoint path. Returns at once; the callback, when the answer succeeds, runs on a later
    /// frame with the answer's data as JSON text (empty text without data). The force flag has no effect.
    /// </summary>
    public void NetSendMessage(string path, Dictionary<string, object?> form, Action<string>? callback, bool force = false) =>
        NetSendMessage(path, form, callback, null);

    /// <summary>
    /// Posts a request; <paramref name="failed"/> runs once when the request ends without an answer for the
    /// callback (not sent, transport failure, a refusal or an unreadable answer).
    /// </summary>
    public void NetSendMessage(string path, Dictionary<string, object?> form, Action<string>? callback, Action? failed)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(form);
        if (path != PROTOCOL.User_GetNotice && string.IsNullOrEmpty(userOpenId))
        {
            failed?.Invoke();
            return;
        }

        if (path == PROTOCOL.Sns_Login || path == PROTOCOL.Visitor_Reg)
        {
            Reactions?.OnLoadingStarted();
        }

        NetworkRoutines? host = RoutineHost();
        if (host is null)
        {
            Debug.LogError("NetSendMessage: the game is not running, request dropped: " + path);
            failed?.Invoke();
            return;
        }

        if (failed is null)
        {
            host.StartCoroutine(Tracked(SendRoutine(path, form, callback)));
            return;
        }

        var answered = new bool[1];
        void Answered(string text)
        {
            answered[0] = true;
            callback?.Invoke(text);
        }

        host.StartCoroutine(Tracked(UnansweredReported(SendRoutine(path, form, Answered), answered, failed)));
    }

    private static IEnumerator UnansweredReported(IEnumerator routine, bool[] answered, Action failed)
    {
        while (routine.MoveNext())
        {
            yield return routine.Current;
        }

        if (!answered[0])
        {
            failed();
        }
    }

    /// <summary>The object running the request routines, made on first use and kept across scene loads.</summary>
    private NetworkRoutines? RoutineHost()
    {
        if (m_routines is { IsDestroyed: false })
        {
            return m_routines;
        }

        if (!Application.IsPlaying || Application.IsQuitting)
        {
            return null;
        }

        var go = new GameObject(NetworkRoutines.ObjectName);
        EngineObject.DontDestroyOnLoad(go);
        m_routines = go.AddComponent<NetworkRoutines>();
        m_routines.Destroyed += OnRoutinesDestroyed;
        return m_routines;
    }

    // The routines died with their object: saves still waiting are sent now rather than left holding their
    // record names, which would keep every later save of those records from the server.
    private void OnRoutinesDestroyed()
    {
        m_routines = null;
        PendingCount = 0;
        _ = SendWaitingSavesNow();
    }

    /// <summary>
    /// Sends every save still waiting out its coalescing time at once, with the record as it is now, and frees
    /// their names; the task ends when the server has answered them all (the answers are not read). For quitting.
    /// </summary>
    public Task SendWaitingSavesNow()
    {
        List<Dictionary<string, object?>> waiting = m_saves.TakeAll();
        var posts = new List<Task>(waiting.Count);
        foreach (Dictionary<string, object?> form in waiting)
        {
            Sign(PROTOCOL.User_SaveData, form);
            if (m_baseUri is not null)
            {
                posts.Add(PostAsync(new Uri(m_baseUri, PROTOCOL.User_SaveData), form));
            }
        }

        return Task.WhenAll(posts);
    }

    /// <summary>The last request that failed, and how; null until one does.</summary>
    public RequestFailure? LastFailure { get; private set; }

    /// <summary>Requests started and not yet finished (waiting saves included).</summary>
    public int PendingCount { get; private set; }

    // The exchanges on the wire: sent and not yet seen answered by their routine.
    private readonly List<Task> m_onTheWire = new();

    /// <summary>
    /// Completes when every exchange now on the wire has its answer or its failure, so that the next frame handles
    /// them: what a caller stepping the game frame by frame (a test, a probe) waits on instead of the wall clock.
    /// </summary>
    public Task WhenSentAnswered()
    {
        // A routine stopped while it waited never takes its exchange off; an answered one needs no waiting.
        m_onTheWire.RemoveAll(static t => t.IsCompleted);
        return m_onTheWire.Count == 0 ? Task.CompletedTask : Task.WhenAll(m_onTheWire);
    }

    private IEnumerator Tracked(IEnumerator routine)
    {
        PendingCount++;
        try
        {
            while (routine.MoveNext())
            {
                yield return routine.Current;
            }
        }
        finally
        {
            PendingCount--;
        }
    }

    private IEnumerator SendRoutine(string path, Dictionary<string, object?> form, Action<string>? callback)
    {
        if (path == PROTOCOL.User_SaveData)
        {
            string dataType = TextOf(form.GetValueOrDefault("dataType"));
            if (!m_saves.Hold(dataType, TextOf(form.GetValueOrDefault("data")), form))
            {
                // The waiting request carries the newest state.
                yield break;
            }

            form["userLevel"] = userData?.CurrLevel ?? 0;
            while (!m_saves.IsDue(dataType, form))
            {
                yield return null;
            }

            if (!m_saves.Release(dataType, form))
            {
                // Already sent by SendWaitingSavesNow.
                yield break;
            }
        }

        Sign(path, form);

        string address = URL + path;
        Debug.Log("sendData==" + address + "==:" + RenderForLog(form));

        if (m_baseUri is null)
        {
            Debug.LogError("The game server address is not allowed: " + URL);
            OnTransportFailure(path, new RequestFailure(path, 0, "address not allowed", null));
            yield break;
        }

        Task<Exchange> exchange = PostAsync(new Uri(m_baseUri, path), form);
        m_onTheWire.Add(exchange);
        try
        {
            while (!exchange.IsCompleted)
            {
                yield return null;
            }
        }
        finally
        {
            m_onTheWire.Remove(exchange);
        }

        Exchange result = exchange.Status == TaskStatus.RanToCompletion
            ? exchange.Result
            : new Exchange(0, null, exchange.Exception?.GetBaseException().Message);
        if (result.Error is not null || (int)result.StatusCode >= 400 || (int)result.StatusCode == 0)
        {
            Debug.LogWarning("Request failed: " + address + " " + (result.Error ?? ((int)result.StatusCode).ToString(CultureInfo.InvariantCulture)));
            OnTransportFailure(path, new RequestFailure(path, result.Error is null ? (int)result.StatusCode : 0, result.Error, null));
            yield break;
        }

        if ((int)result.StatusCode != 200)
        {
            yield break;
        }

        string text = Encoding.UTF8.GetString(result.Body ?? []);
        Debug.Log("backstr==" + address + "==:" + (IsLoginPath(path) ? "(login answer not logged)" : PayloadLog.Answer(path, text)));
        HandleAnswer(path, form, callback, text);
    }

    // At sending time a player record goes as it is then; other names send the newest text given.
    private string? LiveRecordText(string name) =>
        RecordNames.Contains(name) && userData is not null ? userData.GetRecordJson(name) : null;

    /// <summary>The identity fields, the save's encoded data and the signature.</summary>
    private void Sign(string path, Dictionary<string, object?> form)
    {
        AddIdentity(path, form);
        if (path == PROTOCOL.User_SaveData)
        {
            string data = TextOf(form.GetValueOrDefault("data"));
            for (int i = 0; i < 3; i++)
            {
                data = Convert.ToBase64String(Encoding.UTF8.GetBytes(data));
            }

            form["data"] = data;
        }

        form.Remove("sign");
        form["sign"] = GetSign(GetDicStr(form) + m_signSuffix);
    }

    private void HandleAnswer(string path, Dictionary<string, object?> form, Action<string>? callback, string text)
    {
        if (Json.TryParse(text) is not JObject envelope || envelope["status"] is not JValue { Type: JTokenType.Boolean } statusToken)
        {
            Debug.LogWarning("Answer without an envelope: " + path);
            return;
        }

        bool status = statusToken.Value<bool>();
        if (status)
        {
            if (callback is not null)
            {
                JToken? data = envelope["data"];
                if (data is not null && data.Type != JTokenType.Null)
                {
                    if (data is JObject dataObject && dataObject["curTime"] is JValue curTime
                        && (curTime.Type == JTokenType.Integer || curTime.Type == JTokenType.Float))
                    {
                        serverBeginTime = curTime.Value<long>() / 1000;
                        lastUpdateTime = GameClock.LocalNow;
                        IsNewServerTime = true;
                    }

                    Invoke(callback, data.ToString(Formatting.None), path);
                }
                else
                {
                    Invoke(callback, string.Empty, path);
                }
            }

            if (path == PROTOCOL.Sns_Login || path == PROTOCOL.Visitor_Reg || path == PROTOCOL.User_GetData)
            {
                Reactions?.OnLoadingDone();
            }

            return;
        }

        if (envelope["message"] is not JValue { Type: JTokenType.String } messageToken)
        {
            Debug.LogWarning("Failure answer without a message: " + path);
            return;
        }

        string message = messageToken.Value<string>() ?? string.Empty;
        if (path == PROTOCOL.User_GetData)
        {
            if (message == UserDataNotExist)
            {
                if (callback is not null)
                {
                    Invoke(callback, string.Empty, path);
                }
            }
            else
            {
                LastFailure = new RequestFailure(path, 200, null, message);
                Reactions?.OnLoginNetworkError(path);
            }

            return;
        }

        INetworkReactions? reactions = Reactions;
        if (envelope["errorCode"] is JValue { Type: JTokenType.Integer } codeToken)
        {
            long code = codeToken.Value<long>();
            if (code == ServerErrorCode.SystemOccupied)
            {
                reactions?.OnServerBusy();
            }
            else if (code == ServerErrorCode.RepeatLogin)
            {
                reactions?.OnRepeatLogin();
            }
        }
        else if (message == AccountAlreadyConnected)
        {
            reactions?.OnAccountAlreadyConnected(ToInt(form.GetValueOrDefault("openType")));
        }
        else if (message == UserDataNotExist)
        {
            if (callback is not null)
            {
                Invoke(callback, envelope.ToString(Formatting.None), path);
            }
        }
        else
        {
            reactions?.OnServerMessage(message);
        }

        if (path == PROTOCOL.Sns_Login || path == PROTOCOL.Visitor_Reg)
        {
            LastFailure = new RequestFailure(path, 200, null, message);
            reactions?.OnLoginNetworkError(path);
        }
    }

    private void OnTransportFailure(string path, RequestFailure failure)
    {
        LastFailure = failure;
        if (path == PROTOCOL.Sns_Login || path == PROTOCOL.Visitor_Reg || path == PROTOCOL.User_GetData
            || (path == PROTOCOL.User_GetNotice && string.IsNullOrEmpty(userId)))
        {
            Reactions?.OnLoginNetworkError(path);
        }
        else
        {
            Reactions?.OnLoadingDone();
        }
    }

    private static void Invoke(Action<string> callback, string text, string path)
    {
        // One failing handler must not take the client's routine down with it.
        try
        {
            callback(text);
        }
        catch (Exception e)
        {
            Debug.LogError("Answer handler of " + path + " failed: " + e);
        }
    }

    private void AddIdentity(string path, Dictionary<string, object?> form)
    {
        // The gift code is redeemed by the signed-in player, so it carries the device proof too.
        if (path == PROTOCOL.Sns_Login || path == PROTOCOL.User_BindSns || path == PROTOCOL.User_GetData
            || path == PROTOCOL.User_SaveData || path == PROTOCOL.User_GetUserPvpInfo || path == PROTOCOL.User_GetGiftsByCode
            || path == PROTOCOL.User_GetMatchTicket || path == PROTOCOL.User_GetPvpRankingList)
        {
            form["deviceId"] = CurrentDeviceId();
        }

        if (path != PROTOCOL.Sns_Login && path != PROTOCOL.Visitor_Reg && path != PROTOCOL.User_BindSns
            && path != PROTOCOL.User_GetNotice)
        {
            form["userId"] = userId;
        }

        form["openId"] = openId;
        form.TryAdd("productCode", productCode);
    }

    /// <summary>The device id of the current login: the guest id for guest logins, else the device's identifier.</summary>
    public string CurrentDeviceId() =>
        LoginType is "guest" or "testGuest" ? userOpenId : Device.UniqueIdentifier;

    private async Task<Exchange> PostAsync(Uri address, Dictionary<string, object?> form)
    {
        try
        {
            var pairs = new List<KeyValuePair<string, string>>(form.Count);
            foreach (string key in SortedKeys(form))
            {
                pairs.Add(new KeyValuePair<string, string>(key, TextOf(form[key])));
            }

            using var content = new FormUrlEncodedContent(pairs);
            using HttpResponseMessage response = await m_http.PostAsync(address, content).ConfigureAwait(false);
            byte[] body = await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
            return new Exchange(response.StatusCode, body, null);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException or SocketException)
        {
            return new Exchange(0, null, e.Message);
        }
    }

    private readonly record struct Exchange(HttpStatusCode StatusCode, byte[]? Body, string? Error);

    /// <summary>"key=value" pairs of the form in ordinal key order, joined by "&amp;", values unencoded.</summary>
    public string GetDicStr(Dictionary<string, object?> form)
    {
        StringBuilder sb = m_formBuilder;
        sb.Clear();
        foreach (string key in SortedKeys(form))
        {
            if (sb.Length > 0)
            {
                sb.Append('&');
            }

            sb.Append(key).Append('=').Append(TextOf(form[key]));
        }

        return sb.ToString();
    }

    /// <summary>The MD5 digest of the UTF-8 text as 32 lowercase hexadecimal digits.</summary>
    public string GetSign(string text)
    {
        // The wire format signs with MD5 (integrity, not secrecy); the server checks the same digest.
#pragma warning disable CA5351
        byte[] digest = MD5.HashData(Encoding.UTF8.GetBytes(text));
#pragma warning restore CA5351
        StringBuilder sb = m_hexBuilder;
        sb.Clear();
        foreach (byte b in digest)
        {
            sb.Append(b.ToString("x2", CultureInfo.InvariantCulture));
        }

        return sb.ToString();
    }

    private static string RenderForLog(Dictionary<string, object?> form)
    {
        var sb = new StringBuilder();
        foreach (string key in SortedKeys(form))
        {
            if (sb.Length > 0)
            {
                sb.Append('&');
            }

            sb.Append(key).Append('=');
            if (SecretKeys.Contains(key))
            {
                continue;
            }

            // A record goes in by its name, version and size; any other long value by its start and size.
            sb.Append(key == "data" && form.TryGetValue("dataType", out object? record)
                ? PayloadLog.Encoded(TextOf(record), TextOf(form[key]))
                : PayloadLog.Shortened(TextOf(form[key])));
        }

        return sb.ToString();
    }

    private static List<string> SortedKeys(Dictionary<string, object?> form)
    {
        var keys = new List<string>(form.Keys);
        keys.Sort(StringComparer.Ordinal);
        return keys;
    }

    internal static string TextOf(object? value) => value switch
    {
        null => string.Empty,
        string s => s,
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? string.Empty,
    };

    private static int ToInt(object? value) => value switch
    {
        int i => i,
        long l => (int)l,
        string s when int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i) => i,
        _ => 0,
    };

    private static bool IsLoginPath(string path) =>
        path == PROTOCOL.Visitor_Reg || path == PROTOCOL.Sns_Login || path == PROTOCOL.User_BindSns;

    private static Uri? CheckBaseAddress(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri))
        {
            Debug.LogError("The game server address is not an absolute address: " + url);
            return null;
        }

        if (uri.Scheme == Uri.UriSchemeHttps)
        {
            return uri;
        }

        if (uri.Scheme == Uri.UriSchemeHttp && IsLoopback(uri))
        {
            return uri;
        }

        Debug.LogError("The game server address must be https (plain http only on loopback): " + url);
        return null;
    }

    internal static bool IsLoopback(Uri uri)
    {
        if (string.Equals(uri.Host, "localhost", StringComparison.OrdinalIgnoreCase))
        {
            return true;
        }

        return IPAddress.TryParse(uri.DnsSafeHost, out IPAddress? ip) && IPAddress.IsLoopback(ip);
    }

    /// <summary>Server time in whole seconds since 1970 (UTC); the device clock until an answer brought one.</summary>
    public long GetServerTime()
    {
        DateTime now = GameClock.LocalNow;
        if (serverBeginTime == 0)
        {
            serverBeginTime = GetTimeSeconds(now);
            lastUpdateTime = now;
        }

        return serverBeginTime + GetTimeSeconds(now) - GetTimeSeconds(lastUpdateTime);
    }

    /// <summary>1970-01-01 00:00 plus the server seconds, read as UTC without a time zone.</summary>
    public DateTime GetServerDateTime() => new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified).AddSeconds(GetServerTime());

    /// <summary>The server time in the device's local time.</summary>
    public DateTime GetLocalServerDateTime() => Epoch.ToLocalTime().AddSeconds(GetServerTime());

    /// <summary>Whole seconds from 1970 to the local date-time converted to UTC, the fraction cut off.</summary>
    public static long GetTimeSeconds(DateTime localTime)
    {
        DateTime utc = localTime.Kind == DateTimeKind.Utc ? localTime : DateTime.SpecifyKind(localTime, DateTimeKind.Local).ToUniversalTime();
        return (long)(utc - Epoch).TotalSeconds;
    }

    /// <summary>Refreshes the clock through the notice request; the game controller calls it on resume.</summary>
    public void UpServerTime(Action<string>? callback) =>
        NetSendMessage(PROTOCOL.User_GetNotice, VersionForm(), callback);

    public void GetUserPvpInfo(Action<string>? callback) =>
        NetSendMessage(PROTOCOL.User_GetUserPvpInfo, new Dictionary<string, object?>(), callback);

    /// <summary>A single-use ticket the match socket must bring; the answer's data text goes to the callback.</summary>
    public void GetMatchTicket(Action<string>? callback, Action? failed = null) =>
        NetSendMessage(PROTOCOL.User_GetMatchTicket, new Dictionary<string, object?>(), callback, failed);

    public void GetServerConfig(Action<string>? callback) =>
        NetSendMessage(PROTOCOL.User_GetServerConfig, VersionForm(), callback);

    private static Dictionary<string, object?> VersionForm() => new()
    {
        ["version"] = Device.AppVersion,
        ["lan"] = GameConst.DEF_LOCALIZATION,
    };
}

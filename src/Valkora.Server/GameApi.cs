/*
 * Answers the game client's requests: it picks a handler by path, checks the form's fields, calls
 * the store and shapes the JSON answer. HandleAsync is the entry; it sends a save through the
 * asynchronous route and everything else through Handle. Registration, login, notice and server
 * configuration are answered without an identity, while the other known paths first pass
 * CheckIdentity, which yields the account the handler then works on. Handlers report bad input as
 * a failed Answer, and the Try helpers at the end turn form text into typed values without
 * throwing.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using Valkora.Server.Match;
using Valkora.Server.Storage;
using Valkora.Server.Wire;

namespace Valkora.Server;

/// <summary>The endpoint handlers; each gets a decoded, signature-checked form.</summary>
internal sealed partial class GameApi
{
    public const string UserDataNotExist = "UserData is not exist";
    public const string AlreadyConnected = "Connection failed. The account is already connected.";
    public const string NotAvailable = "not available";
    public const string IdentityMismatch = "userId and deviceId do not belong together";

    /// <summary>Our own code for a save that lost to a newer copy; the client shows nothing for it.</summary>
    public const int StaleVersionCode = ErrorCodes.StaleVersion;

    /// <summary>
    /// Counts characters and is the default limit of TryId; access tokens pass the larger limit
    /// below.
    /// </summary>
    private const int MaxIdLength = 128;
    private const int MaxTokenLength = 4096;
    private const int MaxNicknameLength = 32;
    private const int HeadIconCount = 20;
    public const string InvalidHeadIcon = "Invalid head icon";

    /// <summary>
    /// Throws on bytes that are not UTF-8, where the default encoding would put in replacement
    /// characters and a damaged save would pass as text.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(false, true);

    private readonly GameStore _store;
    private readonly GameServerOptions _options;
    private readonly MatchTickets _tickets;
    private readonly ILogger _log;

    public GameApi(GameStore store, GameServerOptions options, MatchTickets tickets, ILogger log)
    {
        _store = store;
        _options = options;
        _tickets = tickets;
        _log = log;
    }

    /// <summary>
    /// Runs the handler of a known path and gives the account the log line names. A save waits for the store's
    /// writer without holding its thread; every other handler runs at once.
    /// </summary>
    public async ValueTask<(Answer Answer, long? Uid)> HandleAsync(string path, IReadOnlyDictionary<string, string> form, long nowMs)
    {
        if (path != Protocol.UserSaveData)
        {
            var answer = Handle(path, form, nowMs, out var uid);
            return (answer, uid);
        }

        // Null means the identity holds, so the save runs only then. The account is named from the
        // form in either case, so a refused request also has one for the log.
        var identity = CheckIdentity(form, out var owner);
        return (identity ?? await UserSaveDataAsync(form, owner, nowMs).ConfigureAwait(false), NamedAccount(form));
    }

    /// <summary>The account a form names, for the log line, before anything is checked.</summary>
    public static long? NamedAccount(IReadOnlyDictionary<string, string> form) => TryUid(form, out var given) ? given : null;

    /// <summary>Runs the handler of a known path other than a save; <paramref name="uid"/> names the account for the log line.</summary>
    public Answer Handle(string path, IReadOnlyDictionary<string, string> form, long nowMs, out long? uid)
    {
        // This is only the claimed account. VisitorReg and SnsLogin replace it with the one the
        // store returns, or with null when they fail.
        uid = TryUid(form, out var given) ? given : null;
        switch (path)
        {
            case Protocol.VisitorReg:
                return VisitorReg(form, nowMs, out uid);
            case Protocol.SnsLogin:
                return SnsLogin(form, nowMs, out uid);
            case Protocol.GetNotice:
                return GetNotice();
            case Protocol.GetServerConfig:
                return GetServerConfig();
        }

        // Refuses unknown paths before the store is asked about the device.
        if (!NeedsIdentity(path))
        {
            return Answer.Fail(NotAvailable);
        }

        var identity = CheckIdentity(form, out var owner);
        if (identity is not null)
        {
            return identity;
        }

        // Has to be kept in step with NeedsIdentity: a path added only here is stopped by the test
        // above, and one added only there ends in the last arm. So does a save, which HandleAsync
        // takes out before this method.
        return path switch
        {
            Protocol.BindSns => BindSns(form, owner),
            Protocol.UserGetInfo => UserGetInfo(owner),
            Protocol.UpdateNickname => UpdateNickname(form, owner),
            Protocol.UpdateHeadIcon => UpdateHeadIcon(form, owner),
            Protocol.UserGetData => UserGetData(owner),
            Protocol.GetGiftsByCode => GetGiftsByCode(form, owner),
            Protocol.UserGetFbInfo => UserGetFbInfo(owner),
            Protocol.GetUserPvpInfo => GetUserPvpInfo(owner),
            Protocol.GetPvpRankingList => GetPvpRankingList(owner),
            Protocol.GetMatchTicket => GetMatchTicket(owner),
            Protocol.GetChallengeInfo => GetChallengeInfo(),
            Protocol.GetChallengeWaveInfo => GetChallengeWaveInfo(),
            Protocol.GetChallengeRanking => GetChallengeRanking(form, owner),
            Protocol.ChallengeResultInfo => ChallengeResultInfo(form, owner, nowMs),
            _ => Answer.Fail(NotAvailable),
        };
    }

    /// <summary>Paths that need a matching userId and deviceId before anything else.</summary>
    public static bool NeedsIdentity(string path) => path is Protocol.BindSns or Protocol.UserGetInfo
        or Protocol.UpdateNickname or Protocol.UpdateHeadIcon or Protocol.UserGetData or Protocol.UserSaveData or Protocol.GetGiftsByCode
        or Protocol.UserGetFbInfo or Protocol.GetUserPvpInfo or Protocol.GetPvpRankingList or Protocol.GetMatchTicket
        or Protocol.GetChallengeInfo or Protocol.GetChallengeWaveInfo or Protocol.GetChallengeRanking or Protocol.ChallengeResultInfo;

    /// <summary>
    /// Gives null when the device belongs to the account, else the answer to send. The uid is
    /// already filled in when only the device check fails, so callers must test the result before
    /// using it.
    /// </summary>
    private Answer? CheckIdentity(IReadOnlyDictionary<string, string> form, out long uid)
    {
        uid = 0;
        if (!TryUid(form, out uid))
        {
            return Answer.Fail("userId missing or invalid");
        }

        if (!TryId(form, "deviceId", out var deviceId))
        {
            return Answer.Fail("deviceId missing or invalid");
        }

        return _store.DeviceBelongsTo(uid, deviceId) ? null : Answer.Fail(IdentityMismatch);
    }

    /// <summary>
    /// Needs only a device id; the store supplies the account, which is named for the log line once
    /// it is known. Guests are reported with openType 0.
    /// </summary>
    private Answer VisitorReg(IReadOnlyDictionary<string, string> form, long nowMs, out long? uid)
    {
        uid = null;
        if (!TryId(form, "deviceId", out var deviceId))
        {
            return Answer.Fail("deviceId missing or invalid");
        }

        var id = _store.RegisterGuest(deviceId, nowMs);
        uid = id;
        return Answer.Ok(LoginData(id, isGuest: true, openType: 0));
    }

    private Answer SnsLogin(IReadOnlyDictionary<string, string> form, long nowMs, out long? uid)
    {
        uid = null;
        // Tests run from left to right and stop at the first failure, so one message covers all
        // four fields. The token alone may be up to 4096 characters long.
        if (!TryInt(form, "openType", out var openType) || !TryId(form, "userOpenId", out var userOpenId)
            || !TryId(form, "access_token", out var token, MaxTokenLength) || !TryId(form, "deviceId", out var deviceId))
        {
            return Answer.Fail("openType, userOpenId, access_token and deviceId are required");
        }

        var (outcome, id) = _store.SnsLogin(openType, userOpenId, token, deviceId, nowMs);
        // Any outcome but Ok gets the same text, unlike in BindSns, which tells an account bound
        // elsewhere apart.
        if (outcome != SnsOutcome.Ok)
        {
            return Answer.Fail("Invalid access token");
        }

        uid = id;
        return Answer.Ok(LoginData(id, isGuest: false, openType));
    }

    /// <summary>
    /// Ties a social account to the caller's existing account; the uid comes from CheckIdentity,
    /// and the answer returns it as a digit string.
    /// </summary>
    private Answer BindSns(IReadOnlyDictionary<string, string> form, long uid)
    {
        if (!TryInt(form, "openType", out var openType) || !TryId(form, "userOpenId", out var userOpenId)
            || !TryId(form, "access_token", out var token, MaxTokenLength))
        {
            return Answer.Fail("openType, userOpenId and access_token are required");
        }

        return _store.BindSns(uid, openType, userOpenId, token) switch
        {
            SnsOutcome.Ok => Answer.Ok(new JsonObject { ["uid"] = uid.ToString(CultureInfo.InvariantCulture), ["openType"] = openType }),
            SnsOutcome.BoundElsewhere => Answer.Fail(AlreadyConnected),
            _ => Answer.Fail("Invalid access token"),
        };
    }

    private Answer UserGetInfo(long uid)
    {
        var profile = _store.GetProfile(uid);
        // A missing profile is a failure here, whereas UserGetFbInfo answers the same case with an
        // empty nickname.
        if (profile is null)
        {
            return Answer.Fail(UserDataNotExist);
        }

        return Answer.Ok(new JsonObject
        {
            ["userId"] = profile.UserId,
            ["nickname"] = profile.Nickname,
            ["head"] = profile.Head.ToString(CultureInfo.InvariantCulture),
        });
    }

    /// <summary>The social profile the server keeps for the caller: the nickname (empty while none is set).</summary>
    private Answer UserGetFbInfo(long uid)
    {
        var profile = _store.GetProfile(uid);
        return Answer.Ok(new JsonObject { ["nickname"] = profile?.Nickname ?? string.Empty });
    }

    private Answer UpdateNickname(IReadOnlyDictionary<string, string> form, long uid)
    {
        if (!form.TryGetValue("nickname", out var nickname) || !IsValidNickname(nickname))
        {
            return Answer.Fail("Invalid nickname");
        }

        // Stored and echoed exactly as sent; the name is checked but not altered here.
        _store.SetNickname(uid, nickname);
        return Answer.Ok(new JsonObject { ["nickname"] = nickname });
    }

    /// <summary>The head icon: one of the game's built-in icons, 1 to <see cref="HeadIconCount"/>.</summary>
    private Answer UpdateHeadIcon(IReadOnlyDictionary<string, string> form, long uid)
    {
        // A missing or non-numeric icon fails in TryInt, before the range is tested: 1 and 20
        // pass, 0 and 21 do not.
        if (!TryInt(form, "headIconId", out var head) || head is < 1 or > HeadIconCount)
        {
            return Answer.Fail(InvalidHeadIcon);
        }

        _store.SetHead(uid, head);
        return Answer.Ok(new JsonObject { ["headIconId"] = head });
    }

    /// <summary>
    /// Puts each record under its own name, encoded as the client sends it in a save. An account
    /// without records gets an empty object, not a failure.
    /// </summary>
    private Answer UserGetData(long uid)
    {
        var data = new JsonObject();
        foreach (var record in _store.GetRecords(uid))
        {
            data[record.Name] = EncodeThreeTimes(record.Json);
        }

        return Answer.Ok(data);
    }

    /// <summary>
    /// Checks the record name, the level, the encoding and the version in that order, and reaches
    /// the store only when all are acceptable, so a refused save writes nothing.
    /// </summary>
    private async Task<Answer> UserSaveDataAsync(IReadOnlyDictionary<string, string> form, long uid, long nowMs)
    {
        // The name must be a known one, since it also selects the JSON member that holds the
        // version below.
        if (!form.TryGetValue("dataType", out var name) || !Protocol.RecordNames.Contains(name))
        {
            return Answer.Fail("Invalid dataType");
        }

        int? userLevel = null;
        // The level is optional: without the field null goes to the store. Text that is not a
        // whole number refuses the save, while a number outside the table only drops the level.
        if (form.ContainsKey("userLevel"))
        {
            if (!TryInt(form, "userLevel", out var level))
            {
                return Answer.Fail("Invalid userLevel");
            }

            // A level the level table cannot hold is not the player's: the record is kept, the level is not.
            userLevel = level >= 1 && level <= _options.MaxUserLevel ? level : null;
            if (userLevel is null)
            {
                LogLevelIgnored(_log, uid);
            }
        }

        // The version is read from inside the decoded record, not from a form field, so the text
        // has to be decoded first.
        if (!form.TryGetValue("data", out var encoded) || !TryDecodeThreeTimes(encoded, out var json)
            || !TryReadVersion(json, Protocol.VersionMember(name), out var version))
        {
            return Answer.Fail("Invalid data");
        }

        var (outcome, held) = await _store.SaveRecordAsync(uid, name, version, json, userLevel, nowMs).ConfigureAwait(false);
        // The version the store returns goes out on both outcomes, so a client whose save is stale
        // also receives it.
        var answerData = new JsonObject { ["dataType"] = name, ["version"] = held };
        return outcome == SaveOutcome.Stale
            ? Answer.Fail("Stale version", StaleVersionCode, answerData)
            : Answer.Ok(answerData);
    }

    private Answer GetNotice()
    {
        var data = new JsonObject
        {
            ["updateFlag"] = _options.UpdateFlag,
            ["latestVersion"] = _options.LatestVersion,
        };
        // Without a text the three notice members are left out altogether. The text is
        // Base64-encoded once, not three times as records are.
        if (!string.IsNullOrEmpty(_options.NoticeText))
        {
            data["notice"] = Convert.ToBase64String(Encoding.UTF8.GetBytes(_options.NoticeText));
            data["noticeType"] = _options.NoticeType;
            data["noticeId"] = _options.NoticeId;
        }

        return Answer.Ok(data);
    }

    private Answer GetUserPvpInfo(long uid) =>
        Answer.Ok(MatchPlayer.RecordJson(_store.GetPvpRecord(uid, _options.PvpSeasonId)));

    /// <summary>The caller's position, the rows around it and the top rows; every row carries its user info with a head.</summary>
    private Answer GetPvpRankingList(long uid)
    {
        // Comes before the ranking is read, so that a record made here for the caller can already
        // be counted in it.
        _store.EnsurePvpRecord(uid, _options.PvpSeasonId);
        var (myNumber, around, top) = _store.GetRanking(uid, around: 5, top: 20);
        return Answer.Ok(new JsonObject
        {
            ["myNumber"] = myNumber,
            ["myList"] = RankRows(around),
            ["topList"] = RankRows(top),
        });
    }

    /// <summary>
    /// Keeps the order the store gives and is used for both lists of the ranking answer.
    /// </summary>
    private static JsonArray RankRows(List<RankRow> rows)
    {
        var array = new JsonArray();
        foreach (var row in rows)
        {
            var uid = row.Record.Uid;
            // The account goes out in two forms, a digit string on the row and a number inside
            // userInfo; the head icon is a digit string as well.
            array.Add(new JsonObject
            {
                ["userId"] = uid.ToString(CultureInfo.InvariantCulture),
                ["number"] = row.Number,
                ["score"] = row.Record.Score,
                // No picture addresses are kept here; an empty text means "no picture".
                ["fbHeadUrl"] = string.Empty,
                ["userInfo"] = new JsonObject
                {
                    ["userId"] = uid,
                    ["nickname"] = row.Nickname ?? string.Empty,
                    ["head"] = row.Head.ToString(CultureInfo.InvariantCulture),
                },
                ["userPvpInfo"] = MatchPlayer.RecordJson(row.Record),
            });
        }

        return array;
    }

    /// <summary>A single-use ticket the match socket of this player must bring.</summary>
    private Answer GetMatchTicket(long uid) => Answer.Ok(new JsonObject
    {
        ["ticket"] = _tickets.Issue(uid),
        ["expiresIn"] = (int)_tickets.Lifetime.TotalSeconds,
    });

    /// <summary>
    /// Copies four configured values; reached without an identity, so nothing about an account
    /// belongs in it.
    /// </summary>
    private Answer GetServerConfig()
    {
        var config = _options.ServerConfig;
        return Answer.Ok(new JsonObject
        {
            ["id"] = config.Id,
            ["pvpLimitStage"] = config.PvpLimitStage,
            ["pvpLimitTime"] = config.PvpLimitTime,
            ["pvpOverOtherCounts"] = config.PvpOverOtherCounts,
        });
    }

    /// <summary>
    /// The common answer of registration and login: the uid as a digit string and the guest flag as
    /// 1 or 0 rather than a JSON boolean.
    /// </summary>
    private static JsonObject LoginData(long uid, bool isGuest, int openType) => new()
    {
        ["uid"] = uid.ToString(CultureInfo.InvariantCulture),
        ["isGuest"] = isGuest ? 1 : 0,
        ["openType"] = openType,
    };

    /// <summary>
    /// Each round encodes the Base64 text of the round before, so the text grows by about a third
    /// each time. Example: "a" becomes "YQ==", then "WVE9PQ==", then "V1ZFOVBRPT0=".
    /// </summary>
    internal static string EncodeThreeTimes(string text)
    {
        for (var i = 0; i < 3; i++)
        {
            text = Convert.ToBase64String(Encoding.UTF8.GetBytes(text));
        }

        return text;
    }

    /// <summary>
    /// Reverses EncodeThreeTimes. Bad Base64 or bytes that are not UTF-8 in any of the three rounds
    /// make it return false; other exceptions pass through. Empty input decodes to empty text,
    /// which TryReadVersion then refuses as not being JSON.
    /// </summary>
    internal static bool TryDecodeThreeTimes(string encoded, out string text)
    {
        text = encoded;
        try
        {
            for (var i = 0; i < 3; i++)
            {
                text = StrictUtf8.GetString(Convert.FromBase64String(text));
            }

            return true;
        }
        catch (Exception e) when (e is FormatException or DecoderFallbackException)
        {
            // Clears what earlier rounds left, so a caller never gets half-decoded text.
            text = string.Empty;
            return false;
        }
    }

    /// <summary>The record's version; only whole numbers the client's 32-bit version can hold are accepted.</summary>
    private static bool TryReadVersion(string json, string member, out long version)
    {
        version = 0;
        try
        {
            using var doc = JsonDocument.Parse(json);
            // The kind tests must come first, because TryGetProperty throws on a non-object and
            // TryGetInt32 on a non-number. The last test turns down fractions and values above
            // 2147483647.
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty(member, out var v)
                || v.ValueKind != JsonValueKind.Number
                || !v.TryGetInt32(out var clientVersion))
            {
                return false;
            }

            version = clientVersion;
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>
    /// The logging generator writes the body from this attribute; the placeholder is matched to the
    /// uid parameter by name.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Warning, Message = "userSaveData uid={Uid}: userLevel outside the level table, not kept")]
    private static partial void LogLevelIgnored(ILogger log, long uid);

    private static bool IsValidNickname(string nickname) => NicknameRules.IsAcceptable(nickname, MaxNicknameLength);

    private static bool TryUid(IReadOnlyDictionary<string, string> form, out long uid)
    {
        uid = 0;
        // Eighteen digits always fit in a long, whose largest value has nineteen, so the parse
        // cannot overflow. Signs and spaces are refused, and leading zeros are accepted: "007"
        // gives 7.
        return form.TryGetValue("userId", out var text) && text.Length is > 0 and <= 18 && IsDigits(text)
            && long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out uid);
    }

    private static bool TryInt(IReadOnlyDictionary<string, string> form, string key, out int value)
    {
        value = 0;
        // Accepts a leading sign, so "-5" gives -5 and range checks are left to the callers. A
        // missing key, spaces or a number beyond 32 bits give false.
        return form.TryGetValue(key, out var text)
            && int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }

    private static bool TryId(IReadOnlyDictionary<string, string> form, string key, out string value, int maxLength = MaxIdLength)
    {
        // Refuses a missing or empty text, one over the limit and one with control characters such
        // as line breaks. With the default limit 128 characters pass and 129 do not.
        if (form.TryGetValue(key, out var text) && text.Length > 0 && text.Length <= maxLength && !text.Any(char.IsControl))
        {
            value = text;
            return true;
        }

        value = string.Empty;
        return false;
    }

    /// <summary>
    /// Only the ASCII digits count, unlike char.IsDigit, which accepts those of other scripts. An
    /// empty text gives true, so TryUid tests the length itself.
    /// </summary>
    private static bool IsDigits(string text)
    {
        foreach (var c in text)
        {
            if (c is < '0' or > '9')
            {
                return false;
            }
        }

        return true;
    }
}

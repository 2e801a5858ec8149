using Newtonsoft.Json.Linq;
using Valkora.Engine;

namespace Valkora.Modes;

/// <summary>The player's race record as the game server keeps it.</summary>
public sealed class UserPvpInfo
{
    public string? userId;
    public int pvpScore;
    public int winsCounts;
    public int lossesCounts;
    public int drawsCounts;
    public int inARow;
    public int inARowOfSeason;
    public int seasonId;
    public int totalCounts;

    public UserPvpInfo Copy() => (UserPvpInfo)MemberwiseClone();

    /// <summary>A record from JSON text: each member only when present (else 0, and null for the user id).</summary>
    public static UserPvpInfo FromJsonText(string? text)
    {
        var info = new UserPvpInfo();
        if (string.IsNullOrEmpty(text) || Json.TryParse(text) is not JObject obj)
        {
            return info;
        }

        return FromObject(obj);
    }

    public static UserPvpInfo FromObject(JObject obj) => new()
    {
        userId = obj["userId"] is JValue { Type: not JTokenType.Null } id ? id.ToString(System.Globalization.CultureInfo.InvariantCulture) : null,
        pvpScore = IntOf(obj, "pvpScore"),
        winsCounts = IntOf(obj, "winsCounts"),
        lossesCounts = IntOf(obj, "lossesCounts"),
        drawsCounts = IntOf(obj, "drawsCounts"),
        inARow = IntOf(obj, "inARow"),
        inARowOfSeason = IntOf(obj, "inARowOfSeason"),
        seasonId = IntOf(obj, "seasonId"),
        totalCounts = IntOf(obj, "totalCounts"),
    };

    internal static int IntOf(JObject obj, string name) =>
        obj[name] is JValue v && (v.Type == JTokenType.Integer || v.Type == JTokenType.Float) ? (int)v.Value<double>()
        : obj[name] is JValue s && s.Type == JTokenType.String && int.TryParse(s.Value<string>(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int i) ? i
        : 0;
}

/// <summary>The race limits from the game server; the client enforces none of them.</summary>
public sealed class ServerConfig
{
    public int id;
    public int pvpLimitStage;
    public int pvpLimitTime;
    public int pvpOverOtherCounts;

    public ServerConfig Copy() => (ServerConfig)MemberwiseClone();
}

/// <summary>One player's state in a match.</summary>
public sealed class UserMatchInfo
{
    public string? userId;
    public string? nickName;
    public string? icon;
    public int hp;
    public int maxHp;
    public int stage;
    public int expendTime;
    public int lv;
    public int score;
    public int fighterId;
    public string? endingStatus;
    public long beginTime;
    public UserPvpInfo userPvpInfo = new();
    public int pvpResultReason;
}

/// <summary>Self and opponent of the current or last match.</summary>
public sealed class GameMatchInfo
{
    public UserMatchInfo selfInfo = new();
    public UserMatchInfo opponentInfo = new();
}

/// <summary>The player data of an "ADD_USER" frame.</summary>
public sealed class AddUserInfo
{
    public string? userId;
    public string? nickName;
    public string? icon;
    public int lv;
    public int score;
    public long beginTime;
}

public sealed class AddUserData
{
    public string? type;
    public AddUserInfo? data;
}

public sealed class PlayGameData
{
    public string? type;
    public UserMatchInfo? data;
}

/// <summary>The server's match message; the client reads only its type and data.</summary>
public sealed class PVPMessage
{
    public List<string>? receivers;
    public string? sender;
    public string? type;
    public GameMatchInfo? data;
}

/// <summary>The message type texts of the match server.</summary>
public static class MsgType
{
    public const string ADD_USER = "ADD_USER";
    public const string MATCH_USER = "MATCH_USER";
    public const string CANCEL_MATCH = "CANCEL_MATCH";
    public const string PLAY_GAME = "PLAY_GAME";
    public const string GAME_OVER = "GAME_OVER";
}

using Newtonsoft.Json.Linq;
using Valkora.Engine;
using Valkora.Net;
using Debug = Valkora.Core.Debug;

namespace Valkora.Modes;

/// <summary>
/// Holder of the game mode and of the race data fetched from the game server. The race itself (matchmaking,
/// timer, entry) is added with the race screens.
/// </summary>
public sealed partial class PVPManager
{
    public const int reason_over_waves_3 = 3;

    private static readonly EngineLocal<PVPManager?> m_Instance = new(resetsWithEngine: false);

    public FightType m_fightType = FightType.None;
    public int cur;
    public int diff;
    public bool win;
    public int last;
    public UserPvpInfo m_UserPvpInfo = new();
    public ServerConfig m_serverConfig = new();
    public GameMatchInfo gameMatchInfo = new();
    public bool isInit;
    public float m_FightTime;
    public bool isStartGame;

    static PVPManager() => EngineStatics.RegisterReset(static () => m_Instance.Value = null);

    public static PVPManager GetInstance() => m_Instance.Value ??= new PVPManager();

    public FightType CurFightType
    {
        get => m_fightType;
        set => m_fightType = value;
    }

    public UserPvpInfo userPvpInfo => m_UserPvpInfo.Copy();

    public ServerConfig serverConfig => m_serverConfig.Copy();

    /// <summary>The record of the last match once a match was made, else the fetched one.</summary>
    public UserPvpInfo GetPvpInfo() => isInit ? gameMatchInfo.selfInfo.userPvpInfo : m_UserPvpInfo;

    /// <summary>Enters a race battle; the mode is set before any check.</summary>
    public void StartGame()
    {
        CurFightType = FightType.PVP;
        PVPNetManager.raceHost?.EnterRaceBattle();
    }

    public void InitServerConfig() => NetworkManager.Instance.GetServerConfig(OnGetServerConfig);

    public void GetUserPvpInfo() => NetworkManager.Instance.GetUserPvpInfo(OnGetUserPvpInfo);

    public void OnGetServerConfig(string text)
    {
        Debug.Log("OnGetServerConfig  msg = " + text);
        if (string.IsNullOrEmpty(text))
        {
            Debug.LogError("OnGetServerConfig 服务器返回了空字符串");
            return;
        }

        if (Json.TryParse(text) is not JObject obj)
        {
            Debug.LogError("OnGetServerConfig: not a JSON object");
            return;
        }

        m_serverConfig = new ServerConfig
        {
            id = UserPvpInfo.IntOf(obj, "id"),
            pvpLimitStage = UserPvpInfo.IntOf(obj, "pvpLimitStage"),
            pvpLimitTime = UserPvpInfo.IntOf(obj, "pvpLimitTime"),
            pvpOverOtherCounts = UserPvpInfo.IntOf(obj, "pvpOverOtherCounts"),
        };
    }

    public void OnGetUserPvpInfo(string text) => m_UserPvpInfo = GetUserPvpInfoJson2Obj(text);

    public static UserPvpInfo GetUserPvpInfoJson2Obj(string? text) => UserPvpInfo.FromJsonText(text);

    /// <summary>
    /// The outcome of a race by the server's verdict; only without one does the score change decide (no change
    /// counts as won).
    /// </summary>
    public static bool IsWon(UserMatchInfo self, int diff) => self.endingStatus switch
    {
        "WIN" => true,
        "LOSE" => false,
        _ => diff >= 0,
    };

    /// <summary>The key of the result reason text: won or lost, then the suffix of the reason.</summary>
    public string ReasonL10n_str() => (win ? "pvp_wininfo" : "pvp_loseinfo") + ReasonL10n_str_type(gameMatchInfo.selfInfo.pvpResultReason);

    public static string ReasonL10n_str_type(int reason) => reason switch
    {
        1 or 2 => "3",
        reason_over_waves_3 => "1",
        4 => "2",
        _ => "type " + reason.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    /// <summary>The localised reason text; a wave lead names the deciding lead.</summary>
    public string Reason_str()
    {
        string key = ReasonL10n_str();
        string text = Valkora.Core.DataManager.ins?.Localization(key) ?? key;
        return gameMatchInfo.selfInfo.pvpResultReason == reason_over_waves_3
            ? text.Replace("{0}", m_serverConfig.pvpOverOtherCounts.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal)
            : text;
    }
}

namespace Valkora.Server.Wire;

/// <summary>Endpoint paths of the game server, without the leading "/".</summary>
internal static class Protocol
{
    public const string SnsLogin = "game-center/snsLogin";
    public const string VisitorReg = "game-center/visitorReg";
    public const string UserSaveData = "game-center/userSaveData";
    public const string UserGetData = "game-center/userGetData";
    public const string BindSns = "game-center/bindSns";
    public const string GetGiftsByCode = "game-center/getGiftsByCode";
    public const string GetNotice = "game-center/getNotice";
    public const string GetServerConfig = "game-center/getServerConfig";
    public const string GetUserPvpInfo = "game-center/GetUserPvpInfo";
    public const string GetPvpRankingList = "game-center/GetPvpRankingList";
    public const string GetChallengeInfo = "game-center/getChallengeInfo";
    public const string GetChallengeWaveInfo = "game-center/getChallengeWaveInfo";
    public const string GetChallengeRanking = "game-center/getChallengeRanking";
    public const string ChallengeResultInfo = "game-center/challengeResultInfo";
    public const string UserGetInfo = "game-center/userGetInfo";
    public const string UpdateNickname = "game-center/updateNickname";
    public const string UpdateHeadIcon = "game-center/updateHeadIcon";
    public const string UserGetFbInfo = "game-center/fb/userGetFbInfo";
    public const string UpdateFbInfo = "game-center/fb/updateFbInfo";
    public const string ValidateSignedRequest = "game-center/fb/validateSignedRequest";
    public const string GetMatchTicket = "game-center/pvp/getMatchTicket";

    /// <summary>The match server's websocket path; the user id follows.</summary>
    public const string MatchPathPrefix = "game-center/pvp/match/";

    /// <summary>Every path the game calls; the ones without a handler answer "not available".</summary>
    public static readonly IReadOnlyList<string> All =
    [
        SnsLogin, VisitorReg, UserSaveData, UserGetData, BindSns, GetGiftsByCode, GetNotice, GetServerConfig,
        GetUserPvpInfo, GetPvpRankingList, GetChallengeInfo, GetChallengeWaveInfo, GetChallengeRanking,
        ChallengeResultInfo, UserGetInfo, UpdateNickname, UpdateHeadIcon, UserGetFbInfo, UpdateFbInfo,
        ValidateSignedRequest, GetMatchTicket,
    ];

    /// <summary>Record names a save may carry.</summary>
    public static readonly IReadOnlySet<string> RecordNames = new HashSet<string>(StringComparer.Ordinal)
    {
        "core", "stage", "equip", "talent", "running", "battling", "usersetting", "extends1",
    };

    /// <summary>The version member of a record's JSON: "ver" for the cloud-saved base, "versionData" otherwise.</summary>
    public static string VersionMember(string recordName) => recordName == "extends1" ? "ver" : "versionData";
}

/*
 * Gathers relative server paths, without a leading slash, as constants, while request classes such
 * as ChangeUserNickName pass their own path to the base constructor.
 */
namespace Valkora.Net;

/// <summary>Endpoint paths sent directly through <see cref="NetworkManager.NetSendMessage"/>.</summary>
public static class PROTOCOL
{
    public const string Sns_Login = "game-center/snsLogin";
    public const string Visitor_Reg = "game-center/visitorReg";
    public const string User_SaveData = "game-center/userSaveData";
    /// <summary>
    /// PayloadLog.Answer matches this exact text to log records by version and size; any other path
    /// gets its answer's raw text logged, cut beyond 600 characters.
    /// </summary>
    public const string User_GetData = "game-center/userGetData";
    public const string User_BindSns = "game-center/bindSns";
    public const string User_GetGiftsByCode = "game-center/getGiftsByCode";
    public const string User_GetNotice = "game-center/getNotice";
    public const string User_GetServerConfig = "game-center/getServerConfig";
    public const string User_GetUserPvpInfo = "game-center/GetUserPvpInfo";
    public const string User_GetMatchTicket = "game-center/pvp/getMatchTicket";
    public const string User_GetPvpRankingList = "game-center/GetPvpRankingList";
}

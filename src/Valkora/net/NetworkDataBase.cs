using Newtonsoft.Json.Linq;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Modes;
using Valkora.Platform;
using Debug = Valkora.Core.Debug;

namespace Valkora.Net;

/// <summary>Empty base of request payloads.</summary>
public class SendData
{
}

public sealed class ChallengeResultInfoData : SendData
{
    public string nickName = string.Empty;
}

public sealed class GetChallengeInfoData : SendData
{
}

public sealed class GetChallengeRankingData : SendData
{
    public string seasonId = string.Empty;
}

public sealed class GetChallengeWaveInfoData : SendData
{
}

public sealed class GetPvpRankingListData : SendData
{
    public string nickName = string.Empty;
}

/// <summary>
/// Base of request classes: one object per endpoint, held by the client. The answer goes through the class's own
/// reader before the caller's callback, which runs only when the answer has no "status" member or it is true.
/// </summary>
public abstract class NetworkDataBase
{
    protected string m_Protocol;
    /// <summary>
    /// Read only after LoadNetData has returned, so a reader can set it to null to keep the caller
    /// from being told.
    /// </summary>
    protected Action<string>? m_callBack;

    protected NetworkDataBase(string protocol) => m_Protocol = protocol;

    public string Protocol => m_Protocol;

    public virtual void SendMessage(SendData? data, Action<string>? callBack)
    {
    }

    /// <summary>
    /// Runs for failure answers too, so an override that must not act on them has to test
    /// IsNotFailure itself.
    /// </summary>
    public virtual void LoadNetData(string text)
    {
    }

    /// <summary>Adds "deviceId" and posts the form to this class's endpoint.</summary>
    public void SendNetMessage(Dictionary<string, object?> form, Action<string>? callBack) => SendNetMessage(form, callBack, null);

    /// <summary>As above; <paramref name="refused"/> runs once when the request ends without an accepted answer.</summary>
    public void SendNetMessage(Dictionary<string, object?> form, Action<string>? callBack, Action? refused)
    {
        ArgumentNullException.ThrowIfNull(form);
        m_callBack = callBack;
        NetworkManager net = NetworkManager.Instance;
        // Writes into the caller's dictionary and replaces any "deviceId" already there.
        form["deviceId"] = net.CurrentDeviceId();
        if (refused is null) net.NetSendMessage(m_Protocol, form, ReceiveMessage, false);
        else net.NetSendMessage(m_Protocol, form, ReceiveMessage, refused);
    }

    public void ReceiveMessage(string text)
    {
        // The reader goes first so that the callback finds the managers already updated; if the
        // reader throws, the callback does not run.
        LoadNetData(text);
        if (IsNotFailure(text))
        {
            m_callBack?.Invoke(text);
        }
    }

    /// <summary>True unless the text is an object whose "status" is false.</summary>
    public static bool IsNotFailure(string text)
    {
        // Text that is not a JSON object, or an object without "status", counts as accepted.
        if (Json.TryParse(text) is not JObject obj || obj["status"] is not JToken status)
        {
            return true;
        }

        // Only a JSON boolean can refuse: {"status":false} gives false, but {"status":"false"} and
        // {"status":0} give true.
        return status.Type != JTokenType.Boolean || status.Value<bool>();
    }

    /// <summary>
    /// A new dictionary for each call, because SendNetMessage modifies the form it gets.
    /// </summary>
    protected static Dictionary<string, object?> EmptyForm() => new();
}

/// <summary>The player's profile: "game-center/userGetInfo".</summary>
public sealed class UserNetData : NetworkDataBase
{
    public UserNetData()
        : base("game-center/userGetInfo")
    {
    }

    public override void SendMessage(SendData? data, Action<string>? callBack) => SendNetMessage(EmptyForm(), callBack);

    public override void LoadNetData(string text)
    {
        if (!IsNotFailure(text))
        {
            // A player without a profile yet: give a default nickname, then ask again. The caller's callback is
            // for a real profile only, and is dropped first: the naming's answer may be handled at once, and the
            // second ask sets the callback it needs.
            m_callBack = null;
            NetworkManager net = NetworkManager.Instance;
            string name = NetworkManager.SocialLoginName;
            var nick = new ChangeUserNickNameData
            {
                nickName = string.IsNullOrEmpty(name) ? "Player" + net.userId : name,
            };
            net.changeUserNickName.SendMessage(nick, _ =>
            {
                UserNetData again = NetworkManager.Instance.userNetData;
                PlayerData.UserData? records = NetworkManager.Instance.userData;
                again.SendMessage(null, records is null ? null : records.OnLoadUserNetData);
            });
            return;
        }

        UserNetInfoMgr.UserNetInfo? info = UserNetInfoMgr.Instance.CreateUserNetInfo(text);
        if (info is null)
        {
            Debug.LogError("The profile answer is not a valid profile.");
            m_callBack = null;
            return;
        }

        UserNetInfoMgr.Instance.m_UserNetInfo = info;
    }
}

public sealed class GetPvpRankingList : NetworkDataBase
{
    public GetPvpRankingListData? getPvpRankingListData;

    public GetPvpRankingList()
        : base("game-center/GetPvpRankingList")
    {
    }

    public override void SendMessage(SendData? data, Action<string>? callBack)
    {
        getPvpRankingListData = data as GetPvpRankingListData;
        SendNetMessage(EmptyForm(), callBack);
    }

    /// <summary>
    /// Fills the ranking before the callback runs, so the callback can read PvpRankInfoMgr.Instance
    /// rather than parse the text.
    /// </summary>
    public override void LoadNetData(string text) => PvpRankInfoMgr.Instance.RefrehRankNetInfo(text);
}

public sealed class GetChallengeInfo : NetworkDataBase
{
    public GetChallengeInfoData? getChallengeInfoData;

    public GetChallengeInfo()
        : base("game-center/getChallengeInfo")
    {
    }

    public override void SendMessage(SendData? data, Action<string>? callBack)
    {
        getChallengeInfoData = data as GetChallengeInfoData;
        SendNetMessage(EmptyForm(), callBack);
    }

    public override void LoadNetData(string text)
    {
        Debug.Log("backValue======================================" + text);
        ChallengeInfoMgr.Instance.RefreshData(text);
    }
}

/// <summary>
/// Has no reader of its own: the answer changes no shared state here and reaches the game only as
/// the text given to the callback.
/// </summary>
public sealed class GetChallengeWaveInfo : NetworkDataBase
{
    public GetChallengeWaveInfoData? getChallengeWaveInfoData;

    public GetChallengeWaveInfo()
        : base("game-center/getChallengeWaveInfo")
    {
    }

    public override void SendMessage(SendData? data, Action<string>? callBack)
    {
        getChallengeWaveInfoData = data as GetChallengeWaveInfoData;
        SendNetMessage(EmptyForm(), callBack);
    }
}

public sealed class GetChallengeRanking : NetworkDataBase
{
    public GetChallengeRankingData? getChallengeRankingData;

    public GetChallengeRanking()
        : base("game-center/getChallengeRanking")
    {
    }

    public override void SendMessage(SendData? data, Action<string>? callBack)
    {
        // Null or a payload of another type gives null here, and the form then carries an empty
        // seasonId.
        getChallengeRankingData = data as GetChallengeRankingData;
        SendNetMessage(new Dictionary<string, object?> { ["seasonId"] = getChallengeRankingData?.seasonId ?? string.Empty }, callBack);
    }

    public override void LoadNetData(string text)
    {
        ChallengeInfoMgr.Instance.RefrehRankNetInfo(text);
        // Up to thirty rows of profiles: its start and size are enough for the log.
        Debug.Log("backValue======================================" + PayloadLog.Shortened(text));
    }
}

public sealed class ChallengeResultInfo : NetworkDataBase
{
    public ChallengeResultInfoData? challengeResultInfoData;

    public ChallengeResultInfo()
        : base("game-center/challengeResultInfo")
    {
    }

    public override void SendMessage(SendData? data, Action<string>? callBack)
    {
        challengeResultInfoData = data as ChallengeResultInfoData;
        SendNetMessage(EmptyForm(), callBack);
    }

    /// <summary>
    /// Only logs the answer; using its content is left to the callback.
    /// </summary>
    public override void LoadNetData(string text) => Debug.Log("backValue======================================" + text);
}

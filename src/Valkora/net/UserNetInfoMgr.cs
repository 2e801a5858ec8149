using System.Globalization;
using Newtonsoft.Json.Linq;
using Valkora.Engine;

namespace Valkora.Net;

public enum UserNetDataChangedKind
{
    NickName = 0,
    HeadIcon = 1,
}

/// <summary>The player's server profile, and the reader of profiles of other players.</summary>
public sealed class UserNetInfoMgr
{
    private static readonly EngineLocal<UserNetInfoMgr?> s_instance = new(resetsWithEngine: false);

    static UserNetInfoMgr() => EngineStatics.RegisterReset(static () => s_instance.Value = null);

    public static UserNetInfoMgr Instance => s_instance.Value ??= new UserNetInfoMgr();

    public UserNetInfo? m_UserNetInfo;

    public event Action<UserNetDataChangedKind, object?>? onUserNetDataChanged;

    /// <summary>One player's profile as the server describes it.</summary>
    public sealed class UserNetInfo
    {
        public int userId;
        public bool isPlayerSelf;
        public string nickName = string.Empty;
        public string fbHeadUrl = string.Empty;
        public int headIconId;
        public int score;
        public int militaryRank;
    }

    public void Init(string text) => m_UserNetInfo = CreateUserNetInfo(text);

    /// <summary>A profile from its JSON text; nothing when "userId" or "nickname" is missing or "head" is not an integer.</summary>
    public UserNetInfo? CreateUserNetInfo(string text) =>
        Json.TryParse(text) is JObject obj ? CreateUserNetInfo(obj) : null;

    /// <summary>
    /// A profile from a JSON object. The player's own profile without a head asks the server to record head 1, unless
    /// <paramref name="fixMissingHead"/> is off (a ranking row must never write the player's head).
    /// </summary>
    public UserNetInfo? CreateUserNetInfo(JObject obj, bool fixMissingHead = true)
    {
        if (obj["userId"] is not JValue idToken || obj["nickname"] is not JValue nameToken
            || !TryInt(idToken, out int id) || nameToken.Type != JTokenType.String)
        {
            return null;
        }

        var info = new UserNetInfo { userId = id, nickName = nameToken.Value<string>() ?? string.Empty };
        int self = int.TryParse(NetworkManager.Instance.userId, NumberStyles.Integer, CultureInfo.InvariantCulture, out int me) ? me : int.MinValue;
        if (obj["head"] is JToken head)
        {
            if (head is not JValue headValue || !TryInt(headValue, out int icon))
            {
                return null;
            }

            info.headIconId = icon;
        }
        else
        {
            info.headIconId = 1;
            if (id == self && fixMissingHead)
            {
                NetworkManager.Instance.changeUserHeadIcon.SendMessage(new ChangeUserHeadIconData { headIconId = 1 }, null);
            }
        }

        info.score = 0;
        info.militaryRank = 0;
        info.isPlayerSelf = id == self;
        return info;
    }

    public void SetNickName(string nickName)
    {
        if (m_UserNetInfo is null)
        {
            return;
        }

        m_UserNetInfo.nickName = nickName;
        onUserNetDataChanged?.Invoke(UserNetDataChangedKind.NickName, nickName);
    }

    public void SetHeadIconId(int headIconId)
    {
        if (m_UserNetInfo is null)
        {
            return;
        }

        m_UserNetInfo.headIconId = headIconId;
        onUserNetDataChanged?.Invoke(UserNetDataChangedKind.HeadIcon, headIconId);
    }

    private static bool TryInt(JValue value, out int result)
    {
        switch (value.Type)
        {
            case JTokenType.Integer:
                long l = value.Value<long>();
                result = (int)l;
                return l is >= int.MinValue and <= int.MaxValue;
            case JTokenType.String:
                return int.TryParse(value.Value<string>(), NumberStyles.Integer, CultureInfo.InvariantCulture, out result);
            default:
                result = 0;
                return false;
        }
    }
}

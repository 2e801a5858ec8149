/*
 * Keeps the race ranking of the last answer: two lists of rows and the player's own number.
 * GetPvpRankingList passes the answer text to RefrehRankNetInfo, which replaces the number and
 * both lists, building each row through CreatePvpRankInfo. GetMyRankInfo then looks for the
 * player's row by that number, so it gives null until an answer has been read.
 */
using Newtonsoft.Json.Linq;
using Valkora.Engine;
using Valkora.Net;
using Debug = Valkora.Core.Debug;

namespace Valkora.Modes;

/// <summary>One race ranking row.</summary>
public sealed class PvpRankInfo
{
    public int number;
    public int score;
    public string? userId;
    public string fbHeadUrl = string.Empty;
    public UserNetInfoMgr.UserNetInfo? userNetInfo;
    public UserPvpInfo? userPvpInfo;
}

/// <summary>The race ranking lists of the last answer.</summary>
public sealed class PvpRankInfoMgr
{
    private static readonly EngineLocal<PvpRankInfoMgr?> s_instance = new(resetsWithEngine: false);

    public int m_MyNumber;
    public List<PvpRankInfo> m_MyList = new();
    public List<PvpRankInfo> m_TopList = new();

    /// <summary>
    /// After a reset the next use of Instance builds an empty manager; a reference kept from before
    /// still shows the old lists.
    /// </summary>
    static PvpRankInfoMgr() => EngineStatics.RegisterReset(static () => s_instance.Value = null);

    public static PvpRankInfoMgr Instance => s_instance.Value ??= new PvpRankInfoMgr();

    public void RefrehRankNetInfo(string text)
    {
        // Text that is no JSON object leaves the last ranking in place, while an object without
        // these members sets 0 and empty lists.
        if (Json.TryParse(text) is not JObject obj)
        {
            Debug.LogError("The race ranking answer is not a JSON object.");
            return;
        }

        m_MyNumber = UserPvpInfo.IntOf(obj, "myNumber");
        m_MyList = Read(obj["myList"]);
        m_TopList = Read(obj["topList"]);
    }

    private static List<PvpRankInfo> Read(JToken? token)
    {
        var list = new List<PvpRankInfo>();
        if (token is not JArray rows)
        {
            return list;
        }

        foreach (JToken row in rows)
        {
            if (row is JObject o)
            {
                list.Add(CreatePvpRankInfo(o));
            }
        }

        return list;
    }

    public static PvpRankInfo CreatePvpRankInfo(JObject row)
    {
        // A JSON null userId becomes an empty string here; only an absent member gives null.
        var info = new PvpRankInfo
        {
            userId = row["userId"]?.ToString(),
            number = UserPvpInfo.IntOf(row, "number"),
            score = UserPvpInfo.IntOf(row, "score"),
        };
        if (row["fbHeadUrl"] is JValue { Type: JTokenType.String } head && !string.IsNullOrEmpty(head.Value<string>()))
        {
            try
            {
                // The address comes as Base64 of UTF-8 text: "aHR0cHM6" gives "https:". Bad Base64
                // throws FormatException, which costs the row its picture address but keeps the
                // row.
                info.fbHeadUrl = System.Text.Encoding.UTF8.GetString(Convert.FromBase64String(head.Value<string>()!));
            }
            catch (FormatException)
            {
                info.fbHeadUrl = string.Empty;
            }
        }

        if (row["userInfo"] is JObject user)
        {
            info.userNetInfo = UserNetInfoMgr.Instance.CreateUserNetInfo(user, fixMissingHead: false);
        }

        if (row["userPvpInfo"] is JObject pvp)
        {
            info.userPvpInfo = UserPvpInfo.FromObject(pvp);
        }

        return info;
    }

    public PvpRankInfo? GetMyRankInfo()
    {
        foreach (PvpRankInfo info in m_MyList)
        {
            if (info.number == m_MyNumber)
            {
                return info;
            }
        }

        return null;
    }
}

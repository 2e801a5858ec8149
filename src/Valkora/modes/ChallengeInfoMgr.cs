using System.Globalization;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Net;
using Debug = Valkora.Core.Debug;

namespace Valkora.Modes;

/// <summary>One challenge ranking entry.</summary>
public sealed class ChallengeRankInfo
{
    public int number;
    public int score;
    public string? userId;
    public string? fbHeadUrl;
    public int level;
    public UserNetInfoMgr.UserNetInfo? userNetInfo;
}

/// <summary>The challenge season as the server last described it, and its ranking lists.</summary>
public sealed class ChallengeInfoMgr
{
    private static readonly EngineLocal<ChallengeInfoMgr?> s_instance = new(resetsWithEngine: false);

    public ChallengeNetInfo? m_ChallengeNetInfo;
    public int m_MyNumber;
    public List<ChallengeRankInfo> m_MyList = new();
    public List<ChallengeRankInfo> m_TopList = new();

    static ChallengeInfoMgr() => EngineStatics.RegisterReset(static () => s_instance.Value = null);

    public static ChallengeInfoMgr Instance => s_instance.Value ??= new ChallengeInfoMgr();

    public sealed class ChallengeNetInfo
    {
        public ChallengeSeason m_ChallengeSeason = new();
    }

    public sealed class ChallengeSeason
    {
        public int seasonId;
        public long beginTime;
        public long endTime;
        public string descp = string.Empty;
        public string name = string.Empty;
        public List<ChallengeEquip> m_ChallengeEquipList = new();
        public int fighterId;
        public int waveVersion;
    }

    public sealed class ChallengeEquip
    {
        public int placeID;
        public int compId;
        public int level;
    }

    /// <summary>Replaces the season with the one of a season data text; a text that cannot be read keeps the old one.</summary>
    public void RefreshData(string text)
    {
        ChallengeNetInfo? info = CreateChallengeNetInfo(text);
        if (info is not null)
        {
            m_ChallengeNetInfo = info;
        }
    }

    public static ChallengeNetInfo? CreateChallengeNetInfo(string text)
    {
        try
        {
            if (Json.Parse(text)["challengeSeason"] is not JObject s)
            {
                Debug.LogError("The season answer has no challengeSeason.");
                return null;
            }

            var season = new ChallengeSeason
            {
                seasonId = s.Value<int>("id"),
                beginTime = s.Value<long>("beginTime"),
                endTime = s.Value<long>("endTime"),
                descp = s.Value<string>("descp") ?? string.Empty,
                name = s.Value<string>("name") ?? string.Empty,
            };
            string equipment = (s.Value<string>("equipment") ?? "[]").Replace("\\\"", "\"", StringComparison.Ordinal);
            foreach (JToken e in JArray.Parse(equipment))
            {
                season.m_ChallengeEquipList.Add(new ChallengeEquip
                {
                    placeID = e.Value<int>("placeID"),
                    compId = e.Value<int>("compId"),
                    level = e.Value<int>("level"),
                });
            }

            season.fighterId = s.Value<int>("fighterId");
            season.waveVersion = s.Value<int>("waveVersion");
            return new ChallengeNetInfo { m_ChallengeSeason = season };
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidCastException or ArgumentException or OverflowException)
        {
            Debug.LogError("The season answer cannot be read: " + e.Message);
            return null;
        }
    }

    /// <summary>Replaces both ranking lists and the own number from a ranking data text.</summary>
    public void RefrehRankNetInfo(string text)
    {
        if (Json.TryParse(text) is not JObject obj)
        {
            Debug.LogError("The ranking answer is not a JSON object.");
            return;
        }

        m_MyNumber = obj.Value<int?>("myNumber") ?? 0;
        m_MyList = ReadList(obj["myList"]);
        m_TopList = ReadList(obj["topList"]);
    }

    private static List<ChallengeRankInfo> ReadList(JToken? token)
    {
        var list = new List<ChallengeRankInfo>();
        if (token is JArray array)
        {
            foreach (JToken row in array)
            {
                if (CreateChallengeRankInfo(row.ToString(Formatting.None)) is ChallengeRankInfo info)
                {
                    list.Add(info);
                }
            }
        }

        return list;
    }

    public static ChallengeRankInfo? CreateChallengeRankInfo(string text)
    {
        if (Json.TryParse(text) is not JObject row)
        {
            return null;
        }

        var info = new ChallengeRankInfo
        {
            userId = row["userId"]?.ToString(),
            number = UserPvpInfo.IntOf(row, "number"),
            score = UserPvpInfo.IntOf(row, "score"),
            level = UserPvpInfo.IntOf(row, "level"),
        };
        if (row["fbHeadUrl"] is JValue { Type: JTokenType.String } head)
        {
            try
            {
                info.fbHeadUrl = Encoding.UTF8.GetString(Convert.FromBase64String(head.Value<string>() ?? string.Empty));
            }
            catch (FormatException)
            {
                info.fbHeadUrl = null;
            }
        }

        if (row["userInfo"] is JObject user)
        {
            info.userNetInfo = UserNetInfoMgr.Instance.CreateUserNetInfo(user);
        }

        return info;
    }

    /// <summary>The own entry; none (with a logged error) when the list lacks it.</summary>
    public ChallengeRankInfo? GetMyRankInfo()
    {
        foreach (ChallengeRankInfo info in m_MyList)
        {
            if (info.number == m_MyNumber)
            {
                return info;
            }
        }

        Debug.LogError(string.Format(CultureInfo.InvariantCulture, "玩家id未找到{0}", m_MyNumber));
        return null;
    }

    public List<ChallengeEquip> GetChallengeEquipList() => m_ChallengeNetInfo?.m_ChallengeSeason.m_ChallengeEquipList ?? new List<ChallengeEquip>();

    public int GetChallengeFighterId() => m_ChallengeNetInfo?.m_ChallengeSeason.fighterId ?? 0;

    /// <summary>
    /// Loads the stored wave set of the current season's wave version into the challenge stage tables; a set that
    /// is missing or cannot be read throws, and the tables keep the previous set.
    /// </summary>
    public void LoadWaveInfo()
    {
        string key = WaveInfoKey(m_ChallengeNetInfo?.m_ChallengeSeason.waveVersion ?? 0);
        StageConfig stages = DataManager.Instance.stageConfig ?? throw new InvalidOperationException("The stage tables are not loaded");
        if (Json.TryParse(StoredSettings.GetString(key)) is not JObject set)
        {
            throw new FormatException("The stored wave set " + key + " is not a JSON object");
        }

        stages.FromChallengeJson(Table(set, "challengeStageConfigList", key), Table(set, "challengeWaveList", key));
    }

    private static string Table(JObject set, string member, string key) =>
        set[member] is JObject table ? table.ToString(Formatting.None) : throw new FormatException("The stored wave set " + key + " has no table " + member);

    /// <summary>The stored-settings key of a wave set version.</summary>
    public static string WaveInfoKey(int waveVersion) => "WaveInfo" + waveVersion.ToString(CultureInfo.InvariantCulture);
}

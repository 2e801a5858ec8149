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

    /// <summary>The season's dates as "begin-end", each the calendar date of its milliseconds since 1970 in the short date format.</summary>
    public string GetChallengeSeasonTime(CultureInfo? culture = null)
    {
        if (m_ChallengeNetInfo?.m_ChallengeSeason is not { } season) return string.Empty;
        CultureInfo c = culture ?? CultureInfo.CurrentCulture;
        DateTime epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);
        return epoch.AddMilliseconds(season.beginTime).ToString("d", c) + "-" + epoch.AddMilliseconds(season.endTime).ToString("d", c);
    }

    public int GetChallengeFighterId() => m_ChallengeNetInfo?.m_ChallengeSeason.fighterId ?? 0;

    /// <summary>The stored-settings key that lists the wave set versions kept on this device.</summary>
    public const string KeptVersionsKey = "WaveInfoKept";

    /// <summary>The current season's wave version; 0 before the first season answer.</summary>
    public int CurrentWaveVersion => m_ChallengeNetInfo?.m_ChallengeSeason.waveVersion ?? 0;

    /// <summary>
    /// Makes the current season's wave set the loaded one: a stored set of its version is loaded, else the set is
    /// asked once and stored after it passed the checks. A stored set that fails to load is removed, so the next
    /// showing asks again. An answer that arrives after a newer season changed the version is dropped, since the
    /// server answered for the newer season. <paramref name="done"/> gets whether the set is loaded; it is not
    /// called for a dropped answer.
    /// </summary>
    public void GetWaveInfo(Action<bool>? done = null, ISettingsStore? store = null, Action<Action<string>>? requestWaves = null)
    {
        ISettingsStore settings = store ?? StoredSettings.Current;
        int version = CurrentWaveVersion;
        string key = WaveInfoKey(version);
        if (settings.HasKey(key))
        {
            done?.Invoke(TryLoadWaveInfo(settings, version));
            return;
        }

        Action<Action<string>> request = requestWaves
            ?? (answer => NetworkManager.Instance.getChallengeWaveInfo.SendMessage(new GetChallengeWaveInfoData(), answer));
        request(text =>
        {
            if (CurrentWaveVersion != version)
            {
                Debug.LogWarning("The wave set asked for version " + version.ToString(CultureInfo.InvariantCulture)
                    + " arrived after the season moved to " + CurrentWaveVersion.ToString(CultureInfo.InvariantCulture) + "; it is dropped.");
                return;
            }

            try
            {
                CheckWaveSet(text, version);
            }
            catch (Exception e) when (e is ContentException or FormatException or DuplicatedIdException or UndefinedException)
            {
                Debug.LogError("The wave set of version " + version.ToString(CultureInfo.InvariantCulture) + " is refused: " + e.Message);
                done?.Invoke(false);
                return;
            }

            settings.SetString(key, text);
            KeepVersion(settings, version);
            settings.Save();
            done?.Invoke(TryLoadWaveInfo(settings, version));
        });
    }

    /// <summary>Loads the stored wave set of the current season's version; one that fails is logged and removed.</summary>
    public bool TryLoadWaveInfo(ISettingsStore? store = null, int? version = null)
    {
        ISettingsStore settings = store ?? StoredSettings.Current;
        int v = version ?? CurrentWaveVersion;
        try
        {
            LoadWaveInfo(settings, v);
            Debug.Log("Challenge waves of version " + v.ToString(CultureInfo.InvariantCulture) + " loaded: "
                + (DataManager.Instance.stageConfig?.stageChallengeDic.Count ?? 0).ToString(CultureInfo.InvariantCulture) + " stage(s)");
            return true;
        }
        catch (Exception e) when (e is ContentException or FormatException or DuplicatedIdException or UndefinedException or InvalidOperationException)
        {
            Debug.LogError("The stored wave set of version " + v.ToString(CultureInfo.InvariantCulture) + " cannot be loaded and is removed: " + e.Message);
            settings.DeleteKey(WaveInfoKey(v));
            settings.Save();
            return false;
        }
    }

    /// <summary>
    /// Loads the stored wave set of a version (the current season's by default) into the challenge stage tables. The
    /// set is checked whole first, so a set that throws leaves the tables with the previous set.
    /// </summary>
    public void LoadWaveInfo(ISettingsStore? store = null, int? version = null)
    {
        ISettingsStore settings = store ?? StoredSettings.Current;
        int v = version ?? CurrentWaveVersion;
        StageConfig stages = DataManager.Instance.stageConfig ?? throw new InvalidOperationException("The stage tables are not loaded");
        (string stageText, string waveText) = CheckWaveSet(settings.GetString(WaveInfoKey(v)), v);
        stages.FromChallengeJson(stageText, waveText);
    }

    /// <summary>
    /// Reads a wave set on a scratch table and gives its stage and wave texts; throws when the set is not an object
    /// with both tables, holds no stage, repeats an id, names a missing wave or names a file the content lacks.
    /// </summary>
    public static (string Stages, string Waves) CheckWaveSet(string text, int version)
    {
        string key = WaveInfoKey(version);
        if (Json.TryParse(text) is not JObject set)
        {
            throw new FormatException("The wave set " + key + " is not a JSON object");
        }

        string stageText = Table(set, "challengeStageConfigList", key);
        string waveText = Table(set, "challengeWaveList", key);
        var scratch = new StageConfig();
        scratch.FromChallengeJson(stageText, waveText);
        if (scratch.stageChallengeDic.Count == 0)
        {
            throw new FormatException("The wave set " + key + " holds no stage");
        }

        var broken = new List<string>();
        ResourceStore store = Resources.Current;
        foreach (StageData.Template stage in scratch.stageChallengeDic.Values)
        {
            string place = "stage " + stage.id.ToString(CultureInfo.InvariantCulture);
            broken.AddRange(ContentReferences.FindForeignFileNames(stage, place, store));
            foreach ((string field, string light) in new[] { ("backgroundLight", stage.backgroundLight), ("foregroundLight", stage.foregroundLight) })
            {
                if (light.Length > 0 && ContentReferences.ForeignNameProblem("Lights/", light, store) is { } problem)
                {
                    broken.Add(place + "." + field + ": " + problem);
                }
            }
        }

        foreach (StageData.WaveTemplate wave in scratch.waveChallengeDic.Values)
        {
            broken.AddRange(ContentReferences.FindForeignFileNames(wave, "wave " + wave.id.ToString(CultureInfo.InvariantCulture), store));
        }

        if (broken.Count > 0)
        {
            throw new ContentException(key, broken[0], "names what the content does not hold" + (broken.Count > 1 ? " (and " + (broken.Count - 1).ToString(CultureInfo.InvariantCulture) + " more)" : string.Empty));
        }

        return (stageText, waveText);
    }

    // Keeps the stored sets of this version and the one stored before it; older ones are removed.
    private static void KeepVersion(ISettingsStore settings, int version)
    {
        var kept = new List<int>();
        foreach (string part in settings.GetString(KeptVersionsKey).Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            if (int.TryParse(part, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v) && v != version)
            {
                kept.Add(v);
            }
        }

        kept.Add(version);
        while (kept.Count > 2)
        {
            settings.DeleteKey(WaveInfoKey(kept[0]));
            kept.RemoveAt(0);
        }

        settings.SetString(KeptVersionsKey, string.Join(",", kept.Select(v => v.ToString(CultureInfo.InvariantCulture))));
    }

    private static string Table(JObject set, string member, string key) =>
        set[member] is JObject table ? table.ToString(Formatting.None) : throw new FormatException("The stored wave set " + key + " has no table " + member);

    /// <summary>The stored-settings key of a wave set version.</summary>
    public static string WaveInfoKey(int waveVersion) => "WaveInfo" + waveVersion.ToString(CultureInfo.InvariantCulture);
}

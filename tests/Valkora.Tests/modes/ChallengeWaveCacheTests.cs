/*
 * Tests ChallengeInfoMgr.GetWaveInfo without a network: the store is in memory, and a request is
 * just a callback put into a list. A test announces a wave version with Announce, asks for its
 * waves with Run, and plays the server with Answer, which hands a text to the oldest waiting
 * callback. The outcome shows in four places: requests waiting, results reported, keys stored, and
 * stages loaded into the StageConfig that DataManager shares with the test. Everything runs on the
 * calling thread, so the order of these calls is the order of events.
 */
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Modes;
using Valkora.Tests.Core;

namespace Valkora.Tests.Modes;

/// <summary>
/// The challenge wave cache against a store of its own and a hand-answered wave request: a stored version is not
/// asked again, a new version is asked once, a set that fails its checks is never kept, a stale answer is dropped.
/// </summary>
public sealed class ChallengeWaveCacheTests : IDisposable
{
    private readonly CoreTestState state = new();
    private readonly WriteRecordingStore store = new();
    /// <summary>
    /// Requests asked and not yet answered, oldest first.
    /// </summary>
    private readonly List<Action<string>> pending = new();
    /// <summary>
    /// Gets one entry per report from GetWaveInfo, so its length also shows whether a call reported
    /// at all.
    /// </summary>
    private readonly List<bool> results = new();
    private readonly StageConfig stages = new();

    public ChallengeWaveCacheTests()
    {
        // The checks look up resource names in the content, so the names used by a valid set need
        // files here. Empty objects are enough, but they must be written before UseContent.
        state.Write("Prefabs/Background/bg_ok.json", "{}").Write("Prefabs/Unit/enemy_ok.json", "{}").Write("Lights/light_ok.json", "{}").UseContent();
        // The manager loads stages through DataManager, so this puts the config that the tests
        // read in its place.
        DataManager.ins = new DataManager { stageConfig = stages };
    }

    public void Dispose()
    {
        store.Dispose();
        state.Dispose();
    }

    private static ChallengeInfoMgr Season => ChallengeInfoMgr.Instance;

    /// <summary>
    /// Replaces the season and changes nothing but the wave version. It asks for no waves; that
    /// waits for Run.
    /// </summary>
    private static void Announce(int waveVersion) => Season.RefreshData(
        "{\"challengeSeason\": {\"id\": 3, \"beginTime\": 0, \"endTime\": 0, \"descp\": \"\", \"name\": \"\", \"equipment\": \"[]\", \"fighterId\": 1, \"waveVersion\": " + waveVersion + "}}");

    /// <summary>
    /// With its defaults this is a set that passes: one stage using waves 1 and 2, both present.
    /// The extra text goes in after the other fields, so a second "tileArray" in it takes the place
    /// of the first.
    /// </summary>
    private static string Set(int stageId, string stageExtra = "", string waves = "{\"id\": 1}, {\"id\": 2}", string waveIds = "[1, 2]") =>
        "{\"challengeStageConfigList\": {\"array\": [{\"id\": " + stageId + ", \"name\": \"event_tournaments\", \"waveId\": " + waveIds
        + ", \"tileArray\": [{\"resName\": \"bg_ok\"}], \"backgroundLight\": \"light_ok\"" + stageExtra + "}]},"
        + " \"challengeWaveList\": {\"array\": [" + waves + "]}}";

    /// <summary>
    /// A stored version reports before this returns; a missing one leaves a callback in the pending
    /// list.
    /// </summary>
    private void Run() => Season.GetWaveInfo(results.Add, store, pending.Add);

    private void Answer(string text)
    {
        Action<string> answer = pending[0];
        pending.RemoveAt(0);
        answer(text);
    }

    [Fact]
    public void A_stored_version_loads_without_a_request()
    {
        store.SetString(ChallengeInfoMgr.WaveInfoKey(7), Set(30070));
        Announce(7);

        Run();

        Assert.Empty(pending);
        Assert.Equal([true], results);
        Assert.Equal([30070], stages.stageChallengeDic.Keys);
    }

    [Fact]
    public void A_missing_version_is_asked_once_stored_under_its_key_and_loaded()
    {
        Announce(7);

        Run();
        Assert.Single(pending);
        Answer(Set(30007));
        // The second showing finds the stored set, so it adds a result but no request.
        Run();

        Assert.Empty(pending);
        Assert.Equal([true, true], results);
        // The text is kept exactly as it was answered.
        Assert.Equal(Set(30007), store.GetString(ChallengeInfoMgr.WaveInfoKey(7)));
        Assert.Equal([1, 2], stages.stageChallengeDic[30007].waveTemplates.Select(w => w.id));
    }

    [Fact]
    public void A_new_version_is_asked_again_and_only_the_current_and_previous_sets_stay_stored()
    {
        foreach ((int version, int stage) in new[] { (1, 30001), (2, 30002), (3, 30003) })
        {
            Announce(version);
            Run();
            Answer(Set(stage));
            // Loading replaces the stages of the version before; they do not pile up.
            Assert.Equal([stage], stages.stageChallengeDic.Keys);
        }

        // Storing version 3 keeps 2 and drops 1.
        Assert.False(store.HasKey(ChallengeInfoMgr.WaveInfoKey(1)));
        Assert.True(store.HasKey(ChallengeInfoMgr.WaveInfoKey(2)));
        Assert.True(store.HasKey(ChallengeInfoMgr.WaveInfoKey(3)));

        // Going back to the previous version needs no request.
        Announce(2);
        Run();
        Assert.Empty(pending);
        Assert.Equal([30002], stages.stageChallengeDic.Keys);
    }

    /// <summary>
    /// Each row has a label, shown when the assertion on it fails, and a set to refuse. In "missing
    /// wave" the stage wants wave 3 while the set holds 1 and 2; the backslash row reads
    /// "..\light_ok" once both the C# and the JSON escapes are undone.
    /// </summary>
    public static TheoryData<string, string> InvalidSets => new()
    {
        { "duplicated stage", "{\"challengeStageConfigList\": {\"array\": [{\"id\": 5, \"waveId\": [1]}, {\"id\": 5, \"waveId\": [1]}]}, \"challengeWaveList\": {\"array\": [{\"id\": 1}]}}" },
        { "duplicated wave", Set(30009, waves: "{\"id\": 1}, {\"id\": 1}", waveIds: "[1]") },
        { "missing wave", Set(30009, waveIds: "[1, 3]") },
        { "no stage", "{\"challengeStageConfigList\": {\"array\": []}, \"challengeWaveList\": {\"array\": []}}" },
        { "no wave table", "{\"challengeStageConfigList\": {\"array\": []}}" },
        { "not json", "<html>" },
        { "path in a tile", Set(30009, ", \"fogConfig\": [], \"tileArray\": [{\"resName\": \"../../secret\"}]") },
        { "folder in a tile", Set(30009, ", \"tileArray\": [{\"resName\": \"sub/bg_ok\"}]") },
        { "tile the content lacks", Set(30009, ", \"tileArray\": [{\"resName\": \"bg_missing\"}]") },
        { "light with a backslash", Set(30009, ", \"foregroundLight\": \"..\\\\light_ok\"") },
        { "unit the content lacks", Set(30009, ", \"factoryArray\": [{\"id\": 1, \"unitName\": \"enemy_missing\"}]") },
    };

    [Theory]
    [MemberData(nameof(InvalidSets))]
    public void A_set_that_fails_its_checks_is_not_stored_and_the_loaded_set_stays(string why, string invalid)
    {
        // A good set is loaded first, so there is something that the refused one could wrongly
        // replace.
        Announce(1);
        Run();
        Answer(Set(30001));

        Announce(2);
        Run();
        Answer(invalid);

        Assert.False(store.HasKey(ChallengeInfoMgr.WaveInfoKey(2)), why);
        // A set stored and then deleted would pass the check above, but its key would still be in
        // this list.
        Assert.DoesNotContain(ChallengeInfoMgr.WaveInfoKey(2), store.Written);
        Assert.Equal([true, false], results);
        Assert.Equal([30001], stages.stageChallengeDic.Keys);
        // The next showing asks again rather than failing on a kept set.
        Run();
        Assert.Single(pending);
    }

    [Fact]
    public void A_stored_set_that_fails_to_load_is_removed_so_the_next_showing_asks_again()
    {
        // Put straight into the store, past the checks made on an answer: the stage wants wave 9,
        // which the set lacks.
        store.SetString(ChallengeInfoMgr.WaveInfoKey(4), Set(30004, waveIds: "[9]"));
        Announce(4);

        Run();
        // This showing reports the failure; the request comes with the next one.
        Assert.Equal([false], results);
        Assert.False(store.HasKey(ChallengeInfoMgr.WaveInfoKey(4)));
        // The log entry has to name both the version and the wave id, so that the bad set can be
        // found.
        Assert.Contains(state.Log.Entries, e => e.Text.Contains("version 4", StringComparison.Ordinal) && e.Text.Contains("waveId=9", StringComparison.Ordinal));

        Run();
        Answer(Set(30004));
        Assert.Equal([false, true], results);
        Assert.Equal([30004], stages.stageChallengeDic.Keys);
    }

    [Fact]
    public void An_answer_made_stale_by_a_newer_season_is_dropped_and_the_newer_version_is_asked()
    {
        Announce(5);
        Run();
        Announce(6);
        Run();

        // The first request's answer comes back after the season moved on: it describes the newer season.
        Answer(Set(30006));

        // Stored under 5, the set would be filed as the wrong version; it is not kept under 6
        // either.
        Assert.False(store.HasKey(ChallengeInfoMgr.WaveInfoKey(5)));
        Assert.False(store.HasKey(ChallengeInfoMgr.WaveInfoKey(6)));
        Assert.Empty(results);
        Assert.Empty(stages.stageChallengeDic);

        Answer(Set(30006));
        // Two showings but one result: the dropped answer reported nothing, not even a failure.
        Assert.Equal([true], results);
        Assert.True(store.HasKey(ChallengeInfoMgr.WaveInfoKey(6)));
        Assert.Equal([30006], stages.stageChallengeDic.Keys);
    }

    [Fact]
    public void A_refused_set_names_the_version_stage_and_field()
    {
        // Calls the check directly, with 8 as the version. The message leads from the set through
        // the stage id and the array index down to the field.
        var e = Assert.Throws<ContentException>(() => ChallengeInfoMgr.CheckWaveSet(Set(30009, ", \"tileArray\": [{\"resName\": \"../x\"}]"), 8));

        Assert.Contains("WaveInfo8", e.Message, StringComparison.Ordinal);
        Assert.Contains("stage 30009.tileArray[0].resName", e.Message, StringComparison.Ordinal);
        Assert.Contains("\"../x\" is not a plain resource name", e.Message, StringComparison.Ordinal);
    }

    /// <summary>A memory store that also lists every key written, so a set stored and removed again shows.</summary>
    private sealed class WriteRecordingStore : ISettingsStore
    {
        private readonly MemorySettingsStore inner = new();

        /// <summary>
        /// Deleting a key does not take it out of this list.
        /// </summary>
        public List<string> Written { get; } = new();

        public bool HasKey(string key) => inner.HasKey(key);

        public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);

        public void SetInt(string key, int value) => inner.SetInt(key, value);

        public float GetFloat(string key, float defaultValue = 0f) => inner.GetFloat(key, defaultValue);

        public void SetFloat(string key, float value) => inner.SetFloat(key, value);

        public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);

        public void SetString(string key, string value)
        {
            Written.Add(key);
            inner.SetString(key, value);
        }

        public void DeleteKey(string key) => inner.DeleteKey(key);

        public void DeleteAll() => inner.DeleteAll();

        public bool WriteAll(IReadOnlyList<SettingChange> changes, bool keepIfFailed = true)
        {
            // A batch can store keys too, so they are noted here as well; deletions in it are left
            // out because they store nothing.
            Written.AddRange(changes.Where(c => !c.IsDelete).Select(c => c.Key));
            return inner.WriteAll(changes, keepIfFailed);
        }

        public void Save() => inner.Save();

        public void Dispose() => inner.Dispose();
    }
}

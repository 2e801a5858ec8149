/*
 * Runs the challenge entry against a recorded network handler that answers the season and wave set
 * requests. The constructor signs in a test user, installs the answers and collects opened windows
 * and shown tips. EnterWithEnergy sets the energy, starts the entry and pumps the network until
 * the answers are handled, so the assertions read a finished flow. The wave set is stored under a
 * key made from its version, which lets a test place a set there beforehand and see whether the
 * server is still asked.
 */
using Valkora.Battle.World;
using Valkora.Tests.Platform;
using Newtonsoft.Json.Linq;
using Tamsel.UIFramework;
using Valkora.App;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Modes;
using Valkora.Platform;
using Valkora.PlayerData;
using Valkora.Screens.Battle;
using Valkora.Tests.Core;
using Valkora.Tests.Net;
using Valkora.UI.Frame;

namespace Valkora.Tests.App;

/// <summary>
/// The challenge entry that asks the server for the season first: 5 energy or the season window, the wave set asked
/// only when its version is not stored yet, and the season's stage entered for 5 energy.
/// </summary>
public sealed class ChallengeEntryTests : IDisposable
{
    private const string SeasonPath = "game-center/getChallengeInfo";
    private const string WavesPath = "game-center/getChallengeWaveInfo";
    private const int Version = 7;

    private static readonly string WaveSet = Set(30007);

    private readonly CoreTestState state = new();
    private readonly NetHarness net;
    private readonly UserData records = new();
    private readonly List<(string Id, WindowProperties? Properties)> windows = new();
    private readonly List<string> tips = new();

    public ChallengeEntryTests()
    {
        net = new NetHarness(new Uri("http://127.0.0.1:9/"));
        net.Net.userOpenId = "guest-1";
        net.Net.userId = "100001";
        records.NewUser();
        DataManager.Instance.userData = records;
        // The handler picks the answer by path when a request arrives. Other paths get an empty
        // object as data, so an unrelated request does not fail the entry under test.
        net.Handler.Responder = sent => sent.Path switch
        {
            SeasonPath => Answer(SeasonAnswer),
            WavesPath => Answer(WaveSet),
            _ => Answer("{}"),
        };
        AppMain.WindowOpened += (id, p) => windows.Add((id, p));
        GameController.TipShown += tips.Add;
        // Starts in the level mode so that a switch to Challenge can be seen, and so that refused
        // entries can be shown to leave the mode alone.
        PVPManager.GetInstance().CurFightType = FightType.Level;
    }

    private string SeasonAnswer { get; set; } = Season(Version);

    private static GameController Game => GameController.instance!;

    public void Dispose()
    {
        net.Dispose();
        state.Dispose();
    }

    /// <summary>
    /// Wraps the data in the status and message envelope of a successful reply. The text is parsed
    /// first, so it has to be valid JSON.
    /// </summary>
    private static HttpResponseMessage Answer(string data) =>
        RecordingHandler.Json(new JObject { ["status"] = true, ["message"] = "success", ["data"] = JToken.Parse(data) }.ToString());

    private static string Season(int waveVersion) =>
        "{\"challengeSeason\": {\"id\": 3, \"beginTime\": 0, \"endTime\": 0, \"equipment\": \"[]\", \"fighterId\": 1, \"waveVersion\": " + waveVersion + "}}";

    /// <summary>
    /// Builds a wave set with one stage that uses waves 1 and 2. The stage id is the only thing
    /// that varies, so the id entered later tells which set was used.
    /// </summary>
    private static string Set(int stageId) =>
        "{\"challengeStageConfigList\": {\"array\": [{\"id\": " + stageId + ", \"name\": \"event_tournaments\", \"waveId\": [1, 2]}]},"
        + " \"challengeWaveList\": {\"array\": [{\"id\": 1}, {\"id\": 2}]}}";

    private void EnterWithEnergy(int energy)
    {
        records.EnergyCount = energy;
        Game.CheckIsEnterChallenge();
        // Nothing is pending before the request goes out, so an empty queue alone could end the
        // wait too early. A sent request or an opened window shows that the entry has acted; the
        // window covers the case with too little energy, where no season request is made.
        net.Pump(() => net.Net.PendingCount == 0 && (!net.Handler.Sent.IsEmpty || windows.Count > 0));
        // Waits again for requests that follow from the first answer, such as the one for the wave
        // set.
        net.Pump(() => net.Net.PendingCount == 0);
    }

    private int Asked(string path) => net.Handler.To(path).Count;

    /// <summary>
    /// 4 is the highest energy that is still refused, one below the price of 5.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void Without_5_energy_the_tip_and_the_season_window_show_and_nothing_is_asked(int energy)
    {
        EnterWithEnergy(energy);

        Assert.Equal(["Energy_insufficient"], tips);
        (string id, WindowProperties? properties) = Assert.Single(windows);
        Assert.Equal(ViewConst.VIEW_RANKBATTLEVIEW, id);
        Assert.Same(records, Assert.IsType<RankBattleViewProperties>(properties).userData);
        Assert.Equal(0, Asked(SeasonPath));
        Assert.Equal(energy, records.EnergyCount);
        Assert.Equal(FightType.Level, PVPManager.GetInstance().CurFightType);
    }

    /// <summary>
    /// With season version 7, a set stored under 7 is used without a request, while one stored
    /// under 6 does not count and the server is asked once.
    /// </summary>
    public static TheoryData<int?, int> StoredSets => new()
    {
        // version of the wave set already stored (none), wave set requests
        { null, 1 },
        { Version, 0 },
        { Version - 1, 1 },
    };

    [Theory]
    [MemberData(nameof(StoredSets))]
    public void With_5_energy_the_season_is_asked_its_wave_set_only_when_not_stored_and_its_stage_entered_for_5(int? storedVersion, int waveRequests)
    {
        // A set stored under this version holds another stage: that one is entered, never the server's.
        if (storedVersion is int v) StoredSettings.SetString(ChallengeInfoMgr.WaveInfoKey(v), Set(v == Version ? 30070 : 30060));

        EnterWithEnergy(5);

        Assert.Empty(tips);
        Assert.Equal(1, Asked(SeasonPath));
        Assert.Equal(waveRequests, Asked(WavesPath));
        // Three stage ids keep the sources apart: 30007 comes from the server, 30070 from the set
        // stored under the current version and 30060 from the older one, which must not be
        // entered.
        int entered = storedVersion == Version ? 30070 : 30007;
        Assert.Equal(entered, Game.selectedStage?.id);
        // The challenge stages hold the entered stage alone, with nothing left over from another
        // set.
        Assert.Equal([entered], DataManager.Instance.stageConfig!.stageChallengeDic.Keys);
        Assert.Equal([1, 2], Game.selectedStage!.waveTemplates.Select(w => w.id));
        Assert.Equal(FightType.Challenge, PVPManager.GetInstance().CurFightType);
        Assert.Equal(0, records.EnergyCount);
        Assert.Contains("ChallengeBattleEnter", SentNames.Moments);
        // The answer is kept under its version, so the next entry does not ask for it again.
        string kept = storedVersion == Version ? Set(30070) : WaveSet;
        // Compares the parsed JSON, so spacing and line breaks in the stored text make no
        // difference.
        Assert.True(JToken.DeepEquals(JToken.Parse(kept), JToken.Parse(StoredSettings.GetString(ChallengeInfoMgr.WaveInfoKey(Version)))));
    }

    [Fact]
    public void A_refused_season_request_starts_no_battle_and_costs_nothing()
    {
        // Refuses every path, so the zero wave set requests below show that the flow stops at the
        // season answer.
        net.Handler.Responder = _ => RecordingHandler.Json("{\"status\": false, \"message\": \"season_closed\"}");

        EnterWithEnergy(5);

        Assert.Equal(1, Asked(SeasonPath));
        Assert.Equal(0, Asked(WavesPath));
        Assert.Null(Game.selectedStage);
        Assert.Equal(5, records.EnergyCount);
        Assert.Equal(FightType.Level, PVPManager.GetInstance().CurFightType);
    }

    /// <summary>
    /// The three texts fail at different points: the stage list is missing, the text does not
    /// parse, or it parses but its stage list is empty.
    /// </summary>
    [Theory]
    [InlineData("{\"challengeWaveList\": {\"array\": []}}")]
    [InlineData("not json")]
    [InlineData("{\"challengeStageConfigList\": {\"array\": []}, \"challengeWaveList\": {\"array\": []}}")]
    public void A_stored_wave_set_that_cannot_be_read_or_holds_no_stage_starts_no_battle_and_costs_nothing(string stored)
    {
        // The key has to carry the version the season answer names, otherwise the entry would ask
        // the server and not meet this text.
        StoredSettings.SetString(ChallengeInfoMgr.WaveInfoKey(Version), stored);

        EnterWithEnergy(5);

        Assert.Null(Game.selectedStage);
        Assert.Empty(DataManager.Instance.stageConfig!.stageChallengeDic);
        Assert.Equal(5, records.EnergyCount);
        // The set is removed, so the next entry asks for it again.
        Assert.False(StoredSettings.HasKey(ChallengeInfoMgr.WaveInfoKey(Version)));
    }
}

using System.Globalization;
using Valkora.App;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Modes;
using Valkora.Net;
using Valkora.PlayerData;
using Valkora.Server;
using Valkora.Tests.Net;

namespace Valkora.Tests.Modes;

/// <summary>The challenge season against the stand-in server: its wave set passes the client's checks, is asked once per version, and an uploaded score comes back in the ranking.</summary>
public sealed class ChallengeServerRoundTripTests : IDisposable
{
    private const string WavesPath = "game-center/getChallengeWaveInfo";

    /// <summary>
    /// The GUID keeps runs apart, so no database from another run is opened here.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "valkora-challenge-client-" + Guid.NewGuid().ToString("N"));

    public ChallengeServerRoundTripTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // A late file handle only leaves a temp folder behind.
        }
    }

    /// <summary>
    /// The login callback starts a load that ends later, so this pumps until the user data is in.
    /// The requests of the test come after it.
    /// </summary>
    private static void Login(NetHarness h)
    {
        AppMain.currentState = AppMain.ACCOUNTSTATE.LOGINSTATE;
        AppMain.OnLoginCallBack("guest|guest-challenge");
        Assert.True(h.Pump(() => AppMain.userData is { IsLoaded: true }), "the load did not finish");
        h.Settle();
    }

    /// <summary>
    /// The request gets a callback that sets the flag. False means that pumping ended without an
    /// answer.
    /// </summary>
    private static bool Await(NetHarness h, Action<Action> send)
    {
        bool done = false;
        send(() => done = true);
        return h.Pump(() => done);
    }

    private static bool Season(NetHarness h) => Await(h, finish => h.Net.getChallengeInfo.SendMessage(new GetChallengeInfoData(), _ => finish()));

    /// <summary>
    /// Null means no answer came, false that the set did not load, true that it did.
    /// </summary>
    private static bool? Waves(NetHarness h)
    {
        bool? loaded = null;
        ChallengeInfoMgr.Instance.GetWaveInfo(ok => loaded = ok);
        h.Pump(() => loaded is not null);
        return loaded;
    }

    [Fact]
    public async Task The_served_season_loads_its_waves_once_per_version_and_an_uploaded_score_is_ranked()
    {
        // Port 0 lets the system choose a free port; the client takes the real one from the
        // server's address. The options are kept because the test changes them while the server
        // runs.
        var options = new GameServerOptions { Port = 0, DatabasePath = Path.Combine(_folder, "server.db"), ConsoleLogging = false };
        await using GameServerHost server = await GameServerHost.StartAsync(options);
        using var h = new NetHarness(server.BaseAddress, Path.Combine(_folder, "settings.db"));
        Login(h);
        ChallengeInfoMgr season = ChallengeInfoMgr.Instance;

        Assert.True(Season(h));
        Assert.Equal(5, season.GetChallengeEquipList().Count);
        Assert.Equal(options.Challenge.FighterId, season.GetChallengeFighterId());
        Assert.True(Waves(h));
        // The second call has to be met from the store, as the single recorded request shows.
        Assert.True(Waves(h));
        Assert.Single(h.Handler.To(WavesPath));
        var stages = DataManager.Instance.stageConfig!.stageChallengeDic;
        Assert.NotEmpty(stages);
        // Each wave id of a stage has found its template.
        Assert.All(stages.Values, s => Assert.Equal(s.waveId!.Length, s.waveTemplates.Length));

        // The client learns of the new version from the next season answer, so the season is
        // fetched again before the waves.
        options.Challenge.WaveVersion = 2;
        Assert.True(Season(h));
        Assert.True(Waves(h));
        Assert.Equal(2, h.Handler.To(WavesPath).Count);
        Assert.True(StoredSettings.HasKey(ChallengeInfoMgr.WaveInfoKey(1)));
        Assert.True(StoredSettings.HasKey(ChallengeInfoMgr.WaveInfoKey(2)));

        string seasonId = season.m_ChallengeNetInfo!.m_ChallengeSeason.seasonId.ToString(CultureInfo.InvariantCulture);
        Assert.True(Await(h, finish => h.Net.challengeResultInfo.SendNetMessage(new Dictionary<string, object?>
        {
            ["seasonId"] = seasonId,
            ["score"] = "57",
        }, _ => finish())));
        // Asked once the upload has been answered, so the score is there to be ranked.
        Assert.True(Await(h, finish => h.Net.getChallengeRanking.SendMessage(new GetChallengeRankingData { seasonId = seasonId }, _ => finish())));

        Assert.Equal(seasonId, h.Handler.To("game-center/getChallengeRanking").Single().Form["seasonId"]);
        ChallengeRankInfo mine = Assert.IsType<ChallengeRankInfo>(season.GetMyRankInfo());
        // No one else has uploaded to this fresh database, so 57 points make first place.
        Assert.Equal(1, mine.number);
        Assert.Equal(57, mine.score);
        Assert.Equal(h.Net.userId, mine.userId);
        Assert.Equal(57, Assert.Single(season.m_TopList).score);
    }
}

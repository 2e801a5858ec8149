/*
 * Shows the season window against a recorded network and checks which requests leave and what the
 * answers change. The constructor installs new records and a responder that picks its answer by
 * path. Show then opens a window and pumps the network until the requests settle. The fight type
 * set before Show decides whether the season is asked for at all.
 */
using Newtonsoft.Json.Linq;
using Valkora.App;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Modes;
using Valkora.PlayerData;
using Valkora.Screens.Battle;
using Valkora.Tests.Core;
using Valkora.Tests.Net;

namespace Valkora.Tests.Screens.Battle;

/// <summary>What the season window asks the server when it is shown, and what it shows from the answers.</summary>
public sealed class SeasonWindowRequestTests : IDisposable
{
    private const string SeasonPath = "game-center/getChallengeInfo";
    private const string WavesPath = "game-center/getChallengeWaveInfo";

    private readonly CoreTestState state = new();
    private readonly NetHarness net;
    private readonly UserData records = new();

    public SeasonWindowRequestTests()
    {
        net = new NetHarness(new Uri("http://127.0.0.1:9/"));
        net.Net.userOpenId = "guest-1";
        net.Net.userId = "100001";
        records.NewUser();
        DataManager.Instance.userData = records;
        // The season answer names waveVersion 5, and the waves answer holds stage 30005. Other
        // requests, such as the records' own saves, get an empty object so that they complete too.
        net.Handler.Responder = sent => sent.Path switch
        {
            SeasonPath => Answer("{\"challengeSeason\": {\"id\": 3, \"beginTime\": 0, \"endTime\": 0, \"descp\": \"\", \"name\": \"\", \"equipment\": \"[{\\\"placeID\\\": 1, \\\"compId\\\": 101, \\\"level\\\": 4}]\", \"fighterId\": 2, \"waveVersion\": 5}}"),
            WavesPath => Answer("{\"challengeStageConfigList\": {\"array\": [{\"id\": 30005, \"name\": \"event_tournaments\", \"waveId\": [1]}]}, \"challengeWaveList\": {\"array\": [{\"id\": 1}]}}"),
            _ => Answer("{}"),
        };
    }

    public void Dispose()
    {
        // The harness goes first, since it was built on top of the test state.
        net.Dispose();
        state.Dispose();
    }

    /// <summary>
    /// Wraps the data in the server's envelope. Parsing it first nests it as JSON instead of as a
    /// quoted string.
    /// </summary>
    private static HttpResponseMessage Answer(string data) =>
        RecordingHandler.Json(new JObject { ["status"] = true, ["message"] = "success", ["data"] = JToken.Parse(data) }.ToString());

    private RankBattleVC Show()
    {
        RankBattleVC screen = new GameObject("season").AddComponent<RankBattleVC>();
        screen.Show(new RankBattleViewProperties { userData = records });
        // Having nothing pending is not enough, as that is also true before the first request
        // leaves; a season request must have been seen too. During a challenge run none is sent,
        // so there the wait relies on the pump giving up by itself.
        net.Pump(() => net.Net.PendingCount == 0 && net.Handler.To(SeasonPath).Count > 0, 3);
        // The season's answer may start the waves request, so a second wait lets that finish.
        net.Pump(() => net.Net.PendingCount == 0);
        return screen;
    }

    [Fact]
    public void Shown_outside_a_run_it_asks_the_season_then_its_waves_once_and_can_start()
    {
        PVPManager.GetInstance().CurFightType = FightType.Level;

        RankBattleVC screen = Show();
        // A second window asks for the season again, but both answers carry waveVersion 5 and the
        // waves are already loaded, so they are not fetched twice.
        Show();

        Assert.Equal(2, net.Handler.To(SeasonPath).Count);
        Assert.Single(net.Handler.To(WavesPath));
        Assert.True(screen.WavesReady);
        // The only stage is the one from the waves answer, which shows that it reached the stage
        // table.
        Assert.Equal([30005], DataManager.Instance.stageConfig!.stageChallengeDic.Keys);
        Assert.True(screen.AttackShown > 0 && screen.HpShown > 0);
    }

    [Fact]
    public void Shown_during_a_challenge_run_it_asks_nothing()
    {
        // Set before Show, because the window decides on its requests when it is shown.
        PVPManager.GetInstance().CurFightType = FightType.Challenge;

        Show();

        // The new records' own saves go out; nothing of the season does.
        Assert.DoesNotContain(net.Handler.Sent, r => r.Path.Contains("Challenge", StringComparison.Ordinal));
    }
}

/*
 * Drives a small two-wave stage through the controller and checks the battle clock and the
 * messages that reach a fake match socket. The constructor supplies the stage tables, answers the
 * ticket request at once and plugs in a socket factory; each test then loads stage 10001, runs
 * frames until a state is reached, and reads the clock, the sent messages or the pause flag. The
 * network and race managers are shared singletons, so Dispose ends the connection, the factory and
 * the clock after each test. The race tests set the fight type before they load the stage.
 */
using Newtonsoft.Json.Linq;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Modes;
using Valkora.Net;
using Valkora.Screens.Battle;
using static Valkora.Battle.World.StageController;
using static Valkora.Tests.Battle.World.Stage.StageTestWorld;

namespace Valkora.Tests.Battle.World.Stage;

/// <summary>What the battle tells the race: its clock, stepped last in every frame, and the progress frames to the opponent.</summary>
public sealed class RaceReportTests : IDisposable
{
    /// <summary>
    /// Keeps each message as parsed JSON so that a test can read its fields by name. Text that is
    /// not a JSON object throws inside Send.
    /// </summary>
    private sealed class RecordingSocket : IMatchSocket
    {
        public readonly List<JObject> sent = new();
        public bool closed;

        public void Send(string text) => sent.Add(JObject.Parse(text));

        public void Close() => closed = true;

        /// <summary>
        /// Reports an empty queue on every call, so nothing ever arrives from an opponent and only
        /// the sending side is exercised.
        /// </summary>
        public bool TryDequeue(out MatchSocketEvent socketEvent)
        {
            socketEvent = default;
            return false;
        }
    }

    private readonly StageTestWorld world = new(loadTables: false);
    private readonly RecordingSocket socket = new();
    /// <summary>
    /// Counts factory calls, which shows that a second Connect opens nothing new and that a level
    /// battle opens nothing at all.
    /// </summary>
    private int opened;
    private readonly List<string> urls = new();

    public RaceReportTests()
    {
        // Two normal waves of one scout each.
        DataManager.ins!.stageConfig = StageTestWorld.Tables(
            stages: Table("""{"id": 10001, "waveId": [1, 2], "skillPool": 1}"""),
            waves: Table(
                """{"id": 1, "waveType": 0, "batchTriggerWeight": [{"group": 1, "weight": 1}], "batchTrigger": [{"time": 0, "weightGroup": 1, "batchIDs": [11]}]}""",
                """{"id": 2, "waveType": 0, "batchTriggerWeight": [{"group": 1, "weight": 1}], "batchTrigger": [{"time": 0, "weightGroup": 1, "batchIDs": [11]}]}"""),
            batches: Table("""{"id": 11, "unitName": "scout", "unitCount": 1, "path": [{"x": 0, "y": 0, "z": 9}, {"x": 0, "y": 0, "z": 2}]}"""));
        // The ticket comes back inside the request call itself, so Connect can open its socket
        // without a frame being run.
        PVPNetManager.GetInstance().ticketRequest = (done, _) => done("{\"ticket\":\"t\"}");
        PVPNetManager.socketFactory = url =>
        {
            urls.Add(url);
            opened++;
            return socket;
        };
    }

    public void Dispose()
    {
        // These managers and static fields outlive the test object, which xUnit creates anew for
        // each test; state left here would reach the next one.
        if (PVPNetManager.GetInstance().IsWebSocketOpen) PVPNetManager.GetInstance().Close();
        PVPNetManager.socketFactory = null;
        PVPManager.GetInstance().EndGameTime();
        BattleVC.m_IsPVPUpdate = false;
        world.Dispose();
    }

    private StageController c => world.Controller;

    private static float Clock => PVPManager.GetInstance().FightTime;

    [Fact]
    public void In_a_race_the_clock_steps_last_and_each_new_wave_and_the_fall_report_the_progress()
    {
        PVPManager.GetInstance().CurFightType = FightType.PVP;
        NetworkManager.Instance.userId = "4711";
        PVPNetManager.GetInstance().Connect();
        PVPNetManager.GetInstance().Connect();
        // One connection, on the game server's host.
        Assert.Equal(1, opened);
        Assert.Equal(NetworkManager.Instance.URL.Replace("http://", "ws://", StringComparison.Ordinal) + "game-center/pvp/match/4711?ticket=t", Assert.Single(urls));
        world.Player.hp = 80;
        world.Player.hpMAX = 120;

        world.Load(10001);
        // A race skips the tap: the pass that leaves the start restarts the clock, enters the first wave and reports it.
        Assert.True(world.RunUntil(() => c.GetCurrState() == StageState.Normal));
        // The clock restarted inside the state machine and still counted this frame: it steps after it.
        Assert.Equal(StageTestWorld.Step, Clock, 5);
        JObject wave1 = Assert.Single(socket.sent);
        Assert.Equal("PLAY_GAME", (string?)wave1["type"]);
        JToken data = wave1["data"]!;
        Assert.Equal((1, c.battleData.HP, c.battleData.HPMax), ((int)data["stage"]!, (int)data["hp"]!, (int)data["maxHp"]!));
        // The report carries whole seconds, and the battle has only just begun, so the first wave
        // reads 0.
        Assert.Equal(0, (int)data["expendTime"]!);

        // One step is already on the clock, so 59 more frames make 60 steps, which is one second.
        world.Host.RunFrames(59);
        Assert.Equal(1f, Clock, 3);
        // Paused, the battle's step does not run, and neither does the clock.
        c.SetPause(true);
        // Half a second of frames: a clock that ignored the pause would read 1.5.
        world.Host.RunFrames(30);
        Assert.Equal(1f, Clock, 3);
        c.SetPause(false);

        // Hit, the fighter reports what it has left against its whole maximum.
        int max = c.battleData.HPMax;
        // With a maximum of 120 this would be 53, a value that cannot be confused with full or
        // exactly half health.
        c.battleData.currPlayer!.SetHP(max / 2 - 7);
        world.Units.KillAll(c);
        Assert.True(world.RunUntil(() => socket.sent.Count == 2, 120));
        JToken wave2 = socket.sent[1]["data"]!;
        // The clock stood at one second when the wave was killed and the next wave came before it
        // reached two, so the report says 1.
        Assert.Equal((2, 1, max / 2 - 7, max), ((int)wave2["stage"]!, (int)wave2["expendTime"]!, (int)wave2["hp"]!, (int)wave2["maxHp"]!));
        // The stars gathered in the race's battle.
        c.battleData.AcquireItem((int)ItemType.Star, 40, null);
        Assert.Equal(40, PVPManager.GetInstance().GetCurBattleStar());

        // The third report is sent within this call, as no frame runs before the count is checked.
        Assert.True(c.SetStageFailed());
        Assert.Equal(3, socket.sent.Count);
        Assert.Equal("PLAY_GAME", (string?)socket.sent[2]["type"]);
    }

    [Fact]
    public void A_level_battle_reports_nothing_and_its_clock_restarts_at_the_tap()
    {
        // Leaves 99 seconds on the clock, so a battle that did not restart it would show far more
        // than one step.
        PVPManager.GetInstance().StartGameTime();
        PVPManager.GetInstance().Simulate(99f);

        world.Load(10001);
        // Unlike a race, a level battle waits in Ready, and it enters the first wave only after
        // HandleEnterBattleAction.
        Assert.True(world.RunUntil(() => c.GetCurrState() == StageState.Ready && c.IsStateFinished(StageState.Start)));
        c.HandleEnterBattleAction();
        world.Host.RunFrames(1);
        Assert.Equal(StageState.Normal, c.GetCurrState());
        Assert.Equal(StageTestWorld.Step, Clock, 5);

        world.Units.KillAll(c);
        // The index counts from 0, so 1 is the second wave, the change at which a race would have
        // sent a report.
        Assert.True(world.RunUntil(() => c.battleData.currWaveIndex == 1, 120));
        c.SetStageFailed();

        Assert.Equal(0, opened);
        Assert.Empty(socket.sent);
        Assert.False(PVPNetManager.GetInstance().IsWebSocketOpen);
    }

    [Fact]
    public void The_race_end_window_s_close_unpauses_the_battle_and_stops_the_race_panels()
    {
        PVPManager.GetInstance().CurFightType = FightType.PVP;
        world.Load(10001);
        Assert.True(world.RunUntil(() => c.GetCurrState() == StageState.Normal));
        BattleVC.m_IsPVPUpdate = true;
        bool shown = false;

        // The pause holds as soon as the call returns, while the callback may need up to 200
        // frames, so frames are run even though the battle is paused.
        c.PvpEndPause(() => shown = true);
        Assert.True(c.isPause);
        Assert.True(world.RunUntil(() => shown, 200));
        c.PvpCloseEndUI();

        Assert.False(c.isPause);
        Assert.False(BattleVC.m_IsPVPUpdate);
    }
}

/*
 * Checks the delay between a matched race and entering its battle, using the singleton
 * GameController and PVPNetManager that the harness and core state set up. DelayStartGame opens
 * the window, and RunFrames moves game time forward. The outcome is read from the calls on the
 * race host, from IsPvpStartPending and from the current fight type. Because the race host, socket
 * factory and fight type live outside the test object, they must be set before the window opens.
 */
using Valkora.App;
using Valkora.Modes;
using Valkora.PlayerData;
using Valkora.Tests.Core;
using Valkora.Tests.Modes;
using Valkora.Tests.Net;

namespace Valkora.Tests.App;

/// <summary>The 2-s start window between the match and the race battle, on fixed 1/60-s frames.</summary>
public sealed class PvpStartWindowTests : IDisposable
{
    /// <summary>
    /// Field initialisers run from top to bottom, so the core state exists before the harness is
    /// built; Dispose takes them down in reverse.
    /// </summary>
    private readonly CoreTestState state = new();
    private readonly NetHarness net = new(new Uri("http://127.0.0.1:9/"), loadTables: false);
    private readonly FakeRaceHost raceHost = new();

    public PvpStartWindowTests()
    {
        PVPNetManager.raceHost = raceHost;
        // Starting from Level makes an unwanted switch to PVP visible in the cancel and server-end
        // cases.
        PVPManager.GetInstance().CurFightType = FightType.Level;
    }

    public void Dispose()
    {
        net.Dispose();
        state.Dispose();
    }

    private static GameController Game => GameController.instance!;

    [Fact]
    public void The_race_battle_is_entered_two_game_seconds_after_the_match()
    {
        Game.DelayStartGame();
        // At 1/60 s a frame, 110 frames are about 1.83 s, just short of the window's end; the 20
        // below bring it to about 2.17 s, just past it.
        net.Host.RunFrames(110);
        Assert.Empty(raceHost.Calls);
        Assert.True(Game.IsPvpStartPending);

        net.Host.RunFrames(20);

        Assert.Equal(["enter"], raceHost.Calls);
        Assert.Equal(FightType.PVP, PVPManager.GetInstance().CurFightType);
        Assert.False(Game.IsPvpStartPending);
    }

    [Fact]
    public void A_cancel_inside_the_window_means_no_race_battle_and_no_mode_change()
    {
        Game.DelayStartGame();
        net.Host.RunFrames(60);

        Game.CancelDelayStartGame();
        // With the 60 frames before the cancel this makes 5 s, so a start that was only postponed
        // would still show up.
        net.Host.RunFrames(240);

        Assert.Empty(raceHost.Calls);
        Assert.Equal(FightType.Level, PVPManager.GetInstance().CurFightType);
    }

    // the mode entered: whether the stored battle of the survival stage is continued
    [Theory]
    [InlineData(FightType.Endless, true)]
    [InlineData(FightType.PVP, false)]
    public void A_race_starts_without_the_stored_battle_of_its_stage_which_an_endless_run_continues(FightType mode, bool continued)
    {
        var records = new Valkora.PlayerData.UserData();
        records.NewUser();
        records.SetBattlingData(new Valkora.PlayerData.UserData.BattlingPrstData { stageId = 10011, waveIndex = 3 });
        Valkora.Core.DataManager.Instance.userData = records;
        PVPManager.GetInstance().CurFightType = mode;

        Valkora.PlayerData.UserData.BattlingPrstData? saved = Game.SavedBattleForEntry(10011);

        Assert.Equal(continued, saved is { stageId: 10011, waveIndex: 3 });
        // The stored battle stays in the records in both modes: a race ignores it for its own
        // entry and does not delete it.
        Assert.True(records.HasBattlingStage);
    }

    // what the match server says inside the window: the race's end, or the race called off
    [Theory]
    [InlineData("{\"code\":2000,\"pvpMessage\":{\"type\":\"GAME_OVER\",\"data\":{\"selfInfo\":{\"endingStatus\":\"LOSE\"}}}}")]
    [InlineData("{\"code\":2000,\"pvpMessage\":{\"type\":\"GAME_OVER\"}}")]
    [InlineData("{\"code\":2004,\"pvpMessage\":{\"type\":\"CANCEL_MATCH\"}}")]
    public void A_race_the_server_ends_inside_the_window_is_never_entered(string frame)
    {
        var socket = new FakeMatchSocket();
        PVPNetManager.socketFactory = _ => socket;
        // Replaces the recording host from the constructor, so the result is read from the fight
        // type and not from raceHost.Calls.
        PVPNetManager.raceHost = new Valkora.Screens.Pvp.PvpRaceHost();
        PVPNetManager netManager = PVPNetManager.GetInstance();
        netManager.address = "ws://127.0.0.1:1/game-center/pvp/match/{0}";
        netManager.ticketRequest = (done, _) => done("{\"ticket\":\"t\"}");
        // The socket factory and the ticket request must be in place by now; the ticket is
        // answered synchronously, so no frames are needed before the window opens.
        netManager.Connect();
        Game.DelayStartGame();
        net.Host.RunFrames(60);

        socket.Server(frame);
        net.Host.RunFrames(240);

        Assert.False(Game.IsPvpStartPending);
        Assert.Equal(FightType.Level, PVPManager.GetInstance().CurFightType);
        // The factory is static and would otherwise hand this test's socket to later connections.
        PVPNetManager.socketFactory = null;
    }
}

using Notification;
using Valkora.Tests.Platform;
using Valkora.App;
using Valkora.Battle.World;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Platform;
using Valkora.PlayerData;
using Valkora.Tests.Core;
using Valkora.Tests.Net;

namespace Valkora.Tests.App;

/// <summary>The session start once the records are loaded: what runs at once, what one frame later, and in which order.</summary>
public sealed class SessionStartTests : IDisposable
{
    private const string ServerConfigPath = "game-center/getServerConfig";
    private const string PvpRecordPath = "game-center/GetUserPvpInfo";
    private const string SocialProfilePath = "game-center/fb/userGetFbInfo";

    private readonly CoreTestState state = new();
    private readonly NetHarness net;
    private readonly MemoryLogSink log = new();

    public SessionStartTests()
    {
        net = new NetHarness(new Uri("http://127.0.0.1:9/"));
        net.Net.userOpenId = "guest-1";
        net.Net.userId = "100001";
        var records = new UserData();
        records.NewUser();
        DataManager.Instance.userData = records;
        net.Handler.Responder = _ => RecordingHandler.Json("{\"status\": true, \"message\": \"success\", \"data\": {}}");
        PlatformLog.AddSink(log);
    }

    public void Dispose()
    {
        PlatformLog.RemoveSink(log);
        net.Dispose();
        state.Dispose();
    }

    // The paths of the requests started so far, in the order they were started.
    private List<string> Started() =>
    [
        .. log.Entries.Select(e => e.Text)
            .Where(t => t.StartsWith("sendData==", StringComparison.Ordinal))
            .Select(t => t[(t.IndexOf("game-center/", StringComparison.Ordinal))..t.LastIndexOf("==:", StringComparison.Ordinal)]),
    ];

    [Fact]
    public void The_timers_run_the_sdk_starts_and_the_profile_is_asked_at_once_and_the_rest_follows_a_frame_later_in_order()
    {
        StageController stage = new GameObject("StageController").AddComponent<StageController>();
        stage.SetPause(true);
        int sdkStarts = PlatformSdk.InitCount;

        GameController.Init();

        // At once: the battle timers run again, the platform SDK starts and the social profile is asked for.
        Assert.False(stage.isPause);
        Assert.Equal(sdkStarts + 1, PlatformSdk.InitCount);
        Assert.Equal([SocialProfilePath], Started());
        // The second half waits a frame.
        Assert.Null(LocalNotificationService.localNotificationImpl);

        net.Host.RunFrames(1);

        // The notification service is started before the delivered notifications are cleared (else nothing is).
        Assert.NotNull(LocalNotificationService.localNotificationImpl);
        Assert.Equal(1, TestNotifications.Service.Cleared);
        // The race record is asked for after the race server configuration.
        Assert.Equal([SocialProfilePath, ServerConfigPath, PvpRecordPath], Started());
        Assert.Equal(sdkStarts + 1, PlatformSdk.InitCount);
    }
}

using Valkora.App;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Tests.Core;
using Valkora.Tests.Net;

namespace Valkora.Tests.App;

public sealed class StartupFlowTests
{
    [Fact]
    public async Task Start_up_loads_the_tables_logs_in_as_a_guest_and_keeps_the_same_player_on_the_next_start()
    {
        await using var server = await ServerFixture.StartAsync();
        string settings = Path.Combine(server.Folder, "settings.db");
        string firstUid;
        using (var net = new NetHarness(server.Server.BaseAddress, settings, loadTables: false))
        {
            DataManager.ins = new DataManager();
            var flow = new GameObject("boot").AddComponent<StartupFlow>();
            Assert.True(net.Pump(() => flow.Ready || flow.Failed), flow.Status);
            Assert.True(flow.Ready, flow.Status);
            firstUid = net.Net.userId;
            Assert.Equal($"Guest {firstUid} · records ready", flow.Status);
            Assert.NotNull(DataManager.Instance.stageConfig);
            net.Settle();
        }

        using (var net = new NetHarness(server.Server.BaseAddress, settings, loadTables: false))
        {
            DataManager.ins = new DataManager();
            var flow = new GameObject("boot").AddComponent<StartupFlow>();
            Assert.True(net.Pump(() => flow.Ready || flow.Failed), flow.Status);
            Assert.Equal(firstUid, net.Net.userId);
            Assert.Empty(net.Handler.To("game-center/userSaveData"));
        }
    }

    [Fact]
    public void A_broken_table_stops_start_up_with_the_table_named_on_screen_and_in_the_log()
    {
        using var state = new CoreTestState();
        state.Write("Config/language", "key,cn,en\nid,中文,English\nk,甲,A\n");
        state.Write("Config/game_base_config.json", "{\"array\": [");
        using var host = HeadlessHost.Create(new HeadlessHostOptions { ContentRoot = state.ContentRoot });
        var flow = new GameObject("boot").AddComponent<StartupFlow>();
        host.RunFrames(2);
        Assert.True(flow.Failed);
        Assert.Contains("game_base_config", flow.Status);
        Assert.True(host.Log.Contains(LogLevel.Error, "game_base_config"));
    }
}

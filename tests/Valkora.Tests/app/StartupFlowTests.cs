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

    [Theory]
    [InlineData("http500", "The game server failed (HTTP 500)")]
    [InlineData("refused", "The game server is not answering")]
    public async Task A_failing_login_is_reported_at_once_as_what_it_was(string failure, string status)
    {
        await using var server = await ServerFixture.StartAsync();
        if (failure == "http500")
        {
            server.Server.Options.ForcedTransportFailures["game-center/visitorReg"] = Valkora.Server.TransportFailure.Http500;
        }

        // Port 9 on loopback has no listener: the connection is refused.
        Uri address = failure == "refused" ? new Uri("http://127.0.0.1:9/") : server.Server.BaseAddress;
        using var net = new NetHarness(address, loadTables: false);
        DataManager.ins = new DataManager();
        var flow = new GameObject("boot").AddComponent<StartupFlow>();

        Assert.True(net.Pump(() => flow.Failed, realSeconds: 10), flow.Status);
        Assert.Equal(status, flow.Status);
        Assert.True(net.Host.Log.Contains(LogLevel.Error, status));

        if (failure == "http500")
        {
            // The server recovers and the login is tried again: the start goes on.
            server.Server.Options.ForcedTransportFailures.Clear();
            Valkora.App.AppMain.Visitor_Reg();
            Assert.True(net.Pump(() => flow.Ready), flow.Status);
            Assert.False(flow.Failed);
        }
    }

    [Fact]
    public void A_broken_table_loaded_with_others_is_named_alone()
    {
        using var state = new CoreTestState();
        string config = Path.Combine(ResourceStore.DefaultContentRoot, "Config");
        foreach (string file in Directory.EnumerateFiles(config, "*", SearchOption.AllDirectories))
        {
            state.Write(Path.Combine("Config", Path.GetRelativePath(config, file)), File.ReadAllText(file));
        }

        // Loaded together with equip_comp_def, which is sound.
        state.Write("Config/equip_place_def.json", "{\"array\": [{\"id\": 1,");
        using var host = HeadlessHost.Create(new HeadlessHostOptions { ContentRoot = state.ContentRoot });
        var flow = new GameObject("boot").AddComponent<StartupFlow>();
        host.RunFrames(2);

        Assert.True(flow.Failed);
        Assert.Equal("Design table \"equip_place_def\" failed to load", flow.Status);
    }
}

using Valkora.App;
using Valkora.Core;
using Valkora.Engine;
using Valkora.Tests.Core;
using Valkora.Tests.Net;

namespace Valkora.Tests.App;

public sealed class StartupFlowTests
{
    [Fact]
    public void A_broken_table_stops_start_up_with_the_table_named_on_screen_and_in_the_log()
    {
        using var state = new CoreTestState();
        state.Write("Config/game_base_config.json", "{\"array\": [");
        using var host = HeadlessHost.Create(new HeadlessHostOptions { ContentRoot = state.ContentRoot });
        var flow = new GameObject("boot").AddComponent<StartupFlow>();
        host.RunFrames(2);
        Assert.True(flow.Failed);
        Assert.Contains("game_base_config", flow.Status);
        Assert.True(host.Log.Contains(LogLevel.Error, "game_base_config"));
    }
}

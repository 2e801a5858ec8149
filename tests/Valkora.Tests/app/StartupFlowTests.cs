/*
 * Boots StartupFlow in a headless host over a content root the tests fill themselves, with one
 * design table cut off in mid-JSON. The files are written before the host is created and the
 * component added, since start-up reads them. Two frames later the flow must have failed and name
 * the table.
 */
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
        state.Write("Config/language", File.ReadAllText(Path.Combine(ResourceStore.DefaultContentRoot, "Config", "language")));
        // The file exists but its array is never closed, so the failure comes from parsing and not
        // from a missing table.
        state.Write("Config/game_base_config.json", "{\"array\": [");
        using var host = HeadlessHost.Create(new HeadlessHostOptions { ContentRoot = state.ContentRoot });
        var flow = new GameObject("boot").AddComponent<StartupFlow>();
        host.RunFrames(2);
        Assert.True(flow.Failed);
        Assert.Contains("game_base_config", flow.Status);
        Assert.True(host.Log.Contains(LogLevel.Error, "game_base_config"));
    }

    [Fact]
    public void A_broken_table_loaded_with_others_is_named_alone()
    {
        using var state = new CoreTestState();
        string config = Path.Combine(ResourceStore.DefaultContentRoot, "Config");
        // Copies the whole shipped Config, so the table overwritten below is the one broken file
        // among sound ones.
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
        // Compares the whole text, since a Contains check would still pass if a second table were
        // named.
        Assert.Equal("Design table \"equip_place_def\" failed to load", flow.Status);
    }
}

/*
 * Builds the demo scene in a headless host and samples it at two moments, once while its two ships
 * touch and once after they have parted, also checking that the fighter stays on its path.
 */
using Valkora.DevTools;
using Valkora.Engine;

namespace Valkora.Tests.DevTools;

public sealed class EngineDemoSceneTests
{
    [Fact]
    public void The_demo_ships_touch_while_they_cross_and_the_fighter_keeps_to_its_path()
    {
        using var host = HeadlessHost.Create();
        ComponentRegistry.RegisterAssembly(typeof(EngineDemoScene).Assembly);
        var follower = EngineDemoScene.Build();
        var ships = EngineObject.FindObjectsOfType<ContactFlash>();
        Assert.Equal(2, ships.Count);

        host.RunFrames(37);
        Assert.All(ships, s => Assert.Equal(1, s.Contacts));
        // At 4 units per second and 60 frames per second, 37 frames cover 4 * 37 / 60, about 2.467
        // units.
        Assert.Equal(4f * 37 / 60f, follower.Travelled, 3);

        host.RunFrames(53);
        Assert.All(ships, s => Assert.Equal(0, s.Contacts));
        Assert.Equal(follower.Path!.GetPointAtDistance(follower.Travelled), follower.Transform.Position);
        Assert.False(host.Log.Contains(LogLevel.Warning, "not found"));
    }
}

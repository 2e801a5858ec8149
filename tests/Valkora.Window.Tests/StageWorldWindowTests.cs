namespace Valkora.Window.Tests;

/// <summary>The stage scene in a real window: ground units stand on the scrolling coast and the fighter flies with its drones.</summary>
public sealed class StageWorldWindowTests : WindowSession
{
    // The drones' green needles; nothing else in the stage is this green.
    private static bool DroneShot(byte r, byte g, byte b) => g > 180 && r < 160 && b < 170 && g - r > 60 && g - b > 40;

    // The tracks of a ground tank: dark and grey, where the coast is green, olive, sand or blue.
    private static bool Track(byte r, byte g, byte b) => Math.Max(r, Math.Max(g, b)) < 64 && Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b)) < 8;

    private static int Field(PngImage image, Func<byte, byte, byte, bool> match) => Count(image, match, 0, 80, -1, image.Height * 820 / 960);

    [SkippableFact]
    public void Ground_units_ride_the_coast_tiles_and_the_fighter_s_drones_fire_beside_it()
    {
        string? reason = WhyNoInput();
        Skip.If(reason is not null, reason);

        var ready = Shoot("stage", "stage-world-ready.png", 90, fixedStep: true, extraArgs: ["--stage", "10001"]);
        var game = new RunningDesktop(["--scene", "stage", "--stage", "10001", "--auto", "--data", Path.Combine(Temp, "data-world")]);
        PngImage fight;
        using (game)
        {
            string window = GameWindow(game);
            fight = WaitFor(window, "stage-world-fight.png", s => Field(s, Track) > 200 && Field(s, DroneShot) > 200, 60);
            RunningDesktop.Signal(game.GamePid(), "TERM");
            Assert.True(game.Process.WaitForExit(20_000), game.Describe());
        }

        // Before the fight nothing stands on the tiles and the drones hold their fire (the fighter's dark outline
        // shows a few pixels of the tracks' grey; a ground unit's tracks are hundreds).
        Assert.True(Field(ready, Track) < 80, $"{Field(ready, Track)} track pixels before the first wave");
        Assert.True(Field(ready, DroneShot) < 20, $"{Field(ready, DroneShot)} drone-shot pixels before the first wave");
        Assert.True(Field(fight, Track) > 200, $"{Field(fight, Track)} pixels of a ground unit's tracks");
        Assert.True(Field(fight, DroneShot) > 200, $"{Field(fight, DroneShot)} pixels of the drones' shots");
    }
}

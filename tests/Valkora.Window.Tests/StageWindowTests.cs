namespace Valkora.Window.Tests;

/// <summary>The stage scene in a real window: it waits for a tap, then the first wave flies in; played by itself, the fighter fires.</summary>
public sealed class StageWindowTests : WindowSession
{
    // The red hulls of the first wave's enemies, and the yellow shots of the fighter's main gun.
    private static bool Red(byte r, byte g, byte b) => r > 150 && g < 80 && b < 80;

    private static bool Yellow(byte r, byte g, byte b) => r > 200 && g > 170 && b < 120;

    [SkippableFact]
    public void A_tap_starts_the_first_wave_and_played_by_itself_the_fighter_fires_on_it()
    {
        string? reason = WhyNoInput();
        Skip.If(reason is not null, reason);

        var ready = Shoot("stage", "stage-ready.png", 90, fixedStep: true, extraArgs: ["--stage", "10001"]);
        var wave = Shoot("stage", "stage-wave.png", 230, window => Tap(window, 270, 300), settleMs: 1500);
        var auto = Shoot("stage", "stage-auto.png", 300, fixedStep: true, extraArgs: ["--auto"]);

        int upper = (int)(ready.Height * 0.6);
        Assert.True(Count(ready, Red, 0, 80, -1, upper) < 50, "enemies before the tap");
        int hulls = Count(wave, Red, 0, 80, -1, upper);
        // At least one red hull in view (a scout's hull is about 770 pixels).
        Assert.True(hulls > 600, $"{hulls} red enemy pixels after the tap");
        int autoHulls = Count(auto, Red, 0, 80, -1, upper);
        int shots = Count(auto, Yellow, 0, 80, -1, upper);
        Assert.True(autoHulls > 800, $"{autoHulls} red enemy pixels in auto play");
        Assert.True(shots > 150, $"{shots} yellow shot pixels in auto play");
    }
}

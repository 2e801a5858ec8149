namespace Valkora.Window.Tests;

/// <summary>The stage scene in a real window: it waits for a tap, then the first wave flies in; played by itself, the fighter fires.</summary>
public sealed class StageWindowTests : WindowSession
{
    // Lit, coloured pixels: hulls, engines and shots (the star field is grey and the sky a dark blue).
    private static bool Lit(byte r, byte g, byte b) => Math.Max(r, Math.Max(g, b)) > 140 && Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b)) > 60;

    // The yellow shots of the fighter's main gun.

    private static bool Yellow(byte r, byte g, byte b) => r > 200 && g > 170 && b < 120;

    [SkippableFact]
    public void A_tap_starts_the_first_wave_and_played_by_itself_the_fighter_fires_on_it()
    {
        string? reason = WhyNoInput();
        Skip.If(reason is not null, reason);

        var ready = Shoot("stage", "stage-ready.png", 90, fixedStep: true, extraArgs: ["--stage", "10001"]);
        // Loading takes a moment: a tap before Ready does nothing, so it taps twice, a second apart.
        var wave = Shoot("stage", "stage-wave.png", 330, window =>
        {
            Tap(window, 270, 300);
            Thread.Sleep(1000);
            Tap(window, 270, 300);
        }, settleMs: 2000);
        var auto = Shoot("stage", "stage-auto.png", 300, fixedStep: true, extraArgs: ["--auto"]);

        // Above the fighter's row.
        int upper = (int)(ready.Height * 0.5);
        int before = Count(ready, Lit, 0, 80, -1, upper);
        int after = Count(wave, Lit, 0, 80, -1, upper);
        int played = Count(auto, Lit, 0, 80, -1, upper);
        int shots = Count(auto, Yellow, 0, 80, -1, upper);
        Assert.True(before < 100, $"{before} lit pixels before the tap");
        Assert.True(after > before + 600, $"{after} lit pixels after the tap, {before} before");
        Assert.True(played > before + 600, $"{played} lit pixels in auto play");
        Assert.True(shots > 150, $"{shots} yellow shot pixels in auto play");
    }
}

namespace Valkora.Window.Tests;

/// <summary>The stage scene in a real window: it waits for a tap, then the first wave flies in; played by itself, the fighter fires.</summary>
[LongRoad]
public sealed class StageWindowTests : WindowSession
{
    // Glowing pixels: shots, engines and sparks. The coast tiles under them are matte (their sand peaks near 215).
    private static bool Lit(byte r, byte g, byte b) => Math.Max(r, Math.Max(g, b)) > 235;

    private static bool Sea(byte r, byte g, byte b) => b > 90 && r < 60 && g < 150 && b > g;

    private static bool Land(byte r, byte g, byte b) => g > 60 && b < g - 20 && r < 170 && Math.Abs(r - g) < 40;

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
            WaitGameTime(TimeSpan.FromMilliseconds(1000));
            Tap(window, 270, 300);
        }, settleMs: 2000);
        var auto = Shoot("stage", "stage-auto.png", 300, fixedStep: true, extraArgs: ["--auto"]);

        // Above the fighter's row.
        int upper = (int)(ready.Height * 0.5);
        int before = Count(ready, Lit, 0, 80, -1, upper);
        int after = Count(wave, Lit, 0, 80, -1, upper);
        int played = Count(auto, Lit, 0, 80, -1, upper);
        int shots = Count(auto, Yellow, 0, 80, -1, upper);
        Assert.True(Count(ready, Sea) > 20_000 && Count(ready, Land) > 50_000, "the coast tiles should lie under the stage");
        Assert.True(before < 100, $"{before} lit pixels before the tap");
        Assert.True(after > before + 600, $"{after} lit pixels after the tap, {before} before");
        Assert.True(played > before + 600, $"{played} lit pixels in auto play");
        Assert.True(shots > 150, $"{shots} yellow shot pixels in auto play");
    }

    [SkippableFact]
    public void A_battle_seed_given_on_the_command_line_plays_the_stage_the_same_in_every_run()
    {
        string? reason = DesktopProcess.WhyNoDisplay();
        Skip.If(reason is not null, reason);

        // Played by itself into its second wave: every enemy, shot and drop on the way follows the seed.
        string[] play = ["--fixed-step", "--draw-every", "5", "--draws-per-second", WindowSession.DrawsPerSecond, "--auto", "--stage", "10001"];
        var first = Shoot("stage", "stage-seed-7.png", 1500, extraArgs: [.. play, "--seed", "7"]);
        var again = Shoot("stage", "stage-seed-7-again.png", 1500, extraArgs: [.. play, "--seed", "7"]);
        var other = Shoot("stage", "stage-seed-8.png", 1500, extraArgs: [.. play, "--seed", "8"]);

        Assert.True(Count(first, Lit) > 2000, "the stage is not under way in the shot");
        int same = BattleHud.Moved(first, again, 0, 0, first.Width, first.Height);
        Assert.True(same == 0, same + " pixels differ between two runs of seed 7");
        int differ = BattleHud.Moved(first, other, 0, 0, first.Width, first.Height);
        Assert.True(differ > 1000, "seed 8 played like seed 7: only " + differ + " pixels differ");
    }

    [SkippableFact]
    public void Drawing_one_frame_in_seven_the_screenshot_shows_what_drawing_every_frame_shows()
    {
        string? reason = DesktopProcess.WhyNoDisplay();
        Skip.If(reason is not null, reason);

        // 89 frames is no multiple of seven: only the screenshot's own frame being drawn puts frame 89 in the shot.
        var every = Shoot("stage", "stage-every-frame.png", 89, extraArgs: ["--fixed-step", "--stage", "10001"]);
        var sparse = Shoot("stage", "stage-one-frame-in-seven.png", 89, extraArgs: ["--fixed-step", "--draw-every", "7", "--stage", "10001"]);
        int differ = BattleHud.Moved(every, sparse, 0, 0, every.Width, every.Height);
        Assert.True(differ == 0, differ + " pixels differ from the shot drawn every frame");
    }
}

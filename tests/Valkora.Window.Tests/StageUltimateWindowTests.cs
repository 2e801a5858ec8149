namespace Valkora.Window.Tests;

/// <summary>The stage scene in a real window: the developer's keys take the ultimate card and fire it, and its beams are drawn.</summary>
public sealed class StageUltimateWindowTests : WindowSession
{
    // The time-scale trace low on the screen, in window pixels of the 540 x 960 window.
    private const int TraceTop = 835;

    // The beam's cyan edge; its core is white.
    private static bool BeamEdge(byte r, byte g, byte b) => r > 40 && r < 90 && g > 225 && b > 240;

    /// <summary>The longest unbroken run of beam pixels down one column of the field: shots are short, a beam runs far.</summary>
    private static int LongestBeamRun(PngImage image)
    {
        int best = 0;
        for (int x = 0; x < image.Width; x++)
        {
            int run = 0;
            for (int y = 0; y < TraceTop; y++)
            {
                var (r, g, b, _) = image[x, y];
                run = BeamEdge(r, g, b) ? run + 1 : 0;
                best = Math.Max(best, run);
            }
        }
        return best;
    }

    [SkippableFact]
    public void The_ultimate_taken_and_fired_by_key_draws_its_beams()
    {
        string? reason = WhyNoInput();
        Skip.If(reason is not null, reason);

        using var game = new RunningDesktop(["--scene", "stage", "--auto", "--data", Path.Combine(Temp, "data")]);
        string window = GameWindow(game);
        PngImage flying = WaitFor(window, "stage-ultimate-flying.png", s => Count(s, Hull, 0, 0, -1, TraceTop) > 300, 60);
        Assert.True(LongestBeamRun(flying) < 40, $"a beam of {LongestBeamRun(flying)} pixels before the ultimate");

        // The keys count only once the wave has begun, and the beams only reach enemies in range: the card and the
        // move are asked for again until the beams show.
        PngImage? beams = null;
        for (int attempt = 0; attempt < 8 && beams is null; attempt++)
        {
            Press(window, "u");
            Press(window, "1");
            try
            {
                beams = WaitFor(window, "stage-ultimate-beams.png", s => LongestBeamRun(s) >= 40, 4);
            }
            catch (TimeoutException)
            {
            }
        }

        Assert.True(beams is not null, "the ultimate drew no beam\n" + game.Describe());
    }
}

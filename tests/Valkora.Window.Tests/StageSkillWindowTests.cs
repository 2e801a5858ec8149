namespace Valkora.Window.Tests;

/// <summary>
/// The stage scene played by itself in a real window: the first wave's experience brings a skill choice, and the
/// sub gun it grants shows as pale blue orbs spiralling around the fighter.
/// </summary>
public sealed class StageSkillWindowTests : WindowSession
{
    // Lit, coloured pixels of hulls, engines and shots (the star field is grey and the sky dark blue).
    private static bool Lit(byte r, byte g, byte b) => Math.Max(r, Math.Max(g, b)) > 140 && Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b)) > 60;

    // The rings of the sub gun's orbs: pale blue, brighter than the sky and the star field.
    private static bool Orb(byte r, byte g, byte b) => r is >= 150 and <= 215 && g is >= 185 and <= 235 && b >= 235;

    // Between the labels on top and the time-scale trace at the bottom.
    private static int Orbs(PngImage image) => Count(image, Orb, 0, image.Height * 15 / 100, -1, image.Height * 80 / 100);

    [SkippableFact]
    public void A_level_up_brings_a_skill_choice_whose_sub_gun_then_fires_orbs()
    {
        string? reason = WhyNoInput();
        Skip.If(reason is not null, reason);

        string data = Path.Combine(Temp, "data-stage-skill");
        var game = new RunningDesktop(["--scene", "stage", "--stage", "10001", "--auto", "--data", data]);
        PngImage before, after;
        using (game)
        {
            string window = GameWindow();
            before = WaitFor(window, "stage-skill-before.png", s => Count(s, Lit, 0, 80, -1, s.Height / 2) > 600, 40);
            game.WaitForOutput("Skill choice", TimeSpan.FromSeconds(90));
            after = WaitFor(window, "stage-skill-after.png", s => Orbs(s) > 1500, 30);
            RunningDesktop.Signal(game.GamePid(), "TERM");
            Assert.True(game.Process.WaitForExit(20_000), game.Describe());
        }

        Assert.True(Orbs(before) < 800, $"{Orbs(before)} orb pixels before any choice");
        Assert.True(Orbs(after) > 1500, $"{Orbs(after)} orb pixels after the choice");
        string log = File.ReadAllText(Path.Combine(data, "valkora.log"));
        // The first wave offers weapon kinds only; with the scene's gear that is the sub gun's first level.
        Assert.Contains("Skill choice (Normal): card 1 skill 4 ", log, StringComparison.Ordinal);
    }
}

using System.Text.RegularExpressions;

namespace Valkora.Window.Tests;

/// <summary>
/// The stage scene played by itself in a real window: the first wave's experience brings a skill choice of weapon
/// cards, and the gun it grants fires its own bullets: pink needles of the main gun card, or pale blue orbs of the
/// sub gun card spiralling around the fighter.
/// </summary>
public sealed partial class StageSkillWindowTests : WindowSession
{
    // The starting main gun's yellow needles.
    private static bool Yellow(byte r, byte g, byte b) => r > 200 && g > 170 && b < 120;

    // The rings of the sub gun's orbs: pale blue, brighter than the sea.
    private static bool Orb(byte r, byte g, byte b) => r is >= 150 and <= 215 && g is >= 185 and <= 235 && b >= 235;

    // The main gun card's needles (the starting gun fires yellow ones).
    private static bool Pink(byte r, byte g, byte b) => r >= 200 && g <= 150 && b >= 160;

    // Between the labels on top and the time-scale trace at the bottom.
    private static int Pixels(PngImage image, Func<byte, byte, byte, bool> match) => Count(image, match, 0, image.Height * 15 / 100, -1, image.Height * 80 / 100);

    [GeneratedRegex(@"Skill choice \(Normal\): card \d+ skill (\d+) ")]
    private static partial Regex FirstChoice();

    [SkippableFact]
    public void A_level_up_brings_a_weapon_card_whose_gun_then_fires()
    {
        string? reason = WhyNoInput();
        Skip.If(reason is not null, reason);

        string data = Path.Combine(Temp, "data-stage-skill");
        var game = new RunningDesktop(["--scene", "stage", "--stage", "10001", "--auto", "--data", data]);
        PngImage before, after;
        Func<byte, byte, byte, bool> effect;
        using (game)
        {
            string window = GameWindow();
            // A frame of the first wave with the starting gun firing, taken before any choice was made.
            before = WaitFor(window, "stage-skill-before.png", s => Pixels(s, Yellow) > 150, 40);
            Assert.DoesNotContain("Skill choice", game.Output, StringComparison.Ordinal);
            game.WaitForOutput("Skill choice", TimeSpan.FromSeconds(90));
            // The deck numbers the main gun's three cards 1 to 3 (its levels, skills 1 to 3), then the sub gun's.
            int skill = int.Parse(FirstChoice().Match(game.Output).Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
            Assert.InRange(skill, 1, 6);
            effect = skill <= 3 ? Pink : Orb;
            after = WaitFor(window, "stage-skill-after.png", s => Pixels(s, effect) > 1500, 30);
            RunningDesktop.Signal(game.GamePid(), "TERM");
            Assert.True(game.Process.WaitForExit(20_000), game.Describe());
        }

        Assert.True(Pixels(before, effect) < 500, $"{Pixels(before, effect)} pixels of the card's bullets before any choice");
        Assert.True(Pixels(after, effect) > 1500, $"{Pixels(after, effect)} pixels of the card's bullets after the choice");
    }
}

namespace Valkora.Window.Tests;

/// <summary>The tentacle, blast and bouncing presets of the pattern test scene in a real window, reached by real key presses.</summary>
public sealed class PatternKindsWindowTests : WindowSession
{
    // Window pixels of a 540 x 960 window: the enemy's home and its two escorts.
    private const int EnemyX = 270, EnemyY = 192, EscortDx = 67, EscortY = 139;

    /// <summary>The position of the preset in the scene's list: the preset files, sorted by name.</summary>
    private static int PresetIndex(string name)
    {
        string dll = DesktopProcess.DesktopDll();
        string folder = Path.Combine(Path.GetDirectoryName(dll)!, "content", "DanmakuData");
        var names = Directory.GetFiles(folder, "*.json").Select(Path.GetFileNameWithoutExtension).OrderBy(n => n, StringComparer.Ordinal).ToList();
        int i = names.IndexOf(name);
        Assert.True(i >= 0, $"{name} is not in {folder}");
        return i;
    }

    /// <summary>How many 24 x 24 cells of the picture hold at least 20 matching pixels.</summary>
    private static int Cells(PngImage image, Func<byte, byte, byte, bool> match)
    {
        const int cell = 24;
        int n = 0;
        for (int y = 0; y + cell <= image.Height; y += cell)
            for (int x = 0; x + cell <= image.Width; x += cell)
                if (Count(image, match, x, y, x + cell, y + cell) >= 20) n++;
        return n;
    }

    private static bool Pink(byte r, byte g, byte b) => r > 200 && b > 120 && g < r - 60 && r > b + 15;

    private static bool Cyan(byte r, byte g, byte b) => g > 190 && b > 190 && r < 140;

    private static bool Red(byte r, byte g, byte b) => r > 140 && g < 70 && b < 70;

    private static int EscortPixels(PngImage image, int dx) =>
        Count(image, Red, EnemyX + dx - 25, EscortY - 25, EnemyX + dx + 25, EscortY + 25);

    [SkippableFact]
    public void Tentacle_arms_a_burst_around_the_target_and_escorts_for_the_bouncing_gun_show()
    {
        string? reason = WhyNoInput();
        Skip.If(reason is not null, reason);

        int tentacle = PresetIndex("enemy_tentacle"), blast = PresetIndex("player_blast_shell"), bounce = PresetIndex("player_fupao2");
        PngImage arms, burst, escorts, before;
        using (var game = new RunningDesktop(["--scene", "pattern-test", "--data", Path.Combine(Temp, "data-kinds")]))
        {
            string window = GameWindow(game);
            WaitGameTime(TimeSpan.FromMilliseconds(1500));
            before = WaitFor(window, "pattern-kinds-first.png", _ => true);
            void Next(int times)
            {
                // Each press needs a frame of its own with the key up before the next one.
                for (int i = 0; i < times; i++)
                {
                    Press(window, "Right");
                    WaitGameTime(TimeSpan.FromMilliseconds(150));
                }
            }
            Next(tentacle);
            arms = WaitFor(window, "pattern-kinds-tentacle.png", s => Cells(s, Pink) > 40);
            Next(blast - tentacle);
            // The ring fans out from where a shell hit, around the enemy.
            burst = WaitFor(window, "pattern-kinds-blast.png", s => Count(s, Cyan, EnemyX - 110, EnemyY - 110, EnemyX + 110, EnemyY + 110) > 600);
            Next(bounce - blast);
            escorts = WaitFor(window, "pattern-kinds-bounce.png", s => EscortPixels(s, -EscortDx) > 60 && EscortPixels(s, EscortDx) > 60);
            RunningDesktop.Signal(game.GamePid(), "TERM");
            Assert.True(game.Process.WaitForExit(20_000), game.Describe());
        }

        Assert.Equal(0, EscortPixels(before, -EscortDx) + EscortPixels(before, EscortDx));
        Assert.True(Cells(arms, Pink) > 40, $"tentacle arms in {Cells(arms, Pink)} cells");
        Assert.True(Count(burst, Cyan, EnemyX - 110, EnemyY - 110, EnemyX + 110, EnemyY + 110) > 600, "no burst around the enemy");
        Assert.Equal(0, Cells(burst, Pink));
        Assert.True(EscortPixels(escorts, -EscortDx) > 60 && EscortPixels(escorts, EscortDx) > 60, "the escorts do not show");
        Assert.Equal(0, Count(arms, Red, EnemyX - EscortDx - 25, EscortY - 25, EnemyX - EscortDx + 25, EscortY + 25));
    }
}

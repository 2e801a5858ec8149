namespace Valkora.Window.Tests;

/// <summary>
/// The smallest texts measured in the real window once it has been resized to 1000 x 700, where the portrait
/// picture is drawn at little more than half its size: the home's side-button titles and the battle display's
/// hit-point share must still be drawn at 12 pixels or more.
/// </summary>
public sealed class TextHeightWindowTests : GuestRoadSession
{
    private const int WideWidth = 1000, WideHeight = 700;

    // The measure reads up to a pixel under the drawn size (the picture is scaled twice, and faint edge rows count
    // only in part), so a label passes at 11.5 and the labels of one size together at 12.
    private const float EachAtLeast = 11.5f, TogetherAtLeast = 12f;

    // The shipped font (DejaVu Sans) is drawn at a size that spans its ascent to its descent: 2384 font units.
    private const float SizeUnits = 2384f;

    // Ink in font units from the lowest to the highest point of a label's letters: the titles run from the round
    // bottoms of G, a, s, o (-29) to the ascenders of l, f, k, d, h (1556); "100.0 %" from the round bottoms to
    // the round tops of 0 and % (1520).
    private const float TitleInk = 1585f, PercentInk = 1549f;

    // The side buttons' titles, each at the middle of its line in design pixels.
    private static readonly (string Name, float X, float Y)[] SideTitles =
    [
        ("Goal", 45, 210), ("Gifts", 45, 442), ("Tasks", 45, 558), ("Modes", 675, 210), ("Growth", 675, 442),
    ];

    private static bool HpGreen(byte r, byte g, byte b) => g > 190 && r < 130 && b < 150;

    [SkippableFact]
    public void The_smallest_texts_of_the_home_and_the_battle_are_12_pixels_in_a_window_resized_to_1000_by_700()
    {
        string? reason = WhyNoInput();
        Skip.If(reason is not null, reason);

        PngImage battle, home;
        using (var game = new RunningDesktop(["--data", Path.Combine(Temp, "data"), "--god"]))
        {
            // The newcomer's guide battle, started; its display is measured, then it is left for the home.
            ReachSession(game, firstStart: true);
            string window = GameWindow(game);
            WaitFor(window, "text-0-guide.png", s => BattleHud.Battle(s) && BattleHud.Prompt(s), 40);
            Tap(window, BattleHud.PromptX, BattleHud.PromptY);
            WaitFor(window, "text-1-started.png", s => !BattleHud.Prompt(s) && Count(s, BattleHud.Text, 187, 10, 353, 44) > 80, 10);
            Resize(window, WideWidth, WideHeight);
            battle = WaitFor(window, "text-2-battle-1000x700.png", s => Wide(s) && HpBar(s) is not null, 10);

            Resize(window, 540, 960);
            WaitFor(window, "text-3-battle-540x960.png", s => s.Width == 540 && BattleHud.Battle(s), 10);
            LeaveBattle(window, "text-4");
            WaitFor(window, "text-5-home-540x960.png", HomeMap.Shown);
            Resize(window, WideWidth, WideHeight);
            home = WaitFor(window, "text-6-home-1000x700.png", Wide, 10);
            EndGame(window);
        }

        var titles = SideTitles.Select(t => (t.Name, Pixels: InkHeight(home, InWindow(t.X - 40, t.Y - 11, t.X + 40, t.Y + 11)) * SizeUnits / TitleInk)).ToList();
        var bar = HpBar(battle)!.Value;
        // The share ("100.0 %") ends under the bar's right end, in a line of 30 design pixels under the bar.
        float scale = WideHeight / 1280f;
        var share = InkHeight(battle, ((int)(bar.Right - (100 * scale)), bar.Bottom, bar.Right + 2, bar.Bottom + (int)MathF.Ceiling(30 * scale)))
            * SizeUnits / PercentInk;

        string seen = string.Join(", ", titles.Select(t => $"{t.Name} {t.Pixels:0.0}")) + $"; hit-point share {share:0.0} px";
        Assert.True(titles.All(t => t.Pixels >= EachAtLeast) && titles.Average(t => t.Pixels) >= TogetherAtLeast, "home side-button titles too small: " + seen);
        Assert.True(share >= EachAtLeast, "battle hit-point share too small: " + seen);
    }

    private static bool Wide(PngImage s) => s.Width == WideWidth && s.Height == WideHeight;

    /// <summary>A rectangle of the 720 x 1280 design in the pixels of the 1000 x 700 window it is letterboxed into.</summary>
    private static (int Left, int Top, int Right, int Bottom) InWindow(float left, float top, float right, float bottom)
    {
        float scale = Math.Min(WideWidth / 720f, WideHeight / 1280f);
        float x = MathF.Floor((WideWidth - MathF.Round(720 * scale)) / 2f);
        return ((int)(x + (left * scale)), (int)(top * scale), (int)MathF.Ceiling(x + (right * scale)), (int)MathF.Ceiling(bottom * scale));
    }

    /// <summary>The fighter's hit-point bar: the last row of a long green run, and where the longest run ends.</summary>
    private static (int Bottom, int Right)? HpBar(PngImage s)
    {
        int longest = 0, bottom = -1, right = 0;
        for (int y = 0; y < s.Height; y++)
        {
            int run = 0;
            for (int x = 0; x < s.Width; x++)
            {
                var (r, g, b, _) = s[x, y];
                run = HpGreen(r, g, b) ? run + 1 : 0;
                if (run >= 60) bottom = y + 1;
                if (run > longest)
                {
                    longest = run;
                    right = x;
                }
            }
        }
        return bottom < 0 ? null : (bottom, right);
    }

    /// <summary>
    /// The ink height of a one-line light label in window pixels, to a fraction of a pixel: each row counts with
    /// the coverage of its most covered pixel (how far it is from the background towards the label's own colour,
    /// its lightest pixel), so the rows the scaled picture blurs at the top and bottom of the letters count in part.
    /// </summary>
    private static float InkHeight(PngImage shot, (int Left, int Top, int Right, int Bottom) box)
    {
        var lows = new List<int>();
        for (int y = box.Top; y < box.Bottom; y++)
            for (int x = box.Left; x < box.Right; x++)
                lows.Add(Lowest(shot[x, y]));
        lows.Sort();
        float background = lows[lows.Count / 10], ink = lows[^1];
        float height = 0;
        for (int y = box.Top; y < box.Bottom; y++)
        {
            float row = 0;
            for (int x = box.Left; x < box.Right; x++) row = Math.Max(row, (Lowest(shot[x, y]) - background) / (ink - background));
            height += Math.Clamp(row, 0f, 1f);
        }
        return height;
    }

    private static int Lowest((byte R, byte G, byte B, byte A) p) => Math.Min(p.R, Math.Min(p.G, p.B));

    // Moved to the corner first: a screenshot holds only the part of the window that is on the screen.
    private static void Resize(string window, int width, int height)
    {
        Xdo("windowmove", window, "0", "0");
        Xdo("windowsize", window, width.ToString(), height.ToString());
        WaitGameTime(TimeSpan.FromMilliseconds(500));
    }
}

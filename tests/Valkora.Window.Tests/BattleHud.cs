namespace Valkora.Window.Tests;

/// <summary>Where the battle display and the pause menu lie in the 540 x 960 window, and how they are told apart.</summary>
internal static class BattleHud
{
    public const int PauseX = 498, PauseY = 136;
    public const int PromptX = 270, PromptY = 768;
    public const int ContinueX = 270, ContinueY = 660;
    public const int MenuQuitX = 270, MenuQuitY = 750;
    public const int ConfirmQuitX = 378, ConfirmQuitY = 604;
    public const int FailedHomeX = 157, FailedHomeY = 802;

    private static bool FailedRed(byte r, byte g, byte b) => r > 195 && g < 100 && b < 100;

    private static bool HomeBlue(byte r, byte g, byte b) => r < 90 && g > 140 && g < 175 && b > 225;

    /// <summary>The failure window: its red title over its blue Home button.</summary>
    public static bool Failed(PngImage s) => Count(s, FailedRed, 170, 125, 370, 180) > 300 && Count(s, HomeBlue, 62, 767, 253, 838) > 8000;

    public static bool Orange(byte r, byte g, byte b) => r > 220 && g > 135 && g < 180 && b < 80;

    private static bool PauseBlue(byte r, byte g, byte b) => r > 40 && r < 65 && g > 55 && g < 75 && b > 100 && b < 130;

    private static bool ContinueBlue(byte r, byte g, byte b) => r > 55 && r < 85 && g > 145 && g < 170 && b > 230;

    private static bool QuitRed(byte r, byte g, byte b) => r > 200 && g > 60 && g < 95 && b > 60 && b < 95;

    // The fill of an enemy part's bar.
    public static bool PartBarRed(byte r, byte g, byte b) => Math.Abs(r - 230) < 12 && Math.Abs(g - 64) < 12 && Math.Abs(b - 64) < 12;

    public static bool Text(byte r, byte g, byte b) => r > 200 && g > 200 && b > 200;

    /// <summary>
    /// Rows of a rectangle holding a straight run of part-bar red at least 36 pixels long: the bars are flat
    /// strips, which the red enemy planes (of a like colour) never make.
    /// </summary>
    public static int PartBarRows(PngImage image, int left, int top, int right, int bottom)
    {
        int rows = 0;
        for (int y = top; y < bottom; y++)
        {
            int run = 0, longest = 0;
            for (int x = left; x < right; x++)
            {
                var (r, g, b, _) = image[x, y];
                run = PartBarRed(r, g, b) ? run + 1 : 0;
                longest = Math.Max(longest, run);
            }

            if (longest >= 36) rows++;
        }

        return rows;
    }

    /// <summary>The battle display is up: its pause button, and no home tab bar.</summary>
    public static bool Battle(PngImage s) =>
        Count(s, PauseBlue, 466, 105, 530, 168) > 1500 && Count(s, Orange, 110, 860, 215, 955) < 100;

    /// <summary>The tap-to-start prompt under the fighter.</summary>
    public static bool Prompt(PngImage s) => Count(s, Orange, 150, 740, 390, 800) > 300;

    /// <summary>The pause menu with its continue and quit buttons.</summary>
    public static bool Menu(PngImage s) =>
        Count(s, ContinueBlue, 120, 625, 420, 695) > 10_000 && Count(s, QuitRed, 120, 715, 420, 785) > 10_000;

    /// <summary>The quit confirmation's orange confirm button.</summary>
    public static bool Confirm(PngImage s) => Count(s, Orange, 310, 580, 450, 630) > 3000;

    public static int Count(PngImage image, Func<byte, byte, byte, bool> match, int left, int top, int right, int bottom)
    {
        int n = 0;
        for (int y = top; y < bottom; y++)
            for (int x = left; x < right; x++)
            {
                var (r, g, b, _) = image[x, y];
                if (match(r, g, b)) n++;
            }
        return n;
    }

    /// <summary>Pixels of a rectangle where one image shows text and the other does not.</summary>
    public static int TextChanged(PngImage a, PngImage b, int left, int top, int right, int bottom)
    {
        int n = 0;
        for (int y = top; y < bottom; y++)
            for (int x = left; x < right; x++)
            {
                var (r1, g1, b1, _) = a[x, y];
                var (r2, g2, b2, _) = b[x, y];
                if (Text(r1, g1, b1) != Text(r2, g2, b2)) n++;
            }
        return n;
    }

    /// <summary>The kill counter at the top of the battle display reads differently in the two frames.</summary>
    public static bool KillsChanged(PngImage before, PngImage now) => TextChanged(before, now, 187, 10, 353, 44) > 30;

    /// <summary>Pixels of a rectangle that differ clearly between two frames.</summary>
    public static int Moved(PngImage a, PngImage b, int left, int top, int right, int bottom)
    {
        int n = 0;
        for (int y = top; y < bottom; y++)
            for (int x = left; x < right; x++)
            {
                var (r1, g1, b1, _) = a[x, y];
                var (r2, g2, b2, _) = b[x, y];
                if (Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2) > 60) n++;
            }
        return n;
    }
}

namespace Valkora.Window.Tests;

/// <summary>The home map and the start's notice as the road tests tap and recognise them (540 x 960 window pixels).</summary>
internal static class HomeMap
{
    public const int Stage1X = 100, Stage1Y = 662;
    public const int StartX = 270, StartY = 790;
    public const int NoticeOkX = 270, NoticeOkY = 667;

    public static bool Orange(byte r, byte g, byte b) => r > 220 && g > 135 && g < 180 && b < 80;

    // The guest button, the first stage's button and the notice's OK share one blue.
    public static bool ButtonBlue(byte r, byte g, byte b) => r < 90 && g > 140 && g < 175 && b > 225;

    /// <summary>The home: the selected map tab and the first stage's button are up.</summary>
    public static bool Shown(PngImage s) =>
        BattleHud.Count(s, Orange, 110, 860, 215, 955) > 3000 && BattleHud.Count(s, ButtonBlue, 60, 625, 140, 700) > 2000;

    /// <summary>The start's notice with its OK.</summary>
    public static bool Notice(PngImage s) => BattleHud.Count(s, ButtonBlue, 175, 635, 365, 700) > 8000;
}

namespace Valkora.Window.Tests;

/// <summary>The home map and the start's notice as the road tests tap and recognise them (540 x 960 window pixels).</summary>
internal static class HomeMap
{
    public const int Stage1X = 100, Stage1Y = 662;
    public const int StartX = 270, StartY = 790;
    public const int NoticeOkX = 270, NoticeOkY = 667;
    public const int GiftCloseX = 501, GiftCloseY = 60, OfferCloseX = 172, OfferCloseY = 794;
    public const int AwayClaimX = 165, AwayClaimY = 657;

    public static bool Orange(byte r, byte g, byte b) => r > 220 && g > 135 && g < 180 && b < 80;

    // The guest button, the first stage's button and the notice's OK share one blue.
    public static bool ButtonBlue(byte r, byte g, byte b) => r < 90 && g > 140 && g < 175 && b > 225;

    /// <summary>The home: the selected map tab and the first stage's button are up.</summary>
    public static bool Shown(PngImage s) =>
        BattleHud.Count(s, Orange, 110, 860, 215, 955) > 3000 && BattleHud.Count(s, ButtonBlue, 60, 625, 140, 700) > 2000;

    private static bool BuyGreen(byte r, byte g, byte b) => r < 70 && g > 160 && g < 195 && b > 70 && b < 110;

    /// <summary>
    /// The time-limited gift the home opens for a player past the first stages: its green buy button low on the dark
    /// page, the shop tab not selected.
    /// </summary>
    public static bool TimeGift(PngImage s) =>
        BattleHud.Count(s, BuyGreen, 160, 735, 380, 790) > 6000 && BattleHud.Count(s, Orange, 330, 860, 425, 955) < 500;

    private static bool CloseGrey(byte r, byte g, byte b) => Math.Abs(r - 89) <= 10 && Math.Abs(g - 94) <= 10 && Math.Abs(b - 115) <= 10;

    /// <summary>The first-purchase offer the home opens: its grey Close beside the green price.</summary>
    public static bool FirstPurchase(PngImage s) =>
        BattleHud.Count(s, BuyGreen, 295, 765, 440, 825) > 5000 && BattleHud.Count(s, CloseGrey, 100, 765, 245, 825) > 5000;

    /// <summary>
    /// The returning player's earnings ("While you were away"): its blue claim beside the orange video claim. A data
    /// folder copied from one made earlier in the run has been away that long.
    /// </summary>
    public static bool Away(PngImage s) =>
        BattleHud.Count(s, ButtonBlue, 75, 625, 255, 690) > 6000 && BattleHud.Count(s, Orange, 285, 625, 465, 690) > 6000;

    /// <summary>The start's notice with its OK.</summary>
    public static bool Notice(PngImage s) => BattleHud.Count(s, ButtonBlue, 175, 635, 365, 700) > 8000;
}

namespace Valkora.Window.Tests;

/// <summary>The kit-media scene in a real window: the loaded pictures, the distortion's warp and a real tap on Mute.</summary>
public sealed class KitMediaWindowTests : WindowSession
{
    // The scene's places in design pixels (from the centre, y up) and the frames' size, as the scene lays them out.
    private const float Frame = 300;
    private static readonly (float X, float Y) Wide = (-170, 190), Tall = (170, 190), Plain = (-170, -160), Warped = (170, -160), Mute = (40, -410);

    private static bool FrameGrey(byte r, byte g, byte b) => r is >= 70 and <= 95 && g is >= 72 and <= 97 && b is >= 80 and <= 104;
    private static bool SkyBlue(byte r, byte g, byte b) => b > 150 && b > r + 50;
    private static bool HillGreen(byte r, byte g, byte b) => g > 110 && g > r + 50 && g > b + 30;
    private static bool SunYellow(byte r, byte g, byte b) => r > 220 && g > 190 && b < 120;
    private static bool BandRed(byte r, byte g, byte b) => r > 200 && g < 110 && b < 130;
    private static bool BandPurple(byte r, byte g, byte b) => b > 200 && r > 110 && g < 130;
    private static bool Light(byte r, byte g, byte b) => r > 200 && g > 200 && b > 200;
    private static bool Dark(byte r, byte g, byte b) => r < 70 && g < 80 && b > 40 && b < 110;
    private static bool MutedRed(byte r, byte g, byte b) => r > 200 && g < 90 && b < 90;

    // A design rectangle (centre, width, height) in screenshot pixels: left, top, right, bottom.
    private static (int L, int T, int R, int B) Box(PngImage shot, (float X, float Y) centre, float width, float height)
    {
        float sx = shot.Width / 720f, sy = shot.Height / 1280f;
        return ((int)((360 + centre.X - width / 2) * sx), (int)((640 - centre.Y - height / 2) * sy),
            (int)((360 + centre.X + width / 2) * sx), (int)((640 - centre.Y + height / 2) * sy));
    }

    private static int CountIn(PngImage shot, Func<byte, byte, byte, bool> match, (int L, int T, int R, int B) box) =>
        Count(shot, match, box.L, box.T, box.R, box.B);

    // Pixels of two equal boxes (of one shot or two) whose colours differ clearly.
    private static double Differing(PngImage a, (int L, int T, int R, int B) boxA, PngImage b, (int L, int T, int R, int B) boxB)
    {
        int differ = 0, total = 0;
        for (int y = 0; y < boxA.B - boxA.T; y++)
            for (int x = 0; x < boxA.R - boxA.L; x++)
            {
                var p = a[boxA.L + x, boxA.T + y];
                var q = b[boxB.L + x, boxB.T + y];
                total++;
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 120) differ++;
            }
        return (double)differ / total;
    }

    [SkippableFact]
    public void The_pictures_keep_their_aspect_and_the_distortion_warps_and_moves()
    {
        string? reason = DesktopProcess.WhyNoDisplay();
        Skip.If(reason is not null, reason);

        var early = Shoot("kit-media", "kit-media.png", 40, fixedStep: true);
        var later = Shoot("kit-media", "kit-media-later.png", 80, fixedStep: true);

        // The wide PNG fills the frame's width and half its height: grey above and below, the picture in between.
        var wideTop = Box(early, (Wide.X, Wide.Y + Frame * 0.375f), Frame * 0.9f, Frame * 0.2f);
        var wideBand = Box(early, Wide, Frame * 0.9f, Frame * 0.45f);
        Assert.True(CountIn(early, FrameGrey, wideTop) > Area(wideTop) * 9 / 10, "the frame above the wide picture is not its own grey");
        Assert.True(CountIn(early, SkyBlue, wideBand) > 2000, $"sky: {CountIn(early, SkyBlue, wideBand)}");
        Assert.True(CountIn(early, HillGreen, wideBand) > 2000, $"hills: {CountIn(early, HillGreen, wideBand)}");
        Assert.True(CountIn(early, SunYellow, wideBand) > 600, $"sun: {CountIn(early, SunYellow, wideBand)}");

        // The tall JPEG fills the height and half the width: grey at the sides, its colour bands in the middle.
        var tallSide = Box(early, (Tall.X - Frame * 0.375f, Tall.Y), Frame * 0.2f, Frame * 0.9f);
        var tallBand = Box(early, Tall, Frame * 0.45f, Frame * 0.95f);
        Assert.True(CountIn(early, FrameGrey, tallSide) > Area(tallSide) * 9 / 10, "the frame beside the tall picture is not its own grey");
        Assert.True(CountIn(early, BandRed, tallBand) > 1000, $"red band: {CountIn(early, BandRed, tallBand)}");
        Assert.True(CountIn(early, BandPurple, tallBand) > 1000, $"purple band: {CountIn(early, BandPurple, tallBand)}");

        // The same checker plainly and warped: both show its two colours, but their squares no longer line up.
        var plain = Box(early, Plain, Frame, Frame);
        var warped = Box(early, Warped, Frame, Frame);
        foreach (var (name, box) in new[] { ("plain", plain), ("warped", warped) })
        {
            Assert.True(CountIn(early, Light, box) > Area(box) / 4, $"{name}: {CountIn(early, Light, box)} light pixels");
            Assert.True(CountIn(early, Dark, box) > Area(box) / 4, $"{name}: {CountIn(early, Dark, box)} dark pixels");
        }
        double warp = Differing(early, plain, early, warped);
        Assert.True(warp > 0.08, $"only {warp:P1} of the warped checker differs from the plain one");

        // The warp ripples with time while the plain checker stays put.
        double moved = Differing(early, warped, later, Box(later, Warped, Frame, Frame));
        double still = Differing(early, plain, later, Box(later, Plain, Frame, Frame));
        Assert.True(moved > 0.03, $"only {moved:P1} of the warped checker changed between frames 40 and 80");
        Assert.True(still < 0.005, $"{still:P1} of the plain checker changed");
    }

    [SkippableFact]
    public void A_real_tap_on_Mute_mutes_the_player_and_turns_the_button_red()
    {
        string? reason = WhyNoInput();
        Skip.If(reason is not null, reason);

        DesktopProcess.Run(["--scene", "kit-media", "--data", Path.Combine(Temp, "data-mute")], withDisplay: true, () =>
        {
            string window = GameWindow();
            try
            {
                var shown = WaitFor(window, "kit-media-sounding.png", s => CountIn(s, Light, Box(s, Plain, Frame, Frame)) > 5000);
                var button = Box(shown, Mute, 140, 70);
                Assert.True(CountIn(shown, MutedRed, button) < 50, "the Mute button is red before the tap");
                int x = (button.L + button.R) / 2, y = (button.T + button.B) / 2;
                Tap(window, x, y);
                WaitFor(window, "kit-media-muted.png", s => CountIn(s, MutedRed, Box(s, Mute, 140, 70)) > Area(button) / 2, seconds: 10);
            }
            finally
            {
                EndGame(window);
            }
        });
    }

    private static int Area((int L, int T, int R, int B) box) => (box.R - box.L) * (box.B - box.T);
}

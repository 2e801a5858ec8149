namespace Valkora.Window.Tests;

/// <summary>
/// The account windows in the real window with real mouse and keys: the notice after a returning player's login,
/// the music switched off in the settings and a name typed in the profile, both seen again after a restart (the
/// name from the game server's copy), then log-out from the settings back to the start screen.
/// </summary>
[LongRoad]
public sealed class AccountWindowTests : GuestRoadSession
{
    // Window pixels of the 540 x 960 window (0.75 of the 720 x 1280 design).
    private const int SettingsX = 514, SettingsY = 50, HeadX = 55, HeadY = 50;
    private const int MusicX = 367, MusicY = 192, SettingsCloseX = 270, SettingsCloseY = 824, LogOutX = 270, LogOutY = 658;
    private const int NameX = 337, NameY = 296, InputX = 337, InputY = 251, OkX = 375, OkY = 726, ProfileCloseX = 270, ProfileCloseY = 726;
    private const int StageOkX = 270, StageOkY = 566;

    // The edit page's cell of head icon 7 (second row, second column).
    private const int Icon7X = 189, Icon7Y = 435;

    private static bool Blue(byte r, byte g, byte b) => r < 90 && g > 140 && g < 175 && b > 225;
    private static bool Grey(byte r, byte g, byte b) => Math.Abs(r - 89) <= 12 && Math.Abs(g - 94) <= 12 && Math.Abs(b - 115) <= 14;
    private static bool White(byte r, byte g, byte b) => r > 200 && g > 200 && b > 200;

    private static string MusicKnob(PngImage s)
    {
        int right = Count(s, Blue, 367, 170, 405, 215), left = Count(s, Blue, 330, 170, 367, 215);
        return right > 600 ? "on" : left > 600 ? "off" : "none";
    }

    private static bool StageAnnounced(PngImage s) => Count(s, Blue, 200, 540, 340, 595) > 6000;

    // The profile's main page: its grey close at the foot, no edit page over it.
    private static bool Profile(PngImage s) => Count(s, Grey, 190, 700, 350, 752) > 6000 && Count(s, Blue, 300, 700, 450, 752) < 500;

    // The edit page: its grey back and blue OK side by side at the foot.
    private static bool EditPage(PngImage s) => Count(s, Grey, 90, 700, 240, 752) > 5000 && Count(s, Blue, 300, 700, 450, 752) > 5000;

    // The rings of head icons 1 (gold) and 7 (pink), drawn on the navigation bar's head button.
    private static bool GoldRing(byte r, byte g, byte b) => r > 140 && g > 115 && b < 110 && r - b > 50;
    private static bool PinkRing(byte r, byte g, byte b) => r > 130 && g < 110 && b > 100 && r - g > 60;

    private static string BarHead(PngImage s)
    {
        int gold = Count(s, GoldRing, 12, 28, 60, 76), pink = Count(s, PinkRing, 12, 28, 60, 76);
        // Icon 7's helmet has a little of the gold; its ring none of it.
        return gold > 300 && pink < 30 ? "1" : pink > 300 && gold < pink / 2 ? "7" : $"neither (gold {gold}, pink {pink})";
    }

    // The name's letters on the main page.
    private static int NameInk(PngImage s) => Count(s, White, NameX - 110, NameY - 24, NameX + 120, NameY + 24);

    // The home: its map tab selected, no notice or announcement over it.
    private static bool Home(PngImage s) => Count(s, HomeMap.Orange, 110, 860, 215, 955) > 3000 && !HomeMap.Notice(s) && !StageAnnounced(s);

    private static bool Start(PngImage s) => Count(s, Blue, 25, 695, 170, 760) > 5000;

    // Past the login's notice and the home's stage announcement to the home.
    private void ToHome(string window, string prefix, bool noticeSeen)
    {
        bool notice = false;
        WaitPastOffers(window, prefix + "-home.png", s =>
        {
            if (HomeMap.Notice(s) && !StageAnnounced(s))
            {
                notice = true;
                Tap(window, HomeMap.NoticeOkX, HomeMap.NoticeOkY);
                return false;
            }

            if (StageAnnounced(s))
            {
                Tap(window, StageOkX, StageOkY);
                return false;
            }

            return Home(s);
        }, 60);
        if (noticeSeen) Assert.True(notice, "no notice after the login");
    }

    [SkippableFact]
    public void The_notice_shows_after_login_a_switch_and_a_typed_name_stay_after_a_restart_and_log_out_leads_to_the_start()
    {
        string? reason = WhyNoInput();
        Skip.If(reason is not null, reason);
        string data = Path.Combine(Temp, "data");
        CopyGuideBattleWon(data);
        int oldInk;
        int newInk;

        using (var game = new RunningDesktop(["--data", data]))
        {
            ReachSession(game, firstStart: false);
            string window = GameWindow(game);
            game.WaitForOutput("OpenWindow NoticeView", TimeSpan.FromSeconds(40));
            WaitFor(window, "account-1-notice.png", HomeMap.Notice, 20);
            ToHome(window, "account-2", noticeSeen: true);
            WaitFor(window, "account-2-head.png", s => BarHead(s) == "1");

            Tap(window, SettingsX, SettingsY);
            WaitFor(window, "account-3-settings.png", s => MusicKnob(s) == "on");
            Tap(window, MusicX, MusicY);
            WaitFor(window, "account-4-music-off.png", s => MusicKnob(s) == "off");
            Tap(window, SettingsCloseX, SettingsCloseY);
            WaitFor(window, "account-5-settings-closed.png", s => MusicKnob(s) == "none" && Home(s));

            // The head opens the profile; its name leads to the edit page, where the old name is replaced.
            Tap(window, HeadX, HeadY);
            PngImage profile = WaitForButtonStill(window, "account-6-profile.png", Profile, NameX, NameY);
            oldInk = NameInk(profile);
            Tap(window, NameX, NameY);
            WaitForButtonStill(window, "account-7-edit.png", EditPage, OkX, OkY);
            Tap(window, InputX, InputY);
            Xdo("key", "--window", window, "--repeat", "30", "--delay", "60", "BackSpace");
            Xdo("type", "--window", window, "--delay", "120", "Ace");
            Tap(window, Icon7X, Icon7Y);
            Tap(window, OkX, OkY);
            game.WaitForOutput("updateNickname", TimeSpan.FromSeconds(20));
            game.WaitForAnswers(TimeSpan.FromSeconds(20));
            // The name went out; the log holds it masked, as every profile name (the restart below reads it from the server).
            Assert.Matches(@"updateNickname==:.*nickname=\*\*\*(&|\s|$)", game.Output);
            Assert.DoesNotContain("nickname=Ace", game.Output, StringComparison.Ordinal);
            game.WaitForAnswers(TimeSpan.FromSeconds(20));
            PngImage renamed = WaitFor(window, "account-8-renamed.png", s => Profile(s) && NameInk(s) < oldInk / 2, 20);
            newInk = NameInk(renamed);
            Tap(window, ProfileCloseX, ProfileCloseY);
            // The bar's head took the new icon as soon as the server accepted it.
            WaitFor(window, "account-9-profile-closed.png", s => !Profile(s) && Home(s) && BarHead(s) == "7");
            Quit(game);
        }

        using (var game = new RunningDesktop(["--data", data]))
        {
            ReachSession(game, firstStart: false);
            string window = GameWindow(game);
            ToHome(window, "account-10", noticeSeen: false);
            WaitFor(window, "account-10-head.png", s => BarHead(s) == "7");

            Tap(window, HeadX, HeadY);
            PngImage profile = WaitForButtonStill(window, "account-11-profile-again.png", Profile, NameX, NameY);
            Assert.True(Math.Abs(NameInk(profile) - newInk) < newInk / 4 + 20, $"the name after the restart is not the typed one ({NameInk(profile)} against {newInk}, the old {oldInk})");
            Tap(window, ProfileCloseX, ProfileCloseY);
            WaitFor(window, "account-12-profile-closed.png", s => !Profile(s) && Home(s));

            // The profile's closing motion may still hold the input when the home shows again: the gear is tapped
            // again while the settings stay away.
            for (int attempt = 1; ; attempt++)
            {
                Tap(window, SettingsX, SettingsY);
                try
                {
                    WaitFor(window, "account-13-settings-again.png", s => MusicKnob(s) == "off", 10);
                    break;
                }
                catch (TimeoutException) when (attempt < 3)
                {
                }
            }

            Tap(window, LogOutX, LogOutY);
            WaitFor(window, "account-14-start.png", Start, 20);
            Quit(game);
        }
    }
}

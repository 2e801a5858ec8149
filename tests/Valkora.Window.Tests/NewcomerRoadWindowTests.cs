using System.Diagnostics;
using static Valkora.Window.Tests.HomeMap;

namespace Valkora.Window.Tests;

/// <summary>
/// The newcomer's road in the real window with real mouse and key events: privacy, start screen, guest login,
/// the guide battle left through its pause menu, home, a stage started by a tap, home again; then a second start on
/// the same data folder.
/// </summary>
public sealed class NewcomerRoadWindowTests : WindowSession
{
    // Window pixels of the 540 x 960 window (0.75 of the 720 x 1280 design).
    private const int AgreeX = 270, AgreeY = 665;
    private const int GuestX = 97, GuestY = 727;

    private static bool Battle(PngImage s) => BattleHud.Battle(s);

    [SkippableFact]
    public void A_newcomer_reaches_the_home_plays_a_stage_and_the_next_start_is_the_same_player()
    {
        string? reason = WhyNoInput();
        Skip.If(reason is not null, reason);
        string data = Path.Combine(Temp, "data");
        string log = Path.Combine(data, "valkora.log");

        DesktopProcess.Result first = DesktopProcess.Run(RunningDesktop.Sparse(["--data", data]), withDisplay: true, () =>
        {
            string window = GameWindow();
            var privacy = WaitFor(window, "road-1-privacy.png", s => Count(s, Orange, 140, 635, 400, 700) > 10_000);
            Assert.True(Count(privacy, Orange, 140, 635, 400, 700) > 10_000, "no Agree button");
            Tap(window, AgreeX, AgreeY);

            var start = WaitFor(window, "road-2-start.png", s => Count(s, ButtonBlue, 25, 695, 170, 760) > 5000);
            Assert.True(Count(start, Orange, 115, 565, 425, 645) > 15_000, "no start button on the start screen");
            Tap(window, GuestX, GuestY);

            // No stage played yet: the guide battle starts by itself.
            WaitFor(window, "road-3-guide-battle.png", Battle);
            LeaveBattle(window, "road-4");

            var home = WaitFor(window, "road-5-home.png", Shown);
            Assert.True(Count(home, Orange, 140, 755, 400, 825) > 10_000, "no start button under the map");
            Tap(window, Stage1X, Stage1Y);
            Tap(window, StartX, StartY);
            WaitFor(window, "road-6-stage-battle.png", Battle);
            LeaveBattle(window, "road-6");
            WaitFor(window, "road-7-home-again.png", Shown);
            // Let the records reach the server before the game is ended.
            WaitGameTime(TimeSpan.FromMilliseconds(3000));
            EndGame(window);
        });
        string firstLog = File.ReadAllText(log);
        Assert.True(firstLog.Contains("Battle started: stage 10001, energy 30", StringComparison.Ordinal), first.Describe());
        Assert.True(firstLog.Contains("Battle started: stage 10001, energy 25", StringComparison.Ordinal), "the tapped stage did not spend 5 energy\n" + first.Describe());
        string uid = SessionUid(firstLog);

        DesktopProcess.Result second = DesktopProcess.Run(RunningDesktop.Sparse(["--data", data]), withDisplay: true, () =>
        {
            string window = GameWindow();
            // Straight to the home: no privacy window, no guide battle; the server's one-time notice is up,
            // its text readable above its OK button.
            var notice = WaitFor(window, "road-8-second-start-notice.png", Notice);
            Assert.True(Count(notice, (r, g, b) => r > 200 && g > 200 && b > 200, 45, 322, 495, 400) > 300, "no notice text");
            Tap(window, NoticeOkX, NoticeOkY);
            WaitFor(window, "road-9-second-start-home.png", Shown);
            EndGame(window);
        });
        string secondLog = File.ReadAllText(log)[firstLog.Length..];
        Assert.True(secondLog.Contains("Session started: uid " + uid + ", energy 25", StringComparison.Ordinal),
            "the second start is not the same player with the same energy\n" + second.Describe());
        Assert.DoesNotContain("OpenWindow PrivacyPolicyView", secondLog, StringComparison.Ordinal);
        Assert.DoesNotContain("Battle started", secondLog, StringComparison.Ordinal);
    }

    // The user id of the first "Session started: uid N, energy E" line.
    private static string SessionUid(string log)
    {
        const string marker = "Session started: uid ";
        int at = log.IndexOf(marker, StringComparison.Ordinal);
        Assert.True(at >= 0, "no session line in the log");
        int from = at + marker.Length;
        return log[from..log.IndexOf(',', from)];
    }
}

namespace Valkora.Window.Tests;

/// <summary>
/// Play again from the settlement in the real window with real mouse events: a battle played to its end, Play
/// again tapped, the new battle's fighter flying and shooting, and the new battle played to its own end.
/// </summary>
[LongRoad]
public sealed class BattleReplayWindowTests : WindowSession
{
    // Window pixels of the 540 x 960 window (0.75 of the 720 x 1280 design).
    private const int AgreeX = 270, AgreeY = 665;
    private const int GuestX = 97, GuestY = 727;
    private const int PlayAgainX = 383, PlayAgainY = 802;
    private const int OkX = 270, OkY = 697;

    private static bool Orange(byte r, byte g, byte b) => r > 220 && g > 135 && g < 180 && b < 80;
    private static bool ButtonBlue(byte r, byte g, byte b) => r < 90 && g > 140 && g < 175 && b > 225;
    private static bool Gold(byte r, byte g, byte b) => r > 235 && g > 185 && g < 225 && b > 50 && b < 110;
    private static bool Green(byte r, byte g, byte b) => r < 100 && g > 170 && b > 80 && b < 125;
    private static bool CardBlue(byte r, byte g, byte b) => Math.Abs(r - 46) <= 6 && Math.Abs(g - 56) <= 6 && Math.Abs(b - 102) <= 6;

    // The pale yellow core of the fighter's main-gun shots (the stars are deeper yellow, enemy shots white-hot).
    private static bool Shot(byte r, byte g, byte b) => r > 245 && g is >= 228 and <= 252 && b is >= 168 and <= 205;

    private static bool Privacy(PngImage s) => Count(s, Orange, 140, 635, 400, 700) > 10_000;

    private static bool Start(PngImage s) => Count(s, ButtonBlue, 25, 695, 170, 760) > 5000;

    private static bool Revival(PngImage s) => Count(s, Green, 185, 560, 355, 635) > 8000 && Count(s, Orange, 180, 320, 360, 500) > 1500;

    // The settlement's two buttons: Home on the left, Play again on the right.
    private static bool Buttons(PngImage s) => Count(s, ButtonBlue, 62, 767, 253, 838) > 8000 && Count(s, ButtonBlue, 287, 767, 478, 838) + Count(s, Orange, 287, 767, 478, 838) > 8000;

    private static bool Lost(PngImage s) => BattleHud.Failed(s) && Buttons(s);

    private static bool Victory(PngImage s) => Count(s, Gold, 190, 125, 350, 180) > 300 && Buttons(s);

    // A reward window's button (the first-clear reward's OK, the level-up popup's claim).
    private static bool FirstClearReward(PngImage s) => Count(s, ButtonBlue, 165, 660, 375, 712) > 8000;

    private static bool Cards(PngImage s) => Count(s, CardBlue, 40, 480, 500, 550) > 3000 && Count(s, Gold, 100, 160, 440, 205) > 300;

    private static int Shots(PngImage s) => Count(s, Shot, 0, 150, -1, 820);

    // The battle display with the fighter's main gun shooting.
    private static bool Fighting(PngImage s) => BattleHud.Battle(s) && Shots(s) > 300;

    private void Login(string window, string prefix)
    {
        WaitFor(window, prefix + "-1-privacy.png", Privacy, 60);
        Tap(window, AgreeX, AgreeY);
        WaitFor(window, prefix + "-2-start.png", Start, 40);
        Tap(window, GuestX, GuestY);
    }

    /// <summary>
    /// Plays the battle after Play again until its end shows: the battle test's skill card is taken when it drops,
    /// and on the way a frame must show the battle with the main gun shooting; with moving, a second one with the
    /// field under the display moved (a lost battle test is shot down 2 s in, too soon for a second frame).
    /// </summary>
    private void PlayToEnd(string window, string prefix, Func<PngImage, bool> settlement, Func<PngImage, bool> end, bool moving)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        string path = ShotPath(prefix + "-frame.png");
        PngImage? fighting = null;
        bool moved = false, left = false;
        while (watch.Elapsed.TotalSeconds < 90)
        {
            File.Delete(path);
            RunImport(window, path);
            if (!File.Exists(path)) continue;
            PngImage shot = PngImage.Read(File.ReadAllBytes(path));
            // The settlement of the first battle must go first.
            if (!left)
            {
                left = !settlement(shot);
                Assert.True(left || watch.Elapsed.TotalSeconds < 10, "Play again did not leave the settlement");
                continue;
            }

            if (end(shot))
            {
                Keep(path, prefix + "-end.png");
                Assert.True(fighting is not null, "no frame of the new battle showed the fighter's main gun shooting");
                Assert.True(moved || !moving, "no two frames of the new battle showed the fighter's main gun shooting with the field moving");
                return;
            }

            if (Cards(shot))
            {
                TakeCard(window, 130, prefix + "-card-chosen.png");
            }
            else if (Fighting(shot) && !BattleHud.Failed(shot))
            {
                if (fighting is null)
                {
                    fighting = shot;
                    Keep(path, prefix + "-fighting.png");
                }
                else if (!moved && BattleHud.Moved(fighting, shot, 0, 400, 540, 820) > 500)
                {
                    moved = true;
                    Keep(path, prefix + "-fighting-later.png");
                }
            }
        }

        if (File.Exists(path)) Keep(path, prefix + "-last.png");
        throw new TimeoutException(prefix + ": the new battle never ended");
    }

    // On the wall clock: shot down 2 s in, the new battle would be over too soon ahead of it for a frame of it.
    [SkippableFact]
    public void A_lost_battle_played_again_flies_a_live_fighter_that_shoots_and_falls_again()
    {
        string? reason = WhyNoInput();
        Skip.If(reason is not null, reason);

        string data = Path.Combine(Temp, "lose");
        DesktopProcess.Result run = DesktopProcess.Run(RunningDesktop.Sparse(["--data", data, "--battle-test", "lose"]), withDisplay: true, () =>
        {
            string window = GameWindow();
            Login(window, "replay-lose");
            WaitFor(window, "replay-lose-3-revival.png", Revival, 60);
            // The window takes taps once its opening has run.
            WaitForStill(window, "replay-lose-4-failure.png", Lost, 40, 100, 500, 860, 15);
            Tap(window, PlayAgainX, PlayAgainY);
            // The new battle ends as the first did: the offer, then the failure.
            PlayToEnd(window, "replay-lose-5", Lost, Revival, moving: false);
            WaitFor(window, "replay-lose-7-failure-again.png", Lost, 15);
            EndGame(window);
        });
        string log = File.ReadAllText(Path.Combine(data, "valkora.log"));
        Assert.True(log.Split('\n').Count(l => l.Contains("Battle ended: stage 10001, Failure", StringComparison.Ordinal)) == 2, run.Describe());
        Assert.DoesNotContain("is inactive", log, StringComparison.Ordinal);
        // The battle's snapshot saves all reach the server (none under an old version).
        Assert.DoesNotContain("Stale version", log, StringComparison.Ordinal);
    }

    [SkippableFact]
    public void A_won_battle_played_again_flies_a_live_fighter_that_shoots_and_wins_again()
    {
        string? reason = WhyNoInput();
        Skip.If(reason is not null, reason);

        string data = Path.Combine(Temp, "win");
        DesktopProcess.Result run = DesktopProcess.Run(["--data", data, "--battle-test", "win", .. PlayOut], withDisplay: true, () =>
        {
            string window = GameWindow();
            Login(window, "replay-win");
            TakeFirstCard(window, "replay-win-3");
            // The first-clear reward comes 3 s after the victory, over it (a slow machine may see it first).
            WaitFor(window, "replay-win-4-victory.png", s => Victory(s) || FirstClearReward(s), 60);
            WaitFor(window, "replay-win-5-first-pass-reward.png", FirstClearReward, 10);
            CloseRewardWindows(window, "replay-win-6-victory-again.png");
            // The reward window's closing has run before the victory takes taps again.
            WaitForStill(window, "replay-win-6b-victory-still.png", Victory, 40, 100, 500, 860);
            Tap(window, PlayAgainX, PlayAgainY);
            // The battle test drops its card again early in the new first wave, and the wave's end wins again.
            // The second win's experience lifts the newcomer, so a reward or the level-up popup may cover the settlement.
            PlayToEnd(window, "replay-win-7", Victory, s => Victory(s) || FirstClearReward(s) || NewcomerRewardsWindowTests.LevelUp(s), moving: true);
            EndGame(window);
        });
        string log = File.ReadAllText(Path.Combine(data, "valkora.log"));
        Assert.True(log.Split('\n').Count(l => l.Contains("Battle ended: stage 10001, Victory", StringComparison.Ordinal)) == 2, run.Describe());
        Assert.DoesNotContain("is inactive", log, StringComparison.Ordinal);
        // The battle's snapshot saves all reach the server (none under an old version).
        Assert.DoesNotContain("Stale version", log, StringComparison.Ordinal);
    }

    // The reward windows over the victory (the first-clear reward, then what a level-up brings) close by their OK.
    private void CloseRewardWindows(string window, string name)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        string path = ShotPath(name);
        while (watch.Elapsed.TotalSeconds < 30)
        {
            File.Delete(path);
            RunImport(window, path);
            if (!File.Exists(path)) continue;
            PngImage shot = PngImage.Read(File.ReadAllBytes(path));
            if (FirstClearReward(shot))
            {
                Tap(window, OkX, OkY);
                WaitGameTime(TimeSpan.FromMilliseconds(1000));
            }
            else if (Victory(shot))
            {
                Keep(path, name);
                return;
            }
        }

        Keep(path, name);
        throw new TimeoutException(name + ": the victory never came back from its reward windows");
    }

    // Early in the first wave the battle test drops a skill card: the left card is taken.
    private void TakeFirstCard(string window, string prefix)
    {
        WaitFor(window, prefix + "-cards.png", Cards, 60);
        TakeCard(window, 130, prefix + "-card-chosen.png");
        WaitFor(window, prefix + "-card-taken.png", s => Count(s, CardBlue, 40, 280, 500, 530) < 2000);
    }
}

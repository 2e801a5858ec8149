namespace Valkora.Window.Tests;

/// <summary>
/// The home's milestone window and talent tab, and the paged stage scene, in the real window with real mouse
/// clicks: a milestone claimed and the chain moved on (the claim for a video and a milestone not reached are played
/// headless in TalentMilestoneScreenTests); stars granted, one talent upgrade with its highlight run;
/// pages turned, a refused start's hint and an accepted start's battle.
/// </summary>
[LongRoad]
public sealed class TalentMilestoneWindowTests : GuestRoadSession
{
    // Window pixels of the 540 x 960 window (0.75 of the 720 x 1280 design).
    private const int MilestoneX = 32, MilestoneY = 150;
    private const int ClaimX = 165, ClaimY = 735;
    private const int MilestoneCloseX = 478, MilestoneCloseY = 196;
    private const int RewardOkX = 270, RewardOkY = 695;
    private const int EquipTabX = 54, TalentTabX = 270, TabY = 905;
    private const int UpgradeX = 270, UpgradeY = 679;
    private const int HullCellX = 94, HullCellY = 317, BlockerX = 270, BlockerY = 800;
    private const int NextX = 495, PrevX = 45, PageButtonY = 330;
    private const int StartX = 270, StartY = 874;
    private const int NewStageOkX = 270, NewStageOkY = 566;

    private static bool Orange(byte r, byte g, byte b) => r > 220 && g > 135 && g < 180 && b < 80;

    private static bool Blue(byte r, byte g, byte b) => r < 90 && g > 140 && g < 175 && b > 225;

    private static bool Green(byte r, byte g, byte b) => r < 110 && g > 170 && b < 120;

    // The lit cell's lighter blue (a plain cell is darker and greyer).
    private static bool LitBlue(byte r, byte g, byte b) => b - r >= 62 && b >= 105 && g >= 60;

    // The milestone window's claim buttons: blue plain claim, orange video claim.
    private static bool Milestone(PngImage s) => Count(s, Blue, 80, 705, 250, 765) > 5000 && Count(s, Orange, 290, 705, 460, 765) > 5000;

    // The new-stage popup: its blue OK in the middle of the screen.
    private static bool NewStage(PngImage s) => Count(s, Blue, 185, 540, 355, 600) > 6000;

    // The home: the map tab highlighted and its orange start button.
    private static bool Home(PngImage s) => Count(s, Orange, 110, 860, 215, 955) > 3000 && Count(s, Orange, 150, 760, 390, 820) > 8000;

    private static bool EquipScreen(PngImage s) => Count(s, Green, 370, 600, 515, 640) > 3000;

    // The talent screen: its tab highlighted and its orange upgrade button (grey while the stars fall short).
    private static bool TalentScreen(PngImage s) => TalentTab(s) && Count(s, Orange, 160, 645, 380, 715) > 8000;

    private static bool TalentTab(PngImage s) => Count(s, Orange, 220, 860, 320, 955) > 3000;

    // The talent grid: three columns of two cells between the titles and the upgrade button.
    private static int GridLit(PngImage s) => Count(s, LitBlue, 0, 215, 540, 625);

    private static bool PagedStages(PngImage s) => Count(s, Orange, 120, 830, 420, 915) > 10_000;

    [SkippableFact]
    public void A_milestone_is_claimed_and_a_talent_raised_with_real_taps()
    {
        string? reason = WhyNoInput();
        Skip.If(reason is not null, reason);
        string data = Path.Combine(Temp, "data");
        CopyGuideBattleWon(data);

        using var game = new RunningDesktop(["--data", data]);
        ReachSession(game, firstStart: false);
        string window = GameWindow(game);
        // The start's notice and the new-stage popup come first, each closed by its OK.
        for (int i = 0; i < 4; i++)
        {
            PngImage shown = WaitForStill(window, "tm-1-home-" + i + ".png", s => Home(s) || HomeMap.Notice(s) || NewStage(s) || HomeMap.Away(s), 0, 300, 540, 700, 40);
            if (Home(shown) && !HomeMap.Notice(shown) && !NewStage(shown)) break;
            if (HomeMap.Away(shown)) Tap(window, HomeMap.AwayClaimX, HomeMap.AwayClaimY);
            else if (HomeMap.Notice(shown)) Tap(window, HomeMap.NoticeOkX, HomeMap.NoticeOkY);
            else Tap(window, NewStageOkX, NewStageOkY);
        }

        WaitFor(window, "tm-1-home.png", s => Home(s) && !NewStage(s), 10);

        // Stage 1 finished: its first milestone can be claimed.
        Tap(window, MilestoneX, MilestoneY);
        WaitForStill(window, "tm-2-milestone.png", Milestone, 80, 705, 460, 765);
        Tap(window, ClaimX, ClaimY);
        game.WaitForOutput("Stage milestone 1 claimed", TimeSpan.FromSeconds(10));
        game.WaitForOutput("OpenWindow GetRewardView", TimeSpan.FromSeconds(10));
        WaitFor(window, "tm-3-reward-list.png", s => !Milestone(s) && Count(s, Blue, 180, 672, 360, 717) > 5000, 10);
        Tap(window, RewardOkX, RewardOkY);
        // Back on the chain, moved on to the second milestone, which stage 1 also opens. Its claim for a video and
        // the third milestone, not reached yet, are played headless in TalentMilestoneScreenTests.
        WaitForStill(window, "tm-4-next-milestone.png", Milestone, 0, 150, 540, 300);
        Tap(window, MilestoneCloseX, MilestoneCloseY);
        WaitFor(window, "tm-5-home.png", Home, 10);

        // Stars from the developer grant on the equipment screen, then the talent tab.
        Tap(window, EquipTabX, TabY);
        WaitFor(window, "tm-6-equipment.png", EquipScreen, 10);
        Press(window, "F8");
        game.WaitForOutput("Developer grant:", TimeSpan.FromSeconds(10));
        Tap(window, TalentTabX, TabY);
        PngImage talents = WaitForStill(window, "tm-7-talents.png", TalentScreen, 0, 215, 540, 625);
        Assert.True(GridLit(talents) < 1000, "a talent cell was lit before any upgrade");

        Tap(window, UpgradeX, UpgradeY);
        // The highlight runs over the raisable talents: a lit cell while it runs.
        PngImage running = WaitFor(window, "tm-8-highlight-run.png", s => GridLit(s) > 4000, 5);
        game.WaitForOutput(" raised to level 1", TimeSpan.FromSeconds(10));
        // The step raises a talent at random; the grid's first two rows hold talents 1 to 6, the third row 7 and 8.
        var raised = System.Text.RegularExpressions.Regex.Match(game.Output, @"Talent (\d+) raised to level 1");
        bool inFirstRows = raised.Success && int.Parse(raised.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) <= 6;
        // The next step wants level 4: the button gives way to the gate's text.
        PngImage done = WaitForStill(window, "tm-9-upgraded.png", s => TalentTab(s) && !TalentScreen(s) && (!inFirstRows || GridLit(s) > 4000), 0, 215, 540, 625);
        Assert.True(GridLit(running) > 4000 && (!inFirstRows || GridLit(done) > 4000));

        // A cell's tap opens the talent's detail box over the grid; the dimmed screen behind it closes it.
        Tap(window, HullCellX, HullCellY);
        PngImage detail = WaitForStill(window, "tm-10-detail.png", s => BattleHud.Moved(done, s, 0, 215, 540, 625) > 20_000, 0, 215, 540, 625);
        Assert.True(Count(detail, Orange, 220, 860, 320, 955) < 3000, "the detail box's blocker did not dim the screen");
        Tap(window, BlockerX, BlockerY);
        WaitForStill(window, "tm-11-detail-closed.png", s => TalentTab(s) && BattleHud.Moved(done, s, 0, 215, 540, 625) < 2000, 0, 215, 540, 625);

        // Eight talents fill more than the grid's two rows: the wheel over it brings the third row up.
        PointAt(window, 270, 420);
        for (int i = 0; i < 12; i++) Xdo("click", "5");
        PngImage scrolled = WaitForStill(window, "tm-12-scrolled.png", s => TalentTab(s) && BattleHud.Moved(done, s, 0, 215, 540, 625) > 20_000, 0, 215, 540, 625);
        // A talent of the third row that was raised is lit there.
        Assert.True(inFirstRows || GridLit(scrolled) > 4000, "the raised talent of the third row is not lit");

        string output = game.Output;
        Assert.Single(output.Split('\n'), l => l.Contains("raised to level 1", StringComparison.Ordinal));
        Assert.Single(output.Split('\n'), l => l.Contains("Stage milestone", StringComparison.Ordinal));
        Quit(game);
    }

    [SkippableFact]
    public void The_paged_stage_scene_turns_pages_refuses_a_locked_stage_and_starts_an_open_one()
    {
        string? reason = WhyNoInput();
        Skip.If(reason is not null, reason);
        PngImage? page1 = null, page2 = null, hint = null, battle = null;
        DesktopProcess.Result run = DesktopProcess.Run(["--scene", "paged-stages", "--data", Path.Combine(Temp, "data-paged")], withDisplay: true, () =>
        {
            string window = GameWindow();
            page1 = WaitForStill(window, "paged-1-first.png", PagedStages, 0, 100, 540, 560);
            Tap(window, NextX, PageButtonY);
            page2 = WaitForStill(window, "paged-2-second.png", s => PagedStages(s) && Count(s, Blue, 10, 290, 80, 370) > 2000, 0, 100, 540, 560);
            Tap(window, StartX, StartY);
            hint = WaitFor(window, "paged-3-refused-hint.png", s => BattleHud.Moved(page2!, s, 40, 450, 500, 510) > 2000, 5);
            Tap(window, PrevX, PageButtonY);
            WaitForStill(window, "paged-4-first-again.png", s => PagedStages(s) && Count(s, Blue, 10, 290, 80, 370) < 500, 0, 100, 540, 560);
            Tap(window, StartX, StartY);
            battle = WaitFor(window, "paged-5-stage-scene.png", s => !PagedStages(s), 30);
            EndGame(window);
        });

        Assert.NotNull(battle);
        Assert.Contains("Paged stages: enter stage 10001", run.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("Paged stages: enter stage 10002", run.Output, StringComparison.Ordinal);
        Assert.True(Count(page1!, Blue, 10, 290, 80, 370) < 500, "the first page offers a previous page");
        Assert.True(Count(page1!, Blue, 460, 290, 530, 370) > 2000, "the first page offers no next page");
    }
}

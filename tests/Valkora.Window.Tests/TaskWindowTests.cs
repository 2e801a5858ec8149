namespace Valkora.Window.Tests;

/// <summary>
/// The task window in a real window with real mouse clicks: after the guide battle won, the day's quests show the
/// battle it counted, the login quest is claimed and its points open the first score box; the day's login gift is
/// taken; and a start a day later finds the quests begun again and the next day's gift due.
/// </summary>
public sealed class TaskWindowTests : GuestRoadSession
{
    // Window pixels of the 540 x 960 window (0.75 of the 720 x 1280 design).
    private const int TasksX = 32, TasksY = 411;
    private const int LoginTabX = 101, DailyTabX = 266, TabY = 146;
    private const int RowClaimX = 433, GiftClaimY = 256, QuestClaimY = 391;
    private const int Box1X = 156, Box1Y = 244;
    private const int BackX = 270, BackY = 877;
    private const int RewardOkX = 270, RewardOkY = 695;

    private static bool Orange(byte r, byte g, byte b) => r > 220 && g > 135 && g < 180 && b < 80;
    private static bool Grey(byte r, byte g, byte b) => Math.Abs(r - 89) <= 12 && Math.Abs(g - 94) <= 12 && Math.Abs(b - 115) <= 14;
    private static bool ButtonBlue(byte r, byte g, byte b) => r < 90 && g > 140 && g < 175 && b > 225;

    // The task window: its grey back button at the foot of the box.
    private static bool Tasks(PngImage s) => Count(s, Grey, BackX - 90, BackY - 25, BackX + 90, BackY + 25) > 4000;

    // A row's claim button lit orange: there is something to take.
    private static bool Claimable(PngImage s, int y) => Count(s, Orange, RowClaimX - 60, y - 25, RowClaimX + 60, y + 25) > 3000;

    // The reward window over the task window: its blue OK.
    private static bool Reward(PngImage s) => Count(s, ButtonBlue, RewardOkX - 90, RewardOkY - 30, RewardOkX + 90, RewardOkY + 30) > 6000;

    private static bool BarBlue(byte r, byte g, byte b) => r > 90 && r < 135 && g > 170 && g < 210 && b > 225;

    // The fill of the second quest row's bar (the battles quest, behind the login quest while that waits).
    private static int BattleBar(PngImage s) => Count(s, BarBlue, 50, 552, 270, 567);

    private static bool BoxBlue(byte r, byte g, byte b) => b > 145 && b - r > 90 && g > 70 && g < 135;

    // The first box closed: its blue cell with the question mark; opened it turns dark.
    private static bool Box1Closed(PngImage s) => Count(s, BoxBlue, Box1X - 28, Box1Y - 28, Box1X + 28, Box1Y + 28) > 1500;

    // The new-stage popup: its blue OK under the stage's name.
    private static bool StageAnnounced(PngImage s) => Count(s, ButtonBlue, 200, 540, 340, 595) > 6000;
    private const int StageOkX = 270, StageOkY = 566;

    // The home: the selected map tab, no popup over it and the task window not open.
    private static bool Home(PngImage s) =>
        Count(s, Orange, 110, 860, 215, 955) > 3000 && !HomeMap.Notice(s) && !StageAnnounced(s) && !HomeMap.Away(s) && !Tasks(s);

    // Past the start's notice and announcements to the home map.
    private void ToHome(string window, string name)
    {
        for (int i = 0; i < 4; i++)
        {
            PngImage shot = WaitPastOffers(window, name, s => Home(s) || HomeMap.Notice(s) || StageAnnounced(s), 40);
            if (Home(shot)) return;
            bool notice = HomeMap.Notice(shot);
            if (notice) Tap(window, HomeMap.NoticeOkX, HomeMap.NoticeOkY);
            else Tap(window, StageOkX, StageOkY);
            WaitFor(window, name, s => notice ? !HomeMap.Notice(s) : !StageAnnounced(s), 10);
        }

        WaitFor(window, name, Home, 10);
    }

    [SkippableFact]
    public void A_battle_won_shows_in_the_days_quests_a_claim_opens_a_box_the_gift_is_taken_and_a_day_later_both_begin_again()
    {
        string? reason = WhyNoInput();
        Skip.If(reason is not null, reason);
        string data = Path.Combine(Temp, "data");
        CopyGuideBattleWon(data);

        using (var game = new RunningDesktop(["--data", data, .. PlayOut]))
        {
            ReachSession(game, firstStart: false);
            string window = GameWindow(game);
            ToHome(window, "tasks-1-home.png");
            Tap(window, TasksX, TasksY);
            WaitForButtonStill(window, "tasks-2-login-tab.png", Tasks, BackX, BackY);

            Tap(window, DailyTabX, TabY);
            PngImage daily = WaitForButtonStill(window, "tasks-3-daily.png", s => Tasks(s) && Claimable(s, QuestClaimY), RowClaimX, QuestClaimY);
            Assert.True(Box1Closed(daily), "the first box is not shown closed");
            // The guide battle counts one of the three battles: a third of the bar.
            Assert.InRange(BattleBar(daily), 150, 700);
            Tap(window, RowClaimX, QuestClaimY);
            WaitFor(window, "tasks-4-claimed.png", s => Tasks(s) && !Claimable(s, QuestClaimY), 10);
            Tap(window, Box1X, Box1Y);
            WaitForButtonStill(window, "tasks-5-box.png", Reward, RewardOkX, RewardOkY);
            Tap(window, RewardOkX, RewardOkY);
            WaitFor(window, "tasks-6-box-opened.png", s => Tasks(s) && !Reward(s) && !Box1Closed(s), 10);

            Tap(window, LoginTabX, TabY);
            WaitForButtonStill(window, "tasks-7-gifts.png", s => Tasks(s) && Claimable(s, GiftClaimY), RowClaimX, GiftClaimY);
            Tap(window, RowClaimX, GiftClaimY);
            WaitForButtonStill(window, "tasks-8-gift.png", Reward, RewardOkX, RewardOkY);
            Tap(window, RewardOkX, RewardOkY);
            // Redrawn, day 2 comes first and waits for tomorrow: its button grey.
            WaitForStill(window, "tasks-9-gift-taken.png", s => Tasks(s) && !Reward(s) && !Claimable(s, GiftClaimY)
                && Count(s, Grey, RowClaimX - 60, GiftClaimY - 25, RowClaimX + 60, GiftClaimY + 25) > 3000, 30, 190, 510, 330, 10);
            game.WaitForOutput("OpenWindow GetRewardView", TimeSpan.FromSeconds(10));
            Quit(game);
        }

        // A day and an hour later.
        using (var game = new RunningDesktop(["--data", data, "--clock-ahead", "90000", .. PlayOut]))
        {
            ReachSession(game, firstStart: false);
            string window = GameWindow(game);
            ToHome(window, "tasks-10-next-day.png");
            Tap(window, TasksX, TasksY);
            WaitForButtonStill(window, "tasks-11-gift-due.png", s => Tasks(s) && Claimable(s, GiftClaimY), RowClaimX, GiftClaimY);
            Tap(window, DailyTabX, TabY);
            PngImage again = WaitForButtonStill(window, "tasks-12-quests-again.png", s => Tasks(s) && Claimable(s, QuestClaimY), RowClaimX, QuestClaimY);
            Assert.True(BattleBar(again) < 50, "the battles of yesterday still count");
            Assert.True(Box1Closed(again), "the box opened yesterday is still open");
            Quit(game);
        }
    }
}

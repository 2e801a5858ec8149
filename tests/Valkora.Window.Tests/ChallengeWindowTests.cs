using Microsoft.Data.Sqlite;

namespace Valkora.Window.Tests;

/// <summary>
/// The challenge season in a real window, reached from the home through the event-modes hub's challenge card: the
/// season window with its fighter preview and loadout, a run that ends in a failure, the score uploaded to the
/// stand-in server and the player's row in the ranking.
/// </summary>
public sealed class ChallengeWindowTests : GuestRoadSession
{
    // Window pixels of the 540 x 960 window (0.75 of the 720 x 1280 design).
    private const int NewStageOkX = 270, NewStageOkY = 566;
    private const int OfferCloseX = 500, OfferCloseY = 60, FirstCloseX = 172, FirstCloseY = 791;
    private const int ModesX = 508, ModesY = 150, ChallengeCardX = 420, ChallengeCardY = 568, HubBackX = 270, HubBackY = 848;
    private const int FightX = 337, FightY = 862;
    private const int RankX = 382, RankY = 776, RewardX = 157, RewardY = 776, RankCloseX = 270, RankCloseY = 833;
    private const int IconTop = 585, LevelTop = 640;

    private static bool Orange(byte r, byte g, byte b) => r > 200 && g > 120 && g < 175 && b < 90;

    private static bool Blue(byte r, byte g, byte b) => r < 90 && g > 135 && g < 180 && b > 220;

    private static bool Gold(byte r, byte g, byte b) => r > 220 && g > 170 && g < 225 && b < 120;

    // The season window: its orange fight button at the foot and the blue ranking button above it.
    private static bool Season(PngImage s) =>
        Count(s, Orange, FightX - 120, FightY - 30, FightX + 120, FightY + 30) > 6000
        && Count(s, Blue, RankX - 90, RankY - 25, RankX + 90, RankY + 25) > 5000;

    private static bool Purple(byte r, byte g, byte b) => r > 100 && r < 170 && g < 100 && b > 170;

    private static bool Light(byte r, byte g, byte b) => r > 200 && g > 200 && b > 200;

    // The ranking: the player's own purple row above the close button and a first list row with a name in it.
    private static bool Ranking(PngImage s) =>
        !Season(s) && Count(s, Purple, 40, 715, 500, 785) > 10_000 && Count(s, Light, 160, 225, 300, 255) > 150;

    // The home: the map tab chosen and the modes button in its own blue.
    private static bool Home(PngImage s) =>
        Count(s, HomeMap.Orange, 110, 860, 215, 955) > 3000
        && Count(s, (r, g, b) => Math.Abs(r - 66) <= 10 && Math.Abs(g - 87) <= 10 && Math.Abs(b - 158) <= 10, ModesX - 28, ModesY - 37, ModesX + 28, ModesY + 37) > 2000;

    private static bool Grey(byte r, byte g, byte b) => Math.Abs(r - 89) <= 12 && Math.Abs(g - 94) <= 12 && Math.Abs(b - 115) <= 14;

    // The event-modes hub: the challenge card's orange enter button and the grey back button at the foot.
    private static bool Hub(PngImage s) =>
        Count(s, Orange, ChallengeCardX - 70, ChallengeCardY - 25, ChallengeCardX + 70, ChallengeCardY + 25) > 4000
        && Count(s, Grey, HubBackX - 70, HubBackY - 25, HubBackX + 70, HubBackY + 25) > 4000;

    private static string StoredUid(string data)
    {
        SqliteConnection.ClearAllPools();
        using var c = new SqliteConnection("Data Source=" + Path.Combine(data, "server.db") + ";Mode=ReadOnly");
        c.Open();
        using var read = c.CreateCommand();
        read.CommandText = "SELECT DISTINCT uid FROM records;";
        using var row = read.ExecuteReader();
        Assert.True(row.Read(), "no player on the game server");
        string uid = row.GetInt64(0).ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.False(row.Read(), "more than one player on the game server");
        return uid;
    }

    private static (int Season, int Score)? StoredScore(string data, string uid)
    {
        SqliteConnection.ClearAllPools();
        using var c = new SqliteConnection("Data Source=" + Path.Combine(data, "server.db") + ";Mode=ReadOnly");
        c.Open();
        using var read = c.CreateCommand();
        read.CommandText = "SELECT season_id, score FROM challenge_scores WHERE uid = $u;";
        read.Parameters.AddWithValue("$u", long.Parse(uid, System.Globalization.CultureInfo.InvariantCulture));
        using var row = read.ExecuteReader();
        return row.Read() ? (row.GetInt32(0), row.GetInt32(1)) : null;
    }

    private static int SavedKillCounter(string data, string uid)
    {
        SqliteConnection.ClearAllPools();
        using var c = new SqliteConnection("Data Source=" + Path.Combine(data, "server.db") + ";Mode=ReadOnly");
        c.Open();
        using var read = c.CreateCommand();
        read.CommandText = "SELECT json FROM records WHERE uid = $u AND name = 'core';";
        read.Parameters.AddWithValue("$u", long.Parse(uid, System.Globalization.CultureInfo.InvariantCulture));
        using var doc = System.Text.Json.JsonDocument.Parse((string)read.ExecuteScalar()!);
        return doc.RootElement.GetProperty("challengeKillAchieveIndex").GetInt32();
    }

    [SkippableFact]
    public void The_season_window_shows_its_loadout_a_run_uploads_its_score_and_the_ranking_shows_it()
    {
        string? reason = WhyNoInput();
        Skip.If(reason is not null, reason);
        string data = Path.Combine(Temp, "data");
        CopyGuideBattleWon(data);
        // The challenge card opens after the first few stages; the guide's player has one.
        string uid = StoredUid(data);
        SeedFinishedStages(data, uid, 6);

        using var game = new RunningDesktop(["--data", data, "--battle-test", "lose"]);
        Assert.Equal(uid, ReachSession(game, firstStart: false));
        try
        {
            Play(game, data, uid);
        }
        finally
        {
            File.WriteAllText(Path.Combine(AppContext.BaseDirectory, "TestResults", "challenge-output.txt"), game.Describe());
        }
    }

    private void Play(RunningDesktop game, string data, string uid)
    {
        string window = GameWindow(game);
        WaitFor(window, "challenge-1-notice.png", HomeMap.Notice, 30);
        Tap(window, HomeMap.NoticeOkX, HomeMap.NoticeOkY);
        // What the home shows over itself after the announcement: the new stage, and for a player past the first
        // stages a time-limited offer (a red close button) and the first-purchase offer (a grey close button beside
        // the green price); each is closed.
        static bool NewStage(PngImage s) => Count(s, HomeMap.ButtonBlue, 175, 535, 365, 600) > 8000;
        static bool Offer(PngImage s) => Count(s, (r, g, b) => r > 200 && g < 120 && b < 120, OfferCloseX - 25, OfferCloseY - 25, OfferCloseX + 25, OfferCloseY + 25) > 400;
        static bool FirstPurchase(PngImage s) =>
            Count(s, Grey, FirstCloseX - 60, FirstCloseY - 20, FirstCloseX + 60, FirstCloseY + 20) > 3000
            && Count(s, (r, g, b) => g > 150 && r < 100 && b < 120, FirstCloseX + 135, FirstCloseY - 20, FirstCloseX + 255, FirstCloseY + 20) > 3000;
        for (int popup = 0; ; popup++)
        {
            PngImage now = WaitFor(window, "challenge-1-popup-" + popup.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".png",
                s => NewStage(s) || Offer(s) || FirstPurchase(s) || HomeMap.Away(s) || (Home(s) && !HomeMap.Notice(s)));
            if (HomeMap.Away(now)) Tap(window, HomeMap.AwayClaimX, HomeMap.AwayClaimY);
            else if (NewStage(now)) Tap(window, NewStageOkX, NewStageOkY);
            else if (Offer(now)) Tap(window, OfferCloseX, OfferCloseY);
            else if (FirstPurchase(now)) Tap(window, FirstCloseX, FirstCloseY);
            else break;
            Assert.True(popup < 5, "the home kept showing windows over itself");
            WaitGameTime(TimeSpan.FromMilliseconds(500));
        }

        WaitFor(window, "challenge-2-home.png", s => Home(s) && !NewStage(s) && !Offer(s) && !FirstPurchase(s));

        PngImage season = ThroughTheHub(game, window, "challenge-3");
        game.WaitForOutput("Challenge waves of version 1 loaded: 1 stage(s)", TimeSpan.FromSeconds(20));
        // Five loadout slot cells side by side, each with a component icon (bright or strong colours the cell lacks) and its
        // level below it.
        for (int i = 0; i < 5; i++)
        {
            int centre = 84 + (i * 93);
            Assert.True(Count(season, (r, g, b) => r + g + b > 400 || Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b)) > 60, centre - 30, IconTop, centre + 30, IconTop + 45) > 400, "no icon in loadout cell " + i);
            Assert.True(Count(season, (r, g, b) => r + g + b > 600, centre - 40, LevelTop, centre + 40, LevelTop + 20) > 30, "no level in loadout cell " + i);
        }

        // The season fighter drawn by the preview renderer in its frame above the figures: its green hull.
        Assert.True(Count(season, (r, g, b) => g > 140 && g > r + 60, 170, 200, 370, 390) > 3000, "no fighter preview");

        Tap(window, FightX, FightY);
        game.WaitForOutput("Battle started: stage 30001, energy 25", TimeSpan.FromSeconds(20));
        WaitFor(window, "challenge-4-battle.png", BattleHud.Battle, 40);
        // The developer play shoots the fighter down and gives the revival up; the failure uploads the kills.
        game.WaitForOutput("UpScoreInfo=======================================", TimeSpan.FromSeconds(60));
        WaitFor(window, "challenge-5-failed.png", BattleHud.Failed, 30);
        const string failure = "Battle end: failure recorded, stage 30001, wave ";
        string output = game.Output;
        int at = output.IndexOf(", kills ", output.IndexOf(failure, StringComparison.Ordinal), StringComparison.Ordinal) + ", kills ".Length;
        int kills = int.Parse(output[at..output.IndexOf('/', at)], System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal((1, kills), StoredScore(data, uid));
        // The run's kills are added to the counter the kill milestones compare with (the saved core record).
        game.WaitForOutput("Challenge run ended: " + kills.ToString(System.Globalization.CultureInfo.InvariantCulture) + " kills", TimeSpan.FromSeconds(10));
        // The core save waits out its coalescing time before it reaches the server.
        var saved = System.Diagnostics.Stopwatch.StartNew();
        while (SavedKillCounter(data, uid) != kills && saved.Elapsed < TimeSpan.FromSeconds(15)) game.Frames.WaitGameTime(TimeSpan.FromMilliseconds(250));
        Assert.Equal(kills, SavedKillCounter(data, uid));

        Tap(window, BattleHud.FailedHomeX, BattleHud.FailedHomeY);
        WaitFor(window, "challenge-7-home.png", Home, 40);
        ThroughTheHub(game, window, "challenge-8");
        Tap(window, RankX, RankY);
        game.WaitForOutput("OpenWindow ChallengeRankView", TimeSpan.FromSeconds(20));
        PngImage ranking = WaitFor(window, "challenge-9-ranking.png", Ranking, 20);

        // The own row's score: the uploaded kills in gold at its right end, the same in the list's first row.
        Assert.True(Count(ranking, Gold, 440, 730, 500, 765) > 20, "no score on the own row");
        Assert.True(Count(ranking, Gold, 430, 222, 485, 255) > 20, "no score on the list row");

        // The kill milestones: the first rows below their thresholds, each with its rewards and a bar.
        Tap(window, RankCloseX, RankCloseY);
        WaitFor(window, "challenge-10-season.png", Season, 20);
        Tap(window, RewardX, RewardY);
        game.WaitForOutput("OpenWindow RankBattleRewardView", TimeSpan.FromSeconds(20));
        PngImage rewards = WaitFor(window, "challenge-11-rewards.png", s => !Season(s) && Count(s, Gold, 40, 222, 300, 250) > 100);
        Assert.True(Count(rewards, Light, 50, 305, 125, 330) > 40, "no reward count on the first milestone");
        // The first milestone's bar: its track beside the title, filled in part or not at all below 50 kills.
        Assert.True(Count(rewards, (r, g, b) => r + g + b < 120, 330, 228, 470, 240) > 500, "no bar on the first milestone");
        Assert.DoesNotContain("not available", game.Output, StringComparison.Ordinal);
        EndGame(window);
    }

    /// <summary>From the home: the modes button, the hub, its challenge card, the season window.</summary>
    private PngImage ThroughTheHub(RunningDesktop game, string window, string prefix)
    {
        int opened = Opened(game.Output);
        Tap(window, ModesX, ModesY);
        game.WaitForOutput("OpenWindow OtherBattleListView", TimeSpan.FromSeconds(10));
        WaitForStill(window, prefix + "-hub.png", Hub, 20, 120, 520, 880);
        Tap(window, ChallengeCardX, ChallengeCardY);
        PngImage season = WaitFor(window, prefix + "-season.png", Season);
        Assert.Equal(opened + 1, Opened(game.Output));
        return season;
    }

    private static int Opened(string output)
    {
        int n = 0;
        for (int at = output.IndexOf("OpenWindow RankBattleView", StringComparison.Ordinal); at >= 0; at = output.IndexOf("OpenWindow RankBattleView", at + 1, StringComparison.Ordinal)) n++;
        return n;
    }
}

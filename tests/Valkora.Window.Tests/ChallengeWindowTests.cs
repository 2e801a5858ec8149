using Microsoft.Data.Sqlite;

namespace Valkora.Window.Tests;

/// <summary>
/// The challenge season in a real window: the season window with its loadout, a run that ends in a failure, the
/// score uploaded to the stand-in server and the player's row in the ranking.
/// </summary>
public sealed class ChallengeWindowTests : GuestRoadSession
{
    // Window pixels of the 540 x 960 window (0.75 of the 720 x 1280 design).
    private const int NewStageOkX = 270, NewStageOkY = 566;
    private const int FightX = 337, FightY = 862;
    private const int RankX = 382, RankY = 776, RewardX = 157, RewardY = 776, RankCloseX = 270, RankCloseY = 833;
    private const int IconTop = 575, LevelTop = 637;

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

    private static bool Home(PngImage s) => Count(s, HomeMap.Orange, 110, 760, 430, 830) > 3000;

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

        using var game = new RunningDesktop(["--data", data, "--battle-test", "lose"]);
        string uid = ReachSession(game, firstStart: false);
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
        WaitFor(window, "challenge-1-new-stage.png", s => Count(s, HomeMap.ButtonBlue, 175, 535, 365, 600) > 8000);
        Tap(window, NewStageOkX, NewStageOkY);
        WaitFor(window, "challenge-2-home.png", s => Home(s) && Count(s, HomeMap.ButtonBlue, 175, 535, 365, 600) < 100);

        Press(window, "F7");
        game.WaitForOutput("OpenWindow RankBattleView", TimeSpan.FromSeconds(10));
        game.WaitForOutput("Challenge waves of version 1 loaded: 1 stage(s)", TimeSpan.FromSeconds(20));
        PngImage season = WaitFor(window, "challenge-3-season.png", Season);
        // Five loadout cells side by side on their blue cells, each with a component icon (warm or light colours
        // the cell lacks) and its level below it.
        for (int i = 0; i < 5; i++)
        {
            int left = 44 + (i * 93);
            Assert.True(Count(season, (r, g, b) => r > 150, left + 5, IconTop, left + 75, IconTop + 60) > 300, "no icon in loadout cell " + i);
            Assert.True(Count(season, (r, g, b) => r + g + b > 600, left, LevelTop, left + 80, LevelTop + 24) > 30, "no level in loadout cell " + i);
        }

        // The fighter's picture in its frame above the figures.
        Assert.True(Count(season, (r, g, b) => r + g + b > 200, 170, 200, 370, 390) > 3000, "no fighter picture");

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
        while (SavedKillCounter(data, uid) != kills && saved.Elapsed < TimeSpan.FromSeconds(15)) Thread.Sleep(250);
        Assert.Equal(kills, SavedKillCounter(data, uid));

        Tap(window, BattleHud.FailedHomeX, BattleHud.FailedHomeY);
        WaitFor(window, "challenge-7-home.png", Home, 40);
        Press(window, "F7");
        WaitFor(window, "challenge-8-season-again.png", Season, 20);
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
}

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
    private const int RankX = 382, RankY = 776;
    private const int DeclineX = 270, DeclineY = 652;
    private const int LoadoutTop = 547, LoadoutBottom = 645;

    private static bool Orange(byte r, byte g, byte b) => r > 200 && g > 120 && g < 175 && b < 90;

    private static bool Blue(byte r, byte g, byte b) => r < 90 && g > 135 && g < 180 && b > 220;

    private static bool Red(byte r, byte g, byte b) => r > 200 && g < 100 && b < 100;

    private static bool Gold(byte r, byte g, byte b) => r > 220 && g > 170 && g < 225 && b < 120;

    // The season window: its orange fight button at the foot and the blue ranking button above it.
    private static bool Season(PngImage s) =>
        Count(s, Orange, FightX - 120, FightY - 30, FightX + 120, FightY + 30) > 6000
        && Count(s, Blue, RankX - 90, RankY - 25, RankX + 90, RankY + 25) > 5000;

    // The ranking: its two tabs near the top and the own row's gold cell above the close button.
    private static bool Ranking(PngImage s) => !Season(s) && Count(s, Gold, 40, 640, 500, 740) > 300;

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

    [SkippableFact]
    public void The_season_window_shows_its_loadout_a_run_uploads_its_score_and_the_ranking_shows_it()
    {
        string? reason = WhyNoInput();
        Skip.If(reason is not null, reason);
        string data = Path.Combine(Temp, "data");
        CopyGuideBattleWon(data);

        using var game = new RunningDesktop(["--data", data, "--battle-test", "lose"]);
        string uid = ReachSession(game, firstStart: false);
        string window = GameWindow(game);
        WaitFor(window, "challenge-1-notice.png", HomeMap.Notice, 30);
        Tap(window, HomeMap.NoticeOkX, HomeMap.NoticeOkY);
        WaitFor(window, "challenge-1-new-stage.png", s => Count(s, HomeMap.ButtonBlue, 175, 535, 365, 600) > 8000);
        Tap(window, NewStageOkX, NewStageOkY);
        WaitFor(window, "challenge-2-home.png", s => Home(s) && Count(s, HomeMap.ButtonBlue, 175, 535, 365, 600) < 100);

        Press(window, "F7");
        game.WaitForOutput("OpenWindow RankBattleView", TimeSpan.FromSeconds(10));
        game.WaitForOutput("Challenge waves of version 1 loaded: 1 stage(s)", TimeSpan.FromSeconds(20));
        PngImage season = WaitFor(window, "challenge-3-season.png", s => Season(s)
            && Count(s, (r, g, b) => r > 200 && g > 200 && b > 200, 40, LoadoutTop, 500, LoadoutBottom) > 800);
        // Five loadout cells side by side, each with a component icon and its level.
        for (int i = 0; i < 5; i++)
        {
            int x = 84 + (i * 93);
            Assert.True(Count(season, (r, g, b) => r + g + b > 150, x - 40, LoadoutTop, x + 40, LoadoutBottom) > 2500, "loadout cell " + i + " is empty");
        }

        // The fighter's picture in its frame above the figures.
        Assert.True(Count(season, (r, g, b) => r + g + b > 200, 170, 200, 370, 390) > 3000, "no fighter picture");

        Tap(window, FightX, FightY);
        game.WaitForOutput("PlayerEntrance_Challenge", TimeSpan.FromSeconds(20));
        WaitFor(window, "challenge-4-battle.png", BattleHud.Battle, 40);
        // The developer play shoots the fighter down: the revival is declined, the failure uploads the kills.
        WaitFor(window, "challenge-5-revival.png", s => Count(s, Red, 130, 620, 410, 685) > 12_000, 40);
        Tap(window, DeclineX, DeclineY);
        game.WaitForOutput("UpScoreInfo=======================================", TimeSpan.FromSeconds(30));
        WaitFor(window, "challenge-6-failed.png", BattleHud.Failed, 30);
        Assert.Equal(1, StoredScore(data, uid)?.Season);

        Tap(window, BattleHud.FailedHomeX, BattleHud.FailedHomeY);
        WaitFor(window, "challenge-7-home.png", Home, 40);
        Press(window, "F7");
        WaitFor(window, "challenge-8-season-again.png", Season, 20);
        Tap(window, RankX, RankY);
        game.WaitForOutput("OpenWindow ChallengeRankView", TimeSpan.FromSeconds(20));
        PngImage ranking = WaitFor(window, "challenge-9-ranking.png", Ranking, 20);

        Assert.True(Ranking(ranking));
        Assert.NotNull(StoredScore(data, uid));
        Assert.DoesNotContain("not available", game.Output, StringComparison.Ordinal);
        EndGame(window);
    }
}

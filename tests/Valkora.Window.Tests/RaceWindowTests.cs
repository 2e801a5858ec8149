using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace Valkora.Window.Tests;

/// <summary>
/// The versus race in real windows: the home's race button, the lobby, the wait screen, the race panels and the
/// result. Each road runs from a class of its own below, so that xunit runs the roads beside each other: one after
/// the other they were the longest chain of the window tests.
/// </summary>
[LongRoad]
public abstract class RaceWindowTests : GuestRoadSession
{
    // Window pixels of the 540 x 960 window.
    private const int RaceX = 508, RaceY = 237;
    private const int MatchX = 270, MatchY = 540;
    private const int ResultCloseX = 270, ResultCloseY = 702;
    private const int RankX = 172, RankY = 626;
    private const int RankCloseX = 270, RankCloseY = 803;

    private const int GlobalTabX = 367, GlobalTabY = 203;
    private const int ModesX = 506, ModesY = 150;

    // The ranking list's rank emblem column, and the own card's emblem corner on the wait screen.
    private const int EmblemLeft = 150, EmblemRight = 206, ListTop = 245, ListBottom = 688;

    private static bool Light(byte r, byte g, byte b) => r > 200 && g > 200 && b > 200;

    // The rank emblems' frames: the first rank's red, the top rank's teal.
    private static bool EmblemRed(byte r, byte g, byte b) => r > 140 && g < 100 && b < 110;

    private static bool EmblemTeal(byte r, byte g, byte b) => r < 110 && g > 140 && b > 120;

    // The result window's green OK button below its reason frame.
    private static bool Result(PngImage s) =>
        Count(s, (r, g, b) => r < 90 && g > 150 && b < 120, ResultCloseX - 80, ResultCloseY - 25, ResultCloseX + 80, ResultCloseY + 25) > 4000;

    /// <summary>
    /// The result window once it stands still over its title and score: it fades in, and a shot taken during the
    /// fade shows its title too pale to tell.
    /// </summary>
    private PngImage ResultShown(string id, string name, double seconds) => WaitForStill(id, name, Result, 100, 200, 440, 400, seconds);

    private static bool SelfBlue(byte r, byte g, byte b) => r < 110 && g > 110 && g < 170 && b > 200;

    private static bool EnemyRed(byte r, byte g, byte b) => r > 200 && g > 80 && g < 130 && b > 70 && b < 120;

    private static bool Home(PngImage s) => Count(s, HomeMap.Orange, 110, 760, 430, 830) > 10_000;

    // The home of a player past the first stages: the race button's red beside the map.
    private static bool RaceButton(PngImage s) =>
        Count(s, (r, g, b) => Math.Abs(r - 158) <= 10 && Math.Abs(g - 66) <= 10 && Math.Abs(b - 56) <= 10, RaceX - 28, RaceY - 37, RaceX + 28, RaceY + 37) > 2000;

    // The lobby: its green match button in the middle of its window.
    private static bool Lobby(PngImage s) => Count(s, (r, g, b) => r < 90 && g > 150 && b < 120, MatchX - 120, MatchY - 30, MatchX + 120, MatchY + 30) > 5000;

    private static bool BarGreen(byte r, byte g, byte b) => g > 170 && r < 120 && b < 140;

    // The wait screen settled: its grey cancel button at the foot of its window.
    private static bool Waiting(PngImage s) =>
        Count(s, (r, g, b) => Math.Abs(r - 89) <= 14 && Math.Abs(g - 94) <= 14 && Math.Abs(b - 115) <= 16, 200, 705, 340, 750) > 3000;

    // Both race panels along the top of the battle display, each with its hit-point bar.
    private static bool Panels(PngImage s) =>
        Count(s, SelfBlue, 10, 0, 265, 100) > 3000 && Count(s, EnemyRed, 275, 0, 530, 100) > 3000
        && Count(s, BarGreen, 10, 60, 220, 100) > 400 && Count(s, BarGreen, 280, 60, 490, 100) > 400;

    /// <summary>Rivals on the game server: eight of the top rank, then more than a screen of the first rank.</summary>
    private static void SeedRivals(string dataFolder, int count)
    {
        SqliteConnection.ClearAllPools();
        using var c = new SqliteConnection("Data Source=" + Path.Combine(dataFolder, "server.db"));
        c.Open();
        for (int i = 1; i <= count; i++)
        {
            using var write = c.CreateCommand();
            write.CommandText = """
                INSERT INTO users(uid, nickname, head, user_level, created_ms) VALUES($u, $n, $h, 10, 0);
                INSERT INTO pvp_records(uid, score, wins, total) VALUES($u, $s, 3, 6);
                """;
            write.Parameters.AddWithValue("$u", 900_000 + i);
            write.Parameters.AddWithValue("$n", "Rival" + i.ToString("00", System.Globalization.CultureInfo.InvariantCulture));
            write.Parameters.AddWithValue("$h", 1 + (i % 20));
            write.Parameters.AddWithValue("$s", i <= 8 ? 3000 - (i * 10) : 60 - i);
            Assert.Equal(2, write.ExecuteNonQuery());
        }
    }

    private string Veteran(string dataFolder, string prefix)
    {
        string uid;
        using (var game = new RunningDesktop(["--data", dataFolder]))
        {
            uid = ReachSession(game, firstStart: true);
            string id = GameWindow(game);
            WaitFor(id, prefix + "-0-guide.png", BattleHud.Battle, 40);
            LeaveBattle(id, prefix + "-0");
            WaitFor(id, prefix + "-1-home.png", Home);
            RunningDesktop.Signal(game.GamePid(), "TERM");
            Assert.True(game.Process.WaitForExit(20_000), game.Describe());
        }

        SeedFinishedStages(dataFolder, uid, 6);
        return uid;
    }

    protected void LoneBotRace()
    {
        string? reason = WhyNoInput();
        Skip.If(reason is not null, reason);
        string data = Path.Combine(Temp, "data-bot");
        Veteran(data, "bot");
        SeedRivals(data, 30);

        using var game = new RunningDesktop(["--data", data]);
        ReachSession(game, firstStart: false);
        string id = GameWindow(game);
        // A later start shows the announcement first.
        WaitFor(id, "bot-2-notice.png", HomeMap.Notice, 30);
        Tap(id, HomeMap.NoticeOkX, HomeMap.NoticeOkY);
        WaitPastOffers(id, "bot-2-home.png", s => RaceButton(s) && !HomeMap.Notice(s));
        Tap(id, RaceX, RaceY);
        WaitFor(id, "bot-3-lobby.png", Lobby);
        // The ranking from the game server's stored records, then back to the lobby.
        Tap(id, RankX, RankY);
        game.WaitForOutput("OpenWindow PVPRankView", TimeSpan.FromSeconds(10));
        PngImage ranking = WaitFor(id, "bot-3-ranking.png", s => Count(s, Light, 170, 250, 480, 290) > 150);
        // The top list: the top rank's emblems first; scrolled to its end, the first rank's.
        Tap(id, GlobalTabX, GlobalTabY);
        PngImage top = WaitFor(id, "bot-3-ranking-top.png", s => Count(s, EmblemTeal, EmblemLeft, ListTop, EmblemRight, ListBottom) > 1500);
        PointAt(id, 270, 470);
        for (int i = 0; i < 30; i++)
        {
            Xdo("click", "5");
            WaitGameTime(TimeSpan.FromMilliseconds(120));
        }

        PngImage scrolled = WaitFor(id, "bot-3-ranking-scrolled.png", s => Count(s, EmblemRed, EmblemLeft, ListTop, EmblemRight, ListBottom) > 1500);
        Tap(id, RankCloseX, RankCloseY);
        WaitFor(id, "bot-3-lobby-again.png", Lobby);
        Tap(id, MatchX, MatchY);
        game.WaitForOutput("OpenWindow PVPWaitView", TimeSpan.FromSeconds(10));
        PngImage wait = WaitFor(id, "bot-4-wait.png", Waiting, 10);
        PngImage race;
        try
        {
            race = WaitFor(id, "bot-5-race.png", Panels, 40);
        }
        catch (TimeoutException)
        {
            File.WriteAllText(Path.Combine(AppContext.BaseDirectory, "TestResults", "race-output.txt"), game.Describe());
            throw;
        }

        PngImage result = ResultShown(id, "bot-6-result.png", 150);
        Tap(id, ResultCloseX, ResultCloseY);
        WaitFor(id, "bot-7-home.png", RaceButton, 30);
        // The event-modes hub: the race card shows the player's rank emblem.
        Tap(id, ModesX, ModesY);
        WaitFor(id, "bot-8-hub.png", s => Count(s, EmblemRed, 46, 708, 98, 758) > 800, 15);
        Assert.True(Count(ranking, Light, 170, 250, 480, 290) > 150, "no ranking row");
        // The rows around the player (rivals 26 to 30 and the player, all of the first rank) with their emblems.
        Assert.True(Count(ranking, EmblemRed, EmblemLeft, ListTop, EmblemRight, ListBottom) > 1500, "no rank emblems around the player");
        Assert.True(Count(top, EmblemRed, EmblemLeft, ListTop, EmblemRight, ListTop + 200) < 50, "the top rows are not of the top rank");
        Assert.True(Count(scrolled, EmblemTeal, EmblemLeft, ListTop, EmblemRight, ListBottom) < 50, "the list did not scroll to its end");
        // The own card's emblem in its corner; the opponent's stays hidden while the server looks.
        Assert.True(Count(wait, EmblemRed, 198, 258, 256, 316) > 800, "no rank emblem on the own card");
        Assert.True(Count(wait, EmblemRed, 442, 258, 500, 316) + Count(wait, EmblemTeal, 442, 258, 500, 316) < 50, "an emblem on the searching card");
        Assert.True(Panels(race));
        // Lost to the bot: the defeat title in red and the reason frame of a lost race.
        Assert.True(Count(result, (r, g, b) => r > 200 && g < 120 && b < 120, 180, 215, 360, 260) > 300, "no defeat title");
        Assert.True(Count(result, Light, 100, 330, 440, 380) > 150, "no score on the result");
        // The emblem of the new score (still the first rank) beside it.
        Assert.True(Count(result, EmblemRed, 78, 336, 132, 388) > 800, "no rank emblem on the result");
    }

    // The hub's enter buttons: the endless card's at the top, the challenge card's third; the challenge season's
    // fight button at its foot.
    private const int CardButtonX = 420, EndlessEnterY = 238, ChallengeEnterY = 568, FightX = 337, FightY = 862;

    private static bool Orange(byte r, byte g, byte b) => r > 200 && g > 120 && g < 175 && b < 90;

    private static int Button(PngImage s, int x, int y) => Count(s, Orange, x - 70, y - 25, x + 70, y + 25);

    // The event-modes hub: its four cards' orange enter buttons down the right side.
    private static bool Hub(PngImage s) => new[] { EndlessEnterY, 403, ChallengeEnterY, 733 }.All(y => Button(s, CardButtonX, y) > 4000);

    // The challenge season window: its orange fight button at the foot.
    private static bool Season(PngImage s) => Count(s, Orange, FightX - 120, FightY - 30, FightX + 120, FightY + 30) > 6000;

    private static string StoredUid(string data)
    {
        SqliteConnection.ClearAllPools();
        using var c = new SqliteConnection("Data Source=" + Path.Combine(data, "server.db") + ";Mode=ReadOnly");
        c.Open();
        using var read = c.CreateCommand();
        read.CommandText = "SELECT DISTINCT uid FROM records;";
        return Convert.ToString(read.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture)!;
    }

    /// <summary>From the home through the modes button to the hub, still.</summary>
    private void ToHub(RunningDesktop game, string id, string name)
    {
        Tap(id, ModesX, ModesY);
        game.WaitForOutput("OpenWindow OtherBattleListView", TimeSpan.FromSeconds(10));
        WaitForStill(id, name, Hub, 20, 120, 520, 880);
    }

    protected void NewcomerRaceAndRuns()
    {
        string? reason = WhyNoInput();
        Skip.If(reason is not null, reason);
        string data = Path.Combine(Temp, "data-newcomer");
        CopyGuideBattleWon(data);
        // Exactly the stages the race needs, from the home's button as from the hub's card.
        string uid = StoredUid(data);
        SeedFinishedStages(data, uid, 4);

        // The developer play shoots the fighter down 2 s into every battle: each run ends by itself and fast.
        using var game = new RunningDesktop(["--data", data, "--battle-test", "lose"]);
        Assert.Equal(uid, ReachSession(game, firstStart: false));
        string id = GameWindow(game);
        WaitFor(id, "newcomer-1-notice.png", HomeMap.Notice, 30);
        Tap(id, HomeMap.NoticeOkX, HomeMap.NoticeOkY);
        WaitPastOffers(id, "newcomer-2-home.png", s => RaceButton(s) && !HomeMap.Notice(s));

        // The race: the lobby from the home, the bot after the server's wait, the fighter down, the defeat.
        Tap(id, RaceX, RaceY);
        WaitFor(id, "newcomer-3-lobby.png", Lobby);
        Tap(id, MatchX, MatchY);
        game.WaitForOutput("OpenWindow PVPWaitView", TimeSpan.FromSeconds(10));
        PngImage race = WaitFor(id, "newcomer-4-race.png", Panels, 40);
        game.WaitForOutput("Battle started: stage 10011", TimeSpan.FromSeconds(10));
        PngImage result = ResultShown(id, "newcomer-5-race-result.png", 60);
        JsonNode over = Assert.Single(Frames(game, "GAME_OVER"))["pvpMessage"]!["data"]!["selfInfo"]!;
        Assert.Equal(("LOSE", 1), ((string?)over["endingStatus"], (int?)over["pvpResultReason"]));
        Assert.StartsWith("bot-", (string?)Assert.Single(Frames(game, "MATCH_USER"))["pvpMessage"]!["data"]!["opponentInfo"]!["userId"], StringComparison.Ordinal);
        Tap(id, ResultCloseX, ResultCloseY);
        WaitFor(id, "newcomer-6-home.png", RaceButton, 30);

        // The endless run from the hub, to its failure window and home.
        ToHub(game, id, "newcomer-7-hub.png");
        Tap(id, CardButtonX, EndlessEnterY);
        game.WaitForOutput("Mode battle: stage 10011, Endless", TimeSpan.FromSeconds(20));
        // An endless run draws its waves by the battle's seed, so a surprise wave's card offer can come first.
        PngImage endless;
        for (int offer = 0; ; offer++)
        {
            endless = WaitFor(id, "newcomer-8-endless-failed.png", s => BattleHud.Failed(s) || CardOffer(s), 90);
            if (BattleHud.Failed(endless)) break;
            Assert.True(offer < 6, "the endless run never ended");
            AnswerCard(id, endless, "newcomer-8-endless");
        }
        Tap(id, BattleHud.FailedHomeX, BattleHud.FailedHomeY);
        WaitFor(id, "newcomer-9-home.png", RaceButton, 30);

        // The challenge run from the hub's card and its season window, to its failure window and home.
        ToHub(game, id, "newcomer-10-hub.png");
        Tap(id, CardButtonX, ChallengeEnterY);
        WaitFor(id, "newcomer-11-season.png", Season, 30);
        Tap(id, FightX, FightY);
        game.WaitForOutput("Battle started: stage 30001", TimeSpan.FromSeconds(20));
        PngImage challenge = WaitFor(id, "newcomer-12-challenge-failed.png", BattleHud.Failed, 90);
        Tap(id, BattleHud.FailedHomeX, BattleHud.FailedHomeY);
        WaitFor(id, "newcomer-13-home.png", RaceButton, 30);
        string log = game.Output;
        Quit(game);

        Assert.True(Panels(race));
        Assert.True(Count(result, (r, g, b) => r > 200 && g < 120 && b < 120, 180, 215, 360, 260) > 300, "no defeat title");
        // The race started afresh on the survival stage, the endless run on the same stage after it.
        Assert.True(log.IndexOf("Battle started: stage 10011", StringComparison.Ordinal) < log.IndexOf("Mode battle: stage 10011, Endless", StringComparison.Ordinal));
        Assert.Contains("Battle ended: stage 10011, Failure", log, StringComparison.Ordinal);
        Assert.Contains("Battle ended: stage 30001, Failure", log, StringComparison.Ordinal);
        Assert.True(BattleHud.Failed(endless) && BattleHud.Failed(challenge));
    }

    // A hit-point bar's fill, by its hue: the result window dims the battle behind it to a sixth.
    private static int Bar(PngImage s, bool self) =>
        Count(s, (r, g, b) => g >= 25 && g > r + 15 && g > b + 12, self ? 10 : 280, 60, self ? 220 : 490, 100);

    /// <summary>The game server the game started inside itself, as its log names it.</summary>
    private static string ServerUrl(RunningDesktop game)
    {
        const string marker = "Game server started at ";
        game.WaitForOutput(marker, TimeSpan.FromSeconds(30));
        string output = game.Output;
        int from = output.IndexOf(marker, StringComparison.Ordinal) + marker.Length;
        return output[from..output.IndexOf(' ', from)];
    }

    /// <summary>The match server's frames a game received (logged as they arrive), parsed.</summary>
    private static List<JsonObject> Frames(RunningDesktop game, string type)
    {
        var frames = new List<JsonObject>();
        foreach (string line in (game.Output + "\n" + game.Error).Split('\n'))
        {
            int at = line.IndexOf("↓↓↓", StringComparison.Ordinal);
            if (at < 0) continue;
            if (JsonNode.Parse(line[(at + 3)..].Trim()) is JsonObject frame && (string?)frame["pvpMessage"]?["type"] == type) frames.Add(frame);
        }

        return frames;
    }

    /// <summary>A first start through the guide battle, left for the home: the player's user id.</summary>
    private string ThroughTheGuide(RunningDesktop game, string prefix)
    {
        string uid = ReachSession(game, firstStart: true);
        string id = GameWindow(game);
        WaitFor(id, prefix + "-0-guide.png", BattleHud.Battle, 40);
        LeaveBattle(id, prefix + "-0");
        WaitFor(id, prefix + "-1-home.png", Home);
        return uid;
    }

    /// <summary>A later start to the lobby: the announcement, the home's race button, the lobby.</summary>
    private string ToTheLobby(RunningDesktop game, string prefix)
    {
        ReachSession(game, firstStart: false);
        string id = GameWindow(game);
        WaitFor(id, prefix + "-2-notice.png", HomeMap.Notice, 30);
        Tap(id, HomeMap.NoticeOkX, HomeMap.NoticeOkY);
        WaitPastOffers(id, prefix + "-2-home.png", s => RaceButton(s) && !HomeMap.Notice(s));
        Tap(id, RaceX, RaceY);
        WaitFor(id, prefix + "-3-lobby.png", Lobby);
        return id;
    }

    private static void Stop(RunningDesktop game)
    {
        RunningDesktop.Signal(game.GamePid(), "TERM");
        Assert.True(game.Process.WaitForExit(20_000), game.Describe());
    }

    // matchApart: the games' match server is a stand-alone server on the first game's database, apart from the
    // game server inside the first game.
    protected void TwoGamesRace(bool matchApart)
    {
        string? reason = WhyNoSecondDisplay();
        Skip.If(reason is not null, reason);
        string dataA = Path.Combine(Temp, "data-a"), dataB = Path.Combine(Temp, "data-b");
        string p = matchApart ? "apart" : "duel";

        // Both players through the guide battle, the second on the first game's server, then past the first stages.
        string uidA, uidB;
        using (var a = new RunningDesktop(["--data", dataA]))
        {
            uidA = ThroughTheGuide(a, p + "-a");
            using (OnSecondDisplay())
            using (var b = new RunningDesktop(["--data", dataB, "--server", ServerUrl(a)]))
            {
                uidB = ThroughTheGuide(b, p + "-b");
                Stop(b);
            }

            Stop(a);
        }

        Assert.NotEqual(uidA, uidB);
        SeedFinishedStages(dataA, uidA, 6);
        SeedFinishedStages(dataA, uidB, 6);

        using var match = matchApart ? StandAloneServer.Start(Path.Combine(dataA, "server.db")) : null;
        string[] matchServer = match is null ? [] : ["--match-server", "ws://" + match.Address.Authority + "/"];
        // The first player's fighter cannot fall (a developer switch), so the second one's falls first: two idle
        // fighters on the same stage would otherwise fall within moments of each other, the winner's often before the
        // verdict reaches it.
        using var gameA = new RunningDesktop(["--data", dataA, "--god", .. matchServer]);
        string idA = ToTheLobby(gameA, p + "-a");
        using var second = OnSecondDisplay();
        using var gameB = new RunningDesktop(["--data", dataB, "--server", ServerUrl(gameA), .. matchServer]);
        string idB = ToTheLobby(gameB, p + "-b");
        second.Dispose();

        // Both ask for a match within the server's wait for a human opponent.
        Tap(idA, MatchX, MatchY);
        using (OnSecondDisplay()) Tap(idB, MatchX, MatchY);
        gameA.WaitForOutput("OpenWindow PVPWaitView", TimeSpan.FromSeconds(10));
        gameB.WaitForOutput("OpenWindow PVPWaitView", TimeSpan.FromSeconds(10));

        PngImage raceA = WaitFor(idA, p + "-a-5-race.png", Panels, 40);
        PngImage raceB;
        using (OnSecondDisplay()) raceB = WaitFor(idB, p + "-b-5-race.png", Panels, 40);

        if (match is not null)
        {
            Assert.Contains("Match server: " + matchServer[1], gameA.Output, StringComparison.Ordinal);
            Assert.Contains("Match server: " + matchServer[1], gameB.Output, StringComparison.Ordinal);
        }

        // Each matched with the other, not with the server's bot.
        Assert.Equal(uidB, (string?)Assert.Single(Frames(gameA, "MATCH_USER"))["pvpMessage"]!["data"]!["opponentInfo"]!["userId"]);
        Assert.Equal(uidA, (string?)Assert.Single(Frames(gameB, "MATCH_USER"))["pvpMessage"]!["data"]!["opponentInfo"]!["userId"]);

        PngImage resultA = ResultShown(idA, p + "-a-6-result.png", 180);
        PngImage resultB;
        using (OnSecondDisplay()) resultB = ResultShown(idB, p + "-b-6-result.png", 20);

        // Each saw the other's progress, and the server's verdicts are opposite or both a draw.
        Assert.NotEmpty(Frames(gameA, "PLAY_GAME"));
        Assert.NotEmpty(Frames(gameB, "PLAY_GAME"));
        string? endA = (string?)Assert.Single(Frames(gameA, "GAME_OVER"))["pvpMessage"]!["data"]!["selfInfo"]!["endingStatus"];
        string? endB = (string?)Assert.Single(Frames(gameB, "GAME_OVER"))["pvpMessage"]!["data"]!["selfInfo"]!["endingStatus"];
        Assert.Contains((endA, endB), new (string?, string?)[] { ("WIN", "LOSE"), ("LOSE", "WIN"), ("DRAW", "DRAW") });
        // The loser's result has the red defeat title; the winner's has none.
        static bool DefeatTitle(PngImage s) => Count(s, (r, g, b) => r > 200 && g < 120 && b < 120, 180, 215, 360, 260) > 300;
        if (endA == "DRAW") return;
        Assert.Equal((endA == "LOSE", endB == "LOSE"), (DefeatTitle(resultA), DefeatTitle(resultB)));
        // The panels moved: full bars at the start; at the end the loser's bar is empty on both screens, its own
        // panel on the loser's and the opponent's panel on the winner's (filled from the loser's relayed frames).
        foreach (PngImage start in new[] { raceA, raceB })
        {
            Assert.True(Bar(start, self: true) > 400 && Bar(start, self: false) > 400, "the race started without full bars");
        }

        bool aLost = endA == "LOSE";
        Assert.True(Bar(resultA, self: aLost) < 50, "the loser's bar on the first game's screen did not empty");
        Assert.True(Bar(resultB, self: !aLost) < 50, "the loser's bar on the second game's screen did not empty");
        Assert.True(Bar(aLost ? resultB : resultA, self: true) > 20, "the winner's own bar emptied too");
    }
}

public sealed class BotRaceWindowTests : RaceWindowTests
{
    [SkippableFact]
    public void A_lone_player_races_the_bot_from_the_home_and_sees_both_panels_and_the_result() => LoneBotRace();
}

public sealed class NewcomerRaceWindowTests : RaceWindowTests
{
    [SkippableFact]
    public void A_newcomer_past_four_stages_races_the_bot_then_flies_an_endless_and_a_challenge_run_each_back_to_the_home() =>
        NewcomerRaceAndRuns();
}

public sealed class TwoGameRaceWindowTests : RaceWindowTests
{
    [SkippableFact]
    public void Two_games_on_their_own_screens_race_each_other_through_one_server() => TwoGamesRace(matchApart: false);
}

// The same race with the match server apart from the game server: a class of its own so it runs beside the other.
public sealed class TwoGameApartRaceWindowTests : RaceWindowTests
{
    [SkippableFact]
    public void Two_games_on_their_own_screens_race_each_other_through_a_match_server_apart() => TwoGamesRace(matchApart: true);
}

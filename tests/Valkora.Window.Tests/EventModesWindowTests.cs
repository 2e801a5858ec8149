using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace Valkora.Window.Tests;

/// <summary>
/// The event-modes hub in a real window: the endless card's run and its wave rewards, the boss card's ladder. A won
/// boss level and the ladder's next level are played headless (the harness's event-mode screen tests).
/// </summary>
[LongRoad]
public sealed class EventModesWindowTests : GuestRoadSession
{
    // Window pixels of the 540 x 960 window: the home's modes button, the hub's cards' buttons, the windows' back
    // buttons and the first boss level's fight button.
    private const int ModesX = 508, ModesY = 150;
    private const int CardButtonX = 420;
    private const int EndlessEnterY = 238, EndlessRewardY = 175, BossEnterY = 403;
    private const int BackX = 270, BackY = 848;
    private const int BossFightX = 420, BossFightY = 256;

    private static bool Orange(byte r, byte g, byte b) => r > 220 && g > 135 && g < 180 && b < 80;

    private static bool Blue(byte r, byte g, byte b) => r < 90 && g > 140 && g < 175 && b > 225;

    private static bool Grey(byte r, byte g, byte b) => Math.Abs(r - 89) <= 12 && Math.Abs(g - 94) <= 12 && Math.Abs(b - 115) <= 14;

    private static bool Light(byte r, byte g, byte b) => r > 200 && g > 200 && b > 200;

    // The theme's accent yellow of the figures.
    private static bool Accent(byte r, byte g, byte b) => r > 220 && g > 180 && b < 120;

    // Pixels of a rectangle that are accent yellow in one shot and not in the other.
    private static int AccentChanged(PngImage a, PngImage b, int left, int top, int right, int bottom)
    {
        int n = 0;
        for (int y = top; y < bottom; y++)
            for (int x = left; x < right; x++)
            {
                var (r1, g1, b1, _) = a[x, y];
                var (r2, g2, b2, _) = b[x, y];
                if (Accent(r1, g1, b1) != Accent(r2, g2, b2)) n++;
            }
        return n;
    }

    // The home: the map tab chosen and the modes button in its own blue.
    private static bool Home(PngImage s) =>
        Count(s, HomeMap.Orange, 110, 860, 215, 955) > 3000
        && Count(s, (r, g, b) => Math.Abs(r - 66) <= 10 && Math.Abs(g - 87) <= 10 && Math.Abs(b - 158) <= 10, ModesX - 28, ModesY - 37, ModesX + 28, ModesY + 37) > 2000;

    private static int Button(PngImage s, Func<byte, byte, byte, bool> colour, int x, int y) => Count(s, colour, x - 70, y - 25, x + 70, y + 25);

    // The hub: the four cards' orange enter buttons down the right side and the grey back button at the foot.
    private static bool Hub(PngImage s) =>
        new[] { EndlessEnterY, BossEnterY, 568, 733 }.All(y => Button(s, Orange, CardButtonX, y) > 4000) && Button(s, Grey, BackX, BackY) > 4000;

    // The wave rewards: the first row's grey "not yet" or orange "get" button, and the grey back button.
    private static bool Milestones(PngImage s) =>
        Button(s, Grey, BackX, BackY) > 4000 && Button(s, Orange, CardButtonX, EndlessEnterY) < 500
        && (Button(s, Grey, 420, BossFightY) > 4000 || Button(s, Orange, 420, BossFightY) > 4000);

    // The boss ladder: Lv.1's orange fight button, no fight button on the locked Lv.2 below it.
    private static bool Ladder(PngImage s) =>
        Button(s, Orange, BossFightX, BossFightY) > 4000 && Button(s, Orange, BossFightX, BossFightY + 160) < 500 && Button(s, Grey, BackX, BackY) > 4000;

    /// <summary>The core record the game server holds.</summary>
    private static JsonNode ServerCore(string dataFolder, string uid)
    {
        SqliteConnection.ClearAllPools();
        using var c = new SqliteConnection("Data Source=" + Path.Combine(dataFolder, "server.db"));
        c.Open();
        using var read = c.CreateCommand();
        read.CommandText = "SELECT json FROM records WHERE uid = $u AND name = 'core'";
        read.Parameters.AddWithValue("$u", long.Parse(uid, System.Globalization.CultureInfo.InvariantCulture));
        return JsonNode.Parse((string)read.ExecuteScalar()!)!;
    }

    /// <summary>The count of an item type as the game reads it: its first stack in the core record.</summary>
    private static int ServerItemCount(JsonNode core, int itemType)
    {
        foreach (JsonNode? bundle in core["itemBundles"]!.AsArray())
        {
            if ((int)bundle!["itemType"]! == itemType) return (int)bundle["itemCount"]!;
        }

        return 0;
    }

    /// <summary>A player past the first six stages: the first start with its guide battle left, then the stages seeded.</summary>
    private string Veteran(string data, string prefix)
    {
        string uid;
        using (var first = new RunningDesktop(["--data", data]))
        {
            uid = ReachSession(first, firstStart: true);
            string window = GameWindow(first);
            WaitFor(window, prefix + "-0-guide.png", BattleHud.Battle, 40);
            LeaveBattle(window, prefix + "-0");
            WaitFor(window, prefix + "-1-home.png", Home);
            Quit(first);
        }

        SeedFinishedStages(data, uid, 6);
        return uid;
    }

    /// <summary>A later start: past the announcement, if there is one, to the home and into the hub.</summary>
    private void ToHub(RunningDesktop game, string id, string prefix)
    {
        PngImage first = WaitPastOffers(id, prefix + "-notice.png", s => HomeMap.Notice(s) || Home(s), 30);
        if (HomeMap.Notice(first))
        {
            Tap(id, HomeMap.NoticeOkX, HomeMap.NoticeOkY);
            WaitPastOffers(id, prefix + "-home.png", s => Home(s) && !HomeMap.Notice(s));
        }

        Tap(id, ModesX, ModesY);
        WaitForStill(id, prefix + "-hub.png", Hub, 20, 120, 520, 880);
    }

    [SkippableFact]
    public void The_hub_plays_an_endless_run_for_a_ticket_shows_its_waves_and_opens_a_boss_level_from_the_ladder()
    {
        string? reason = WhyNoInput();
        Skip.If(reason is not null, reason);
        string data = Path.Combine(Temp, "data-modes");
        string uid = Veteran(data, "modes");
        PngImage hub, hubAfterRun, milestones, ladder, boss;
        string log;
        using (var game = new RunningDesktop(["--data", data, "--battle-test", "lose", .. PlayOut]))
        {
            ReachSession(game, firstStart: false);
            string id = GameWindow(game);
            WaitFor(id, "modes-2-notice.png", HomeMap.Notice, 30);
            Tap(id, HomeMap.NoticeOkX, HomeMap.NoticeOkY);
            WaitPastOffers(id, "modes-3-home.png", s => Home(s) && !HomeMap.Notice(s));
            Tap(id, ModesX, ModesY);
            hub = WaitForStill(id, "modes-4-hub.png", Hub, 20, 120, 520, 880);

            // The endless run: a ticket, then the fighter falls at its first hit and the failure window leads home.
            Tap(id, CardButtonX, EndlessEnterY);
            WaitFor(id, "modes-5-endless.png", BattleHud.Battle, 40);
            // Skill cards come between the waves until the fighter falls; each offer is answered with its first card.
            for (int offer = 0; ; offer++)
            {
                PngImage now = WaitFor(id, "modes-6-failed.png", s => BattleHud.Failed(s) || CardOffer(s), 90);
                if (BattleHud.Failed(now)) break;
                Assert.True(offer < 6, "the run never ended");
                AnswerCard(id, now, "modes-5");
            }

            Tap(id, BattleHud.FailedHomeX, BattleHud.FailedHomeY);
            WaitFor(id, "modes-7-home.png", Home, 30);
            Tap(id, ModesX, ModesY);
            hubAfterRun = WaitForStill(id, "modes-8-hub.png", Hub, 20, 120, 520, 880);
            Tap(id, CardButtonX, EndlessRewardY);
            milestones = WaitForStill(id, "modes-9-milestones.png", Milestones, 20, 120, 520, 880);

            // Back to the hub, then the boss ladder over it and its first level.
            Tap(id, BackX, BackY);
            WaitForStill(id, "modes-10-hub.png", Hub, 20, 120, 520, 880);
            Tap(id, CardButtonX, BossEnterY);
            ladder = WaitForStill(id, "modes-11-ladder.png", Ladder, 20, 120, 520, 880);
            Tap(id, BossFightX, BossFightY);
            // The boss stage starts; the run to its end and the ticket it takes are played headless in EventModeScreenTests.
            game.WaitForOutput("Mode battle: stage 20001, Boss", TimeSpan.FromSeconds(20));
            boss = WaitFor(id, "modes-12-boss.png", BattleHud.Battle, 30);
            log = game.Output;
            Quit(game);
        }

        Assert.True(Hub(hub));
        // The endless card's ticket count and refill texts are drawn on its left. The labels alone give some 220 light
        // pixels; the refill figure beside them follows the clock (a few pixels at "7%"), so it is not counted on.
        Assert.True(Count(hub, Light, 40, 180, 300, 280) > 150, "the endless card shows no texts");
        // The endless card's ticket count ("3/3", then "2/3") changed with the run; the boss card's did not.
        Assert.True(AccentChanged(hub, hubAfterRun, 125, 180, 175, 210) > 5, "the endless tickets look the same after the run");
        Assert.True(AccentChanged(hub, hubAfterRun, 125, 370, 175, 400) == 0, "the boss tickets changed");
        Assert.Contains("OpenWindow OtherBattleListView", log, StringComparison.Ordinal);
        Assert.DoesNotContain("There is no screen OtherBattleListView", log, StringComparison.Ordinal);
        Assert.Contains("Mode battle: stage 10011, Endless", log, StringComparison.Ordinal);
        Assert.Contains("Battle ended: stage 10011, Failure", log, StringComparison.Ordinal);
        Assert.True(Milestones(milestones));
        // The month's waves beside their caption.
        Assert.True(Count(milestones, Accent, 255, 130, 330, 165) > 8, "no wave count");
        Assert.True(Ladder(ladder));
        Assert.True(BattleHud.Battle(boss));
        // The endless run spent one of its three tickets, and the saves reached the server.
        Keep(Path.Combine(data, "valkora.log"), "modes-valkora.log");
        JsonNode core = ServerCore(data, uid);
        Assert.Equal(2, ServerItemCount(core, 15));
        // The endless run's waves were counted into the month's total the milestones read.
        Assert.True((int)core["endlessWaveAchieveIndex"]! >= 1, core.ToJsonString());
    }
}

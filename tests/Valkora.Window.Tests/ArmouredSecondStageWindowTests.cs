using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using Xunit.Abstractions;
using static Valkora.Window.Tests.HomeMap;

namespace Valkora.Window.Tests;

/// <summary>
/// The second stage in the real window, flown with the mouse by a newcomer who has just won the first and wears the
/// electric armour piece 132: its armour unit takes hits and may be shot down, and the stage is still won.
/// </summary>
[LongRoad]
public sealed class ArmouredSecondStageWindowTests(ITestOutputHelper output) : GuestRoadSession
{
    private const int NewStageOkX = 270, NewStageOkY = 566;
    private const int ElectricArmour = 132, ArmourLevel = 31, ArmourPlace = 4, ArmourEntityId = 900;

    // The drag: back and forth along the lower part of the field, a little ahead of the fighter's start.
    private const int DragY = 700, DragLeft = 150, DragMiddle = 270, DragRight = 390;

    private static void DragTo(string window, int x) =>
        Xdo("mousemove", "--window", window, x.ToString(CultureInfo.InvariantCulture), DragY.ToString(CultureInfo.InvariantCulture));

    // The fighter's blue paint.
    private static bool FighterBlue(byte r, byte g, byte b) => Math.Abs(r - 61) <= 12 && Math.Abs(g - 132) <= 14 && Math.Abs(b - 217) <= 14;

    /// <summary>How far the fighter is across the lower field, or null when the shot does not show it.</summary>
    private static int? FighterX(PngImage s) => Centre(s, FighterBlue, 480, 900) is { N: > 200 } c ? (int)c.X : null;

    private static bool Gold(byte r, byte g, byte b) => r > 235 && g > 185 && g < 225 && b > 50 && b < 110;
    private static bool CardBlue(byte r, byte g, byte b) => Math.Abs(r - 46) <= 6 && Math.Abs(g - 56) <= 6 && Math.Abs(b - 102) <= 6;

    // The home with the map tab and the Start button up, and no popup over them.
    private static bool Home(PngImage s) => Count(s, Orange, 110, 860, 215, 955) > 3000 && Count(s, Orange, 140, 755, 400, 825) > 10_000
        && Count(s, ButtonBlue, 175, 535, 365, 600) < 100;

    private static bool Green(byte r, byte g, byte b) => r < 100 && g > 170 && b > 80 && b < 125;

    // The double-skill offer after a card: its green "take it twice" beside the grey Continue.
    private const int DoubleContinueX = 157, DoubleContinueY = 627;

    private static bool DoubleSkill(PngImage s) => Count(s, Green, 300, 600, 465, 655) > 5000;

    // The revival offer: its green revive button under the orange countdown.
    private const int RevivalX = 270, RevivalY = 597;

    private static bool Revival(PngImage s) => Count(s, Green, 185, 560, 355, 635) > 8000 && Count(s, Orange, 180, 320, 360, 500) > 1500;

    private static bool Cards(PngImage s) => Count(s, CardBlue, 40, 480, 500, 550) > 3000 && Count(s, Gold, 100, 160, 440, 205) > 300;

    /// <summary>Puts the armour piece, owned and in its place, into the player's equipment record on the game server, newer than the device's.</summary>
    private static void SeedArmour(string dataFolder)
    {
        SqliteConnection.ClearAllPools();
        using var c = new SqliteConnection("Data Source=" + Path.Combine(dataFolder, "server.db"));
        c.Open();
        using var read = c.CreateCommand();
        read.CommandText = "SELECT uid, version, json FROM records WHERE name = 'equip'";
        long uid;
        long version;
        JsonObject equip;
        using (SqliteDataReader row = read.ExecuteReader())
        {
            Assert.True(row.Read(), "the guest has no equipment record");
            uid = row.GetInt64(0);
            version = row.GetInt64(1);
            equip = JsonNode.Parse(row.GetString(2))!.AsObject();
        }

        equip["ownedComps"]!.AsArray().Add(new JsonObject { ["id"] = ArmourEntityId, ["compId"] = ElectricArmour, ["level"] = ArmourLevel, ["num"] = 1 });
        JsonArray used = equip["usedComps"]!.AsArray();
        foreach (JsonNode? u in used.Where(u => (int)u!["placeID"]! == ArmourPlace).ToList()) used.Remove(u);
        used.Add(new JsonObject { ["placeID"] = ArmourPlace, ["compEntityID"] = ArmourEntityId });
        long newer = version + 1000;
        equip["versionData"] = newer;
        using var write = c.CreateCommand();
        write.CommandText = "UPDATE records SET version = $v, json = $j WHERE uid = $u AND name = 'equip'";
        write.Parameters.AddWithValue("$u", uid);
        write.Parameters.AddWithValue("$v", newer);
        write.Parameters.AddWithValue("$j", equip.ToJsonString());
        Assert.Equal(1, write.ExecuteNonQuery());
    }

    [SkippableFact]
    public void A_newcomer_wearing_the_electric_armour_wins_the_second_stage_by_dragging_the_fighter()
    {
        string? reason = WhyNoInput();
        Skip.If(reason is not null, reason);
        string data = Path.Combine(Temp, "data");
        CopyGuideBattleWon(data);
        SeedArmour(data);

        using var game = new RunningDesktop(["--data", data, "--fixed-step"]);
        ReachSession(game, firstStart: false);
        string window = GameWindow(game);
        WaitFor(window, "armour-1-notice.png", Notice, 40);
        Tap(window, NoticeOkX, NoticeOkY);
        // The first win unlocked stage 2, which the home announces and selects.
        WaitPastAway(window, "armour-2-new-stage.png", s => Count(s, ButtonBlue, 175, 535, 365, 600) > 8000, 30);
        Tap(window, NewStageOkX, NewStageOkY);
        WaitPastOffers(window, "armour-3-home.png", Home, 30);
        Tap(window, StartX, StartY);
        game.WaitForOutput("Battle started: stage 10002", TimeSpan.FromSeconds(40));
        WaitFor(window, "armour-4-prompt.png", BattleHud.Prompt, 40);
        Tap(window, BattleHud.PromptX, BattleHud.PromptY);
        var played = Stopwatch.StartNew();
        // The stage's length is counted on the game's clock: a busy machine slows its frames, not the stage.
        long startedMs = DisplayGame().GameMilliseconds;

        string frame = ShotPath("armour-frame.png");
        int shots = 0, cardsTaken = 0, doublesPassed = 0;
        bool down = false, revived = false;
        while (!game.Output.Contains("Battle end: victory recorded, stage 10002", StringComparison.Ordinal))
        {
            Assert.True(DisplayGame().GameMilliseconds - startedMs < (long)TimeSpan.FromMinutes(6).TotalMilliseconds, "the stage did not end in 6 minutes of game time\n" + game.Describe());
            Assert.False(game.Output.Contains("Battle end: failure recorded", StringComparison.Ordinal), "the stage was lost\n" + game.Describe());
            if (!revived && game.Output.Contains("Battle end: revival offered", StringComparison.Ordinal))
            {
                // Shot down once: the newcomer takes the battle's one revival, free for a newcomer.
                if (down) Xdo("mouseup", "1");
                down = false;
                WaitFor(window, "armour-6-revival.png", Revival, 20);
                Tap(window, RevivalX, RevivalY);
                game.WaitForOutput("Battle end: revived, stage 10002", TimeSpan.FromSeconds(20));
                revived = true;
                continue;
            }

            // A card offer or the double-skill offer is told by the game's log, not looked for in a shot: the drag's
            // held button may already have chosen a card in a window that opened under it, which no longer looks
            // like an offer.
            string printed = game.Output;
            bool cardOffered = Occurrences(printed, "OpenWindow BattleRewardView") > cardsTaken;
            if (cardOffered || Occurrences(printed, "OpenWindow BattleRewardDoubleView") > doublesPassed)
            {
                if (down) Xdo("mouseup", "1");
                down = false;
                if (cardOffered)
                {
                    WaitFor(window, "armour-card.png", s => Cards(s) || TakeShown(s), 20);
                    TakeCard(window, 130, "armour-card-chosen.png");
                    cardsTaken++;
                    // A second level reached at once opens the next card window in the taken one's place: until
                    // it stands without a choice, a shot of it is the card just taken.
                    WaitFor(window, "armour-card-taken.png", s => !Cards(s) || !TakeShown(s));
                }
                else
                {
                    WaitFor(window, "armour-double-skill.png", DoubleSkill, 20);
                    Tap(window, DoubleContinueX, DoubleContinueY);
                    doublesPassed++;
                }

                continue;
            }

            File.Delete(frame);
            RunImport(window, frame);
            PngImage? shot = File.Exists(frame) ? PngImage.Read(File.ReadAllBytes(frame)) : null;
            if (shots++ % 20 == 0 && File.Exists(frame)) Keep(frame, string.Format(CultureInfo.InvariantCulture, "armour-5-battle-{0:D3}.png", shots));
            // The drag moves the fighter by the finger's moves, and the field's edge stops it where the finger goes
            // on: moves lost on a busy machine add up to a fighter stuck at an edge, firing past the boss. Far from
            // the middle, the finger is put down that far off the middle and drawn back to it, which brings the
            // fighter back.
            int lean = shot is not null && FighterX(shot) is int at ? Math.Clamp(DragMiddle - at, -120, 120) : 0;
            if (Math.Abs(lean) > 60)
            {
                if (down) Xdo("mouseup", "1");
                PointAt(window, DragMiddle - lean, DragY);
                Xdo("mousedown", "1");
                down = true;
                for (int x = DragMiddle - lean; x != DragMiddle;)
                {
                    x += Math.Clamp(DragMiddle - x, -20, 20);
                    DragTo(window, x);
                }
            }

            if (!down)
            {
                PointAt(window, DragMiddle, DragY);
                Xdo("mousedown", "1");
                down = true;
            }

            // One sweep from the middle to the right, over to the left and back to the middle in small steps, the
            // button held; the finger rests in the middle while the next frame is looked at.
            for (int x = DragMiddle; x <= DragRight; x += 20) DragTo(window, x);
            for (int x = DragRight; x >= DragLeft; x -= 20) DragTo(window, x);
            for (int x = DragLeft; x <= DragMiddle; x += 20) DragTo(window, x);
        }

        if (down) Xdo("mouseup", "1");
        output.WriteLine(string.Format(CultureInfo.InvariantCulture, "stage 10002 won in {0:F0} s of game time ({1:F0} s of wall clock), {2}",
            (DisplayGame().GameMilliseconds - startedMs) / 1000.0, played.Elapsed.TotalSeconds, revived ? "after the revival" : "without a revival"));
        // The victory, with the first clear's reward over it (its blue OK).
        WaitFor(window, "armour-7-victory.png", s => Count(s, Gold, 190, 125, 350, 180) > 300 || Count(s, ButtonBlue, 165, 660, 375, 712) > 8000, 30);
        string log = game.Output;
        output.WriteLine(string.Join("\n", log.Split('\n').Where(l => l.Contains("Battle", StringComparison.Ordinal))));
        RunningDesktop.Signal(game.GamePid(), "TERM");
        Assert.True(game.Process.WaitForExit(20_000), game.Describe());
    }
}

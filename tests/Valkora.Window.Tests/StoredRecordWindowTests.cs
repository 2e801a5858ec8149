/*
 * Spoils a won-battle save's records in the server's SQLite file, then starts the real game on it
 * and checks both screen and log. Change edits the stored JSON before the start, and StoredUid
 * supplies the player id that the edits and the session check share. WaitPastPopups then clears
 * the way to the bare home, which shows that the bad values did not stop the start. The log is
 * read after the game has quit and must hold exactly the expected mending lines.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace Valkora.Window.Tests;

/// <summary>
/// A player whose records on the game server hold what the game cannot (negative currencies, a level past the
/// table or below 1, an unknown fighter, an equipment level past its piece's last, a null stack list) starts the
/// real game and reaches the home; each mended field is told in one log line naming the record and the field.
/// </summary>
public sealed class StoredRecordWindowTests : GuestRoadSession
{
    private const int Star = 1, Diamond = 14;

    public static TheoryData<string> Kinds => ["out-of-range", "null-stacks"];

    [SkippableTheory]
    [MemberData(nameof(Kinds))]
    public void A_record_that_parses_but_cannot_be_is_mended_with_one_line_per_field_and_the_start_reaches_the_home(string kind)
    {
        string? reason = WhyNoInput();
        Skip.If(reason is not null, reason);
        string data = Path.Combine(Temp, "data");
        CopyGuideBattleWon(data);
        string uid = StoredUid(data);
        string[] expected;
        if (kind == "out-of-range")
        {
            // Filled inside the callback below, which Change runs before it returns, so the id is
            // known when the expected text is built.
            int pieceId = 0;
            Change(data, uid, "core", core =>
            {
                SetCount(core, Diamond, -500);
                SetCount(core, Star, -99_999);
                core["currLevel"] = 9_999;
                core["fighterId"] = 777;
            });
            Change(data, uid, "equip", equip =>
            {
                JsonNode piece = equip["ownedComps"]![0]!;
                pieceId = (int)piece["id"]!;
                piece["level"] = 999;
            });
            // Fragments of the log lines, matched by Contains: each leaves out what the test does
            // not fix, such as the fighter read instead of 777 or the piece's last level.
            expected =
            [
                $"(item type {Diamond})\": -500 is below 0; read as 0.",
                $"(item type {Star})\": -99999 is below 0; read as 0.",
                "Record \"core\" field \"currLevel\": 9999 is above 30; read as 30.",
                "Record \"core\" field \"fighterId\": 777 names no fighter; read as ",
                $"Record \"equip\" field \"ownedComps[0].level (piece {pieceId})\": 999 is above ",
            ];
        }
        else
        {
            Change(data, uid, "core", core =>
            {
                // Removes the whole list, so this case cannot use SetCount, which needs an array
                // there.
                core["itemBundles"] = null;
                core["currLevel"] = -3;
            });
            expected =
            [
                "Record \"core\" field \"itemBundles\" is null; read as empty.",
                "Record \"core\" field \"currLevel\": -3 is below 1; read as 1.",
            ];
        }

        using var game = new RunningDesktop(["--data", data]);
        // The same uid shows that the session belongs to the player whose records were changed.
        Assert.Equal(uid, ReachSession(game, firstStart: false));
        string window = GameWindow(game);
        WaitFor(window, "record-" + kind + "-1-first.png", s => MapTab(s) || Popup(s), 40);
        WaitPastPopups(window, "record-" + kind + "-2-home.png");
        Quit(game);

        string log = game.Output + game.Error;
        Assert.DoesNotContain("Unhandled", log);
        // The start of a stack trace line in .NET, so exceptions that were caught but logged fail
        // the test too.
        Assert.DoesNotContain("   at ", log);
        string[] mended = log.Split('\n').Where(l => l.Contains("Record \"", StringComparison.Ordinal) && l.Contains(" field \"", StringComparison.Ordinal)).ToArray();
        foreach (string part in expected)
        {
            // Told once, even though the game saves and reads its records again while it runs.
            Assert.True(mended.Count(l => l.Contains(part, StringComparison.Ordinal)) == 1, part + "\n--- mended lines ---\n" + string.Join('\n', mended));
        }

        // With each fragment found once, an equal total rules out mending lines for fields the
        // test left alone: five lines for out-of-range, two for null-stacks.
        Assert.Equal(expected.Length, mended.Length);
    }

    private const int NewStageOkX = 270, NewStageOkY = 566;

    // The map tab selected in the tab bar: the home is up, perhaps under a popup.
    private static bool MapTab(PngImage s) => BattleHud.Count(s, HomeMap.Orange, 110, 860, 215, 955) > 3000;

    private static bool NewStage(PngImage s) => BattleHud.Count(s, HomeMap.ButtonBlue, 175, 535, 365, 600) > 8000;

    /// <summary>
    /// Keep this in step with the taps in WaitPastPopups: a popup missing here would pass as a
    /// clear home, and one without a tap there would hold the wait until it times out.
    /// </summary>
    private static bool Popup(PngImage s) =>
        HomeMap.Notice(s) || NewStage(s) || HomeMap.Away(s) || HomeMap.TimeGift(s) || HomeMap.FirstPurchase(s);

    /// <summary>The home with nothing over it, each popup the start opens closed by one tap and given time to go.</summary>
    private PngImage WaitPastPopups(string window, string name)
    {
        var sinceTap = System.Diagnostics.Stopwatch.StartNew();
        bool tapped = false;
        return WaitFor(window, name, shot =>
        {
            // Checked before the pause below, so a clear home ends the wait at once even right
            // after a tap.
            if (MapTab(shot) && !Popup(shot)) return true;
            // For two seconds after a tap the popup may still be on screen; a second tap could
            // land on whatever lies beneath it.
            if (tapped && sinceTap.Elapsed.TotalSeconds < 2) return false;
            if (HomeMap.Notice(shot)) Tap(window, HomeMap.NoticeOkX, HomeMap.NoticeOkY);
            else if (NewStage(shot)) Tap(window, NewStageOkX, NewStageOkY);
            else if (HomeMap.Away(shot)) Tap(window, HomeMap.AwayClaimX, HomeMap.AwayClaimY);
            else if (HomeMap.TimeGift(shot)) Tap(window, HomeMap.GiftCloseX, HomeMap.GiftCloseY);
            else if (HomeMap.FirstPurchase(shot)) Tap(window, HomeMap.OfferCloseX, HomeMap.OfferCloseY);
            else return false;
            tapped = true;
            sinceTap.Restart();
            return false;
        }, 60);
    }

    /// <summary>
    /// Overwrites the first stack of the type or, if the player has none, adds one, so the bad
    /// count is in the record either way.
    /// </summary>
    private static void SetCount(JsonNode core, int itemType, int count)
    {
        foreach (JsonNode? stack in core["itemBundles"]!.AsArray())
        {
            if ((int)stack!["itemType"]! == itemType)
            {
                stack["itemCount"] = count;
                return;
            }
        }

        core["itemBundles"]!.AsArray().Add(new JsonObject { ["itemType"] = itemType, ["itemCount"] = count });
    }

    /// <summary>Rewrites the game server's copy of a record, newer than the device's, so the login answer carries it.</summary>
    private static void Change(string data, string uid, string name, Action<JsonNode> change)
    {
        // Closes idle pooled connections, so the file is opened afresh rather than through a
        // handle kept from an earlier call.
        SqliteConnection.ClearAllPools();
        using var c = new SqliteConnection("Data Source=" + Path.Combine(data, "server.db"));
        c.Open();
        using var read = c.CreateCommand();
        read.CommandText = "SELECT json FROM records WHERE uid = $u AND name = $n;";
        read.Parameters.AddWithValue("$u", long.Parse(uid, CultureInfo.InvariantCulture));
        read.Parameters.AddWithValue("$n", name);
        JsonNode record = JsonNode.Parse((string)read.ExecuteScalar()!)!;
        change(record);
        // The version stands both in the JSON and in the row's own column; the update below sets
        // the column to the same 1000.
        record["versionData"] = 1000;
        using var write = c.CreateCommand();
        write.CommandText = "UPDATE records SET version = 1000, json = $j WHERE uid = $u AND name = $n;";
        write.Parameters.AddWithValue("$u", long.Parse(uid, CultureInfo.InvariantCulture));
        write.Parameters.AddWithValue("$n", name);
        write.Parameters.AddWithValue("$j", record.ToJsonString());
        // Exactly one row must change; otherwise the game would start on an unspoiled record and
        // the later checks would mislead.
        Assert.Equal(1, write.ExecuteNonQuery());
    }

    private static string StoredUid(string data)
    {
        SqliteConnection.ClearAllPools();
        using var c = new SqliteConnection("Data Source=" + Path.Combine(data, "server.db") + ";Mode=ReadOnly");
        c.Open();
        using var read = c.CreateCommand();
        // Only the first uid is read, so the database is expected to hold a single player.
        read.CommandText = "SELECT DISTINCT uid FROM records;";
        return Convert.ToString(read.ExecuteScalar(), CultureInfo.InvariantCulture)!;
    }
}

using System.Text.RegularExpressions;

namespace Valkora.Window.Tests;

/// <summary>The log file of real sessions: what a played session leaves in it, and a file deleted while the game runs.</summary>
public sealed partial class LogFileWindowTests : GuestRoadSession
{
    // The warning banner's amber text (the banner draws over every screen, at the top).
    private static bool Amber(byte r, byte g, byte b) => r > 200 && g > 130 && g < 220 && b < 110;

    private static int AmberAtTop(PngImage s) => Count(s, Amber, 0, 0, s.Width, s.Height * 15 / 100);

    [GeneratedRegex(@"[A-Za-z0-9+/=]{200,}")]
    private static partial Regex LongBase64();

    [SkippableFact]
    public void A_played_session_logs_saves_by_record_version_and_size_and_each_font_style_miss_once()
    {
        string? reason = WhyNoInput();
        Skip.If(reason is not null, reason);
        string data = Path.Combine(Temp, "data");
        // A first start through the privacy window, the guest login and the guide battle won, quit the ordinary way.
        CopyGuideBattleWon(data);

        string[] lines = File.ReadAllLines(Path.Combine(data, "valkora.log"));

        Assert.Contains(lines, l => Regex.IsMatch(l, @"\]Log：savedata:core=core record, version \d+, \d+ characters$"));
        Assert.Contains(lines, l => Regex.IsMatch(l, @"\]Log：sendData==\S+/game-center/userSaveData==:data=\(stage record, version \d+, \d+ characters sent\)&dataType=stage&"));
        Assert.DoesNotContain(lines, l => l.Length > 1000);
        Assert.DoesNotContain(lines, l => LongBase64().IsMatch(l));
        string[] misses = [.. lines.Select(l => l.IndexOf("GetFontStyleByID == null---", StringComparison.Ordinal) is int at and >= 0 ? l[at..] : null).OfType<string>()];
        Assert.NotEmpty(misses);
        Assert.Equal(misses.Distinct().Count(), misses.Length);
    }

    [SkippableFact]
    public void A_log_file_deleted_mid_session_is_told_on_screen_and_on_standard_error_once_and_made_again()
    {
        string? reason = WhyNoInput();
        Skip.If(reason is not null, reason);
        string data = Path.Combine(Temp, "data");
        CopyGuideBattleWon(data);
        string log = Path.Combine(data, "valkora.log");

        using var game = new RunningDesktop(["--data", data]);
        ReachSession(game, firstStart: false);
        string window = GameWindow(game);
        PngImage before = WaitFor(window, "log-1-notice.png", HomeMap.Notice);
        Assert.Equal(0, AmberAtTop(before));

        File.Delete(log);
        // Closing the notice opens the home's next windows, each a log line: the first of them finds the file gone.
        Tap(window, HomeMap.NoticeOkX, HomeMap.NoticeOkY);
        PngImage told = WaitFor(window, "log-2-deleted-told.png", s => AmberAtTop(s) > 300);
        Assert.True(AmberAtTop(told) > 300);
        Quit(game);

        string line = $"not Exists File = {log} ！";
        Assert.Equal(1, Regex.Count(game.Error, Regex.Escape("[Error] " + line)));
        string text = File.ReadAllText(log);
        Assert.Matches(@"^\[[^\]]+\]Error：" + Regex.Escape(line) + "\n", text);
        Assert.Contains("]Log：Quit after ", text, StringComparison.Ordinal);
        Assert.DoesNotContain("Session started: uid ", text, StringComparison.Ordinal);
    }
}

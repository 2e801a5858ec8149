/*
 * Follows a log message from its formatted text to the file on disk. LogWriter builds the entry
 * and opens the game's file, LogMask hides secrets, and FileLogSink writes, replaces a lost file
 * and moves a full one aside. Tests that log through Debug or PlatformLog must add their sink
 * first and remove it afterwards, because that registry is static. LogWriter.instance is shared
 * too, while each test case has its own host and temporary folder.
 */
using Valkora.Core;
using Valkora.Engine;

namespace Valkora.Tests.Core;

/// <summary>The game's log file: its entries, the secrets kept out of it, its size cap and a file lost mid-session.</summary>
public sealed class LogWriterTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Create();
    private readonly string folder = Directory.CreateTempSubdirectory("devtools-log-").FullName;

    public void Dispose()
    {
        host.Dispose();
        // The delete is recursive because some tests leave a directory where the log file belongs.
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// A tick is 100 nanoseconds, so 4000 ticks add 0.4 ms to the 123 ms. The stamp's last group
    /// has four digits and must therefore read 1234.
    /// </summary>
    private static readonly DateTime At = new DateTime(2026, 12, 29, 10, 15, 2, 123, DateTimeKind.Local).AddTicks(4000);

    public static TheoryData<LogLevel, string, string> Entries() => new()
    {
        { LogLevel.Info, "Battle started", "[2026-12-29 10:15:02:1234]Log：Battle started\n" },
        { LogLevel.Warning, "no video", "[2026-12-29 10:15:02:1234]Warning：no video\n   at Stack.Frame()\n" },
        { LogLevel.Error, "broken", "[2026-12-29 10:15:02:1234]Error：broken\n   at Stack.Frame()\n" },
        { LogLevel.Info, "token=abc123", "[2026-12-29 10:15:02:1234]Log：token=***\n" },
    };

    /// <summary>
    /// The same stack is passed with every row, so the Info rows also prove that it is dropped
    /// there. The token row shows that masking is part of building the entry, not a separate step
    /// for the caller.
    /// </summary>
    [Theory]
    [MemberData(nameof(Entries))]
    public void An_entry_is_stamp_kind_full_width_colon_and_message_with_the_stack_under_warnings_and_errors(LogLevel level, string message, string entry)
    {
        Assert.Equal(entry, LogWriter.Entry(At, level, message, "   at Stack.Frame()"));
    }

    [Fact]
    public void A_warning_logged_now_carries_the_call_stack_that_logged_it()
    {
        string entry = LogWriter.Entry(LogLevel.Warning, "no video");

        Assert.Matches(@"^\[\d{4}-\d\d-\d\d \d\d:\d\d:\d\d:\d{4}\]Warning：no video\n", entry);
        // This overload is given neither time nor stack and has to take both from the moment of
        // the call, so the name of this very test must appear in the text.
        Assert.Contains(nameof(A_warning_logged_now_carries_the_call_stack_that_logged_it), entry, StringComparison.Ordinal);
        Assert.EndsWith("\n", entry, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row holds a label, a message and the part that must vanish. Most secrets follow a known
    /// key, but the e-mail in a sentence has none, so it must be recognised by its shape. The
    /// picture address sits two objects deep, and even its host name may not remain.
    /// </summary>
    public static TheoryData<string, string, string> Secrets() => new()
    {
        { "session token in a form", "sendData==/game-center/login==:access_token=EAAB12xyz&deviceId=", "EAAB12xyz" },
        { "old token", "{\"oldToken\":\"tok-9f8e7d\",\"level\":3}", "tok-9f8e7d" },
        { "session id", "session=5f3c2a1b9d", "5f3c2a1b9d" },
        { "signature", "userSaveData==:dataType=core&sign=0a1b2c3d4e5f", "0a1b2c3d4e5f" },
        { "signed request", "{\"signedRequest\":\"abc.def-ghi\"}", "abc.def-ghi" },
        { "social token", "{\"access_token\":\"EAAGm0PX4ZCps\",\"expires\":5183944}", "EAAGm0PX4ZCps" },
        { "profile name", "ProfileCallback {\"name\":\"Jane Quill\",\"id\":\"10\"}", "Jane Quill" },
        { "profile e-mail member", "{\"email\":\"jane@example.org\"}", "jane@example.org" },
        { "e-mail in a sentence", "contact address jane.quill@example.org given", "jane.quill@example.org" },
        { "picture address", "{\"picture\":{\"data\":{\"height\":50,\"url\":\"https://cdn.example.org/p/123.jpg\"}},\"id\":\"10\"}", "cdn.example.org" },
        { "head picture", "{\"fbHeadUrl\":\"https://cdn.example.org/h.png\"}", "cdn.example.org" },
        { "nickname", "nickname=Quill&lan=1", "Quill" },
    };

    [Theory]
    [MemberData(nameof(Secrets))]
    public void Each_kind_of_secret_is_masked_before_the_entry_is_made(string kind, string message, string secret)
    {
        string entry = LogWriter.Entry(At, LogLevel.Info, message, null);

        Assert.DoesNotContain(secret, entry, StringComparison.Ordinal);
        // Absence alone would also hold if the message were simply dropped, so the mask itself has
        // to be there.
        Assert.Contains(LogMask.Hidden, entry, StringComparison.Ordinal);
        // The label only names the row in test results; this check keeps the parameter in use.
        Assert.NotNull(kind);
    }

    /// <summary>
    /// These lines come close to the masked ones: "design" contains "sign", a key whose value is
    /// hidden elsewhere, so keys must not be matched by a mere part of their name.
    /// </summary>
    [Theory]
    [InlineData("Battle started: stage 10001, energy 30, difficulty 1")]
    [InlineData("savedata:core=core record, version 4, 1200 characters")]
    [InlineData("{\"design\":\"x\",\"level\":3}")]
    public void A_line_without_a_secret_is_written_as_it_is(string message)
    {
        Assert.Equal(message, LogMask.Mask(message));
    }

    [Fact]
    public void The_game_writes_one_file_in_the_data_folder_in_the_entry_format()
    {
        using FileLogSink sink = LogWriter.instance.InitWriter(folder)!;
        // InitWriter returns the sink without registering it, so log calls reach the file only
        // after this line.
        PlatformLog.AddSink(sink);
        Debug.Log("access_token=secret42 sent");
        Debug.LogWarning("a warning");
        PlatformLog.RemoveSink(sink);

        Assert.Equal(Path.Combine(folder, "valkora.log"), LogWriter.instance.logPath);
        Assert.Equal(["valkora.log"], Directory.GetFiles(folder).Select(Path.GetFileName));
        // The sink stays open until the test ends, so the lines must reach the disk without
        // waiting for it to be disposed.
        string text = File.ReadAllText(sink.FilePath);
        Assert.Matches(@"^\[[^\]]+\]Log：access_token=\*\*\* sent\n\[[^\]]+\]Warning：a warning\n", text);
        Assert.DoesNotContain("secret42", text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_new_file_is_told_when_made_and_the_start_tells_the_time_the_engine_and_the_system_in_the_file()
    {
        // Registered before InitWriter so that it hears the message about the new file. The file's
        // own sink is added after that message, which is why the file starts with the logger line
        // instead.
        var seen = new MemoryLogSink();
        PlatformLog.AddSink(seen);
        string path = Path.Combine(folder, "valkora.log");
        using (FileLogSink first = LogWriter.instance.InitWriter(folder)!)
        {
            PlatformLog.AddSink(first);
            LogWriter.instance.OutputSystemInfo();
            PlatformLog.RemoveSink(first);
        }

        // Filters the entries anew at each call, so it can be compared again after the second
        // start.
        string[] Told() => [.. seen.Entries.Select(e => e.Text).Where(t => t.Contains("Create file", StringComparison.Ordinal))];
        Assert.Equal(["Create file = " + path], Told());

        // The file is there on the next start: nothing is made, so nothing more is told.
        using (LogWriter.instance.InitWriter(folder))
        {
        }

        PlatformLog.RemoveSink(seen);
        Assert.Single(Told());
        // The pattern is anchored at both ends: after two starts the file holds this one entry, so
        // reopening neither cleared it nor added to it.
        Assert.Matches(
            @"^\[[^\]]+\]Log：logger Start, time: \[\d{4}-\d\d-\d\d \d\d:\d\d:\d\d:\d{4}\], version: \d+(\.\d+)+\.\n\n.+ \w+ \d+ memorySize:\d+ Graphics: Raylib vendor: unknown memorySize: 0 unknown\n$",
            File.ReadAllText(path));
    }

    [Fact]
    public void A_file_that_cannot_be_made_at_the_start_is_told_as_an_error_and_gives_no_sink()
    {
        string path = Path.Combine(folder, "valkora.log");
        // A directory with the log file's name blocks creating the file, whatever rights the user
        // running the test has.
        Directory.CreateDirectory(path);
        var seen = new MemoryLogSink();
        PlatformLog.AddSink(seen);

        FileLogSink? sink = LogWriter.instance.InitWriter(folder);

        PlatformLog.RemoveSink(seen);
        Assert.Null(sink);
        Assert.Null(LogWriter.instance.logPath);
        LogEntry told = Assert.Single(seen.Entries);
        Assert.Equal(LogLevel.Error, told.Level);
        // The text after the line break is left unchecked; only the path and the opening words are
        // fixed.
        Assert.StartsWith("can't Create file = " + path + ",\n", told.Text, StringComparison.Ordinal);
    }

    // Starts the game's log file with a careless handler that logs what it was told, so its line comes back into the
    // same writer; deletes the file after a first line, runs what the test puts in its place, then logs five lines.
    private FileLogSink LoseTheFile(List<string> told, Action afterDelete)
    {
        FileLogSink sink = LogWriter.instance.InitWriter(folder)!;
        PlatformLog.AddSink(sink);
        // The sink is still registered when the handler logs, so the handler's line returns to the
        // sink that raised the event. Raising it again for that line would make the list longer
        // than one, or loop.
        sink.FileLost += line =>
        {
            told.Add(line);
            PlatformLog.Error("told: " + line);
        };
        Debug.Log("first");

        File.Delete(sink.FilePath);
        // Runs before the next write, so the sink meets whatever was put at the path when it
        // handles "after 0".
        afterDelete();
        for (int i = 0; i < 5; i++) Debug.Log("after " + i);
        PlatformLog.RemoveSink(sink);
        // The sink is handed back open, and the caller disposes it.
        return sink;
    }

    [Fact]
    public void A_file_deleted_mid_session_is_told_once_as_not_existing_even_to_a_handler_that_logs_and_the_file_is_made_again()
    {
        var told = new List<string>();
        using FileLogSink sink = LoseTheFile(told, static () => { });

        string line = "not Exists File = " + sink.FilePath + " ！";
        Assert.Equal([line], told);
        string text = File.ReadAllText(sink.FilePath);
        Assert.Contains("Log：after 4\n", text, StringComparison.Ordinal);
        // The handler's own line has "told: " between the level and the text, so it does not
        // match, and the single hit is the sink's notice.
        Assert.Single(text.Split('\n'), l => l.EndsWith("]Error：" + line, StringComparison.Ordinal));
        // The notice opens the new file; the line "first" was lost with the deleted one.
        Assert.Matches(@"^\[[^\]]+\]Error：" + System.Text.RegularExpressions.Regex.Escape(line) + "\n", text);
    }

    [Fact]
    public void A_file_that_cannot_be_made_again_is_told_once_and_later_messages_go_to_no_file()
    {
        var told = new List<string>();
        // Worked out up front because the lambda needs the path before the helper has returned a
        // sink.
        string path = LogWriter.GetLogPath(folder, LogWriter.DefaultLogName);
        using FileLogSink sink = LoseTheFile(told, () => Directory.CreateDirectory(path));

        Assert.Equal(["not Exists File = " + path + " ！"], told);
        // Listing the path works because it is now a directory, and its being empty shows that the
        // later messages were not written beneath it.
        Assert.Empty(Directory.GetFileSystemEntries(sink.FilePath));
    }

    [Fact]
    public void A_full_file_is_moved_aside_once_it_would_pass_the_cap_so_neither_file_passes_it()
    {
        string path = Path.Combine(folder, "capped.log");
        using (var sink = new FileLogSink(path) { Format = LogWriter.Entry, MaxBytes = 2000 })
        {
            // In UTF-8 an entry takes about 41 bytes, so 100 of them come to some 4100, more than
            // two full files of 2000. The file is therefore moved aside more than once, and still
            // just two files may remain, with the newest line in the current one. Three-digit
            // numbers keep the entries equally long.
            for (int i = 0; i < 100; i++) sink.Write(LogLevel.Info, "line " + i.ToString("D3", System.Globalization.CultureInfo.InvariantCulture), null);
        }

        Assert.True(File.Exists(path + ".1"));
        Assert.InRange(new FileInfo(path).Length, 1, 2000);
        Assert.InRange(new FileInfo(path + ".1").Length, 1, 2000);
        Assert.EndsWith("Log：line 099\n", File.ReadAllText(path), StringComparison.Ordinal);
        Assert.Equal(2, Directory.GetFiles(folder).Length);
    }

    [Fact]
    public void Standard_output_gets_the_message_with_its_secrets_hidden()
    {
        var shown = new MemoryLogSink();
        // Over wraps another sink and masks the text on its way through. The hidden value ends at
        // the ampersand, so "lan=1" survives.
        ILogSink console = LogMask.Over(shown);

        console.Write(LogLevel.Info, "login access_token=EAAB12xyz&lan=1", null);

        Assert.Equal("login access_token=***&lan=1", Assert.Single(shown.Entries).Text);
    }
}

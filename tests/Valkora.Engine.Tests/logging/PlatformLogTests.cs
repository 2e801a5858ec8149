/*
 * Covers the static log front end and its memory, console and file sinks. Messages are written
 * through PlatformLog and read back from sinks attached for the test, or a sink is called directly
 * when its own output is the subject. Random ids in several messages tie entries to the test that
 * wrote them. Tests that clear the sinks or swap the console's writers sit in a second class,
 * whose collection does not run in parallel.
 */
namespace Valkora.Engine.Tests.Logging;

public sealed class PlatformLogTests
{
    /// <summary>
    /// Pairs of a message object and the text expected in the sink; null has a text form of its own
    /// instead of being skipped.
    /// </summary>
    public static TheoryData<object?, string> Messages => new()
    {
        { null, "Null" },
        { 42, "42" },
        { 1.5f, "1.5" },
        { "plain text", "plain text" },
        { new Uri("http://127.0.0.1/x"), "http://127.0.0.1/x" },
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public void Message_is_written_in_its_text_form(object? message, string expected)
    {
        using var log = new CapturedLog();
        // Passed as the context, so the assertion finds this call's entry even if the sink holds
        // others.
        string marker = Guid.NewGuid().ToString("N");

        PlatformLog.Warning(message, marker);

        Assert.Contains(log.Sink.Entries, e => e.Level == LogLevel.Warning && e.Text == expected && Equals(e.Context, marker));
    }

    [Fact]
    public void Each_level_helper_writes_its_level_to_every_sink()
    {
        // Two sinks at once show that a message goes to both, not just to the first or the latest
        // one added.
        using var first = new CapturedLog();
        using var second = new CapturedLog();
        string id = Guid.NewGuid().ToString("N");

        PlatformLog.Info("info " + id);
        PlatformLog.Warning("warning " + id);
        PlatformLog.Error("error " + id);
        PlatformLog.Write(LogLevel.Error, "write " + id, null);

        foreach (MemoryLogSink sink in new[] { first.Sink, second.Sink })
        {
            Assert.True(sink.Contains(LogLevel.Info, "info " + id));
            Assert.True(sink.Contains(LogLevel.Warning, "warning " + id));
            Assert.True(sink.Contains(LogLevel.Error, "error " + id));
            Assert.True(sink.Contains(LogLevel.Error, "write " + id));
            // The text was logged, but as an error, so this fails if Contains matched text without
            // regard to level.
            Assert.False(sink.Contains(LogLevel.Info, "error " + id));
        }
    }

    [Fact]
    public void Removed_sink_receives_nothing_more()
    {
        var sink = new MemoryLogSink();
        PlatformLog.AddSink(sink);
        PlatformLog.Info("before");
        PlatformLog.RemoveSink(sink);
        PlatformLog.Info("after removal");

        // Proves the sink was attached at all; otherwise its later silence would say nothing about
        // removal.
        Assert.True(sink.Contains(LogLevel.Info, "before"));
        Assert.False(sink.Contains(LogLevel.Info, "after removal"));
    }

    [Fact]
    public void Throwing_sink_does_not_stop_the_others()
    {
        var broken = new ThrowingSink();
        using var log = new CapturedLog();
        PlatformLog.AddSink(broken);
        try
        {
            // Has to return normally as well: an IOException escaping from the broken sink would
            // fail the test here. The finally block detaches that sink either way.
            PlatformLog.Error("still delivered");
        }
        finally
        {
            PlatformLog.RemoveSink(broken);
        }

        Assert.True(log.Sink.Contains(LogLevel.Error, "still delivered"));
    }

    [Fact]
    public void Concurrent_writes_all_arrive()
    {
        using var log = new CapturedLog();
        string id = Guid.NewGuid().ToString("N");

        Parallel.For(0, 8, thread =>
        {
            for (int i = 0; i < 500; i++)
            {
                PlatformLog.Info($"{id} {thread} {i}");
            }
        });

        // 8 parallel runs of 500 messages make 4000. The prefix filter counts only this test's
        // entries, and a lost write would leave the count short.
        Assert.Equal(4000, log.Sink.Entries.Count(e => e.Text.StartsWith(id, StringComparison.Ordinal)));
    }

    [Fact]
    public void Memory_sink_clear_forgets_entries()
    {
        var sink = new MemoryLogSink();
        sink.Write(LogLevel.Info, "one", null);
        sink.Clear();

        Assert.Empty(sink.Entries);
        Assert.False(sink.Contains(LogLevel.Info, "one"));
    }

    [Fact]
    public void File_sink_appends_timestamped_lines_that_are_readable_at_once()
    {
        using var temp = new TempFolder();
        // The logs folder does not exist yet, since TempFolder creates only its root, so the sink
        // has to create it.
        string path = temp.Combine("logs", "game.log");

        using (var sink = new FileLogSink(path))
        {
            sink.Write(LogLevel.Info, "first", null);
            // Flushed per line: another reader sees it while the sink is still open.
            using var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
            Assert.Contains("first", reader.ReadToEnd(), StringComparison.Ordinal);
        }

        // Opens the same path again: the earlier line must survive, which gives two lines in the
        // end.
        using (var sink = new FileLogSink(path))
        {
            sink.Write(LogLevel.Error, "second", null);
        }

        string[] lines = File.ReadAllLines(path);
        Assert.Equal(2, lines.Length);
        // The pattern demands milliseconds, a closing Z and the level in brackets, with nothing
        // after the message.
        Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z \[Info\] first$", lines[0]);
        Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z \[Error\] second$", lines[1]);
    }

    private sealed class ThrowingSink : ILogSink
    {
        public void Write(LogLevel level, string text, object? context) => throw new IOException("disk full");
    }
}

/// <summary>
/// Console.SetOut and SetError act on the whole process, so these tests must not overlap with
/// others that use the console.
/// </summary>
[Collection(EngineGlobalStateCollection.Name)]
public sealed class PlatformLogGlobalTests
{
    [Fact]
    public void Clear_sinks_detaches_every_sink()
    {
        var a = new MemoryLogSink();
        var b = new MemoryLogSink();
        PlatformLog.AddSink(a);
        PlatformLog.AddSink(b);

        PlatformLog.ClearSinks();
        PlatformLog.Error("nobody listens");

        Assert.Empty(a.Entries);
        Assert.Empty(b.Entries);
    }

    [Fact]
    public void Console_sink_sends_info_to_stdout_and_problems_to_stderr()
    {
        // Kept so that the finally block can put the writers back even when a write throws; later
        // tests would otherwise print into these buffers.
        TextWriter oldOut = Console.Out;
        TextWriter oldError = Console.Error;
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        Console.SetOut(stdout);
        Console.SetError(stderr);
        try
        {
            var sink = new ConsoleLogSink();
            sink.Write(LogLevel.Info, "hello", null);
            sink.Write(LogLevel.Warning, "careful", null);
            sink.Write(LogLevel.Error, "broken", null);
        }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldError);
        }

        // Whole-text equality also proves that neither stream received the other's lines.
        Assert.Equal("[Info] hello" + Environment.NewLine, stdout.ToString());
        Assert.Equal($"[Warning] careful{Environment.NewLine}[Error] broken{Environment.NewLine}", stderr.ToString());
    }

    /// <summary>
    /// Each name is handed to Lose; "moved" is the one that falls to its default branch.
    /// </summary>
    public static TheoryData<string> FileLosses => ["deleted", "replaced", "moved"];

    [Theory]
    [MemberData(nameof(FileLosses))]
    public void A_log_file_lost_while_running_is_told_once_per_loss_and_made_again_with_the_later_lines(string loss)
    {
        using var temp = new TempFolder();
        string path = temp.Combine("game.log");
        var stderr = new StringWriter();
        var told = new List<string>();
        TextWriter oldError = Console.Error;
        Console.SetError(stderr);
        try
        {
            using var sink = new FileLogSink(path);
            sink.FileLost += told.Add;
            sink.Write(LogLevel.Info, "earlier line", null);
            // The file disappears while the sink is still in use, so the next write is the one
            // that has to notice.
            Lose(path, loss);

            sink.Write(LogLevel.Info, "after one", null);
            sink.Write(LogLevel.Error, "after two", null);

            string text = File.ReadAllText(path);
            Assert.Contains("[Info] after one", text, StringComparison.Ordinal);
            Assert.Contains("[Error] after two", text, StringComparison.Ordinal);
            Assert.DoesNotContain("earlier line", text, StringComparison.Ordinal);
            // The notice goes to three places: the new file, the FileLost event and stderr.
            Assert.Contains($"[Warning] The log file {path} was deleted, moved or replaced while the game ran; it was made again", text, StringComparison.Ordinal);
            // Single fails on a second notice, although two lines were written after the loss. The
            // exact stderr comparison below sets the same limit there.
            string line = Assert.Single(told);
            Assert.Equal($"[Warning] {line}{Environment.NewLine}", stderr.ToString());

            // A second loss is a new one: told again, once.
            File.Delete(path);
            sink.Write(LogLevel.Info, "after three", null);
            // The first write after the deletion reports the loss; this one must find the new file
            // in place and stay silent, so the count rises from 1 to 2 only.
            sink.Write(LogLevel.Info, "after four", null);
            Assert.Equal(2, told.Count);
            Assert.Contains("[Info] after four", File.ReadAllText(path), StringComparison.Ordinal);
        }
        finally
        {
            Console.SetError(oldError);
        }
    }

    [Fact]
    public void A_log_file_reached_through_a_linked_folder_is_not_taken_for_lost()
    {
        using var temp = new TempFolder();
        Directory.CreateDirectory(temp.Combine("real"));
        // One file is now reachable by two paths. Telling a loss by comparing path names could
        // mistake the link for a different file.
        Directory.CreateSymbolicLink(temp.Combine("link"), temp.Combine("real"));
        string path = temp.Combine("link", "game.log");
        var told = new List<string>();

        using (var sink = new FileLogSink(path))
        {
            sink.FileLost += told.Add;
            for (int i = 0; i < 5; i++)
            {
                sink.Write(LogLevel.Info, "line " + i, null);
            }
        }

        // Read after the sink is disposed. Five lines in the real folder show that the writes went
        // through the link into a single file.
        Assert.Empty(told);
        Assert.Equal(5, File.ReadAllLines(temp.Combine("real", "game.log")).Length);
    }

    private static void Lose(string path, string loss)
    {
        switch (loss)
        {
            case "deleted":
                File.Delete(path);
                break;
            case "replaced":
                File.Delete(path);
                // Leaves a file at the same path, so checking only that the path exists would miss
                // this loss.
                File.WriteAllText(path, "");
                break;
            default:
                File.Move(path, path + ".old");
                break;
        }
    }
}

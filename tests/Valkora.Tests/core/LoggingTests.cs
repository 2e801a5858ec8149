/*
 * Checks the text, level and context that the log facades hand to PlatformLog. A memory sink is
 * registered in the constructor and removed in Dispose, and xUnit makes a new instance for each
 * test case, so the list of entries starts empty. Debug's callbacks and TDebug.enableLog are
 * static, so the tests that change them restore them in finally blocks.
 */
using Quorvane.Common;
using Valkora.Core;
using Valkora.Engine;
using Debug = Valkora.Core.Debug;

namespace Valkora.Tests.Core;

public sealed class LoggingTests : IDisposable
{
    private readonly MemoryLogSink log = new();

    public LoggingTests() => PlatformLog.AddSink(log);

    public void Dispose() => PlatformLog.RemoveSink(log);

    /// <summary>
    /// The rows hold actions, so nothing is logged until the test body runs them, when the sink is
    /// in place. The format "{0}-{1:D2}" with 2024 and 3 gives 2024-03, and 1.5f must show a dot,
    /// not a decimal comma.
    /// </summary>
    public static TheoryData<Action, LogLevel, string> TagLines => new()
    {
        { () => TagConsole.Log("globalevt", "x"), LogLevel.Info, "[globalevt]:x" },
        { () => TagConsole.LogError("globalevt", "x"), LogLevel.Error, "[globalevt]:x" },
        { () => TagConsole.Log("t", 42), LogLevel.Info, "[t]:42" },
        { () => TagConsole.LogFormat("t", "{0}-{1:D2}", 2024, 3), LogLevel.Info, "[t]:2024-03" },
        { () => TagConsole.LogFormat("t", "{0}", 1.5f), LogLevel.Info, "[t]:1.5" },
        { () => TagConsole.LogErrorFormat("globalevt", "OnUpdateError Error:\n{0}", "trace"), LogLevel.Error, "[globalevt]:OnUpdateError Error:\ntrace" },
        { () => Debug.Log("hello"), LogLevel.Info, "hello" },
        { () => Debug.LogWarning("careful"), LogLevel.Warning, "careful" },
        { () => Debug.LogError("bad"), LogLevel.Error, "bad" },
        { () => Debug.Log(7), LogLevel.Info, "7" },
    };

    [Theory]
    [MemberData(nameof(TagLines))]
    public void Writes_one_line_at_its_level(Action write, LogLevel level, string text)
    {
        write();
        // Single fails on a missing line and also on one written twice.
        LogEntry entry = Assert.Single(log.Entries);
        Assert.Equal(level, entry.Level);
        Assert.Equal(text, entry.Text);
    }

    [Fact]
    public void Error_format_puts_the_argument_on_the_second_line()
    {
        TagConsole.LogErrorFormat("globalevt", "OnUpdateError Error:\n{0}", "   at Frame()");
        string[] lines = Assert.Single(log.Entries).Text.Split('\n');
        Assert.Equal(2, lines.Length);
        Assert.Equal("   at Frame()", lines[1]);
    }

    [Fact]
    public void Context_object_reaches_the_platform_log()
    {
        var context = new object();
        TagConsole.Log("t", "m", context);
        TagConsole.LogError("t", "m", context);
        // Assert.All passes on an empty list, so the next check of both levels is what proves that
        // two entries arrived.
        Assert.All(log.Entries, e => Assert.Same(context, e.Context));
        Assert.Equal(new[] { LogLevel.Info, LogLevel.Error }, log.Entries.Select(e => e.Level));
    }

    [Fact]
    public void Replacing_a_facade_callback_redirects_that_level()
    {
        Action<object?> original = Debug.LogWarning;
        var captured = new List<object?>();
        try
        {
            // The callback is a replaceable delegate: "w" now goes to the list and not to the
            // platform log, while Log still reaches the sink.
            Debug.LogWarning = captured.Add;
            Debug.LogWarning("w");
            Debug.Log("i");
        }
        finally
        {
            Debug.LogWarning = original;
        }

        Assert.Equal(new object?[] { "w" }, captured);
        Assert.Equal("i", Assert.Single(log.Entries).Text);
    }

    public static TheoryData<Action, LogLevel> SwitchableLines => new()
    {
        { () => TDebug.Log("switched"), LogLevel.Info },
        { () => TDebug.LogWarning("switched"), LogLevel.Warning },
        { () => TDebug.LogError("switched"), LogLevel.Error },
    };

    [Theory]
    [MemberData(nameof(SwitchableLines))]
    public void The_switchable_log_passes_a_message_at_its_kind_only_while_switched_on(Action write, LogLevel level)
    {
        // The first call runs with the switch off, which is the state the finally block leaves for
        // the next row. Finding a single entry later shows that this message was dropped, not held
        // back until the switch came on.
        write();
        Assert.Empty(log.Entries);

        TDebug.enableLog = true;
        try
        {
            write();
        }
        finally
        {
            TDebug.enableLog = false;
        }

        LogEntry entry = Assert.Single(log.Entries);
        Assert.Equal(level, entry.Level);
        Assert.Equal("switched", entry.Text);
    }
}

/*
 * Checks how arguments become settings or an error, first by calling CommandLine.Parse in this
 * process and then by running the server as a child process. The parse tests compare the exact
 * error text and the settings read. The process test then shows that such an error ends the run
 * with exit code 2 before a database folder is made, while help ends it with 0.
 */
namespace Valkora.Server.Tests;

/// <summary>The stand-alone server refuses arguments it does not know instead of starting on the default database.</summary>
public sealed class CommandLineTests
{
    /// <summary>
    /// A following option does not count as a value: in "--db --port 1" the error is about --db. An
    /// empty value, as in "--db=", counts as missing too.
    /// </summary>
    public static TheoryData<string[], string> Refused => new()
    {
        { ["--prot", "5080"], "Unknown argument: --prot" },
        { ["--port", "5080", "--database", "x.db"], "Unknown argument: --database" },
        { ["5080"], "Unknown argument: 5080" },
        { ["-port", "5080"], "Unknown argument: -port" },
        { ["--port"], "--port needs a value" },
        { ["--db", "--port", "1"], "--db needs a value" },
        { ["--db="], "--db needs a value" },
        { ["--port", "1", "--port", "2"], "--port is given twice" },
        { ["--GameServer:SignSuffix=abc"], "Unknown argument: --GameServer:SignSuffix=abc" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Unknown_or_incomplete_arguments_are_refused(string[] args, string error)
    {
        var line = CommandLine.Parse(args);

        Assert.Equal(error, line.Error);
        // No settings survive an error, even where a valid pair came first, as in "--port 5080
        // --database x.db".
        Assert.Empty(line.Settings);
    }

    [Theory]
    [InlineData("--port 5080 --db /tmp/s.db")]
    [InlineData("--db=/tmp/s.db --port=5080")]
    public void Port_and_database_are_read_in_either_form(string args)
    {
        var line = CommandLine.Parse(args.Split(' '));

        Assert.Null(line.Error);
        Assert.False(line.Help);
        Assert.Equal(new Dictionary<string, string> { ["GameServer:Port"] = "5080", ["GameServer:DatabasePath"] = "/tmp/s.db" }, line.Settings);
    }

    [Fact]
    public void The_process_prints_usage_and_exits_2_on_an_unknown_argument_and_0_on_help()
    {
        // The test does not create this folder, so finding it after the run would mean the refused
        // server had got as far as its database.
        string db = Path.Combine(Path.GetTempPath(), "valkora-args-" + Guid.NewGuid().ToString("N"), "server.db");
        using (var refused = ServerProcess.Start("--prot", "0", "--db", db))
        {
            Assert.True(refused.Process.WaitForExit(30_000));
            Assert.Equal(2, refused.Process.ExitCode);
            Assert.StartsWith("Unknown argument: --prot", refused.Error);
            Assert.Contains("Usage: Valkora.Server", refused.Error);
            Assert.DoesNotContain("listening", refused.Output);
        }

        Assert.False(Directory.Exists(Path.GetDirectoryName(db)), "a refused start made a database");
        using var help = ServerProcess.Start("--help");
        Assert.True(help.Process.WaitForExit(30_000));
        Assert.Equal(0, help.Process.ExitCode);
        Assert.StartsWith("Usage: Valkora.Server [--port N] [--db FILE]", help.Output);
    }
}

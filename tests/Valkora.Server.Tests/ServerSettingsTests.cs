/*
 * Checks how ServerSettings.Read turns the "GameServer" configuration section into server options:
 * defaults for absent keys, given values in their place, and a FormatException for numbers or wave
 * set files it cannot use. The tests of Read build that section in memory through Section, so no
 * settings file is involved. Two further tests start a server, one inside the test process and one
 * as a separate process, to show that a bad wave set stops the start itself. Tests that need files
 * put them under temp paths with a fresh GUID and remove them in a finally block.
 */
using Microsoft.Extensions.Configuration;

namespace Valkora.Server.Tests;

public sealed class ServerSettingsTests
{
    /// <summary>
    /// The prefix is added and then stripped again by GetSection, so a key such as "Challenge:Id"
    /// is nested below the section just as in a real configuration. Called with no values it still
    /// gives a section, only an empty one, because GetSection does not return null.
    /// </summary>
    private static IConfiguration Section(params (string Key, string Value)[] values) =>
        new ConfigurationBuilder()
            .AddInMemoryCollection(values.Select(v => new KeyValuePair<string, string?>("GameServer:" + v.Key, v.Value)))
            .Build()
            .GetSection("GameServer");

    [Fact]
    public void Absent_settings_keep_the_shared_defaults()
    {
        var options = ServerSettings.Read(Section());

        Assert.Equal(0, options.Port);
        Assert.Equal("Qp4tLm", options.AppId);
        Assert.Equal("40617370216047362607191730476201", options.ProductCode);
        Assert.Equal(7, options.SignSuffix.Length);
        // Only the tail is compared, so the test holds whatever folder the machine puts in front
        // of it.
        Assert.EndsWith(Path.Combine("valkora", "server.db"), options.DatabasePath, StringComparison.Ordinal);
    }

    [Fact]
    public void Given_settings_replace_the_defaults()
    {
        // Values arrive as text, so the numbers here are parsed, and the colon in
        // "ServerConfig:PvpLimitTime" reaches into a nested options object.
        var options = ServerSettings.Read(Section(
            ("Port", "5080"), ("DatabasePath", "x.db"), ("SignSuffix", "abcdefg"), ("NoticeText", ""),
            ("UpdateFlag", "1"), ("ServerConfig:PvpLimitTime", "99")));

        Assert.Equal(5080, options.Port);
        Assert.Equal("x.db", options.DatabasePath);
        Assert.Equal("abcdefg", options.SignSuffix);
        Assert.Equal("", options.NoticeText);
        Assert.Equal(1, options.UpdateFlag);
        Assert.Equal(99, options.ServerConfig.PvpLimitTime);
    }

    [Fact]
    public void The_challenge_season_is_set_from_the_settings_so_a_new_season_can_be_started()
    {
        var waves = Path.Combine(Path.GetTempPath(), "valkora-waves-" + Guid.NewGuid().ToString("N") + ".json");
        // The smallest usable set: stage 1 names wave 7 and the wave list holds id 7, so the
        // reference from stage to wave resolves.
        File.WriteAllText(waves, """{"challengeStageConfigList":{"array":[{"id":1,"waveId":[7]}]},"challengeWaveList":{"array":[{"id":7}]}}""");
        try
        {
            var options = ServerSettings.Read(Section(
                ("Challenge:Id", "4"), ("Challenge:WaveVersion", "11"), ("Challenge:FighterId", "3"),
                ("Challenge:BeginTime", "1780000000000"), ("Challenge:WaveSetFile", waves)));

            Assert.Equal(4, options.Challenge.Id);
            Assert.Equal(11, options.Challenge.WaveVersion);
            Assert.Equal(3, options.Challenge.FighterId);
            // The value is far above the int limit of 2,147,483,647, so it has to be read as a
            // 64-bit number.
            Assert.Equal(1_780_000_000_000, options.Challenge.BeginTime);
            // The setting holds a path but the option holds the file's text, which is why a key of
            // the JSON is looked for here.
            Assert.Contains("challengeWaveList", options.Challenge.WaveSet, StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(waves);
        }
    }

    /// <summary>
    /// Each row gives what stands at the path, the file's text (used for the kind "file" alone) and
    /// the end of the expected message. In the fourth row, for example, stage 1 names wave 2 while
    /// the list holds only id 3, so the message names both the stage and the wave.
    /// </summary>
    public static TheoryData<string, string, string> UnusableWaveSets => new()
    {
        { "missing", "", "cannot be read: there is no such file." },
        { "folder", "", "cannot be read: it is a folder." },
        { "file", "null", "is not a wave set: it is not a JSON object." },
        { "file", "{\"challengeStageConfigList\":{\"array\":[{\"id\":1,\"waveId\":[2]}]},\"challengeWaveList\":{\"array\":[{\"id\":3}]}}", "is not a wave set: stage 1 names wave 2, which the set does not hold." },
        { "file", "{\"challengeStageConfigList\":{\"array\":[{\"id\":1,\"waveId\":[2]}]},\"challengeWaveList\":{\"array\":[{\"id\":2},{\"id\":2}]}}", "is not a wave set: challengeWaveList repeats the id 2." },
        { "file", "{\"challengeStageConfigList\":{\"array\":[{\"id\":1}]},\"challengeWaveList\":{\"array\":[{\"id\":2}]}}", "is not a wave set: stage 1 names no waves in waveId." },
        { "file", "{\"challengeWaveList\":{\"array\":[]}}", "is not a wave set: challengeStageConfigList is missing or not an object." },
        { "file", "{\"challengeStageConfigList\":{\"array\":[\"x\"]},\"challengeWaveList\":{\"array\":[]}}", "is not a wave set: challengeStageConfigList has a row that is not an object." },
    };

    [Theory]
    [MemberData(nameof(UnusableWaveSets))]
    public void A_wave_set_file_that_is_missing_a_folder_or_of_the_wrong_shape_is_refused_in_one_line_naming_it(string kind, string text, string why)
    {
        // For "missing" nothing is created, so the path stays unused; a folder gets the same .json
        // name as a file would.
        var path = Path.Combine(Path.GetTempPath(), "valkora-waves-" + Guid.NewGuid().ToString("N") + ".json");
        if (kind == "folder") Directory.CreateDirectory(path);
        if (kind == "file") File.WriteAllText(path, text);
        try
        {
            var e = Assert.Throws<FormatException>(() => ServerSettings.Read(Section(("Challenge:WaveSetFile", path))));

            Assert.Equal($"GameServer:Challenge:WaveSetFile {path} {why}", e.Message);
        }
        finally
        {
            // The folder has to go first: File.Delete ignores a path that does not exist but
            // throws on one that is a directory.
            if (Directory.Exists(path)) Directory.Delete(path);
            File.Delete(path);
        }
    }

    [Fact]
    public async Task A_host_started_in_process_with_a_wave_set_of_the_wrong_shape_does_not_start()
    {
        // The options are built by hand and never pass through ServerSettings.Read, so the refusal
        // has to come from StartAsync.
        var options = new GameServerOptions { Port = 0, DatabasePath = GameServerOptions.InMemoryDatabase, ConsoleLogging = false };
        options.Challenge.WaveSet = "null";

        var e = await Assert.ThrowsAsync<ArgumentException>(() => GameServerHost.StartAsync(options));

        // ArgumentException appends the parameter name to its message when it has one, so only the
        // start is compared.
        Assert.StartsWith("The challenge wave set is not a wave set: it is not a JSON object.", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_stand_alone_server_given_an_unusable_wave_set_file_says_so_in_one_line_and_exits_2()
    {
        var folder = Path.Combine(Path.GetTempPath(), "valkora-waves-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var db = Path.Combine(folder, "server.db");
            // In environment variable names a double underscore stands for the colon of a
            // configuration key. The value is the test's own folder, which exists but is not a
            // file.
            using var server = ServerProcess.Start(
                new Dictionary<string, string> { ["VALKORA_GameServer__Challenge__WaveSetFile"] = folder },
                "--port", "0", "--db", db);
            server.Process.WaitForExit();

            Assert.Equal(2, server.Process.ExitCode);
            Assert.Equal($"GameServer:Challenge:WaveSetFile {folder} cannot be read: it is a folder.", server.Error.Trim());
            Assert.DoesNotContain("listening", server.Output);
            // The folder for the database does exist, so a missing file shows that the start was
            // refused before the database was created.
            Assert.False(File.Exists(db), "a refused start made a database");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// "70000" is a valid integer but above 65535, the highest port, and "1.5" is a number but not
    /// a whole one; both must fail just like plain text.
    /// </summary>
    [Theory]
    [InlineData("Challenge:WaveVersion", "v2")]
    [InlineData("Port", "eighty")]
    [InlineData("Port", "70000")]
    [InlineData("NoticeId", "1.5")]
    public void An_unreadable_number_is_reported(string key, string value)
    {
        Assert.Throws<FormatException>(() => ServerSettings.Read(Section((key, value))));
    }
}

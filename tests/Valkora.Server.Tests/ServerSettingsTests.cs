using Microsoft.Extensions.Configuration;

namespace Valkora.Server.Tests;

public sealed class ServerSettingsTests
{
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
        Assert.EndsWith(Path.Combine("valkora", "server.db"), options.DatabasePath, StringComparison.Ordinal);
    }

    [Fact]
    public void Given_settings_replace_the_defaults()
    {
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
        File.WriteAllText(waves, """{"challengeStageConfigList":{"array":[]},"challengeWaveList":{"array":[]}}""");
        try
        {
            var options = ServerSettings.Read(Section(
                ("Challenge:Id", "4"), ("Challenge:WaveVersion", "11"), ("Challenge:FighterId", "3"),
                ("Challenge:BeginTime", "1780000000000"), ("Challenge:WaveSetFile", waves)));

            Assert.Equal(4, options.Challenge.Id);
            Assert.Equal(11, options.Challenge.WaveVersion);
            Assert.Equal(3, options.Challenge.FighterId);
            Assert.Equal(1_780_000_000_000, options.Challenge.BeginTime);
            Assert.Contains("challengeWaveList", options.Challenge.WaveSet, StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(waves);
        }
    }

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

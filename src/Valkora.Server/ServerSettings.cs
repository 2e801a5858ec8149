/*
 * Builds the server's options by laying configured values over the defaults of a new
 * GameServerOptions. Read walks the section and its subsections, using Int and Long for numbers
 * and ReadWaveSet for the one setting that names a file to load. A value it refuses raises a
 * FormatException, whose message Program prints before ending with exit code 2, so these messages
 * are written for the operator.
 */
using System.Globalization;
using Microsoft.Extensions.Configuration;

namespace Valkora.Server;

/// <summary>Reads <see cref="GameServerOptions"/> from a configuration section; absent keys keep the defaults.</summary>
public static class ServerSettings
{
    public static GameServerOptions Read(IConfiguration section)
    {
        var options = new GameServerOptions
        {
            DatabasePath = DefaultDatabasePath(),
        };
        // Each read passes the current value as fallback, so an absent key changes nothing. Port 0
        // is let through; sockets take it as a request for a free port.
        options.Port = Int(section, "Port", options.Port);
        if (options.Port is < 0 or > 65535)
        {
            throw new FormatException("GameServer:Port must be between 0 and 65535.");
        }

        // For these four, an empty value counts as absent and cannot blank the default.
        options.DatabasePath = section["DatabasePath"] is { Length: > 0 } db ? db : options.DatabasePath;
        options.SignSuffix = section["SignSuffix"] is { Length: > 0 } suffix ? suffix : options.SignSuffix;
        options.AppId = section["AppId"] is { Length: > 0 } appId ? appId : options.AppId;
        options.ProductCode = section["ProductCode"] is { Length: > 0 } product ? product : options.ProductCode;
        // Here an empty value is kept, so a notice can be blanked; only an absent key leaves the
        // default. LatestVersion and the challenge's name and description work the same way.
        if (section["NoticeText"] is { } notice)
        {
            options.NoticeText = notice;
        }

        options.NoticeType = Int(section, "NoticeType", options.NoticeType);
        options.NoticeId = Int(section, "NoticeId", options.NoticeId);
        options.UpdateFlag = Int(section, "UpdateFlag", options.UpdateFlag);
        options.LatestVersion = section["LatestVersion"] ?? options.LatestVersion;
        foreach (var gift in section.GetSection("GiftCodes").GetChildren())
        {
            // The key is the code and the value its goods, replacing an entry with the same code.
            // A code containing ":" would be split into nested sections, leaving no value here,
            // and is skipped.
            if (gift.Value is { Length: > 0 } goods) options.GiftCodes[gift.Key] = goods;
        }

        // GetSection gives an empty section rather than null when nothing is configured, so the
        // reads below simply fall back.
        var config = section.GetSection("ServerConfig");
        options.ServerConfig.Id = Int(config, "Id", options.ServerConfig.Id);
        options.ServerConfig.PvpLimitStage = Int(config, "PvpLimitStage", options.ServerConfig.PvpLimitStage);
        options.ServerConfig.PvpLimitTime = Int(config, "PvpLimitTime", options.ServerConfig.PvpLimitTime);
        options.ServerConfig.PvpOverOtherCounts = Int(config, "PvpOverOtherCounts", options.ServerConfig.PvpOverOtherCounts);
        var challenge = section.GetSection("Challenge");
        options.Challenge.Id = Int(challenge, "Id", options.Challenge.Id);
        options.Challenge.Name = challenge["Name"] ?? options.Challenge.Name;
        options.Challenge.Description = challenge["Description"] ?? options.Challenge.Description;
        options.Challenge.BeginTime = Long(challenge, "BeginTime", options.Challenge.BeginTime);
        options.Challenge.EndTime = Long(challenge, "EndTime", options.Challenge.EndTime);
        options.Challenge.FighterId = Int(challenge, "FighterId", options.Challenge.FighterId);
        options.Challenge.Equipment = challenge["Equipment"] is { Length: > 0 } equipment ? equipment : options.Challenge.Equipment;
        options.Challenge.WaveVersion = Int(challenge, "WaveVersion", options.Challenge.WaveVersion);
        options.Challenge.MaxScore = Int(challenge, "MaxScore", options.Challenge.MaxScore);
        options.MaxUserLevel = Int(section, "MaxUserLevel", options.MaxUserLevel);
        // Checked once both are read, so a bad default would be caught too. A MaxScore of 0 is
        // allowed.
        if (options.Challenge.MaxScore < 0 || options.MaxUserLevel < 1)
        {
            throw new FormatException("GameServer:Challenge:MaxScore must not be negative and GameServer:MaxUserLevel must be at least 1.");
        }
        if (challenge["WaveSetFile"] is { Length: > 0 } waveFile)
        {
            // The options keep the file's text, not its path, so later edits to the file need a
            // restart.
            options.Challenge.WaveSet = ReadWaveSet(waveFile);
        }

        // Defaults pass through whole seconds, so a fraction in one would be cut off even without
        // a configured key.
        options.MatchBotWait = TimeSpan.FromSeconds(Int(section, "MatchBotWaitSeconds", (int)options.MatchBotWait.TotalSeconds));
        // Values below 1 are raised to 1 second rather than refused.
        options.BotWaveInterval = TimeSpan.FromSeconds(Math.Max(1, Int(section, "BotWaveSeconds", (int)options.BotWaveInterval.TotalSeconds)));
        return options;
    }

    /// <summary>The wave set file's text; a file that cannot be read or a set of the wrong shape stops the start.</summary>
    private static string ReadWaveSet(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            // The folder test comes first because File.Exists is false for a folder, which would
            // then be reported as missing. The system's message loses its final dot, as the
            // sentence adds its own.
            var why = Directory.Exists(path) ? "it is a folder" : File.Exists(path) ? e.Message.TrimEnd('.') : "there is no such file";
            throw new FormatException($"GameServer:Challenge:WaveSetFile {path} cannot be read: {why}.");
        }

        // Problem gives null for an acceptable set, and the text is then returned unchanged.
        return WaveSetShape.Problem(text) is { } problem
            ? throw new FormatException($"GameServer:Challenge:WaveSetFile {path} is not a wave set: {problem}.")
            : text;
    }

    /// <summary>$XDG_DATA_HOME/valkora/server.db, or ~/.local/share/valkora/server.db.</summary>
    public static string DefaultDatabasePath()
    {
        var dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // An empty variable counts as unset. With "/data" the result is /data/valkora/server.db;
        // the path is only built here, and no folder is created.
        if (string.IsNullOrEmpty(dataHome))
        {
            dataHome = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }

        return Path.Combine(dataHome, "valkora", "server.db");
    }

    private static long Long(IConfiguration section, string key, long fallback)
    {
        var text = section[key];
        if (string.IsNullOrEmpty(text))
        {
            return fallback;
        }

        // Only digits with an optional leading sign pass, whatever the machine's culture: "-5" is
        // read, while "1,000", "1.5" and " 5" are refused.
        return long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw new FormatException($"GameServer:{key} must be a whole number.");
    }

    private static int Int(IConfiguration section, string key, int fallback)
    {
        var text = section[key];
        if (string.IsNullOrEmpty(text))
        {
            return fallback;
        }

        // Follows the same rules as Long with the narrower range, so 3000000000 is refused here
        // instead of wrapping round.
        return int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw new FormatException($"GameServer:{key} must be a whole number.");
    }
}

using System.Collections.Concurrent;

namespace Valkora.Server;

/// <summary>How a forced transport failure shows itself to the client.</summary>
public enum TransportFailure
{
    /// <summary>The connection is dropped without an answer.</summary>
    ConnectionAborted,
    /// <summary>HTTP 500 with an envelope body.</summary>
    Http500,
}

/// <summary>Race limits handed out by "game-center/getServerConfig".</summary>
public sealed class ServerConfigValues
{
    public int Id { get; set; } = 1;
    public int PvpLimitStage { get; set; } = 10;
    public int PvpLimitTime { get; set; } = 180;
    public int PvpOverOtherCounts { get; set; } = 3;
}

/// <summary>Settings of one game-server instance.</summary>
public sealed class GameServerOptions
{
    /// <summary>A <see cref="DatabasePath"/> that keeps the database in memory for the life of the host.</summary>
    public const string InMemoryDatabase = ":memory:";

    /// <summary>Loopback port to listen on; 0 picks a free one.</summary>
    public int Port { get; set; }

    /// <summary>SQLite database file; created when missing, moved aside and started afresh when damaged.</summary>
    public string DatabasePath { get; set; } = "valkora-server.db";

    /// <summary>Seven characters appended to the rendered form before hashing; shared with the client.</summary>
    public string SignSuffix { get; set; } = "Vk7rQ2x";

    /// <summary>The application identifier every request carries as "openId".</summary>
    public string AppId { get; set; } = "Qp4tLm";

    /// <summary>The product code every request carries unless it brings one of <see cref="ExtraProductCodes"/>.</summary>
    public string ProductCode { get; set; } = "40617370216047362607191730476201";

    /// <summary>Further product codes accepted (the second platform's code by default).</summary>
    public IList<string> ExtraProductCodes { get; set; } = ["26053960307136220357063109536027"];

    /// <summary>Announcement text of the version answer; null or empty sends no announcement.</summary>
    public string? NoticeText { get; set; } = "Welcome, pilot!";

    /// <summary>1 shows the announcement at every start, 0 once per <see cref="NoticeId"/>.</summary>
    public int NoticeType { get; set; }

    public int NoticeId { get; set; } = 1;

    /// <summary>0 no update, 1 optional update, other values a forced update.</summary>
    public int UpdateFlag { get; set; }

    public string LatestVersion { get; set; } = "1.0.0";

    /// <summary>Gift codes (exact, case-sensitive) and the goods each grants: goods type to number, as JSON text.</summary>
    public Dictionary<string, string> GiftCodes { get; } = new(StringComparer.Ordinal)
    {
        ["TEST"] = "{\"1\":\"100\",\"4\":\"500\"}",
    };

    public ServerConfigValues ServerConfig { get; set; } = new();

    /// <summary>How long a player waits for another player before the server's bot takes the other side.</summary>
    public TimeSpan MatchBotWait { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>How long the bot takes for one wave: about a new player's pace, so that a fair race can be won.</summary>
    public TimeSpan BotWaveInterval { get; set; } = TimeSpan.FromSeconds(20);

    /// <summary>The shortest time a wave can be cleared in (the shipped race waves send their last enemies after 5 s or more); a faster report does not advance.</summary>
    public TimeSpan MinRaceWaveTime { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>After the match, the time within which a player who has not reported progress may still call the race off with no result.</summary>
    public TimeSpan RaceStartWindow { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>How often the match server looks at its clock (bot pairing, bot waves, time limits).</summary>
    public TimeSpan MatchTickInterval { get; set; } = TimeSpan.FromMilliseconds(100);

    /// <summary>Largest match frame accepted; a larger one closes the socket.</summary>
    public int MaxMatchFrameBytes { get; set; } = 16 * 1024;

    /// <summary>How long a match ticket may wait before its socket opens.</summary>
    public TimeSpan MatchTicketLifetime { get; set; } = TimeSpan.FromSeconds(60);

    /// <summary>Score won by a won race and lost by a lost one.</summary>
    public int PvpWinScore { get; set; } = 12;

    public int PvpLossScore { get; set; } = 12;

    public int PvpSeasonId { get; set; } = 1;

    /// <summary>
    /// The highest player level (the last row of the game's level table); a save's "userLevel" outside 1 to this is
    /// not taken as the player's level.
    /// </summary>
    public int MaxUserLevel { get; set; } = 30;

    /// <summary>The challenge season; a test or the settings start a new one by changing its id or wave version.</summary>
    public ChallengeSeasonValues Challenge { get; set; } = new();

    /// <summary>
    /// How long one try of a request waits for the database's write lock (whole seconds, at least 1). The client
    /// gives up after 20 s, so the tries together must stay well below that.
    /// </summary>
    public int DatabaseBusySeconds { get; set; } = 5;

    /// <summary>How often a request that found the database busy or locked is run; after the last it is refused.</summary>
    public int DatabaseBusyAttempts { get; set; } = 3;

    /// <summary>Largest request body accepted, in bytes.</summary>
    public int MaxBodyBytes { get; set; } = 1024 * 1024;

    /// <summary>A request body arriving slower than this (after <see cref="BodyGracePeriod"/>) is a client time-out.</summary>
    public double MinBodyBytesPerSecond { get; set; } = 240;

    /// <summary>More than one second (Kestrel's rule).</summary>
    public TimeSpan BodyGracePeriod { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>Clock behind "curTime"; tests may replace it.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>Test hook: endpoint path to an error code answered instead of the real work (read live).</summary>
    public ConcurrentDictionary<string, int> ForcedErrorCodes { get; } = new(StringComparer.Ordinal);

    /// <summary>Test hook: endpoint path to a transport failure (read live).</summary>
    public ConcurrentDictionary<string, TransportFailure> ForcedTransportFailures { get; } = new(StringComparer.Ordinal);

    /// <summary>Extra logging set-up (tests plug in a capturing provider); console logging is on by default.</summary>
    public Action<Microsoft.Extensions.Logging.ILoggingBuilder>? ConfigureLogging { get; set; }

    /// <summary>When false no console logger is added (only <see cref="ConfigureLogging"/>'s providers).</summary>
    public bool ConsoleLogging { get; set; } = true;
}

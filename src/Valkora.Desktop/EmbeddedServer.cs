using Microsoft.Extensions.Logging;
using Valkora.Engine;
using Valkora.Net;
using Valkora.Server;
using Valkora.Server.Storage;

namespace Valkora.Desktop;

/// <summary>
/// Points the game's client at its game server: the one given on the command line, or a stand-in server started
/// inside this process on a free loopback port with its database in the data folder.
/// </summary>
internal static class EmbeddedServer
{
    /// <summary>
    /// Starts the in-process server with its database in the data folder; a damaged database is replaced (the
    /// server logs why), and one that cannot be used at all — or no usable folder — runs the server in memory for
    /// this session, with a warning added to <paramref name="warnings"/>.
    /// </summary>
    public static GameServerHost? Start(string? serverUrl, string? dataFolder, SessionWarnings warnings, int clockAheadSeconds = 0, string? matchServerUrl = null)
    {
        if (serverUrl is not null)
        {
            NetworkManager.Configure(new GameServerSettings { BaseUrl = serverUrl, MatchServerUrl = matchServerUrl });
            PlatformLog.Info($"Game server: {serverUrl}");
            LogMatchServer(matchServerUrl);
            return null;
        }

        GameServerHost? host = null;
        if (dataFolder is not null)
        {
            try
            {
                host = StartOn(Path.Combine(dataFolder, "server.db"), clockAheadSeconds);
            }
            catch (DatabaseUnavailableException e)
            {
                string warning = e.Message + "; the game server keeps its data in memory until the game closes.";
                PlatformLog.Error(warning);
                warnings.Add(warning);
            }
        }

        host ??= StartOn(GameServerOptions.InMemoryDatabase, clockAheadSeconds);
        NetworkManager.Configure(new GameServerSettings { BaseUrl = host.BaseAddress.ToString(), MatchServerUrl = matchServerUrl });
        PlatformLog.Info($"Game server started at {host.BaseAddress} (database {host.Options.DatabasePath})");
        LogMatchServer(matchServerUrl);
        return host;
    }

    private static void LogMatchServer(string? matchServerUrl)
    {
        if (matchServerUrl is not null) PlatformLog.Info($"Match server: {matchServerUrl}");
    }

    private static GameServerHost StartOn(string databasePath, int clockAheadSeconds)
    {
        var options = new GameServerOptions
        {
            Port = 0,
            ConsoleLogging = false,
            DatabasePath = databasePath,
            ConfigureLogging = logging => logging.AddProvider(new PlatformLogProvider()),
        };
        if (clockAheadSeconds != 0)
        {
            options.Clock = new AheadClock(TimeSpan.FromSeconds(clockAheadSeconds));
            PlatformLog.Info($"The game server's clock runs {clockAheadSeconds} s ahead");
        }

        return GameServerHost.StartAsync(options).GetAwaiter().GetResult();
    }

    private sealed class AheadClock(TimeSpan ahead) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => base.GetUtcNow() + ahead;
    }

    /// <summary>Server log lines go to the game's log (console and valkora.log), marked as the server's.</summary>
    private sealed class PlatformLogProvider : ILoggerProvider
    {
        public ILogger CreateLogger(string categoryName) => new Logger();
        public void Dispose() { }

        private sealed class Logger : ILogger
        {
            public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
            public bool IsEnabled(Microsoft.Extensions.Logging.LogLevel logLevel) => logLevel >= Microsoft.Extensions.Logging.LogLevel.Information;

            public void Log<TState>(Microsoft.Extensions.Logging.LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
            {
                if (!IsEnabled(logLevel)) return;
                var text = "[server] " + formatter(state, exception);
                if (logLevel >= Microsoft.Extensions.Logging.LogLevel.Error) PlatformLog.Error(text);
                else if (logLevel == Microsoft.Extensions.Logging.LogLevel.Warning) PlatformLog.Warning(text);
                else PlatformLog.Info(text);
            }
        }
    }
}

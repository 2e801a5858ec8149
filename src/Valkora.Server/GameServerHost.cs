/*
 * Runs the game's HTTP endpoints and its match websockets inside the calling process, on one
 * Kestrel listener bound to loopback. StartAsync is the way in: it checks the options, builds the
 * web application, opens the store, wires the handlers and returns a host once the listener has
 * reported its address. Requests are then split by path prefix between the match server and the
 * request pipeline, which share one store and one ticket object. Shutdown runs the other way, with
 * the store closed last because both sides were built on it.
 */
using System.Globalization;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.WebSockets;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Valkora.Server.Match;
using Valkora.Server.Storage;
using Valkora.Server.Wire;

namespace Valkora.Server;

/// <summary>The game server running inside the calling process on a loopback port.</summary>
public sealed partial class GameServerHost : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly GameStore _store;
    private readonly MatchServer _match;
    /// <summary>
    /// Set by the first StopAsync, so that DisposeAsync after an explicit stop does not stop
    /// everything again.
    /// </summary>
    private bool _stopped;

    /// <summary>
    /// Private, so a host comes only from StartAsync, after listening has begun and the base
    /// address is known.
    /// </summary>
    private GameServerHost(WebApplication app, GameStore store, MatchServer match, Uri baseAddress, GameServerOptions options)
    {
        _app = app;
        _store = store;
        _match = match;
        BaseAddress = baseAddress;
        Options = options;
    }

    /// <summary>Address ending in "/"; an endpoint path appended to it gives the request address.</summary>
    public Uri BaseAddress { get; }

    /// <summary>The options the host runs with; the forced-failure hooks are read live.</summary>
    public GameServerOptions Options { get; }

    /// <summary>The match server's websocket address template; {0} is the user id.</summary>
    public string MatchAddressTemplate => "ws://" + BaseAddress.Authority + "/" + Protocol.MatchPathPrefix + "{0}";

    internal MatchServer Match => _match;

    /// <summary>Where a damaged database file was moved when the host started, or null.</summary>
    public string? DatabaseSetAsideTo => _store.MovedAsideTo;

    /// <summary>
    /// Opens the database and starts listening on 127.0.0.1 (port 0 picks a free port). A damaged database file is
    /// moved aside (logged as a warning) and a fresh one started; a database that cannot be used at all throws
    /// <see cref="DatabaseUnavailableException"/>, whose message is one line naming the file.
    /// </summary>
    public static async Task<GameServerHost> StartAsync(GameServerOptions options, CancellationToken cancellationToken = default)
    {
        // The options are checked before anything is opened, so a refused call leaves nothing to
        // release.
        ArgumentNullException.ThrowIfNull(options);
        if (options.SignSuffix.Length == 0)
        {
            throw new ArgumentException("The signing suffix must not be empty.", nameof(options));
        }

        // A null wave set passes unchecked; otherwise the text returned by Problem becomes part of
        // the exception message.
        if (options.Challenge.WaveSet is { } waveSet && WaveSetShape.Problem(waveSet) is { } problem)
        {
            throw new ArgumentException($"The challenge wave set is not a wave set: {problem}.", nameof(options));
        }

        // The empty builder adds no server, logging or configuration sources by itself, so what
        // the host needs is added explicitly below.
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions
        {
            ApplicationName = typeof(GameServerHost).Assembly.GetName().Name,
            ContentRootPath = AppContext.BaseDirectory,
        });
        builder.WebHost.UseKestrelCore().ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = RequestPipeline.DrainLimit(options.MaxBodyBytes);
            // With the defaults, a body must keep up 240 bytes per second once its first 5 seconds
            // have passed.
            kestrel.Limits.MinRequestBodyDataRate = new MinDataRate(options.MinBodyBytesPerSecond, options.BodyGracePeriod);
            kestrel.Listen(IPAddress.Loopback, options.Port);
        });
        builder.Services.AddWebSockets(_ => { });
        builder.Logging.SetMinimumLevel(LogLevel.Information);
        builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
        if (options.ConsoleLogging)
        {
            builder.Logging.AddSimpleConsole(console => console.SingleLine = true);
        }

        // The caller's hook comes after the built-in settings, so it can add providers or override
        // the filters above.
        options.ConfigureLogging?.Invoke(builder.Logging);

        var app = builder.Build();
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Valkora.Server");
        GameStore store;
        // The store opens after the build because its warnings go to the application's logger. If
        // opening fails, no host exists to own the application, so it is disposed here and the
        // exception passes on unchanged.
        try
        {
            store = new GameStore(options.DatabasePath, warning => LogDatabaseWarning(log, warning), options.DatabaseBusySeconds);
        }
        catch
        {
            await app.DisposeAsync().ConfigureAwait(false);
            throw;
        }

        var tickets = new MatchTickets(store, options.Clock, options.MatchTicketLifetime);
        var match = new MatchServer(store, options, tickets, log);
        var pipeline = new RequestPipeline(new GameApi(store, options, tickets, log), options, log);
        // This has to precede Run, which ends the pipeline: middleware added after it would not be
        // reached.
        app.UseWebSockets();
        app.Run(context =>
        {
            // The prefix has no leading slash, so the path loses its own before the comparison. A
            // path made of "/", the prefix and "42" reaches the match server as "42".
            var path = (context.Request.Path.Value ?? string.Empty).TrimStart('/');
            return path.StartsWith(Protocol.MatchPathPrefix, StringComparison.Ordinal)
                ? match.HandleAsync(context, path[Protocol.MatchPathPrefix.Length..])
                : pipeline.InvokeAsync(context);
        });
        try
        {
            await app.StartAsync(cancellationToken).ConfigureAwait(false);
            // The address can be read only after the start, since port 0 gets its real number when
            // the socket is bound.
            var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault()
                ?? throw new InvalidOperationException("The server reported no listening address.");
            var uri = new Uri(address.EndsWith('/') ? address : address + "/");
            return new GameServerHost(app, store, match, uri, options);
        }
        catch
        {
            // A failed or cancelled start returns no host, so everything built so far is released
            // here, the store last.
            await match.DisposeAsync().ConfigureAwait(false);
            await app.DisposeAsync().ConfigureAwait(false);
            store.Dispose();
            throw;
        }
    }

    public async Task StopAsync(CancellationToken cancellationToken = default)
    {
        if (_stopped)
        {
            return;
        }

        _stopped = true;
        // An open match socket is a request still running, and stopping the application waits for
        // such requests, so the match server is shut down first.
        await _match.DisposeAsync().ConfigureAwait(false);
        await _app.StopAsync(cancellationToken).ConfigureAwait(false);
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync().ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
        _store.Dispose();
    }

    /// <summary>
    /// The logging source generator supplies the method body. The warning is passed as a value and
    /// not as the template, so braces in its text are not read as placeholders.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Warning, Message = "{Warning}")]
    private static partial void LogDatabaseWarning(ILogger log, string warning);
}

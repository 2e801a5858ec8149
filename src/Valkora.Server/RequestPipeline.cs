/*
 * Takes each HTTP request from raw path to written reply, refusing it at the first check it fails.
 * InvokeAsync settles unknown paths and configured transport failures itself and hands the rest to
 * ProcessAsync, which checks method, body, signature and application before calling GameApi.
 * Refusals travel as Answer values and unexpected failures as exceptions, which InvokeAsync turns
 * into answers too. WriteAsync then sends the answer and logs it, while branches that return early
 * log for themselves. Log entries carry paths, accounts, codes and type names, but no form values
 * or exception messages.
 */
using System.Globalization;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Valkora.Server.Storage;
using Valkora.Server.Wire;

namespace Valkora.Server;

/// <summary>Checks shared by every endpoint, then the handler, then the envelope and one log line.</summary>
internal sealed partial class RequestPipeline
{
    /// <summary>
    /// Holds paths without a leading slash and compares them case-sensitively, so a path must be
    /// trimmed before the lookup and a different casing gets the 404.
    /// </summary>
    private static readonly HashSet<string> KnownPaths = new(Protocol.All, StringComparer.Ordinal);

    private readonly GameApi _api;
    private readonly GameServerOptions _options;
    private readonly ILogger _log;

    /// <summary>
    /// An oversized body is still read (and thrown away) up to this size, so the client gets its 413 answer
    /// instead of a reset connection; beyond it the connection is dropped.
    /// </summary>
    public static long DrainLimit(int maxBodyBytes) => Math.Max(maxBodyBytes * 8L, 8L * 1024 * 1024);

    public RequestPipeline(GameApi api, GameServerOptions options, ILogger log)
    {
        _api = api;
        _options = options;
        _log = log;
    }

    /// <summary>
    /// Runs once per request. Each branch either sets the answer for the shared write at the end,
    /// or logs by itself and returns, so a request gets a single outcome line.
    /// </summary>
    public async Task InvokeAsync(HttpContext context)
    {
        // Leading slashes go, because the known paths and both forced-failure tables are looked up
        // with this same trimmed form.
        var path = (context.Request.Path.Value ?? string.Empty).TrimStart('/');
        long? uid = null;
        Answer answer;
        // The order of the catches matters: BadHttpRequestException is itself an IOException, so
        // its three cases stand before the client-gone case, and the 413 and 408 filters before
        // the general one.
        try
        {
            if (!KnownPaths.Contains(path))
            {
                answer = Answer.Fail("Unknown endpoint", httpStatus: StatusCodes.Status404NotFound);
            }
            else if (_options.ForcedTransportFailures.TryGetValue(path, out var failure))
            {
                // Forced failures are decided before the body is read or the signature checked, so
                // they hit a request whatever it contains. An abort sends no response at all,
                // hence the logged HTTP status 0.
                if (failure == TransportFailure.ConnectionAborted)
                {
                    Log(path, null, 0, "aborted");
                    context.Abort();
                    return;
                }

                answer = Answer.Fail("Internal server error", httpStatus: StatusCodes.Status500InternalServerError);
            }
            else
            {
                (answer, uid) = await ProcessAsync(context, path).ConfigureAwait(false);
            }
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            // Raised by the web server when a body passes the server's own size cap during
            // reading. The client gets the same answer as for a body that ReadBodyAsync found too
            // large.
            answer = TooLarge();
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status408RequestTimeout)
        {
            // The client sent its body too slowly: its fault, not the server's.
            Log(path, null, StatusCodes.Status408RequestTimeout, "client-timeout");
            // Logged first and written with TryWriteAsync, since the connection may fail during
            // the write; returning here keeps WriteAsync from adding a second outcome line.
            await TryWriteAsync(context, Answer.Fail("Request body timed out", httpStatus: StatusCodes.Status408RequestTimeout)).ConfigureAwait(false);
            return;
        }
        catch (BadHttpRequestException e)
        {
            // Other protocol errors keep the status the web server chose for them, both in the log
            // and in the answer.
            Log(path, null, e.StatusCode, "bad-request");
            await TryWriteAsync(context, Answer.Fail("Bad request", httpStatus: e.StatusCode)).ConfigureAwait(false);
            return;
        }
        catch (Exception e) when (e is OperationCanceledException or IOException && context.RequestAborted.IsCancellationRequested)
        {
            // The client went away while its body was arriving.
            Log(path, null, 0, "client-gone");
            return;
        }
        catch (SqliteException e)
        {
            // The result codes say what SQLite refused; the message could carry request text.
            LogDatabaseFailure(_log, path, e.SqliteErrorCode, e.SqliteExtendedErrorCode);
            // A busy database arrives here only if IsBusy does not recognise it, as ProcessAsync
            // handles those itself. The request line still follows from WriteAsync, so the log
            // shows the error and then the 500.
            answer = Answer.Fail("Internal server error", httpStatus: StatusCodes.Status500InternalServerError);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // The exception type only: messages could carry request text.
            LogFailure(_log, path, e.GetType().Name);
            // Cancellations are left out by the filter: one that does not come from a departed
            // client leaves this method for the caller to handle.
            answer = Answer.Fail("Internal server error", httpStatus: StatusCodes.Status500InternalServerError);
        }

        await WriteAsync(context, path, uid, answer).ConfigureAwait(false);
    }

    /// <summary>
    /// Returns at the first failed check. The account stays null until all checks have passed, so a
    /// refused request is logged with "-" instead of an account.
    /// </summary>
    private async Task<(Answer Answer, long? Uid)> ProcessAsync(HttpContext context, string path)
    {
        var request = context.Request;
        if (!HttpMethods.IsPost(request.Method))
        {
            // HTTP requires a 405 to name the allowed methods. The header is set on the response
            // directly, as the Answer is not given it, and goes out when WriteAsync sends the
            // body.
            context.Response.Headers.Allow = "POST";
            return (Answer.Fail("Only POST is accepted", httpStatus: StatusCodes.Status405MethodNotAllowed), null);
        }

        // The body is read to its end before the remaining checks, so the refusals below do not
        // leave unread bytes on the connection.
        var body = await ReadBodyAsync(request, _options.MaxBodyBytes, context.RequestAborted).ConfigureAwait(false);
        if (body is null)
        {
            return (TooLarge(), null);
        }

        if (!IsFormContentType(request.ContentType))
        {
            return (Answer.Fail("Expected application/x-www-form-urlencoded", httpStatus: StatusCodes.Status415UnsupportedMediaType), null);
        }

        if (!FormBody.TryParse(body, out var form))
        {
            return (Answer.Fail("Malformed form", httpStatus: StatusCodes.Status400BadRequest), null);
        }

        // Verified on the parsed form before any field is used, so the application check, forced
        // codes and handler see only forms whose sign matched.
        if (!Signature.Verify(form, _options.SignSuffix))
        {
            return (Answer.Fail("Invalid sign", httpStatus: StatusCodes.Status403Forbidden), null);
        }

        // A missing field and a wrong one give the same answer. The product may be the main code
        // or one of the extra codes.
        if (!form.TryGetValue("openId", out var appId) || appId != _options.AppId
            || !form.TryGetValue("productCode", out var product)
            || (product != _options.ProductCode && !_options.ExtraProductCodes.Contains(product)))
        {
            return (Answer.Fail("Unknown application", httpStatus: StatusCodes.Status403Forbidden), null);
        }

        // Unlike the forced transport failures, a forced code is reached only by a well-formed,
        // signed request of a known application. Codes without a text of their own still go out
        // unchanged, with the generic message.
        if (_options.ForcedErrorCodes.TryGetValue(path, out var code))
        {
            var message = code switch
            {
                ErrorCodes.SystemOccupied => "system occupied",
                ErrorCodes.RepeatLogin => "The account is logged in elsewhere",
                _ => "Forced error",
            };
            return (Answer.Fail(message, code), null);
        }

        // Taken once outside the loop, so each retry hands the handler the same time as the first
        // try.
        var nowMs = _options.Clock.GetUtcNow().ToUnixTimeMilliseconds();
        // A setting of 0 or less still gives one try.
        var attempts = Math.Max(1, _options.DatabaseBusyAttempts);
        // Named before the handler runs, so a request that fails still names its account in the log.
        long? uid = GameApi.NamedAccount(form);
        // Has no end condition: it leaves by a return or by an exception that is not a busy one.
        // With 3 attempts, busy tries 1 and 2 log and loop, and try 3 logs and returns
        // SystemOccupied.
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                (var answer, uid) = await _api.HandleAsync(path, form, nowMs).ConfigureAwait(false);
                return (answer, uid);
            }
            catch (SqliteException e) when (IsBusy(e))
            {
                // A busy failure rolls back its own transaction, and what a handler may already have written before
                // it (a kept best score, a record made only when missing) comes out the same when run again.
                LogBusy(_log, path, e.SqliteErrorCode, e.SqliteExtendedErrorCode, attempt, attempts);
                if (attempt >= attempts)
                {
                    return (Answer.Fail(BusyMessage, ErrorCodes.SystemOccupied), uid);
                }
            }
        }
    }

    /// <summary>The refusal of a request the database stayed too busy for; the client shows its busy tip.</summary>
    public const string BusyMessage = "The server is busy, please try again";

    private const int SqliteBusy = 5;
    private const int SqliteLocked = 6;

    /// <summary>
    /// The low byte of an SQLite result code is its primary code, so extended variants count too:
    /// 517 &amp; 0xFF is 5 (busy) and 262 &amp; 0xFF is 6 (locked).
    /// </summary>
    private static bool IsBusy(SqliteException e) => (e.SqliteErrorCode & 0xFF) is SqliteBusy or SqliteLocked;

    private static Answer TooLarge() => Answer.Fail("Request body too large", httpStatus: StatusCodes.Status413PayloadTooLarge);

    private static bool IsFormContentType(string? contentType)
    {
        if (contentType is null)
        {
            return false;
        }

        // Parameters are split off first, so "application/x-www-form-urlencoded; charset="UTF-8""
        // passes: quotes are trimmed and case is ignored. A missing charset also passes, other
        // parameters are ignored, and "charset=gbk" is refused.
        var parts = contentType.Split(';', StringSplitOptions.TrimEntries);
        if (!string.Equals(parts[0], "application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }

        for (var i = 1; i < parts.Length; i++)
        {
            if (parts[i].StartsWith("charset=", StringComparison.OrdinalIgnoreCase)
                && !string.Equals(parts[i]["charset=".Length..].Trim('"'), "utf-8", StringComparison.OrdinalIgnoreCase))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The whole body, or null when it grows past the limit.</summary>
    private static async Task<byte[]?> ReadBodyAsync(HttpRequest request, int limit, CancellationToken cancellationToken)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        while (true)
        {
            var read = await request.Body.ReadAsync(chunk, cancellationToken).ConfigureAwait(false);
            if (read == 0)
            {
                return buffer.ToArray();
            }

            // Checked before the chunk is stored, so the buffer never exceeds the limit; a body of
            // exactly the limit is accepted. Past it, the rest is read into the same chunk and
            // dropped.
            if (buffer.Length + read > limit)
            {
                while (await request.Body.ReadAsync(chunk, cancellationToken).ConfigureAwait(false) > 0)
                {
                }

                return null;
            }

            buffer.Write(chunk, 0, read);
        }
    }

    private async Task WriteAsync(HttpContext context, string path, long? uid, Answer answer)
    {
        // The envelope carries the time of writing, not the time handed to the handler. Its byte
        // count becomes the content length, so the two must come from the same array.
        var bytes = Envelope.Write(answer, _options.Clock.GetUtcNow().ToUnixTimeMilliseconds());
        var response = context.Response;
        response.StatusCode = answer.HttpStatus;
        response.ContentType = "application/json; charset=utf-8";
        response.ContentLength = bytes.Length;
        await response.Body.WriteAsync(bytes, context.RequestAborted).ConfigureAwait(false);
        Log(path, uid, answer.HttpStatus, answer.Status ? "true" : "false");
    }

    /// <summary>Answers a request whose connection may already be half gone; failing to answer it is not an error.</summary>
    private async Task TryWriteAsync(HttpContext context, Answer answer)
    {
        // Once a response has started, its status and headers can no longer be changed. This
        // method does not log, so callers do so first.
        if (context.Response.HasStarted || context.RequestAborted.IsCancellationRequested)
        {
            return;
        }

        try
        {
            var bytes = Envelope.Write(answer, _options.Clock.GetUtcNow().ToUnixTimeMilliseconds());
            context.Response.StatusCode = answer.HttpStatus;
            context.Response.ContentType = "application/json; charset=utf-8";
            context.Response.ContentLength = bytes.Length;
            await context.Response.Body.WriteAsync(bytes, context.RequestAborted).ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or OperationCanceledException or InvalidOperationException)
        {
        }
    }

    private void Log(string path, long? uid, int http, string status)
    {
        // Path, account and outcome only: never form values.
        var shownPath = path.Length > 100 ? path[..100] : path;
        // The path comes from the client and may hold decoded line breaks; replacing control
        // characters keeps an entry on one line, so "a\nb" shows as "a?b".
        if (shownPath.Any(char.IsControl))
        {
            shownPath = new string(shownPath.Select(c => char.IsControl(c) ? '?' : c).ToArray());
        }

        string account = uid?.ToString(CultureInfo.InvariantCulture) ?? "-";
        LogRequest(_log, shownPath, account, http, status);
    }

    /// <summary>
    /// The logging source generator writes the bodies of these partial methods and matches
    /// placeholders to parameters by name, ignoring case, so rename both together.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Error, Message = "{Path} failed with SqliteException: SQLite result code {Code}, extended {Extended}")]
    private static partial void LogDatabaseFailure(ILogger log, string path, int code, int extended);

    /// <summary>
    /// Written for each busy try, the last included.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Warning, Message = "{Path} found the database busy: SQLite result code {Code}, extended {Extended} (try {Attempt} of {Attempts})")]
    private static partial void LogBusy(ILogger log, string path, int code, int extended, int attempt, int attempts);

    [LoggerMessage(Level = LogLevel.Error, Message = "{Path} failed with {Error}")]
    private static partial void LogFailure(ILogger log, string path, string error);

    /// <summary>
    /// The account is passed as text so that "-" can stand for none.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Information, Message = "{Path} uid={Uid} http={Http} status={Status}")]
    private static partial void LogRequest(ILogger log, string path, string uid, int http, string status);
}

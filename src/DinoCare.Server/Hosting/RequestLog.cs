using System.Diagnostics;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace DinoCare.Server.Hosting;

/// <summary>One log line per request: method, path, status and time. The query string (nonce, signature) and
/// the headers (host token) are never logged. The status is the one the client was answered with: a request
/// that ended in an exception is written with the HTTP layer's answer to it (500, or the 400, 408 or 413 of a
/// malformed request) unless its answer had already begun. Values are written escaped (see <see cref="LogText"/>).</summary>
internal static partial class RequestLog
{
    /// <summary>Lines handed to a <see cref="RequestLogBuffer"/>: the request never waits for the sink.</summary>
    public static RequestDelegate Middleware(RequestDelegate next, RequestLogBuffer buffer, TimeProvider clock) => async context =>
    {
        var started = Stopwatch.GetTimestamp();
        try
        {
            await next(context);
        }
        catch (Exception error)
        {
            Write(buffer, clock, context, StatusAfter(context, error), started);
            throw;
        }
        Write(buffer, clock, context, context.Response.StatusCode, started);
    };

    /// <summary>The status the client gets for a request whose handler threw <paramref name="error"/>.</summary>
    public static int StatusAfter(HttpContext context, Exception error) =>
        context.Response.HasStarted ? context.Response.StatusCode
        : error is BadHttpRequestException bad ? bad.StatusCode
        : StatusCodes.Status500InternalServerError;

    private static void Write(RequestLogBuffer buffer, TimeProvider clock, HttpContext context, int status, long started) =>
        buffer.TryWrite(new RequestLogEntry(clock.GetUtcNow().ToUnixTimeMilliseconds(), context.Request.Method,
            context.Request.Path.Value ?? "", status, Stopwatch.GetElapsedTime(started).TotalMilliseconds));

    /// <summary>Lines written through the logging providers as each request ends, for an embedding program
    /// that gathers them with a provider of its own.</summary>
    public static RequestDelegate Middleware(RequestDelegate next, ILogger logger) => async context =>
    {
        var started = Stopwatch.GetTimestamp();
        try
        {
            await next(context);
        }
        catch (Exception error)
        {
            Write(logger, context, StatusAfter(context, error), started);
            throw;
        }
        Write(logger, context, context.Response.StatusCode, started);
    };

    private static void Write(ILogger logger, HttpContext context, int status, long started)
    {
        if (logger.IsEnabled(LogLevel.Information))
        {
            Served(logger, LogText.Escape(context.Request.Method), LogText.Escape(context.Request.Path.Value ?? ""), status,
                Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        }
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "{Method} {Path} {Status} {Milliseconds:0.0} ms")]
    private static partial void Served(ILogger logger, string method, string path, int status, double milliseconds);
}

using System.Diagnostics;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace DinoCare.Server.Hosting;

/// <summary>One log line per request: method, path, status and time. The query string (nonce, signature) and
/// the headers (host token) are never logged.</summary>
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
        finally
        {
            buffer.TryWrite(new RequestLogEntry(clock.GetUtcNow().ToUnixTimeMilliseconds(), context.Request.Method,
                context.Request.Path.Value ?? "", context.Response.StatusCode, Stopwatch.GetElapsedTime(started).TotalMilliseconds));
        }
    };

    /// <summary>Lines written through the logging providers as each request ends, for an embedding program
    /// that gathers them with a provider of its own.</summary>
    public static RequestDelegate Middleware(RequestDelegate next, ILogger logger) => async context =>
    {
        var started = Stopwatch.GetTimestamp();
        try
        {
            await next(context);
        }
        finally
        {
            if (logger.IsEnabled(LogLevel.Information))
            {
                Served(logger, context.Request.Method, context.Request.Path.Value ?? "", context.Response.StatusCode,
                    Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            }
        }
    };

    [LoggerMessage(Level = LogLevel.Information, Message = "{Method} {Path} {Status} {Milliseconds:0.0} ms")]
    private static partial void Served(ILogger logger, string method, string path, int status, double milliseconds);
}

using DinoCare.Server.Api;
using DinoCare.Server.Storage;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace DinoCare.Server.Hosting;

/// <summary>A request that failed because the database could not be reached (it is restarting, or the network
/// to it is down) is answered 503 with the envelope of <see cref="ApiError.Unavailable"/>, a refusal the client
/// may try again later, instead of a 500: nothing it asked for was done, unless the connection was lost while
/// its commit was on the way.</summary>
internal static partial class DatabaseFailures
{
    public static RequestDelegate Middleware(RequestDelegate next, ILogger logger) => async context =>
    {
        try
        {
            await next(context);
        }
        catch (Exception error) when (PostgresGameStore.IsLostConnection(error) && !context.Response.HasStarted)
        {
            Unreachable(logger, error.Message);
            context.Response.Clear();
            await ApiError.Unavailable.ExecuteAsync(context);
        }
    };

    [LoggerMessage(Level = LogLevel.Warning, Message = "The database could not be reached: {Reason}")]
    private static partial void Unreachable(ILogger logger, string reason);
}

/*
 * Routes the log of the embedded server into the game's own log. Each logger formats the entry to
 * one line of text and picks one of three game log calls by level; categories and scopes are
 * dropped.
 */
using Microsoft.Extensions.Logging;
using GameLog = DinoCare.Engine.Services.Log;

namespace DinoCare.Deployment;

/// <summary>Writes the embedded server's log into the game's log, each line marked "server:".</summary>
public sealed class ServerLogProvider : ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => new ServerLogger();

    public void Dispose()
    {
    }

    private sealed class ServerLogger : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // Only the exception's message is kept, not its stack: "slow" with an exception saying
            // "timeout" gives "server: slow (timeout)".
            var text = "server: " + formatter(state, exception) + (exception == null ? "" : " (" + exception.Message + ")");
            switch (logLevel)
            {
                case LogLevel.Error or LogLevel.Critical:
                    GameLog.Error(text);
                    break;
                case LogLevel.Warning:
                    GameLog.Warning(text);
                    break;
                // Trace, Debug and Information all end here.
                default:
                    GameLog.Info(text);
                    break;
            }
        }
    }
}

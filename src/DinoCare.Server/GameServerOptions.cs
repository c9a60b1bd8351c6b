using Microsoft.Extensions.Logging;

namespace DinoCare.Server;

/// <summary>How to run a <see cref="GameServer"/>.</summary>
public sealed record GameServerOptions
{
    /// <summary>Addresses to listen on; port 0 picks a free port.</summary>
    public IReadOnlyList<string> Urls { get; init; } = ["http://127.0.0.1:0"];

    /// <summary>A SQLite file, or a PostgreSQL "postgres://user:password@host:port/database" URL or connection string.</summary>
    public string Database { get; init; } = "dinocare.db";

    /// <summary>The content folder with the builder's catalogue; without one, a test catalogue is written there.
    /// Null means the folder "content" beside a SQLite file, or in the working folder.</summary>
    public string? ContentDirectory { get; init; }

    /// <summary>The address clients reach the server at, for the links it hands out; null means the first bound address.</summary>
    public string? PublicUrl { get; init; }

    /// <summary>The server settings file (game rules and limits); null means the settings shipped with the server.</summary>
    public string? SettingsFile { get; init; }

    /// <summary>The server secret's file, made on first start; null means beside a SQLite file, or
    /// "dinocare-server.secret" in the working folder for PostgreSQL.</summary>
    public string? SecretFile { get; init; }

    /// <summary>Information or lower: a line per request (method, path, status, time; never the query or the
    /// headers).</summary>
    public LogLevel MinimumLogLevel { get; init; } = LogLevel.Information;

    /// <summary>Whether requests are logged at all (at <see cref="MinimumLogLevel"/> Information or lower).</summary>
    public bool LogRequests { get; init; } = true;

    /// <summary>Request lines to standard output, through a bounded buffer that a thread of its own writes out:
    /// a request never waits for the output, and lines that do not fit are dropped and counted.</summary>
    public bool RequestLogToConsole { get; init; }

    /// <summary>A file the request lines are appended to, through the same buffer; null for none.</summary>
    public string? RequestLogFile { get; init; }

    /// <summary>How many request lines the buffer holds before it drops them.</summary>
    public int RequestLogCapacity { get; init; } = Hosting.RequestLogBuffer.DefaultCapacity;

    /// <summary>More logging set-up after the console logger, for an embedding program's own log. Without a
    /// console or file request log, request lines go through these providers as each request ends.</summary>
    public Action<ILoggingBuilder>? ConfigureLogging { get; init; }

    /// <summary>A socket already bound to the one address of <see cref="Urls"/> (and listening), which the server
    /// takes instead of binding its own: an embedding program knows the address, and connections wait there,
    /// before the server has started. The server closes it when it stops.</summary>
    public System.Net.Sockets.Socket? ListenSocket { get; init; }

    /// <summary>Whether Ctrl+C and SIGTERM stop the server; an embedding program leaves them to itself.</summary>
    public bool HandleShutdownSignals { get; init; }

    /// <summary>This instance's name, written at the start of each of its log lines and in each request line, so
    /// that the lines of several instances behind a load balancer can be told apart; null for none (a server
    /// embedded in the game). <c>serve</c> gives one unless told: the machine's name and the port.</summary>
    public string? InstanceName { get; init; }

    /// <summary>How long a stopping server keeps answering before it stops taking connections: its readiness
    /// check says "draining" at once and every answer closes its connection, so that a load balancer sends the
    /// next requests elsewhere; then the requests in flight finish. Zero (an embedded server) stops taking
    /// connections at once.</summary>
    public TimeSpan DrainTime { get; init; }

    public TimeProvider Clock { get; init; } = TimeProvider.System;
}

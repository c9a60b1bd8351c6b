/*
 * Runs the server's commands from the process arguments. RunAsync picks the command by the first
 * word and hands the remaining words to its method, which parses them with CommandArguments and
 * returns 0 when done. A CommandLineException from any of them becomes a message, the usage text
 * and exit code 2; other exceptions pass to the caller. ServeOptions and the Default methods only
 * work out settings and start nothing, so they can be called on their own.
 */
using System.Globalization;
using DinoCare.Server.Identity;
using DinoCare.Server.Storage;
using Microsoft.Extensions.Logging;

namespace DinoCare.Server.CommandLine;

/// <summary>The server's commands: serve, issue-host-token and status.</summary>
internal static class ServerCommandLine
{
    /// <summary>
    /// 86,400 seconds, which is one day; used when --expires-in is absent.
    /// </summary>
    private const int DefaultHostTokenSeconds = 24 * 3600;
    private const string DefaultUrls = "http://127.0.0.1:5080";
    /// <summary>
    /// Shared by the three commands, so leaving out --db names the same file in each, provided they
    /// run in the same folder.
    /// </summary>
    private const string DefaultDatabase = "dinocare.db";

    private const string Usage = """
        usage:
          serve --urls URL[;URL] --db FILE|postgres://... --content DIR
                [--public-url URL] [--settings FILE] [--secret-file FILE] [--log-level LEVEL]
                [--instance NAME] [--drain-seconds SECONDS]
                [--request-log console|off|FILE[;...]]   (default: a file beside a SQLite FILE as FILE.requests.log,
                                                          dinocare-requests.log in the working folder for PostgreSQL)
          issue-host-token --user ID [--expires-in SECONDS] [--db FILE|postgres://...] [--secret-file FILE]
          status --up|--down [--notice-zh URL --notice-en URL] [--db FILE|postgres://...]
        """;

    public static async Task<int> RunAsync(string[] args, TextWriter output, TextWriter error)
    {
        try
        {
            var rest = args.Skip(1);
            // Command words match in exact letter case. Without arguments FirstOrDefault gives
            // null, which lands in the last arm, where the length is tested before args[0] is
            // read.
            return args.FirstOrDefault() switch
            {
                "serve" => await ServeAsync(rest),
                "issue-host-token" => IssueHostToken(rest, output),
                "status" => await SetStatusAsync(rest, output),
                _ => throw new CommandLineException(args.Length == 0 ? "No command." : $"Unknown command {args[0]}."),
            };
        }
        catch (CommandLineException problem)
        {
            await error.WriteLineAsync(problem.Message);
            await error.WriteLineAsync(Usage);
            return 2;
        }
    }

    private static async Task<int> ServeAsync(IEnumerable<string> rest)
    {
        // Disposed on every way out, including an option that ServeOptions rejects and a start
        // that fails.
        await using var server = new GameServer();
        await server.StartAsync(ServeOptions(rest));
        await server.WaitForShutdownAsync();
        return 0;
    }

    /// <summary>The file request lines go to unless --request-log says otherwise: beside a SQLite file, or in the
    /// working folder for PostgreSQL, as the secret is; the console stays quiet, since a busy server would
    /// spend more on writing lines there than on the requests themselves.</summary>
    public static string DefaultRequestLogFile(string database) =>
        GameStores.IsPostgres(database) ? Path.GetFullPath("dinocare-requests.log") : Path.GetFullPath(database) + ".requests.log";

    /// <summary>The name an instance's lines carry unless --instance gives one: the machine's name and the port of
    /// the first address (the process id where that port is chosen at start).</summary>
    public static string DefaultInstanceName(string urls)
    {
        // Only the first address counts; with none, the empty string fails to parse below and the
        // process id is used.
        var first = urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault() ?? "";
        var port = Uri.TryCreate(first.Replace("://*", "://localhost", StringComparison.Ordinal).Replace("://+", "://localhost", StringComparison.Ordinal),
            UriKind.Absolute, out var url) && url.Port > 0 ? url.Port : 0;
        return $"{Environment.MachineName}:{(port > 0 ? port : Environment.ProcessId)}";
    }

    /// <summary>The options <c>serve</c> starts the server with.</summary>
    public static GameServerOptions ServeOptions(IEnumerable<string> rest)
    {
        // serve has value options only, so the set of switches is empty and any other word in an
        // option's place is refused.
        var arguments = CommandArguments.Parse(rest,
            new HashSet<string> { "--urls", "--db", "--content", "--public-url", "--settings", "--secret-file", "--log-level", "--request-log",
                "--instance", "--drain-seconds" },
            new HashSet<string>());
        var logLevel = LogLevel.Information;
        // TryParse runs, and overwrites the Information default, only when the option is given.
        // Level names are accepted in any letter case.
        if (arguments.Value("--log-level") is { } level && !Enum.TryParse(level, ignoreCase: true, out logLevel))
        {
            throw new CommandLineException($"Unknown log level {level}.");
        }
        var database = arguments.Value("--db") ?? DefaultDatabase;
        // The option and the default path go through the same split, so "console; a.log" becomes
        // the two targets "console" and "a.log", with the blanks trimmed.
        var requestLog = (arguments.Value("--request-log") ?? DefaultRequestLogFile(database))
            .Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // "off" contradicts any other target, so it is accepted only when it stands alone.
        var off = requestLog.Contains("off", StringComparer.Ordinal);
        if (off && requestLog.Length > 1)
        {
            throw new CommandLineException("--request-log off takes nothing beside it.");
        }
        // Any target other than the two exact lowercase words is a file name; "Console" would name
        // a file. At most one file may remain.
        var requestLogFiles = requestLog.Where(target => target is not "console" and not "off").ToList();
        if (requestLogFiles.Count > 1)
        {
            throw new CommandLineException("--request-log takes one file.");
        }
        var drainSeconds = 0.0;
        // Parsed with the invariant culture, so "2.5" means two and a half seconds whatever the
        // machine's locale. Both limits are allowed, and without the option the drain time stays
        // 0.
        if (arguments.Value("--drain-seconds") is { } drain
            && (!double.TryParse(drain, NumberStyles.Float, CultureInfo.InvariantCulture, out drainSeconds) || drainSeconds is < 0 or > 600))
        {
            throw new CommandLineException("--drain-seconds takes 0 to 600 seconds.");
        }
        // With "off", all three request log settings are switched off together; with
        // "console;a.log", both the console and the file receive lines. Paths and the public URL
        // stay null when not given, leaving the choice to the server.
        return new GameServerOptions
        {
            InstanceName = arguments.Value("--instance") ?? DefaultInstanceName(arguments.Value("--urls") ?? DefaultUrls),
            DrainTime = TimeSpan.FromSeconds(drainSeconds),
            Urls = (arguments.Value("--urls") ?? DefaultUrls).Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries),
            Database = database,
            ContentDirectory = arguments.Value("--content"),
            PublicUrl = arguments.Value("--public-url"),
            SettingsFile = arguments.Value("--settings"),
            SecretFile = arguments.Value("--secret-file"),
            MinimumLogLevel = logLevel,
            LogRequests = !off,
            RequestLogToConsole = requestLog.Contains("console", StringComparer.Ordinal),
            RequestLogFile = requestLogFiles.FirstOrDefault(),
            HandleShutdownSignals = true,
        };
    }

    /// <summary>
    /// Prints a host token for one user, the kind of token that login expects in its Authorization
    /// header.
    /// </summary>
    private static int IssueHostToken(IEnumerable<string> rest, TextWriter output)
    {
        var arguments = CommandArguments.Parse(rest, new HashSet<string> { "--user", "--expires-in", "--db", "--secret-file" }, new HashSet<string>());
        var user = arguments.Value("--user");
        if (string.IsNullOrEmpty(user))
        {
            throw new CommandLineException("--user is required.");
        }
        var seconds = DefaultHostTokenSeconds;
        // NumberStyles.None admits digits only, so signs, blanks and separators are refused, as is
        // a number too large for an int. Zero parses but is refused by the second test.
        if (arguments.Value("--expires-in") is { } text
            && (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out seconds) || seconds <= 0))
        {
            throw new CommandLineException("--expires-in takes a positive number of seconds.");
        }
        var database = arguments.Value("--db") ?? DefaultDatabase;
        // The database is not opened; its name only leads to the default secret file. A server
        // must use the same secret to accept the token, so a serve run with its own --secret-file
        // needs the same option here.
        var issuer = HostTokenIssuer.FromSecretFile(arguments.Value("--secret-file") ?? GameStores.DefaultSecretFile(database));
        output.WriteLine(issuer.Issue(user, TimeSpan.FromSeconds(seconds)));
        return 0;
    }

    private static async Task<int> SetStatusAsync(IEnumerable<string> rest, TextWriter output)
    {
        var arguments = CommandArguments.Parse(rest, new HashSet<string> { "--notice-zh", "--notice-en", "--db" },
            new HashSet<string> { "--up", "--down" });
        // Equal answers mean that neither or both switches were given, so one comparison refuses
        // both cases.
        if (arguments.Has("--up") == arguments.Has("--down"))
        {
            throw new CommandLineException("Say either --up or --down.");
        }
        await using var store = GameStores.Open(arguments.Value("--db") ?? DefaultDatabase);
        // Migrated before the first read, so the command does not depend on a server having
        // prepared this database.
        await store.MigrateAsync(CancellationToken.None);
        var current = await store.GetStatusAsync(CancellationToken.None);
        // A notice that is not given keeps its stored value, so "status --down" alone changes only
        // the state and the time. A notice given as an empty text replaces the stored one, and
        // WireViews then shows the catalogue's picture.
        var status = new ServiceStatusRecord(
            arguments.Has("--up"),
            arguments.Value("--notice-zh") ?? current.NoticeZh,
            arguments.Value("--notice-en") ?? current.NoticeEn,
            DateTimeOffset.UtcNow.ToUnixTimeSeconds());
        await store.SetStatusAsync(status, CancellationToken.None);
        await output.WriteLineAsync($"status {(status.Up ? "up" : "down")}; notice zh \"{status.NoticeZh}\", en \"{status.NoticeEn}\"");
        return 0;
    }
}

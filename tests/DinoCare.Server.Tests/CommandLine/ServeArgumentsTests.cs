/*
 * Checks how the serve command reads its request log options, both through a full command run that
 * must be refused and through the parsed options alone.
 */
using DinoCare.Server.CommandLine;

namespace DinoCare.Server.Tests.CommandLine;

public sealed class ServeArgumentsTests
{
    [Theory]
    [InlineData("off;console", "off takes nothing beside it")]
    [InlineData("a.log;b.log", "one file")]
    public async Task Request_log_targets_that_contradict_each_other_are_refused_before_anything_starts(string targets, string message)
    {
        var error = new StringWriter();

        var exit = await ServerCommandLine.RunAsync(["serve", "--request-log", targets, "--db", "unused.db"], TextWriter.Null, error);

        Assert.Equal(2, exit);
        Assert.Contains(message, error.ToString(), StringComparison.Ordinal);
        // The missing database file shows that the arguments were refused before storage was
        // opened.
        Assert.False(File.Exists("unused.db"));
    }

    /// <summary>
    /// Each row holds the arguments, then console, file and whether requests are logged. A file
    /// database puts the log beside itself under its full path, a database URL falls back to the
    /// working directory, and a path given by the user is kept as typed.
    /// </summary>
    public static TheoryData<string[], bool, string?, bool> RequestLogTargets => new()
    {
        { ["--db", "data/game.db"], false, Path.GetFullPath("data/game.db") + ".requests.log", true },
        { ["--db", "postgres://u:p@localhost/game"], false, Path.GetFullPath("dinocare-requests.log"), true },
        { ["--db", "game.db", "--request-log", "console"], true, null, true },
        { ["--db", "game.db", "--request-log", "console;logs/r.log"], true, "logs/r.log", true },
        { ["--db", "game.db", "--request-log", "off"], false, null, false },
    };

    [Theory]
    [MemberData(nameof(RequestLogTargets))]
    public void Request_lines_go_to_a_file_beside_the_database_unless_told_otherwise_and_the_console_stays_quiet(
        string[] arguments, bool console, string? file, bool logged)
    {
        var options = ServerCommandLine.ServeOptions(arguments);

        Assert.Equal((console, file, logged), (options.RequestLogToConsole, options.RequestLogFile, options.LogRequests));
    }
}

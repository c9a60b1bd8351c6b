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
        Assert.False(File.Exists("unused.db"));
    }
}

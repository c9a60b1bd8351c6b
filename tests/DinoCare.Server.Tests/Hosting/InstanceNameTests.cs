/*
 * Checks where a server's instance name comes from and that it reaches the output. Two tests run a
 * server on SQLite, stop it and read what it wrote: with a name set, log lines and request lines
 * carry it in brackets; without one, the text follows the category directly. The theory starts no
 * server and only parses command lines into options.
 */
using DinoCare.Server.CommandLine;
using DinoCare.Server.Tests.TestSupport;

namespace DinoCare.Server.Tests.Hosting;

/// <summary>Several instances write lines that end up in one place: each line says which instance wrote it.</summary>
public sealed class InstanceNameTests
{
    [Fact]
    public async Task Every_log_line_and_request_line_starts_with_the_instance_name()
    {
        // Assigned inside the edit callback, because the folder is known only from the options the
        // test server hands in.
        string requestLog = "";
        await using (var server = await TestServer.StartAsync(Backend.Sqlite, edit: options => options with
        {
            InstanceName = "app-2",
            RequestLogFile = requestLog = Path.Combine(Path.GetDirectoryName(options.Database)!, "requests.log"),
        }))
        {
            Assert.Equal("ok", (await server.Http.GetStringAsync("/health")));
            // The stop comes before the file is read, so the request line is written out and the
            // lines logged while stopping are checked too.
            await server.Server.StopAsync();

            Assert.Contains(server.Logs.Lines, line => line.StartsWith("Information DinoCare.Server: [app-2] DinoCare server listening on ", StringComparison.Ordinal));
            Assert.All(server.Logs.Lines, line => Assert.Matches(@"^\w+ [\w.]+: \[app-2\] ", line));
            var lines = File.ReadAllLines(requestLog);
            var only = Assert.Single(lines);
            Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z \[app-2\] GET /health 200 \d+\.\d ms$", only);
        }
    }

    public static TheoryData<string[], string?> Names => new()
    {
        { ["--urls", "http://127.0.0.1:5080"], $"{Environment.MachineName}:5080" },
        { ["--urls", "http://*:8081;http://127.0.0.1:8082"], $"{Environment.MachineName}:8081" },
        { ["--urls", "http://127.0.0.1:0"], $"{Environment.MachineName}:{Environment.ProcessId}" },
        { [], $"{Environment.MachineName}:5080" },
        { ["--instance", "eu-3"], "eu-3" },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void A_served_instance_is_named_by_its_machine_and_port_unless_told(string[] arguments, string? name) =>
        Assert.Equal(name, ServerCommandLine.ServeOptions(arguments).InstanceName);

    [Fact]
    public async Task A_server_without_a_name_writes_its_lines_as_they_are()
    {
        await using var server = await TestServer.StartAsync(Backend.Sqlite);
        await server.Server.StopAsync();

        Assert.Contains(server.Logs.Lines, line => line.StartsWith("Information DinoCare.Server: DinoCare server listening on ", StringComparison.Ordinal));
    }
}

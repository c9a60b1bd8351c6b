using DinoCare.Server.Tests.TestSupport;

namespace DinoCare.Server.Tests.Hosting;

/// <summary>Several instances write lines that end up in one place: each line says which instance wrote it.</summary>
public sealed class InstanceNameTests
{
    [Fact]
    public async Task Every_log_line_and_request_line_starts_with_the_instance_name()
    {
        string requestLog = "";
        await using (var server = await TestServer.StartAsync(Backend.Sqlite, edit: options => options with
        {
            InstanceName = "app-2",
            RequestLogFile = requestLog = Path.Combine(Path.GetDirectoryName(options.Database)!, "requests.log"),
        }))
        {
            Assert.Equal("ok", (await server.Http.GetStringAsync("/health")));
            await server.Server.StopAsync();

            Assert.Contains(server.Logs.Lines, line => line.StartsWith("Information DinoCare.Server: [app-2] DinoCare server listening on ", StringComparison.Ordinal));
            Assert.All(server.Logs.Lines, line => Assert.Matches(@"^\w+ [\w.]+: \[app-2\] ", line));
            var lines = File.ReadAllLines(requestLog);
            var only = Assert.Single(lines);
            Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z \[app-2\] GET /health 200 \d+\.\d ms$", only);
        }
    }

    public static TheoryData<string, string> DefaultNames => new()
    {
        { "http://127.0.0.1:5080", $"{Environment.MachineName}:5080" },
        { "http://*:8081", $"{Environment.MachineName}:8081" },
        { "http://127.0.0.1:0", $"{Environment.MachineName}:{Environment.ProcessId}" },
    };

    [Theory]
    [MemberData(nameof(DefaultNames))]
    public void Without_a_name_an_instance_is_its_machine_and_port(string url, string name) =>
        Assert.Equal(name, GameServer.InstanceName(new GameServerOptions { Urls = [url] }));
}

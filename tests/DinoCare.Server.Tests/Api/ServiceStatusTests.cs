/*
 * Checks the stored service status from end to end: the command line writes it to the database,
 * and a running server on that same database reports it on the status and home pages. The server
 * keeps its last read for a refresh period, so the test moves the server's clock forward before it
 * expects a change to show. A second test covers command lines that the status command refuses,
 * and needs no server.
 */
using System.Net;
using System.Text.Json;
using DinoCare.Server.CommandLine;
using DinoCare.Server.Hosting;
using DinoCare.Server.Tests.TestSupport;

namespace DinoCare.Server.Tests.Api;

public sealed class ServiceStatusTests
{
    [DatabaseTheory]
    public async Task The_status_command_reaches_the_running_server(string backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        var up = await StatusAsync(server, "?t=1");
        Assert.Equal(1, up.GetProperty("status").GetInt32());
        Assert.EndsWith("/content/announcement/notice_zh.png", up.GetProperty("notification").GetString(), StringComparison.Ordinal);

        var exit = await ServerCommandLine.RunAsync(
            ["status", "--down", "--notice-zh", "announcement/notice_zh.png", "--notice-en", "https://news.example/en.png", "--db", server.Options.Database],
            TextWriter.Null, TextWriter.Null);
        Assert.Equal(0, exit);

        // The running server reads the stored status again once its last read is a refresh period old.
        var stale = await StatusAsync(server, "?t=2");
        // The command has already stored the down status, but the test clock has not moved since
        // the last read, so the old answer still stands.
        Assert.Equal(1, stale.GetProperty("status").GetInt32());
        server.Clock.Advance(TimeSpan.FromMilliseconds(ServiceStatusCache.RefreshMilliseconds));
        var down = await StatusAsync(server, "?t=2");
        Assert.Equal(0, down.GetProperty("status").GetInt32());
        // A relative notice path comes back as a full URL under the server's own /content/, while
        // the English notice, given as a full URL, comes back unchanged.
        Assert.Equal(server.Address.ToString().TrimEnd('/') + "/content/announcement/notice_zh.png", down.GetProperty("notification").GetString());
        Assert.Equal("https://news.example/en.png", down.GetProperty("notification_en").GetString());
        var home = (await server.GetAsync(Paths.HomePage)).ShouldSucceed().Data;
        Assert.Equal(0, home.GetProperty("status").GetInt32());
        Assert.Equal("https://news.example/en.png", home.GetProperty("notification_en").GetString());

        using var picture = await server.Http.GetAsync(down.GetProperty("notification").GetString());
        Assert.Equal(HttpStatusCode.OK, picture.StatusCode);
        Assert.Equal("image/png", picture.Content.Headers.ContentType?.MediaType);
        // The first four bytes are the PNG signature, so this proves that real image bytes arrive
        // and not just the right content type.
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], (await picture.Content.ReadAsByteArrayAsync())[..4]);

        Assert.Equal(0, await ServerCommandLine.RunAsync(["status", "--up", "--db", server.Options.Database], TextWriter.Null, TextWriter.Null));
        server.Clock.Advance(TimeSpan.FromMilliseconds(ServiceStatusCache.RefreshMilliseconds));
        Assert.Equal(1, (await StatusAsync(server, "?t=3")).GetProperty("status").GetInt32());
    }

    [Theory]
    [InlineData("status")]
    [InlineData("status --up --down")]
    [InlineData("status --sideways")]
    public async Task A_status_command_without_one_direction_is_refused(string line)
    {
        // The refusal is read from the error writer, because the usage text goes there and not to
        // standard output.
        var error = new StringWriter();

        var exit = await ServerCommandLine.RunAsync(line.Split(' '), TextWriter.Null, error);

        Assert.Equal(2, exit);
        Assert.Contains("usage:", error.ToString(), StringComparison.Ordinal);
    }

    private static async Task<JsonElement> StatusAsync(TestServer server, string query)
    {
        var text = await server.Http.GetStringAsync(Paths.Status + query);
        // Clone copies the element out of its JsonDocument, so what the caller holds does not
        // depend on the document's lifetime.
        return JsonDocument.Parse(text).RootElement.Clone();
    }
}

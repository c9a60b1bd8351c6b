/*
 * Checks the status and the path that end up in a request line. The first test runs both forms of
 * the middleware, one writing to a buffer and one to a logger, around a handler that throws. The
 * second calls the formatter directly with a hostile path. The third sends raw requests to a
 * running server and compares what reaches the file or the logging providers, after the two
 * regular expressions have removed the parts that vary.
 */
using System.Text;
using System.Text.RegularExpressions;
using DinoCare.Server.Hosting;
using DinoCare.Server.Tests.TestSupport;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace DinoCare.Server.Tests.Hosting;

/// <summary>The request line holds the status the client got and, whatever a path decodes to, stays one line.</summary>
public sealed partial class RequestLogTests
{
    public static TheoryData<string, int> Failures => new()
    {
        { "handler fault", 500 },
        { "body over the HTTP layer's limit", 413 },
        { "body read too slowly", 408 },
        { "malformed body", 400 },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public async Task A_request_that_ends_in_an_exception_is_logged_with_the_status_the_http_layer_answers(string failure, int status)
    {
        // The status travels in BadHttpRequestException, which defaults to 400 when none is given,
        // so the last arm needs no code. An exception of another type carries no status and is
        // expected as 500.
        Exception error = failure switch
        {
            "handler fault" => new InvalidOperationException("fault"),
            "body over the HTTP layer's limit" => new BadHttpRequestException("too large", StatusCodes.Status413PayloadTooLarge),
            "body read too slowly" => new BadHttpRequestException("too slow", StatusCodes.Status408RequestTimeout),
            _ => new BadHttpRequestException("malformed"),
        };
        RequestDelegate failing = _ => throw error;
        var sink = new ListSink();
        var buffer = new RequestLogBuffer(sink);
        var logs = new LogCapture();
        using var factory = LoggerFactory.Create(logging => logging.AddProvider(logs));

        // Both forms must let the exception through after logging it, with its exact type, so that
        // the layer outside still sees the failure.
        await Assert.ThrowsAsync(error.GetType(), () => RequestLog.Middleware(failing, buffer, TimeProvider.System)(Context()));
        await Assert.ThrowsAsync(error.GetType(), () => RequestLog.Middleware(failing, factory.CreateLogger("requests"))(Context()));
        // The buffer's writer fills the sink, so the statuses are complete only once the buffer
        // is.
        await buffer.CompleteAsync();

        Assert.Equal([status], sink.Statuses);
        // The space after the status ends the number, so a longer one starting with the same
        // digits would not match.
        Assert.Single(logs.Lines, line => line.Contains($"POST /game-api/mp/user/dinosaur/interact {status} ", StringComparison.Ordinal));
    }

    [Fact]
    public void Control_characters_separators_overrides_and_backslashes_in_a_path_are_written_escaped()
    {
        var line = new StringBuilder();

        RequestLogBuffer.Format(new RequestLogEntry(1_735_689_600_000,
            "GET", "/content/a\r\n2025-01-01T00:00:00.000Z GET /forged 200 0.0 ms\u001B[2J\\x41\u2028\u202Eb\u0085\u007F恐龙\U0001F996" + (char)0xD800, 404, 0.5), line);

        Assert.Equal(@"2025-01-01T00:00:00.000Z GET /content/a\x0D\x0A2025-01-01T00:00:00.000Z GET /forged 200 0.0 ms\x1B[2J\\x41\u2028\u202Eb\x85\x7F恐龙🦖\uD800 404 0.5 ms",
            line.ToString());
    }

    [Theory]
    [InlineData("logging providers")]
    [InlineData("file")]
    public async Task A_path_that_decodes_to_a_line_break_or_an_escape_stays_one_line_and_a_malformed_body_is_logged_as_its_400(string target)
    {
        // Filled in by the edit callback in the file case only; in the other case it stays empty
        // and is not read.
        var file = "";
        await using var server = await TestServer.StartAsync(Backend.Sqlite, edit: target == "file"
            ? options => options with { InstanceName = "app-1", RequestLogFile = file = Path.Combine(Path.GetDirectoryName(options.SecretFile)!, "requests.log") }
            : options => options with { InstanceName = "app-1" });

        var forged = await RawHttp.SendAsync(server.Address, "GET /content/a%0D%0A2025-01-01T00:00:00.000Z%20GET%20/forged%20200%200.0%20ms%1B[2J HTTP/1.1", []);
        // The chunk size has 24 hex digits, 96 bits, more than a 64-bit length can hold, so
        // reading the body fails and the request ends as 400.
        var overflow = await RawHttp.SendAsync(server.Address, $"POST {Paths.Login} HTTP/1.1\r\nTransfer-Encoding: chunked\r\nAuthorization: Bearer {server.HostToken("alice")}",
            Encoding.ASCII.GetBytes("FFFFFFFFFFFFFFFFFFFFFFFF\r\n{}\r\n0\r\n\r\n"));
        // The file is complete only after the stop. The providers' lines are captured in memory
        // and are read while the server runs.
        if (target == "file")
        {
            await server.Server.StopAsync();
        }
        // The providers also receive lines that are not about requests; the " ms" of a duration
        // picks out the request lines.
        var lines = (target == "file" ? await File.ReadAllLinesAsync(file) : server.Logs.Lines.Where(line => line.Contains(" ms", StringComparison.Ordinal)))
            .Select(line => Timestamp().Replace(line, "")).ToList();

        Assert.Equal((404, 400), (forged.Status, overflow.Status));
        var expected = new[]
        {
            @"GET /content/a\x0D\x0A2025-01-01T00:00:00.000Z GET /forged 200 0.0 ms\x1B[2J 404",
            $"POST {Paths.Login} 400",
        };
        // Durations differ from run to run and are cut off. The order is fixed, because the second
        // request is sent only after the first was answered.
        Assert.Equal(expected, lines.Select(line => MillisecondsAtEnd().Replace(line, "")));
    }

    private static DefaultHttpContext Context()
    {
        // The method and path must match the text that the exception test looks for in the
        // logger's line.
        var context = new DefaultHttpContext();
        context.Request.Method = "POST";
        context.Request.Path = "/game-api/mp/user/dinosaur/interact";
        return context;
    }

    // The file's lines start with their time, the logging providers' with a level and category; both then with the instance.
    [GeneratedRegex(@"^(\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z |Information DinoCare\.Server: )\[app-1\] ")]
    private static partial Regex Timestamp();

    /// <summary>
    /// The closing space is optional because a captured provider line can end with one, while a
    /// line in the file ends at "ms".
    /// </summary>
    [GeneratedRegex(@" [\d.]+ ms ?$")]
    private static partial Regex MillisecondsAtEnd();

    private sealed class ListSink : IRequestLogSink
    {
        /// <summary>
        /// Keeps the status alone, since the exception test compares nothing else from the buffer.
        /// </summary>
        public List<int> Statuses { get; } = [];

        public void Write(in RequestLogEntry entry, StringBuilder block) => Statuses.Add(entry.Status);

        public void Note(string text, StringBuilder block)
        {
        }

        public void WriteBlock(StringBuilder block)
        {
        }

        public void Flush()
        {
        }

        public void Dispose()
        {
        }
    }
}

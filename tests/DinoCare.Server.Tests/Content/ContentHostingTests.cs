/*
 * Requests files from a running server's content folder and compares status, headers and bytes
 * with what was written to disk. Most tests call WriteContent to place a file of repeatable random
 * bytes and Md5Tag to work out the ETag the server should send. They cover ranges, HEAD, changed
 * files, conditional requests and paths that lead out of the folder. The last test starts a second
 * server on a hand-written catalogue and checks that the home page lists its entry.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using DinoCare.Server.Tests.TestSupport;

namespace DinoCare.Server.Tests.Content;

public sealed class ContentHostingTests
{
    /// <summary>
    /// The rows below that use plain numbers rely on this length: 999 is the last byte, and 5000
    /// lies past the end.
    /// </summary>
    private const int FileBytes = 1000;

    /// <summary>Range header, expected status, first byte, byte count; "size" stands for the file's length.</summary>
    public static TheoryData<string?, HttpStatusCode, int, int> Ranges => new()
    {
        { null, HttpStatusCode.OK, 0, FileBytes },
        { "bytes=0-size", HttpStatusCode.PartialContent, 0, FileBytes },
        { "bytes=0-0", HttpStatusCode.PartialContent, 0, 1 },
        { "bytes=400-size", HttpStatusCode.PartialContent, 400, FileBytes - 400 },
        { "bytes=999-", HttpStatusCode.PartialContent, 999, 1 },
        { "bytes=10-19", HttpStatusCode.PartialContent, 10, 10 },
        { "bytes=-100", HttpStatusCode.PartialContent, FileBytes - 100, 100 },
        { "bytes=size-size", HttpStatusCode.RequestedRangeNotSatisfiable, 0, 0 },
        { "bytes=5000-6000", HttpStatusCode.RequestedRangeNotSatisfiable, 0, 0 },
        { "bytes=20-10", HttpStatusCode.OK, 0, FileBytes },
        { "bytes=0-1,5-6", HttpStatusCode.OK, 0, FileBytes },
        { "items=0-5", HttpStatusCode.OK, 0, FileBytes },
    };

    [Theory]
    [MemberData(nameof(Ranges))]
    public async Task A_range_is_served_clamped_or_refused(string? range, HttpStatusCode status, int start, int count)
    {
        await using var server = await TestServer.StartAsync(Backend.Sqlite);
        var bytes = WriteContent(server, "android/sample", FileBytes);

        using var request = new HttpRequestMessage(HttpMethod.Get, "/content/android/sample");
        if (range is not null)
        {
            // The word size becomes 1000, one past the last byte, so bytes=400-size asks for more
            // than exists and must be cut to 600 bytes. Adding the header without validation lets
            // malformed values such as bytes=20-10 go out as written.
            request.Headers.TryAddWithoutValidation("Range", range.Replace("size", FileBytes.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal));
        }
        using var response = await server.Http.SendAsync(request);
        var body = await response.Content.ReadAsByteArrayAsync();

        Assert.Equal(status, response.StatusCode);
        // The ETag is expected with every status here, 416 included.
        Assert.Equal(Md5Tag(bytes), response.Headers.ETag?.Tag);
        // For a 416 row the count is 0, so the slice is empty and the body must be empty too.
        Assert.Equal(bytes[start..(start + count)], body);
        if (status == HttpStatusCode.PartialContent)
        {
            // The end in Content-Range is inclusive, hence the minus one: start 400 with 600 bytes
            // gives 400-999/1000.
            Assert.Equal(new ContentRangeHeaderValue(start, start + count - 1, FileBytes), response.Content.Headers.ContentRange);
        }
        if (status == HttpStatusCode.RequestedRangeNotSatisfiable)
        {
            // An unsatisfiable range names no bytes, only the full length, so that a client can
            // correct its request.
            Assert.Equal($"bytes */{FileBytes}", response.Content.Headers.ContentRange?.ToString());
        }
    }

    [Fact]
    public async Task An_empty_file_is_served_whole_and_any_range_of_it_is_unsatisfiable()
    {
        await using var server = await TestServer.StartAsync(Backend.Sqlite);
        WriteContent(server, "empty", 0);

        using var whole = await server.Http.GetAsync("/content/empty");
        using var request = new HttpRequestMessage(HttpMethod.Get, "/content/empty");
        // Even the first byte does not exist in an empty file, so the smallest possible range
        // cannot be met.
        request.Headers.TryAddWithoutValidation("Range", "bytes=0-0");
        using var ranged = await server.Http.SendAsync(request);

        Assert.Equal(HttpStatusCode.OK, whole.StatusCode);
        Assert.Empty(await whole.Content.ReadAsByteArrayAsync());
        Assert.Equal("\"d41d8cd98f00b204e9800998ecf8427e\"", whole.Headers.ETag?.Tag);
        Assert.Equal(HttpStatusCode.RequestedRangeNotSatisfiable, ranged.StatusCode);
    }

    [Fact]
    public async Task Head_gives_the_headers_of_get_without_the_body()
    {
        await using var server = await TestServer.StartAsync(Backend.Sqlite);
        var bytes = WriteContent(server, "android/sample", FileBytes);

        using var request = new HttpRequestMessage(HttpMethod.Head, "/content/android/sample");
        request.Headers.TryAddWithoutValidation("Range", "bytes=100-");
        using var response = await server.Http.SendAsync(request);

        Assert.Equal(HttpStatusCode.PartialContent, response.StatusCode);
        // HEAD honours the range as GET does: from byte 100 on, the announced length is 900
        // although no body follows.
        Assert.Equal(FileBytes - 100, response.Content.Headers.ContentLength);
        Assert.Equal(Md5Tag(bytes), response.Headers.ETag?.Tag);
        Assert.Empty(await response.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task A_changed_file_gets_the_etag_of_its_new_bytes()
    {
        await using var server = await TestServer.StartAsync(Backend.Sqlite);
        var before = WriteContent(server, "android/sample", FileBytes);
        using var first = await server.Http.GetAsync("/content/android/sample");

        // The new content differs in length as well as in bytes, so the change can be seen even if
        // both writes get the same modification time.
        var after = WriteContent(server, "android/sample", FileBytes + 1, seed: 2);
        using var second = await server.Http.GetAsync("/content/android/sample");

        Assert.Equal(Md5Tag(before), first.Headers.ETag?.Tag);
        Assert.Equal(Md5Tag(after), second.Headers.ETag?.Tag);
    }

    /// <summary>If-None-Match, If-Range and Range as sent ("TAG" is the file's quoted MD5, "DATE" its
    /// Last-Modified, "EARLIER" a second before), the expected status and the bytes expected.</summary>
    public static TheoryData<string?, string?, string?, HttpStatusCode, int, int> Conditions => new()
    {
        { "TAG", null, null, HttpStatusCode.NotModified, 0, 0 },
        { "W/TAG", null, null, HttpStatusCode.NotModified, 0, 0 },
        { "\"other\", TAG", null, null, HttpStatusCode.NotModified, 0, 0 },
        { "*", null, null, HttpStatusCode.NotModified, 0, 0 },
        { "TAG", null, "bytes=10-19", HttpStatusCode.NotModified, 0, 0 },
        { "\"other\"", null, null, HttpStatusCode.OK, 0, FileBytes },
        { null, "TAG", "bytes=10-19", HttpStatusCode.PartialContent, 10, 10 },
        { null, "DATE", "bytes=10-19", HttpStatusCode.PartialContent, 10, 10 },
        { null, "\"other\"", "bytes=10-19", HttpStatusCode.OK, 0, FileBytes },
        { null, "W/TAG", "bytes=10-19", HttpStatusCode.OK, 0, FileBytes },
        { null, "EARLIER", "bytes=10-19", HttpStatusCode.OK, 0, FileBytes },
        { null, "TAG", null, HttpStatusCode.OK, 0, FileBytes },
    };

    /// <summary>
    /// If-None-Match compares tags weakly, so W/TAG still gives 304, and it takes precedence over a
    /// Range. If-Range needs a strong match, so W/TAG, an unknown tag or an older date drops the
    /// range and the whole file is sent. Without a Range header, If-Range has no effect.
    /// </summary>
    [Theory]
    [MemberData(nameof(Conditions))]
    public async Task Conditional_requests_get_304_for_a_known_tag_and_the_whole_file_for_a_stale_range(
        string? ifNoneMatch, string? ifRange, string? range, HttpStatusCode status, int start, int count)
    {
        await using var server = await TestServer.StartAsync(Backend.Sqlite);
        var bytes = WriteContent(server, "android/sample", FileBytes);
        // The half second is there because HTTP dates hold whole seconds. DATE is sent as 03:02:01
        // while the file says 03:02:01.5, and the range must still be served.
        var modified = new DateTime(2026, 5, 4, 3, 2, 1, 500, DateTimeKind.Utc);
        File.SetLastWriteTimeUtc(Path.Combine(server.ContentFolder, "android", "sample"), modified);
        string? Fill(string? value) => value?
            .Replace("TAG", Md5Tag(bytes), StringComparison.Ordinal)
            .Replace("EARLIER", modified.AddSeconds(-1).ToString("R", System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("DATE", modified.ToString("R", System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);

        using var request = new HttpRequestMessage(HttpMethod.Get, "/content/android/sample");
        foreach (var (name, value) in new[] { ("If-None-Match", ifNoneMatch), ("If-Range", ifRange), ("Range", range) })
        {
            // A null stays null through Fill, so that header is left out of the request.
            if (Fill(value) is { } filled)
            {
                request.Headers.TryAddWithoutValidation(name, filled);
            }
        }
        using var response = await server.Http.SendAsync(request);
        var body = await response.Content.ReadAsByteArrayAsync();

        Assert.Equal(status, response.StatusCode);
        Assert.Equal(Md5Tag(bytes), response.Headers.ETag?.Tag);
        Assert.Equal(bytes[start..(start + count)], body);
    }

    /// <summary>
    /// The rows cover encoded parent steps, an encoded absolute path, a link that leads outside, a
    /// folder and a missing name. All of them get the same 404, so the answer does not tell which
    /// of these it was.
    /// </summary>
    [Theory]
    [InlineData("/content/..%2Fgame.db")]
    [InlineData("/content/%2e%2e/game.db")]
    [InlineData("/content/android/..%2F..%2Fserver.secret")]
    [InlineData("/content/%2Fetc%2Fpasswd")]
    [InlineData("/content/outside/secret.txt")]
    [InlineData("/content/android")]
    [InlineData("/content/missing")]
    public async Task Nothing_outside_the_content_folder_is_served(string path)
    {
        await using var server = await TestServer.StartAsync(Backend.Sqlite);
        var outside = Path.Combine(server.Folder, "outside");
        Directory.CreateDirectory(outside);
        await File.WriteAllTextAsync(Path.Combine(outside, "secret.txt"), "secret");
        // Through this link the path looks as if it lies inside the content folder while its
        // target does not, so a check of the path text alone would let it pass.
        Directory.CreateSymbolicLink(Path.Combine(server.ContentFolder, "outside"), outside);

        using var response = await server.Http.GetAsync(path);

        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }

    [Fact]
    public async Task A_catalogue_from_the_content_builder_is_what_the_home_page_lists()
    {
        // This server lends its folder and options to the second one. Locals are disposed in
        // reverse order, so the second server stops before the one whose folder it uses.
        await using var plain = await TestServer.StartAsync(Backend.Sqlite);
        var folder = Path.Combine(plain.Folder, "built");
        Directory.CreateDirectory(Path.Combine(folder, "bundles"));
        // The file has the 123 bytes that the catalogue below states as its size.
        await File.WriteAllBytesAsync(Path.Combine(folder, "bundles", "world"), new byte[123]);
        await File.WriteAllTextAsync(Path.Combine(folder, "catalogue.json"), """
            {
              "version": 1,
              "scenes": [ { "id": "R6B2", "name": "R6B2", "file": { "path": "bundles/world", "size": 123, "mtime": 1700000000 } } ],
              "kinds": [], "props": [], "mini_games": [],
              "announcements": { "zh": "", "en": "" }
            }
            """);
        await using var server = new GameServer();
        // A database file of its own keeps the second server apart from the first, which is still
        // running.
        var address = await server.StartAsync(plain.Options with { ContentDirectory = folder, Database = Path.Combine(plain.Folder, "built.db") });
        using var http = new HttpClient { BaseAddress = address };

        var body = await http.GetStringAsync(Paths.HomePage);

        Assert.Contains($"\"android_url\":\"{address.ToString().TrimEnd('/')}/content/bundles/world\",\"android_size\":123", body, StringComparison.Ordinal);
        // The bundle was written just now, so this old time can only come from the catalogue and
        // not from the file system.
        Assert.Contains("\"mtime\":1700000000", body, StringComparison.Ordinal);
    }

    private static byte[] WriteContent(TestServer server, string relativePath, int length, int seed = 1)
    {
        var bytes = new byte[length];
        // A fixed seed gives the same bytes on each run, and another seed gives different content.
        new Random(seed).NextBytes(bytes);
        var path = Path.Combine(server.ContentFolder, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return bytes;
    }

    /// <summary>
    /// The quotes are part of an ETag, and the parsed header keeps them in its Tag, so they must be
    /// in the expected value too.
    /// </summary>
    private static string Md5Tag(byte[] bytes) => "\"" + Convert.ToHexStringLower(MD5.HashData(bytes)) + "\"";
}

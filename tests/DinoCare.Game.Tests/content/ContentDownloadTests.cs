using System.Security.Cryptography;

namespace DinoCare.Game.Tests.Content;

/// <summary>
/// One fetch of a content file on its own, and the queue that runs the background fetches, against the ranged
/// server: a 3000-byte file, held after 100 bytes where a test needs an answer in flight.
/// </summary>
public sealed class ContentDownloadTests : IAsyncLifetime
{
    private const int Size = 3000;
    private const int Held = 100;

    private readonly TempFolder _folder = new();
    private readonly QuotaFiles _disk = new(long.MaxValue / 2);
    private readonly StallingRangeServer _server = new();

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        _folder.Dispose();
    }

    private static byte[] Bytes(int seed)
    {
        var bytes = new byte[Size];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    private static string Md5(byte[] bytes) => Convert.ToHexStringLower(MD5.HashData(bytes));

    private static async Task<bool> Until(Func<bool> condition, double seconds = 30)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
            {
                return false;
            }

            await Task.Delay(10);
        }

        return true;
    }

    private ContentDownload Fetch(string name, long offset, int? holdAfter = null) =>
        new(_server.Put(name, Bytes(1), holdAfter), _folder.File(name + ".part"), offset, Size, TimeSpan.FromMinutes(5), null, _disk.Open);

    /// <summary>
    /// What the partial file holds before (none, the file's first 1000 bytes, 6000 bytes of something else, the
    /// whole file, the whole file and 5 bytes more), the offset the fetch is made with, and what it asks the server.
    /// </summary>
    public static TheoryData<string, string, long, int[], bool> Starts => new()
    {
        { "a fresh fetch", "none", 0, [206], false },
        { "a resumed fetch", "head", 1000, [206], false },
        { "a fetch from byte 0 over a stale longer file", "other", 0, [206], true },
        { "the disk holding the first bytes", "head", ContentDownload.FROM_DISK, [206], false },
        { "the disk holding the whole file: no request", "whole", ContentDownload.FROM_DISK, [], false },
        { "the disk holding more than the file", "longer", ContentDownload.FROM_DISK, [206], false },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public async Task A_fetch_leaves_exactly_the_file_with_its_md5_and_closes_it(string what, string onDisk, long offset, int[] statuses, bool restarted)
    {
        var bytes = Bytes(1);
        var part = _folder.File("item.part");
        switch (onDisk)
        {
            case "head": File.WriteAllBytes(part, bytes[..1000]); break;
            case "other": File.WriteAllBytes(part, new byte[2 * Size]); break;
            case "whole": File.WriteAllBytes(part, bytes); break;
            case "longer": File.WriteAllBytes(part, [.. bytes, 1, 2, 3, 4, 5]); break;
        }

        using var fetch = Fetch("item", offset);
        fetch.Start();
        Assert.True(await Until(() => fetch.IsDone), what);

        Assert.Null(fetch.Error);
        Assert.True(fetch.IsComplete);
        Assert.Equal(restarted, fetch.Restarted);
        Assert.Equal(Md5(bytes), fetch.Md5);
        Assert.Equal(Size, fetch.Length);
        Assert.Equal(bytes, File.ReadAllBytes(part));
        Assert.Equal(statuses, _server.Statuses("item"));
        Assert.False(_disk.IsOpen(part));
    }

    [Fact]
    public async Task A_cancelled_fetch_ends_at_once_though_the_server_holds_its_answer_and_keeps_the_bytes_written()
    {
        using var fetch = Fetch("item", 0, holdAfter: Held);
        var part = _folder.File("item.part");
        fetch.Start();
        Assert.True(await Until(() => _server.IsHolding("item") && fetch.Length == Held));

        fetch.Cancel();

        Assert.True(await Until(() => fetch.IsDone, 20));
        Assert.Equal("aborted", fetch.Error);
        Assert.False(fetch.IsComplete);
        Assert.Equal(Held, new FileInfo(part).Length);
        Assert.False(_disk.IsOpen(part));
    }

    [Theory]
    [InlineData(2, 2)]
    [InlineData(0, 1)] // a limit below one runs one
    public async Task The_queue_runs_at_most_its_limit_at_once_and_starts_the_next_as_soon_as_one_ends(int limit, int atOnce)
    {
        string[] names = ["a", "b", "c"];
        var fetches = names.Select(n => Fetch(n, 0, holdAfter: Held)).ToList();
        var queue = new DownloadQueue { Limit = limit };
        fetches.ForEach(queue.Enqueue);

        // The first ones are in flight and held; the next is not asked for while they are.
        Assert.True(await Until(() => names.Take(atOnce).All(_server.IsHolding)));
        Assert.Empty(_server.Statuses(names[atOnce]));

        // One ends: the next starts.
        _server.Release(names[0]);
        Assert.True(await Until(() => fetches[0].IsComplete && _server.IsHolding(names[atOnce])));

        foreach (var name in names)
        {
            _server.Release(name);
        }

        Assert.True(await Until(() => fetches.All(f => f.IsDone)));
        Assert.All(fetches, f => Assert.Equal(Md5(Bytes(1)), f.Md5));
        Assert.All(names, n => Assert.Equal([206], _server.Statuses(n)));
        fetches.ForEach(f => f.Dispose());
    }
}

using System.Collections.Concurrent;
using System.Globalization;
using System.Security.Cryptography;

namespace DinoCare.Game.Tests.Content;

/// <summary>
/// A loopback content server that answers single ranges as the game server does (206 with Content-Range, the
/// file's MD5 as a quoted ETag) and can hold the first answer for a file after some of its bytes: the test then
/// cuts that connection or lets the rest through, so an answer is in flight exactly when the test says.
/// </summary>
internal sealed class StallingRangeServer : IAsyncDisposable
{
    private readonly LoopbackHttpServer _server;
    private readonly ConcurrentDictionary<string, byte[]> _files = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, Hold> _holds = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<(string Name, int Status)> _answers = new();

    public StallingRangeServer() => _server = new LoopbackHttpServer(AnswerAsync);

    /// <summary>
    /// Serves <paramref name="bytes"/> as <paramref name="name"/>; with <paramref name="holdAfter"/>, the first GET of it
    /// sends that many bytes of its body and then waits for <see cref="Cut"/> or <see cref="Release"/>.
    /// </summary>
    public string Put(string name, byte[] bytes, int? holdAfter = null)
    {
        _files[name] = bytes;
        if (holdAfter is { } after)
        {
            _holds[name] = new Hold(after);
        }

        return _server.Url("/content/" + name);
    }

    /// <summary>Whether the held answer for <paramref name="name"/> has sent its first bytes and waits.</summary>
    public bool IsHolding(string name) => _holds[name].Waiting.Task.IsCompleted;

    /// <summary>Drops the held answer's connection where it is.</summary>
    public void Cut(string name) => _holds[name].Go.TrySetResult(false);

    /// <summary>Lets the held answer send the rest of its body.</summary>
    public void Release(string name) => _holds[name].Go.TrySetResult(true);

    /// <summary>The statuses GETs of <paramref name="name"/> were answered with, in order.</summary>
    public IReadOnlyList<int> Statuses(string name) => [.. _answers.Where(a => a.Name == name).Select(a => a.Status)];

    public ValueTask DisposeAsync() => _server.DisposeAsync();

    private async Task AnswerAsync(HttpExchange x)
    {
        var name = x.Request.Path.Replace("/content/", "", StringComparison.Ordinal);
        if (!_files.TryGetValue(name, out var bytes))
        {
            await x.RespondAsync(404, []);
            return;
        }

        var range = x.Request.Header("Range");
        long from = range == null ? 0 : long.Parse(range.Replace("bytes=", "", StringComparison.Ordinal).Split('-')[0], CultureInfo.InvariantCulture);
        int status = range != null ? 206 : 200;
        _answers.Enqueue((name, status));
        (string, string)[] headers = range != null
            ? [("ETag", "\"" + Convert.ToHexStringLower(MD5.HashData(bytes)) + "\""), ("Content-Range", $"bytes {from}-{bytes.Length - 1}/{bytes.Length}")]
            : [("ETag", "\"" + Convert.ToHexStringLower(MD5.HashData(bytes)) + "\"")];
        await x.WriteHeadAsync(status, bytes.Length - from, headers);

        var body = bytes.AsMemory((int)from);
        if (_holds.TryGetValue(name, out var hold) && hold.TakeFirst())
        {
            int first = Math.Min(hold.After, body.Length);
            await x.WriteAsync(body[..first]);
            hold.Waiting.TrySetResult();
            if (!await hold.Go.Task.WaitAsync(x.Stopping))
            {
                x.Reset();
                return;
            }

            body = body[first..];
        }

        await x.WriteAsync(body);
    }

    private sealed class Hold(int after)
    {
        public int After { get; } = after;

        private int _used;

        public TaskCompletionSource Waiting { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public TaskCompletionSource<bool> Go { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        /// <summary>True for the first answer only.</summary>
        public bool TakeFirst() => Interlocked.Exchange(ref _used, 1) == 0;
    }
}

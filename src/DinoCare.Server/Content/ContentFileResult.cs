using System.Globalization;
using Microsoft.AspNetCore.Http;

namespace DinoCare.Server.Content;

/// <summary>Sends one content file or one range of it, or 304 when "If-None-Match" names its tag; a range
/// whose "If-Range" no longer names the file gets the whole file. Reads go straight from the file into the
/// response's pipe in blocks, so a large file costs one copy; the server's response buffer holds a few blocks
/// at most, however slowly the client reads.</summary>
internal sealed class ContentFileResult(FileInfo file, string md5, string? range, string? ifNoneMatch, string? ifRange) : IResult
{
    private const int BlockBytes = 128 * 1024;

    public async Task ExecuteAsync(HttpContext httpContext)
    {
        var response = httpContext.Response;
        var length = file.Length;
        var headers = response.Headers;
        var etag = "\"" + md5 + "\"";
        var lastModified = file.LastWriteTimeUtc;
        headers.ETag = etag;
        headers.AcceptRanges = "bytes";
        headers.LastModified = lastModified.ToString("R", CultureInfo.InvariantCulture);
        if (Validators.NoneMatchHits(ifNoneMatch, etag))
        {
            response.StatusCode = StatusCodes.Status304NotModified;
            return;
        }
        response.ContentType = ContentTypes.For(file.Name);
        var selected = Validators.RangeStillValid(ifRange, etag, lastModified) ? ByteRange.Parse(range, length) : ByteRange.Whole(length);
        switch (selected.Kind)
        {
            case ByteRangeKind.Unsatisfiable:
                response.StatusCode = StatusCodes.Status416RangeNotSatisfiable;
                headers.ContentRange = $"bytes */{length}";
                response.ContentLength = 0;
                return;
            case ByteRangeKind.Partial:
                response.StatusCode = StatusCodes.Status206PartialContent;
                headers.ContentRange = $"bytes {selected.Start}-{selected.Start + selected.Length - 1}/{length}";
                break;
            default:
                response.StatusCode = StatusCodes.Status200OK;
                break;
        }
        response.ContentLength = selected.Length;
        if (HttpMethods.IsHead(httpContext.Request.Method) || selected.Length == 0)
        {
            return;
        }
        await SendAsync(httpContext, selected.Start, selected.Length);
    }

    private async Task SendAsync(HttpContext httpContext, long offset, long count)
    {
        var cancellation = httpContext.RequestAborted;
        using var handle = File.OpenHandle(file.FullName, FileMode.Open, FileAccess.Read, FileShare.Read, FileOptions.SequentialScan);
        var writer = httpContext.Response.BodyWriter;
        while (count > 0)
        {
            var block = writer.GetMemory((int)Math.Min(BlockBytes, count));
            if (block.Length > count)
            {
                block = block[..(int)count];
            }
            // A read from the page cache takes less than handing it to another thread would.
            var read = RandomAccess.Read(handle, block.Span, offset);
            if (read == 0)
            {
                // The file shrank while it was sent; the response ends short and the client retries.
                httpContext.Abort();
                return;
            }
            writer.Advance(read);
            offset += read;
            count -= read;
            var flushed = await writer.FlushAsync(cancellation);
            if (flushed.IsCompleted || flushed.IsCanceled)
            {
                return;
            }
        }
    }
}

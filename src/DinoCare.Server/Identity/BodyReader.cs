using DinoCare.Server.Api;
using Microsoft.AspNetCore.Http;

namespace DinoCare.Server.Identity;

/// <summary>Reads a request body of at most a given size whole, refusing a larger one without reading it all.
/// A body the HTTP layer finds malformed (a chunk size that overflows or is not hexadecimal, a body cut short)
/// is a bad request, one over the HTTP layer's own limit too large.</summary>
internal static class BodyReader
{
    public readonly record struct Result(ApiError? Error, byte[] Bytes);

    public static async ValueTask<Result> ReadAsync(HttpRequest request, int maxBytes, CancellationToken cancellationToken)
    {
        try
        {
            return await ReadWholeAsync(request, maxBytes, cancellationToken);
        }
        catch (BadHttpRequestException bad)
        {
            return new Result(bad.StatusCode == StatusCodes.Status413PayloadTooLarge ? ApiError.TooLarge : ApiError.BadRequest, []);
        }
        catch (IOException) when (!cancellationToken.IsCancellationRequested)
        {
            // The HTTP layer reports some malformed chunk sizes (one that overflows) this way.
            return new Result(ApiError.BadRequest, []);
        }
    }

    private static async ValueTask<Result> ReadWholeAsync(HttpRequest request, int maxBytes, CancellationToken cancellationToken)
    {
        if (request.ContentLength is { } declared)
        {
            if (declared > maxBytes)
            {
                return new Result(ApiError.TooLarge, []);
            }
            var exact = new byte[declared];
            try
            {
                await request.Body.ReadExactlyAsync(exact, cancellationToken);
            }
            catch (EndOfStreamException)
            {
                return new Result(ApiError.BadRequest, []);
            }
            return new Result(null, exact);
        }
        var buffer = new byte[maxBytes + 1];
        var length = 0;
        int read;
        while (length < buffer.Length && (read = await request.Body.ReadAsync(buffer.AsMemory(length), cancellationToken)) > 0)
        {
            length += read;
        }
        return length > maxBytes ? new Result(ApiError.TooLarge, []) : new Result(null, buffer[..length]);
    }
}

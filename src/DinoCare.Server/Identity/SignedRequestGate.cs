using System.Globalization;
using DinoCare.Server.Api;
using DinoCare.Server.Rules;
using DinoCare.Server.Storage;
using Microsoft.AspNetCore.Http;

namespace DinoCare.Server.Identity;

/// <summary>Checks a signed request before anything reads its JSON or touches the database: the query's shape,
/// the body's size, the timestamp window, the signature with the visitor's signing token, the nonces this
/// instance accepted within the window, and the visitor's rate. A visitor id or nonce that no database could
/// keep as text (see <see cref="CleanText"/>) is a malformed query, the same on every database.</summary>
internal sealed class SignedRequestGate(GameRules rules, SessionCache sessions, RecentNonces nonces,
    VisitorRateLimiter limiter, RefusalGuard guard, TimeProvider clock)
{
    private const int MaxQueryValueLength = 256;
    private const int QueryKeyCount = 4;

    /// <summary>The request checked; a refusal of its credentials is first counted against its connection
    /// (see <see cref="RefusalGuard"/>), a visitor's rate is not.</summary>
    public async ValueTask<SignedRequest> OpenAsync(HttpContext http, string signedPath)
    {
        var checkedRequest = await CheckAsync(http, signedPath);
        if (checkedRequest.Error is { } error && error != ApiError.TooManyRequests)
        {
            await guard.RefusedAsync(http);
        }
        return checkedRequest;
    }

    private async ValueTask<SignedRequest> CheckAsync(HttpContext http, string signedPath)
    {
        var query = http.Request.Query;
        if (query.Count != QueryKeyCount
            || !TryGetOne(query, "nonce", out var nonce)
            || !TryGetOne(query, "timestamp", out var timestamp)
            || !TryGetOne(query, "user_id", out var userId)
            || !TryGetOne(query, "sign", out var sign)
            || !long.TryParse(timestamp, NumberStyles.None, CultureInfo.InvariantCulture, out var seconds)
            || !CleanText.IsClean(nonce)
            || !CleanText.IsClean(userId))
        {
            return SignedRequest.Refused(ApiError.BadRequest);
        }
        var body = await BodyReader.ReadAsync(http.Request, rules.MaxBodyBytes, http.RequestAborted);
        if (body.Error is { } bodyError)
        {
            return SignedRequest.Refused(bodyError);
        }
        if (Math.Abs(clock.GetUtcNow().ToUnixTimeSeconds() - seconds) > rules.SignatureWindowSeconds)
        {
            return SignedRequest.Refused(ApiError.Unauthorized);
        }
        var key = await sessions.FindKeyAsync(userId, afterFailure: false, http.RequestAborted);
        if (key is null || !RequestSignature.Verify(key, signedPath, nonce, timestamp, userId, body.Bytes, sign))
        {
            // The visitor may have logged in again through another instance: look once more, not too often.
            key = await sessions.FindKeyAsync(userId, afterFailure: true, http.RequestAborted);
            if (key is null || !RequestSignature.Verify(key, signedPath, nonce, timestamp, userId, body.Bytes, sign))
            {
                return SignedRequest.Refused(ApiError.Unauthorized);
            }
        }
        // Replays first: a replayed request must not spend the visitor's rate.
        if (!nonces.TryAdd(userId, nonce, seconds))
        {
            return SignedRequest.Refused(ApiError.Replayed);
        }
        if (!limiter.TryAcquire(userId))
        {
            return SignedRequest.Refused(ApiError.TooManyRequests);
        }
        return new SignedRequest(null, userId, body.Bytes, new NonceClaim(userId, nonce, seconds));
    }

    private static bool TryGetOne(IQueryCollection query, string key, out string value)
    {
        value = "";
        if (!query.TryGetValue(key, out var values) || values.Count != 1 || values[0] is not { Length: > 0 and <= MaxQueryValueLength } one)
        {
            return false;
        }
        value = one;
        return true;
    }
}

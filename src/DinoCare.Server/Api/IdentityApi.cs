/*
 * Exchanges a host token for a signing token. LoginAsync checks the header, then the body, then
 * the rate limit, and returns at the first failure, so a session is made only when all of them
 * pass. The store receives the session with its token protected, api.Sessions keeps the plain one,
 * and the plain token goes back to the client.
 */
using System.Security.Cryptography;
using DinoCare.Server.Identity;
using DinoCare.Server.Rules;
using DinoCare.Server.Storage;
using DinoCare.Server.Wire;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Routing;

namespace DinoCare.Server.Api;

/// <summary>Login: the host token in "Authorization: Bearer …" must name the body's visitor; the answer
/// carries a fresh signing token.</summary>
internal static class IdentityApi
{
    private const string BearerPrefix = "Bearer ";
    /// <summary>
    /// 24 random bytes give a token of 48 lowercase hex characters.
    /// </summary>
    private const int SigningTokenBytes = 24;
    private const int MaxUserIdLength = 128;

    public static void Map(IEndpointRouteBuilder routes) => routes.MapPost(ApiPaths.Login, LoginAsync);

    public static async Task<Results<Ok<ApiEnvelope<LoginModel>>, ApiError>> LoginAsync(HttpContext http,
        [FromServices] GameApiServices api)
    {
        string authorization = http.Request.Headers.Authorization.ToString();
        // The scheme matches in any letter case. A missing header reads as an empty string and
        // fails the prefix test, so the slice after the prefix is taken only when the prefix is
        // there.
        if (!authorization.StartsWith(BearerPrefix, StringComparison.OrdinalIgnoreCase)
            || !api.Issuer.TryVerify(authorization[BearerPrefix.Length..].Trim(), out var hostUser))
        {
            await api.Refusals.RefusedAsync(http);
            return ApiError.Unauthorized;
        }
        var body = await BodyReader.ReadAsync(http.Request, api.Rules.MaxBodyBytes, http.RequestAborted);
        if (body.Error is { } bodyError)
        {
            return bodyError;
        }
        if (!GameApiServices.TryRead(body.Bytes, out var request) || request.UserId is not { Length: > 0 and <= MaxUserIdLength } userId
            || !CleanText.IsClean(userId))
        {
            return ApiError.BadRequest;
        }
        // Ordinal comparison: ids that differ only in letter case are different visitors.
        if (!string.Equals(userId, hostUser, StringComparison.Ordinal))
        {
            return ApiError.Forbidden;
        }
        // The limiter is keyed by an id already matched to the host token, so a request naming
        // somebody else is turned away before it counts against that visitor.
        if (!api.Limiter.TryAcquire(userId))
        {
            return ApiError.TooManyRequests;
        }
        var now = api.Now();
        var session = new SessionRecord(Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(SigningTokenBytes)),
            now + api.Rules.SessionLifetimeSeconds);
        // The database keeps the token encrypted; this instance keeps it in memory to check signatures.
        var visitor = await api.Store.LoginAsync(userId, session with { Token = api.Protector.Protect(userId, session.Token) }, now, http.RequestAborted);
        // Remembered only after the store has accepted the login; if LoginAsync throws, memory
        // holds no session that the database lacks.
        api.Sessions.Remember(userId, session);
        return TypedResults.Ok(new ApiEnvelope<LoginModel>
        {
            Data = new LoginModel
            {
                UserId = userId,
                Token = session.Token,
                Ctime = now,
                Expire = session.Expire,
                UserInfo = api.Views.User(visitor, now),
            },
        });
    }
}

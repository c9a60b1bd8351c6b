using System.Text.Json;
using DinoCare.Server.Content;
using DinoCare.Server.Hosting;
using DinoCare.Server.Identity;
using DinoCare.Server.Rules;
using DinoCare.Server.Storage;
using DinoCare.Server.Wire;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.HttpResults;

namespace DinoCare.Server.Api;

/// <summary>What the game-API handlers share, and the two steps every signed operation takes: open the
/// request (signature, then JSON, then the visitor ids) and change the visitor in one transaction.</summary>
internal sealed class GameApiServices(
    SignedRequestGate gate,
    IGameStore store,
    ContentLibrary content,
    DinosaurCare care,
    WireViews views,
    ServiceStatusCache status,
    HostTokenIssuer issuer,
    SessionCache sessions,
    VisitorRateLimiter limiter,
    SessionTokenProtector protector,
    RefusalGuard refusals,
    TimeProvider clock)
{
    /// <summary>How far the visitor's stored last request may lag behind: fewer writes, and an absence is still
    /// told to the minute.</summary>
    private const long SeenStepSeconds = 60;

    public IGameStore Store => store;
    public ContentLibrary Content => content;
    public DinosaurCare Care => care;
    public WireViews Views => views;
    public ServiceStatusCache Status => status;
    public HostTokenIssuer Issuer => issuer;
    public SessionCache Sessions => sessions;
    public VisitorRateLimiter Limiter => limiter;
    public SessionTokenProtector Protector => protector;
    public RefusalGuard Refusals => refusals;
    public GameRules Rules => care.Rules;

    public long Now() => clock.GetUtcNow().ToUnixTimeSeconds();

    public async ValueTask<SignedCall> OpenAsync(HttpContext http, string signedPath)
    {
        var signed = await gate.OpenAsync(http, signedPath);
        if (signed.Error is { } refused)
        {
            return SignedCall.Refused(refused);
        }
        if (!TryRead(signed.Body, out var request) || request.UserId is null)
        {
            return SignedCall.Refused(ApiError.BadRequest);
        }
        if (!string.Equals(request.UserId, signed.UserId, StringComparison.Ordinal))
        {
            return SignedCall.Refused(ApiError.Forbidden);
        }
        return new SignedCall(null, request, signed.Nonce, Now());
    }

    /// <summary>Applies <paramref name="decide"/>; the visitor's last request moves to now with it (written once a
    /// minute at most), and an answer after an absence carries what time did to the dinosaur meanwhile.</summary>
    public async Task<Results<Ok<ApiEnvelope<T>>, ApiError>> ChangeAsync<T>(SignedCall call,
        Func<VisitorRecord, VisitorChange> decide, Func<VisitorRecord, T> answer, CancellationToken cancellationToken)
    {
        AwaySummary? away = null;
        var outcome = await store.ChangeVisitorAsync(call.Nonce, visitor =>
        {
            var change = decide(visitor);
            away = visitor.Dinosaur is { } dinosaur ? care.Away(dinosaur, visitor.Seen, call.Now) : null;
            return call.Now - visitor.Seen >= SeenStepSeconds ? change with { Seen = call.Now } : change;
        }, cancellationToken);
        if (outcome.Error is { } error)
        {
            return error;
        }
        return TypedResults.Ok(new ApiEnvelope<T> { Data = answer(outcome.Visitor! with { Away = away }) });
    }

    public UserInfoModel UserInfo(VisitorRecord visitor, long now) => new() { Userinfo = views.User(visitor, now) };

    public static bool TryRead(byte[] body, out ApiRequest request)
    {
        request = null!;
        if (body.Length == 0)
        {
            return false;
        }
        try
        {
            request = JsonSerializer.Deserialize(body, WireJson.Context.ApiRequest)!;
            return request is not null;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}

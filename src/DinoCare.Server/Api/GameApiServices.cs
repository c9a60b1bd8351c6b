using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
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
        if (request.ActionId is { } actionId && (actionId.Length is 0 or > MaxActionIdLength || actionId.Any(char.IsControl)))
        {
            return SignedCall.Refused(ApiError.BadRequest);
        }
        return new SignedCall(null, request, signed.Nonce, Now());
    }

    /// <summary>The longest action id a client may send.</summary>
    public const int MaxActionIdLength = 64;

    /// <summary>Applies <paramref name="decide"/>; the visitor's last request moves to now with it (written once a
    /// minute at most), and an answer after an absence carries what time did to the dinosaur meanwhile. A request
    /// with an action id is applied once: its answer (a refusal of the change included) is kept with the id, and
    /// a repeat of the id gets that answer back, byte for byte.</summary>
    public async Task<Results<Ok<ApiEnvelope<T>>, ApiError, StoredAnswer>> ChangeAsync<T>(SignedCall call,
        Func<VisitorRecord, VisitorChange> decide, Func<VisitorRecord, T> answer, CancellationToken cancellationToken)
    {
        AwaySummary? away = null;
        ActionClaim? action = call.Request.ActionId is { } actionId
            ? new ActionClaim(actionId, done => Render(done, visitor => answer(visitor with { Away = away })))
            : null;
        var outcome = await store.ChangeVisitorAsync(call.Nonce, action, visitor =>
        {
            var change = decide(visitor);
            away = visitor.Dinosaur is { } dinosaur ? care.Away(dinosaur, visitor.Seen, call.Now) : null;
            return call.Now - visitor.Seen >= SeenStepSeconds ? change with { Seen = call.Now } : change;
        }, cancellationToken);
        if (outcome.Answer is { } kept)
        {
            return kept;
        }
        if (outcome.Error is { } error)
        {
            return error;
        }
        return TypedResults.Ok(new ApiEnvelope<T> { Data = answer(outcome.Visitor! with { Away = away }) });
    }

    /// <summary>The heartbeat's read: an action id, if sent, is not kept (nothing changes).</summary>
    public async Task<Results<Ok<ApiEnvelope<T>>, ApiError, StoredAnswer>> ReadAsync<T>(SignedCall call, Func<VisitorRecord, T> answer,
        CancellationToken cancellationToken) =>
        await ChangeAsync(call with { Request = call.Request with { ActionId = null } }, _ => VisitorChange.Keep, answer, cancellationToken);

    private static StoredAnswer Render<T>(StoreOutcome outcome, Func<VisitorRecord, T> answer)
    {
        if (outcome.Error is { } error)
        {
            return new StoredAnswer(error.StatusCode, error.BodyText);
        }
        var typeInfo = (JsonTypeInfo<ApiEnvelope<T>>)WireJson.Context.GetTypeInfo(typeof(ApiEnvelope<T>))!;
        return new StoredAnswer(StatusCodes.Status200OK, JsonSerializer.Serialize(new ApiEnvelope<T> { Data = answer(outcome.Visitor!) }, typeInfo));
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

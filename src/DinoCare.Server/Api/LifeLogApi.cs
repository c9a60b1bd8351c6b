using DinoCare.Server.Storage;
using DinoCare.Server.Wire;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Routing;

namespace DinoCare.Server.Api;

/// <summary>The life log of the visitor's dinosaur and the visitor's atlas: signed reads, and the park's call
/// to the front, which the atlas remembers.</summary>
internal static class LifeLogApi
{
    public const int DefaultLimit = 50;
    public const int MaxLimit = 200;

    public static void Map(IEndpointRouteBuilder routes)
    {
        routes.MapPost(ApiPaths.LifeLog, ReadLogAsync);
        routes.MapPost(ApiPaths.Atlas, ReadAtlasAsync);
        routes.MapPost(ApiPaths.AtlasCall, CallAsync);
    }

    /// <summary>Up to <c>limit</c> entries (50 when absent, 1 to 200) after the entry <c>after</c> of the log of the
    /// visitor's dinosaur, or of the visitor's earlier dinosaur <c>dinosaur_id</c> (its record id) when given: a
    /// log outlives its dinosaur's release. Another visitor's dinosaur has no entries here.</summary>
    public static async Task<Results<Ok<ApiEnvelope<LifeLogModel>>, ApiError>> ReadLogAsync(HttpContext http,
        [FromServices] GameApiServices api)
    {
        var call = await api.OpenAsync(http, ApiPaths.LifeLog);
        if (call.Error is { } refused)
        {
            return refused;
        }
        var after = call.Request.After ?? 0;
        var limit = call.Request.Limit ?? DefaultLimit;
        if (after < 0 || limit is < 1 or > MaxLimit)
        {
            return ApiError.BadRequest;
        }
        var asked = call.Request.DinosaurId;
        var outcome = await api.Store.ChangeVisitorAsync(call.Nonce,
            visitor => asked is null && visitor.Dinosaur is null ? VisitorChange.Refuse(ApiError.NoDinosaur) : VisitorChange.Keep,
            http.RequestAborted);
        if (outcome.Error is { } error)
        {
            return error;
        }
        var dinosaurId = asked ?? outcome.Visitor!.Dinosaur!.Id;
        var page = await api.Store.ReadLifeLogAsync(call.Nonce.UserId, dinosaurId, after, limit, http.RequestAborted);
        return TypedResults.Ok(new ApiEnvelope<LifeLogModel>
        {
            Data = new LifeLogModel
            {
                DinosaurId = dinosaurId,
                Entries = [.. page.Entries.Select(e => new LifeLogEntryModel
                {
                    Seq = e.Seq,
                    Kind = e.Kind,
                    Time = e.Time,
                    Subject = e.Subject,
                    Place = e.Place,
                    Friendship = e.Friendship,
                    HealthPoint = e.HealthPoint,
                    Energy = e.Energy,
                })],
                More = page.More,
            },
        });
    }

    public static async Task<Results<Ok<ApiEnvelope<AtlasModel>>, ApiError>> ReadAtlasAsync(HttpContext http,
        [FromServices] GameApiServices api)
    {
        var call = await api.OpenAsync(http, ApiPaths.Atlas);
        if (call.Error is { } refused)
        {
            return refused;
        }
        return await AtlasAsync(api, call, VisitorChange.Keep, http.RequestAborted);
    }

    /// <summary>Remembers that the visitor called a dinosaur of the kind <c>dinosaur_id</c> (of the catalogue) to
    /// the front; answers the atlas afterwards. A kind called before stays as it was.</summary>
    public static async Task<Results<Ok<ApiEnvelope<AtlasModel>>, ApiError>> CallAsync(HttpContext http,
        [FromServices] GameApiServices api)
    {
        var call = await api.OpenAsync(http, ApiPaths.AtlasCall);
        if (call.Error is { } refused)
        {
            return refused;
        }
        if (call.Request.DinosaurId is not { } kindId || !api.Content.Kinds.ContainsKey(kindId))
        {
            return ApiError.UnknownKind;
        }
        return await AtlasAsync(api, call, VisitorChange.Keep with { CalledKind = (kindId, call.Now) }, http.RequestAborted);
    }

    private static async Task<Results<Ok<ApiEnvelope<AtlasModel>>, ApiError>> AtlasAsync(GameApiServices api, SignedCall call,
        VisitorChange change, CancellationToken cancellationToken)
    {
        var outcome = await api.Store.ChangeVisitorAsync(call.Nonce, _ => change, cancellationToken);
        if (outcome.Error is { } error)
        {
            return error;
        }
        var atlas = await api.Store.ReadAtlasAsync(call.Nonce.UserId, cancellationToken);
        return TypedResults.Ok(new ApiEnvelope<AtlasModel> { Data = new AtlasModel { Raised = atlas.Raised, Called = atlas.Called } });
    }
}

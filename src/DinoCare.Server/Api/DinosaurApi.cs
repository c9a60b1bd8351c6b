using DinoCare.Server.Content;
using DinoCare.Server.Rules;
using DinoCare.Server.Storage;
using DinoCare.Server.Wire;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Routing;

namespace DinoCare.Server.Api;

/// <summary>Create, release, bring back and interact: the signed operations on the visitor's dinosaur.</summary>
internal static class DinosaurApi
{
    private const int TreatEaten = 1;
    private const int ToyPlayed = 2;
    private const int MiniGameEnded = 3;

    public static void Map(IEndpointRouteBuilder routes)
    {
        routes.MapPost(ApiPaths.DinosaurCreate, CreateAsync);
        routes.MapPost(ApiPaths.DinosaurRelease, ReleaseAsync);
        routes.MapPost(ApiPaths.DinosaurBringBack, BringBackAsync);
        routes.MapPost(ApiPaths.DinosaurInteract, InteractAsync);
    }

    /// <summary>Only for a visitor without a dinosaur and for a kind of the catalogue; the name may be empty. A released
    /// dinosaur still kept is gone for good.</summary>
    public static async Task<Results<Ok<ApiEnvelope<UserInfoModel>>, ApiError>> CreateAsync(HttpContext http,
        [FromServices] GameApiServices api)
    {
        var call = await api.OpenAsync(http, ApiPaths.DinosaurCreate);
        if (call.Error is { } refused)
        {
            return refused;
        }
        if (call.Request.DinosaurId is not { } kindId || !api.Content.Kinds.ContainsKey(kindId))
        {
            return ApiError.UnknownKind;
        }
        var name = call.Request.DinosaurName ?? "";
        if (name.Length > 0 && !NameRule.IsValid(name))
        {
            return ApiError.InvalidName;
        }
        var place = call.Request.Source ?? LifeLogKind.PlaceLab;
        if (place is not (LifeLogKind.PlaceLab or LifeLogKind.PlaceQr))
        {
            return ApiError.BadRequest;
        }
        return await api.ChangeAsync(call,
            visitor => visitor.Dinosaur is null ? Hatch(api, kindId, name, place, call.Now) : VisitorChange.Refuse(ApiError.HasDinosaur),
            visitor => api.UserInfo(visitor, call.Now), http.RequestAborted);
    }

    /// <summary>Only for a visitor with a dinosaur, which is kept as it is now for the release window.</summary>
    public static async Task<Results<Ok<ApiEnvelope<UserInfoModel>>, ApiError>> ReleaseAsync(HttpContext http,
        [FromServices] GameApiServices api)
    {
        var call = await api.OpenAsync(http, ApiPaths.DinosaurRelease);
        if (call.Error is { } refused)
        {
            return refused;
        }
        return await api.ChangeAsync(call,
            visitor => visitor.Dinosaur is { } dinosaur
                ? VisitorChange.Release(api.Care.Release(dinosaur, call.Now)).Logging(LifeLogEntry.Released(dinosaur, call.Now))
                : VisitorChange.Refuse(ApiError.NoDinosaur),
            visitor => api.UserInfo(visitor, call.Now), http.RequestAborted);
    }

    /// <summary>Only for a visitor without a dinosaur whose released one is still kept: it comes back exactly as it
    /// was released (id, kind, name, times and values).</summary>
    public static async Task<Results<Ok<ApiEnvelope<UserInfoModel>>, ApiError>> BringBackAsync(HttpContext http,
        [FromServices] GameApiServices api)
    {
        var call = await api.OpenAsync(http, ApiPaths.DinosaurBringBack);
        if (call.Error is { } refused)
        {
            return refused;
        }
        return await api.ChangeAsync(call,
            visitor => visitor switch
            {
                { Dinosaur: not null } => VisitorChange.Refuse(ApiError.HasDinosaur),
                { Released: { } kept } when api.Care.IsKept(kept, call.Now) =>
                    VisitorChange.Put(api.Care.BringBack(kept, call.Now)).Logging(LifeLogEntry.BroughtBack(kept, call.Now)),
                _ => VisitorChange.Refuse(ApiError.NothingKept),
            },
            visitor => api.UserInfo(visitor, call.Now), http.RequestAborted);
    }

    /// <summary>A treat eaten (type 1), a toy played with (2) or a mini-game ended (3): the item's changes,
    /// after the changes time made, in one update of the caller's own dinosaur.</summary>
    public static async Task<Results<Ok<ApiEnvelope<UserInfoModel>>, ApiError>> InteractAsync(HttpContext http,
        [FromServices] GameApiServices api)
    {
        var call = await api.OpenAsync(http, ApiPaths.DinosaurInteract);
        if (call.Error is { } refused)
        {
            return refused;
        }
        var id = call.Request.InteractiveId ?? "";
        var known = call.Request.Type switch
        {
            TreatEaten => api.Content.Treats.ContainsKey(id),
            ToyPlayed => api.Content.Toys.ContainsKey(id),
            MiniGameEnded => api.Content.MiniGames.ContainsKey(id),
            _ => false,
        };
        if (!known)
        {
            return ApiError.UnknownItem;
        }
        var item = api.Rules.FindItem(id) ?? new ItemRule();
        return await api.ChangeAsync(call,
            visitor => visitor.Dinosaur is { } dinosaur
                ? Interact(api, dinosaur, item, LogKind(api, call.Request.Type!.Value, id), id, call.Now)
                : VisitorChange.Refuse(ApiError.NoDinosaur),
            visitor => api.UserInfo(visitor, call.Now), http.RequestAborted);
    }

    private static VisitorChange Hatch(GameApiServices api, string kindId, string name, string place, long now)
    {
        var dinosaur = api.Care.Hatch(RecordIds.New(), kindId, name, now);
        var change = VisitorChange.Put(dinosaur).Logging(LifeLogEntry.Created(dinosaur, place, now));
        return name.Length > 0 ? change.Logging(LifeLogEntry.Named(dinosaur, now)) : change;
    }

    /// <summary>The item's change, logged with what it did beyond what time did meanwhile.</summary>
    private static VisitorChange Interact(GameApiServices api, DinosaurRecord dinosaur, ItemRule item, string kind, string itemId, long now)
    {
        var after = api.Care.Interact(dinosaur, item, now);
        return VisitorChange.Put(after).Logging(LifeLogEntry.Item(kind, itemId, api.Care.AsOf(dinosaur, now), after, now));
    }

    private static string LogKind(GameApiServices api, int type, string itemId) => type switch
    {
        TreatEaten => LifeLogKind.Treat,
        ToyPlayed => LifeLogKind.Toy,
        _ => api.Content.MiniGames[itemId].Level == CatalogueMiniGame.Won ? LifeLogKind.MiniGameWon : LifeLogKind.MiniGameLost,
    };
}

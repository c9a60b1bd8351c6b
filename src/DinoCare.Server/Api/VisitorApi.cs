/*
 * Reads the visitor's record and renames the visitor's dinosaur over signed POST requests. Both
 * handlers open the call through api.OpenAsync, which yields either an error to return or the
 * parsed request with its nonce and time. Both then use api.ChangeAsync, passing one function that
 * decides the change and another that builds the answer from the visitor.
 */
using DinoCare.Server.Rules;
using DinoCare.Server.Storage;
using DinoCare.Server.Wire;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Routing;

namespace DinoCare.Server.Api;

/// <summary>The visitor's record (the heartbeat) and the dinosaur's name.</summary>
internal static class VisitorApi
{
    public static void Map(IEndpointRouteBuilder routes)
    {
        routes.MapPost(ApiPaths.UserGet, GetAsync);
        routes.MapPost(ApiPaths.NicknameEdit, RenameAsync);
    }

    /// <summary>The visitor as of now: the dinosaur's values include what time did since they were stored.</summary>
    public static async Task<Results<Ok<ApiEnvelope<UserInfoModel>>, ApiError>> GetAsync(HttpContext http,
        [FromServices] GameApiServices api)
    {
        var call = await api.OpenAsync(http, ApiPaths.UserGet);
        if (call.Error is { } refused)
        {
            return refused;
        }
        return await api.ChangeAsync(call, _ => VisitorChange.Keep, visitor => api.UserInfo(visitor, call.Now), http.RequestAborted);
    }

    /// <summary>A name that passes the naming rule, for a visitor with a dinosaur; anything else changes nothing.</summary>
    public static async Task<Results<Ok<ApiEnvelope<EditDinosaurNameModel>>, ApiError>> RenameAsync(HttpContext http,
        [FromServices] GameApiServices api)
    {
        var call = await api.OpenAsync(http, ApiPaths.NicknameEdit);
        if (call.Error is { } refused)
        {
            return refused;
        }
        var name = call.Request.DinosaurName;
        // Checked before the store is involved; the name! below relies on a missing name being
        // turned away here.
        if (!NameRule.IsValid(name))
        {
            return ApiError.InvalidName;
        }
        // Whether there is a dinosaur is decided inside the change function, on the visitor it is
        // handed. The Dinosaur! in the answer relies on a refused change not getting that far.
        return await api.ChangeAsync(call,
            visitor => visitor.Dinosaur is { } dinosaur
                ? Rename(dinosaur, name!, call.Now)
                : VisitorChange.Refuse(ApiError.NoDinosaur),
            visitor => new EditDinosaurNameModel { DinosaurName = visitor.Dinosaur!.Name }, http.RequestAborted);
    }

    private static VisitorChange Rename(DinosaurRecord dinosaur, string name, long now)
    {
        // Mtime never moves backwards: with a stored 1000 and a now of 990 it stays 1000, while
        // the log entry still receives 990.
        var renamed = dinosaur with { Name = name, Mtime = Math.Max(dinosaur.Mtime, now) };
        return VisitorChange.Put(renamed).Logging(LifeLogEntry.Named(renamed, now));
    }
}

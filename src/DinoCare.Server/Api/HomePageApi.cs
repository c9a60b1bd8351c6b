/*
 * Serves the home page over GET without a signature check: the service status is read for each
 * request and merged by WireViews.HomePage into the catalogue part, which that class builds once
 * and reuses.
 */
using DinoCare.Server.Wire;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Routing;

namespace DinoCare.Server.Api;

/// <summary>The home page: scenes, kinds, treats, toys, mini-games, links and the service status.</summary>
internal static class HomePageApi
{
    public static void Map(IEndpointRouteBuilder routes) => routes.MapGet(ApiPaths.HomePage, GetAsync);

    public static async Task<Ok<ApiEnvelope<HomePageModel>>> GetAsync(HttpContext http, [FromServices] GameApiServices api)
    {
        var status = await api.Status.GetAsync(http.RequestAborted);
        return TypedResults.Ok(new ApiEnvelope<HomePageModel> { Data = api.Views.HomePage(status) });
    }
}

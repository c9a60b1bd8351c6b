using DinoCare.Server.Wire;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Routing;

namespace DinoCare.Server.Api;

/// <summary>The service-status file, fetched with any "?t=" cache breaker; never cached by the client's path.</summary>
internal static class ServiceStatusApi
{
    public static void Map(IEndpointRouteBuilder routes) => routes.MapGet(ApiPaths.ServiceStatus, GetAsync);

    public static async Task<Ok<ServiceStatusInfo>> GetAsync(HttpContext http, [FromServices] GameApiServices api)
    {
        var status = await api.Status.GetAsync(http.RequestAborted);
        http.Response.Headers.CacheControl = "no-store";
        return TypedResults.Ok(api.Views.Status(status));
    }
}

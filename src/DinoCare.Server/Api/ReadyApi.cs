using DinoCare.Server.Hosting;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Routing;

namespace DinoCare.Server.Api;

/// <summary>Readiness for load balancers and their checkers: 200 "ready" while the instance reaches its database,
/// 503 "database unreachable" while it does not, 503 "draining" once it is stopping.</summary>
internal static class ReadyApi
{
    public static void Map(IEndpointRouteBuilder routes) => routes.MapGet(ApiPaths.Ready, GetAsync);

    public static async Task<ContentHttpResult> GetAsync([FromServices] Readiness readiness)
    {
        var state = await readiness.CheckAsync();
        return TypedResults.Text(state, "text/plain",
            statusCode: state == Readiness.Ready ? StatusCodes.Status200OK : StatusCodes.Status503ServiceUnavailable);
    }
}

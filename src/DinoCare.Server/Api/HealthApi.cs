using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.AspNetCore.Routing;

namespace DinoCare.Server.Api;

/// <summary>Liveness for load balancers and the embedding game: answers without touching the database.</summary>
internal static class HealthApi
{
    public static void Map(IEndpointRouteBuilder routes) => routes.MapGet(ApiPaths.Health, Get);

    public static ContentHttpResult Get() => TypedResults.Text("ok", "text/plain");
}

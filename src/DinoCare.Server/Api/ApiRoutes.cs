using Microsoft.AspNetCore.Routing;

namespace DinoCare.Server.Api;

/// <summary>The route table: the game API at the root and again under the staging prefix; the status file,
/// the content, the health and the readiness checks at the root.</summary>
internal static class ApiRoutes
{
    public static void Map(IEndpointRouteBuilder app)
    {
        foreach (var routes in new[] { app, app.MapGroup(ApiPaths.StagingPrefix) })
        {
            IdentityApi.Map(routes);
            HomePageApi.Map(routes);
            DinosaurApi.Map(routes);
            VisitorApi.Map(routes);
            LifeLogApi.Map(routes);
        }
        ServiceStatusApi.Map(app);
        ContentApi.Map(app);
        HealthApi.Map(app);
        ReadyApi.Map(app);
    }
}

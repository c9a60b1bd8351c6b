namespace DinoCare.Deployment;

/// <summary>The server environments and how a server's base address gives each one's addresses.</summary>
public static class ServerEnvironment
{
    public const string Dev = "dev";

    public const string Stage = "stage";

    public const string Release = "release";

    public const string Uat = "uat";

    /// <summary>The staging game-API base ends in this path.</summary>
    public const string StagePath = "/test";

    public const string StatusPath = "/game/Cache/system_status.json";

    public const string ContentPath = "/content";

    public static IReadOnlyList<string> All { get; } = [Dev, Stage, Release, Uat];

    /// <summary>The environment a host server mode selects: 1 production, 2 acceptance, anything else staging.</summary>
    public static string ForServerMode(int mode) => mode switch
    {
        1 => Release,
        2 => Uat,
        _ => Stage,
    };

    /// <summary>The addresses of <paramref name="environment"/> on one server at <paramref name="baseAddress"/>.</summary>
    public static EnvironmentAddresses OnServer(string environment, string baseAddress)
    {
        var b = baseAddress.TrimEnd('/');
        return new EnvironmentAddresses(environment == Stage ? b + StagePath : b, b + StatusPath, b + ContentPath);
    }
}

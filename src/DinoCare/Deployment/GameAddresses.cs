using DinoCare.Game;

namespace DinoCare.Deployment;

/// <summary>Hands the resolved server addresses to the game's configuration before it starts.</summary>
public static class GameAddresses
{
    /// <summary>
    /// Sets every environment's game-API base and status file, and the content server of the environment
    /// <paramref name="serverMode"/> selects (the game has one content server per run).
    /// </summary>
    public static void Apply(IReadOnlyDictionary<string, EnvironmentAddresses> table, int serverMode)
    {
        ArgumentNullException.ThrowIfNull(table);
        Config.SERVER_URL_DEV = table[ServerEnvironment.Dev].Api!;
        Config.SERVER_URL_STAGE = table[ServerEnvironment.Stage].Api!;
        Config.SERVER_URL_RELEASE = table[ServerEnvironment.Release].Api!;
        Config.SERVER_URL_UAT = table[ServerEnvironment.Uat].Api!;
        Config.URL_SERVICE_STATUS_DEV = table[ServerEnvironment.Dev].Status!;
        Config.URL_SERVICE_STATUS_STAGE = table[ServerEnvironment.Stage].Status!;
        Config.URL_SERVICE_STATUS_RELEASE = table[ServerEnvironment.Release].Status!;
        Config.URL_SERVICE_STATUS_UAT = table[ServerEnvironment.Uat].Status!;
        Config.AB_SERVER_URL = table[ServerEnvironment.ForServerMode(serverMode)].Content!;
    }
}

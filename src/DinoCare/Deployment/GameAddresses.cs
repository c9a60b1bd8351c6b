using DinoCare.Game;

namespace DinoCare.Deployment;

/// <summary>Puts the resolved server addresses into the settings the game is launched with.</summary>
public static class GameAddresses
{
    /// <summary>
    /// <paramref name="settings"/> with every environment's game-API base and status file, and the content server
    /// of the environment <paramref name="serverMode"/> selects (the game has one content server per run).
    /// </summary>
    public static LaunchSettings Apply(LaunchSettings settings, IReadOnlyDictionary<string, EnvironmentAddresses> table, int serverMode)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(table);
        return settings with
        {
            SERVER_URL_DEV = table[ServerEnvironment.Dev].Api!,
            SERVER_URL_STAGE = table[ServerEnvironment.Stage].Api!,
            SERVER_URL_RELEASE = table[ServerEnvironment.Release].Api!,
            SERVER_URL_UAT = table[ServerEnvironment.Uat].Api!,
            URL_SERVICE_STATUS_DEV = table[ServerEnvironment.Dev].Status!,
            URL_SERVICE_STATUS_STAGE = table[ServerEnvironment.Stage].Status!,
            URL_SERVICE_STATUS_RELEASE = table[ServerEnvironment.Release].Status!,
            URL_SERVICE_STATUS_UAT = table[ServerEnvironment.Uat].Status!,
            AB_SERVER_URL = table[ServerEnvironment.ForServerMode(serverMode)].Content!,
        };
    }
}

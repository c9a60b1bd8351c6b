using DinoCare.Engine.Scene;
using DinoCare.Engine.Services;

namespace DinoCare.Game;

/// <summary>
/// The environment the host chose (server mode, grey release) turned into server addresses. The world
/// loader and the game state live here too; they arrive with the worlds.
/// </summary>
public sealed class GlobalManager : Singleton<GlobalManager>
{
    /// <summary>The value of the grey-release flag that turns grey release on.</summary>
    public const string GRAY_TEST_ON = "1";

    /// <summary>Server mode of production.</summary>
    public const int SERVER_MODE_RELEASE = 1;

    /// <summary>Server mode of acceptance testing.</summary>
    public const int SERVER_MODE_UAT = 2;

    /// <summary>The scene object under which worlds are placed (set at start-up).</summary>
    public SceneObject? mEntityManager;

    /// <summary>Server environment number from the host.</summary>
    public int mServerMode;

    /// <summary>Grey-release flag from the user information; "1" means grey release.</summary>
    public string mAshEnv = "";

    public void InitServerMode(int mode) => mServerMode = mode;

    public void InitAshEnv(string ash) => mAshEnv = ash;

    /// <summary>True exactly when the flag is "1"; game-API requests then carry "GRAYSCALE: release".</summary>
    public bool IsGrayTest() => string.Equals(mAshEnv, GRAY_TEST_ON, StringComparison.Ordinal);

    /// <summary>The game-API base address of the current server mode.</summary>
    public string GetServerUrl() => GetServerUrl(mServerMode);

    /// <summary>The service-status file of the current server mode.</summary>
    public string GetServiceStatusUrl() => GetServiceStatusUrl(mServerMode);

    /// <summary>The game-API base of <paramref name="mode"/>: 1 production, 2 acceptance, anything else staging.</summary>
    public static string GetServerUrl(int mode) => mode switch
    {
        SERVER_MODE_RELEASE => Config.SERVER_URL_RELEASE,
        SERVER_MODE_UAT => Config.SERVER_URL_UAT,
        _ => Config.SERVER_URL_STAGE,
    };

    /// <summary>The status file of <paramref name="mode"/>, chosen as for <see cref="GetServerUrl(int)"/>.</summary>
    public static string GetServiceStatusUrl(int mode) => mode switch
    {
        SERVER_MODE_RELEASE => Config.URL_SERVICE_STATUS_RELEASE,
        SERVER_MODE_UAT => Config.URL_SERVICE_STATUS_UAT,
        _ => Config.URL_SERVICE_STATUS_STAGE,
    };

    /// <summary>The download link of the splash bundle from the home page's scene models, or none.</summary>
    public string? GetUISplashUrl()
    {
        var models = UserView.Current?.GetSceneModels();
        if (models == null || models.Count == 0)
        {
            Log.Error("GetUISplashUrl Failed...");
            return null;
        }

        foreach (var model in models)
        {
            Log.Info("model: " + model.name + " - Loading");
            if (model.name == Config.AB_UI_SPLASH)
            {
                return model.android_url;
            }
        }

        return null;
    }
}

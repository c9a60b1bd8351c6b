using DinoCare.Engine.Hosting;
using DinoCare.Engine.Scene;
using DinoCare.Engine.Services;

namespace DinoCare.Game.Tests.Content;

/// <summary>Where downloaded content goes for a given runtime: the launch's folder, else the settings' folder, else the platform's.</summary>
public sealed class PersistentDataFolderTests : IDisposable
{
    private readonly TempFolder _settings = new();
    private readonly TempFolder _launched = new();
    private readonly HeadlessHost _host = new();

    public void Dispose()
    {
        _host.Dispose();
        _settings.Dispose();
        _launched.Dispose();
    }

    [Theory]
    [InlineData(false, null, "default")]
    [InlineData(true, null, "settings")]
    [InlineData(true, "", "settings")] // an empty launch folder is none
    [InlineData(true, "launched", "launched")]
    [InlineData(false, "launched", "launched")]
    public void The_folder_is_the_launchs_then_the_settings_one_then_the_platforms(bool settings, string? launched, string expected)
    {
        if (settings)
        {
            _host.Runtime.Settings = new SettingsStore(_settings.File("settings.json"));
        }

        if (launched != null)
        {
            var app = new SceneObject("App", _host.Runtime).AddComponent<Game.App>();
            app.Enabled = false; // read for its launch only
            app.mLaunch = LaunchSettings.DEFAULT with { PersistentDataPath = launched.Length == 0 ? "" : _launched.Path };
        }

        using var later = new HeadlessHost(); // the runtime asked about is not the one made last
        Assert.Equal(
            expected switch { "settings" => _settings.Path, "launched" => _launched.Path, _ => PersistentData.DefaultFolder },
            PersistentDataFolder.Get(_host.Runtime));
    }
}

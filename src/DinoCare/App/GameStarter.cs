using DinoCare.CommandLine;
using DinoCare.Deployment;
using DinoCare.Engine;
using DinoCare.Engine.Content;
using DinoCare.Engine.Scene;
using DinoCare.Engine.Services;
using DinoCare.Engine.Timing;
using DinoCare.Game;
using DinoCare.Host;
using GameApp = DinoCare.Game.App;

namespace DinoCare.App;

/// <summary>
/// Starts the game in the first scene once its launch is ready (the welcome scene shows meanwhile):
/// registers the host bridge, places the bridge's and the App's objects, then delivers the command line's
/// host messages and reads more from standard input. A launch that failed ends the run with its reason.
/// </summary>
public sealed class GameStarter : IFrameService, IDisposable
{
    /// <summary>Name of the first scene's root object that carries the game's App.</summary>
    public const string AppObjectName = "App";

    /// <summary>Name of the object under which the game places its worlds.</summary>
    public const string EntityManagerObjectName = "EntityManager";

    /// <summary>Name of the first scene's root object that carries the UI manager.</summary>
    public const string SceneObjectName = "Scene";

    private readonly EngineRuntime _runtime;
    private readonly LaunchOptions _options;
    private readonly IHostControls _controls;
    private readonly Task<GameLaunch> _launch;
    private readonly bool _readStandardInput;
    private DesktopBridge? _bridge;
    private bool _done;

    public GameStarter(EngineRuntime runtime, LaunchOptions options, IHostControls controls, Task<GameLaunch> launch, bool readStandardInput)
    {
        _runtime = runtime;
        _options = options;
        _controls = controls;
        _launch = launch;
        _readStandardInput = readStandardInput;
    }

    public void OnFrame(FrameTime time)
    {
        if (_done || !_launch.IsCompleted)
        {
            return;
        }

        _done = true;
        if (!_launch.IsCompletedSuccessfully)
        {
            var error = _launch.Exception?.InnerException ?? _launch.Exception;
            Fail(error?.Message ?? "the launch was cancelled", error is LaunchException l ? l.ExitCode : ExitCodes.Failure);
            return;
        }

        var launch = _launch.GetAwaiter().GetResult(); // completed: this does not wait
        StartGame(launch);
        if (launch.Embedded is { } embedded)
        {
            _ = WatchEmbeddedServerAsync(embedded);
        }
        else if (_options.Network != NetworkChoice.None)
        {
            _ = CheckServerAsync(launch);
        }
    }

    public void Dispose() => _bridge?.Dispose();

    private void StartGame(GameLaunch launch)
    {
        _bridge = new DesktopBridge(launch.Identity, launch.ServerMode, launch.Events, () =>
        {
            Log.Info("the game asked to close");
            _controls.RequestClose(ExitCodes.Success);
        });
        _bridge.Register(_runtime);

        RegisterScenes(_runtime, BuiltInResources.Default);
        new SceneObject(DesktopBridge.ObjectName, _runtime).AddComponent<BridgeManager>();

        // The dialogs' manager comes before App, which makes the content managers itself.
        var scene = new SceneObject(SceneObjectName, _runtime);
        scene.SurviveSceneChanges();
        scene.AddComponent<UIManager>();
        var entityManager = new SceneObject(EntityManagerObjectName, _runtime);
        entityManager.SurviveSceneChanges();
        var app = new SceneObject(AppObjectName, _runtime).AddComponent<GameApp>();
        app.entityManager = entityManager;
        app.mLaunch = launch.Settings;

        var messenger = new HostMessenger(_runtime, launch.Events);
        foreach (var line in _options.Messages ?? [])
        {
            if (HostMessage.TryParse(line, out var message, out _))
            {
                messenger.Send(message!);
            }
        }

        if (_readStandardInput)
        {
            messenger.StartReading(Console.In);
        }

        _runtime.AddFrameService(new HostKeys(_runtime, messenger, launch.Identity.Language != 0), FramePhase.BeforeUpdate);
    }

    /// <summary>Registers every engine scene of the store's "Scenes/" folders; returns their names.</summary>
    public static IReadOnlyList<string> RegisterScenes(EngineRuntime runtime, BuiltInResources store)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(store);
        var names = store.Roots
            .Select(root => Path.Combine(root, "Scenes"))
            .Where(Directory.Exists)
            .SelectMany(folder => Directory.EnumerateFiles(folder, "*.json"))
            .Select(Path.GetFileNameWithoutExtension)
            .OfType<string>()
            .Where(name => !name.Contains('.', StringComparison.Ordinal)) // "door_camera.template.json" is a template
            .Distinct(StringComparer.Ordinal)
            .Order(StringComparer.Ordinal)
            .ToList();
        var registered = new List<string>();
        foreach (var name in names)
        {
            var json = store.Load<TextAsset>("Scenes/" + name);
            if (json == null)
            {
                continue;
            }

            try
            {
                runtime.Scenes.Register(SceneFile.Read(json.Bytes).Description);
                registered.Add(name);
            }
            catch (InvalidDataException e)
            {
                Log.Error($"the engine scene Scenes/{name}.json is not understood: {e.Message}");
            }
        }

        Log.Info($"engine scenes: {string.Join(", ", registered)}");
        return registered;
    }

    /// <summary>The embedded server readies itself while the game starts; one that does not start ends the run with why.</summary>
    private async Task WatchEmbeddedServerAsync(EmbeddedServer embedded)
    {
        try
        {
            await embedded.Started.ConfigureAwait(false);
        }

        // Whatever stopped the server's start is the reason the run ends.
        catch (Exception e)
        {
            _runtime.MainThread.Post(() => Fail(GameLaunch.EmbeddedServerFailed(e), ExitCodes.Failure));
        }
    }

    private async Task CheckServerAsync(GameLaunch launch)
    {
        var problem = await launch.CheckServerAsync().ConfigureAwait(false);
        if (problem != null)
        {
            _runtime.MainThread.Post(() => Fail(problem, _options.UntilState != null ? ExitCodes.Failure : null));
        }
    }

    /// <summary>Says what went wrong on the log and the error output; ends the run when <paramref name="exitCode"/> is given.</summary>
    private void Fail(string reason, int? exitCode)
    {
        Log.Error(reason);
        Console.Error.WriteLine("DinoCare: " + reason);
        if (exitCode is { } code)
        {
            _controls.RequestClose(code);
        }
    }
}

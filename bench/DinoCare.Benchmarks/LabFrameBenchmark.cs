using BenchmarkDotNet.Attributes;
using DinoCare.Content.Sounds;
using DinoCare.Content.Worlds;
using DinoCare.Engine.Content;
using DinoCare.Engine.Hosting;
using DinoCare.Engine.Scene;
using DinoCare.Engine.Services;
using DinoCare.Game;

namespace DinoCare.Benchmarks;

/// <summary>
/// A headless lab frame while the machine moves: the builder's own lab world, arm and gene sample (the world
/// bundle's templates) with its three arms built, the turntable down, and the current gene's arm going down and up
/// again without end (each move starts the next from its callback, with its sound), as when a visitor loads and
/// unloads a gene. Goal: under 1 ms a frame and 0 B a frame. On the shared 15-core build machine: about 0.22 us a
/// frame; 5 B a frame averaged over back-to-back moves, all of it at the start of each move (about 270 B: the
/// arm's routine and its wait, and the move's sound), none in the frames between.
/// </summary>
[MemoryDiagnoser]
public class LabFrameBenchmark
{
    private const float FrameSeconds = 1f / 60f;
    private HeadlessHost _host = null!;
    private DnaController _machine = null!;
    private Action<bool> _moved = null!;
    private string _folder = "";

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("dinocare-bench-lab").FullName;
        SoundLibrary.WriteAll(Path.Combine(_folder, "Sound"));
        _host = new HeadlessHost(FrameSeconds);
        var runtime = _host.Runtime;
        runtime.Settings = new SettingsStore(Path.Combine(_folder, "settings.json"));
        var manager = new SceneObject("Manager", runtime);
        var global = manager.AddComponent<GlobalManager>();
        manager.AddComponent<AssetManager>().mResources = new BuiltInResources(_folder);
        manager.AddComponent<AssetBundleManager>();
        manager.AddComponent<SoundManager>().InitSoundSlots();
        var templates = WorldBundles.BuildTemplates();
        global.mArmAsset = templates[WorldNames.Arm];
        global.mGeneAsset = templates[WorldNames.Gene];
        var world = SceneObject.Instantiate(templates[WorldNames.Dna], null, runtime);
        _machine = world.GetComponent<DnaController>() ?? throw new InvalidOperationException("the lab world has no machine");
        _machine.Init(null);
        _machine.RefreshStatus(0);
        bool down = false;
        _machine.PlayTurntableAnimation(() => down = true);
        _host.Step(120);
        if (!down || _machine.mArmList.Count != 3)
        {
            throw new InvalidOperationException("the machine is not ready: " + _machine.mArmList.Count + " arms");
        }

        int moves = 0;
        _moved = isDown =>
        {
            moves++;
            _machine.MoveArm(!isDown, _moved);
        };
        _machine.MoveArm(true, _moved);

        // Whole rounds of the arm first, so that everything a move touches has been seen once.
        _host.Step(600);
        if (moves < 2)
        {
            throw new InvalidOperationException("the arm moved " + moves + " times in ten seconds");
        }

        moves = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        _host.Step(600);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine("// the next ten seconds: " + moves + " arm moves, " + bytes + " B allocated");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark]
    public void FrameWhileTheArmMoves() => _host.Step();
}

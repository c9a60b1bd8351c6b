using BenchmarkDotNet.Attributes;
using DinoCare.Engine.Hosting;
using DinoCare.Engine.Scene;
using DinoCare.Engine.Text;
using DinoCare.Engine.UI;
using DinoCare.Game;

namespace DinoCare.Benchmarks;

/// <summary>
/// A headless frame (450 × 800, 60 frames a second) of each mini-game screen in play, through the game's UI
/// manager: the toy wheel with its pointer swinging, the food grab tapped every frame and held below full,
/// and the success banner's skeleton animating (looped, so that it never ends). Goal: under 1 ms a frame and
/// nothing allocated a frame once it runs.
/// </summary>
[MemoryDiagnoser]
public class QteFrameBenchmark
{
    private HeadlessHost _host = null!;
    private UIQteSecond? _grab;

    [Params("wheel", "grab", "banner")]
    public string Screen { get; set; } = "wheel";

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(width: 450, height: 800);
        UiSystem.For(_host.Runtime).Fonts = new FontLibrary(Path.Combine(RepositoryRoot(), "resources", "Fonts"));
        var manager = new SceneObject("Manager", _host.Runtime);
        manager.AddComponent<AssetManager>();
        var ui = manager.AddComponent<UIManager>();
        manager.AddComponent<ViewModelContext>().InitViewModels();
        UserView.Current!.mQteModels =
        [
            new QteModel { type = QteGuide.TYPE_TOY, level = QteGuide.LEVEL_SUCCESS, difficulty = 3, friendship = 5 },
            new QteModel { type = QteGuide.TYPE_TREAT, level = QteGuide.LEVEL_SUCCESS, difficulty = 3, health_point = 8 },
        ];
        switch (Screen)
        {
            case "wheel":
                var wheel = ui.ShowDialog(Config.UI_QTE_FIRST, UIManager.UILevel.Window)!.GetComponent<UIQteFirst>()!;
                wheel.Init(null);
                if (!_host.StepUntil(() => wheel.mTargetStatus == 4, 2000))
                {
                    throw new InvalidOperationException("the pointer never started");
                }

                break;
            case "grab":
                _grab = ui.ShowDialog(Config.UI_QTE_SECOND, UIManager.UILevel.Window)!.GetComponent<UIQteSecond>()!;
                _grab.Init(null);

                // Five taps at a time settle where they add what drains: about 83, below full, rising at every check.
                _grab.mPowerAddValue = 0.1f;
                break;
            default:
                var banner = ui.ShowDialog(Config.UI_QTE_RESULT_SUCCESS, UIManager.UILevel.Window)!.GetComponent<UIQteResultSuccess>()!;
                banner.Init(NurseryState.TOY, null);
                banner.CancelAllCalls();
                banner.skeletonGraphic!.SetAnimation(0, QteBannerRig.WIN_CN, true);
                break;
        }

        // Past the first frames' layout, glyphs and one-off allocations.
        for (int i = 0; i < 240; i++)
        {
            Frame();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame()
    {
        _grab?.OnButtonClick();
        _host.Step();
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "DinoCare.sln")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("DinoCare.sln not found above " + AppContext.BaseDirectory);
    }
}

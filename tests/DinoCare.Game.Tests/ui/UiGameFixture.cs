using DinoCare.Engine.Content;
using DinoCare.Engine.Hosting;
using DinoCare.Engine.Scene;
using DinoCare.Engine.Text;
using DinoCare.Engine.UI;
using DinoCare.Game.Tests.App;

namespace DinoCare.Game.Tests.UI;

/// <summary>
/// A headless game window of the design size with the committed fonts, a "Manager" object carrying the
/// asset manager (over an empty built-in store in a temp folder, unless files are put there) and the UI
/// manager, whose canvas holds the four layer roots; on the clock given, else on the machine's time.
/// </summary>
internal sealed class UiGameFixture : IDisposable
{
    public UiGameFixture(TimeProvider? clock = null)
    {
        Host = new HeadlessHost(clock: clock, width: 750, height: 1334);
        UiSystem.For(Host.Runtime).Fonts = new FontLibrary(Repository.Fonts);
        Manager = new SceneObject("Manager", Host.Runtime);
        Assets = Manager.AddComponent<AssetManager>();
        Assets.mResources = new BuiltInResources(Store.Path);
        UI = Manager.AddComponent<UIManager>();
    }

    public HeadlessHost Host { get; }

    public TempFolder Store { get; } = new();

    public LogCapture Logs { get; } = new();

    public SceneObject Manager { get; }

    public AssetManager Assets { get; }

    public UIManager UI { get; }

    public UiPointerRouter Pointers => UiSystem.For(Host.Runtime).Pointers;

    /// <summary>Stores a template of one empty object named <paramref name="name"/> as the built-in "UI/" + name.</summary>
    public void StoreEmptyTemplate(string name)
    {
        var folder = Path.Combine(Store.Path, "UI");
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, name + ".template.json"), TemplateWriter.Write(SceneObject.CreateTemplate(name)));
    }

    /// <summary>Clicks at the centre of <paramref name="target"/> as laid out in the last frame.</summary>
    public void Click(RectTransform target)
    {
        var centre = target.WindowBounds().Center;
        Pointers.PointerDown(UiPointerRouter.MousePointerId, centre);
        Pointers.PointerUp(UiPointerRouter.MousePointerId, centre);
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void Dispose()
    {
        Host.Dispose();
        Logs.Dispose();
        Store.Dispose();
    }
}

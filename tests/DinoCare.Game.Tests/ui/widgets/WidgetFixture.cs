using System.Numerics;
using DinoCare.Engine.Hosting;
using DinoCare.Engine.Text;
using DinoCare.Engine.UI;
using DinoCare.Game.Tests.App;

namespace DinoCare.Game.Tests.UI.Widgets;

/// <summary>
/// A headless window of the design size (one window pixel per design unit) with the committed fonts and one
/// canvas, at a fixed frame time: 1/8 s unless told, so that the widgets' seconds add up exactly in frames.
/// </summary>
internal sealed class WidgetFixture : IDisposable
{
    public const float FRAME = 0.125f;

    public WidgetFixture(float frameSeconds = FRAME)
    {
        Host = new HeadlessHost(frameSeconds, width: 750, height: 1334);
        UiSystem.For(Host.Runtime).Fonts = new FontLibrary(Repository.Fonts);
        Canvas = Canvas.Create(Host.Runtime);
    }

    public HeadlessHost Host { get; }

    public Canvas Canvas { get; }

    public LogCapture Logs { get; } = new();

    public UiPointerRouter Pointers => UiSystem.For(Host.Runtime).Pointers;

    public RectTransform Root => Canvas.GetLayerRoot(UiLayer.Window);

    /// <summary>An element with an image (a pointer target) of <paramref name="size"/> at <paramref name="at"/> from the centre of <paramref name="parent"/>.</summary>
    public RectTransform Element(string name, Vector2 at, Vector2 size, RectTransform? parent = null)
    {
        var rt = RectTransform.Create(name, parent ?? Root);
        rt.Place(new(0.5f, 0.5f), new(0.5f, 0.5f), at, size);
        rt.SceneObject.AddComponent<Image>();
        return rt;
    }

    public void Down(RectTransform target, int pointer = UiPointerRouter.MousePointerId) => Pointers.PointerDown(pointer, Centre(target));

    public void Up(RectTransform target, int pointer = UiPointerRouter.MousePointerId) => Pointers.PointerUp(pointer, Centre(target));

    public void Click(RectTransform target, int pointer = UiPointerRouter.MousePointerId)
    {
        Down(target, pointer);
        Up(target, pointer);
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void Dispose()
    {
        Host.Dispose();
        Logs.Dispose();
    }

    private static Vector2 Centre(RectTransform target) => target.WindowBounds().Center;
}

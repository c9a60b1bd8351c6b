using DinoCare.Engine.Hosting;
using DinoCare.Engine.Text;
using DinoCare.Engine.UI;

namespace DinoCare.Engine.Tests.UI;

/// <summary>A headless runtime with one canvas and the committed fonts, sized like a window.</summary>
public sealed class UiFixture : IDisposable
{
    public UiFixture(int width = 750, int height = 1334)
    {
        Host = new HeadlessHost(width: width, height: height);
        System = UiSystem.For(Host.Runtime);
        System.Fonts = CommittedFonts();
        Canvas = Canvas.Create(Host.Runtime);
    }

    public HeadlessHost Host { get; }

    public UiSystem System { get; }

    public Canvas Canvas { get; }

    public UiPointerRouter Pointers => System.Pointers;

    /// <summary>A library over the fonts committed in the built-in store's source folder.</summary>
    public static FontLibrary CommittedFonts() => new(Repository.Fonts);

    public RectTransform Layer(UiLayer layer) => Canvas.GetLayerRoot(layer);

    /// <summary>A child element placed at a point anchor of its parent.</summary>
    public static RectTransform Element(RectTransform parent, string name, float x, float y, float w, float h)
    {
        var rt = RectTransform.Create(name, parent);
        rt.Place(new(0.5f, 0.5f), new(0.5f, 0.5f), new(x, y), new(w, h));
        return rt;
    }

    /// <summary>An image element at (x, y) from the parent's centre, y up.</summary>
    public static Image ImageAt(RectTransform parent, string name, float x, float y, float w, float h) =>
        Element(parent, name, x, y, w, h).SceneObject.AddComponent<Image>();

    /// <summary>The window pixel of canvas point (x, y) measured from the canvas centre, y up.</summary>
    public System.Numerics.Vector2 Px(float x, float y) => Canvas.CanvasToWindow(new(x, y));

    public void Step(int frames = 1) => Host.Step(frames);

    public void Dispose() => Host.Dispose();
}

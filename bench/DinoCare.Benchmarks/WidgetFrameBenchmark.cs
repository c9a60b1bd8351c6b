using System.Numerics;
using BenchmarkDotNet.Attributes;
using DinoCare.Engine.Hosting;
using DinoCare.Engine.UI;
using DinoCare.Game;
using DinoCare.Game.GameDll;
using DinoCare.Game.MyTools;

namespace DinoCare.Benchmarks;

/// <summary>
/// One headless frame of a screen whose widgets are all at work: 24 buttons with the click add-on held in a
/// long press, 24 long-press buttons held, 24 press effects and 24 entrances tweening, and 6 scroll views of 8
/// children that centre and scale every frame; against the same screen of plain images (the baseline).
/// Goal: no allocation a frame, and the widgets' share of the frame small beside the layout and drawing.
/// </summary>
[MemoryDiagnoser]
public class WidgetFrameBenchmark
{
    private const int Each = 24;
    private const int Views = 6;
    private const int ChildrenPerView = 8;

    private HeadlessHost _plain = null!;
    private HeadlessHost _widgets = null!;

    [GlobalSetup]
    public void Setup()
    {
        _plain = Screen(widgets: false);
        _widgets = Screen(widgets: true);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _plain.Dispose();
        _widgets.Dispose();
    }

    [Benchmark(Baseline = true)]
    public long PlainFrame()
    {
        _plain.Step();
        return _plain.Runtime.Time.FrameCount;
    }

    [Benchmark]
    public long WidgetsFrame()
    {
        _widgets.Step();
        return _widgets.Runtime.Time.FrameCount;
    }

    private static HeadlessHost Screen(bool widgets)
    {
        var host = new HeadlessHost(width: 750, height: 1334);
        var canvas = Canvas.Create(host.Runtime);
        var root = canvas.GetLayerRoot(UiLayer.Window);
        var pointers = UiSystem.For(host.Runtime).Pointers;
        var held = new List<RectTransform>();
        for (int i = 0; i < Each * 4; i++)
        {
            var rt = Element(root, "w" + i, new(-330f + ((i % 12) * 60f), 600f - ((i / 12) * 60f)), new(50f, 50f));
            if (!widgets)
            {
                continue;
            }

            switch (i / Each)
            {
                case 0:
                    rt.SceneObject.AddComponent<ButtonUtil>().onPress.AddListener(static () => { });
                    held.Add(rt);
                    break;
                case 1:
                    rt.SceneObject.AddComponent<MyButton>().my_longPressTime = 1e6f;
                    held.Add(rt);
                    break;
                case 2:
                    rt.SceneObject.AddComponent<ButtonScaleTween>().duringTime = 1e6f;
                    held.Add(rt);
                    break;
                default:
                    rt.SceneObject.AddComponent<BUIAnimationScale>().time = 1e6f;
                    break;
            }
        }

        for (int v = 0; v < Views; v++)
        {
            var view = Element(root, "view" + v, new(0f, -100f - (v * 100f)), new(600f, 90f));
            view.SceneObject.SetActive(false);
            var content = RectTransform.Create("content", view);
            content.Place(new(0f, 0.5f), new(0f, 0.5f), Vector2.Zero, new(600f, 90f));
            var row = content.SceneObject.AddComponent<HorizontalLayoutGroup>();
            row.Spacing = 10f;
            row.FitContent = true;
            view.SceneObject.AddComponent<ScrollRect>().Content = content;
            if (widgets)
            {
                view.SceneObject.AddComponent<UICenterOnChild>()._centerChanged = static _ => { };
            }

            for (int c = 0; c < ChildrenPerView; c++)
            {
                Element(content, "child" + c, Vector2.Zero, new(80f, 80f));
            }

            view.SceneObject.SetActive(true);
        }

        host.Step(2);
        for (int i = 0; i < held.Count; i++)
        {
            pointers.PointerDown(10 + i, held[i].WindowBounds().Center);
        }

        // Past every long press: the add-on now raises onPress every frame, the scroll views scale every frame.
        host.Step(120);
        return host;
    }

    private static RectTransform Element(RectTransform parent, string name, Vector2 at, Vector2 size)
    {
        var rt = RectTransform.Create(name, parent);
        rt.Place(new(0.5f, 0.5f), new(0.5f, 0.5f), at, size);
        rt.SceneObject.AddComponent<Image>();
        return rt;
    }
}

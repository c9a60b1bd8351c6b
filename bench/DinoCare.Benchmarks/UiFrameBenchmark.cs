using System.Text;
using BenchmarkDotNet.Attributes;
using DinoCare.Engine;
using DinoCare.Engine.Hosting;
using DinoCare.Engine.Text;
using DinoCare.Engine.UI;
using UiText = DinoCare.Engine.UI.Text;

namespace DinoCare.Benchmarks;

/// <summary>
/// A screen of 300 UI elements (panels, nine-slice frames, filled bars, buttons with labels, a grid in a
/// scroll view, an input field) holding 2,000 characters of mixed Chinese and English text, laid out
/// headless with the committed fonts. Goal: building and laying out a frame under 1 ms, and no allocation
/// a frame while nothing changes.
/// </summary>
[MemoryDiagnoser]
public class UiFrameBenchmark
{
    private const int ElementTarget = 300;
    private const int CharacterTarget = 2000;
    private const string English = "Feed your little dinosaur every day and it grows strong. ";
    private const string Chinese = "每天喂你的小恐龙，它就会长得又高又壮。";

    private HeadlessHost _host = null!;
    private UiSystem _system = null!;
    private UiText _changing = null!;
    private Image _bar = null!;
    private int _tick;

    /// <summary>Elements made by <see cref="Setup"/> (rectangles under the canvas).</summary>
    public int Elements { get; private set; }

    /// <summary>Characters in all texts.</summary>
    public int Characters { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(width: 450, height: 800);
        _system = UiSystem.For(_host.Runtime);
        _system.Fonts = new FontLibrary(Path.Combine(RepositoryRoot(), "resources", "Fonts"));
        var canvas = Canvas.Create(_host.Runtime);
        var window = canvas.GetLayerRoot(UiLayer.Window);
        var texture = new DinoCare.Engine.Rendering.Texture2D(32, 32);
        var frame = new Sprite(texture, new UiRect(0, 0, 32, 32), UiPadding.All(8f));
        var texts = new List<UiText>();

        // A header panel with twenty filled bars.
        var header = Panel(window, "header", 0f, 560f, 700f, 160f, frame);
        for (int i = 0; i < 20; i++)
        {
            var bar = Child(header, "bar" + i, -300f + (i * 32f), 0f, 24f, 120f).SceneObject.AddComponent<Image>();
            bar.Type = ImageType.Filled;
            bar.FillMethod = FillMethod.Vertical;
            bar.FillAmount = (i + 1) / 20f;
            _bar = bar;
        }

        // A scroll view with a grid of cards, each a frame, an icon and a label.
        var view = Panel(window, "view", 0f, 0f, 700f, 800f, frame);
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        var content = RectTransform.Create("content", view);
        content.AnchorMin = new(0f, 1f);
        content.AnchorMax = new(1f, 1f);
        content.Pivot = new(0.5f, 1f);
        scroll.Content = content;
        var grid = content.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new(160f, 200f);
        grid.Spacing = new(10f, 10f);
        grid.FitContent = true;
        for (int i = 0; i < 60; i++)
        {
            var card = RectTransform.Create("card" + i, content);
            var cardImage = card.SceneObject.AddComponent<Image>();
            cardImage.Sprite = frame;
            cardImage.Type = ImageType.Sliced;
            card.SceneObject.AddComponent<Button>();
            Child(card, "icon", 0f, 30f, 100f, 100f).SceneObject.AddComponent<Image>();
            var label = Child(card, "label", 0f, -60f, 150f, 70f).SceneObject.AddComponent<UiText>();
            label.FontSize = 20;
            texts.Add(label);
        }

        // A footer row of buttons with captions.
        var footer = Panel(window, "footer", 0f, -560f, 700f, 180f, frame);
        var row = footer.SceneObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 8f;
        for (int i = 0; i < 8; i++)
        {
            var button = RectTransform.Create("button" + i, footer);
            button.SizeDelta = new(80f, 160f);
            button.SceneObject.AddComponent<Image>();
            button.SceneObject.AddComponent<Button>();
            var caption = Child(button, "caption", 0f, 0f, 80f, 150f).SceneObject.AddComponent<UiText>();
            caption.FontSize = 18;
            texts.Add(caption);
        }

        var input = Panel(window, "input", 0f, -420f, 500f, 60f, frame);
        var field = input.SceneObject.AddComponent<InputField>();
        field.TextComponent = RectTransform.Create("text", input).Stretch().SceneObject.AddComponent<UiText>();
        field.Value = "小霸王 Rex";

        // Fill the screen up to the element count with decorations, then share the text out.
        int made = CountElements(canvas.RectTransform);
        for (int i = 0; made < ElementTarget; i++, made++)
        {
            Child(header, "deco" + i, -340f + (i % 20 * 34f), 70f, 8f, 8f).SceneObject.AddComponent<Image>();
        }

        var source = new StringBuilder();
        while (source.Length < CharacterTarget)
        {
            source.Append(English).Append(Chinese);
        }

        var all = source.ToString(0, CharacterTarget);
        int per = CharacterTarget / texts.Count;
        for (int i = 0; i < texts.Count; i++)
        {
            texts[i].Value = i == texts.Count - 1 ? all[(i * per)..] : all.Substring(i * per, per);
        }

        _changing = texts[0];
        Elements = CountElements(canvas.RectTransform);
        Characters = texts.Sum(t => t.Value.Length);
        for (int i = 0; i < 10; i++)
        {
            _host.Step();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>Lay out every canvas and rebuild its draw list with nothing changed.</summary>
    [Benchmark(Baseline = true)]
    public int UnchangedFrame()
    {
        _system.Refresh(force: true);
        return _system.Canvases[0].DrawList.Count;
    }

    /// <summary>A whole headless frame (components, the UI's late updates, layout) with nothing changed.</summary>
    [Benchmark]
    public long UnchangedRuntimeStep()
    {
        _host.Step();
        return _system.Canvases[0].DrawList.Version;
    }

    /// <summary>A frame in which one bar's fill and one 33-character label change (the label is laid out again).</summary>
    [Benchmark]
    public int FrameWithOneChangedText()
    {
        _tick++;
        _bar.FillAmount = (_tick % 10) / 10f;
        _changing.Value = (_tick & 1) == 0 ? "Feed me 喂我 " + _tick : "Play with me 陪我玩 " + _tick;
        _system.Refresh(force: true);
        return _system.Canvases[0].DrawList.Count;
    }

    private static RectTransform Panel(RectTransform parent, string name, float x, float y, float w, float h, Sprite frame)
    {
        var rt = Child(parent, name, x, y, w, h);
        var image = rt.SceneObject.AddComponent<Image>();
        image.Sprite = frame;
        image.Type = ImageType.Sliced;
        return rt;
    }

    private static RectTransform Child(RectTransform parent, string name, float x, float y, float w, float h)
    {
        var rt = RectTransform.Create(name, parent);
        rt.Place(new(0.5f, 0.5f), new(0.5f, 0.5f), new(x, y), new(w, h));
        return rt;
    }

    private static int CountElements(RectTransform root)
    {
        int n = 0;
        foreach (var child in root.Transform.Children)
        {
            var rt = child.SceneObject.GetComponent<RectTransform>();
            if (rt != null)
            {
                n += 1 + CountElements(rt);
            }
        }

        return n;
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

using System.Globalization;
using System.Numerics;
using DinoCare.Engine;
using DinoCare.Engine.Scene;
using DinoCare.Engine.Text;
using DinoCare.Engine.UI;
using DinoCare.Game;
using DinoCare.UiGallery;
using UiText = DinoCare.Engine.UI.Text;

namespace DinoCare.Welcome;

/// <summary>
/// While a first start makes the game's content, the welcome scene says so: a card near the bottom with
/// the game's name, what is being made and a bar with the share done, in the player's language. It shows
/// only while something is being made, and goes when the preparation is done.
/// </summary>
public sealed class PreparationPanel : Component
{
    public const string CanvasName = "Preparation";

    /// <summary>Widest the bar is, in canvas units.</summary>
    public const float BarWidth = 440f;

    private static readonly Color Card = Color.FromRgb(0xFFF8EC);
    private static readonly Color Ink = Color.FromRgb(0x5B4636);
    private static readonly Color Leaf = Color.FromRgb(0x4F8A3C);
    private static readonly Color Track = Color.FromRgb(0xE9DCC6);
    private static readonly Color Fill = Color.FromRgb(0xF4A259);

    private PreparationProgress? _progress;
    private RectTransform? _card;
    private UiText? _title;
    private UiText? _line;
    private UiText? _percent;
    private RectTransform? _bar;
    private int _shownPercent = -1;
    private PreparationStep _shownStep = (PreparationStep)(-1);
    private int _shownLanguage = -1;

    /// <summary>The texts of a step in a language: the title and the line under it.</summary>
    public static (string Title, string Line) Texts(PreparationStep step, int language)
    {
        bool english = language == 1;
        string title = english ? "Getting the park ready" : "正在准备恐龙乐园";
        string line = step switch
        {
            PreparationStep.Tables => english ? "First start: writing the tables and sounds…" : "首次启动：正在写入数据和声音……",
            PreparationStep.Content => english ? "First start: making the dinosaurs and worlds…" : "首次启动：正在制作恐龙和它们的世界……",
            _ => english ? "Almost there…" : "马上就好……",
        };
        return (title, line);
    }

    /// <summary>The share done as the panel writes it: "42%".</summary>
    public static string PercentText(double done) =>
        ((int)Math.Floor(Math.Clamp(done, 0.0, 1.0) * 100.0)).ToString(CultureInfo.InvariantCulture) + "%";

    /// <summary>Adds the panel to the runtime (its own canvas, hidden until the preparation starts).</summary>
    public static PreparationPanel Show(EngineRuntime runtime, PreparationProgress progress)
    {
        var canvas = Canvas.Create(runtime, CanvasName);
        canvas.SortOrder = 10;
        var panel = canvas.SceneObject.AddComponent<PreparationPanel>();
        panel.Build(canvas, progress);
        panel.Refresh();
        return panel;
    }

    /// <summary>Brings the texts and the bar up to the progress (they change only when it does).</summary>
    public void Refresh()
    {
        if (_progress == null || _card == null)
        {
            return;
        }

        var step = _progress.Step;
        bool visible = step is PreparationStep.Tables or PreparationStep.Content;
        if (_card.SceneObject.ActiveSelf != visible)
        {
            _card.SceneObject.SetActive(visible);
        }

        if (!visible)
        {
            return;
        }

        int language = _progress.Language ?? 0;
        if (step != _shownStep || language != _shownLanguage)
        {
            var (title, line) = Texts(step, language);
            string font = language == 1 ? "NotoSans-Regular" : "DroidSansFallbackFull";
            _title!.FontName = language == 1 ? "NotoSans-Bold" : "DroidSansFallbackFull";
            _title.Value = title;
            _line!.FontName = font;
            _line.Value = line;
            _percent!.FontName = font;
            _shownStep = step;
            _shownLanguage = language;
        }

        int percent = (int)Math.Floor(Math.Clamp(_progress.Done, 0.0, 1.0) * 100.0);
        if (percent != _shownPercent)
        {
            _percent!.Value = PercentText(_progress.Done);
            _bar!.SizeDelta = new Vector2(BarWidth * percent / 100f, _bar.SizeDelta.Y);
            _shownPercent = percent;
        }
    }

    protected override void OnUpdate() => Refresh();

    private void Build(Canvas canvas, PreparationProgress progress)
    {
        _progress = progress;
        var root = canvas.RectTransform;
        var bottom = new Vector2(0.5f, 0f);
        var rounded = RoundedSprites.Rounded("preparation_round", 24);
        var card = UiPieces.Image(root, "card", Card, rounded, raycastTarget: false);
        card.RectTransform.Place(bottom, bottom, new Vector2(0f, 120f), new Vector2(620f, 250f));
        _card = card.RectTransform;

        _title = Label(_card, "title", 40, Leaf, new Vector2(0f, -30f), 56f);
        _line = Label(_card, "line", 26, Ink, new Vector2(0f, -96f), 70f);
        _line.Wrap = TextWrapMode.Wrap;

        var left = new Vector2(0f, 0f);
        var track = UiPieces.Image(_card, "track", Track, rounded, raycastTarget: false);
        track.RectTransform.Place(left, left, new Vector2(40f, 40f), new Vector2(BarWidth, 28f));
        var fill = UiPieces.Image(track.RectTransform, "fill", Fill, rounded, raycastTarget: false);
        _bar = fill.RectTransform.Place(left, left, Vector2.Zero, new Vector2(0f, 28f));

        _percent = Label(_card, "percent", 26, Ink, new Vector2(0f, 0f), 40f);
        _percent.RectTransform.Place(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-20f, 34f), new Vector2(100f, 40f));
        _percent.Alignment = BoxAlignment.MiddleLeft;
        _card.SceneObject.SetActive(false);
    }

    private static UiText Label(RectTransform parent, string name, int size, Color color, Vector2 fromTop, float height)
    {
        var text = RectTransform.Create(name, parent).SceneObject.AddComponent<UiText>();
        text.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), fromTop, new Vector2(560f, height));
        text.FontSize = size;
        text.Color = color;
        text.Alignment = BoxAlignment.MiddleCenter;
        return text;
    }
}

using System.Numerics;
using DinoCare.Engine.Scene;
using DinoCare.Engine.Text;

namespace DinoCare.Engine.UI;

/// <summary>
/// A string drawn in a font from the UI system's font library, laid out in the element's rectangle with the
/// font files' own metrics (the same on every backend). The layout is redone only when the string, a setting
/// or the rectangle's size changes; <see cref="Lines"/> gives the lines as last laid out, with the index of
/// each line's first character, and <see cref="ForceLayout"/> lays out at once. Components beside it that
/// implement <see cref="ITextLayoutModifier"/> rearrange the glyphs after each layout.
/// </summary>
[Content.TemplateComponent("Text")]
public sealed class Text : Graphic
{
    /// <summary>Em size in design units unless set.</summary>
    public const int DefaultFontSize = 28;

    [NotCopied]
    private readonly TextLayout _layout = new();

    [NotCopied]
    private Font? _font;

    [NotCopied]
    private int _fontsVersion = -1;

    [Content.TemplateField]
    private string _value = "";

    [Content.TemplateField]
    private string _fontName = FontLibrary.DefaultFontName;

    [Content.TemplateField]
    private int _fontSize = DefaultFontSize;

    [Content.TemplateField]
    private BoxAlignment _alignment = BoxAlignment.UpperLeft;

    [Content.TemplateField]
    private float _lineSpacing = 1f;

    [Content.TemplateField]
    private TextWrapMode _wrap = TextWrapMode.Wrap;

    [Content.TemplateField]
    private TextOverflowMode _overflow = TextOverflowMode.Overflow;

    /// <summary>The string shown; null reads as empty.</summary>
    public string Value
    {
        get => _value;
        set => Set(ref _value, value ?? "");
    }

    /// <summary>Font name in the font library (a font file name without ending).</summary>
    public string FontName
    {
        get => _fontName;
        set
        {
            if (_fontName != value)
            {
                _fontName = value ?? FontLibrary.DefaultFontName;
                _font = null;
                SetGeometryDirty();
            }
        }
    }

    /// <summary>Em size in design units (at least 1).</summary>
    public int FontSize
    {
        get => _fontSize;
        set => Set(ref _fontSize, Math.Max(1, value));
    }

    public BoxAlignment Alignment
    {
        get => _alignment;
        set => Set(ref _alignment, value);
    }

    /// <summary>Multiplier of the font's line height.</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set => Set(ref _lineSpacing, value);
    }

    /// <summary>Whether lines wrap at the rectangle's width.</summary>
    public TextWrapMode Wrap
    {
        get => _wrap;
        set => Set(ref _wrap, value);
    }

    /// <summary>Whether lines below the rectangle are dropped.</summary>
    public TextOverflowMode Overflow
    {
        get => _overflow;
        set => Set(ref _overflow, value);
    }

    /// <summary>The resolved font with its fallback chain.</summary>
    public Font Font
    {
        get
        {
            var system = UiSystem.For(Runtime);
            if (_font == null || _fontsVersion != system.FontsVersion)
            {
                _font = system.Fonts.Get(_fontName);
                _fontsVersion = system.FontsVersion;
            }

            return _font;
        }
    }

    /// <summary>The last layout (lines and glyphs in box units, y down from the rectangle's top).</summary>
    public TextLayout Layout => _layout;

    /// <summary>The lines as last laid out.</summary>
    public ReadOnlySpan<TextLine> Lines => _layout.Lines;

    public int LineCount => _layout.LineCount;

    /// <summary>Width the string takes unwrapped, in design units (after a layout).</summary>
    public float PreferredWidth => _layout.PreferredWidth;

    /// <summary>Height of the laid-out lines, in design units.</summary>
    public float PreferredHeight => _layout.Height;

    /// <summary>Lays the text out now for the rectangle's current size.</summary>
    public void ForceLayout()
    {
        var rect = RectTransform.Rect;
        RebuildGeometry(rect);
    }

    /// <summary>Box point (y down from the rectangle's top-left) to local units relative to the pivot.</summary>
    public Vector2 BoxToLocal(Vector2 box, UiRect rect) => new(rect.X + box.X, rect.YMax - box.Y);

    protected override void RebuildGeometry(UiRect rect)
    {
        var settings = new TextLayoutSettings(Font, _fontSize, _lineSpacing, _alignment, _wrap, _overflow, rect.Width, rect.Height);
        _layout.Run(_value, settings);
        var components = SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is ITextLayoutModifier modifier && components[i].IsActiveAndEnabled)
            {
                modifier.ModifyLayout(this, _layout, rect);
            }
        }
    }

    protected override void EmitCommands(UiDrawList list, RectTransform rt, UiRect rect, Color color)
    {
        var m = rt.LocalToWindow;
        var axisX = Vector2.TransformNormal(Vector2.UnitX, m);
        var axisDown = Vector2.TransformNormal(-Vector2.UnitY, m);
        var faces = _layout.Settings.Font.Faces;
        float size = _layout.Settings.Size;
        var material = Material;
        foreach (ref readonly var g in _layout.Glyphs)
        {
            if (g.CodePoint <= ' ' || LineBreakRules.IsSpace(g.CodePoint))
            {
                continue;
            }

            var pen = Vector2.Transform(new Vector2(rect.X + g.X, rect.YMax - g.Baseline), m);
            list.Add(new UiDrawCommand(
                UiDrawKind.Glyph,
                null,
                material,
                color,
                rt.WindowClip,
                pen,
                axisX,
                axisDown,
                default,
                default,
                default,
                default,
                default,
                faces[g.FaceIndex],
                g.CodePoint,
                size));
        }
    }

    private void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            SetGeometryDirty();
        }
    }
}

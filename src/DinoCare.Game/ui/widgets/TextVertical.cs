using System.Numerics;
using DinoCare.Engine.Content;
using DinoCare.Engine.Scene;
using DinoCare.Engine.Text;
using DinoCare.Engine.UI;
using Text = DinoCare.Engine.UI.Text;

namespace DinoCare.Game;

/// <summary>
/// Sets the text beside it in vertical columns: after each layout, laid-out line c becomes column c, counted
/// from the right, and its characters run down the column from the top. Character r of column c is centred at
/// (<see cref="xOffset"/> − <see cref="lineSpace"/> × c, <see cref="yOffset"/> − <see cref="textSpace"/> × r)
/// from the centre of the text's rectangle (y up), so the first column stands half a font size in from the
/// right edge and the first row half a font size below the top.
/// </summary>
[TemplateComponent("TextVertical")]
public sealed class TextVertical : Component, ITextLayoutModifier
{
    /// <summary>Distance between columns: the line spacing times the font size.</summary>
    [NotCopied]
    public float lineSpace;

    /// <summary>Distance between characters of a column, the same as <see cref="lineSpace"/>.</summary>
    [NotCopied]
    public float textSpace;

    /// <summary>Centre of the first column: half the width less half the font size (in whole units).</summary>
    [NotCopied]
    public float xOffset;

    /// <summary>Centre of the first row: half the height less half the font size (in whole units).</summary>
    [NotCopied]
    public float yOffset;

    public void ModifyLayout(Text text, TextLayout layout, UiRect rect)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(layout);
        int fontSize = text.FontSize;
        int halfSize = fontSize / 2;
        lineSpace = text.LineSpacing * fontSize;
        textSpace = lineSpace;
        xOffset = (rect.Width / 2f) - halfSize;
        yOffset = (rect.Height / 2f) - halfSize;

        // A line's break is not a glyph of the layout, so every glyph of a line has its place in the column.
        var lines = layout.Lines;
        for (int c = 0; c < lines.Length; c++)
        {
            var line = lines[c];
            for (int r = 0; r < line.GlyphCount; r++)
            {
                float x = xOffset - (lineSpace * c);
                float y = yOffset - (textSpace * r);
                layout.SetGlyphCenter(line.FirstGlyph + r, new Vector2((rect.Width / 2f) + x, (rect.Height / 2f) - y));
            }
        }
    }

    protected override void OnEnable() => GetComponent<Text>()?.SetGeometryDirty();

    protected override void OnDisable() => GetComponent<Text>()?.SetGeometryDirty();
}

using DinoCare.Engine.Text;

namespace DinoCare.Engine.UI;

/// <summary>
/// A component beside a <see cref="Text"/> that rearranges its glyphs after every layout, before they are drawn
/// (vertical columns, say). The lines stay as laid out; only glyph positions change.
/// </summary>
public interface ITextLayoutModifier
{
    /// <summary>Moves glyphs of <paramref name="layout"/>, just laid out by <paramref name="text"/> in <paramref name="rect"/> (local units relative to the pivot).</summary>
    void ModifyLayout(Text text, TextLayout layout, UiRect rect);
}

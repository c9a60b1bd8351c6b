using DinoCare.Engine.Content;
using DinoCare.Engine.Scene;
using DinoCare.Engine.UI;

namespace DinoCare.Game;

/// <summary>
/// The mask over one child of a <see cref="UICenterOnChild"/> scroll view: <see cref="image"/> is faded in
/// over the children that are not centred. It is a component on the mask's object so that a template carries
/// the list of masks.
/// </summary>
[TemplateComponent("ScrollViewImage")]
public sealed class ScrollViewImage : Component
{
    /// <summary>The kind of mask, for the screen that made it; the centring does not read it.</summary>
    public int type;

    /// <summary>The mask's picture.</summary>
    public Image? image;
}

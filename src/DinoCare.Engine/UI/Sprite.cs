using DinoCare.Engine.Rendering;

namespace DinoCare.Engine.UI;

/// <summary>
/// A region of a texture drawn by images: <see cref="Rect"/> in texture pixels from the texture's top-left
/// corner, and optional nine-slice <see cref="Border"/> in pixels (corners keep their size, edges and centre
/// stretch). One sprite pixel is one design unit unless an image scales it.
/// </summary>
public sealed class Sprite
{
    /// <summary>A sprite over the whole of <paramref name="texture"/>.</summary>
    public Sprite(Texture2D texture, string? name = null)
        : this(texture, new UiRect(0, 0, texture.Width, texture.Height), UiPadding.Zero, name)
    {
    }

    /// <summary>A sprite over <paramref name="rect"/> of <paramref name="texture"/> with nine-slice <paramref name="border"/>.</summary>
    public Sprite(Texture2D texture, UiRect rect, UiPadding border, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.Width <= 0 || rect.Height <= 0 || rect.X < 0 || rect.Y < 0 || rect.XMax > texture.Width || rect.YMax > texture.Height)
        {
            throw new ArgumentOutOfRangeException(nameof(rect), "The sprite's rectangle must lie inside its texture.");
        }

        Texture = texture;
        Rect = rect;
        Border = border;
        Name = name ?? texture.Name;
    }

    public string Name { get; set; }

    public Texture2D Texture { get; }

    /// <summary>The region in texture pixels, y downwards from the top row.</summary>
    public UiRect Rect { get; }

    /// <summary>Nine-slice borders in pixels; zero for a sprite that only stretches.</summary>
    public UiPadding Border { get; }

    /// <summary>Size in pixels.</summary>
    public System.Numerics.Vector2 Size => Rect.Size;

    public override string ToString() => $"Sprite({Name})";
}

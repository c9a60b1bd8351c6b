using DinoCare.Engine;
using DinoCare.Engine.Rendering;
using DinoCare.Engine.UI;

namespace DinoCare.UiGallery;

/// <summary>Small building blocks for the review screens' UI made in code.</summary>
public static class UiPieces
{
    /// <summary>An image element under <paramref name="parent"/>; sliced when it has a sprite.</summary>
    public static Image Image(RectTransform parent, string name, Color color, Sprite? sprite, bool raycastTarget = true)
    {
        var image = RectTransform.Create(name, parent).SceneObject.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = raycastTarget;
        if (sprite != null)
        {
            image.Sprite = sprite;
            image.Type = ImageType.Sliced;
        }

        return image;
    }

    /// <summary>
    /// A white rounded rectangle of <paramref name="size"/> pixels with a soft edge and corner
    /// <paramref name="radius"/>, sliced so that the corners keep their radius at any size.
    /// </summary>
    public static Sprite RoundedSprite(string name, float radius, int size = 64)
    {
        var tex = new Texture2D(size, size) { Name = name };
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = MathF.Max(MathF.Max(radius - (x + 0.5f), (x + 0.5f) - (size - radius)), 0f);
                float dy = MathF.Max(MathF.Max(radius - (y + 0.5f), (y + 0.5f) - (size - radius)), 0f);
                float d = MathF.Sqrt((dx * dx) + (dy * dy));
                tex.SetPixel(x, y, new Color(1f, 1f, 1f, Math.Clamp(radius - d + 0.5f, 0f, 1f)));
            }
        }

        tex.Apply();
        return new Sprite(tex, new UiRect(0f, 0f, size, size), UiPadding.All(radius + 2f), name);
    }
}

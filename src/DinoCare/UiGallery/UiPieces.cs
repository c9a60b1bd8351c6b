using DinoCare.Engine;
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
}

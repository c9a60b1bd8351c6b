/*
 * Builds the template of one clip button: a rim, a smaller face over it, and the name and number
 * on the face. Build puts a UIAnimationItem on the root and stores the image, button and texts in
 * its fields, which that component works through. Children are added back to front, so the badge
 * comes last.
 */
using System.Numerics;
using DinoCare.Engine.Scene;
using DinoCare.Engine.Text;
using DinoCare.Engine.UI;
using DinoCare.Game.AnimationTools;
using static DinoCare.Game.LookWidgets;

namespace DinoCare.Game;

/// <summary>
/// "ui_animation_item", one clip button of the dinosaur viewer: a rounded card (white, green while its clip is
/// chosen) with the clip's number on a sky-blue badge in its corner and the clip's name on up to three lines.
/// </summary>
public sealed class AnimationItemTemplate : IUITemplate
{
    /// <summary>
    /// DinosaurTemplate takes this as the cell size of its grids, so a wider card widens all the
    /// columns there.
    /// </summary>
    public static readonly Vector2 SIZE = new(156f, 124f);

    public const int NAME_SIZE = 21;

    public const float BADGE = 36f;

    private static readonly Lazy<Sprite> sCard = new(() => RoundedSprites.Rounded("ui_animation_card", 20));

    public string Name => Config.UI_ANIMATION_ITEM;

    public SceneObject Build()
    {
        var root = SceneObject.CreateTemplate(Config.UI_ANIMATION_ITEM).AddComponent<RectTransform>();
        root.SizeDelta = SIZE;
        var item = root.SceneObject.AddComponent<UIAnimationItem>();

        var edge = RectTransform.Create("edge", root);
        edge.Stretch();
        Slice(edge.SceneObject, sCard.Value, LookPalette.PANEL_BORDER).RaycastTarget = false;
        var face = RectTransform.Create("image_icon", root);
        face.Stretch();
        // Leaves a rim of 3 at the sides and top and 5 at the bottom, so the face is 150 by 116.
        face.OffsetMin = new Vector2(3f, 5f);
        face.OffsetMax = new Vector2(-3f, -3f);
        var icon = Slice(face.SceneObject, sCard.Value, UIAnimationItem.NORMAL);
        item.image_icon = icon;
        var button = root.SceneObject.AddComponent<Button>();
        button.TargetGraphic = icon;
        item.button = button;
        Pressable(button);

        var name = Label(face, "text_name", NAME_SIZE, LookPalette.TEXT, Config.FONT_MEDIUM_EN, TextWrapMode.Overflow, 1.05f);
        name.RectTransform.Stretch();
        name.RectTransform.OffsetMin = new Vector2(6f, 4f);
        name.RectTransform.OffsetMax = new Vector2(-6f, -14f);
        item.text_name = name;

        var corner = new Vector2(0f, 1f);
        // Centred 18 right of and 16 below the face's top left corner; half the badge is 18, so it
        // sits flush with the left edge and rises 2 above the top.
        var badge = RectTransform.Create("badge", face).Place(corner, new Vector2(0.5f, 0.5f), new Vector2(18f, -16f), new Vector2(BADGE, BADGE));
        Slice(badge.SceneObject, RoundedSprites.Pill, Engine.Color.FromRgb(LookPalette.SKY_BLUE)).RaycastTarget = false;
        var number = Label(badge, "text_index", 20, LookPalette.TEXT_ON_BUTTON, Config.FONT_MEDIUM_EN, TextWrapMode.Overflow);
        number.RectTransform.Stretch();
        item.text_index = number;
        return root.SceneObject;
    }
}

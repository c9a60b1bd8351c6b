using System.Numerics;
using DinoCare.Engine;
using DinoCare.Engine.Text;
using DinoCare.Engine.UI;
using DinoCare.Engine.UI.Skeletal;
using static DinoCare.Game.LookWidgets;

namespace DinoCare.Game;

/// <summary>The banners' shared part: the skeleton, hidden, with the caption following its caption bone.</summary>
public static class QteBannerParts
{
    /// <summary>The banner's centre above the screen's, in canvas units.</summary>
    public const float CENTRE_Y = 80f;

    public const int CAPTION_SIZE = 50;

    /// <summary>The dark pill behind the success banner's reward line.</summary>
    public static readonly Color HINT_BACK = new(0.17f, 0.18f, 0.26f, 0.85f);

    public static (SkeletonGraphic Graphic, Text Caption) Skeleton(RectTransform root, SkeletonData data)
    {
        var centre = new Vector2(0.5f, 0.5f);
        var rt = RectTransform.Create("skeleton", root).Place(centre, centre, new Vector2(0f, CENTRE_Y), new Vector2(700f, 700f));
        var graphic = rt.SceneObject.AddComponent<SkeletonGraphic>();
        graphic.Data = data;
        graphic.Images = QteBannerArt.Images;
        graphic.RaycastTarget = false;

        var caption = Label(rt, "text_title", CAPTION_SIZE, LookPalette.TEXT_ON_BUTTON, Config.FONT_MEDIUM_CN, TextWrapMode.Overflow);
        caption.RectTransform.Place(centre, centre, Vector2.Zero, new Vector2(460f, 90f));
        var follower = caption.SceneObject.AddComponent<SkeletonBoneFollower>();
        follower.Skeleton = graphic;
        follower.Bone = QteBannerRig.CAPTION_BONE;
        rt.SceneObject.SetActive(false);
        return (graphic, caption);
    }
}

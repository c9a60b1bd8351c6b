using System.Numerics;
using DinoCare.Engine.Scene;
using DinoCare.Engine.UI;
using DinoCare.Engine.UI.Skeletal;
using static DinoCare.Game.LookWidgets;

namespace DinoCare.Game;

/// <summary>
/// "ui_qte_result_success", made in code: over a dimmed screen the success skeleton (hidden until the banner
/// plays) with the caption on its ribbon, and the reward line on a dark pill under it.
/// </summary>
public sealed class QteResultSuccessTemplate : IUITemplate
{
    public string Name => Config.UI_QTE_RESULT_SUCCESS;

    public SceneObject Build()
    {
        var root = Root(Config.UI_QTE_RESULT_SUCCESS);
        var screen = root.SceneObject.AddComponent<UIQteResultSuccess>();
        Backdrop(root);
        (screen.skeletonGraphic, screen.text_title) = QteBannerParts.Skeleton(root, QteBannerRig.Success);

        var centre = new Vector2(0.5f, 0.5f);
        var pill = SlicedPicture(root, "hint_pill", RoundedSprites.Pill, QteBannerParts.HINT_BACK);
        pill.Place(centre, centre, new Vector2(0f, QteBannerParts.CENTRE_Y - 150f), new Vector2(560f, 80f));
        var hint = Label(pill, "text_hint", BODY_TEXT_SIZE + 2, UIQteResultSuccess.HINT_COLOR, Config.FONT_MEDIUM_CN, Engine.Text.TextWrapMode.Overflow);
        hint.RectTransform.Stretch();
        screen.text_hint = hint;
        return root.SceneObject;
    }
}

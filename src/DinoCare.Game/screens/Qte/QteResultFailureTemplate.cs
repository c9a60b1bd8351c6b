using DinoCare.Engine.Scene;
using static DinoCare.Game.LookWidgets;

namespace DinoCare.Game;

/// <summary>
/// "ui_qte_result_failure", made in code: over a dimmed screen the failure skeleton (hidden until the banner
/// plays) with the caption on its ribbon.
/// </summary>
public sealed class QteResultFailureTemplate : IUITemplate
{
    public string Name => Config.UI_QTE_RESULT_FAILURE;

    public SceneObject Build()
    {
        var root = Root(Config.UI_QTE_RESULT_FAILURE);
        var screen = root.SceneObject.AddComponent<UIQteResultFailure>();
        Backdrop(root);
        (screen.skeletonGraphic, screen.text_title) = QteBannerParts.Skeleton(root, QteBannerRig.Failure);
        return root.SceneObject;
    }
}

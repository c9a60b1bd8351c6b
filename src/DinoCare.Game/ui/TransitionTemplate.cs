using DinoCare.Engine.Scene;
using DinoCare.Engine.UI;

namespace DinoCare.Game;

/// <summary>"ui_transition", the full-screen fade between screens, made in code.</summary>
public sealed class TransitionTemplate : IUITemplate
{
    public string Name => Config.UI_TRANSITION;

    public SceneObject Build()
    {
        var root = LookWidgets.Root(Config.UI_TRANSITION);
        var bg = RectTransform.Create("bg", root);
        bg.Stretch();

        // Black and see-through until played; it takes every tap while the dialog is shown.
        var image = bg.SceneObject.AddComponent<Image>();
        image.Color = UITransition.CLEAR;
        var transition = root.SceneObject.AddComponent<UITransition>();
        transition.bg = image;
        transition.duration = UITransition.DEFAULT_DURATION;
        return root.SceneObject;
    }
}

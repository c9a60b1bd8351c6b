/*
 * Builds the back-button screen and stores the finished button in the `UIWorldBack` component on
 * the root, whose `OnCreate` attaches the click handler through that field.
 */
using System.Numerics;
using DinoCare.Engine.Scene;
using DinoCare.Engine.UI;
using static DinoCare.Game.LookWidgets;

namespace DinoCare.Game;

/// <summary>"ui_world_back", made in code: a round orange back button with a white arrow in the top-left corner.</summary>
public sealed class WorldBackTemplate : IUITemplate
{
    public string Name => UIWorldBack.UI_WORLD_BACK;

    public SceneObject Build()
    {
        var root = Root(UIWorldBack.UI_WORLD_BACK);
        var screen = root.SceneObject.AddComponent<UIWorldBack>();
        // The anchor (0, 1) is the top-left corner, so the offset goes right with a positive x and
        // down with a negative y.
        var (button, face) = HudTemplate.RoundButton(root, "button_back", new Vector2(0f, 1f), new Vector2(HudTemplate.EDGE + 48f, -(HudTemplate.EDGE + 48f)), LookPalette.BUTTON, LookPalette.BUTTON_EDGE);
        var arrow = Picture(face, "icon", HudArt.ArrowLeft, Engine.Color.White);
        arrow.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(56f, 56f));
        screen.button_back = button;
        return root.SceneObject;
    }
}

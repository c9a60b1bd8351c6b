using System.Numerics;
using DinoCare.Engine;
using DinoCare.Engine.Scene;
using DinoCare.Engine.UI;
using static DinoCare.Game.LookWidgets;

namespace DinoCare.Game;

/// <summary>
/// "ui_qte_first", the toy wheel, made in code: over the dimmed screen a cream panel with the description and
/// the bonus line on a gold pill, the half dial with the marker (its 18° window and the toy ball, resting at
/// 90°) and the pointer (hidden, resting at 0°) on the hub, the blinking tap guide and the hint; the whole
/// screen is the tap button. The panel shows when the game starts.
/// </summary>
public sealed class QteFirstTemplate : IUITemplate
{
    /// <summary>The hub's place in the panel, from its centre.</summary>
    public static readonly Vector2 HUB = new(0f, -40f);

    public const float PANEL_WIDTH = 660f;

    public const float PANEL_HEIGHT = 880f;

    public string Name => Config.UI_QTE_FIRST;

    public SceneObject Build()
    {
        var root = Root(Config.UI_QTE_FIRST);
        root.SceneObject.AddComponent<CanvasGroup>();
        var screen = root.SceneObject.AddComponent<UIQteFirst>();
        Backdrop(root);
        screen.mask = root.Transform.Find("mask")!.SceneObject;

        var game = RectTransform.Create("go_qte", root).Stretch();
        screen.go_qte = game.SceneObject;
        var panel = Panel(game, new Vector2(PANEL_WIDTH, PANEL_HEIGHT));
        (screen.text_desc, screen.text_bonus) = QteTexts.Heading(panel);

        var centre = new Vector2(0.5f, 0.5f);
        var dial = Picture(panel, "dial", QteArt.DialSprite, Color.White);
        float dialHubFromTop = QteArt.DIAL_HEIGHT - 24f;
        dial.Place(centre, centre, HUB + new Vector2(0f, dialHubFromTop - (QteArt.DIAL_HEIGHT / 2f)), new Vector2(QteArt.DIAL_WIDTH, QteArt.DIAL_HEIGHT));

        // The marker turns about the hub: its window reaches up from the hub, the ball sits inside the rim.
        var target = RectTransform.Create("target", panel).Place(centre, centre, HUB, Vector2.Zero);
        var bottom = new Vector2(0.5f, 0f);
        Picture(target, "window", QteArt.WindowSprite, Color.White).Place(centre, bottom, Vector2.Zero, new Vector2(QteArt.WINDOW_WIDTH, QteArt.WINDOW_HEIGHT));
        Picture(target, "ball", QteArt.BallSprite, Color.White).Place(centre, centre, new Vector2(0f, QteArt.DIAL_RADIUS - 62f), new Vector2(68f, 68f));
        target.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        screen.target = target.Transform;

        var pointer = RectTransform.Create("pointer", panel).Place(centre, centre, HUB, Vector2.Zero);
        Picture(pointer, "needle", QteArt.NeedleSprite, Color.White).Place(centre, bottom, new Vector2(0f, -12f), new Vector2(QteArt.NEEDLE_WIDTH, QteArt.NEEDLE_HEIGHT));
        pointer.SceneObject.SetActive(false);
        screen.pointer = pointer.Transform;
        Picture(panel, "hub", QteArt.HubSprite, Color.White).Place(centre, centre, HUB, new Vector2(64f, 64f));

        (screen.guide, screen.text_hint) = QteTexts.Guide(panel);
        game.SceneObject.SetActive(false);
        screen.button = QteTexts.TapButton(root);
        return root.SceneObject;
    }
}

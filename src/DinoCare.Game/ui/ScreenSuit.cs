using System.Numerics;
using DinoCare.Engine.Content;
using DinoCare.Engine.UI;

namespace DinoCare.Game;

/// <summary>
/// Fits a panel designed for a <see cref="NORMAL_WIDTH"/> × <see cref="NORMAL_HEIGHT"/> portrait screen to the
/// screen, once, when it is created: by scale (<see cref="SuitMode.Vertical"/>) or by size
/// (<see cref="SuitMode.Horizontal"/>).
/// </summary>
[TemplateComponent("ScreenSuit")]
public sealed class ScreenSuit : Engine.Scene.Component
{
    public SuitMode mode = SuitMode.Vertical;

    public float NORMAL_WIDTH = 750f;

    public float NORMAL_HEIGHT = 1334f;

    protected override void OnCreate()
    {
        float w = Runtime.ScreenWidth;
        float h = Runtime.ScreenHeight;
        switch (mode)
        {
            case SuitMode.Vertical:
                float s = h / (w / NORMAL_WIDTH * NORMAL_HEIGHT);
                Transform.LocalScale = new Vector3(s, s, 1f);
                break;
            case SuitMode.Horizontal:
                Transform.LocalScale = Vector3.One;
                var rt = RectTransform.Of(SceneObject);
                rt.SetSizeWithCurrentAnchors(0, NORMAL_WIDTH);
                rt.SetSizeWithCurrentAnchors(1, h / (w / NORMAL_WIDTH));
                break;
        }
    }
}

using DinoCare.Engine.Content;
using DinoCare.Engine.Scene;

namespace DinoCare.Game;

/// <summary>A fossil model in the lab: one look per species; a tap opens the fossil's information dialog.</summary>
[TemplateComponent("FossilController")]
public sealed class FossilController : SVTouchBehavior
{
    /// <summary>One look per species.</summary>
    public SceneObject[] fossils = [];

    /// <summary>The fossil; the template's value unless <see cref="Init"/> sets another.</summary>
    public int mIndex;

    /// <summary>Keeps the index and shows only that fossil's look.</summary>
    public void Init(int index)
    {
        mIndex = index;
        for (int i = 0; i < fossils.Length; i++)
        {
            fossils[i]?.SetActive(i == index);
        }
    }

    /// <summary>A tap opens "ui_fossil" over the lab with this fossil's texts.</summary>
    public override bool OnTouch(SVGestureEvent e)
    {
        if (e is not SVTapEvent)
        {
            return false;
        }

        int index = mIndex;
        UIManager.Instance?.ShowDialog(Config.UI_FOSSIL, UIManager.UILevel.Hint, dialog => dialog?.GetComponent<UIFossil>()?.Init(index));
        return true;
    }
}

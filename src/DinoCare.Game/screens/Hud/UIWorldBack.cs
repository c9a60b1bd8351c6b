using DinoCare.Engine.Content;
using DinoCare.Engine.Scene;
using DinoCare.Engine.UI;

namespace DinoCare.Game;

/// <summary>
/// The lab's and the nursery's place until they have screens of their own: their world with one back button,
/// which takes the visitor back to the park.
/// </summary>
[TemplateComponent("UIWorldBack")]
public sealed class UIWorldBack : UIGeneric
{
    public const string UI_WORLD_BACK = "ui_world_back";

    public Button? button_back;

    /// <summary>The park screen the back button returns to.</summary>
    [NotCopied]
    public UIHUD? mHud;

    public void Init(UIHUD hud) => mHud = hud;

    public void OnBackButtonClick()
    {
        DialogText.PlayClick();
        if (mHud is { IsDestroyed: false } hud)
        {
            hud.ComeBack();
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        button_back?.OnClick.AddListener(OnBackButtonClick);
    }
}

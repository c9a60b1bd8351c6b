namespace DinoCare.Game;

/// <summary>Base of the dialog components.</summary>
public class UIGeneric : UIController<UIBinding>
{
}

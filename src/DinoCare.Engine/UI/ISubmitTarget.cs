namespace DinoCare.Engine.UI;

/// <summary>Told when the keyboard or a controller submits the control (see <see cref="UiSystem.Submit"/>).</summary>
public interface ISubmitTarget
{
    void OnSubmit();
}

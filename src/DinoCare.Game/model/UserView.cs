using DinoCare.Engine.Scene;

namespace DinoCare.Game;

/// <summary>
/// Everything the server says about the visitor. Its records and UpdateModel come with the server
/// protocol; for now it is the view model the notifications carry.
/// </summary>
public class UserView : Component
{
}

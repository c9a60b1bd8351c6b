namespace DinoCare.Game;

/// <summary>The phone host's permissions the game may ask for (<see cref="Config"/> names them).</summary>
public enum PermissionType
{
    Camera = 0,
    PhotoLibrary = 1,
    Microphone = 2,
    Storage = 3,
    Location = 4,
}

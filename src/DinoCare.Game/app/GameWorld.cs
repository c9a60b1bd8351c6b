namespace DinoCare.Game;

/// <summary>The game's five places, each a world template of the world bundle.</summary>
public enum GameWorld
{
    /// <summary>The park gate.</summary>
    DOOR = 0,

    /// <summary>The park.</summary>
    HUD = 1,

    /// <summary>The DNA lab.</summary>
    DNA = 2,

    NURSERY = 3,

    /// <summary>The tools view of the dinosaur viewer; it sends no page events.</summary>
    TOOLS = 4,
}

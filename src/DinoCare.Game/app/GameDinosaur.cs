namespace DinoCare.Game;

/// <summary>The four species; a species' number is also its fossil index and the name of its species bundle.</summary>
public enum GameDinosaur
{
    RAPTOR = 0,
    STEGOSAURUS = 1,
    TREX = 2,
    TRICERATOPS = 3,
}

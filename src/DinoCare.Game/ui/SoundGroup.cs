namespace DinoCare.Game;

/// <summary>The two sound groups: music (one slot) and effects (ten slots), muted independently.</summary>
public enum SoundGroup
{
    BG = 0,
    FX = 1,
}

namespace DinoCare.Game.AnimationTools;

/// <summary>How the viewer's clip buttons act: Normal plays the pressed clip; Combo only marks the pressed button.</summary>
public enum PlayMode
{
    Normal = 0,
    Combo = 1,
}

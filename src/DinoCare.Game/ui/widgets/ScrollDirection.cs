namespace DinoCare.Game;

/// <summary>The direction a <see cref="UICenterOnChild"/> scroll view moves in.</summary>
public enum ScrollDirection
{
    Horizontal = 0,
    Vertical = 1,
}

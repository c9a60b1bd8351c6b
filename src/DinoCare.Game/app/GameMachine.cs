namespace DinoCare.Game;

/// <summary>The DNA lab's two machines.</summary>
public enum GameMachine
{
    ARM = 0,
    GENE = 1,
}

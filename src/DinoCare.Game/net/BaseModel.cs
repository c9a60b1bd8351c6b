namespace DinoCare.Game;

/// <summary>The envelope of every game-API answer: <c>code</c> 0 is success; an absent code reads as 0.</summary>
public class BaseModel
{
    public int code { get; set; }

    public string? message { get; set; }
}

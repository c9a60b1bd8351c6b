namespace DinoCare.Game;

/// <summary>A row of "nursery_eat" or "nursery_not_eat": one step of one kind.</summary>
public sealed class DinoSingleActionData
{
    public int dino_index { get; set; }

    public string dino_name { get; set; } = "";

    public DinoAnimData? actions { get; set; }
}

namespace DinoCare.Game;

/// <summary>A row of "nursery_loyalty" or "nursery_vitality": a sequence of steps for a level from <c>min</c> to <c>max</c>, both included.</summary>
public sealed class DinoNurseryActionData
{
    public int dino_index { get; set; }

    public string dino_name { get; set; } = "";

    public int min { get; set; }

    public int max { get; set; }

    public List<DinoAnimData>? actions { get; set; }
}

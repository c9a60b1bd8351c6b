namespace DinoCare.Game;

/// <summary>A row of "dino_ani_weight": how often (percent) a kind idles in the park and in the nursery.</summary>
public sealed class DinoWeightData
{
    public int index { get; set; }

    public string dino_name { get; set; } = "";

    public int main_ani_weight { get; set; }

    public int nursery_ani_weight { get; set; }
}

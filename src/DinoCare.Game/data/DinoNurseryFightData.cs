namespace DinoCare.Game;

/// <summary>A row of "nursery_qte_fight": the visitor's dinosaur (<c>dino_1</c>) against an opponent (<c>dino_2</c>).</summary>
public sealed class DinoNurseryFightData
{
    public int dino_1 { get; set; }

    public int dino_2 { get; set; }

    public int player_win { get; set; }

    public DinoAnimData? actions_1 { get; set; }

    public DinoAnimData? actions_2 { get; set; }
}

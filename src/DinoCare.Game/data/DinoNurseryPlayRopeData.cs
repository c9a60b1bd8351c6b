namespace DinoCare.Game;

/// <summary>A row of "nursery_play_rope": a tug of war between two kinds, won by the visitor's or not.</summary>
public sealed class DinoNurseryPlayRopeData
{
    public int dino_1 { get; set; }

    public int dino_2 { get; set; }

    public int player_win { get; set; }

    public DinoAnimData? actions_1 { get; set; }

    public DinoAnimData? actions_2 { get; set; }
}

namespace DinoCare.Game;

/// <summary>A row of "main_dino_player", "main_dino_self", "nursery_prompt_player" or "nursery_play_ball": a sequence of steps of one kind.</summary>
public sealed class DinoActionData
{
    public int dino_index { get; set; }

    public string dino_name { get; set; } = "";

    public List<DinoAnimData>? actions { get; set; }
}

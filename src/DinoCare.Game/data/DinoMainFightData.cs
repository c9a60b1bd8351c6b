namespace DinoCare.Game;

/// <summary>A row of "main_dino_fight": what two park dinosaurs play when they meet, <c>dino_1</c> the smaller index.</summary>
public sealed class DinoMainFightData
{
    public int dino_1 { get; set; }

    public int dino_2 { get; set; }

    public DinoAnimData? actions_1 { get; set; }

    public DinoAnimData? actions_2 { get; set; }
}

namespace DinoCare.Game;

/// <summary>The rename answer: the name the server kept.</summary>
public sealed class EditDinosaurNameModel
{
    public string? dinosaur_name { get; set; }
}

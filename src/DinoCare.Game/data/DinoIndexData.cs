namespace DinoCare.Game;

/// <summary>A row of "dino_index": a dinosaur kind, its 1-based dinosaur index and its fossil and gene names.</summary>
public sealed class DinoIndexData
{
    public int index { get; set; }

    /// <summary>The fossil name ("Raptor", "Steg", "Rex", "Trike").</summary>
    public string type { get; set; } = "";

    /// <summary>The gene name ("Toxic", "Camo", "Bio").</summary>
    public string gene { get; set; } = "";

    public string personality { get; set; } = "";

    public string dino_name { get; set; } = "";
}

namespace DinoCare.Game;

/// <summary>The kinds of the visitor's atlas by id: raised, and called to the front in the park.</summary>
public sealed class AtlasModel
{
    public List<string>? raised { get; set; }

    public List<string>? called { get; set; }
}

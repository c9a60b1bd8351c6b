namespace DinoCare.Game;

/// <summary>
/// One animation step of a table row: a clip of the dinosaur's model (spaces are removed before use) and how
/// often it plays: 0 once as a loop, n &gt; 0 n times, negative not at all.
/// </summary>
public sealed class DinoAnimData
{
    public string name { get; set; } = "";

    public int count { get; set; }
}

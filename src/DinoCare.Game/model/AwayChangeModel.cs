namespace DinoCare.Game;

/// <summary>One value over an absence: before, after, the points an hour that moved it (negative falls), the most one
/// absence can take away, and whether the fall stopped at that cap.</summary>
public sealed class AwayChangeModel
{
    public int before { get; set; }

    public int after { get; set; }

    public int per_hour { get; set; }

    public int max_loss { get; set; }

    public bool capped { get; set; }
}

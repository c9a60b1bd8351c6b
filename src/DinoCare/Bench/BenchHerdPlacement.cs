namespace DinoCare.Bench;

/// <summary>Where the frame benchmark's stand-in herd stands on the park.</summary>
public enum BenchHerdPlacement
{
    /// <summary>All twelve in front of the park camera.</summary>
    Front,

    /// <summary>One on each group of four park points, spread along the meadow.</summary>
    Park,
}

namespace DinoCare.Game;

/// <summary>What time did to the dinosaur while the visitor was away, as the server worked it out: from the
/// visitor's last request to the answer (Unix seconds), value by value.</summary>
public sealed class AwayModel
{
    public long from { get; set; }

    public long to { get; set; }

    public AwayChangeModel? friendship { get; set; }

    public AwayChangeModel? health_point { get; set; }

    public AwayChangeModel? energy { get; set; }
}

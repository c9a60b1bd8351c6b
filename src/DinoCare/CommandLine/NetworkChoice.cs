namespace DinoCare.CommandLine;

/// <summary>The network <c>--network</c> makes the game see.</summary>
public enum NetworkChoice
{
    /// <summary>Metered carrier data: the splash asks before it downloads.</summary>
    Carrier,

    /// <summary>A local area network, whatever the interfaces say.</summary>
    Lan,

    /// <summary>No network.</summary>
    None,
}

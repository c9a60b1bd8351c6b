namespace DinoCare.Game;

/// <summary>How the device reaches the network: not at all, over metered carrier data, or over a local area network.</summary>
public enum NetworkReachability
{
    NotReachable = 0,
    ReachableViaCarrierDataNetwork = 1,
    ReachableViaLocalAreaNetwork = 2,
}

using System.Net.NetworkInformation;

namespace DinoCare.Game;

/// <summary>
/// The device's network as the splash sees it. A desktop has no carrier data: it is on a local area network
/// when an interface other than loopback is up, and not reachable otherwise. The launcher's
/// <c>--network carrier</c> sets <see cref="ForceCarrier"/> to play the metered case.
/// </summary>
public static class GameNetwork
{
    /// <summary>Report the network as metered carrier data whatever the interfaces say.</summary>
    public static bool ForceCarrier { get; set; }

    /// <summary>The reachability to report instead of the interfaces' (<c>--network lan|none</c>); null to look at them.</summary>
    public static NetworkReachability? Forced { get; set; }

    public static NetworkReachability Reachability => ForceCarrier ? NetworkReachability.ReachableViaCarrierDataNetwork : Forced ?? Detect();

    /// <summary>What a request says when <see cref="IsOff"/> stops it.</summary>
    public const string NO_NETWORK = "no network: the launcher was told there is none";

    /// <summary>
    /// The launcher said there is no network (<c>--network none</c>): every request and download fails at once,
    /// as it would without a network. Looking at the interfaces never turns it off (the embedded server is on
    /// the loopback, which works without any network).
    /// </summary>
    public static bool IsOff => !ForceCarrier && Forced == NetworkReachability.NotReachable;

    /// <summary>Whether downloading now would use metered carrier data.</summary>
    public static bool IsCarrier => Reachability == NetworkReachability.ReachableViaCarrierDataNetwork;

    private static NetworkReachability Detect()
    {
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus == OperationalStatus.Up && nic.NetworkInterfaceType != NetworkInterfaceType.Loopback)
                {
                    return NetworkReachability.ReachableViaLocalAreaNetwork;
                }
            }
        }
        catch (NetworkInformationException)
        {
            // No interface list: treated as no network.
        }

        return NetworkReachability.NotReachable;
    }
}

using System.Net.NetworkInformation;

namespace DinoCare.Game;

/// <summary>
/// The device's network as the splash sees it. A desktop has no carrier data: it is on a local area network
/// when an interface other than loopback is up, and not reachable otherwise. The launch's
/// <see cref="LaunchSettings.Network"/> (<c>--network carrier|lan|none</c>) is reported instead when it names one,
/// so that the metered case can be played.
/// </summary>
public static class GameNetwork
{
    public static NetworkReachability Reachability(LaunchSettings launch)
    {
        ArgumentNullException.ThrowIfNull(launch);
        return launch.Network ?? Detect();
    }

    /// <summary>What a request says when <see cref="IsOff"/> stops it.</summary>
    public const string NO_NETWORK = "no network: the launcher was told there is none";

    /// <summary>
    /// The launcher said there is no network (<c>--network none</c>): every request and download fails at once,
    /// as it would without a network. Looking at the interfaces never turns it off (the embedded server is on
    /// the loopback, which works without any network).
    /// </summary>
    public static bool IsOff(LaunchSettings launch)
    {
        ArgumentNullException.ThrowIfNull(launch);
        return launch.Network == NetworkReachability.NotReachable;
    }

    /// <summary><see cref="IsOff(LaunchSettings)"/> for the launch of the game running on <paramref name="runtime"/>.</summary>
    public static bool IsOff(DinoCare.Engine.EngineRuntime? runtime) =>
        IsOff(GlobalManager.For(runtime)?.mLaunch ?? App.For(runtime)?.mLaunch ?? LaunchSettings.DEFAULT);

    /// <summary>Whether downloading now would use metered carrier data.</summary>
    public static bool IsCarrier(LaunchSettings launch) => Reachability(launch) == NetworkReachability.ReachableViaCarrierDataNetwork;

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

using System.Net.NetworkInformation;
using Busline.Engine;

namespace Busline;

/// <summary>The machine's real network state, read from its network interfaces.</summary>
public static class NetworkProbe
{
    /// <summary>
    /// Local area network when any interface other than loopback and tunnels is up with an address;
    /// otherwise not reachable. A desktop has no carrier data network.
    /// </summary>
    public static NetworkReachability Current()
    {
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus != OperationalStatus.Up
                    || nic.NetworkInterfaceType is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel)
                {
                    continue;
                }

                foreach (var address in nic.GetIPProperties().UnicastAddresses)
                {
                    if (!System.Net.IPAddress.IsLoopback(address.Address))
                    {
                        return NetworkReachability.ReachableViaLocalAreaNetwork;
                    }
                }
            }
        }
        catch (NetworkInformationException)
        {
            // The interface list is unreadable (a locked-down sandbox): nothing proves a network exists.
        }

        return NetworkReachability.NotReachable;
    }
}

namespace Busline.Engine;

/// <summary>How the device can reach the network, as reported by the host.</summary>
public enum NetworkReachability
{
    /// <summary>No network.</summary>
    NotReachable,

    /// <summary>Reachable over a mobile data connection (may cost the player money).</summary>
    ReachableViaCarrierDataNetwork,

    /// <summary>Reachable over Wi-Fi or cable.</summary>
    ReachableViaLocalAreaNetwork,
}

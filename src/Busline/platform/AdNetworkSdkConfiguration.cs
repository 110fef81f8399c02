namespace Busline;

/// <summary>What the ad network reports when it has initialised.</summary>
/// <param name="IsSuccessfullyInitialized">Always true when reported: a network that cannot start reports nothing.</param>
/// <param name="CountryCode">The region the network serves; "ZZ" for unknown.</param>
public sealed record AdNetworkSdkConfiguration(bool IsSuccessfullyInitialized, string CountryCode);

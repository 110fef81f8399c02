namespace Busline;

/// <summary>What the ad network says about an ad it loaded or showed.</summary>
/// <param name="AdUnitIdentifier">The ad unit id.</param>
/// <param name="Format">The ad's format.</param>
/// <param name="Placement">The placement given when the ad was shown; null when none was.</param>
/// <param name="CreativeId">Which house ad it is.</param>
/// <param name="Revenue">What the impression earned, in the network's currency.</param>
public sealed record AdInfo(string AdUnitIdentifier, AdFormat Format, string? Placement, string CreativeId, double Revenue)
{
    /// <summary>The mediated network that served the ad.</summary>
    public string NetworkName => AdNetwork.NetworkName;
}

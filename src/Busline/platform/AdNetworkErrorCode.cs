namespace Busline;

/// <summary>Why the ad network could not load or show an ad.</summary>
public enum AdNetworkErrorCode
{
    /// <summary>No ad was available for the unit this time.</summary>
    NoFill,

    /// <summary>The device has no network.</summary>
    NoNetwork,

    /// <summary>A load was asked for before the network had initialised.</summary>
    NotInitialized,

    /// <summary>A show was asked for an ad that is not loaded.</summary>
    AdNotReady,

    /// <summary>Another full-screen ad is on screen already.</summary>
    FullscreenAdAlreadyShowing,

    /// <summary>The ad unit id is empty.</summary>
    InvalidAdUnitId,
}

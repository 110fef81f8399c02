namespace Busline;

/// <summary>An error record of the ad network: its code and a message for the log.</summary>
public sealed record AdNetworkError(AdNetworkErrorCode Code, string Message);

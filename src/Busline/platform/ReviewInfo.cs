namespace Busline;

/// <summary>What a successful review request hands to the launch.</summary>
public sealed record ReviewInfo(int RequestNumber);

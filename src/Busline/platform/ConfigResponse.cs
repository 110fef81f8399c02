namespace Busline;

/// <summary>The answer of a settled fetch.</summary>
/// <param name="requestOrigin">Where the configuration came from.</param>
/// <param name="Problem">Why the source could not be used, when it could not; null for a good fetch.</param>
public sealed record ConfigResponse(ConfigOrigin requestOrigin, string? Problem);

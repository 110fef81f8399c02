namespace Busline;

/// <summary>Where the configuration of a settled fetch came from.</summary>
public enum ConfigOrigin
{
    /// <summary>No configuration at all: the source could not be read and there is no cached copy.</summary>
    Default,

    /// <summary>The copy kept from an earlier good fetch, because the source could not be read.</summary>
    Cached,

    /// <summary>Freshly read from the source.</summary>
    Remote,
}

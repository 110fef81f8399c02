namespace Busline;

/// <summary>The review service's answer to a request.</summary>
public enum ReviewErrorCode
{
    NoError,

    /// <summary>The store cannot be reached without a network.</summary>
    NetworkUnavailable,
}

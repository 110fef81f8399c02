namespace Busline;

/// <summary>What a person of a stop's crowd does.</summary>
internal enum CrowdRole
{
    /// <summary>Waits to board: may be chosen, walks a seat path.</summary>
    Boarder,

    /// <summary>Stands about the stop and never boards.</summary>
    Bystander,

    /// <summary>Sits on the shelter's bench and never boards.</summary>
    BenchSitter,

    /// <summary>Walks straight to the open door and pays.</summary>
    Walker,
}

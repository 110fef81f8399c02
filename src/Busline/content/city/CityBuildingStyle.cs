namespace Busline;

/// <summary>How a building looks, by the district it stands in.</summary>
internal enum CityBuildingStyle
{
    /// <summary>Narrow terraced houses with shops, pitched roofs, awnings.</summary>
    OldTown,

    /// <summary>Detached houses with pitched roofs and front gardens.</summary>
    Garden,

    /// <summary>Wide warehouses and shops with flat roofs.</summary>
    Market,

    /// <summary>Curtain-wall towers.</summary>
    Tower,
}

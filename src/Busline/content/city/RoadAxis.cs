namespace Busline;

/// <summary>Which family of the street grid a road belongs to.</summary>
public enum RoadAxis
{
    /// <summary>Runs north–south (along z) at the x of its avenue index.</summary>
    Avenue,

    /// <summary>Runs east–west (along x) at the z of its street index.</summary>
    Street,
}

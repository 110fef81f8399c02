using System.Numerics;
using Busline.Engine;

namespace Busline;

/// <summary>
/// A place on the right-hand (kerb) lane of one road segment of the street grid: which road, which block
/// span along it, how far along that span (0 at the square where the span starts, 1 where it ends) and
/// which way traffic in that lane drives.
/// </summary>
/// <param name="Axis">Avenue (north–south) or street (east–west).</param>
/// <param name="Road">Avenue index 0..6 or street index 0..7.</param>
/// <param name="Segment">
/// The block span along the road: on an avenue, span k runs from street k to street k+1; on a street, from
/// avenue k to avenue k+1.
/// </param>
/// <param name="Along">0..1 over the span's free length between its two intersection squares.</param>
/// <param name="Positive">True when the lane drives towards +z (avenue) or +x (street).</param>
public readonly record struct RoadSpot(RoadAxis Axis, int Road, int Segment, float Along, bool Positive)
{
    /// <summary>Unit vector along the lane's driving direction.</summary>
    public Vector3 Forward => Axis == RoadAxis.Avenue
        ? new Vector3(0f, 0f, Positive ? 1f : -1f)
        : new Vector3(Positive ? 1f : -1f, 0f, 0f);

    /// <summary>Unit vector to the driver's right, towards the kerb.</summary>
    public Vector3 Right => new(Forward.Z, 0f, -Forward.X);

    /// <summary>Yaw in degrees of something facing along the lane (0 = +z, 90 = +x).</summary>
    public float Yaw => Axis == RoadAxis.Avenue ? (Positive ? 0f : 180f) : (Positive ? 90f : 270f);

    /// <summary>Rotation that faces along the lane.</summary>
    public Quaternion Rotation => MathUtil.Euler(0f, Yaw, 0f);

    /// <summary>Point on the road's centre line at this spot (y = 0).</summary>
    public Vector3 CentreLine
    {
        get
        {
            var (from, to) = CityGrid.SpanEnds(Axis, Segment);
            var along = from + (to - from) * Along;
            return Axis == RoadAxis.Avenue
                ? new Vector3(CityGrid.AvenueX(Road), 0f, along)
                : new Vector3(along, 0f, CityGrid.StreetZ(Road));
        }
    }

    /// <summary>Centre of the kerb lane at this spot (y = 0).</summary>
    public Vector3 LanePosition => CentreLine + Right * CityGrid.LaneOffset;

    /// <summary>The same place seen from the other lane (driving the other way).</summary>
    public RoadSpot Opposite => this with { Positive = !Positive };

    /// <inheritdoc />
    public override string ToString() =>
        $"{Axis} {Road} span {Segment} at {Along:0.##} {(Positive ? "+" : "-")}";
}

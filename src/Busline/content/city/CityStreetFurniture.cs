using System.Numerics;
using Busline.Engine;

namespace Busline;

/// <summary>
/// Street lamps and bins along the sidewalks, staggered on the two sides of every span and kept clear of
/// bus stops, start points and driveways.
/// </summary>
internal static class CityStreetFurniture
{
    private static readonly float[] NearSide = [0.2f, 0.6f];
    private static readonly float[] FarSide = [0.4f, 0.8f];

    public static void Build(CityKit kit)
    {
        for (var axis = 0; axis < 2; axis++)
        {
            var family = axis == 0 ? RoadAxis.Avenue : RoadAxis.Street;
            var roads = family == RoadAxis.Avenue ? CityGrid.AvenueCount : CityGrid.StreetCount;
            for (var road = 0; road < roads; road++)
            {
                for (var span = 0; span < CityGrid.SpanCount(family); span++)
                {
                    if (!CityGrid.HasSpan(family, road, span) || CityGrid.IsBridge(family, road, span))
                    {
                        continue;
                    }

                    Side(kit, new RoadSpot(family, road, span, 0f, true), NearSide);
                    Side(kit, new RoadSpot(family, road, span, 0f, false), FarSide);
                }
            }
        }
    }

    private static void Side(CityKit kit, RoadSpot lane, float[] along)
    {
        foreach (var t in along)
        {
            var spot = lane with { Along = t };
            var foot = spot.CentreLine + spot.Right * (CityGrid.HalfRoad + 0.6f) + new Vector3(0f, CityGrid.SidewalkHeight, 0f);
            if (kit.IsKeptClear(foot.X, foot.Z, 1f))
            {
                continue;
            }

            // The arm reaches back over the road, to the driver's left.
            CityProps.StreetLamp(kit, foot, spot.Yaw - 90f);
            if (kit.Random.Next(3) == 0)
            {
                CityProps.Bin(kit, foot + spot.Forward * 2f + spot.Right * 1.4f);
            }
        }
    }
}

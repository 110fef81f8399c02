using System.Numerics;
using Busline.Engine;

namespace Busline;

/// <summary>
/// What <see cref="CityBuilder.Build"/> made: the city's root object and the pieces other content wires
/// up (signals, pumps, the navigation mesh, traffic loops).
/// </summary>
public sealed class CityContent
{
    /// <summary>The root object "City"; everything of the city sits below it.</summary>
    public required SceneObject Root { get; init; }

    /// <summary>The roads (area "Walkable") and sidewalks (area "Sidewalk"), also set as the engine's navigation.</summary>
    public required NavMesh NavMesh { get; init; }

    /// <summary>
    /// One object per signalled intersection. Children 0..2 (three arms) or 0..3 (four arms) are the arms in
    /// green order; each arm has lamp children 0 red, 1 yellow, 2 green, inactive as stored, then its
    /// "sigstop" stop-line trigger.
    /// </summary>
    public required IReadOnlyList<SceneObject> Intersections { get; init; }

    /// <summary>The fuel pump bays: triggers tagged "pumpparking" whose pose is where the bus is put.</summary>
    public required IReadOnlyList<SceneObject> FuelPumps { get; init; }

    /// <summary>
    /// Closed loops of waypoints on right-hand lanes (each loop goes round a block ring clockwise or
    /// anticlockwise), for traffic cars to follow.
    /// </summary>
    public required IReadOnlyList<IReadOnlyList<Vector3>> TrafficLoops { get; init; }

    /// <summary>World-space box around the whole city (ground included).</summary>
    public required Bounds Extent { get; init; }
}

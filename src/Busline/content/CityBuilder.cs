using Busline.Engine;

namespace Busline;

/// <summary>
/// Builds the one city that every career level and free ride is played in: the street grid, blocks of
/// buildings, parks, the river with its bridges, fuel stations, road works, signalled intersections and
/// the navigation mesh of the roads.
/// </summary>
public static class CityBuilder
{
    /// <summary>
    /// Builds the whole city under one root object "City" in <paramref name="scene"/> and sets
    /// <c>scene.Engine.Navigation</c> to its navigation mesh.
    /// </summary>
    public static CityContent Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return new CityAssembler(scene).Assemble();
    }
}

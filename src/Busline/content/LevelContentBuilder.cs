using Busline.Engine;

namespace Busline;

/// <summary>
/// Builds the ten career levels' content (stops with their bays, shelters, markers and station groups)
/// and the bus start points, from the routes of <see cref="LevelRoutes"/>.
/// </summary>
public static class LevelContentBuilder
{
    /// <summary>Name of a level content object's child that holds its stops.</summary>
    public const string ParkingName = "parking";

    /// <summary>Name of a stop's child that holds the station groups.</summary>
    public const string PassengersName = "passengers";

    /// <summary>
    /// Adds the ten level content objects "Level1Content".."Level10Content" as children 0..9 of
    /// <paramref name="levelManagerObject"/>, all inactive. Each has a child "parking" with the stops in
    /// service order, of which only the first is active.
    /// </summary>
    public static void BuildLevels(Scene scene, CityContent city, SceneObject levelManagerObject, int busCount)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(city);
        ArgumentNullException.ThrowIfNull(levelManagerObject);
        ArgumentOutOfRangeException.ThrowIfLessThan(busCount, 1);
        new LevelContentAssembler(busCount).BuildLevels(levelManagerObject);
    }

    /// <summary>
    /// Builds the "levels" object: children "Level1".."Level10", whose child 0 is the bus start point of
    /// that level (position and rotation on a kerb lane, facing along the road).
    /// </summary>
    public static SceneObject BuildStartPoints(Scene scene, CityContent city)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(city);
        var levels = scene.CreateObject("levels");
        for (var level = 1; level <= LevelRoutes.LevelCount; level++)
        {
            var entry = levels.CreateChild("Level" + level);
            var start = LevelRoutes.Start(level);
            var point = entry.CreateChild("BusStart");
            point.Transform.SetPositionAndRotation(start.LanePosition, start.Rotation);
        }

        return levels;
    }
}

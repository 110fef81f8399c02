using Busline.Engine;

namespace Busline;

/// <summary>
/// On a stop: shows the station group of the bus being driven, so only its people wait and react to the
/// door. The other groups stay as the scene has them.
/// </summary>
public sealed class PassengersPAthSettig : Component
{
    protected override void OnStart()
    {
        var v = VehicleManager.vNo;
        BuildRoute(v);
        var passengers = SceneObject.FindChild(LevelContentBuilder.PassengersName);
        if (passengers is null)
        {
            return;
        }

        if (v < 0 || v >= passengers.Transform.ChildCount)
        {
            Engine.Log.Warning($"Stop '{SceneObject.Path}' has no station group for bus {v}.");
            return;
        }

        passengers.GetChild(v).SetActive(true);
    }

    // The first stop shown builds the people of every stop of its route for this bus, so later stops
    // only switch them on: building a crowd (figures, meshes, bodies) while the bus pulls in would
    // allocate in the middle of play.
    private void BuildRoute(int v)
    {
        var parking = Transform.Parent;
        if (parking is null || v < 0)
        {
            return;
        }

        for (var i = 0; i < parking.ChildCount; i++)
        {
            var stop = parking.GetChild(i).SceneObject;
            BuildGroup(stop.FindChild(LevelContentBuilder.PassengersName), v);
            BuildGroup(stop.FindChild(StopPeople.WalkersName), v);
        }
    }

    private static void BuildGroup(SceneObject? groups, int v)
    {
        if (groups is not null && v < groups.Transform.ChildCount)
        {
            groups.GetChild(v).GetComponent<StopCrowd>()?.Build();
        }
    }
}

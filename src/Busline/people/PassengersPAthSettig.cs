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
        var passengers = SceneObject.FindChild(LevelContentBuilder.PassengersName);
        if (passengers is null)
        {
            return;
        }

        var v = VehicleManager.vNo;
        if (v < 0 || v >= passengers.Transform.ChildCount)
        {
            Engine.Log.Warning($"Stop '{SceneObject.Path}' has no station group for bus {v}.");
            return;
        }

        passengers.GetChild(v).SetActive(true);
    }
}

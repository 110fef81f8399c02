using System.Numerics;
using Busline.Engine;

namespace Busline;

/// <summary>
/// Holds a stop's walkers (one group per bus, like the station groups) and lets them go only while the
/// bus stands at this stop with its doors open: a walker heads for the first open door anywhere, so
/// without this the walkers of every stop would cross the city after the bus.
/// </summary>
public sealed class StopWalkers : Component
{
    private readonly List<characterMovement> walkers = new();
    private SceneObject? group;

    /// <summary>The walkers' group of the driven bus, once shown.</summary>
    public SceneObject? Group => group;

    protected override void OnStart()
    {
        var v = VehicleManager.vNo;
        if (v >= 0 && v < Transform.ChildCount)
        {
            group = SceneObject.GetChild(v);
            group.SetActive(true);
        }
    }

    protected override void OnEnabled() => GameControl.BusDoorEvent += OnDoor;

    protected override void OnDisabled() => GameControl.BusDoorEvent -= OnDoor;

    private void OnDoor(bool open)
    {
        var stop = Transform.Parent?.SceneObject;
        var bus = Engine.FindFirst<BusWorking>();
        if (group is null || bus is null || stop is null || bus.ParkingObject != stop)
        {
            return;
        }

        var door = bus.SceneObject.FindChild(StopPeople.DoorPointName);
        walkers.Clear();
        group.GetComponentsInChildren(walkers);
        foreach (var walker in walkers)
        {
            if (open && door is not null)
            {
                // The walk does not turn them: face the door before setting off, so the fare ray meets the bus.
                var to = door.Transform.Position - walker.Transform.Position;
                to.Y = 0f;
                if (to.LengthSquared() > 1e-6f)
                {
                    walker.Transform.Rotation = MathUtil.LookRotation(to, Vector3.UnitY);
                }
            }

            walker.Enabled = open;
            if (!open)
            {
                walker.GetComponent<ClipPlayer>()?.Play(PersonClips.IdleClip);
            }
        }
    }
}

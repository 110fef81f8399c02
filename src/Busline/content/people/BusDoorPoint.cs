using Busline.Engine;

namespace Busline;

/// <summary>
/// On a bus: shows its "door" point, just outside the front door, only while the doors are open, so
/// walkers make for the door of a bus that is serving a stop and for nothing else.
/// </summary>
public sealed class BusDoorPoint : Component
{
    /// <summary>The point tagged "door".</summary>
    public SceneObject? point;

    protected override void OnEnabled() => GameControl.BusDoorEvent += OnDoor;

    protected override void OnDisabled()
    {
        GameControl.BusDoorEvent -= OnDoor;
        point?.SetActive(false);
    }

    private void OnDoor(bool open) => point?.SetActive(open);
}

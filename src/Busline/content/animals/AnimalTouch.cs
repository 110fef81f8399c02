using Busline.Engine;

namespace Busline;

/// <summary>Calls <see cref="AnimalController.Damaged"/> when the player's bus touches the animal's trigger.</summary>
internal sealed class AnimalTouch : Component
{
    private AnimalController? animal;

    protected override void OnStart() => animal = GetComponent<AnimalController>();

    protected override void OnTriggerBegin(Collider other)
    {
        if (TrafficTags.Is(other, TrafficTags.Player))
        {
            animal?.Damaged();
        }
    }
}

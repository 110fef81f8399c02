using Busline.Engine;

namespace Busline;

/// <summary>
/// Counts the player's touches of a traffic car; at the fifth its child "Fire" (flames and smoke) lights
/// and stays lit. A touch is a visit of the bus to the car's trigger volume: it counts once however many
/// of the bus's colliders come in.
/// </summary>
public sealed class EnemyCars : Component
{
    public const string FireName = "Fire";

    /// <summary>Touches left before the car catches fire; it goes on counting below 0.</summary>
    public int EnemyHealth = 5;

    private int playerInside;

    protected override void OnTriggerBegin(Collider other)
    {
        if (!TrafficTags.Is(other, TrafficTags.Player) || playerInside++ > 0)
        {
            return;
        }

        EnemyHealth--;
        if (EnemyHealth <= 0)
        {
            SceneObject.FindChild(FireName)?.SetActive(true);
        }
    }

    protected override void OnTriggerEnd(Collider other)
    {
        if (TrafficTags.Is(other, TrafficTags.Player) && playerInside > 0)
        {
            playerInside--;
        }
    }
}

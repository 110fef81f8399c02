using Busline.Engine;

namespace Busline;

/// <summary>Marks a traffic car of either kind. It carries no behaviour of its own.</summary>
public sealed class TrafficCars : Component
{
}

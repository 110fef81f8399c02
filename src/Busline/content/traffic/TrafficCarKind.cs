namespace Busline;

/// <summary>The models of traffic car.</summary>
public enum TrafficCarKind
{
    Sedan,
    Hatchback,
    Van,
    Taxi,
    DeliveryTruck,
}

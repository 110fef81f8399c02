namespace Busline;

/// <summary>The measures of one traffic car model, metres; the car's origin is on the road under its centre.</summary>
internal readonly record struct TrafficCarShape(
    float Length,
    float Width,
    float Height,
    float WheelRadius,
    float Wheelbase,
    float Speed)
{
    public static TrafficCarShape Of(TrafficCarKind kind) => kind switch
    {
        TrafficCarKind.Hatchback => new(3.9f, 1.75f, 1.5f, 0.31f, 2.5f, 8.5f),
        TrafficCarKind.Van => new(4.9f, 1.95f, 2.1f, 0.34f, 3.0f, 8f),
        TrafficCarKind.DeliveryTruck => new(6.4f, 2.2f, 2.9f, 0.45f, 3.8f, 7f),
        _ => new(4.5f, 1.8f, 1.45f, 0.32f, 2.7f, 9f),
    };
}

using Busline.Engine;

namespace Busline;

/// <summary>What one bus of the garage is: its looks, size, seats, driving figures and price.</summary>
public sealed record BusDefinition
{
    /// <summary>Name shown in the garage.</summary>
    public required string Name { get; init; }

    /// <summary>Which body the builder makes.</summary>
    public required BusStyle Style { get; init; }

    /// <summary>Price in the garage's cash; 0 for the bus every player owns.</summary>
    public required int Price { get; init; }

    /// <summary>Seat paths (one per seat).</summary>
    public required int Seats { get; init; }

    /// <summary>Governed top speed, km/h.</summary>
    public required float TopSpeedKmh { get; init; }

    /// <summary>Overall length, metres.</summary>
    public required float Length { get; init; }

    /// <summary>Body width without mirrors, metres.</summary>
    public float Width { get; init; } = 2.55f;

    /// <summary>Roof height above the road, metres.</summary>
    public required float Height { get; init; }

    /// <summary>Distance from the front of the bus to the front axle, metres.</summary>
    public float FrontOverhang { get; init; } = 2.6f;

    /// <summary>Front to driven axle, metres (the steering model's wheelbase).</summary>
    public required float Wheelbase { get; init; }

    /// <summary>Largest front-wheel angle, degrees.</summary>
    public float MaxSteerAngle { get; init; } = 35f;

    /// <summary>Kerb mass, kilograms.</summary>
    public required float Mass { get; init; }

    /// <summary>Peak engine torque, newton-metres.</summary>
    public required float EngineTorque { get; init; }

    /// <summary>Battery-electric drive: single speed, near-silent.</summary>
    public bool Electric { get; init; }

    /// <summary>Main body paint.</summary>
    public required Color Paint { get; init; }

    /// <summary>Second paint: skirt, stripes, roof band.</summary>
    public required Color Accent { get; init; }

    /// <summary>Roof colour.</summary>
    public required Color Roof { get; init; }

    /// <summary>Bumpers, trims and frames.</summary>
    public required Color Trim { get; init; }

    /// <summary>Text of the destination sign.</summary>
    public required string Destination { get; init; }
}

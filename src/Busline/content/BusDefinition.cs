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

    /// <summary>
    /// Turning circle, kerb to kerb (the outer edge of the outer front tyre at full lock), metres, as the
    /// maker of a bus like it would quote it; the steering lock is worked out from it.
    /// </summary>
    public required float TurningCircle { get; init; }

    /// <summary>Kerb mass, kilograms.</summary>
    public required float Mass { get; init; }

    /// <summary>Peak engine torque, newton-metres.</summary>
    public required float EngineTorque { get; init; }

    /// <summary>Engine speed from which the full torque is there (a diesel's plateau, an electric motor's base speed), rpm.</summary>
    public float TorquePeakRpm { get; init; } = 1000f;

    /// <summary>Idle and governed engine speeds, rpm.</summary>
    public float IdleRpm { get; init; } = 700f;

    public float RedLineRpm { get; init; } = 2600f;

    /// <summary>Forward gear ratios, first gear first (one for an electric drive).</summary>
    public float[] GearRatios { get; init; } = [3.4f, 2.0f, 1.35f, 1.0f, 0.78f];

    /// <summary>Final drive (axle) ratio.</summary>
    public float FinalDrive { get; init; } = 5.4f;

    /// <summary>Battery-electric drive: single speed, near-silent.</summary>
    public bool Electric { get; init; }

    /// <summary>What the engine sounds like.</summary>
    public EngineVoice Voice { get; init; } = EngineVoice.Diesel;

    /// <summary>Deceleration of the brake button (the parking brake's hold), m/s²; the service brake of the pedals is 30 % stronger.</summary>
    public float Brakes { get; init; } = 5f;

    /// <summary>The bus's measured driving figures, as the garage shows them (kept equal to a fresh measurement by a test).</summary>
    public required BusRating Rating { get; init; }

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

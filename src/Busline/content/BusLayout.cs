namespace Busline;

/// <summary>
/// Where things are on one bus, in the bus's own frame: the root on the road under the middle of the
/// body, x to the right (the kerb side), y up, z forward. Worked out once from its <see cref="BusDefinition"/>;
/// the body, the doors, the seats and the colliders all read the same numbers.
/// </summary>
internal sealed class BusLayout
{
    public BusLayout(BusDefinition def)
    {
        Definition = def;
        Length = def.Length;
        Width = def.Width;
        Height = def.Height;
        HalfLength = Length * 0.5f;
        HalfWidth = Width * 0.5f;
        BodyBottom = 0.32f;
        WheelRadius = def.Style == BusStyle.Retro ? 0.52f : 0.5f;

        switch (def.Style)
        {
            case BusStyle.School:
                FloorY = 0.95f;
                BeltY = 1.45f;
                WindowTop = Height - 0.45f;
                NoseLength = 1.6f;
                break;
            case BusStyle.Retro:
                FloorY = 0.75f;
                BeltY = 1.4f;
                WindowTop = Height - 0.5f;
                break;
            case BusStyle.DoubleDecker:
                FloorY = 0.35f;
                BeltY = 1.15f;
                WindowTop = 2.15f;
                UpperFloorY = 2.4f;
                UpperBeltY = 2.6f;
                UpperWindowTop = Height - 0.4f;
                break;
            default:
                FloorY = 0.35f;
                BeltY = 1.15f;
                WindowTop = Height - 0.5f;
                break;
        }

        FrontZ = HalfLength;
        CabFrontZ = FrontZ - NoseLength;
        FrontAxleZ = FrontZ - def.FrontOverhang;
        DrivenAxleZ = FrontAxleZ - def.Wheelbase;

        if (def.Style == BusStyle.Articulated)
        {
            JointFrontZ = DrivenAxleZ - 0.9f;
            JointRearZ = JointFrontZ - 1.1f;
            Axles = new[] { FrontAxleZ, DrivenAxleZ, -HalfLength + 2.5f };
            Doors = new[] { (FrontZ - 1.15f, 1.2f), (FrontAxleZ - 3.0f, 1.3f), (JointRearZ - 1.6f, 1.3f) };
        }
        else
        {
            JointFrontZ = JointRearZ = float.NaN;
            Axles = new[] { FrontAxleZ, DrivenAxleZ };
            var front = def.Style switch
            {
                BusStyle.School => (CabFrontZ - 0.75f, 1.0f),
                BusStyle.Retro => (FrontZ - 1.05f, 1.0f),
                _ => (FrontZ - 1.15f, 1.2f),
            };
            var rearZ = def.Style == BusStyle.DoubleDecker ? DrivenAxleZ + 2.6f : DrivenAxleZ + 2.2f;
            Doors = new[] { front, (rearZ, def.Style == BusStyle.Retro ? 1.0f : 1.25f) };
        }

        DriverX = -HalfWidth + 0.75f;
        DriverSeatZ = CabFrontZ - 1.25f;
        EyeY = FloorY + (def.Style == BusStyle.School ? 1.3f : 1.55f);
    }

    public BusDefinition Definition { get; }

    public float Length { get; }

    public float Width { get; }

    public float Height { get; }

    public float HalfLength { get; }

    public float HalfWidth { get; }

    /// <summary>Lower edge of the body panels.</summary>
    public float BodyBottom { get; }

    public float WheelRadius { get; }

    /// <summary>Passenger floor (lower deck).</summary>
    public float FloorY { get; }

    /// <summary>Lower edge of the (lower deck) windows.</summary>
    public float BeltY { get; }

    /// <summary>Upper edge of the (lower deck) windows; doors reach up to here.</summary>
    public float WindowTop { get; }

    /// <summary>Double-decker only: upper deck floor, window bottom and top.</summary>
    public float UpperFloorY { get; }

    public float UpperBeltY { get; }

    public float UpperWindowTop { get; }

    /// <summary>Front of the bumper line.</summary>
    public float FrontZ { get; }

    /// <summary>School bus: length of the bonnet in front of the windscreen; 0 for the others.</summary>
    public float NoseLength { get; }

    /// <summary>Where the windscreen stands.</summary>
    public float CabFrontZ { get; }

    public float FrontAxleZ { get; }

    /// <summary>The driven axle, about which the bus turns.</summary>
    public float DrivenAxleZ { get; }

    /// <summary>Every axle, front first.</summary>
    public float[] Axles { get; }

    /// <summary>Doors on the kerb side, front first: centre along z and opening width.</summary>
    public (float Z, float Width)[] Doors { get; }

    /// <summary>Articulated bus: the bellows between the two sections; NaN for the others.</summary>
    public float JointFrontZ { get; }

    public float JointRearZ { get; }

    public bool Articulated => !float.IsNaN(JointFrontZ);

    public float DriverX { get; }

    public float DriverSeatZ { get; }

    public float EyeY { get; }

    /// <summary>Root ahead of the driven axle.</summary>
    public float RearAxleOffset => -DrivenAxleZ;

    /// <summary>Half the span along z that a wheel arch leaves open.</summary>
    public float ArchHalf => WheelRadius + 0.14f;
}

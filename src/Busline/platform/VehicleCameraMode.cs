namespace Busline;

/// <summary>The views of the bus's driving camera.</summary>
public enum VehicleCameraMode
{
    /// <summary>Behind and above the bus (third person); the driver figure shows.</summary>
    Chase,

    /// <summary>From the driver's seat (first person); the hands on the wheel show.</summary>
    Hood,
}

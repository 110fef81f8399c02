namespace Busline.Engine;

/// <summary>How <see cref="RigidBody.AddForce"/> and <see cref="RigidBody.AddTorque"/> read their vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons (or torque in newton-metres), applied over the next physics step; mass matters.</summary>
    Force,

    /// <summary>An acceleration applied over the next physics step; mass is ignored.</summary>
    Acceleration,

    /// <summary>An instant change of momentum, applied at the next physics step; mass matters.</summary>
    Impulse,

    /// <summary>An instant change of velocity, applied at the next physics step; mass is ignored.</summary>
    VelocityChange,
}

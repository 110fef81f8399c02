using System.Numerics;

namespace Busline.Engine;

/// <summary>Two colliders the broad phase found near each other in this step.</summary>
internal struct ContactPair
{
    public Collider A;
    public Collider B;

    /// <summary>Set once the pair has been reported as touching in the current step.</summary>
    public bool Touched;

    /// <summary>Set when the touch of the current step is the first of its contact (not carried on from the last step).</summary>
    public bool Fresh;

    /// <summary>Set once a collider that gives way has taken its one knock of the contact.</summary>
    public bool GaveWay;

    /// <summary>
    /// Set when a fast kinematic B swept into A during the step: A is pushed out along
    /// <see cref="SweepNormal"/> (the direction at first contact) instead of the shortest way out, which
    /// for deep overlaps could be out of B's far side.
    /// </summary>
    public bool Swept;

    public Vector2 SweepNormal;
}

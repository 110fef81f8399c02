using System.Numerics;
using Busline.Engine;

namespace Busline;

/// <summary>
/// Turns the cab's steering wheel with the front wheels, and the driver's hands with it, so the hood
/// view shows the bus being steered.
/// </summary>
public sealed class CabSteeringWheel : Component
{
    /// <summary>The wheel object; its mesh lies in its local x–y plane.</summary>
    public Transform? wheel;

    /// <summary>The hands on the wheel, turned the same way.</summary>
    public Transform? hands;

    /// <summary>Degrees of steering-wheel turn per degree of road-wheel angle (kept low so the hands stay on the rim).</summary>
    public float Ratio = 4f;

    private VehicleController? controller;
    private Quaternion wheelRest;
    private Quaternion handsRest;

    protected override void OnStart()
    {
        controller = GetComponent<VehicleController>();
        if (wheel is not null)
        {
            wheelRest = wheel.LocalRotation;
        }

        if (hands is not null)
        {
            handsRest = hands.LocalRotation;
        }
    }

    protected override void OnFrame()
    {
        if (controller is null)
        {
            return;
        }

        // Clockwise as the driver sees it for a right turn: negative about the wheel's own axis.
        var turn = MathUtil.Euler(0f, 0f, -controller.SteerAngle * Ratio);
        if (wheel is not null)
        {
            wheel.LocalRotation = wheelRest * turn;
        }

        if (hands is not null)
        {
            hands.LocalRotation = handsRest * turn;
        }
    }
}

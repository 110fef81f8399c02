using System.Numerics;
using Busline.Engine;

namespace Busline;

/// <summary>
/// Turns an on-screen wheel image into a steering value from −1 to +1. The wheel follows the finger
/// around its centre up to a maximum angle and springs back to straight when released.
/// </summary>
public sealed class SteeringWheel : Component
{
    /// <summary>Degrees per radian, as the wheel has always converted them.</summary>
    private const float DegreesPerRadian = 57.29578f;

    /// <summary>Inside this many pixels of the centre the finger does not turn the wheel.</summary>
    private const float DeadZonePixels = 20f;

    /// <summary>The wheel image that the player touches and that turns.</summary>
    public UiElement? UI_Element;

    public float maximumSteeringAngle = 50f;
    public float wheelReleasedSpeed = 200f;
    public float wheelAngle;
    public float wheelPrevAngle;
    public bool wheelBeingHeld;

    private UiElement? rectT;
    private Vector2 centerPoint;

    /// <summary>Screen position of the wheel's centre, measured when the wheel started and at each press.</summary>
    public Vector2 CenterPoint => centerPoint;

    /// <summary>The turn as a fraction of the maximum, −1 (full left) to +1 (full right).</summary>
    public float GetClampedValue() => wheelAngle / maximumSteeringAngle;

    /// <summary>The same reading as <see cref="GetClampedValue"/>, as a property.</summary>
    public float ClampedValue => GetClampedValue();

    /// <summary>The turn in degrees; positive is clockwise.</summary>
    public float GetAngle() => wheelAngle;

    protected override void OnStart()
    {
        rectT = UI_Element;
        if (rectT is null)
        {
            Engine.Log.Log("SteeringWheel has no wheel image");
            return;
        }

        var trigger = rectT.SceneObject.GetComponent<PointerEventTrigger>() ??
                      rectT.SceneObject.AddComponent<PointerEventTrigger>();
        trigger.PointerDown += PressEvent;
        trigger.Drag += DragEvent;
        trigger.PointerUp += ReleaseEvent;

        centerPoint = rectT.ScreenRect.Center;
    }

    protected override void OnDestroyed()
    {
        var trigger = rectT?.SceneObject.GetComponent<PointerEventTrigger>();
        if (trigger is not null)
        {
            trigger.PointerDown -= PressEvent;
            trigger.Drag -= DragEvent;
            trigger.PointerUp -= ReleaseEvent;
        }
    }

    protected override void OnFrame()
    {
        if (!wheelBeingHeld && MathF.Abs(wheelAngle) > float.Epsilon)
        {
            var step = wheelReleasedSpeed * Time.DeltaTime;
            if (MathF.Abs(step) > MathF.Abs(wheelAngle))
            {
                wheelAngle = 0f;
            }
            else if (wheelAngle > 0f)
            {
                wheelAngle -= step;
            }
            else
            {
                wheelAngle += step;
            }
        }

        if (rectT is not null)
        {
            rectT.Transform.LocalEulerAngles = new Vector3(0f, 0f, -wheelAngle);
        }
    }

    public void PressEvent(PointerEventData e)
    {
        // Measured at every grip: full screen and window resizes move the wheel on screen between drags,
        // and it does not move while held.
        if (rectT is not null)
        {
            centerPoint = rectT.ScreenRect.Center;
        }

        wheelBeingHeld = true;
        wheelPrevAngle = PointerDirection(e.Position);
    }

    public void DragEvent(PointerEventData e)
    {
        var p = e.Position;
        var direction = PointerDirection(p);
        if (Vector2.Distance(p, centerPoint) > DeadZonePixels)
        {
            if (p.X > centerPoint.X)
            {
                wheelAngle += direction - wheelPrevAngle;
            }
            else
            {
                wheelAngle -= direction - wheelPrevAngle;
            }
        }

        wheelAngle = Math.Clamp(wheelAngle, -maximumSteeringAngle, maximumSteeringAngle);
        wheelPrevAngle = direction;
    }

    public void ReleaseEvent(PointerEventData e)
    {
        DragEvent(e);
        wheelBeingHeld = false;
    }

    /// <summary>
    /// Unsigned angle in degrees between the screen's up direction and the pointer seen from the centre.
    /// Screen y grows downwards here, so up is (0, −1).
    /// </summary>
    public float PointerDirection(Vector2 p)
    {
        var up = new Vector2(0f, -1f);
        var v = p - centerPoint;
        var denom = MathF.Sqrt(up.LengthSquared() * v.LengthSquared());
        if (denom < 1e-15f)
        {
            return 0f;
        }

        var cos = Math.Clamp(Vector2.Dot(up, v) / denom, -1f, 1f);
        return MathF.Acos(cos) * DegreesPerRadian;
    }
}

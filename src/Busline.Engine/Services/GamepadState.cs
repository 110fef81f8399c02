namespace Busline.Engine;

/// <summary>
/// One reading of a gamepad, as the host reports it. Sticks run from -1 to 1 with +Y meaning up
/// (forward), triggers from 0 to 1. The host applies any dead zone; values are used as given, except
/// that out-of-range values are clamped and NaN reads as 0.
/// </summary>
public struct GamepadState
{
    /// <summary>Whether a gamepad is connected. A disconnected pad contributes nothing to the axes.</summary>
    public bool Connected { get; set; }

    /// <summary>Left stick, left (-1) to right (+1).</summary>
    public float LeftX { get; set; }

    /// <summary>Left stick, down (-1) to up (+1).</summary>
    public float LeftY { get; set; }

    /// <summary>Right stick, left (-1) to right (+1).</summary>
    public float RightX { get; set; }

    /// <summary>Right stick, down (-1) to up (+1).</summary>
    public float RightY { get; set; }

    /// <summary>Left trigger, released (0) to fully pulled (1).</summary>
    public float LeftTrigger { get; set; }

    /// <summary>Right trigger, released (0) to fully pulled (1).</summary>
    public float RightTrigger { get; set; }

    /// <summary>Buttons held.</summary>
    public GamepadButtons Buttons { get; set; }
}

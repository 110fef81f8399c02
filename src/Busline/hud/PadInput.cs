namespace Busline;

/// <summary>The gamepad control of a <see cref="KeyBinding"/>: a face button, Start, or a trigger pulled past halfway.</summary>
public enum PadInput
{
    None,
    A,
    B,
    X,
    Y,
    Start,
    LeftTrigger,
    RightTrigger,
}

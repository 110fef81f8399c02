namespace Busline.Engine;

/// <summary>A value at a time (seconds) of an animation track; values between keys are linear.</summary>
/// <param name="Time">Seconds from the start of the clip.</param>
/// <param name="Value">Metres, degrees or scale factor, depending on the track.</param>
public readonly record struct Keyframe(float Time, float Value);

namespace Busline;

/// <summary>What the autopilot noted when a stop was served: which one, the game time and the fuel left.</summary>
/// <param name="Stop">Stops served so far, counting this one.</param>
/// <param name="GameTime">Scaled seconds since the level scene loaded.</param>
/// <param name="FuelLeft">Seconds of fuel left.</param>
public readonly record struct AutopilotStopRecord(int Stop, double GameTime, float FuelLeft);

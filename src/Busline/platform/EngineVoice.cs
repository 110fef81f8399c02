namespace Busline;

/// <summary>The engine sound a bus is given (see <see cref="VehicleSoundClips.EngineFor"/>).</summary>
public enum EngineVoice
{
    /// <summary>A modern six-cylinder city-bus diesel.</summary>
    Diesel,

    /// <summary>A smaller, higher-revving diesel with a rattle.</summary>
    SmallDiesel,

    /// <summary>An old, slow-turning diesel that thumps at every firing stroke.</summary>
    VintageDiesel,

    /// <summary>An electric motor's whine over the inverter's hum.</summary>
    Electric,

    /// <summary>A big, deep diesel.</summary>
    BigDiesel,
}

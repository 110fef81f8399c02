using System.Globalization;

namespace Busline;

/// <summary>One bus's measured driving figures (see <see cref="BusTrial"/>).</summary>
/// <param name="Index">Garage index.</param>
/// <param name="Name">Garage name.</param>
/// <param name="To30">Seconds from standstill to 30 km/h at full pedal.</param>
/// <param name="To50">Seconds from standstill to 50 km/h at full pedal.</param>
/// <param name="TopKmh">Top speed at full pedal, km/h.</param>
/// <param name="Stop50">Metres to stop from 50 km/h with the brake button.</param>
/// <param name="Turn">Turning circle, kerb to kerb, metres.</param>
public sealed record BusFigures(int Index, string Name, float To30, float To50, float TopKmh, float Stop50, float Turn)
{
    /// <summary>The five figures without the bus's name.</summary>
    public BusRating Rating => new(To30, To50, TopKmh, Stop50, Turn);

    /// <summary>The benchmark's line for the bus.</summary>
    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "bus {0} {1}: 0-30 {2:0.0} s, 0-50 {3:0.0} s, top {4:0} km/h, stop50 {5:0.0} m, turn {6:0.0} m",
        Index, Name, To30, To50, TopKmh, Stop50, Turn);
}

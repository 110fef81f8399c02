namespace Busline;

/// <summary>A bus's driving figures as measured on the test ground (see <see cref="BusTrial"/>).</summary>
/// <param name="To30">Seconds from standstill to 30 km/h at full pedal.</param>
/// <param name="To50">Seconds from standstill to 50 km/h at full pedal.</param>
/// <param name="TopKmh">Top speed at full pedal, km/h.</param>
/// <param name="Stop50">Metres to stop from 50 km/h with the brake button.</param>
/// <param name="Turn">Turning circle, kerb to kerb, metres.</param>
public sealed record BusRating(float To30, float To50, float TopKmh, float Stop50, float Turn);

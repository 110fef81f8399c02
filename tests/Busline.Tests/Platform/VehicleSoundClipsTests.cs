/*
 * Checks the sample data of the vehicle's sounds without a scene: Clips names them and tells which
 * ones loop, Clip turns a name into its AudioClip, and the theory measures peak level, loop joint
 * or ending, and length.
 */
using Busline.Engine;

namespace Busline.Tests.Platform;

public class VehicleSoundClipsTests
{
    public static TheoryData<string, bool> Clips => new()
    {
        { nameof(VehicleSoundClips.Engine), true },
        { nameof(VehicleSoundClips.Skid), true },
        { nameof(VehicleSoundClips.Scrape), true },
        { nameof(VehicleSoundClips.GearShift), false },
        { nameof(VehicleSoundClips.Crash), false },
        { nameof(VehicleSoundClips.KerbBump), false },
    };

    /// <summary>
    /// A name added to Clips needs its own arm here, because an unmatched name gets Crash and would
    /// test that clip instead.
    /// </summary>
    private static AudioClip Clip(string name) => name switch
    {
        nameof(VehicleSoundClips.Engine) => VehicleSoundClips.Engine,
        nameof(VehicleSoundClips.Skid) => VehicleSoundClips.Skid,
        nameof(VehicleSoundClips.Scrape) => VehicleSoundClips.Scrape,
        nameof(VehicleSoundClips.GearShift) => VehicleSoundClips.GearShift,
        nameof(VehicleSoundClips.KerbBump) => VehicleSoundClips.KerbBump,
        _ => VehicleSoundClips.Crash,
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void ClipsAreAudibleUnclippedAndLoopsJoinWithoutAClick(string name, bool loops)
    {
        var s = Clip(name).Samples;
        var peak = 0f;
        var step = 0.0;
        for (var i = 0; i < s.Length; i++)
        {
            Assert.True(float.IsFinite(s[i]));
            peak = MathF.Max(peak, MathF.Abs(s[i]));
            if (i > 0)
            {
                step += MathF.Abs(s[i] - s[i - 1]);
            }
        }

        Assert.InRange(peak, 0.3f, 1f);
        // There is one step fewer than there are samples. With a mean step of 0.01, the jump at
        // the loop point must stay under 4 * 0.01 + 0.001 = 0.041.
        var meanStep = step / (s.Length - 1);
        if (loops)
        {
            // The jump from the last sample back to the first is no bigger than an ordinary step.
            Assert.True(MathF.Abs(s[0] - s[^1]) < 4 * meanStep + 1e-3, $"{name} clicks at its loop point");
            Assert.InRange(Clip(name).Length, 0.9f, 1.1f);
        }
        else
        {
            // A one-shot must have faded almost to zero, since breaking off at a higher value
            // would click.
            Assert.True(MathF.Abs(s[^1]) < 1e-3f, $"{name} ends in silence");
            Assert.InRange(Clip(name).Length, 0.1f, 1.5f);
        }
    }
}

/*
 * Checks the stored rating of each bus against a fresh run of BusTrial.Measure, then ranks the
 * ratings against one another. The first test takes a bus index from Buses, so a drift in one bus
 * fails under that bus's own number. The second runs no trial: it reads the ratings alone and uses
 * Index to find a bus by its style instead of by a fixed position.
 */
namespace Busline.Tests.Platform;

/// <summary>The garage's figures are what the buses do, and the six buses differ the way their kinds do.</summary>
[Collection("GameStatics")]
public class BusTrialTests
{
    /// <summary>
    /// The indices go straight into BusSpecs.All, so this list has to grow with it for a new bus to
    /// be measured.
    /// </summary>
    public static TheoryData<int> Buses => new() { 0, 1, 2, 3, 4, 5 };

    [Theory]
    [MemberData(nameof(Buses))]
    public void TheGaragesFiguresMatchAFreshMeasurementAndTheTurningCircleTheQuotedOne(int bus)
    {
        var def = BusSpecs.All[bus];
        var measured = BusTrial.Measure(bus);
        var rated = def.Rating;
        Assert.Equal(rated.To30, measured.To30, 0.15f);
        Assert.Equal(rated.To50, measured.To50, 0.15f);
        Assert.Equal(rated.TopKmh, measured.TopKmh, 1f);
        Assert.Equal(rated.Stop50, measured.Stop50, 0.3f);
        Assert.Equal(rated.Turn, measured.Turn, 0.2f);

        // A bus like this one turns on the circle its maker quotes, within a tenth.
        Assert.InRange(measured.Turn, def.TurningCircle * 0.9f, def.TurningCircle * 1.1f);
        // The band is lopsided: a bus may fall 4 km/h short of its specified top speed but pass it
        // by no more than 1.
        Assert.InRange(measured.TopKmh, def.TopSpeedKmh - 4f, def.TopSpeedKmh + 1f);
    }

    [Fact]
    public void TheBusesDifferAsTheirKindsDo()
    {
        var r = new BusRating[BusSpecs.Count];
        for (var i = 0; i < r.Length; i++)
        {
            r[i] = BusSpecs.All[i].Rating;
        }

        int electric = Index(BusStyle.Electric), articulated = Index(BusStyle.Articulated);
        int doubleDecker = Index(BusStyle.DoubleDecker), school = Index(BusStyle.School);
        for (var i = 0; i < r.Length; i++)
        {
            if (i != electric)
            {
                Assert.True(r[electric].To30 < r[i].To30, $"the electric bus is quickest to 30 ({BusSpecs.All[i].Name})");
            }

            // Both slow buses are left out here, so they are compared with the rest and not with
            // each other.
            if (i != articulated && i != doubleDecker)
            {
                Assert.True(r[articulated].To50 > r[i].To50 && r[doubleDecker].To50 > r[i].To50,
                    $"the articulated and double-decker buses are slowest to 50 ({BusSpecs.All[i].Name})");
            }

            if (i != school)
            {
                Assert.True(r[school].Turn < r[i].Turn, $"the school bus turns tightest ({BusSpecs.All[i].Name})");
            }
        }

        // No two buses alike off the line.
        Assert.Equal(r.Length, r.Select(x => x.To50).Distinct().Count());
    }

    /// <summary>
    /// Returns the first bus of the style and throws when there is none, so a missing kind fails
    /// with its name and not with a bad index.
    /// </summary>
    private static int Index(BusStyle style)
    {
        for (var i = 0; i < BusSpecs.Count; i++)
        {
            if (BusSpecs.All[i].Style == style)
            {
                return i;
            }
        }

        throw new InvalidOperationException($"no {style} bus");
    }
}
